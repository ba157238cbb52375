using Veltaro.Boosts.Components;
using Veltaro.Engine;

namespace Veltaro.Tests.play;

/// <summary>
/// A country that produces, with its boosts counting down, at rest: the texts that change once a second (the money,
/// the countdowns, the cycles' tips) are written without garbage on the main thread.
/// </summary>
public sealed class DevelopedRestAllocationPlayTests
{
    [Fact]
    public void Seconds_of_play_on_a_producing_country_with_boosts_running_allocate_nothing_on_the_main_thread()
    {
        using CountryPlay play = new CountryPlay().Start();
        // as the headless game runs: nothing is presented, so nothing is drawn
        EngineCore.DrawsFrames = false;
        // every plot open at the start built, the money for level-ups left over
        while (play.Map.deedButtons.Any(b => b.deed is { IsUnlocked: true, IsConstructed: false }))
            play.BuildFirstFreePlot(1_000_000);
        foreach (GameModule m in new[] { GameModule.IndustryBuff, GameModule.TimedFreePrize, GameModule.Props })
            Player.SetModuleUnlocked(m);
        BoostActions.AddAdvertBoost(play.Country);
        BoostActions.AddIndustryChainBuff(play.Country);
        play.PlaySeconds(10);
        Assert.True(play.Plots.Count(d => d.IsConstructed && d.building.state == BuildingState.Producing) >= 1, "the country does not produce");

        long before = GC.GetAllocatedBytesForCurrentThread();
        play.PlaySeconds(8);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Empty(play.Errors.Errors);
    }
}
