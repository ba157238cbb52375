using System.Diagnostics;

namespace Veltaro;

/// <summary>
/// The game's persistent root: holds the process-wide objects, runs the start-up loads, keeps the game
/// clock (play time in milliseconds, continued from "VTIME") and measures the time spent closed.
/// </summary>
public sealed partial class Game : Singleton<Game>
{
    public const string KEY_PREFS_OFFLINE_TIME = "OFLTM";
    public const string KEY_PREFS_TIME_MILLIS = "VTIME";
    public const string KEY_TIMES_PLAYED = "TimesGamePlayed";
    public const string KEY_COUNTRY_BOOT = "CTBOOT";

    /// <summary>The registry group the game's content lives in.</summary>
    public const string ResourceGroup = "BundledResources/Client";

    // one host's start-up: what it opened and loaded, how far it got, its game clock and its start-up pieces
    private sealed class State
    {
        public BundledResourceManager? Res;
        public GameConfiguration? Cfg;
        public LanguageRegistry? Lang;
        public HintSystem? Hints;
        public Player? Player;
        public AudioRegistry? Audios;
        public GuideRegistry? Guides;
        public long Last;
        public long PrefsTimeMillis;
        public Stopwatch? Clock;
        public bool IsBootstrap;
        public bool PermanentsFine;
        public bool HintsFine;
        public string? BootError;
        public Func<long>? ElapsedOverride;
        public string? ContentRootOverride;
        public OpenedAhead? Ahead;
        public int PermanentsLateFrames;
        public readonly HashSet<string> BadStampsLogged = new(StringComparer.Ordinal);
        public readonly List<BootPart> BootParts = BuiltInParts();
    }

    private static State S => GameContext.Current.Part<State>();

    public static BundledResourceManager? res { get => S.Res; set => S.Res = value; }
    public static GameConfiguration? cfg { get => S.Cfg; set => S.Cfg = value; }
    public static LanguageRegistry? lang { get => S.Lang; set => S.Lang = value; }
    public static HintSystem? hints { get => S.Hints; set => S.Hints = value; }
    public static Player? player { get => S.Player; set => S.Player = value; }

    /// <summary>The sound set: a copy of the built-in resource "Audios/AudioRegistry"; null when it is missing.</summary>
    public static AudioRegistry? audios { get => S.Audios; set => S.Audios = value; }

    public static bool isBootstrap { get => S.IsBootstrap; private set => S.IsBootstrap = value; }
    public static bool permanentsFine { get => S.PermanentsFine; private set => S.PermanentsFine = value; }
    public static bool hintsFine { get => S.HintsFine; private set => S.HintsFine = value; }

    /// <summary>The start-up sequence, the permanent components and the first hint refresh are done.</summary>
    public static bool isLoaded
    {
        get
        {
            State s = S;
            return s.IsBootstrap && s.PermanentsFine && s.HintsFine;
        }
    }

    /// <summary>Why start-up cannot go on (shown by the loading screen), or null.</summary>
    public static string? BootError { get => S.BootError; private set => S.BootError = value; }

    /// <summary>The live instance's stopwatch.</summary>
    public static Stopwatch? Clock => S.Clock;

    /// <summary>
    /// Replaces the stopwatch's elapsed milliseconds (simulated play in tests and benchmarks, e.g. the engine's
    /// scaled time); the clock still never goes down.
    /// </summary>
    internal static Func<long>? ElapsedOverride { get => S.ElapsedOverride; set => S.ElapsedOverride = value; }

    /// <summary>
    /// Frames the permanent components wait before they are made (tests): a start-up on a machine so busy that the
    /// scene's own components are all made before the permanents, which share the first frames with them.
    /// </summary>
    internal static int PermanentsLateFrames { get => S.PermanentsLateFrames; set => S.PermanentsLateFrames = value; }

    private static long Elapsed(State s) => Elapsed(GameContext.Current, s);

    private static long Elapsed(GameContext game, State s) =>
        s.ElapsedOverride?.Invoke() ?? game.PlayClock?.Invoke() ?? s.Clock?.ElapsedMilliseconds ?? 0;

    /// <summary>The device wall clock as Unix milliseconds.</summary>
    public static long SystemNowTime => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Launches including this one.</summary>
    public int TimesGamePlayed { get; private set; }

