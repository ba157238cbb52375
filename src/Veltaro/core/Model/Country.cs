using Vector2 = System.Numerics.Vector2;

namespace Veltaro;

/// <summary>
/// One country of the world: its currency, factories, areas and products, its running price effects, its
/// managers (tasks, rage, sciences, product lines), its record file "country" + sid and a few preference keys.
/// The multipliers and the income are in Country.Economy.cs.
/// </summary>
/// <remarks>
/// Locking: <see cref="EconomyLock"/> is the country's one economy lock. The production step holds it for its whole
/// run; every change of the country's stock, money, buildings, plots or effects made here takes it (it is
/// re-entrant). The record's bytes are built under it when a save is asked for and written to the file later,
/// outside it, by the background writer; so a write never sees a half-changed country and the writer never waits
/// for the lock.
/// </remarks>
public sealed partial class Country : SampleUnlockable, ICountryEconomy, IMoneyOwner, ISellingPriceSource, IPrefsDataCallback
{
    public const string UplevelPrefsKey = "Uplevel.Value";

    /// <summary>The framework key of the unlock date, followed by the sid (not under the country's prefix).</summary>
    public const string UnlockDateKeyPrefix = "unlockedt.t";

    /// <summary>The record file's name, followed by the sid.</summary>
    public const string RecordPrefix = "country";

    /// <summary>The unlock order of a country never unlocked with coins.</summary>
    public const int NotSorted = int.MaxValue;

    /// <summary>Configured: the place on the world map.</summary>
    public Vector2 position;

    /// <summary>Configured: the currency.</summary>
    public int moneyId;

    /// <summary>Configured: the factories in unlock order (building one opens the next).</summary>
    public int[] factoryIds = [];

    /// <summary>Configured: the areas in map order.</summary>
    public int[] areaIds = [];

    /// <summary>Configured: the factory announced by the first-building news.</summary>
    public int firstFactoryId;

    /// <summary>Configured: areas and plots that raise news.</summary>
    public int[] notifyAreaIds = [];

    public int[] notifyDeedIds = [];

    /// <summary>The order in which the country was unlocked with coins (from the record).</summary>
    public int unlcokSort = NotSorted;

    // the stamp the deadlines were last settled up to (trusted clock as binary, game clock); 0 when never
    private long _settledWall;
    private long _settledGame;

    /// <summary>
    /// The trusted-clock time and game clock the running deadlines were last settled up to (saved in the record
    /// together with the deadlines); null when they never were.
    /// </summary>
    public (DateTime Wall, long GameClock)? SettledStamp
    {
        get
        {
            lock (EconomyLock)
            {
                if (_settledWall == 0)
                    return null;
                try
                {
                    return (DateTime.FromBinary(_settledWall).ToUniversalTime(), _settledGame);
                }
                catch (ArgumentException)
                {
                    return null;
                }
            }
        }
    }

    /// <summary>
    /// Takes the closed time off the running deadlines and records the stamp they are now settled up to, in one
    /// change under the economy lock, so the record written next holds both or neither.
    /// </summary>
    internal void SettleClosedTime(long closedMilliseconds, DateTime wallNow, long gameNow)
    {
        lock (EconomyLock)
        {
            if (closedMilliseconds > 0)
                FixOfflineSeconds(closedMilliseconds);
            _settledWall = wallNow.ToBinary();
            _settledGame = gameNow;
        }
    }

    /// <summary>The chosen number of levels per level-up press.</summary>
    public int selectUplevel;

    /// <summary>The country's tasks; null until the task subsystem provides a manager (the statuses are kept meanwhile).</summary>
    public ICountryTaskManager? taskManager;

    /// <summary>The rage speed-up; null until the rage subsystem provides it (its saved state is kept meanwhile).</summary>
    public IRageProduction? rageProduction;

    /// <summary>The country's own science tree; null until the science subsystem provides it (its state is kept meanwhile).</summary>
    public IScienceTree? scienceManager;

    /// <summary>The product-line diagrams; null until the product-line subsystem provides them.</summary>
    public IProductLineManager? productLineManager;

