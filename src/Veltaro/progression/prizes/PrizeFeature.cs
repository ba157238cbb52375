namespace Veltaro.Prizes.Components;

/// <summary>The prize dialogs; the timed prize in the side column, the daily coins and the leader and prop prizes at the left edge.</summary>
[FeatureTemplate("TimedFreePrizePanel", TemplateMade.ByScene)]
[FeatureTemplate("LeaderFreePrizeAdverDialog", TemplateMade.ByScene)]
[FeatureTemplate("PropFreePrizeAdverDialog", TemplateMade.ByScene)]
[FeatureTemplate("DailyFreeCoins", TemplateMade.Permanent)]
public sealed class PrizeFeature : IGameFeature
{
    public int Order => 140;
    public void RegisterTemplates(GameSceneNames scenes) => PrizeTemplates.Register();

    public void WireHud(CountryHud hud) => PrizeHud.Wire(hud);

    /// <summary>"prizes": the timed prize due, the leader and prop prizes on show, the timed prize's dialog opened by its button.</summary>
    public IEnumerable<FeatureShowcase> Showcases => [new("prizes", Show)];

    private static IEnumerator Show(ShowcaseStage stage)
    {
        GameModule[] modules = [GameModule.TimedFreePrize, GameModule.LeaderPrize, GameModule.PropsPrize];
        foreach (GameModule m in modules)
            Player.SetModuleUnlocked(m);
        for (int i = 0; i < modules.Length; i++)
            yield return ShowcaseStage.ModuleLanded(after: 0);
        yield return ShowcaseStage.Frames(40);
        // the first timed prize waited for long enough
        PreferencesFactory.SetString(FreePrizeSchedule.LastTimeKey(stage.Country.sid), PrizeClock.Write(PrizeClock.UtcNow.AddHours(-1)));
        TimedFreePrizeButton.Instance?.Reload();
        if (GameObject.Find("HudCanvas/PrizeColumn/LeaderPrize")?.GetComponent<LeaderFreePrizeButton>() is { } leader)
            leader.cycle.timer = (Game.cfg?.LeaderPrizeInterval ?? 110) + 1;
        if (GameObject.Find("HudCanvas/PrizeColumn/PropPrize")?.GetComponent<PropFreePrizeButton>() is { } prop)
            prop.cycle.timer = (Game.cfg?.PropPrizeInterval ?? 90) + 3;
        yield return ShowcaseStage.Frames(10);
        GameObject.Find("HudCanvas/SideColumn/TimedFreePrizeButton")?.GetComponent<Button>()?.onClick.Invoke();
        yield return ShowcaseStage.Frames(60);
    }
}
