namespace Veltaro.Boosts.Components;

/// <summary>
/// The two advert boosts as whole operations: each change, the country's save and the preference save happen under
/// the country's economy lock, so the production step and the record writer never see half of one.
/// </summary>
public static class BoostActions
{
    /// <summary>One watched advert's selling-price boost (extended, capped at the configured maximum ahead).</summary>
    public static void AddAdvertBoost(Country country) => AddAdvertBoost(country, Game.GetTimeMillis());

    internal static void AddAdvertBoost(Country country, long now)
    {
        ArgumentNullException.ThrowIfNull(country);
        lock (country.EconomyLock)
        {
            country.AddAdvertEffect(now);
            country.UpdatePlayerPrefs(now);
            PreferencesFactory.Save();
        }
    }

    /// <summary>One watched advert's industry-chain buff (the configured length, from the later of now and its end).</summary>
    public static void AddIndustryChainBuff(Country country) => AddIndustryChainBuff(country, Game.GetTimeMillis());

    internal static void AddIndustryChainBuff(Country country, long now)
    {
        ArgumentNullException.ThrowIfNull(country);
        lock (country.EconomyLock)
        {
            country.AddIndustryChainBuffTime(0, now);
            country.UpdatePlayerPrefs(now);
            PreferencesFactory.Save();
        }
    }
}