    static Game() => RegisterContentTypes();

    /// <summary>Makes every registry and sample type of the game's content known (repeating it is harmless).</summary>
    public static void RegisterContentTypes()
    {
        BundledResourceManager.RegisterRegistryType<GameConfiguration>();
        BundledResourceManager.RegisterRegistryType<MainComponentsRegistry>();
        BundledResourceManager.RegisterRegistryType<SpritesRegistry>();
        BundledResourceManager.RegisterRegistryType<ImageRegistry>();
        BundledResourceManager.RegisterRegistryType<PrefabRegistry>();
        BundledResourceManager.RegisterRegistryType<LanguageRegistry>();
        BundledResourceManager.RegisterRegistryType<GuideRegistry>();
        SampleFactory.RegisterTypes();
    }

    /// <summary>The start-up pieces the game core provides itself.</summary>
    private static List<BootPart> BuiltInParts() =>
    [
        new(30, "samples", LoadSamplesStepped, LoadSamplesAtOnce),
        new(40, "lang", null, TakeLanguages),
        new(50, "player", null, static () => player = Player.CreateSingleton()),
        new(55, "leaders", null, StartLeaders),
        new(60, "guides", null, TakeGuides),
        new(56, "orders", null, static () => OrderManager.Start(Sample.ItemManager)),
        new(57, "modules", null, Player.RestoreEarnedModules),
        new(70, "audio", null, LoadAudioRegistry),
    ];

    /// <summary>
    /// The game's leaders become the countries' leader list (unless a host put in its own) and are reconciled with
    /// the plots that name them.
    /// </summary>
    private static void StartLeaders()
    {
        if (Country.Leaders is not null and not LeaderManager)
            return;
        LeaderManager leaders = LeaderManager.Inst;
        Country.Leaders = leaders;
        leaders.Reconcile(Sample.ItemManager);
    }

    /// <summary>The texts were loaded when the group opened; the game keeps their registry.</summary>
    private static void TakeLanguages()
    {
        lang = res?.GetAssetRegistry<LanguageRegistry>();
        if (lang == null)
            GameDebug.LogWarning("LanguageRegistry was not found in \"" + ResourceGroup + "\"; the texts stay as they are");
    }

    /// <summary>A copy of the built-in sound set; without it <see cref="audios"/> stays unset and the game plays no effects.</summary>
    private static void LoadAudioRegistry()
    {
        AudioRegistry? registry = BuiltInResources.Load<AudioRegistry>(AudioRegistry.ResourceName);
        if (registry != null)
            audios = registry.Instantiate();
    }

    /// <summary>The sample documents, one per frame; a load failure stops start-up with its reason.</summary>
    private static IEnumerator LoadSamplesStepped()
    {
        SampleFactory? factory = res?.GetAssetRegistry<SampleFactory>();
        if (factory == null)
        {
            Fail("SampleFactory was not found in \"" + ResourceGroup + "\"");
            yield break;
        }
        yield return factory.InitAsync();
        if (factory.LoadError != null)
            Fail(factory.LoadError);
    }

    private static void LoadSamplesAtOnce()
    {
        SampleFactory? factory = res?.GetAssetRegistry<SampleFactory>();
        if (factory == null)
        {
            Fail("SampleFactory was not found in \"" + ResourceGroup + "\"");
            return;
        }
        factory.InternalInitialize();
        if (factory.LoadError != null)
            Fail(factory.LoadError);
    }

    /// <summary>Optional pieces of the start-up sequence that subsystems provide (samples, texts, player, guides, audio).</summary>
    private static List<BootPart> BootParts => S.BootParts;

    // ---- start-up ----

    /// <summary>Loads the configuration one step per frame; run by the loading scene.</summary>
    public static IEnumerator Bootstrap()
    {
        if (isBootstrap)
            yield break;
        OpenResources();
        // the map built at the end of the start-up shows pictures of most pages: they are decoded beside the rest of it
        ResManager.sprites?.Pictures?.DecodeAhead();
        yield return null;
        if (BootError != null)
            yield break;
        TakeConfiguration();
        yield return null;
        if (BootError != null)
            yield break;
        foreach (BootPart part in OrderedParts())
        {
            IEnumerator? routine = RunPart(part, async: true);
            if (routine != null)
                yield return routine;
            yield return null;
            if (BootError != null)
                yield break;
        }
        AnalyticsHelper.GameStarted(player?.Coins ?? 0);
        isBootstrap = true;
    }

