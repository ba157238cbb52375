namespace Veltaro;

/// <summary>
/// The prizes' view of the trusted clock: the instant in UTC, the player's local date of it (for "today" and
/// "midnight"), and the one text form the prize dates are kept in (the invariant culture's general date-time form).
/// </summary>
public static class PrizeClock
{
    /// <summary>Turns a UTC instant into the player's local time: the device's zone as the host hands it in.</summary>
    public static Func<DateTime, DateTime> ToLocal => GameContext.Current.ToLocal;

    public static DateTime UtcNow => TrustedClock.Current.UtcNow;

    /// <summary>The trusted clock's now in the player's local time.</summary>
    public static DateTime LocalNow => DateTime.SpecifyKind(ToLocal(UtcNow), DateTimeKind.Unspecified);

    /// <summary>The local date of the trusted clock (its midnight).</summary>
    public static DateTime LocalToday => LocalNow.Date;

    /// <summary>Writes a date-time as month/day/year hours:minutes:seconds, invariant.</summary>
    public static string Write(DateTime value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads what <see cref="Write"/> wrote (also the round-trip form); false for anything else.</summary>
    public static bool TryRead(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime parsed))
            return false;
        value = parsed.Kind == DateTimeKind.Local ? parsed.ToUniversalTime() : parsed;
        return true;
    }

    /// <summary>Whole seconds from <paramref name="from"/> to <paramref name="to"/>, truncated toward zero and held in int32.</summary>
    public static int WholeSeconds(DateTime from, DateTime to)
    {
        double s = (to - from).TotalSeconds;
        return (int)Math.Clamp(Math.Truncate(s), int.MinValue, int.MaxValue);
    }

}
