using System.Globalization;
using Veltaro.Engine;

namespace Veltaro.Tests;

/// <summary>The session clock and the offline stamps when the device clock jumps far ahead and back.</summary>
public sealed class TrustedClockTests : IDisposable
{
    private readonly TestHost _host = new();
    private static readonly DateTime Today = new(2026, 12, 18, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>One launch: a clock started at the device time, with the session's elapsed time set by the test.</summary>
    private sealed class Launch
    {
        public TimeSpan Elapsed;
        public readonly TrustedClock Clock;

        public Launch(DateTime device)
        {
            Clock = new TrustedClock(() => device, () => Elapsed);
            GameContext.Relaunch(Clock);
        }
    }

    private static void Stamp() => Game.WriteStampNotBack(Game.KEY_PREFS_OFFLINE_TIME, TrustedClock.Current.UtcNow);

    private static long Offline() => Game.ReadMillisSinceStamp(Game.KEY_PREFS_OFFLINE_TIME);

    [Fact]
    public void Play_runs_on_the_session_time_whatever_the_device_clock_does()
    {
        DateTime device = Today;
        var clock = new TrustedClock(() => device, () => TimeSpan.FromMinutes(3));
        device = Today.AddYears(-5); // set back during play: not read again
        Assert.Equal(Today.AddMinutes(3), clock.UtcNow);
    }

    [Fact]
    public void A_launch_sixty_years_ahead_freezes_nothing_and_pays_no_span_twice()
    {
        var ahead = new Launch(Today.AddYears(60));
        Stamp();
        ahead.Elapsed = TimeSpan.FromMinutes(10);
        Stamp();

        // the next launch at the real date: its clock runs from the real date, not from the future one
        var back = new Launch(Today);
        Assert.Equal(Today, back.Clock.UtcNow);
        back.Elapsed = TimeSpan.FromMinutes(30);
        Assert.Equal(Today.AddMinutes(30), back.Clock.UtcNow);
        Assert.Equal(0, Offline()); // no offline time for time below the highest stamp
        Stamp();                    // the future stamp stays
        Assert.Equal(Today.AddYears(60).AddMinutes(10).ToBinary().ToString(CultureInfo.InvariantCulture),
            EnginePrefs.GetString(Game.KEY_PREFS_OFFLINE_TIME));

        // ahead again, an hour past the highest stamp: only that hour counts
        _ = new Launch(Today.AddYears(60).AddMinutes(70));
        Assert.Equal(3_600_000, Offline());
        Stamp();

        // and a normal clock keeps stamping as before
        var normal = new Launch(Today.AddYears(60).AddHours(3));
        Assert.Equal(6_600_000, Offline());
        Stamp();
        normal.Elapsed = TimeSpan.FromSeconds(5);
        Assert.Equal(5_000, Offline());
    }
}
