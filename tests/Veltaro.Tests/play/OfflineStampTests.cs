using Veltaro.Engine;

namespace Veltaro.Tests.play;

/// <summary>The last-online stamp of the launch moves with the time played, however many frames that took.</summary>
public sealed class OfflineStampTests : IDisposable
{
    private readonly CountryPlay _play = new();

    public void Dispose()
    {
        _play.Dispose();
        GameContext.Reset();
    }

    private static string Stamp() => EnginePrefs.GetString(Game.KEY_PREFS_OFFLINE_TIME, string.Empty);

    [Fact]
    public void The_stamp_follows_the_game_clock_not_the_frame_count()
    {
        _play.Start();
        var wall = (ManualClock)TrustedClock.Current;
        long elapsed = (long)(Time.time * 1000);
        Game.ElapsedOverride = () => elapsed;
        elapsed += Game.OfflineStampPeriodMs;
        _play.Frames(1);
        // the period's write of the record carries the stamps it was made at (the same clocks here)
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        string first = Stamp();
        Assert.Equal(wall.UtcNow.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), first);

        // many frames within one period (a fast window): no new stamp
        wall.UtcNow = wall.UtcNow.AddMinutes(1);
        elapsed += Game.OfflineStampPeriodMs - 100;
        _play.Frames(2 * Time.TargetFrameRate * 5);
        Assert.Equal(first, Stamp());

        // one frame past the period (a window in the background draws few): stamped
        elapsed += 100;
        _play.Frames(1);
        Assert.Equal(wall.UtcNow.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), Stamp());
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void At_rest_the_clock_and_the_last_online_stamps_move_together_once_a_period()
    {
        _play.Start();
        var wall = (ManualClock)TrustedClock.Current;
        long elapsed = (long)(Time.time * 1000);
        Game.ElapsedOverride = () => elapsed;
        string countryClockKey = CountryProcesser.KEY_LAST_ONLINE_GAME_CLOCK + _play.Country.sid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (string Offline, string CountryClock, long GameClock) Stamps() =>
            (Stamp(), EnginePrefs.GetString(countryClockKey, string.Empty), PreferencesFactory.GetBigInteger(Game.KEY_PREFS_TIME_MILLIS, 0).LongValue());

        void PlaySecond()
        {
            elapsed += 1000;
            wall.UtcNow = wall.UtcNow.AddSeconds(1);
            _play.Frames(1);
        }

        elapsed += Game.OfflineStampPeriodMs;
        wall.UtcNow = wall.UtcNow.AddMilliseconds(Game.OfflineStampPeriodMs);
        _play.Frames(1);
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        var first = Stamps();
        Assert.Equal(Game.GetTimeMillis(), first.GameClock);

        // the seconds of play before the next period end move none of them
        long seconds = Game.OfflineStampPeriodMs / 1000;
        for (int s = 1; s < seconds; s++)
        {
            PlaySecond();
            Assert.Equal(first, Stamps());
        }

        // the period's last second moves all three in the same frame
        PlaySecond();
        var next = Stamps();
        Assert.Equal(wall.UtcNow.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), next.Offline);
        Assert.Equal(Game.GetTimeMillis().ToString(System.Globalization.CultureInfo.InvariantCulture), next.CountryClock);
        Assert.Equal(Game.GetTimeMillis(), next.GameClock);
        Assert.Equal(first.GameClock + Game.OfflineStampPeriodMs, next.GameClock);
        Assert.Empty(_play.Errors.Errors);
    }
}
