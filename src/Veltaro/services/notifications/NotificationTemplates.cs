namespace Veltaro.Notifications;

/// <summary>The desktop notices' component, made once per launch.</summary>
public static class NotificationTemplates
{
    public static void Register() => Prefabs.Register("GameNotification", () => GameNotification.Build().gameObject);
}
