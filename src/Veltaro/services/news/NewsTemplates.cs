namespace Veltaro.News;

/// <summary>The news panel's template, made by the country scene.</summary>
public static class NewsTemplates
{
    public static void Register() => Prefabs.Register("NotificationPanel", () => NotificationPanel.Build().gameObject);
}
