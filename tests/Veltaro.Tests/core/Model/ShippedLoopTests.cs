/*
 * Boots the game without a display and checks that the selected country's production advances.
 * GameScenes.Start begins the boot, the host is stepped until loading ends and the country scene
 * has a CountryProcesser with an offer, and then half-second steps drive production.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.Model;

/// <summary>The shipped game, booted headless: the country scene drives the selected country's production loop.</summary>
public sealed class ShippedLoopTests : IDisposable
{
    private readonly TestHost _host = new();

    public ShippedLoopTests()
    {
        GameContext.Reset(new GameContext { Clock = new ManualClock() });
    }

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    [Fact]
    public void TheCountryScene_RunsProductionStepsForTheSelectedCountry()
    {
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded, 600), "start-up did not finish: " + Game.BootError);
        Assert.True(_host.StepUntil(() => CountryProcesser.Instance?.LastOffer != null, TimeSpan.FromSeconds(30)));
        CountryProcesser p = CountryProcesser.Instance!;
        Country selected = Sample.ItemManager!.GetSelected<Country>()!;
        Assert.Same(selected, p.country);
        Assert.IsType<RageProduction>(selected.rageProduction);

        for (int i = 0; i < 4; i++)
        {
            _host.StepSeconds(0.5f);
            // Waits up to 20 real seconds for the production task to finish before game time moves
            // on, so a slow machine does not overlap the steps.
            Assert.True(SpinWait.SpinUntil(() => !p.productionTask!.isRunning, 20_000));
        }
        // Four half-second rounds leave room for one that starts no step.
        Assert.True(p.StartedSteps >= 3, "steps started: " + p.StartedSteps + ", skipped: " + p.SkippedSteps);
        Assert.True(p.productionTask!.CompletedSteps >= 3);
        Assert.Equal(0, CountryProcesser.ReadSecondsAfterLastOnlineTime(selected.sid));
    }
}
