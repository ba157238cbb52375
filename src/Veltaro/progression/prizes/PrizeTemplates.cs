namespace Veltaro.Prizes.Components;

/// <summary>The prizes' templates: the timed prize's dialog, the leader and prop prize dialogs and the daily coins (once per launch).</summary>
public static class PrizeTemplates
{
    public static void Register()
    {
        Prefabs.Register("TimedFreePrizePanel", () => TimedFreePrizePanel.Build().gameObject);
        Prefabs.Register("LeaderFreePrizeAdverDialog", () => LeaderFreePrizeAdverDialog.Build().gameObject);
        Prefabs.Register("PropFreePrizeAdverDialog", () => PropFreePrizeAdverDialog.Build().gameObject);
        Prefabs.Register("DailyFreeCoins", () => DailyFreeCoins.Build().gameObject);
    }
}
