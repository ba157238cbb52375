namespace Veltaro.News;

/// <summary>The news panel, which announces the countries' news tasks; the task hints leave a task to the news while it shows.</summary>
[FeatureTemplate("NotificationPanel", TemplateMade.ByScene)]
public sealed class NewsFeature : IGameFeature
{
    public int Order => 210;
    public void RegisterTemplates(GameSceneNames scenes) => NewsTemplates.Register();

    public void Install(GameSceneNames scenes)
    {
        NewsHooks.nonAwardedTasks = static c => TaskNews.Of(c);
        TaskHints.leftToNews = static _ => !NewsHooks.muted && NotificationPanel.Instance != null;
    }
}
