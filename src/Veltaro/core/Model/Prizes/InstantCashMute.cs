namespace Veltaro;

/// <summary>
/// The instant-cash offer's "not again before tomorrow": the toggle stores the local date of tomorrow on the trusted
/// clock ("tomorrow", yyyy-MM-dd) with "IsTomorrow"; once that date comes the mute clears itself. Only the toggle
/// sets it, so loading the panel never pushes it on, and a date (not a day of the year) does not stick at the year's end.
/// </summary>
public static class InstantCashMute
{
    public const string TomorrowKey = "tomorrow";
    public const string IsTomorrowKey = "IsTomorrow";
    private const string DateFormat = "yyyy-MM-dd";

    public static bool IsMuted => PreferencesFactory.GetBool(IsTomorrowKey, false);

    /// <summary>The day the offer shows again, or null when not muted (or the stored day cannot be read).</summary>
    public static DateTime? MutedUntil
    {
        get
        {
            if (!IsMuted)
                return null;
            string text = PreferencesFactory.GetString(TomorrowKey, string.Empty);
            return DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime d) ? d : null;
        }
    }

    /// <summary>The offer may open today; a mute whose day has come (or that cannot be read) is cleared.</summary>
    public static bool IsShow
    {
        get
        {
            if (!IsMuted)
                return true;
            DateTime? until = MutedUntil;
            if (until == null)
            {
                GameDebug.LogWarning("Instant cash: unreadable mute day \"" + PreferencesFactory.GetString(TomorrowKey, string.Empty) + "\"; the offer shows again");
                Set(false);
                return true;
            }
            DateTime today = PrizeClock.LocalToday;
            if (until.Value > today.AddDays(1))
            {
                // only a toggle on a clock far ahead can mute past tomorrow: that day would never come
                GameDebug.LogWarning("Instant cash: the mute day " + until.Value.ToString(DateFormat, CultureInfo.InvariantCulture)
                                     + " stood after tomorrow, set on a clock ahead; the offer shows again");
                Set(false);
                return true;
            }
            if (today >= until.Value)
            {
                Set(false);
                return true;
            }
            return false;
        }
    }

    /// <summary>The toggle: on mutes until tomorrow's local date, off clears; stored and saved.</summary>
    public static void Set(bool on)
    {
        PreferencesFactory.SetBool(IsTomorrowKey, on);
        PreferencesFactory.SetString(TomorrowKey, on ? PrizeClock.LocalToday.AddDays(1).ToString(DateFormat, CultureInfo.InvariantCulture) : string.Empty);
        PreferencesFactory.Save();
    }
}
