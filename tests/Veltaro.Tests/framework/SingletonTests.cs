/*
 * Tests several engine services that keep static state: the singleton life cycle, log filtering
 * and log files, configuration variables, message subscriptions and dialogs. Most tests build
 * objects in a TestHost, advance it with Step, and read counters kept by small nested components.
 * Since static state outlives a test object, constructors and Dispose methods reset instances,
 * counters, variables and log handlers around the tests that touch them.
 */
using Veltaro.Engine;

namespace Veltaro.Tests;

public sealed class SingletonTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// The counters are static while the test class is created anew for each test case, so without
    /// this reset the counts of earlier cases would add up.
    /// </summary>
    public SingletonTests() => Keeper.ResetCounts();

    public void Dispose()
    {
        _host.Dispose();
        Keeper.ResetInstance();
    }

    internal sealed class Keeper : Singleton<Keeper>
    {
        /// <summary>
        /// Static so that the counts can still be read after the component that raised them is
        /// destroyed.
        /// </summary>
        public static int Setups, Saves, Destroys;

        public static void ResetCounts() => Setups = Saves = Destroys = 0;

        /// <summary>
        /// Hides the inherited method to give the tests a public way to clear the stored instance.
        /// </summary>
        public static new void ResetInstance() => Singleton<Keeper>.ResetInstance();

        protected override void GameSetup()
        {
            base.GameSetup();
            Setups++;
        }

        public override void SaveState()
        {
            base.SaveState();
            Saves++;
        }

        protected override void GameDestroy()
        {
            Destroys++;
            base.GameDestroy();
        }
    }

    [Fact]
    public void ASecondInstance_RemovesItsOwnObject_AndSetupRunsOnce()
    {
        var first = new GameObject("first").AddComponent<Keeper>();
        var second = new GameObject("second").AddComponent<Keeper>();
        // The step lets the pending removal of the second object take effect; only then is its
        // IsAlive false. Its GameSetup and GameDestroy stay uncalled, so the counts are 1 and 0.
        _host.Step();
        Assert.Same(first, Keeper.Instance);
        Assert.False(second.gameObject.IsAlive);
        Assert.Equal(1, Keeper.Setups);
        Assert.Equal(0, Keeper.Destroys);
    }

    [Theory]
    [InlineData(true, 1)]  // pause saves; the quit and destruction that follow do not
    [InlineData(false, 2)] // quit saves, then the destruction saves again
    public void SaveState_RunsOnPause_Quit_AndDestroy(bool pauseFirst, int expectedSaves)
    {
        new GameObject("k").AddComponent<Keeper>();
        _host.Step();
        if (pauseFirst)
        {
            // The flag alone does nothing; the host notices the pause during the following Step,
            // and that is when the save happens.
            _host.Platform.IsPaused = true;
            _host.Step();
        }
        // Quit also destroys the scene's objects, so Destroys is 1 right after it without another
        // step.
        _host.Quit();
        Assert.Equal(expectedSaves, Keeper.Saves);
        Assert.Equal(1, Keeper.Destroys);
        Assert.False(Keeper.IsActive);
    }

    [Fact]
    public void DestroyingANonInstance_LeavesTheInstanceAlone()
    {
        var first = new GameObject("first").AddComponent<Keeper>();
        using (EngineCore.BeginBuild())
        {
            // Built but never woken: not the instance.
            var extra = new GameObject("extra");
            extra.SetActive(false);
            extra.AddComponent<Keeper>();
            // Destroying this copy must neither clear the stored instance nor count as a save or a
            // destruction, because it never became the instance.
            EngineCore.DestroyImmediate(extra);
        }
        Assert.Same(first, Keeper.Instance);
        Assert.Equal(0, Keeper.Saves);
        Assert.Equal(0, Keeper.Destroys);
    }
}

public sealed class GameDebugTests : IDisposable
{
    private readonly List<(LogKind Kind, string Text)> _seen = new();
    /// <summary>
    /// A unique path per test object. The folder itself is created only by the log file test, which
    /// is why Dispose checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "veltaro-log-" + Guid.NewGuid().ToString("N"));

