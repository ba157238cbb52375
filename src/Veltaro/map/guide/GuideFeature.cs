namespace Veltaro.Guides.Components;

/// <summary>The guide overlay; on the country screen the first-run guide starts (or resumes at its restart point) and a paused one continues.</summary>
[FeatureTemplate("GuidePanel", TemplateMade.Permanent)]
public sealed class GuideFeature : IGameFeature
{
    public int Order => 160;
    public void RegisterTemplates(GameSceneNames scenes) => GuideTemplates.Register(scenes.Country);

    public void Install(GameSceneNames scenes) =>
        Veltaro.Worlds.Components.WorldHooks.continueGuide = static type =>
            new GameObject("ContinueGuide").AddComponent<ContinueGuide>().guideType = type;

    // each module button answers the guides itself, as "module_" + module name
    public void WireHud(CountryHud hud)
    {
        var guides = new GameObject("Guides");
        var first = guides.AddComponent<StartGuide>();
        first.GuideType = 1;
        guides.AddComponent<ContinueGuide>().guideType = 1;
    }
}
