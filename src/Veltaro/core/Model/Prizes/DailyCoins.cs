namespace Veltaro;

/// <summary>
/// The daily free coins: once per local day of the trusted clock, a watched advert pays cfg.advertDailyFreeCoins.
/// The earliest next claim is kept under "DailyAdvert.NextCoins" as invariant date-time text in local time; a first
/// run may claim at once (today's midnight is stored). An unreadable stored value falls back to the next midnight, and so
/// does one past it (left by a launch with the clock far ahead).
/// </summary>
public sealed class DailyCoins
{
    public const string kNextFreePrize = "DailyAdvert.NextCoins";

    /// <summary>The earliest moment of the next claim, local time of the trusted clock.</summary>
    public DateTime NextFreePrizeAvailable { get; private set; }

    private DailyCoins(DateTime next) => NextFreePrizeAvailable = next;

    /// <summary>Reads the stored moment; stores today's midnight on a first run.</summary>
    public static DailyCoins Load()
    {
        DateTime today = PrizeClock.LocalToday;
        if (PreferencesFactory.HasKey(kNextFreePrize))
        {
            string text = PreferencesFactory.GetString(kNextFreePrize, string.Empty);
            if (PrizeClock.TryRead(text, out DateTime stored))
            {
                stored = DateTime.SpecifyKind(stored, DateTimeKind.Unspecified);
                // a claim never waits past the next midnight: a later one was made with the clock far ahead, and counts
                // as today's claim
                DateTime latest = today.AddDays(1);
                if (!TrustedClock.IsFarAhead("Daily coins' next claim", kNextFreePrize, stored, latest))
                    return new DailyCoins(stored);
                var coins = new DailyCoins(latest);
                PreferencesFactory.SetString(kNextFreePrize, PrizeClock.Write(latest));
                PreferencesFactory.Save();
                return coins;
            }
            GameDebug.LogWarning("Daily coins: unreadable next claim \"" + text + "\"; the next midnight is used");
            return new DailyCoins(today.AddDays(1));
        }
        PreferencesFactory.SetString(kNextFreePrize, PrizeClock.Write(today));
        PreferencesFactory.Save();
        return new DailyCoins(today);
    }

    public static int Coins => Math.Max(0, Game.cfg?.advertDailyFreeCoins ?? 50);

    public TimeSpan TimeToPrize => NextFreePrizeAvailable - PrizeClock.LocalNow;

    /// <summary>The claim is open: no time is left (0 counts).</summary>
    public bool IsPrizeAvailable => TimeToPrize.TotalSeconds <= 0;

    /// <summary>The next claim is the next midnight; stored and saved.</summary>
    public void ResetNextFreePrize()
    {
        NextFreePrizeAvailable = PrizeClock.LocalToday.AddDays(1);
        PreferencesFactory.SetString(kNextFreePrize, PrizeClock.Write(NextFreePrizeAvailable));
        PreferencesFactory.Save();
    }

    /// <summary>
    /// A watched advert's completion: only while the claim is still open (asked again, so a second completion the
    /// same day pays nothing), moves the next claim to the next midnight and pays the coins; true when it paid.
    /// </summary>
    public bool TryClaim(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!IsPrizeAvailable)
            return false;
        ResetNextFreePrize();
        player.AddCoins(Coins);
        player.UpdatePlayerPrefs();
        PreferencesFactory.Save();
        return true;
    }
}
