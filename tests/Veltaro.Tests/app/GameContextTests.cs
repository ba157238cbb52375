/*
 * Checks how GameContext separates one game from the next within a process, and from another
 * running beside it. Reset starts a context that forgets everything except what the caller passes
 * in, while Relaunch also keeps what the host supplied and drops the game's own values. The first
 * tests start and stop games on a data folder of their own; the last runs two whole games on two
 * threads and compares what each one saw.
 */
using Veltaro.Engine;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.app;

/// <summary>One call starts a fresh game in the same process.</summary>
public sealed class GameContextTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-context-" + Guid.NewGuid().ToString("N"));

    public GameContextTests() => GameContext.Reset();

    public void Dispose()
    {
        GameContext.Reset();
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Fact]
    public void ASecondLaunchInOneProcess_StartsClean_AndReportsNoConfigurationVariableSetFromCode()
    {
        var launches = new SimulatedLaunches(_data);
        launches.Launch();
        // Shows that the first launch did create the variables, so there is something the second
        // could trip over.
        Assert.NotNull(GameDebug.logLevel);
        launches.Stop();
        // Opened after the first launch, so only errors from the second one count.
        using var log = new LogCapture();
        launches.Launch();
        launches.Stop();
        Assert.DoesNotContain(log.Errors, e => e.Contains("should not be initialized from code", StringComparison.Ordinal));
    }

    [Fact]
    public void Reset_IsANewContext_ThatForgetsTheLiveSingletonsAndEveryValue()
    {
        var launches = new SimulatedLaunches(_data);
        launches.Launch();
        // Both must be live here, or finding them null after the reset would prove nothing.
        Assert.NotNull(Game.Instance);
        Assert.NotNull(GameManager.Instance);
        Country.ManagerFactory = new GameCountryManagers();
        Tips.sampleIcon = _ => null;
        GameContext before = GameContext.Current;

        GameContext after = GameContext.Reset(new GameContext { Clock = new ManualClock() });

        Assert.NotSame(before, after);
        Assert.Same(after, GameContext.Current);
        Assert.Null(Game.Instance);
        Assert.Null(GameManager.Instance);
        Assert.Null(GameDebug.logLevel);
        Assert.Null(Country.ManagerFactory);
        Assert.IsType<ManualClock>(TrustedClock.Current);
        Assert.Null(Tips.sampleIcon);
        Assert.Null(Game.cfg);
        // Without a context passed in, the clock goes back to a TrustedClock.
        GameContext.Reset();
        Assert.IsType<TrustedClock>(TrustedClock.Current);
        launches.Stop();
    }

    [Fact]
    public void Relaunch_KeepsWhatTheHostPutIn()
    {
        var clock = new ManualClock();
        var managers = new GameCountryManagers();
        var chance = new Random(3);
        GameContext.Reset(new GameContext { Clock = clock, Random = chance, ToLocal = static utc => utc.AddHours(9) });
        // Set after the reset, which would otherwise clear it.
        Country.ManagerFactory = managers;
        Game.cfg = new GameConfiguration();
        GameContext.Relaunch();
        Assert.Same(clock, TrustedClock.Current);
        Assert.Same(chance, GameContext.Current.Random);
        Assert.Equal(new DateTime(2026, 1, 1, 9, 0, 0), GameContext.Current.ToLocal(new DateTime(2026, 1, 1, 0, 0, 0)));
        Assert.Same(managers, Country.ManagerFactory);
        // The configuration belongs to the game, not the host, so a relaunch drops it.
        Assert.Null(Game.cfg);
    }

    [Fact]
    public void TwoGamesStartedAtOnceOnTwoThreads_EachHaveTheirOwnPlayer_Clock_AndSaves()
    {
        using var bothUp = new Barrier(2);
        (string Folder, DateTime Clock, int Played, bool OwnPlayer, string? Error) Play(DateTime wall)
        {
            // a thread inherits its starter's host: each game gets a host of its own
            Veltaro.Engine.EngineContext.Use(new Veltaro.Engine.EngineContext());
            // The host context set just above has to be in place first, so that this reset works
            // on the thread's own game.
            GameContext.Reset(new GameContext { Clock = new ManualClock { UtcNow = wall } });
            using var host = new TestHost();
            GameScenes.Start();
            bool up = host.StepUntil(() => Game.isLoaded, 900);
            // Remembered before the wait and compared after it, so a player replaced by the other
            // game is noticed.
            Player? mine = Game.player;
            // Holds each game until the other has finished loading, so the 30 steps below run with
            // both alive.
            bothUp.SignalAndWait(TimeSpan.FromSeconds(60));
            host.Step(30);
            return (Application.persistentDataPath, TrustedClock.Current.UtcNow, Game.Instance?.TimesGamePlayed ?? -1,
                up && mine != null && ReferenceEquals(mine, Game.player), Game.BootError);
        }

        var june = new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);
        var july = new DateTime(2026, 7, 1, 8, 0, 0, DateTimeKind.Utc);
        (string, DateTime, int, bool, string?) one = default, two = default;
        var first = new Thread(() => one = Play(june));
        var second = new Thread(() => two = Play(july));
        first.Start();
        second.Start();
        // The results are read only after both joins, when the threads have finished writing them.
        Assert.True(first.Join(TimeSpan.FromSeconds(120)) && second.Join(TimeSpan.FromSeconds(120)), "a game did not finish");

        // Checked first because its message carries the boot error, which explains any mismatch
        // further down.
        Assert.True(one.Item4, "the first game lost its player: " + one.Item5);
        Assert.True(two.Item4, "the second game lost its player: " + two.Item5);
        Assert.NotEqual(one.Item1, two.Item1);
        // The clock must still show the time this game was given, and one play counted means that
        // neither game added to the other's save.
        Assert.Equal((june, 1), (one.Item2, one.Item3));
        Assert.Equal((july, 1), (two.Item2, two.Item3));
    }
}
