using System.Globalization;
using Veltaro.Engine;

namespace Veltaro.Tests.Model;

/// <summary>The world: its coin ladder, its saved keys, the longest-away country and the build sounds of its countries.</summary>
public sealed class WorldTests : IDisposable
{
    private CountryWorld? _world;

    // the tamper-resistant clock the engine store's stamps are read by
    private readonly ManualClock _clock = new();

    public WorldTests() => GameContext.Reset(new GameContext { Clock = _clock });

    public void Dispose()
    {
        _world?.Dispose();
        GameContext.Reset();
    }

    /// <summary>The small country plus two more (60003 open, 60004 locked) in a second world that lists all three.</summary>
    private CountryWorld Open(params string[] extra) =>
        _world = new CountryWorld(extra.Concat(
        [
            EconomyScene.S("Country", 60003, "_startUnlocked=\"true\""),
            EconomyScene.S("Country", 60004),
            EconomyScene.S("World", 90002, "countryIds=\"60002,60003,60004\""),
        ]).ToArray());

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 500)]
    [InlineData(2, 2000)]
    [InlineData(7, 2000)]   // past the ladder: its last price
    [InlineData(-3, 100)]   // a damaged count
    public void TheNextCountry_CostsTheLadderEntryAtTheUnlockCount(int unlockCount, int coins)
    {
        World w = Open().World;
        w.unlockCount = unlockCount;
        Assert.Equal(coins, w.UnlcokCountryCoins);
    }

    [Fact]
    public void AWorldWithoutALadder_AsksTheHighestCoinPrice_InsteadOfFailing()
    {
        World w = Open().Samples.Get<World>(90002)!;
        w.unlockCount = 3;
        Assert.Equal(new GameConfiguration().defailtCoinsUnlockMaxValue, w.UnlcokCountryCoins);
        Assert.Equal(new GameConfiguration().defailtCoinsUnlockMaxValue, w.UnlcokCountryCoins);
        Assert.Single(_world!.Scene.Log.Errors, e => e.Contains("ladder", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWorldsKeys_SurviveARelaunch_WithOrWithoutAScienceTree()
    {
        CountryWorld world = Open();
        World w = world.World;
        Assert.Equal(0, w.unlockCount);
        Assert.True(w.isRage); // the first country sample is not 60001
        Assert.Equal(3, world.Samples.Get<World>(90002)!.Countries.Count);
        w.unlockCount = 2;
        w.isRage = false;
        w.UpdatePlayerPrefs();
        PreferencesFactory.SetString("W90001.SCI", "{\"scienceId\":3}");
        world.Relaunch();
        world.World.UpdatePlayerPrefs(); // no tree: the stored text is written back as it was read

        Country.ManagerFactory = new FakeManagers();
        world.Relaunch();
        w = world.World;
        var tree = (FakeTree)w.scienceManager!;
        Assert.Equal((2, false), (w.unlockCount, w.isRage));
        Assert.Equal("{\"scienceId\":3}", tree.Json);
        tree.IsIdle = false;
        tree.StudyEndTime = 90_000;
        w.FixOfflineSeconds(30_000);
        Assert.Equal(60_000, tree.StudyEndTime);
    }

    [Fact]
    public void AWorldWhoseFirstCountryIs60001_StartsWithoutRage()
    {
        var scene = new EconomyScene();
        try
        {
            SampleFactory samples = scene.Load(
                EconomyScene.S("Country", 60001, "_startUnlocked=\"true\""),
                EconomyScene.S("World", 90001, "countryIds=\"60001\""),
                EconomyScene.S("World", 90002));
            Assert.False(samples.Get<World>(90001)!.isRage);
            Assert.False(samples.Get<World>(90002)!.isRage);
        }
        finally
        {
            scene.Dispose();
        }
    }

    [Fact]
    public void TheLongestAwayCountry_IsAnUnlockedOneAwayLongEnough()
    {
        World w = Open().Samples.Get<World>(90002)!;
        var away = new Dictionary<int, long> { [60002] = 200_000, [60003] = 299_999, [60004] = 9_000_000 };
        Assert.Null(w.GetCountryLongestOfflineTime(c => away[c.sid])); // 60004 is locked; the others under 300 s
        away[60003] = 300_000;
        Assert.Equal(60003, w.GetCountryLongestOfflineTime(c => away[c.sid])!.sid);
        away[60002] = 300_000;
        Assert.Equal(60002, w.GetCountryLongestOfflineTime(c => away[c.sid])!.sid); // the first of equals

        // the stamps of the engine store, by the tamper-resistant clock
        ManualClock clock = _clock;
        EnginePrefs.SetString("OFLTM60002", clock.UtcNow.AddMinutes(-1).ToBinary().ToString(CultureInfo.InvariantCulture));
        EnginePrefs.SetString("OFLTM60003", clock.UtcNow.AddMinutes(-10).ToBinary().ToString(CultureInfo.InvariantCulture));
        Assert.Equal(600_000, Country.ReadMillisSinceLastOnline(60003));
        Assert.Equal(60003, w.GetCountryLongestOfflineTime()!.sid);
    }

    [Fact]
    public void TheBuildSound_IsTheClipAtTheCountrysPlace_ReusedWhenTheSetIsShort()
    {
        CountryWorld world = Open();
        var a = new AudioClip("a", new float[8], 8000);
        var b = new AudioClip("b", new float[8], 8000);
        Game.audios = new AudioRegistry { buildClips = [a, b] };
        Assert.Same(a, world.Country.BuildClip);
        Assert.Same(a, world.Samples.Get<Country>(60004)!.BuildClip); // third place, two clips: no index past the end
        Game.audios = new AudioRegistry { buildClips = [] };
        Assert.Null(world.Samples.Get<Country>(60003)!.BuildClip);
    }
}
