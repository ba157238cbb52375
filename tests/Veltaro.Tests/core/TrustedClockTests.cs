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

    private static DateTime StampNow() =>
        DateTime.FromBinary(long.Parse(EnginePrefs.GetString(Game.KEY_PREFS_OFFLINE_TIME), CultureInfo.InvariantCulture)).ToUniversalTime();

    [Fact]
    public void A_stamp_left_by_a_launch_sixty_years_ahead_is_brought_back_with_one_line_and_later_launches_count_again()
    {
        _ = new Launch(Today);
        Stamp();
        var ahead = new Launch(Today.AddYears(60));
        ahead.Elapsed = TimeSpan.FromMinutes(10);
        Stamp();

        // three days after the real last launch: the stamp sixty years ahead pays nothing and comes back to now
        using var log = new Veltaro.Tests.framework.LogCapture();
        var back = new Launch(Today.AddDays(3));
        Assert.Equal(0, Offline());
        Assert.Equal(Today.AddDays(3), StampNow());
        Assert.Single(log.Warnings, w => w.StartsWith("Time stamp OFLTM stood at 2086-12-18 12:10:00Z", StringComparison.Ordinal));
        Assert.Equal(0, Offline()); // read again: nothing more, no second line
        Assert.Single(log.Warnings, w => w.Contains("stood at", StringComparison.Ordinal));
        back.Elapsed = TimeSpan.FromMinutes(30);
        Stamp();
        Assert.Equal(Today.AddDays(3).AddMinutes(30), StampNow());

        // the next launch an hour after that counts its hour, and the one after its own span
        _ = new Launch(Today.AddDays(3).AddMinutes(90));
        Assert.Equal(3_600_000, Offline());
        Stamp();
        _ = new Launch(Today.AddDays(3).AddMinutes(95));
        Assert.Equal(300_000, Offline());
    }

    [Fact]
    public void A_stamp_far_ahead_is_brought_back_when_the_next_stamp_is_written_before_any_read()
    {
        _ = new Launch(Today);
        Stamp();
        _ = new Launch(Today.AddYears(60));
        Stamp();

        // a launch back on the true clock writes its stamp first (the stamps of play), with nothing read before it
        using var log = new Veltaro.Tests.framework.LogCapture();
        var back = new Launch(Today.AddDays(3));
        back.Elapsed = TimeSpan.FromMinutes(5);
        Assert.True(Game.WriteStampNotBack(Game.KEY_PREFS_OFFLINE_TIME, TrustedClock.Current.UtcNow));
        Assert.Equal(Today.AddDays(3).AddMinutes(5), StampNow());
        Assert.Single(log.Warnings, w => w.StartsWith("Time stamp OFLTM stood at 2086-12-18 12:00:00Z", StringComparison.Ordinal));

        // so the next launch, an hour later, counts its hour
        _ = new Launch(Today.AddDays(3).AddMinutes(65));
        Assert.Equal(3_600_000, Offline());
    }

    [Fact]
    public void A_clock_set_back_and_forth_again_pays_the_time_below_the_highest_stamp_once()
    {
        _ = new Launch(Today);
        Stamp();
        // a launch with the clock a day behind: nothing to pay, the stamp comes back to its clock
        var behind = new Launch(Today.AddDays(-1));
        Assert.Equal(0, Offline());
        behind.Elapsed = TimeSpan.FromMinutes(10);
        Stamp();

        // the clock right again, an hour after the highest stamp: that hour counts, not the day below it once more
        _ = new Launch(Today.AddHours(1));
        Assert.Equal(3_600_000, Offline());
        Stamp();
        _ = new Launch(Today.AddHours(2));
        Assert.Equal(3_600_000, Offline());
    }

    [Fact]
    public void A_stamp_a_little_ahead_stays_and_counts_nothing_until_the_clock_passes_it()
    {
        _ = new Launch(Today.AddMinutes(5));
        Stamp();
        // five minutes behind it, within the tolerance of a clock a little fast: the stamp is believed
        _ = new Launch(Today);
        Assert.Equal(0, Offline());
        Stamp();
        Assert.Equal(Today.AddMinutes(5), StampNow());
        _ = new Launch(Today.AddMinutes(65));
        Assert.Equal(3_600_000, Offline());
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("-1")]
    [InlineData("12ab")]
    [InlineData("123456")] // the binary of a date in the year 1
    public void A_stamp_that_is_no_time_stamp_is_logged_once_and_read_as_none(string stored)
    {
        _ = new Launch(Today);
        using var log = new Veltaro.Tests.framework.LogCapture();
        EnginePrefs.SetString(Game.KEY_PREFS_OFFLINE_TIME, stored);
        Assert.Equal(0, Offline());
        Assert.Equal(0, Offline());
        Assert.Single(log.Warnings, w => w == "Engine store: \"" + stored + "\" under OFLTM is not a time stamp; it is read as none");
        // the next stamp replaces it, and counts from there
        Stamp();
        _ = new Launch(Today.AddHours(1));
        Assert.Equal(3_600_000, Offline());
    }
}
