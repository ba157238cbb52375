/*
 * Checks the grid that lists what a plot's recipe uses and makes, set against the country's flows
 * per second. Each grid test places buildings in a CountryWorld, hands plot and recipe to
 * InitData, calls Refresh and reads the rows. The constructor sets the static manager factory and
 * configuration and selects the country before the grid is built. When a building stops, the test
 * runs CalculateInputOutputValue again before the next Refresh.
 */
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;
using Veltaro.Tests.ui;
using Veltaro.UI.Components;

namespace Veltaro.Tests.buildings;

/// <summary>A plot's product flows: the country's sums without stopped buildings, the rows' amounts, gains and balances.</summary>
public sealed class ProductGridTests : IDisposable
{
    private readonly CountryWorld _w;
    private readonly ProductGrid _grid;

    public ProductGridTests()
    {
        Country.ManagerFactory = new FakeManagers();
        _w = new CountryWorld();
        Game.cfg = new GameConfiguration();
        _w.Samples.SetGetSelectet<Country>(CountryWorld.CountryId);
        _grid = ProductGrid.BuildFlows(WidgetFixture.Canvas().gameObject, "Flows", 560);
        _w.Scene.Host.Step();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Works out the expected flow from the building's own recipe at its present star and level:
    /// the amount per cycle is turned into a rate with the cycle time. Single throws when the
    /// product is missing or listed twice, so a wrong id fails the test instead of passing as zero.
    /// </summary>
    private static BigInteger OwnPerSecond(Building b, int productId, bool consumed)
    {
        RecipeData rd = b.CalculateRecipeInputOutput(Game.GetTimeMillis(), b.recipeId, b.star, b.level);
        ProductAmount a = (consumed ? rd.consume : rd.outputs).Single(x => x.productId == productId);
        return Country.PerSecond(a.amount, rd.cycleTime);
    }

    private ProductBar Row(bool input) => (ProductBar)(input ? _grid.consumeContainer : _grid.outputContainer)![0]!;

    [Fact]
    public void TheMillsWheat_IsComparedWithTheFarms_AndAStoppedFarmCountsForNothing()
    {
        Building farm = _w.Place(1, _w.Farm, 3);
        Building mill = _w.Place(2, _w.Mill, 1);
        mill.level = mill.MaxLevel; // a mill that uses at least a unit of wheat a second
        _grid.InitData(_w.Plot(2), mill.recipeId);
        _grid.Refresh();

        ProductBar wheat = Row(input: true);
        Assert.Same(_w.Wheat, wheat.productAmount!.Product);
        BigInteger made = OwnPerSecond(farm, _w.Wheat.sid, consumed: false);
        // Guards the comparison below: two flows of zero would also be equal and prove nothing.
        Assert.True(made.Sign > 0);
        Assert.Equal(made, wheat.productOutputCount);
        Assert.Equal(OwnPerSecond(mill, _w.Wheat.sid, consumed: true), wheat.productInputCount);
        Assert.True(wheat.productInputCount.Sign > 0, "the mill uses " + wheat.productInputCount + "/s");
        Assert.Equal(FlowMath.Balance(made, wheat.productInputCount), wheat.Balance);
        Assert.True(_grid.SrcBarObject!.activeSelf);

        // the farm stops: the mill's wheat is made by nobody, a full red bar
        lock (_w.Country.EconomyLock)
            farm.state = BuildingState.Stopped;
        _grid.CalculateInputOutputValue(mill.recipeId);
        _grid.Refresh();
        Assert.Equal(new BigInteger(), Row(input: true).productOutputCount);
        // Nothing made against something used is the lowest balance, -1. The red slider below
        // shows its size without the sign, hence 1.
        Assert.Equal(-1f, Row(input: true).Balance);
        Assert.True(Row(input: true).notEnoughSlider!.gameObject.activeSelf);
        Assert.Equal(1f, Row(input: true).notEnoughSlider!.value);

        // flour: only this mill makes it and nobody uses it, a full green bar
        ProductBar flour = Row(input: false);
        Assert.Equal(1f, flour.Balance);
        Assert.True(flour.enoughSlider!.gameObject.activeSelf);
    }

    [Fact]
    public void AFarmAlone_HasNoInputSection_AndShowsItsCycleTimeAndItsGainAtTheTargetLevel()
    {
        Building farm = _w.Place(1, _w.Farm, 1);
        // A delegate and not a number: the target follows farm.level at the moment the grid asks,
        // here 1 + 5 = 6.
        _grid.upToLevel = () => farm.level + 5;
        _grid.InitData(_w.Plot(1), farm.recipeId);
        _grid.Refresh();
        Assert.False(_grid.SrcBarObject!.activeSelf);
        RecipeData rd = farm.CalculateRecipeInputOutput(Game.GetTimeMillis(), farm.recipeId, farm.star, farm.level);
        Assert.Equal(Feedback.Format("lbl.Seconds", RecipeGrid.SecondsText(rd.cycleTime)), _grid.workingTimeText!.text);

        ProductBar wheat = Row(input: false);
        Assert.Equal(Feedback.Format("lbl.PerCycle", NumExtensions.Symbolize(wheat.productAmount!.amount, 2)), wheat.countText!.text);
        BigInteger gain = wheat.upLevelAmount!.amount - wheat.productAmount.amount;
        // The gain text belongs on screen for a positive gain alone. Comparing with the sign keeps
        // the test valid whatever the recipe's figures give for these five levels.
        Assert.Equal(gain.Sign > 0, wheat.diffCountText!.gameObject.activeSelf);

        // per second
        _grid.selectScrollbar!.value = 1;
        // No Refresh is called after the scrollbar moved to 1, so the change of value itself has
        // to switch the rows from amounts per cycle to amounts per second.
        Assert.True(_grid.amplifybBox!.isPitchOn);
        Assert.Equal(Feedback.Format("lbl.PerSecond", NumExtensions.Symbolize(wheat.productSceOut, 2)), Row(input: false).countText!.text);
    }

    [Fact]
    public void AtTheTopOfAStar_TheTargetIsLevelOneOfTheNextStar()
    {
        Building farm = _w.Place(1, _w.Farm, 1);
        farm.level = farm.MaxLevel;
        Assert.True(farm.IsCanUpStar);
        _grid.upToLevel = () => farm.level + 3;
        // At the top level the three extra levels are disregarded: the star goes up by one and the
        // level starts again at 1.
        Assert.Equal((farm.star + 1, 1), _grid.Target(farm));

        farm.level = 2;
        // Below the top the star stays and the levels are added: 2 + 3 = 5, cut to MaxLevel if the
        // farm has fewer.
        Assert.Equal((farm.star, Math.Min(5, farm.MaxLevel)), _grid.Target(farm));
    }

    [Theory]
    [InlineData(2500, "2.5")]
    [InlineData(3000, "3")]
    [InlineData(1250, "1.25")]
    [InlineData(0, "0")]
    public void TheCycleTime_IsShownInSecondsWhateverTheCulture(long ms, string shown)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a conversion that followed the current culture would
        // give 2,5 for 2500 and fail.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(shown, RecipeGrid.SecondsText(ms));
        }
        finally
        {
            // The culture outlives the test on this thread, so it is put back even when the
            // assertion throws.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void FullyUpgraded_TheTargetMarkersHide()
    {
        Building farm = _w.Place(1, _w.Farm, 1);
        _grid.InitData(_w.Plot(1), farm.recipeId);
        _grid.Refresh();
        ProductBar wheat = Row(input: false);
        Assert.True(wheat.enoughIndex!.activeSelf || wheat.NotEnoughIndex!.activeSelf);

        // Stars count from 0, so StarsCount - 1 is the last one. Together with the top level it
        // leaves neither a level nor a star to aim at.
        farm.star = farm.StarsCount - 1;
        farm.level = farm.MaxLevel;
        Assert.True(farm.IsReachLevelMax);
        _grid.Refresh();
        Assert.False(Row(input: false).enoughIndex!.activeSelf);
        Assert.False(Row(input: false).NotEnoughIndex!.activeSelf);
    }
}
