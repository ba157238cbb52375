namespace Veltaro;

/// <summary>
/// Drives the economy of the selected country: every half second one production step on a background task, every
/// frame the country's last-online stamp, and at start the income earned while the country was not active. The
/// rules themselves (the step, the sale, the offline pieces) are <see cref="CountryProduction"/>'s; this schedules
/// them. Kept across scene loads; at most one, for one country.
/// </summary>
public sealed class CountryProcesser : Singleton<CountryProcesser>
{
    /// <summary>Engine key of the last-online stamp (trusted clock, a date's binary value), followed by the country sid.</summary>
    public const string KEY_LAST_ONLINE = "OFLTM";

    /// <summary>Engine key of the game clock (ms) written together with the last-online stamp, followed by the sid.</summary>
    public const string KEY_LAST_ONLINE_GAME_CLOCK = "OFLGT";

    /// <summary>Seconds between two production steps.</summary>
    public const float StepPeriod = 0.5f;

    /// <summary>The longest stretch between two slot times that is paid.</summary>
    public const long MaxOfflinePiece = CountryProduction.MaxOfflinePiece;

    // one host's production loop wiring: the offer listeners, the game clock and the products taken at start
    private sealed class State
    {
        public Action<OfflineOffer>? OfflineOfferReady;
        public Func<long> GameClock = Game.GetTimeMillis;
        public List<Product> Products = new();
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Told about every computed offline offer (the offline-reward dialog listens here).</summary>
    public static event Action<OfflineOffer>? OfflineOfferReady { add => S.OfflineOfferReady += value; remove => S.OfflineOfferReady -= value; }

    /// <summary>The game clock the processors use; tests replace it.</summary>
    internal static Func<long> GameClock { get => S.GameClock; set => S.GameClock = value; }

    /// <summary>All products of all countries, taken when a processor starts; every computation filters by country.</summary>
    public static List<Product> products { get => S.Products; set => S.Products = value; }

    public Country? country;

    public ProductionTask? productionTask;

    /// <summary>Seconds of the offline time measured at start.</summary>
    public int lastOfflineSeconds;

    /// <summary>Seconds since the last step was scheduled.</summary>
    public float timer;

    /// <summary>The offer computed at start; null until the offline routine has ended.</summary>
    public OfflineOffer? LastOffer { get; private set; }

    /// <summary>Steps started and steps skipped because the previous one still ran.</summary>
    public int StartedSteps { get; private set; }

    public int SkippedSteps { get; private set; }

    private bool _started;

    /// <summary>
    /// Makes sure the processor drives <paramref name="target"/>: an existing one of that country stays, one of
    /// another country is destroyed first, and a new one is created on its own object.
    /// </summary>
    public static CountryProcesser? Ensure(Country? target)
    {
        if (target == null)
        {
            GameDebug.LogWarning("No selected country; the production loop does not run");
            return null;
        }
        CountryProcesser? current = Instance;
        if (current != null)
        {
            if (current.country == null || current.country == target)
            {
                current.country ??= target;
                return current;
            }
            EngineCore.DestroyImmediate(current.gameObject);
        }
        var go = new GameObject("CountryProcesser");
        CountryProcesser p = go.AddComponent<CountryProcesser>();
        p.country = target;
        return p;
    }

    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        country ??= Sample.ItemManager?.GetSelected<Country>();
        if (country == null)
        {
            GameDebug.LogError("CountryProcesser started without a country");
            return;
        }
        products = Sample.ItemManager?.GetListAll<Product>() ?? new List<Product>();
        productionTask = new ProductionTask(country, products, GameClock);
        _started = true;
        StartCoroutine(OfflineIncome());
    }

    protected override void Update()
    {
        if (!_started)
            return;
        Tick(Time.deltaTime);
        WatchForSleep();
        // the game stamps the country with its own stamps (one write of the store for them all); without the game
        // the country stamps itself at the same period, and the record's write that period holds what production made.
        // Pause and quit stamp exactly.
        if (!Game.IsActive)
        {
            long now = GameClock();
            long wall = TrustedClock.Current.UtcNow.Ticks;
            if (now - _stampedAt >= StampPeriodMs || now < _stampedAt || Math.Abs(wall - _stampedWall) >= StampPeriodMs * TimeSpan.TicksPerMillisecond)
            {
                WriteLastOnlineTime();
                PreferencesFactory.SaveCoalesced();
            }
        }
        PreferencesFactory.SaveDeferred();
    }

    /// <summary>
    /// Advances the step timer; at the period it starts a step unless the previous one still runs (a skipped step
    /// is not made up). True when a step was started.
    /// </summary>
    internal bool Tick(float seconds)
    {
        timer += seconds;
        if (timer < StepPeriod)
            return false;
        timer = 0;
        ProductionTask? task = productionTask;
        if (task == null)
            return false;
        // The task is claimed atomically here, on the main thread, before its thread starts; a step that still
        // runs keeps its claim, so two steps of one country never overlap.
        if (MultiThreadManager.AddAsyncTask(task))
        {
            StartedSteps++;
            return true;
        }
        SkippedSteps++;
        return false;
    }

