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
}