    // what the host wires in from outside; a relaunch in the same world keeps it
    private sealed class Wiring : IKeptOnRelaunch
    {
        public ICountryManagerFactory? ManagerFactory;
        public ICountryLeaders? Leaders;
    }

    /// <summary>Makes the managers at set-up; unset, the slots stay empty.</summary>
    public static ICountryManagerFactory? ManagerFactory
    {
        get => GameContext.Current.Part<Wiring>().ManagerFactory;
        set => GameContext.Current.Part<Wiring>().ManagerFactory = value;
    }

    /// <summary>The game's leaders; unset, no building has a leader.</summary>
    public static ICountryLeaders? Leaders
    {
        get => GameContext.Current.Part<Wiring>().Leaders;
        set => GameContext.Current.Part<Wiring>().Leaders = value;
    }

    private volatile CountryEffects _effects = CountryEffects.Empty;
    private SharedBigInteger _moneyPerMinute;
    private SharedBigInteger _earningsPerMinute;
    private PrefsData? _record;
    private byte[]? _recordBytes;
    private StoredTaskBlock _storedTasks = new();
    private string _storedRage = string.Empty;
    private string _storedScience = string.Empty;

    private volatile List<Factory>? _factories;
    private volatile List<Area>? _areas;
    private volatile List<Product>? _products;
    private volatile Dictionary<int, Product>? _productIndex;
    private volatile World? _world;
    private bool _worldLooked;
    private Money? _money;
    private AudioClip? _buildClip;
    private bool _buildClipLooked;
    private Sprite? _iconSprite;

    public override string IdentifierBasePrefs => "C";

    /// <summary>The one lock of the country's stock, money, buildings, plots and effects (re-entrant).</summary>
    public object EconomyLock { get; } = new();

    public int CountryId => sid;

    public int MoneyId => moneyId;

    /// <summary>The running price effects, as one consistent value.</summary>
    public CountryEffects Effects => _effects;

    /// <summary>The props effects (multiplier → effect); expired ones stay until the game closes.</summary>
    public IReadOnlyList<TimedEffect> propsEffects => _effects.Props;

    /// <summary>The advert selling-price effect.</summary>
    public TimedEffect advertEffect => _effects.Advert;

    /// <summary>Game-clock ms when the industry-chain buff ends.</summary>
    public long industryChainBuffEndTime => _effects.IndustryChainBuffEndTime;

    /// <summary>The record file (bound at set-up).</summary>
    public PrefsData? Record => _record;

    private static GameConfiguration Cfg => Game.cfg ?? DefaultConfiguration;

    private static readonly GameConfiguration DefaultConfiguration = new();

    // ---- cached lists ----

    /// <summary>The factories of <see cref="factoryIds"/> that exist, in order.</summary>
    public IReadOnlyList<Factory> Factories => _factories ??= Resolve<Factory>(factoryIds, "factory");

    /// <summary>The areas of <see cref="areaIds"/> that exist, in order.</summary>
    public IReadOnlyList<Area> Areas => _areas ??= Resolve<Area>(areaIds, "area");

    /// <summary>Every product whose country is this one, in sample order.</summary>
    public IReadOnlyList<Product> Products => _products ??= ItemManager?.GetListAll<Product>().Where(p => p.fromCountryId == sid).ToList() ?? [];

    /// <summary>The currency.</summary>
    public Money? Money => _money ??= moneyId > 0 ? ItemManager?.Get<Money>(moneyId) : null;

    /// <summary>The world whose countries include this one (the first such world).</summary>
    public World? World
    {
        get
        {
            if (!_worldLooked && ItemManager is { } registry)
            {
                _world = registry.GetListAll<World>().FirstOrDefault(w => Array.IndexOf(w.countryIds ?? [], sid) >= 0);
                _worldLooked = true;
            }
            return _world;
        }
    }

    private List<T> Resolve<T>(int[]? ids, string what) where T : Sample
    {
        var list = new List<T>(ids?.Length ?? 0);
        SampleFactory? registry = ItemManager;
        if (registry == null)
            return list;
        foreach (int id in ids ?? [])
        {
            if (registry.Get(id) is T item)
                list.Add(item);
            else
                GameDebug.LogError(this + ": " + what + " " + id + " not found");
        }
        return list;
    }