    public override void SaveState()
    {
        if (_started)
            WriteLastOnlineTime();
        PreferencesFactory.Save();
        EnginePrefs.SaveNow(); // the stamps reach the disk at once on pause
    }

    // ---- last-online stamp ----

    private static string Key(string prefix, int countryId) => prefix + countryId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Milliseconds since the country's last-online stamp by the trusted clock; 0 when never stamped or the clock stands earlier.</summary>
    public static long ReadSecondsAfterLastOnlineTime(int countryId) => Game.ReadMillisSinceStamp(Key(KEY_LAST_ONLINE, countryId));

    /// <summary>The country's last-online stamp; now when it was never stamped (or the stamp is unreadable).</summary>
    public static DateTime ReadLastOnlineTime(int countryId)
    {
        string text = EnginePrefs.GetString(Key(KEY_LAST_ONLINE, countryId), "0");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary) && binary != 0)
        {
            try
            {
                return DateTime.FromBinary(binary);
            }
            catch (ArgumentException)
            {
                GameDebug.LogWarning("Last-online stamp of country " + countryId + " is out of range");
            }
        }
        return TrustedClock.Current.UtcNow;
    }

    /// <summary>Stamps the driven country now (trusted clock and game clock); the engine store writes in the background.</summary>
    public void WriteLastOnlineTime() => WriteLastOnlineTime(save: true);

    private void WriteLastOnlineTime(bool save)
    {
        if (country == null)
            return;
        // the stamp is written every frame: the country's two keys are built once, not every time
        if (_stampKeysOf != country.sid || _stampKey == null || _stampClockKey == null)
        {
            _stampKey = Key(KEY_LAST_ONLINE, country.sid);
            _stampClockKey = Key(KEY_LAST_ONLINE_GAME_CLOCK, country.sid);
            _stampKeysOf = country.sid;
        }
        long now = GameClock();
        WriteStamp(_stampKey, _stampClockKey, now, save);
        _stampedAt = now;
        _stampedWall = TrustedClock.Current.UtcNow.Ticks;
    }

    /// <summary>The game's periodic stamp: the driven country's stamp in memory, the caller asks the store to write.</summary>
    internal void StampLastOnline()
    {
        // a record write may come on its own thread before the time away was read: the stamp waits for that read
        if (_started && _awayRead)
            WriteLastOnlineTime(save: false);
    }

    private volatile bool _awayRead;

    /// <summary>Play time between two last-online stamps during play: the game's stamp period.</summary>
    internal const long StampPeriodMs = Game.OfflineStampPeriodMs;

    private long _stampedAt = long.MinValue / 2;
    private long _stampedWall = long.MinValue / 2;

    private int _stampKeysOf;
    private string? _stampKey;
    private string? _stampClockKey;

    internal static void WriteLastOnlineTime(int countryId, long gameNow) =>
        WriteStamp(Key(KEY_LAST_ONLINE, countryId), Key(KEY_LAST_ONLINE_GAME_CLOCK, countryId), gameNow, save: true);

    private static void WriteStamp(string key, string clockKey, long gameNow, bool save)
    {
        // a stamp left ahead by a clock that was ahead stays, with the game clock it was paired with
        if (Game.WriteStampNotBack(key, TrustedClock.Current.UtcNow))
            EnginePrefs.SetDigits(clockKey, gameNow);
        if (save)
            EnginePrefs.Save();
    }

    /// <summary>
    /// How far the country's deadlines move back when it is first entered in a launch: the wall-clock time since
    /// its stamp minus the game-clock time since it (the part of the gap the game really was closed, while the game
    /// clock stood still); never below 0. Without a game-clock stamp the whole gap counts.
    /// </summary>
    internal static long ClosedMilliseconds(int countryId, long wallGap, long gameNow) =>
        ClosedMilliseconds(wallGap, StampedGameClock(countryId), gameNow);

    /// <summary>The game clock written with the country's last-online stamp; null when there is none.</summary>
    private static long? StampedGameClock(int countryId)
    {
        string key = Key(KEY_LAST_ONLINE_GAME_CLOCK, countryId);
        string text = EnginePrefs.GetString(key, string.Empty);
        long? gameThen = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long g) && g >= 0 ? g : null;
        if (gameThen == null && text.Length > 0)
            GameDebug.LogWarning("Engine store: \"" + text + "\" under " + key + " is not a game clock; it is read as none");
        return gameThen;
    }

    /// <summary>
    /// How long the game clock ran since the country was last driven (another country was played, or the world map
    /// shown after it): the game-clock time since its stamp, never more than the trusted-clock time since it
    /// (<paramref name="wallGap"/>, the span the offline offer pays) and never below 0.
    /// </summary>
    internal static long UndrivenMilliseconds(int countryId, long wallGap, long gameNow)
    {
        if (wallGap <= 0 || StampedGameClock(countryId) is not { } gameThen)
            return 0;
        return Math.Clamp(gameNow - gameThen, 0, wallGap);
    }

    internal static long ClosedMilliseconds(long wallGap, long? gameThen, long gameNow)
    {
        if (wallGap <= 0)
            return 0;
        if (gameThen == null)
            return wallGap;
        long gameGap = gameNow - gameThen.Value;
        if (gameGap <= 0)
            return wallGap;
        return Math.Max(0, wallGap - gameGap);
    }

    /// <summary>Money per minute of the driven country (see <see cref="CountryProduction.CalculateMontyPerMinute"/>).</summary>
    public BigInteger CalculateMontyPerMinute(long time, SellingPriceType type) =>
        country == null ? new BigInteger() : CountryProduction.CalculateMontyPerMinute(country, products, time, type);

    // ---- a sleep with the game open ----

    /// <summary>
    /// A jump of the trusted clock beyond the game clock between two frames of more than this is the machine sleeping
    /// with the game open (the game clock stands still in a sleep, as while the game is closed); it is paid as time away.
    /// </summary>
    internal const long SleepJumpMs = 60_000;

    private bool _settling = true;          // the offline routine runs (at start, or after a sleep)
    private long _frameWallTicks = long.MinValue;
    private long _frameGame;

    /// <summary>
    /// Every frame: when the trusted clock ran more than <see cref="SleepJumpMs"/> beyond the game clock since the
    /// last frame, the span is settled as a close and a start would settle it: the deadlines and studies move back by
    /// it, and the time away is offered with the welcome-back dialog.
    /// </summary>
    private void WatchForSleep()
    {
        long game = GameClock();
        long wall = TrustedClock.Current.UtcNow.Ticks;
        long last = _frameWallTicks;
        long lastGame = _frameGame;
        _frameWallTicks = wall;
        _frameGame = game;
        if (_settling || last == long.MinValue)
            return;
        long slept = (wall - last) / TimeSpan.TicksPerMillisecond - (game - lastGame);
        if (slept <= SleepJumpMs)
            return;
        GameDebug.Log("The clock ran " + (slept / 1000) + " s beyond the game clock with the game open (the machine slept): paid as time away");
        _settling = true;
        Sample.ItemManager?.GetSelected<World>()?.FixOfflineSeconds(slept);
        StartCoroutine(OfflineIncome(slept));
    }

    // ---- offline income ----

    /// <param name="slept">After a sleep with the game open: how long the clock ran beyond the game clock (the stamp may
    /// have been written since the wake, so the span paid is never less).</param>
    private IEnumerator OfflineIncome(long slept = 0)
    {
        Country c = country!;
        bool afterSleep = slept > 0;
        long ms = Math.Max(ReadSecondsAfterLastOnlineTime(c.sid), slept);
        _awayRead = true;
        long now = GameClock();
        lastOfflineSeconds = (int)Math.Min(int.MaxValue, ms / 1000);
        if (!Game.GetSetCountryIsBoot(c.sid) || afterSleep)
            MoveDeadlines(c, ms, now);
        // the time away is paid once, by the offer: the buildings stood still while the country was not driven,
        // as they do while the game is closed, and nothing past the offer's cap is produced either (in a sleep the
        // country was driven, and the game clock stood still as they did)
        if (!afterSleep)
            c.PostponeCycles(UndrivenMilliseconds(c.sid, ms, now));
        var pieces = new OfflinePieces(c, products, now, ms);
        while (pieces.Next())
            yield return null;
        WriteLastOnlineTime();
        PreferencesFactory.Save();
        _settling = false;
        Offer(pieces.Result);
    }

    /// <summary>The first entry in a launch: the running deadlines move back by the time the game was closed.</summary>
    /// The record keeps the stamp it was settled up to: when a kill lost the last-online stamp written after the move,
    /// the next launch counts from the record's stamp instead, so a closed span is taken off once.
    internal static void MoveDeadlines(Country c, long wallGap, long gameNow)
    {
        DateTime wallNow = TrustedClock.Current.UtcNow;
        long closed = ClosedMilliseconds(c.sid, wallGap, gameNow);
        (DateTime Wall, long GameClock)? stamp = c.SettledStamp;
        // a stamp left by a launch with the clock far ahead is not believed: it would hold every later span at zero
        if (stamp is { } ahead && TrustedClock.IsFarAhead("The settled stamp of country", c.sid.ToString(CultureInfo.InvariantCulture), ahead.Wall, wallNow))
        {
            stamp = null;
            c.SettleClosedTime(0, wallNow, gameNow);
            c.UpdatePlayerPrefs();
        }
        if (stamp is { } settled && settled.Wall > wallNow - TimeSpan.FromMilliseconds(Math.Max(0, wallGap)))
            closed = ClosedMilliseconds((long)(wallNow - settled.Wall).TotalMilliseconds, settled.GameClock, gameNow);
        if (closed <= 0)
            return;
        c.SettleClosedTime(closed, wallNow, gameNow);
        c.UpdatePlayerPrefs();
    }

    internal void Offer(OfflineOffer offer)
    {
        LastOffer = offer;
        if (offer.WorthOffering)
            GameDebug.Info("Offline income of country " + offer.CountryId + ": " + offer.Rewards + " for " + offer.CountedSeconds + " s");
        try
        {
            S.OfflineOfferReady?.Invoke(offer);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Offline offer listener failed");
        }
    }
}
