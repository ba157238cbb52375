namespace Veltaro;

/// <summary>
/// The session's own clock: the system UTC time read once at start-up, then advanced by a monotonic clock that counts
/// the time the machine sleeps (<see cref="SleepClock"/>).
/// Setting the device clock during play changes nothing until the next launch, and one launch with the device
/// clock far ahead does not hold later launches at that date: every launch runs on its own time.
/// </summary>
/// <remarks>
/// Winding the clock back and forth between launches pays nothing twice because the stamps the offline time is
/// measured from never move back (<see cref="Game.WriteStampNotBack"/>), and the daily counters roll over only
/// when the date moves forward past the one they were counted on.
/// </remarks>
public sealed class TrustedClock : ITrustedClock
{
    private readonly long _startTicks;
    private readonly Func<TimeSpan> _elapsed;

    /// <param name="system">The device clock, read once (tests give their own).</param>
    /// <param name="elapsed">The session's monotonic time since start, sleep included (tests give their own).</param>
    public TrustedClock(Func<DateTime>? system = null, Func<TimeSpan>? elapsed = null)
    {
        DateTime start = (system ?? (() => DateTime.UtcNow))().ToUniversalTime();
        _startTicks = start.Ticks;
        if (elapsed == null)
        {
            // a clock that goes on while the machine sleeps: the midnight of the daily coins and the timed prizes come
            // on time after a laptop slept with the game open
            var clock = new SleepClock();
            elapsed = () => clock.Elapsed;
        }
        _elapsed = elapsed;
    }

    // the session clock of a game whose host handed in none: a relaunch in the same world keeps it
    private sealed class Own : IKeptOnRelaunch
    {
        public readonly TrustedClock Clock = new();
    }

    /// <summary>The clock the game uses: the one its host handed in (<see cref="GameContext.Clock"/>), else its own.</summary>
    public static ITrustedClock Current => GameContext.Current.Clock ?? GameContext.Current.Part<Own>().Clock;

    public DateTime UtcNow
    {
        get
        {
            long ticks = _startTicks + Math.Max(0, _elapsed().Ticks);
            return new DateTime(Math.Min(ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
        }
    }

    /// <summary>
    /// How far a stored stamp may stand ahead of the trusted clock and still be believed (a clock a little fast in an
    /// earlier launch). Further ahead, the stamp was left by a launch with the clock far ahead and is brought back.
    /// </summary>
    public static readonly TimeSpan AheadTolerance = TimeSpan.FromMinutes(10);

    /// <summary>
    /// True when a stored stamp stands more than <see cref="AheadTolerance"/> ahead of now: the caller brings it back to
    /// now. Logged here, one line naming the stamp.
    /// </summary>
    public static bool IsFarAhead(string what, string key, DateTime stamp, DateTime now)
    {
        if (stamp - now <= AheadTolerance)
            return false;
        GameDebug.LogWarning(what + " " + key + " stood at " + stamp.ToString("u", CultureInfo.InvariantCulture) + ", far ahead of the clock ("
            + now.ToString("u", CultureInfo.InvariantCulture) + "); it is brought back to now");
        return true;
    }

    public override string ToString() =>
        "TrustedClock(started " + new DateTime(_startTicks, DateTimeKind.Utc).ToString("u", CultureInfo.InvariantCulture) + ")";
}