    /// <summary>Resolves the lists once every document is loaded, before the production step can read them.</summary>
    public override void OnLoad()
    {
        if (ItemManager == null)
            return;
        _factories = Resolve<Factory>(factoryIds, "factory");
        _areas = Resolve<Area>(areaIds, "area");
        _products = ItemManager.GetListAll<Product>().Where(p => p.fromCountryId == sid).ToList();
        _productIndex = null;
        _money = null;
        _worldLooked = false;
        _ = World;
        if (moneyId > 0 && Money == null)
            GameDebug.LogError(this + ": currency " + moneyId + " not found");
    }

    /// <summary>A product of this country by sid; another sample's product when the country has none of that id.</summary>
    public Product? GetProduct(int productId)
    {
        Dictionary<int, Product>? index = _productIndex;
        if (index == null)
        {
            index = new Dictionary<int, Product>();
            foreach (Product p in Products)
                index.TryAdd(p.sid, p);
            _productIndex = index;
        }
        return index.TryGetValue(productId, out Product? found) ? found : ItemManager?.Get(productId) as Product;
    }

    // ---- set-up and saving ----

    /// <summary>
    /// The unlock state, fresh managers and effects, the record file bound and read at once, and the chosen
    /// level step. A country unlocked at start stores its unlock date.
    /// </summary>
    public override void Init()
    {
        base.Init();
        _moneyPerMinute.Value = new BigInteger();
        _earningsPerMinute.Value = new BigInteger();
        ICountryManagerFactory? managers = ManagerFactory;
        taskManager = managers?.CreateTaskManager(this);
        rageProduction = managers?.CreateRageProduction(this);
        scienceManager = managers?.CreateScienceManager(sid);
        productLineManager = managers?.CreateProductLineManager(this);
        _storedTasks = new StoredTaskBlock();
        _storedRage = string.Empty;
        _storedScience = string.Empty;
        _effects = CountryEffects.Empty;
        unlcokSort = NotSorted;
        _settledWall = 0;
        _settledGame = 0;
        _recordBytes = null;
        _record = new PrefsData(RecordPrefix + sid.ToString(CultureInfo.InvariantCulture), CountryRecord.RecordTag, this, initialize: true);
        // the preference writer copies the table between economy operations only (never paid-but-not-levelled)
        PersistentPrefs.AddOperationLock(EconomyLock);
        int[] steps = Cfg.selectUplevelNumber ?? [];
        selectUplevel = GetPrefsInt(UplevelPrefsKey, steps.Length > 0 ? steps[0] : 1);
    }

    /// <summary>
    /// Asks for the record's background rewrite (its bytes are built now, under the economy lock) and writes the
    /// chosen level step (memory only; the unlock flag is written whenever it changes).
    /// </summary>
    public override void UpdatePlayerPrefs() => UpdatePlayerPrefs(Game.GetTimeMillis());

    internal void UpdatePlayerPrefs(long now)
    {
        lock (EconomyLock)
            _recordBytes = BuildRecord(now);
        _record?.Save();
        SetPrefsInt(UplevelPrefsKey, selectUplevel);
    }

