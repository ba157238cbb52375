namespace Veltaro;

/// <summary>
/// Buying and using props from the props panels, under the country's economy lock: a bought prop is used at once and
/// its coins are taken only once it took effect; a used prop leaves the count only once it took effect (else it is
/// put back). Both end in one save.
/// </summary>
public static class PropsShop
{
    /// <summary>Pays the prop's price in coins and uses it on the country (the held count does not change).</summary>
    public static PropsOutcome Buy(Props prop, Country country, Player player, bool isFly = true)
    {
        ArgumentNullException.ThrowIfNull(prop);
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(player);
        int price = Math.Max(0, prop.price);
        lock (country.EconomyLock)
        {
            if (player.Coins < price)
                return PropsOutcome.NotEnoughCoins;
            if (!prop.TryApply(country, price, isFly))
                return PropsOutcome.Failed;
            player.RemoveCoins(price);
            player.UpdatePlayerPrefs();
        }
        PreferencesFactory.Save();
        return PropsOutcome.Done;
    }

    /// <summary>Uses one held prop on the country.</summary>
    public static PropsOutcome Use(Props prop, Country country, bool isFly = true)
    {
        ArgumentNullException.ThrowIfNull(prop);
        ArgumentNullException.ThrowIfNull(country);
        lock (country.EconomyLock)
        {
            if (prop.Count <= 0)
                return PropsOutcome.NoneHeld;
            prop.Remove(1);
            if (!prop.TryApply(country, 0, isFly))
            {
                prop.Add(1);
                return PropsOutcome.Failed;
            }
            prop.UpdatePlayerPrefs();
        }
        PreferencesFactory.Save();
        return PropsOutcome.Done;
    }
}
