namespace Veltaro;

/// <summary>Unix times of the device clock and clock texts ("mm:ss", "hh:mm:ss").</summary>
public static class TimeHelper
{
    /// <summary>The Unix epoch, 1970-01-01 00:00:00 UTC.</summary>
    public static readonly DateTime zeroDateTime = DateTime.UnixEpoch;

    // one host's correction of the device clock
    private sealed class State
    {
        public long OffsetTimeMillis;
        public bool IsTimerAdjusted;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Correction added to the device clock, in milliseconds (0 unless a time service sets it).</summary>
    public static long offsetTimeMillis { get => S.OffsetTimeMillis; set => S.OffsetTimeMillis = value; }

    /// <summary>Set by whoever corrects <see cref="offsetTimeMillis"/>.</summary>
    public static bool isTimerAdjusted { get => S.IsTimerAdjusted; set => S.IsTimerAdjusted = value; }

    /// <summary>Unix time of the device clock in milliseconds (UTC), corrected by <see cref="offsetTimeMillis"/>.</summary>
    public static long timeMillis => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + offsetTimeMillis;

    /// <summary>Unix time of the device clock in whole seconds (UTC), corrected by <see cref="offsetTimeMillis"/>.</summary>
    public static long timestamp => DateTimeOffset.UtcNow.ToUnixTimeSeconds() + offsetTimeMillis / 1000;

    /// <summary>Local time of a Unix time in seconds.</summary>
    public static DateTime GetDateTime(int timestamp) => GetDateTimeFromSeconds(timestamp);

    /// <summary>
    /// Local time of a Unix time in milliseconds. Note that a 64-bit argument always means milliseconds here:
    /// pass a 64-bit seconds value (such as <see cref="timestamp"/>) to <see cref="GetDateTimeFromSeconds"/>.
    /// </summary>
    public static DateTime GetDateTime(long timeMillis) => GetDateTimeFromMillis(timeMillis);

    /// <summary>Local time of a Unix time in seconds; times outside the calendar are clamped to its ends.</summary>
    public static DateTime GetDateTimeFromSeconds(long seconds)
    {
        const long maxSeconds = 253402300799L; // 9999-12-31 23:59:59
        const long minSeconds = -62135596800L; // 0001-01-01 00:00:00
        return ToLocal(DateTime.UnixEpoch.AddTicks(Math.Clamp(seconds, minSeconds, maxSeconds) * TimeSpan.TicksPerSecond));
    }

    /// <summary>Local time of a Unix time in milliseconds; times outside the calendar are clamped to its ends.</summary>
    public static DateTime GetDateTimeFromMillis(long millis)
    {
        const long maxMillis = 253402300799999L;
        const long minMillis = -62135596800000L;
        return ToLocal(DateTime.UnixEpoch.AddTicks(Math.Clamp(millis, minMillis, maxMillis) * TimeSpan.TicksPerMillisecond));
    }

    // ToLocalTime itself clamps at the calendar's ends when the zone shift would leave it.
    private static DateTime ToLocal(DateTime utc) => utc.ToLocalTime();

    /// <summary>
    /// Clock text of a duration: "mm:ss" below an hour, "hh:mm:ss" from an hour on or when
    /// <paramref name="forceShowHours"/> is set. Fractions of a second are cut; hours are not capped at 24
    /// (100 hours show as "100:00:00"). Zero, negative and non-numbers show as zero.
    /// </summary>
    public static string ConvertToTimeString(double seconds, bool forceShowHours = false)
    {
        if (!(seconds > 0))
            return forceShowHours ? "00:00:00" : "00:00";
        Span<char> text = stackalloc char[TimeTextLength];
        return new string(text[..FormatTime(text, seconds, forceShowHours)]);
    }

    /// <summary>Room enough for any clock text of <see cref="FormatTime"/>.</summary>
    public const int TimeTextLength = 32;

    /// <summary>
    /// Writes the clock text of <see cref="ConvertToTimeString"/> into <paramref name="text"/> (at least
    /// <see cref="TimeTextLength"/> long) without making a string; the number of characters written.
    /// </summary>
    public static int FormatTime(Span<char> text, double seconds, bool forceShowHours = false)
    {
        long s = !(seconds > 0) ? 0 : seconds >= long.MaxValue ? long.MaxValue : (long)seconds;
        int at = 0;
        if (s >= 3600 || forceShowHours)
        {
            at += Two(text, s / 3600);
            text[at++] = ':';
        }
        at += Two(text[at..], s % 3600 / 60);
        text[at++] = ':';
        at += Two(text[at..], s % 60);
        return at;
    }

    // at least two digits, as "D2" writes them
    private static int Two(Span<char> into, long value)
    {
        value.TryFormat(into, out int written, "D2", CultureInfo.InvariantCulture);
        return written;
    }
}