    /// <summary>Folder holding "BundledResources" instead of the program's own (tests).</summary>
    public static string? ContentRootOverride { get => S.ContentRootOverride; set => S.ContentRootOverride = value; }

    private static void OpenResources()
    {
        // the registry and sample types are known per game: a new game in the same process registers them again
        RegisterContentTypes();
        res = TakeOpenedAhead() ?? NewResources(install: true);
        if (res.LoadError != null)
            Fail(res.LoadError);
    }

    private static BundledResourceManager NewResources(bool install) =>
        new(ResourceGroup, ContentRootOverride == null ? null : new AssetGuidManager(ContentRootOverride), DownloadedBodyProblem, install);

    /// <summary>A content group opened ahead of the start-up, with the lines its opening logged and the content folder it read.</summary>
    private sealed record OpenedAhead(BundledResourceManager Manager, Veltaro.Engine.Log.HeldLines Lines, string? ContentRoot);

    /// <summary>
    /// Opens the content group now, ahead of the start-up (a window run does it while its window opens), and keeps it
    /// for the start-up's first step, which takes it as if it had opened it itself: the lines the opening logged are
    /// written then, and the registries' changes outside themselves (the texts the game shows) are made then. The
    /// sample documents are read too; each one's lines are written when the samples' step comes to it.
    /// Nothing is opened ahead while downloaded content lies in the bundle folder (its checks are the start-up's), and
    /// what was opened ahead is left unused when downloaded content came in meanwhile or the content folder changed.
    /// Gives the group opened, or null.
    /// </summary>
    public static BundledResourceManager? OpenContentAhead()
    {
        if (Directory.Exists(BundledResourceManager.BundleFolder))
            return null;
        RegisterContentTypes();
        Veltaro.Engine.Log.HeldLines lines = Veltaro.Engine.Log.Hold();
        BundledResourceManager manager;
        try
        {
            manager = NewResources(install: false);
            lines.Stop();
            // the sample documents too, each one's lines held until the samples' step comes to it
            manager.GetAssetRegistry<SampleFactory>()?.ReadAhead();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the start-up opens the group itself and reports what goes wrong then
            return null;
        }
        finally
        {
            lines.Stop();
        }
        S.Ahead = new OpenedAhead(manager, lines, ContentRootOverride);
        return manager;
    }

    private static BundledResourceManager? TakeOpenedAhead()
    {
        OpenedAhead? ahead = S.Ahead;
        S.Ahead = null;
        if (ahead == null || ahead.ContentRoot != ContentRootOverride || Directory.Exists(BundledResourceManager.BundleFolder))
            return null;
        ahead.Lines.Write();
        ahead.Manager.Install();
        return ahead.Manager;
    }

