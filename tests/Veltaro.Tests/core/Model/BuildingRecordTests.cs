/*
 * Checks how a building is turned into text and back, first in memory through BuildingRecord.Write
 * and TryRead, then through stored preferences. The storage tests put a record under a deed's
 * "Info" key or save a live plot, call Scene.Restart and then Reload, and only afterwards look at
 * the plots and the error log. That order matters, because the reload is what reads the stored
 * text again. Together they pin three outcomes: a bad value costs only that value, an unreadable
 * record leaves the plot empty with its text kept aside, and an unknown recipe or factory id is
 * reported.
 */
namespace Veltaro.Tests.Model;

/// <summary>The building's "Info" record: its exact form, reading it back, and damaged or outdated records.</summary>
public sealed class BuildingRecordTests : IDisposable
{
    private readonly BuildingWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The values are chosen to expose losses: the times need more than 32 bits, and the second
    /// material amount needs more than 64.
    /// </summary>
    private static Building Sample() => new()
    {
        countryId = 60002,
        deedId = 20201,
        factoryId = 40202,
        recipeId = 80203,
        level = 7,
        star = 1,
        lastTime = 5_000_000_000,
        leaderId = 12,
        state = BuildingState.Producing,
        nextRecipeId = 3,
        nextMaterials = [new BigProductAmount(30201, 18), new BigProductAmount(30203, BigInteger.Parse("123456789012345678901234567890"))],
        nextProducts = [new BigProductAmount(30202, 42)],
        nextTime = 5_000_008_000,
        lastCycle = 8000,
        produceState = ProduceState.Unsaturated,
    };

    [Fact]
    public void TheRecord_ListsTheFieldsInOrder_AndReadsBackWhole()
    {
        Building b = Sample();
        string json = BuildingRecord.Write(b);
        // The whole text is compared, so key order, the enum numbers (Producing is 0, Unsaturated
        // is 2) and the quoting of amounts are all fixed here. Renumbering an enum member would
        // change the meaning of saved records.
        Assert.Equal(
            "{\"countryId\":60002,\"deedId\":20201,\"factoryId\":40202,\"recipeId\":80203,\"level\":7,\"star\":1," +
            "\"lastTime\":5000000000,\"leaderId\":12,\"state\":0,\"nextRecipeId\":3," +
            "\"nextMaterials\":[{\"productId\":30201,\"amount\":\"18\"},{\"productId\":30203,\"amount\":\"123456789012345678901234567890\"}]," +
            "\"nextProducts\":[{\"productId\":30202,\"amount\":\"42\"}],\"nextTime\":5000008000,\"lastCycle\":8000,\"produceState\":2}",
            json);

        var read = new Building();
        Assert.True(BuildingRecord.TryRead(json, read, out _));
        // Writing the read building again compares every written field at once, so a field that is
        // written but not read back shows up as a difference.
        Assert.Equal(json, BuildingRecord.Write(read));
    }

    [Fact]
    public void NoListsAreWrittenAsEmptyArrays_AndReadBackAsNone()
    {
        var b = new Building { factoryId = 40201 };
        string json = BuildingRecord.Write(b);
        Assert.Contains("\"nextMaterials\":[],\"nextProducts\":[]", json);
        var again = new Building();
        Assert.True(BuildingRecord.TryRead(json, again, out _));
        Assert.Equal((40201, BuildingState.Waiting, 0, 0L), (again.factoryId, again.state, again.level, again.nextTime));
        // An empty array comes back as a null list, not an empty one, so code that uses the lists
        // has to allow for null.
        Assert.Null(again.nextProducts);
    }

