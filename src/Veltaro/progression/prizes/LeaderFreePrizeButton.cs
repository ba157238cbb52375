/*
 * Gives the shared country prize button the leader prize's module, prize sequence and timings.
 */
namespace Veltaro.Prizes.Components;

/// <summary>The leader prize's button (module LeaderPrize; cfg.LeaderPrizeInterval hidden, cfg.LeaderPrizeStay shown).</summary>
public sealed class LeaderFreePrizeButton : CountryPrizeButton<LeaderFreePrizeAdverDialog, LeaderFreePrize>
{
    protected override GameModule Module => GameModule.LeaderPrize;

    protected override CountryPrizeSequence<LeaderFreePrize> Prizes => LeaderFreePrizeManager.Instance;

    /// <summary>
    /// 110 applies without a configuration; PrizeFeature's showcase repeats this fallback, so
    /// change both together.
    /// </summary>
    protected override float Interval => Game.cfg?.LeaderPrizeInterval ?? 110;

    protected override float Stay => Game.cfg?.LeaderPrizeStay ?? 30;
}
