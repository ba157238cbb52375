namespace Veltaro.BuildingManager;

/// <summary>The building overview and its button at the end of the module bar.</summary>
[FeatureTemplate("BuildingManagerPanel", TemplateMade.ByScene)]
public sealed class OverviewFeature : IGameFeature
{
    public int Order => 60;
    public void RegisterTemplates(GameSceneNames scenes) => OverviewTemplates.Register();

    public void WireHud(CountryHud hud)
    {
        if (hud.bottomBar != null)
            OverviewButton.AddTo(hud.bottomBar.gameObject);
    }

    public IEnumerable<FeatureShowcase> Showcases => [new("overview", static _ => Show())];

    // the overview by its button, on the factory of the first plots
    private static IEnumerator Show()
    {
        GameObject.Find("HudCanvas/BottomBar/" + OverviewButton.ObjectName)?.GetComponent<Button>()?.onClick.Invoke();
        yield return ShowcaseStage.Frames(10);
    }
}