    /// <summary>Why a downloaded item cannot be read: a packed container that does not decode; null when it reads.</summary>
    private static string? DownloadedBodyProblem(string assetName, byte[] bytes)
    {
        if (!CompressedText.IsContainerName(assetName))
            return null;
        try
        {
            _ = CompressedText.Decode(bytes);
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    private static void TakeConfiguration()
    {
        cfg = res?.GetAssetRegistry<GameConfiguration>();
        if (cfg == null)
            Fail("GameConfiguration was not found in \"" + ResourceGroup + "\"");
        else if (cfg.LoadError != null)
            Fail(cfg.LoadError);
        if (res?.GetAssetRegistry<MainComponentsRegistry>() is { LoadError: { } mainError })
            Fail(mainError);
    }

    private static void Fail(string reason)
    {
        BootError ??= reason;
        GameDebug.LogError(reason);
    }

    /// <summary>
    /// Adds a start-up piece after the configuration: <paramref name="order"/> places it (samples 30,
    /// texts 40, player 50, guides 60, audio 70). <paramref name="stepped"/> runs over frames from the
    /// loading scene; <paramref name="immediate"/> does the same work at once when the loading scene did not run.
    /// </summary>
    public static void AddBootPart(int order, string name, Func<IEnumerator>? stepped, Action immediate)
    {
        BootParts.RemoveAll(p => p.Name == name);
        BootParts.Add(new BootPart(order, name, stepped, immediate));
    }

    private sealed record BootPart(int Order, string Name, Func<IEnumerator>? Stepped, Action Immediate);

    private static IEnumerable<BootPart> OrderedParts() => BootParts.OrderBy(p => p.Order).ToArray();

    private static IEnumerator? RunPart(BootPart part, bool async)
    {
        try
        {
            if (async && part.Stepped != null)
                return Guard(part.Stepped(), part.Name);
            part.Immediate();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Start-up step " + part.Name);
        }
        return null;
    }

    private static IEnumerator Guard(IEnumerator inner, string name)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!inner.MoveNext())
                    yield break;
                current = inner.Current;
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "Start-up step " + name);
                yield break;
            }
            yield return current;
        }
    }

    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
        State s = S;
        s.Clock = Stopwatch.StartNew();
        s.Last = 0;
        TimesGamePlayed = PreferencesFactory.GetInt(KEY_TIMES_PLAYED, 0) + 1;
        long saved = ReadSavedClock();
        s.PrefsTimeMillis = saved - Elapsed(s);
        _offlineStamped = GetTimeMillis(); // the first stamp of play one period after start-up
        hints = new HintSystem();
        if (!isBootstrap)
        {
            // The loading scene did not run (a scene started directly): the same loads, at once.
            OpenResources();
            if (BootError == null)
                TakeConfiguration();
            if (BootError == null)
            {
                foreach (BootPart part in OrderedParts())
                {
                    RunPart(part, async: false);
                    if (BootError != null)
                        break;
                }
                isBootstrap = BootError == null;
            }
        }
        long offline = ReadSecondsAfterLastOnlineTime();
        // the launch's time away is read: from here on every write of the preferences carries the stamps of its state
        PreferencesFactory.Table.WriteStamps = StampForWrite;
        World? world = isBootstrap ? Sample.ItemManager?.GetSelected<World>() : null;
        world?.FixOfflineSeconds(offline);
        foreach (int sid in world?.countryIds ?? [])
            PreferencesFactory.SetBool(KEY_COUNTRY_BOOT + sid.ToString(CultureInfo.InvariantCulture), false);
        PreferencesFactory.Save();
        StartCoroutine(CreateAllPermanents());
    }

    private static long ReadSavedClock()
    {
        BigInteger v = PreferencesFactory.GetBigInteger(KEY_PREFS_TIME_MILLIS, new BigInteger(0));
        try
        {
            long ms = v.LongValue();
            return ms < 0 ? 0 : ms;
        }
        catch (ArithmeticException)
        {
            GameDebug.LogWarning("The saved game clock is out of range; starting it at 0");
            return 0;
        }
    }

    private IEnumerator CreateAllPermanents()
    {
        MainComponentsRegistry? registry = res?.GetAssetRegistry<MainComponentsRegistry>();
        if (registry == null)
        {
            Fail("MainComponentsRegistry was not found");
            yield break;
        }
        for (int i = S.PermanentsLateFrames; i > 0; i--)
            yield return null;
        yield return FrameBudget.Run(registry.InstantiatePermanentsAsync(), FrameBudget.StartupMs);
        permanentsFine = true;
    }

    protected override void Start() => StartCoroutine(CheckHints());

    private IEnumerator CheckHints()
    {
        // the first refresh as soon as the scene's components are made (at most a second after set-up, as a
        // scene without them waits), several checks a frame: the game is loaded after it. Then one a second, a
        // check a frame.
        double until = Time.time + 1;
        while (!MainComponentsRegistry.IsFinished && Time.time < until - 1e-9)
            yield return null;
        // one pass made once and run again every second: the refresh of a game at rest makes no garbage
        var pass = new HintPass();
        yield return FrameBudget.Run(pass.Again(), FrameBudget.StartupMs);
        hintsFine = true;
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            yield return pass.Again();
            hintsFine = true;
        }
    }

    /// <summary>One pass over the hint checks, a check a step, for the country selected when the pass begins.</summary>
    private sealed class HintPass : IEnumerator
    {
        private const int Done = -2;
        private Country? _country;
        private int _next = -1; // the next check; -1 before the pass begins

        public object? Current => null;

        /// <summary>This pass from its beginning.</summary>
        public HintPass Again()
        {
            _next = -1;
            _country = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_next == Done || hints is not { } system)
                return false;
            if (_next < 0)
            {
                _country = Sample.ItemManager?.GetSelected<Country>();
                _next = 0;
            }
            if (system.RunCheck(_country, _next))
            {
                _next++;
                return true;
            }
            _country = null;
            _next = Done;
            return false;
        }

        public void Reset() => Again();
    }

    protected override void Update()
    {
        StampOfflineTime(GetTimeMillis());
        TellSaveHealth();
        // start-up runs at full speed; from the first country screen on, a window in the background or at rest may slow down
        if (!Application.slowInBackground && isLoaded)
        {
            Application.slowInBackground = true;
            Application.slowAtRest = true;
            GameDebug.Log("The country screen is up");
        }
        // a screen's pictures are cut in a burst: the pages decoded for it go once the burst is over
        ResManager.sprites?.PicturesIfRead?.ReleasePagesIdleFor(PageIdleMs);
    }

    private Veltaro.Engine.SaveHealth? _saveHealth;
    private bool _toldNotSaving;

    /// <summary>
    /// The player is told once when progress stops reaching the disk (a read-only folder, a full disk: every save
    /// fails while the game plays on), and once when it is saved again (<see cref="SaveHealthMessage"/>).
    /// </summary>
    private void TellSaveHealth()
    {
        Veltaro.Engine.SaveHealth health = _saveHealth ??= Veltaro.Engine.SaveHealth.Current;
        bool failing = health.IsFailing;
        if (failing == _toldNotSaving)
            return;
        _toldNotSaving = failing;
        if (failing)
            GameDebug.LogError("Progress is not being saved (" + health.Reason + "); the player is told");
        else
            GameDebug.LogWarning("Progress is being saved again");
        GameManager.SafeQueueMessage(new SaveHealthMessage(failing)); // the floating texts tell the player
    }

    /// <summary>A decoded picture page no picture was cut from for this long is let go.</summary>
    private const long PageIdleMs = 2000;

    // the clock's stored text is made when the record file is written, not at every stamp
    private readonly BigIntegerRecord _clockRecord = new();

    /// <summary>
    /// Play time between two stamps during play ("OFLTM", the game clock and the driven country's last-online time),
    /// and so between two writes of a game at rest: what production alone made waits for them. The record of three
    /// developed countries is some 17 KB, written with its copy: twice a minute keeps a game left open well under
    /// 100 KB a minute, its copy and the engine store included.
    /// </summary>
    internal const long OfflineStampPeriodMs = 30_000;

    private long _offlineStamped;

    /// <summary>The game clock of the last period's stamps (the tests watch the period).</summary>
    internal static long PeriodStampedAt => Instance?._offlineStamped ?? 0;

    // one stamping at a time (the main thread's period, a record write's): a stamp never moves back
    private readonly object _stampGate = new();

    /// <summary>
    /// The stamps of play are written together once a period of play: the game clock "VTIME" into the
    /// preferences, "OFLTM" and the driven country's last-online stamp into the engine store, so a crash does not
    /// stretch the next offline span back further than a period, and a game at rest writes each file once a period,
    /// with what production made since the last write. A stamp is no progress: pause and quit write the exact values.
    /// Timed by the game clock, not by frames: a window in the background draws few frames and still stamps as often.
    /// </summary>
    private void StampOfflineTime(long now)
    {
        if (now - _offlineStamped < OfflineStampPeriodMs && now >= _offlineStamped)
            return;
        _offlineStamped = now;
        lock (_stampGate)
            Stamp(now);
        // the record's write puts the stamps on disk before itself (StampForWrite); with nothing of the record to
        // write, the store writes them alone
        PreferencesFactory.SaveCoalesced();
        if (!PreferencesFactory.Table.prefs.HasPendingWrite)
            EnginePrefs.Save();
    }

    /// <summary>Every stamp of play set to now, in memory. Under the stamp gate.</summary>
    private void Stamp(long now)
    {
        PreferencesFactory.SetRecord(KEY_PREFS_TIME_MILLIS, _clockRecord, new BigInteger(now));
        WriteStampNotBack(KEY_PREFS_OFFLINE_TIME, TrustedClock.Current.UtcNow);
        CountryProcesser.Instance?.StampLastOnline();
    }

    /// <summary>
    /// Before each write of the preferences, on the writing thread: the stamps move to now and the engine store is
    /// written with them at once, before the record. The time away counted at the next start then begins where the
    /// record's production ends, never earlier (which would pay what the record holds a second time); a kill between
    /// the two writes loses the production of that moment instead. An operation's write carries its stamps this way,
    /// and the period's write carries what production made since the last.
    /// </summary>
    private static void StampForWrite()
    {
        Game? game = Instance;
        if (game == null)
            return;
        lock (game._stampGate)
            game.Stamp(GetTimeMillis());
        EnginePrefs.Flush();
    }

    private static void WriteOfflineStamp()
    {
        WriteStampNotBack(KEY_PREFS_OFFLINE_TIME, TrustedClock.Current.UtcNow);
        EnginePrefs.Save();
    }

    /// <summary>
    /// Writes a trusted-clock stamp under an engine key unless the stamp there is later (the clock was set back since):
    /// offline time is then only counted past the highest stamp, so moving the clock back and forth pays nothing twice.
    /// A stamp more than <see cref="TrustedClock.AheadTolerance"/> ahead (left by a launch with the clock far ahead) is
    /// brought back to now, so it never holds the game at that date. True when the stamp was written. Memory only.
    /// </summary>
    internal static bool WriteStampNotBack(string key, DateTime now)
    {
        if (TryReadStamp(key, out DateTime then) && then > now)
        {
            if (!TrustedClock.IsFarAhead("Time stamp", key, then, now))
                return false;
            KeepAheadMark(then);
        }
        EnginePrefs.SetDigits(key, now.ToBinary());
        return true;
    }

    /// <summary>
    /// Engine key of the highest stamp ever brought back (a UTC date's binary value). A stamp far ahead is either one
    /// launch's clock far ahead or this launch's clock set back; if the clock ever reaches that stamp again it was set
    /// back, and offline time is counted from there only, so the time below it is not paid a second time.
    /// </summary>
    public const string KEY_STAMP_AHEAD = "OFLAH";

    private static void KeepAheadMark(DateTime then)
    {
        if (!TryReadStamp(KEY_STAMP_AHEAD, out DateTime mark) || then > mark)
            EnginePrefs.SetDigits(KEY_STAMP_AHEAD, then.ToBinary());
    }

    /// <summary>
    /// The trusted-clock stamp under an engine key (a UTC date's binary value); false when there is none ("0" or
    /// absent). A value that is no such stamp (not a number, negative, before the year 2000, out of range) is logged once
    /// per key and read as no stamp.
    /// </summary>
    internal static bool TryReadStamp(string key, out DateTime stamp)
    {
        stamp = default;
        if (EnginePrefs.TryGetDigits(key, out long binary))
        {
            if (binary == 0)
                return false;
            if (binary > 0)
            {
                try
                {
                    stamp = DateTime.FromBinary(binary).ToUniversalTime();
                    if (stamp >= EarliestStamp)
                        return true;
                }
                catch (ArgumentException)
                {
                    // out of range: no stamp
                }
            }
        }
        else if (!EnginePrefs.HasKey(key))
        {
            return false;
        }
        HashSet<string> logged = S.BadStampsLogged;
        bool first;
        lock (logged)
            first = logged.Add(key);
        if (first)
            GameDebug.LogWarning("Engine store: \"" + EnginePrefs.GetString(key, string.Empty) + "\" under " + key + " is not a time stamp; it is read as none");
        stamp = default;
        return false;
    }

    /// <summary>No stamp of the game is older than this; a value before it is damage, not a date.</summary>
    private static readonly DateTime EarliestStamp = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // ---- the game clock ----

    /// <summary>Milliseconds of play time: continues from "VTIME", never goes down, stands still while closed.</summary>
    public static long GetTimeMillis()
    {
        // the context looked up once: every building's cycle length reads the clock, every production step
        GameContext game = GameContext.Current;
        State s = game.Part<State>();
        long e = Elapsed(game, s);
        long seen = Interlocked.Read(ref s.Last);
        while (seen < e)
        {
            long prior = Interlocked.CompareExchange(ref s.Last, e, seen);
            if (prior == seen)
            {
                seen = e;
                break;
            }
            seen = prior;
        }
        return seen + s.PrefsTimeMillis;
    }

    /// <summary>Milliseconds since the last save of "OFLTM" by the trusted clock; 0 when there is none or the clock went back.</summary>
    public static long ReadSecondsAfterLastOnlineTime() => ReadMillisSinceStamp(KEY_PREFS_OFFLINE_TIME);

    /// <summary>
    /// Milliseconds since the trusted-clock stamp under that engine key; 0 when there is none or the clock went back. A
    /// stamp far ahead of the clock is brought back to now (and counts nothing).
    /// </summary>
    internal static long ReadMillisSinceStamp(string key)
    {
        if (!TryReadStamp(key, out DateTime then))
            return 0;
        DateTime now = TrustedClock.Current.UtcNow;
        if (TrustedClock.IsFarAhead("Time stamp", key, then, now))
        {
            KeepAheadMark(then);
            EnginePrefs.SetDigits(key, now.ToBinary());
            EnginePrefs.Save();
            return 0;
        }
        // the clock is past a stamp brought back earlier: that one was left by a clock set back, and was paid up to
        if (TryReadStamp(KEY_STAMP_AHEAD, out DateTime mark) && mark <= now && mark > then)
            then = mark;
        long span = (long)(now - then).TotalMilliseconds;
        return span < 0 ? 0 : span;
    }

    /// <summary>True when the country's offline settlement already ran in this launch; otherwise marks it and returns false.</summary>
    public static bool GetSetCountryIsBoot(int countrySid)
    {
        string key = KEY_COUNTRY_BOOT + countrySid.ToString(CultureInfo.InvariantCulture);
        if (PreferencesFactory.GetBool(key, false))
            return true;
        PreferencesFactory.SetBool(key, true);
        PreferencesFactory.Save();
        return false;
    }

    /// <summary>Waits to the end of each frame until the start-up loads are done, then runs the callback.</summary>
    public static IEnumerator WaitForGameReady(Action? callback = null)
    {
        var eof = new WaitForEndOfFrame();
        while (!isBootstrap)
            yield return eof;
        callback?.Invoke();
    }

    /// <summary>Runs the callback after that many seconds of frame time, on the live instance; nothing without one.</summary>
    public static void Delay(float seconds, Action? callback)
    {
        Game? g = Instance;
        if (g != null)
            DelayCall(g, seconds, callback);
    }

    public static void DelayCall(Component host, float seconds, Action? callback)
    {
        if (host.isActiveAndEnabled)
            host.StartCoroutine(DelayRoutine(seconds, callback));
    }

    private static IEnumerator DelayRoutine(float seconds, Action? callback)
    {
        yield return new WaitForSeconds(seconds);
        callback?.Invoke();
    }

    // ---- saving ----

    public override void SaveState()
    {
        PreferencesFactory.SetBigInteger(KEY_PREFS_TIME_MILLIS, new BigInteger(GetTimeMillis()));
        WriteOfflineStamp();
        player?.UpdatePlayerPrefs();
        PreferencesFactory.SetInt(KEY_TIMES_PLAYED, TimesGamePlayed);
        PreferencesFactory.Save();
        EnginePrefs.SaveNow(); // the stamps reach the disk at once on pause
        base.SaveState();
    }

    /// <summary>
    /// Forgets the run's start-up, clock and player in this host (tests and benchmarks start many runs in one
    /// process); the overrides a host handed in stay.
    /// </summary>
    internal static void ResetStatics()
    {
        State s = S;
        GameContext.Current.SetPart(new State { ElapsedOverride = s.ElapsedOverride, ContentRootOverride = s.ContentRootOverride, PermanentsLateFrames = s.PermanentsLateFrames });
        ResManager.Reset();
        Player.ResetSingleton();
        ResetInstance();
    }
}
