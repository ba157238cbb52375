using Veltaro.Tests.Model;

namespace Veltaro.Tests.Modules;

/// <summary>Plot unlocks in a real country: only the configured first country opens modules, by its unlocked plot count.</summary>
public sealed class PlotUnlockModulesTests : IDisposable
{
    private readonly CountryWorld _world = new(EconomyScene.S("Country", 60009));
    private readonly List<GameModule> _unlocked = new();

    public PlotUnlockModulesTests()
    {
        GuideHooks.Reset();
        // every threshold out of reach but the warehouse (2 plots) and the timed prize (3 plots)
        Game.cfg = new GameConfiguration
        {
            deedCountWarehouse = 2, deedCountTimedFreePrize = 3, deedCountRageWorking = 99, deedCountLeaderManager = 99,
            deedCountIndustry = 99, deedCountScience = 99, deedCountWorld = 99,
        };
        GameManager.SafeAddListener<ModuleUnlockedMessage>(m => { _unlocked.Add(((ModuleUnlockedMessage)m).module); return true; });
    }

    public void Dispose()
    {
        GuideHooks.Reset();
        _world.Dispose();
    }

    private void UnlockPlot(int n)
    {
        Deed d = _world.Plot(n);
        d.IsUnlocked = true;
        Player.OnDeedUnlocked(_world.Country, _world.FirstArea, d);
        _world.Scene.Step();
    }

    [Fact]
    public void UnlockingPlotsOfTheFirstCountry_OpensModulesAsTheCountedPlotsGrow()
    {
        UnlockPlot(3); // plot 2 still locked: the count stays at 1
        Assert.Empty(_unlocked);
        UnlockPlot(2);
        Assert.Equal([GameModule.Warehouse, GameModule.TimedFreePrize], _unlocked);
    }

    [Fact]
    public void PlotsOfAnyOtherCountry_NeverOpenAModule()
    {
        Game.cfg!.deedCountWarehouse = 0;
        Player.OnDeedUnlocked(_world.Samples.Get<Country>(60009), null, null);
        Player.OnDeedUnlocked(null, null, null);
        Game.cfg.firstCountryId = 60009;
        UnlockPlot(2);
        UnlockPlot(3);
        Assert.Empty(_unlocked);
        Assert.False(Player.IsModuleUnlocked(GameModule.Warehouse));
    }
}
