namespace Veltaro.Notifications;

/// <summary>The desktop notices; the reminder notices name the timed prize due soonest in any country.</summary>
[FeatureTemplate("GameNotification", TemplateMade.Permanent)]
public sealed class NotificationFeature : IGameFeature
{
    public int Order => 200;
    public void RegisterTemplates(GameSceneNames scenes) => NotificationTemplates.Register();

    public void Install(GameSceneNames scenes) => NotificationHooks.soonestPrize = SoonestTimedPrize;

    private static SoonestPrize? SoonestTimedPrize()
    {
        FreePrizeNotification next = FreePrizeSchedule.GetCountryForSoonRewared();
        return next.country == null ? null : new SoonestPrize(TimeSpan.FromSeconds(next.remaining), next.country.Name);
    }
}