    public GameDebugTests()
    {
        // Reset and Init together put debug.loglevel back to its default, so a level set by an
        // earlier case does not carry over. Capture is attached last and does not record messages
        // logged during that setup.
        Log.ConsoleEnabled = false;
        ConfigVar.ResetAll();
        ConfigVar.Init();
        Log.MessageLogged += Capture;
    }

    private void Capture(LogKind k, string m, string? _) => _seen.Add((k, m));

    public void Dispose()
    {
        // The event is static, so a handler left attached would keep this object reachable and go
        // on collecting. The log is shut down before the folder is deleted, as an open file can
        // block the deletion.
        Log.MessageLogged -= Capture;
        GameDebug.Shutdown();
        ConfigVar.ResetAll();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Ranking information 0, warnings 1 and errors 2, a message passes when its rank is at least
    /// the level. Level 1 drops "i" and keeps "w1" and "e"; level 3 drops all three.
    /// </summary>
    [Theory]
    [InlineData("2", false, false, true)]
    [InlineData("0", true, true, true)]
    [InlineData("1", false, true, true)]
    [InlineData("3", false, false, false)]
    public void TheLevel_FiltersInformationWarningsAndErrors(string level, bool info, bool warning, bool error)
    {
        ConfigVar.Find("debug.loglevel")!.Value = level;
        GameDebug.Info("i");
        GameDebug.LogWarningFormat("w{0}", 1);
        GameDebug.LogError("e");
        Assert.Equal(info, _seen.Contains((LogKind.Log, "i")));
        Assert.Equal(warning, _seen.Contains((LogKind.Warning, "w1")));
        Assert.Equal(error, _seen.Contains((LogKind.Error, "e")));
    }

    [Fact]
    public void TheDefaultLevel_IsTwo()
    {
        Assert.Equal(2, ConfigVar.Find("debug.loglevel")!.IntValue);
    }

    [Fact]
    public void TheLogFile_TakesTheNextFreeName_AndStripsColourTags()
    {
        Directory.CreateDirectory(_dir);
        // Holding game.log open without sharing makes that name unusable, so Init has to move on
        // to game_1.log.
        using (new FileStream(Path.Combine(_dir, "game.log"), FileMode.Create, FileAccess.Write, FileShare.None))
        {
            GameDebug.Init(_dir, "game");
            GameDebug.LogError("<color=red>bad</color> thing");
            Assert.EndsWith("game_1.log", GameDebug.LogFilePath);
            GameDebug.Shutdown();
        }
        // Read after Shutdown has closed the log. The lines are compared by their ending only, so
        // whatever precedes the tab does not matter.
        string[] lines = File.ReadAllLines(Path.Combine(_dir, "game_1.log"));
        Assert.Contains(lines, l => l.EndsWith("\t[Error] bad thing"));
        Assert.DoesNotContain(lines, l => l.Contains("<color"));
    }

    [Fact]
    public void MarkedFields_WithTheWrongShape_AreRefusedWithTheirMessages()
    {
        // Two of the three marked fields are refused, one for its type and one for being
        // initialised already. The third must still be registered, so a bad field does not stop
        // the scan.
        ConfigVar.InitFrom([typeof(BadVars)]);
        Assert.Contains(_seen, s => s.Text == "Cannot use ConfigVar attribute on fields not of type ConfigVar");
        Assert.Contains(_seen, s => s.Text == "ConfigVars (badvars.preset) should not be initialized from code; just marked with attribute");
        Assert.NotNull(BadVars.good);
        Assert.Equal(0.5f, BadVars.good!.FloatValue);
    }

    private static class BadVars
    {
#pragma warning disable CS0649, CS0169
        [ConfigVar(DefaultValue = "3")] public static int wrongType;
        /// <summary>
        /// No Name is given, so the variable is named after class and field in lower case; the
        /// expected message therefore speaks of badvars.preset.
        /// </summary>
        [ConfigVar] public static ConfigVar? preset = new("x", "", "1");
        [ConfigVar(Name = "bad.good", DefaultValue = "0.5")] public static ConfigVar? good;
#pragma warning restore CS0649, CS0169
    }
}

public sealed class RunOnMessageTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Ping : BaseMessage { }

    private sealed class PingCounter : RunOnMessage<Ping>
    {
        public int Count;

        public override bool RunMethod(Ping message)
        {
            Count++;
            return true;
        }
    }