    /// <summary>The record's payload: the caller holds the economy lock. Props effects that ended by now are left out.</summary>
    internal byte[] BuildRecord(long now)
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        CountryEffects e = _effects;
        w.Write(CountryRecord.DATA_VER);
        if (taskManager != null)
            taskManager.Write(w);
        else
            _storedTasks.Write(w);
        w.Write(rageProduction?.ToJson() ?? _storedRage);
        w.Write(scienceManager?.ToJson() ?? _storedScience);
        TimedEffect[] running = e.Props.Where(p => p.deadline > now).ToArray();
        w.Write(running.Length);
        foreach (TimedEffect p in running)
        {
            w.Write(p.multiplier);
            w.Write(p.deadline);
        }
        w.Write(e.Advert.multiplier);
        w.Write(e.Advert.deadline);
        w.Write(e.IndustryChainBuffEndTime);
        w.Write(unlcokSort);
        w.Write(_settledWall);
        w.Write(_settledGame);
        return w.ToArray();
    }

    bool IPrefsDataCallback.Write(IBufferWriter w)
    {
        byte[]? bytes = Volatile.Read(ref _recordBytes);
        if (bytes == null)
        {
            // the record is only written after a save asked for it, which builds the bytes first
            GameDebug.LogError(this + ": record write without a built record; the file is left as it is");
            return false;
        }
        w.Write(bytes, bytes.Length);
        return true;
    }

    void IPrefsDataCallback.Read(IBufferReader r) => Apply(CountryRecord.Read(r));

    /// <summary>The record always starts with its version.</summary>
    bool IPrefsDataCallback.AlwaysWritesPayload => true;

    /// <summary>Applies a completely read record (under the economy lock).</summary>
    private void Apply(CountryRecord record)
    {
        lock (EconomyLock)
        {
            _storedTasks = record.Tasks;
            if (taskManager != null)
            {
                using BufferReader tasks = BufferReader.CreateMemory(record.Tasks.ToBytes());
                taskManager.Read(tasks);
            }
            _storedRage = record.RageJson;
            rageProduction?.FromJson(record.RageJson);
            _storedScience = record.ScienceJson;
            scienceManager?.FromJson(record.ScienceJson);
            TimedEffect advert = new(0, 0);
            long chainEnd = 0;
            if (record.Version2 is { } v2)
            {
                advert = v2.Advert;
                chainEnd = v2.IndustryChainBuffEndTime;
                unlcokSort = v2.UnlcokSort;
            }
            (_settledWall, _settledGame) = record.Settled ?? (0L, 0L);
            _effects = new CountryEffects(record.Props, advert, chainEnd);
        }
    }

    /// <summary>Stores the unlock date the first time the country is unlocked, then the base hook.</summary>
    public override void OnUnlocked()
    {
        string key = UnlockDateKey;
        if (IsUnlocked && !PreferencesFactory.HasKey(key))
        {
            PreferencesFactory.SetString(key, TrustedClock.Current.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            PreferencesFactory.Save();
        }
        base.OnUnlocked();
    }

    private string UnlockDateKey => UnlockDateKeyPrefix + sid.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when the country has an unlock date stored.</summary>
    internal bool HasUnlockDate => PreferencesFactory.HasKey(UnlockDateKey);

    /// <summary>When the country was first unlocked; 100 days from today when no date is stored (or it cannot be read).</summary>
    public DateTime UnlockedDateTime
    {
        get
        {
            string text = PreferencesFactory.GetString(UnlockDateKey, string.Empty);
            if (text.Length > 0 && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime date))
                return date;
            if (text.Length > 0)
                GameDebug.LogWarning(this + ": unreadable unlock date \"" + text + "\"");
            return TrustedClock.Current.UtcNow.Date.AddDays(100);
        }
    }

    /// <summary>
    /// Milliseconds since the country's last-online stamp ("OFLTM" + sid in the engine store), by the tamper-resistant
    /// clock; 0 when it was never stamped or the clock stands before the stamp.
    /// </summary>
    public static long ReadMillisSinceLastOnline(int countryId) => Game.ReadMillisSinceStamp(OfflineStampKey(countryId));

    /// <summary><see cref="ReadMillisSinceLastOnline"/> of this country, its key made once (the hint bar asks often).</summary>
    public long MillisSinceLastOnline => Game.ReadMillisSinceStamp(_offlineStampKey ??= OfflineStampKey(sid));

    private static string OfflineStampKey(int countryId) => Game.KEY_PREFS_OFFLINE_TIME + countryId.ToString(CultureInfo.InvariantCulture);

    private string? _offlineStampKey;

    // ---- effects (game-clock ms; none of them saves) ----

    /// <summary>
    /// A props selling-price effect: the running effect of the same multiplier is extended by the duration (from
    /// now when it had ended); another multiplier starts its own effect. The prop's id is not used.
    /// </summary>
    public void AddPropsEffect(int propsId, int multiplier, int duration) => AddPropsEffect(propsId, multiplier, duration, Game.GetTimeMillis());

    internal void AddPropsEffect(int propsId, int multiplier, int duration, long now)
    {
        _ = propsId;
        lock (EconomyLock)
        {
            CountryEffects e = _effects;
            long start = e.GetProps(multiplier) is { } running ? Math.Max(running.deadline, now) : now;
            _effects = e.WithProps(new TimedEffect(multiplier, start + duration * 1000L));
            RefreshEarnings(now);
        }
    }

    /// <summary>
    /// One watched advert's selling-price effect: extended by <see cref="GetAdvertPriceDelayTime"/> seconds (from now
    /// when it had ended), never further than cfg.advertSellingPrice.max seconds ahead of now.
    /// </summary>
    public void AddAdvertEffect() => AddAdvertEffect(Game.GetTimeMillis());

    internal void AddAdvertEffect(long now)
    {
        lock (EconomyLock)
        {
            CountryEffects e = _effects;
            long deadline = Math.Max(e.Advert.deadline, now) + GetAdvertPriceDelayTime() * 1000L;
            long cap = now + (Cfg.advertSellingPrice?.max ?? 0) * 1000L;
            _effects = e.WithAdvert(e.Advert with { deadline = Math.Min(deadline, cap) });
            RefreshEarnings(now);
        }
    }

    /// <summary>Extends the industry-chain buff by that many seconds (0: the configured length), from now when it had ended.</summary>
    public void AddIndustryChainBuffTime(int seconds) => AddIndustryChainBuffTime(seconds, Game.GetTimeMillis());

    internal void AddIndustryChainBuffTime(int seconds, long now)
    {
        if (seconds == 0)
            seconds = Cfg.IndustryChainBuffTime;
        lock (EconomyLock)
        {
            CountryEffects e = _effects;
            _effects = e.WithIndustryChainBuffEndTime(Math.Max(e.IndustryChainBuffEndTime, now) + seconds * 1000L);
            RefreshEarnings(now);
        }
    }

    /// <summary>The industry-chain buff runs now.</summary>
    public bool IsEnableIndustryChainBuff => Game.GetTimeMillis() < _effects.IndustryChainBuffEndTime;

    /// <summary>Ms left of the industry-chain buff (negative once it is over).</summary>
    public long industryChainBuffResidueTime => _effects.IndustryChainBuffEndTime - Game.GetTimeMillis();

    // ---- rage ----

    /// <summary>Rage runs at the game-clock time.</summary>
    public bool IsInRage(long time) => rageProduction?.IsInRage(time) ?? false;

    /// <summary>The rage speed-up factor (1 without rage).</summary>
    public float RageMultiplyer => rageProduction?.multiplyer ?? 1f;

    /// <summary>
    /// Starts rage: false while it runs (or without rage). Every running cycle of the country's built plots is
    /// shortened, and the country is saved. Takes the economy lock.
    /// </summary>
    public bool TryRageProduce() => TryRageProduce(Game.GetTimeMillis());

    internal bool TryRageProduce(long now)
    {
        IRageProduction? rage = rageProduction;
        if (rage == null)
            return false;
        lock (EconomyLock)
        {
            if (!rage.Start())
                return false;
            float m = rage.multiplyer;
            foreach (Deed d in AllDeeds())
            {
                if (d.IsConstructed)
                    d.building.InvoleRageProduce(m, now);
            }
            UpdatePlayerPrefs(now);
            return true;
        }
    }

    /// <summary>The length in seconds the next rage will have (for the advert offer).</summary>
    public int CalFinalRageDuration()
    {
        GameConfiguration cfg = Cfg;
        int duration = (cfg.rageInfo?.duration ?? 0) + EconomyMath.TruncateToInt(GetUniversalTypeMultiplier(ScienceType.DelayRageTime));
        int factor = EconomyMath.TruncateToInt(cfg.boostInfo?.rageDuration?.multiplier ?? 1f);
        return duration * (factor >= 2 ? factor : 1);
    }

    // ---- leaders ----

    public IBuildingLeader? GetLeader(int leaderId) => leaderId > 0 ? Leaders?.GetLeaderById(leaderId) : null;

    /// <summary>Recalls the plot's leader; without the leader list the building simply loses its leader id. The plot is saved.</summary>
    public void ReleaseLeader(Deed deed)
    {
        ArgumentNullException.ThrowIfNull(deed);
        lock (EconomyLock)
        {
            ICountryLeaders? leaders = Leaders;
            if (leaders != null)
            {
                leaders.RemoveLeaderFromDeed(deed);
                return;
            }
            deed.building.leaderId = 0;
            deed.UpdatePlayerPrefs();
        }
    }

    // ---- factories and areas ----

    /// <summary>Opens the factory after that one (with its first recipe) and saves; nothing for the last or an absent id.</summary>
    public void UnlockNextToFactroy(int factoryId)
    {
        IReadOnlyList<Factory> list = Factories;
        int i = IndexOf(list, factoryId);
        if (i < 0 || i + 1 >= list.Count)
            return;
        list[i + 1].UnlockAndFirstRecipe();
        PreferencesFactory.Save();
    }

    /// <summary>The factory before that one (whose building opens it); null for the first or an absent id.</summary>
    public Factory? GetInFrontFactory(int factoryId)
    {
        IReadOnlyList<Factory> list = Factories;
        int i = IndexOf(list, factoryId);
        return i > 0 ? list[i - 1] : null;
    }

    public Area? GetNextArea(int areaId)
    {
        IReadOnlyList<Area> list = Areas;
        int i = IndexOf(list, areaId);
        return i >= 0 && i + 1 < list.Count ? list[i + 1] : null;
    }

    public Area? GetPrevArea(int areaId)
    {
        IReadOnlyList<Area> list = Areas;
        int i = IndexOf(list, areaId);
        return i > 0 ? list[i - 1] : null;
    }

    /// <summary>The area is the first (or not one of the country's), or every plot of the area before it is unlocked.</summary>
    public bool IsPrevAreaDeedsUnlockedCompleted(int areaId)
    {
        Area? prev = GetPrevArea(areaId);
        return prev == null || prev.Deeds.All(d => d.IsUnlocked);
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, int sid) where T : Sample
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].sid == sid)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// The build sound: the sound set's build clip at the country's place in its world. A world with more countries
    /// than build clips uses them again from the first; null without a sound set, clips or world.
    /// </summary>
    public AudioClip? BuildClip
    {
        get
        {
            if (_buildClipLooked)
                return _buildClip;
            AudioClip?[]? clips = Game.audios?.buildClips;
            if (clips == null)
                return null; // the sound set may come later in the start-up: not kept
            int i = Array.IndexOf(World?.countryIds ?? [], sid);
            _buildClip = i >= 0 && clips.Length > 0 ? clips[i % clips.Length] : null;
            if (_buildClip == null)
                GameDebug.LogWarning(this + ": no build sound (" + clips.Length + " clips, place " + i + " in its world)");
            _buildClipLooked = true;
            return _buildClip;
        }
    }

    /// <summary>Some instant-money prop is held.</summary>
    public bool IsHoldInstantMoneyProp() =>
        ItemManager?.GetListAll<IInstantMoneyProp>().Any(p => p.HeldCount > 0) ?? false;

    /// <summary>The country's picture.</summary>
    public override Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    // ---- manual sale ----

    /// <summary>
    /// Sells that many units of one of the country's products at its boosted unit price: the stock goes down, the
    /// price's currency up, both are saved. Null (nothing changes) for another country's product, an amount that is
    /// not positive or above the stock, or a product without a currency. Takes the economy lock.
    /// </summary>
    public BigInteger? SellProduct(Product product, BigInteger amount) => SellProduct(product, amount, Game.GetTimeMillis());

    internal BigInteger? SellProduct(Product product, BigInteger amount, long now)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (amount.Sign <= 0 || product.fromCountryId != sid)
            return null;
        Money? money = product.PriceMoney;
        if (money == null)
        {
            GameDebug.LogError(product + ": no price currency; not sold");
            return null;
        }
        lock (EconomyLock)
        {
            if (product.Count < amount)
                return null;
            BigInteger earned = amount * product.GetBuffsPrice(this, now);
            product.Remove(amount);
            product.UpdatePlayerPrefs();
            money.Add(earned);
            money.UpdatePlayerPrefs();
            PreferencesFactory.Save();
            return earned;
        }
    }

    /// <summary>The whole stock, as a share of it.</summary>
    public const float AllShare = 1f;

    /// <summary>
    /// The units a share of <paramref name="count"/> stands for: all of it for a share of 1, else
    /// count × trunc(share × 1000) / 1000 (the remainder dropped); never below 0.
    /// </summary>
    public static BigInteger ShareOf(BigInteger count, float share)
    {
        if (count.Sign <= 0 || !(share > 0))
            return new BigInteger();
        if (share >= AllShare)
            return count;
        return count * (int)(share * 1000) / 1000;
    }

    /// <summary>
    /// Sells a share of one product's stock by hand at its boosted price. Under the economy lock the share is taken
    /// of the stock as it is now (stock used since the panel was drawn is not paid for) and never of the units held
    /// for orders, which automatic sale does not sell either: min(share of the stock, stock − reserve). The stock and
    /// the money are saved. Refused, changing nothing, for another country's product, a product without a currency
    /// or nothing to sell.
    /// </summary>
    public SaleOutcome SellShare(Product product, float share) => SellShare(product, share, Game.GetTimeMillis());

    internal SaleOutcome SellShare(Product product, float share, long now)
    {
        ArgumentNullException.ThrowIfNull(product);
        lock (EconomyLock)
        {
            SaleOutcome quote = QuoteSellShare(product, share, now);
            Money? money = quote.Money;
            if (!quote.Done || money == null)
                return quote;
            product.Remove(quote.Sold);
            product.UpdatePlayerPrefs();
            money.Add(quote.Earned);
            money.UpdatePlayerPrefs();
            PreferencesFactory.Save();
            return quote;
        }
    }

    /// <summary>
    /// What <see cref="SellShare(Product, float)"/> would sell and pay now, without selling: the units of the share
    /// that are not held for orders and their earning at the boosted price. Refused (<see cref="ActionRefusal.Reserved"/>)
    /// when stock is there but all of it is held for orders, <see cref="ActionRefusal.NotPossible"/> when there is
    /// nothing to sell.
    /// </summary>
    public SaleOutcome QuoteSellShare(Product product, float share) => QuoteSellShare(product, share, Game.GetTimeMillis());

    internal SaleOutcome QuoteSellShare(Product product, float share, long now)
    {
        ArgumentNullException.ThrowIfNull(product);
        Money? money = product.PriceMoney;
        if (product.fromCountryId != sid)
            return new SaleOutcome(ActionRefusal.NotPossible, new BigInteger(), new BigInteger(), money);
        if (money == null)
        {
            GameDebug.LogError(product + ": no price currency; not sold");
            return new SaleOutcome(ActionRefusal.NotPossible, new BigInteger(), new BigInteger(), null);
        }
        lock (EconomyLock)
        {
            BigInteger amount = ShareOf(product.Count, share);
            BigInteger free = product.Count - product.Keeper;
            if (free < amount)
                amount = free;
            if (amount.Sign <= 0)
            {
                ActionRefusal why = product.Count.Sign > 0 && product.Keeper.Sign > 0 ? ActionRefusal.Reserved : ActionRefusal.NotPossible;
                return new SaleOutcome(why, new BigInteger(), new BigInteger(), money);
            }
            return new SaleOutcome(ActionRefusal.None, amount, amount * product.GetBuffsPrice(this, now), money);
        }
    }

    /// <summary>Sets a product's automatic sale and the minutes of consumption it keeps (1 or more), saved at once. Takes the economy lock.</summary>
    public void SetAutomaticSale(Product product, bool on, int keepMinutes)
    {
        ArgumentNullException.ThrowIfNull(product);
        lock (EconomyLock)
        {
            product.keepMinutes = Math.Max(1, keepMinutes);
            product.AutomaticSelling = on;
            product.UpdatePlayerPrefs();
            PreferencesFactory.Save();
        }
    }

    public override string ToString() => "Country " + sid.ToString(CultureInfo.InvariantCulture);
}
