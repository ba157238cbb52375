/*
 * Gives the shared country prize button the prop prize's module, prize sequence and timings.
 */
namespace Veltaro.Prizes.Components;

/// <summary>The prop prize's button (module PropsPrize; cfg.PropPrizeInterval hidden, cfg.PropPrizeStay shown).</summary>
public sealed class PropFreePrizeButton : CountryPrizeButton<PropFreePrizeAdverDialog, PropFreePrize>
{
    protected override GameModule Module => GameModule.PropsPrize;

    protected override CountryPrizeSequence<PropFreePrize> Prizes => PropFreePrizeManager.Instance;

    /// <summary>
    /// 90 applies without a configuration; PrizeFeature's showcase repeats it, so keep them equal.
    /// </summary>
    protected override float Interval => Game.cfg?.PropPrizeInterval ?? 90;

    protected override float Stay => Game.cfg?.PropPrizeStay ?? 30;
}