    /// <summary>
    /// Chooses the subscription that lasts from Awake to destruction. PingCounter has no attribute
    /// and follows enabling and disabling instead.
    /// </summary>
    [RunOnMessage(SubscribeType = RunOnMessageSubscribeType.AwakeDestroy)]
    private sealed class AwakeCounter : RunOnMessage<Ping>
    {
        public int Count;

        public override bool RunMethod(Ping message)
        {
            Count++;
            return true;
        }
    }

    [Fact]
    public void EnableDisableMode_ReceivesEachLaterMessageOnce_AfterADisableAndEnable()
    {
        // The manager has to exist before the counter is added, because a component subscribes
        // while it is being added and does not try again when a manager appears later.
        new GameObject("gm").AddComponent<GameManager>();
        var c = new GameObject("c").AddComponent<PingCounter>();
        // If disabling left the old subscription in place, enabling would add a second one and the
        // single message would be counted twice.
        c.enabled = false;
        c.enabled = true;
        GameManager.SafeQueueMessage(new Ping());
        _host.Step();
        Assert.Equal(1, c.Count);
        c.gameObject.SetActive(false);
        // The only listener has unsubscribed with its object's deactivation, so queueing reports
        // false and the count stays at 1.
        Assert.False(GameManager.SafeQueueMessage(new Ping()));
        _host.Step();
        Assert.Equal(1, c.Count);
    }

    [Fact]
    public void TheAttribute_ChoosesTheMode_AndSubscribingWithoutAManagerFails()
    {
        // Added while there is no manager, so it stays unsubscribed; its count is still 0 at the
        // end although a message was delivered.
        var early = new GameObject("early").AddComponent<PingCounter>();
        Assert.False(early.isListenerAdded);
        new GameObject("gm").AddComponent<GameManager>();
        var a = new GameObject("a").AddComponent<AwakeCounter>();
        Assert.Equal(RunOnMessageSubscribeType.AwakeDestroy, a.subscribeType);
        a.gameObject.SetActive(false); // stays subscribed while inactive
        GameManager.SafeQueueMessage(new Ping());
        _host.Step();
        Assert.Equal(1, a.Count);
        Assert.Equal(0, early.Count);
    }
}

public sealed class DialogTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    internal sealed class TickingDialog : Veltaro.UI.Components.GameDialog<TickingDialog>
    {
        public int Ticks;

        /// <summary>
        /// Counts updates even while the dialog is hidden, which is what the test measures.
        /// </summary>
        protected override void Update() => Ticks++;

        public static new void ResetInstance() => Singleton<TickingDialog>.ResetInstance();
    }

    [Fact]
    public void AHiddenDialog_KeepsUpdating_AndReportsNotDisplaying()
    {
        // Cleared at the start and again at the end, because the stored instance is static and
        // would otherwise pass from one test to another.
        TickingDialog.ResetInstance();
        TickingDialog dialog;
        // The dialog and the child panel holding its Canvas are put together in one build scope,
        // so the tree is complete before the first Show.
        using (EngineCore.BeginBuild())
        {
            var root = new GameObject("Dialog");
            dialog = root.AddComponent<TickingDialog>();
            var panel = GameObject.Create<Veltaro.Engine.UI.RectTransform>("Panel", root);
            panel.AddComponent<Veltaro.Engine.UI.Canvas>();
        }
        Assert.False(dialog.IsDisplaying); // every dialog starts hidden
        dialog.Show();
        _host.Step(2);
        Assert.True(dialog.IsDisplaying);
        dialog.Close();
        // Taken after Close, so only hidden frames are counted: three steps must add exactly three
        // ticks.
        int before = dialog.Ticks;
        _host.Step(3);
        Assert.False(dialog.IsDisplaying);
        Assert.Equal(before + 3, dialog.Ticks);
        TickingDialog.ResetInstance();
    }

    internal sealed class Bare : Veltaro.UI.Components.GameDialog<Bare> { }

    [Fact]
    public void ADialogWithoutACanvas_ShowsNothing()
    {
        var d = new GameObject("Bare").AddComponent<Bare>();
        // Show on a dialog without a Canvas must return without throwing and leave it reported as
        // not displaying.
        d.Show();
        Assert.False(d.IsDisplaying);
    }
}
