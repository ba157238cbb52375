namespace Veltaro;

/// <summary>
/// The rules of the offline-income offer, apart from the dialog: the amount a watched advert gives and whether a
/// plain collection is followed by an interstitial.
/// </summary>
public static class OfflineRewardRules
{
    /// <summary>
    /// The advert amount: the plain amount times the advert factor in thousandths, cut toward zero (5.0 gives 5000,
    /// 2.9999 gives 2999, 0.7 gives 700). The permanent offline boost is already in the plain amount (the production
    /// loop counts it), so it is not applied again here.
    /// </summary>
    public static BigInteger AdvertAmount(BigInteger rewards, float advertFactor)
    {
        long thousandths = EconomyMath.Thousandths(advertFactor);
        if (thousandths < 0)
            thousandths = 0;
        return rewards * new BigInteger(thousandths) / 1000;
    }

    /// <summary>
    /// After a plain collection: the interstitial shows from the configured number of offline returns of the day on,
    /// when this absence lasted at least the configured seconds and no video advert was watched today.
    /// </summary>
    public static bool ShowsInterstitial(int offlineReturnsToday, long absenceSeconds, int videosToday, GameConfiguration cfg)
    {
        ArgumentNullException.ThrowIfNull(cfg);
        return offlineReturnsToday >= cfg.autoAdvertOfflineTimes
               && absenceSeconds >= cfg.autoAdvertOfflineSeconds
               && videosToday == 0;
    }
}
