using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>The building dialog, its star and removal dialogs and the level-up effects; the news waits while the dialog shows.</summary>
[FeatureTemplate("BuildingPanel", TemplateMade.ByScene)]
[FeatureTemplate("UpStarPanel", TemplateMade.ByScene)]
[FeatureTemplate("RemoveFactoryPanel", TemplateMade.ByScene)]
[FeatureTemplate("BuildingEffectManager", TemplateMade.ByScene)]
[FeatureTemplate("UplevelTipsManager", TemplateMade.OnDemand)]
[FeatureTemplate("UpstarNoticeEffect", TemplateMade.OnDemand)]
[FeatureTemplate("UplevelEffect", TemplateMade.ByScene)]
[FeatureTemplate("UpstepEffect", TemplateMade.ByScene)]
public sealed class BuildingFeature : IGameFeature
{
    public int Order => 5;
    public void RegisterTemplates(GameSceneNames scenes) => BuildingTemplates.Register();

    public void Install(GameSceneNames scenes) => Veltaro.News.NewsHooks.WaitWhile(static () => BuildingPanel.Instance is { IsDisplaying: true });
}
