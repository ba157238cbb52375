using Veltaro.Engine;

namespace Veltaro.Tests.play;

/// <summary>The shipped game saves only what changed: a session in which nothing changes leaves every file alone.</summary>
[Slow]
public sealed class SteadySaveTests : IDisposable
{
    private readonly CountryPlay _play = new();

    public void Dispose()
    {
        _play.Dispose();
        GameContext.Reset();
    }

    private static (long Records, int Store) Writes() => (PrefsData.TotalWrites, EnginePrefs.Store.WriteCount);

    private static void WaitUntilWritten()
    {
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)), "a record file is still being saved");
        Assert.True(EnginePrefs.Store.WaitUntilWritten(TimeSpan.FromSeconds(10)), "the engine store is still being saved");
    }

    [Fact]
    public void Ten_seconds_of_play_with_nothing_changing_write_no_file()
    {
        _play.Start();
        // the clocks stand still from here: no stamp moves, nothing is bought, nothing is built to produce
        long frozen = Game.GetTimeMillis();
        Game.ElapsedOverride = () => frozen;
        _play.Frames(6 * Time.TargetFrameRate); // past the first offline stamp of the launch (every 5 s)
        WaitUntilWritten(); // whatever start-up asked for has landed
        (long records, int store) = Writes();
        int steps = CountryProcesser.Instance!.StartedSteps;

        _play.Frames(10 * Time.TargetFrameRate);
        WaitUntilWritten(); // a write asked for meanwhile has landed

        Assert.True(CountryProcesser.Instance!.StartedSteps - steps >= 19, "the production step did not run");
        Assert.Equal((records, store), Writes());

        // a change is still saved
        PreferencesFactory.SetInt("steady.check", 1);
        PreferencesFactory.Save();
        Assert.True(SpinWait.SpinUntil(() => PrefsData.TotalWrites > records, 20_000), "a changed table was not written");
        Assert.Empty(_play.Errors.Errors);
    }
}
