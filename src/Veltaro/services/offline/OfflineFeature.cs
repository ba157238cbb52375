namespace Veltaro.Offline.Components;

/// <summary>The offline-income dialog, the idle interstitials and the advert prize dialog.</summary>
[FeatureTemplate("OfflineRewardsPanel", TemplateMade.Permanent)]
[FeatureTemplate("AdvertAutomatic", TemplateMade.Permanent)]
[FeatureTemplate("AdvertPrizeDialog", TemplateMade.ByScene)]
public sealed class OfflineFeature : IGameFeature
{
    public int Order => 230;
    public void RegisterTemplates(GameSceneNames scenes) => OfflineTemplates.Register();

    public IEnumerable<FeatureShowcase> Showcases => [new("offline", Show)];

    // the offline-income dialog offering an hour of the country's income after two hours away
    private static IEnumerator Show(ShowcaseStage stage)
    {
        BigInteger hour = stage.Country.MoneyPerMinute * 60;
        if (hour.Sign <= 0)
            hour = new BigInteger(12000);
        var offer = new OfflineOffer(stage.Country.sid, hour, 3_600_000, 7_200_000);
        if (offer.TryClaim())
            OfflineRewardsPanel.Instance?.Show(offer);
        // past the wait, so the buttons show as they work
        yield return ShowcaseStage.Frames(60 * 3);
    }
}
