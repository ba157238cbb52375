using System.Collections;
using System.Globalization;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// Drives the economy of the selected country: every half second one production step on a background task
/// (rates, automatic sale, production, save), every frame the country's last-online stamp, and at start the income
/// earned while the country was not active. Kept across scene loads; at most one, for one country.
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
    public const long MaxOfflinePiece = 3_600_000;

    /// <summary>Told about every computed offline offer (the offline-reward dialog listens here).</summary>
    public static event Action<OfflineOffer>? OfflineOfferReady;

    /// <summary>The game clock the processors use; tests replace it.</summary>
    internal static Func<long> GameClock = Game.GetTimeMillis;

    /// <summary>All products of all countries, taken when a processor starts; every computation filters by country.</summary>
    public static List<Product> products = new();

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
        WriteLastOnlineTime();
        PreferencesFactory.Save();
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
    public void WriteLastOnlineTime()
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
        WriteStamp(_stampKey, _stampClockKey, GameClock());
    }

    private int _stampKeysOf;
    private string? _stampKey;
    private string? _stampClockKey;

    internal static void WriteLastOnlineTime(int countryId, long gameNow) =>
        WriteStamp(Key(KEY_LAST_ONLINE, countryId), Key(KEY_LAST_ONLINE_GAME_CLOCK, countryId), gameNow);

    private static void WriteStamp(string key, string clockKey, long gameNow)
    {
        // a stamp left ahead by a clock that was ahead stays, with the game clock it was paired with
        if (Game.WriteStampNotBack(key, TrustedClock.Current.UtcNow))
            EnginePrefs.SetString(clockKey, gameNow.ToString(CultureInfo.InvariantCulture));
        EnginePrefs.Save();
    }

    /// <summary>
    /// How far the country's deadlines move back when it is first entered in a launch: the wall-clock time since
    /// its stamp minus the game-clock time since it (the part of the gap the game really was closed, while the game
    /// clock stood still); never below 0. Without a game-clock stamp the whole gap counts.
    /// </summary>
    internal static long ClosedMilliseconds(int countryId, long wallGap, long gameNow)
    {
        string text = EnginePrefs.GetString(Key(KEY_LAST_ONLINE_GAME_CLOCK, countryId), string.Empty);
        long? gameThen = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long g) && g >= 0 ? g : null;
        return ClosedMilliseconds(wallGap, gameThen, gameNow);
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

    // ---- the step's parts ----

    /// <summary>
    /// Sells the stock above the reserve of every product of the country with automatic sale on. The reserve is
    /// the larger of keepMinutes of consumption and one cycle of consumption, plus the stock held for orders.
    /// Returns the income per currency sid. Takes the economy lock.
    /// </summary>
    public static Dictionary<int, BigInteger> AutoSale(Country country, List<Product> products, long time)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(products);
        var income = new Dictionary<int, BigInteger>();
        lock (country.EconomyLock)
        {
            foreach (Product p in products)
            {
                if (p.fromCountryId != country.sid || !p.AutomaticSelling)
                    continue;
                BigInteger reserve = Reserve(p);
                if (p.Count <= reserve)
                    continue;
                Money? money = p.PriceMoney;
                if (money == null)
                {
                    GameDebug.LogError(p + ": no price currency; not sold automatically");
                    continue;
                }
                BigInteger surplus = p.Count - reserve;
                long m = EconomyMath.Thousandths(country.GetSellingPriceMultiplier(time, SellingPriceType.OnlineSale, p.sid));
                BigInteger earned = p.price.value * surplus * m / 1000;
                p.Remove(surplus);
                p.UpdatePlayerPrefs();
                money.Add(earned);
                money.UpdatePlayerPrefs();
                income[money.sid] = income.TryGetValue(money.sid, out BigInteger? sum) && sum != null ? sum + earned : earned;
            }
            PreferencesFactory.Save();
        }
        return income;
    }

    /// <summary>The stock automatic sale leaves: max(consumption × keepMinutes, one cycle's consumption) + the order reserve.</summary>
    public static BigInteger Reserve(Product p)
    {
        ArgumentNullException.ThrowIfNull(p);
        BigInteger keep = p.ConsumePerMinute * p.keepMinutes;
        BigInteger cycle = p.ConsumeCycle;
        return (keep > cycle ? keep : cycle) + p.Keeper;
    }

    /// <summary>Advances every built, running plot of the country, area by area; a plot whose building changed is saved. Takes the economy lock.</summary>
    public static void Produce(Country country, long time)
    {
        ArgumentNullException.ThrowIfNull(country);
        lock (country.EconomyLock)
        {
            foreach (Area a in country.Areas)
            {
                foreach (Deed d in a.Deeds)
                {
                    if (!d.IsConstructed || d.building.state == BuildingState.Stopped)
                        continue;
                    if (d.building.TryProduce(time))
                        d.UpdatePlayerPrefs();
                }
            }
            PreferencesFactory.Save();
        }
    }

    /// <summary>
    /// Money per minute of the country at <paramref name="time"/> from the rates last computed into its products:
    /// Σ price × (produced − consumed) × the selling multiplier of <paramref name="type"/> in thousandths, then ×
    /// cfg.offlineIncomeMultiplier in thousandths; never below 0.
    /// </summary>
    public BigInteger CalculateMontyPerMinute(long time, SellingPriceType type) =>
        country == null ? new BigInteger() : CalculateMontyPerMinute(country, products, time, type);

    public static BigInteger CalculateMontyPerMinute(Country country, List<Product> products, long time, SellingPriceType type)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(products);
        var sum = new BigInteger();
        lock (country.EconomyLock)
        {
            foreach (Product p in products)
            {
                if (p.fromCountryId != country.sid)
                    continue;
                long m = EconomyMath.Thousandths(country.GetSellingPriceMultiplier(time, type, p.sid));
                sum += p.price.value * (p.ProducePerMinute - p.ConsumePerMinute) * m / 1000;
            }
        }
        float factor = (Game.cfg ?? new GameConfiguration()).offlineIncomeMultiplier;
        int f = (int)Math.Clamp(EconomyMath.Thousandths(factor), int.MinValue, int.MaxValue);
        BigInteger result = sum * f / 1000;
        return result.IsNegative ? new BigInteger() : result;
    }

    // ---- offline income ----

    private IEnumerator OfflineIncome()
    {
        Country c = country!;
        long ms = ReadSecondsAfterLastOnlineTime(c.sid);
        long now = GameClock();
        lastOfflineSeconds = (int)Math.Min(int.MaxValue, ms / 1000);
        if (!Game.GetSetCountryIsBoot(c.sid))
            MoveDeadlines(c, ms, now);
        var pieces = new OfflinePieces(c, products, now, ms);
        while (pieces.Next())
            yield return null;
        WriteLastOnlineTime();
        PreferencesFactory.Save();
        Offer(pieces.Result);
    }

    /// <summary>The first entry in a launch: the running deadlines move back by the time the game was closed.</summary>
    /// The record keeps the stamp it was settled up to: when a kill lost the last-online stamp written after the move,
    /// the next launch counts from the record's stamp instead, so a closed span is taken off once.
    internal static void MoveDeadlines(Country c, long wallGap, long gameNow)
    {
        DateTime wallNow = TrustedClock.Current.UtcNow;
        long closed = ClosedMilliseconds(c.sid, wallGap, gameNow);
        if (c.SettledStamp is { } settled && settled.Wall > wallNow - TimeSpan.FromMilliseconds(Math.Max(0, wallGap)))
            closed = ClosedMilliseconds((long)(wallNow - settled.Wall).TotalMilliseconds, settled.GameClock, gameNow);
        if (closed <= 0)
            return;
        c.SettleClosedTime(closed, wallNow, gameNow);
        c.UpdatePlayerPrefs();
    }

    /// <summary>Runs the whole offline computation at once (no frame waits); for callers off the frame loop.</summary>
    internal static OfflineOffer ComputeOffline(Country c, List<Product> list, long now, long ms)
    {
        var pieces = new OfflinePieces(c, list, now, ms);
        while (pieces.Next()) { }
        return pieces.Result;
    }

    private void Offer(OfflineOffer offer)
    {
        LastOffer = offer;
        if (offer.WorthOffering)
            GameDebug.Info("Offline income of country " + offer.CountryId + ": " + offer.Rewards + " for " + offer.CountedSeconds + " s");
        try
        {
            OfflineOfferReady?.Invoke(offer);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Offline offer listener failed");
        }
    }

    /// <summary>The offline window cut at the country's effect ends, paid piece by piece (each at most an hour).</summary>
    private sealed class OfflinePieces
    {
        private readonly Country _c;
        private readonly List<Product> _products;
        private readonly List<long> _slots;
        private readonly long _ms;
        private int _i;
        private long _last;
        private BigInteger _rewards = new();
        private long _counted;

        public OfflinePieces(Country c, List<Product> products, long now, long ms)
        {
            _c = c;
            _products = products;
            _ms = ms < 0 ? 0 : ms;
            _slots = _ms > 0 ? c.GetOfflineTimeSlots(now, _ms) : new List<long>();
            _slots.Add(now);
            _slots.Sort();
            _last = now - _ms;
        }

        /// <summary>Pays the next piece; false when none is left.</summary>
        public bool Next()
        {
            while (_i < _slots.Count)
            {
                long s = _slots[_i++];
                if (s <= _last)
                    continue;
                long piece = Math.Min(s - _last, MaxOfflinePiece);
                _last = s;
                // The rates and the money they give are taken under one hold of the lock, so a production step
                // cannot recompute the rates in between.
                lock (_c.EconomyLock)
                {
                    _c.CalculateInputOutputPerMinute(s, _products);
                    BigInteger perMinute = CalculateMontyPerMinute(_c, _products, s - 1, SellingPriceType.OfflineReward);
                    _rewards += perMinute * piece / 60000;
                }
                _counted += piece;
                return true;
            }
            return false;
        }

        public OfflineOffer Result => new(_c.sid, _rewards, _counted, _ms);
    }
}
