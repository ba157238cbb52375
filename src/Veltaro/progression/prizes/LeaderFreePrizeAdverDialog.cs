/*
 * Binds the shared prize dialog to the leader prize; the base class does the showing, timing and
 * paying through these overrides.
 */
namespace Veltaro.Prizes.Components;

/// <summary>The leader prize's dialog.</summary>
public sealed class LeaderFreePrizeAdverDialog : PrizeAdverDialog<LeaderFreePrizeAdverDialog, LeaderFreePrize>
{
    /// <summary>
    /// BuildShell reads this while laying out the footer, before any prize is set, so it must not
    /// depend on one.
    /// </summary>
    protected override AdvertType Advert => AdvertType.LeaderPrize;

    protected override CountryPrizeSequence<LeaderFreePrize> Prizes => LeaderFreePrizeManager.Instance;

    public LeaderFreePrize? leaderPrize => prize;

    public static LeaderFreePrizeAdverDialog Build()
    {
        LeaderFreePrizeAdverDialog dialog;
        using (EngineCore.BeginBuild())
            BuildShell("LeaderFreePrizeAdverDialog", "prize.LeaderTitle", ModuleArt.SpriteName(GameModule.LeaderPrize), out dialog);
        return dialog;
    }
}
