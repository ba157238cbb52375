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

    public IEnumerable<FeatureShowcase> Showcases =>
    [
        // the building dialog's information tab on the first plot
        new("building", static stage => Show(stage, remove: false)),
        // the removal dialog over the building dialog
        new("remove", static stage => Show(stage, remove: true)),
    ];

    private static IEnumerator Show(ShowcaseStage stage, bool remove)
    {
        if (stage.Built.Count == 0 || BuildingPanel.Instance is not { } panel)
            yield break;
        panel.Show(stage.Built[0]);
        if (!remove)
        {
            panel.InToInfoTab();
            yield break;
        }
        yield return ShowcaseStage.Frames(20);
        RemoveFactoryPanel.Instance?.Show(stage.Built[0]);
    }
}
