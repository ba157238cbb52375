/*
 * Runs two engine contexts in one process and checks that what happens in one does not show up in
 * the other. Work enters a context through the In helpers, which make it current for the length of
 * one call, so static members such as PrefsData.TotalWrites or GameDebug.LogFilePath answer for
 * that game. Tests start a host per context, act in both, then compare files, counters, logs or
 * variables. Preference writes finish in the background, so those tests poll with WaitUntil before
 * they look at the result.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

/// <summary>Two games in one process, each in its own host: the framework keeps their files, logs and variables apart.</summary>
public sealed class SideBySideGamesTests : IDisposable
{
    private readonly EngineContext _a = new();
    private readonly EngineContext _b = new();
    /// <summary>
    /// Filled by StartHost and emptied of its duty in Dispose, so a test need not dispose the hosts
    /// it starts.
    /// </summary>
    private readonly List<TestHost> _hosts = new();

    public void Dispose()
    {
        foreach (TestHost host in _hosts)
            host.Dispose();
    }

    /// <summary>
    /// The context is current only until this returns. Work must therefore finish inside the call:
    /// a lazy sequence or a callback handed out of it would run later under whichever context is
    /// current then.
    /// </summary>
    private static T In<T>(EngineContext context, Func<T> work)
    {
        using EngineContext.Scope scope = EngineContext.Enter(context);
        return work();
    }

    private static void In(EngineContext context, Action work)
    {
        using EngineContext.Scope scope = EngineContext.Enter(context);
        work();
    }

    /// <summary>
    /// The host is created inside the context, which ties it to that game. Tests that save
    /// preferences ask for the MultiThreadManager as well; the logging test does without it.
    /// </summary>
    private TestHost StartHost(EngineContext context, bool withTaskManager) => In(context, () =>
    {
        var host = new TestHost();
        _hosts.Add(host);
        if (withTaskManager)
            new GameObject("MultiThreadManager").AddComponent<MultiThreadManager>();
        return host;
    });

    /// <summary>
    /// Enters the context anew for each poll, because the condition reads static members that
    /// depend on the current one. Fails with the given text after ten seconds.
    /// </summary>
    private static void WaitUntil(EngineContext context, Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(() => In(context, condition), TimeSpan.FromSeconds(10)), what);

    /// <summary>A record of a few names.</summary>
    private sealed class Names : IPrefsDataCallback
    {
        public readonly List<string> Items = new();

        public bool Write(IBufferWriter w)
        {
            // The count goes first because Read needs it to know how many strings follow; the two
            // methods must keep the same order.
            w.Write(Items.Count);
            foreach (string s in Items)
                w.Write(s);
            return true;
        }

        public void Read(IBufferReader r)
        {
            // Appends to Items without clearing it, so reading into a record that already holds
            // names would keep the old ones too.
            int n = r.ReadInt32();
            for (int i = 0; i < n; i++)
                Items.Add(r.ReadString());
        }
    }

    [Fact]
    public void Each_game_writes_its_own_record_files_in_its_own_folder_and_counts_only_its_own_writes()
    {
        TestHost hostA = StartHost(_a, withTaskManager: true);
        TestHost hostB = StartHost(_b, withTaskManager: true);
        // One record in the first game and two in the second: with unequal numbers, a counter
        // shared by both games would reach 3 and could not satisfy both waits below.
        In(_a, () => new PrefsData("alpha", 0, new Names { Items = { "a" } }, true).Save());
        In(_b, () =>
        {
            new PrefsData("beta", 0, new Names { Items = { "b" } }, true).Save();
            new PrefsData("gamma", 0, new Names { Items = { "c" } }, true).Save();
        });

        WaitUntil(_a, () => PrefsData.TotalWrites == 1, "the first game's file was not written");
        WaitUntil(_b, () => PrefsData.TotalWrites == 2, "the second game's files were not written");
        Assert.Equal(["alpha"], In(_a, () => PrefsData.ids));
        Assert.Equal(["beta", "gamma"], In(_b, () => PrefsData.ids));
        Assert.True(File.Exists(Path.Combine(hostA.DataFolder, PrefsData.FolderName, "alpha" + PrefsData.Extension)));
        Assert.True(File.Exists(Path.Combine(hostB.DataFolder, PrefsData.FolderName, "gamma" + PrefsData.Extension)));
        // The counterpart of the two checks above: a record saved in the second game must not
        // appear in the first game's folder.
        Assert.False(File.Exists(Path.Combine(hostA.DataFolder, PrefsData.FolderName, "beta" + PrefsData.Extension)));
    }

    [Fact]
    public void A_games_preference_write_takes_its_own_operation_locks_only()
    {
        StartHost(_a, withTaskManager: true);
        StartHost(_b, withTaskManager: true);
        // One gate is registered per game. Holding gateB below stands for an operation running in
        // the second game, while gateA stays free.
        object gateA = new(), gateB = new();
        In(_a, () => PersistentPrefs.AddOperationLock(gateA));
        In(_b, () => PersistentPrefs.AddOperationLock(gateB));
        // Taken before the save, so that the wait looks for a further write and not for one that
        // had already been counted.
        long before = In(_a, () => PrefsData.TotalWrites);

        // the other game is in the middle of an operation: this game's background write must not wait for it
        lock (gateB)
        {
            In(_a, () =>
            {
                PreferencesFactory.SetInt("side.by.side", 1);
                PreferencesFactory.Save();
            });
            // This wait has to stay inside the lock. After the lock is released, a write that had
            // been held up by gateB would go through and the test would pass wrongly.
            WaitUntil(_a, () => PrefsData.TotalWrites > before, "the write waited for the other game's operation");
        }
        Assert.Equal(1, In(_a, () => new PersistentPrefs().GetInt("side.by.side", 0)));
    }

    [Fact]
    public void Each_host_logs_into_its_own_file()
    {
        TestHost hostA = StartHost(_a, withTaskManager: false);
        TestHost hostB = StartHost(_b, withTaskManager: false);
        // Both games use the same base name, so only the folder keeps the two logs apart.
        In(_a, () => GameDebug.Init(hostA.DataFolder, "game"));
        In(_b, () => GameDebug.Init(hostB.DataFolder, "game"));
        In(_a, () => GameDebug.LogError("said in the first game"));
        In(_b, () => GameDebug.LogError("said in the second game"));
        // The paths are fetched while the logs are open, and both logs are shut down before their
        // files are read.
        string? pathA = In(_a, () => GameDebug.LogFilePath);
        string? pathB = In(_b, () => GameDebug.LogFilePath);
        In(_a, GameDebug.Shutdown);
        In(_b, GameDebug.Shutdown);

        Assert.Equal(Path.Combine(hostA.DataFolder, "game.log"), pathA);
        Assert.Equal(Path.Combine(hostB.DataFolder, "game.log"), pathB);
        string a = File.ReadAllText(pathA!), b = File.ReadAllText(pathB!);
        Assert.Contains("said in the first game", a);
        Assert.DoesNotContain("said in the second game", a);
        Assert.Contains("said in the second game", b);
        Assert.DoesNotContain("said in the first game", b);
    }

    private static class Tuning
    {
        // one game's variable
        private sealed class Slot
        {
            public ConfigVar? Speed;
        }

        /// <summary>
        /// The attribute sits on a property whose storage is a Slot belonging to the current
        /// context, so the same static name yields a different variable in each game.
        /// </summary>
        [ConfigVar(Name = "sidebyside.speed", DefaultValue = "1")]
        public static ConfigVar? speed { get => GameContext.Current.Part<Slot>().Speed; set => GameContext.Current.Part<Slot>().Speed = value; }

#pragma warning disable CS0649
        /// <summary>
        /// A plain static field exists once per process, so both games end up with the same
        /// variable. Nothing in the code assigns it, ConfigVar fills it through the attribute,
        /// hence the suppressed warning.
        /// </summary>
        [ConfigVar(Name = "sidebyside.shared", DefaultValue = "2")]
        public static ConfigVar? shared;
#pragma warning restore CS0649
    }

    [Fact]
    public void A_marked_property_holds_one_variable_per_game_and_a_marked_field_is_shared_without_complaint()
    {
        // Collects errors and exceptions from both games; the second InitFrom finds the shared
        // field already filled, and that must not be reported as an error.
        var errors = new List<string>();
        void Capture(LogKind kind, string text, string? _)
        {
            if (kind is LogKind.Error or LogKind.Exception)
                errors.Add(text);
        }
        try
        {
            In(_a, () =>
            {
                Log.ConsoleEnabled = false;
                Log.MessageLogged += Capture;
                ConfigVar.InitFrom([typeof(Tuning)]);
                // Only the first game's variable is changed. The second must still read its
                // default of 1, which shows that the value did not leak.
                Tuning.speed!.Value = "5";
            });
            In(_b, () =>
            {
                Log.ConsoleEnabled = false;
                Log.MessageLogged += Capture;
                ConfigVar.InitFrom([typeof(Tuning)]);
            });

            ConfigVar? speedA = In(_a, () => Tuning.speed), speedB = In(_b, () => Tuning.speed);
            Assert.NotNull(speedA);
            Assert.NotNull(speedB);
            Assert.NotSame(speedA, speedB);
            Assert.Equal(5, speedA.IntValue);
            Assert.Equal(1, speedB.IntValue);
            Assert.Same(speedB, In(_b, () => ConfigVar.Find("sidebyside.speed")));
            Assert.NotNull(Tuning.shared);
            Assert.Same(Tuning.shared, In(_a, () => ConfigVar.Find("sidebyside.shared")));
            Assert.Same(Tuning.shared, In(_b, () => ConfigVar.Find("sidebyside.shared")));
            Assert.Empty(errors);
        }
        finally
        {
            // Both games are reset even when an assertion fails, since the static field would
            // otherwise carry its variable into later tests. The final assertion checks that the
            // field is null again.
            In(_a, ConfigVar.ResetAll);
            In(_b, ConfigVar.ResetAll);
        }
        Assert.Null(Tuning.shared);
    }
}