    [Theory]
    [InlineData("factoryId", "factoryIe")]
    [InlineData("level", "lavel")]
    [InlineData("nextProducts", "nextProducus")]
    public void ARecordMissingAKeyItAlwaysHolds_IsDamage_NotADefault(string key, string flipped)
    {
        // Only the quoted key is renamed, so the text stays well-formed JSON and the read can fail
        // only on the key check.
        string json = BuildingRecord.Write(Sample()).Replace("\"" + key + "\"", "\"" + flipped + "\"", StringComparison.Ordinal);
        var b = new Building();
        Assert.False(BuildingRecord.TryRead(json, b, out string? error));
        Assert.Contains(key, error);
        // In the level and nextProducts cases the text still holds a valid factoryId of 40202, so
        // 0 here shows that a failed read has not filled it in.
        Assert.Equal(0, b.factoryId);

        PreferencesFactory.SetString("DD20201.Info", json);
        _w.Scene.Restart();
        _w.Reload();
        Assert.Contains(_w.Scene.Log.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal) && e.Contains(key, StringComparison.Ordinal));
        // The rejected text is kept unchanged under a second key, so the player's data is not lost
        // when the plot is saved again.
        Assert.Equal(json, PreferencesFactory.GetString("DD20201.InfoDamaged"));
    }

    [Fact]
    public void WrongValues_AreLoggedAndSkipped_TheRestIsRead()
    {
        var b = new Building();
        // Every required key is present, which is why the read succeeds despite the bad values.
        Assert.True(BuildingRecord.TryRead(
            "{\"countryId\":0,\"deedId\":0,\"recipeId\":0,\"leaderId\":0,\"nextRecipeId\":0,\"nextTime\":0,\"lastCycle\":0," +
            "\"factoryId\":40202,\"level\":\"x\",\"star\":1.5,\"state\":9,\"produceState\":1,\"lastTime\":9," +
            "\"nextMaterials\":[{\"productId\":30201,\"amount\":\"1.5\"},{\"productId\":\"a\",\"amount\":\"3\"},{\"productId\":30202,\"amount\":\"4\"}]," +
            "\"nextProducts\":\"none\"}", b, out _));

        Assert.Equal((40202, 0, 0, BuildingState.Waiting, ProduceState.Saturation, 9L), (b.factoryId, b.level, b.star, b.state, b.produceState, b.lastTime));
        // A material entry is dropped on its own: the fractional amount and the textual product id
        // go, while the third entry stays.
        Assert.Equal([(30202, "4")], b.nextMaterials!.Select(a => (a.productId, a.amount)));
        Assert.Null(b.nextProducts);
        // One warning each for level, star, state, the amount "1.5", the product id "a" and
        // nextProducts makes six.
        Assert.Equal(6, _w.Scene.Log.Warnings.Count(l => l.StartsWith("Building record", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("{\"countryId\":600")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void ADamagedRecord_LeavesAnEmptyPlot_AndIsKeptAside(string text)
    {
        PreferencesFactory.SetString("DD20201.Info", text);
        _w.Scene.Restart();
        _w.Reload();

        Deed d = _w.Plot(1);
        Assert.False(d.IsConstructed);
        Assert.Contains(_w.Scene.Log.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Equal(text, PreferencesFactory.GetString("DD20201.InfoDamaged"));
        // Saving the empty plot leaves no "Info" key behind, so from here on the copy kept aside
        // is what remains of the damaged text.
        d.UpdatePlayerPrefs();
        Assert.False(PreferencesFactory.HasKey("DD20201.Info"));
    }

    [Fact]
    public void ABuilding_SurvivesARestart_WithItsRunningCycle()
    {
        Building b = _w.Place(1, _w.Mill, level: 2);
        BuildingWorld.SetStock(_w.Wheat, 6);
        Assert.True(b.TryProduce(2000));
        _w.Plot(1).UpdatePlayerPrefs();
        _w.Scene.Restart();
        _w.Reload();

        Building again = _w.Plot(1).building;
        Assert.Equal(BuildingRecord.Write(b), BuildingRecord.Write(again));
        // Running the reloaded building at its stored nextTime completes the cycle started before
        // the restart, which brings the flour count to 2.
        Assert.True(again.TryProduce(again.nextTime));
        Assert.Equal(2, _w.Flour.Count.LongValue());
        Assert.True(_w.Plot(1).BuildPricePaid);
    }

    [Fact]
    public void AtLoad_AMissingRecipeIsReportedAndReplacedByTheFirstRecipe_AMissingFactoryIsReported()
    {
        Building b = Sample();
        b.recipeId = 89999;
        PreferencesFactory.SetString("DD20201.Info", BuildingRecord.Write(b));
        // The same building is reused, so the second record carries the unknown recipe as well as
        // the unknown factory; only its factory error is checked.
        b.deedId = 20202;
        b.factoryId = 49999;
        PreferencesFactory.SetString("DD20202.Info", BuildingRecord.Write(b));
        _w.Scene.Restart();
        _w.Reload();

        Assert.Equal(80202, _w.Plot(1).building.recipeId);
        Assert.Contains(_w.Scene.Log.Errors, e => e.Contains("recipe 89999 no longer exists", StringComparison.Ordinal));
        Assert.Contains(_w.Scene.Log.Errors, e => e.Contains("factory 49999 of its building no longer exists", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOlderRecordWithoutThePaidFlag_CountsOnlyThePresetFactoryAsFree()
    {
        Building farm = Sample();
        farm.deedId = 20203;
        farm.factoryId = 40201;
        farm.recipeId = 80201;
        PreferencesFactory.SetString("DD20203.Info", BuildingRecord.Write(farm));
        PreferencesFactory.SetBool("DD20203.IsU", true);
        // Neither plot has a stored paid flag, so loading has to derive it from the factory: 40201
        // on plot 3 counts as free, 40202 on plot 1 as paid.
        PreferencesFactory.SetString("DD20201.Info", BuildingRecord.Write(Sample()));
        _w.Scene.Restart();
        _w.Reload();

        Assert.False(_w.Plot(3).BuildPricePaid);
        Assert.True(_w.Plot(1).BuildPricePaid);
        Assert.False(_w.Plot(3).BuildPresetFactory(_w.Country, 1000)); // it stands already
        Assert.True(_w.Plot(3).PresetBuilt);
    }
}
