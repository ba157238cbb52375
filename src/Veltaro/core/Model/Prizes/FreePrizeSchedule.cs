namespace Veltaro;

/// <summary>
/// The timed free prizes of every country, read straight from the samples and the preferences, so any scene (the
/// country screen's button, the reminder notices) can ask without a button on screen. Per country: "fp.lastTime" +
/// sid (the last claim, invariant date-time text; default the country's unlock date) and "fp.lastId" + sid (the sid
/// of the last prize claimed; default -1).
/// </summary>
public static class FreePrizeSchedule
{
    public const string LastTimeKeyPrefix = "fp.lastTime";
    public const string LastIdKeyPrefix = "fp.lastId";

    /// <summary>The timed prize kind (the only one used).</summary>
    public const int TimedType = 0;

    /// <summary>The least delay reported for the next due prize.</summary>
    public const int DefaultPushTime = 1200;

    public static string LastTimeKey(int countryId) => LastTimeKeyPrefix + countryId.ToString(CultureInfo.InvariantCulture);

    public static string LastIdKey(int countryId) => LastIdKeyPrefix + countryId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The last claim time in UTC (default and fallback: the country's unlock date; an unreadable value is logged). A time
    /// far ahead of the trusted clock (left by a launch with the clock far ahead) is brought back to now and stored, so
    /// the next prize waits its own seconds, not for the clock to reach that date.
    /// </summary>
    public static DateTime LastClaimTime(Country country)
    {
        string key = LastTimeKey(country.sid);
        string text = PreferencesFactory.GetString(key, string.Empty);
        DateTime last;
        bool stored = true;
        if (PrizeClock.TryRead(text, out DateTime t))
        {
            last = t.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(t, DateTimeKind.Utc) : t.ToUniversalTime();
        }
        else
        {
            if (text.Length > 0)
                GameDebug.LogWarning(country + ": unreadable last prize time \"" + text + "\"; the unlock date is used");
            last = country.UnlockedDateTime.ToUniversalTime();
            stored = country.HasUnlockDate; // without a stored date the wait is far on purpose
        }
        DateTime now = PrizeClock.UtcNow;
        if (!stored)
            return last;
        string aheadKey = AheadKey(country.sid);
        if (!TrustedClock.IsFarAhead("Timed prize date", key, last, now))
        {
            // the clock is past a date brought back earlier: that launch's clock was set back, the wait runs from it
            if (PrizeClock.TryRead(PreferencesFactory.GetString(aheadKey, string.Empty), out DateTime mark))
            {
                mark = DateTime.SpecifyKind(mark, DateTimeKind.Utc);
                if (mark <= now && mark > last)
                    return mark;
            }
            return last;
        }
        // the latest date ever seen is kept: a clock set back and then right again does not move the wait back
        if (!PrizeClock.TryRead(PreferencesFactory.GetString(aheadKey, string.Empty), out DateTime seen) || DateTime.SpecifyKind(seen, DateTimeKind.Utc) < last)
            PreferencesFactory.SetString(aheadKey, PrizeClock.Write(last));
        PreferencesFactory.SetString(key, PrizeClock.Write(now));
        PreferencesFactory.Save();
        return now;
    }

    /// <summary>
    /// Preference key of the latest claim date ever brought back (invariant date-time text): a date far ahead is either
    /// one launch's clock far ahead or this launch's clock set back; once the clock reaches it again it was set back.
    /// </summary>
    public static string AheadKey(int countryId) => "fp.aheadTime" + countryId.ToString(CultureInfo.InvariantCulture);

    public static int LastClaimedId(Country country) => PreferencesFactory.GetInt(LastIdKey(country.sid), -1);

    /// <summary>The country's timed prizes above <paramref name="lastId"/>, in sample order.</summary>
    public static List<FreePrize> Pending(int countryId, int lastId)
    {
        var list = new List<FreePrize>();
        foreach (FreePrize p in Sample.ItemManager?.GetListAll<FreePrize>() ?? [])
        {
            if (p.typeId == TimedType && p.countryId == countryId && p.sid > lastId)
                list.Add(p);
        }
        return list;
    }

    /// <summary>The first timed prize of the country above <paramref name="lastId"/>, or null.</summary>
    public static FreePrize? Next(int countryId, int lastId)
    {
        foreach (FreePrize p in Sample.ItemManager?.GetListAll<FreePrize>() ?? [])
        {
            if (p.typeId == TimedType && p.countryId == countryId && p.sid > lastId)
                return p;
        }
        return null;
    }

    /// <summary>Seconds left of a prize waiting since <paramref name="last"/>: its seconds minus the whole seconds elapsed (due at 0 or less).</summary>
    public static int Remaining(FreePrize prize, DateTime last, DateTime now) => prize.seconds - PrizeClock.WholeSeconds(last, now);

    /// <summary>The soonest prize over every unlocked country, at the trusted clock's now.</summary>
    public static FreePrizeNotification GetCountryForSoonRewared(int defaultPushTime = DefaultPushTime) =>
        GetCountryForSoonRewared(PrizeClock.UtcNow, defaultPushTime);

    /// <summary>
    /// For each unlocked country in list order with a prize left: its remaining seconds. The first country already
    /// past due (below 0) is kept aside as the due one; every other is a candidate and the smallest remaining wins
    /// (the first on ties). The country is the winner, else the due one, else none; the seconds are the winner's,
    /// never below <paramref name="defaultPushTime"/> (0 without a winner, so the floor).
    /// </summary>
    public static FreePrizeNotification GetCountryForSoonRewared(DateTime now, int defaultPushTime)
    {
        var pending = new List<(Country, int)>();
        foreach (Country c in Sample.ItemManager?.GetListAll<Country>() ?? [])
        {
            if (!c.IsUnlocked)
                continue;
            FreePrize? next = Next(c.sid, LastClaimedId(c));
            if (next != null)
                pending.Add((c, Remaining(next, LastClaimTime(c), now)));
        }
        (Country? country, int remaining) = Pick(pending, defaultPushTime);
        return new FreePrizeNotification(country, remaining);
    }

    /// <summary>The choice of <see cref="GetCountryForSoonRewared(DateTime, int)"/> over (item, remaining) pairs in list order.</summary>
    public static (T? item, int remaining) Pick<T>(IEnumerable<(T item, int remaining)> pending, int defaultPushTime) where T : class
    {
        T? due = null;
        T? best = null;
        int bestRemaining = 0;
        foreach ((T item, int remaining) in pending)
        {
            if (due == null && remaining < 0)
            {
                due = item;
                continue;
            }
            if (best == null || remaining < bestRemaining)
            {
                best = item;
                bestRemaining = remaining;
            }
        }
        return (best ?? due, Math.Max(defaultPushTime, best != null ? bestRemaining : 0));
    }
}
