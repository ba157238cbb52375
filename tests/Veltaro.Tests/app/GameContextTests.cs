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
        if (Directory.Exists(_data))
            Directory.Delete(_data, true);
    }

    [Fact]
    public void ASecondLaunchInOneProcess_StartsClean_AndReportsNoConfigurationVariableSetFromCode()
    {
        var launches = new SimulatedLaunches(_data);
        launches.Launch();
        Assert.NotNull(GameDebug.logLevel);
        launches.Stop();
        using var log = new LogCapture();
        launches.Launch();
        launches.Stop();
        Assert.DoesNotContain(log.Errors, e => e.Contains("should not be initialized from code", StringComparison.Ordinal));
    }

    [Fact]
    public void Reset_ForgetsTheLiveSingletons_AndTheListedStatics()
    {
        var launches = new SimulatedLaunches(_data);
        launches.Launch();
        Assert.NotNull(Game.Instance);
        Assert.NotNull(GameManager.Instance);
        Country.ManagerFactory = new GameCountryManagers();
        TrustedClock.Current = new ManualClock();
        Tips.sampleIcon = _ => null;
        Assert.Contains(ProcessState.Names, n => n.Contains(nameof(GameManager), StringComparison.Ordinal));

        GameContext.Reset();

        Assert.Null(Game.Instance);
        Assert.Null(GameManager.Instance);
        Assert.Null(GameDebug.logLevel);
        Assert.Null(Country.ManagerFactory);
        Assert.IsType<TrustedClock>(TrustedClock.Current);
        Assert.Null(Tips.sampleIcon);
        Assert.Null(Game.cfg);
        launches.Stop();
    }

    [Fact]
    public void Relaunch_KeepsWhatTheHostPutIn()
    {
        var clock = new ManualClock();
        var managers = new GameCountryManagers();
        TrustedClock.Current = clock;
        Country.ManagerFactory = managers;
        Game.cfg = new GameConfiguration();
        GameContext.Relaunch();
        Assert.Same(clock, TrustedClock.Current);
        Assert.Same(managers, Country.ManagerFactory);
        Assert.Null(Game.cfg);
    }

    [Fact]
    public void AFailingReset_IsLogged_AndTheOthersStillRun()
    {
        bool ran = false, thrown = false;
        string name = "test.failing." + Guid.NewGuid().ToString("N");
        // registrations stay for the process: this one fails once only, so later resets are clean
        ProcessState.Register(name, () =>
        {
            if (thrown)
                return;
            thrown = true;
            throw new InvalidOperationException("stuck");
        });
        ProcessState.Register(name + ".after", () => ran = true);
        ProcessState.Register(name + ".after", static () => throw new InvalidOperationException("a second registration is ignored"));
        using var log = new LogCapture();
        ProcessState.ResetAll();
        Assert.True(ran);
        Assert.Single(log.Errors, e => e.Contains("stuck", StringComparison.Ordinal) || e.Contains(name, StringComparison.Ordinal));
    }
}
