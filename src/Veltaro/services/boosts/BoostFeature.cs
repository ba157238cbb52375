namespace Veltaro.Boosts.Components;

/// <summary>The boost, status and industry-buff dialogs and the boost widgets: the buff status bar, the boost button and the industry-chain offer.</summary>
[FeatureTemplate("BoostPanel", TemplateMade.ByScene)]
[FeatureTemplate("StatusPanel", TemplateMade.ByScene)]
[FeatureTemplate("IndustryBuffPanel", TemplateMade.ByScene)]
public sealed class BoostFeature : IGameFeature
{
    public int Order => 70;
    public void RegisterTemplates(GameSceneNames scenes) => BoostTemplates.Register();

    public void WireHud(CountryHud hud) => BoostHud.Build(hud);

    /// <summary>
    /// "boosts": the boosts in force (the advert boost watched once, a prop of 3, the industry-chain buff running) in
    /// the buff status bar, the boost button and the factor under it; "boostpanel": the boost dialog over them;
    /// "status": the same boosts broken down in the selling-price status dialog.
    /// </summary>
    public IEnumerable<FeatureShowcase> Showcases =>
    [
        new("boosts", static stage => Show(stage, "boosts")),
        new("boostpanel", static stage => Show(stage, "boostpanel")),
        new("status", static stage => Show(stage, "status")),
    ];

    private static IEnumerator Show(ShowcaseStage stage, string show)
    {
        Country country = stage.Country;
        Player.SetModuleUnlocked(GameModule.IndustryBuff);
        BoostActions.AddAdvertBoost(country);
        lock (country.EconomyLock)
            country.AddPropsEffect(0, 3, 1200);
        BoostActions.AddIndustryChainBuff(country);
        yield return ShowcaseStage.Frames(40);
        if (show == "status")
        {
            Veltaro.Status.Components.StatusPanel.Instance?.Show(Veltaro.Status.Components.StatusPanelType.BuffEffect);
            yield break;
        }
        if (show == "boosts")
            yield break;
        BoostPanel.Instance?.Refresh();
        BoostPanel.Instance?.Show();
    }
}
