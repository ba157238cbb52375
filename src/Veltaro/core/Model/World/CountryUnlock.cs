namespace Veltaro;

/// <summary>
/// Buying a country of the world with coins: one operation under the country's economy lock that checks, pays and
/// changes everything together (coins, the world's ladder and rage switch, the country's unlock order, flag and
/// start money, the saves and the one state message), or refuses and changes nothing.
/// </summary>
public static class CountryUnlock
{
    /// <summary>What buying <paramref name="country"/> would answer now (nothing changes).</summary>
    public static CountryUnlockOutcome Quote(World world, Country country, Player player)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(player);
        lock (country.EconomyLock)
        {
            if (country.IsUnlocked)
                return new CountryUnlockOutcome(ActionRefusal.AlreadyDone, 0, country);
            int price = Math.Max(0, world.UnlcokCountryCoins);
            return player.Coins < price
                ? new CountryUnlockOutcome(ActionRefusal.NotEnoughMoney, price, country)
                : new CountryUnlockOutcome(ActionRefusal.None, price, country);
        }
    }

    /// <summary>
    /// Pays the world's next coin price and unlocks the country: refused when it is already unlocked, is not a
    /// country of this world, or the coins are short. Done, the coins are taken, the world moves one step up its
    /// ladder (rage offer on), the country gets the new unlock count as its order and its currency's start amount,
    /// everything is saved and one <see cref="CountryChangeStateMessage"/> is queued.
    /// </summary>
    public static CountryUnlockOutcome Unlock(World world, Country country, Player player)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(player);
        if (Array.IndexOf(world.countryIds ?? [], country.sid) < 0)
        {
            GameDebug.LogError(country + " is not a country of " + world + "; it is not unlocked");
            return new CountryUnlockOutcome(ActionRefusal.NotPossible, 0, country);
        }
        lock (country.EconomyLock)
        {
            if (country.IsUnlocked)
                return new CountryUnlockOutcome(ActionRefusal.AlreadyDone, 0, country);
            int price = Math.Max(0, world.UnlcokCountryCoins);
            if (player.Coins < price)
                return new CountryUnlockOutcome(ActionRefusal.NotEnoughMoney, price, country);

            player.RemoveCoins(price);
            player.UpdatePlayerPrefs();

            world.isRage = true;
            world.unlockCount++;
            world.UpdatePlayerPrefs();

            country.IsUnlocked = true;
            country.unlcokSort = world.unlockCount;
            if (country.Money is { } money)
            {
                if (money.defaultValue is { } start)
                    money.Add(start);
                money.UpdatePlayerPrefs();
            }
            else
            {
                GameDebug.LogError(country + " has no currency; it opens without start money");
            }
            country.UpdatePlayerPrefs();
            PreferencesFactory.Save();
            GameManager.SafeQueueMessage(new CountryChangeStateMessage(country.sid));
            return new CountryUnlockOutcome(ActionRefusal.None, price, country);
        }
    }
}
