namespace Veltaro.Worlds.Components;

/// <summary>
/// What each country has earned since the player left it, for the world map's bars. The country the player just
/// left keeps producing while the map shows, so its figure is the money it gained since then; a country left
/// earlier stands still and is paid its time away on the next entry, so its figure is that waiting pay, worked
/// out when the map opens. Kept for one run of the game.
/// </summary>
public static class CountryAway
{
    private sealed class State
    {
        public readonly Dictionary<int, BigInteger> LeftWith = new();
        public readonly Dictionary<int, BigInteger> Waiting = new();
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The player leaves the country for the world map: its money now is where its earnings start.</summary>
    public static void Left(Country country)
    {
        ArgumentNullException.ThrowIfNull(country);
        if (country.Money is not { } money)
            return;
        lock (country.EconomyLock)
            S.LeftWith[country.sid] = money.Value;
    }

    /// <summary>The pay waiting for a country that stands still, as the map worked it out.</summary>
    public static void SetWaiting(int countrySid, BigInteger pay) => S.Waiting[countrySid] = pay;

    /// <summary>True when the country is the one the production loop drives.</summary>
    public static bool IsDriven(Country country) => ReferenceEquals(CountryProcesser.Instance?.country, country);

    /// <summary>The money the country earned since the player left it; null when the map knows of no leaving.</summary>
    public static BigInteger? EarnedSinceLeft(Country country)
    {
        ArgumentNullException.ThrowIfNull(country);
        State s = S;
        if (IsDriven(country))
        {
            if (!s.LeftWith.TryGetValue(country.sid, out BigInteger then) || country.Money is not { } money)
                return null;
            BigInteger now;
            lock (country.EconomyLock)
                now = money.Value;
            return now > then ? now - then : new BigInteger();
        }
        return s.Waiting.TryGetValue(country.sid, out BigInteger pay) ? pay : null;
    }
}
