namespace Veltaro;

/// <summary>
/// One good of one country: its price in the country's currency, its stock and the part of it reserved for
/// orders, the automatic-sale settings and the rates its country computes. The player's state lives under the
/// keys "P" + sid + "." + key. Add and Remove neither check nor save (callers hold the country's economy lock and
/// call <see cref="UpdatePlayerPrefs"/>); every real change of the stock, once the product is set up, queues a
/// <see cref="ProductCountChangedMessage"/>. Changes of the reserve are not announced.
/// </summary>
public sealed class Product : Sample, ICounterBigIntegerChangedCallback
{
    public const string CountPrefsKey = "C.BI.Count";
    public const string KeeperPrefsKey = "C.BI.Keeper";
    public const string AutomaticSellingPrefsKey = "AS";
    public const string KeepMinutesPrefsKey = "KPM";
    public const string UnlockedPrefsKey = "IS_Produced";

    /// <summary>Minutes of consumption kept back from automatic sale when nothing is stored.</summary>
    public const int DefaultKeepMinutes = 5;

    /// <summary>Configured: the price of one unit.</summary>
    public MoneyValue price = new();

    /// <summary>Configured: the country the product belongs to.</summary>
    public int fromCountryId;

    /// <summary>Configured: the factories that make it.</summary>
    public int[] fromFactoryIds = [];

    /// <summary>Minutes of consumption kept back from automatic sale (read at set-up).</summary>
    public int keepMinutes = 20;

    private BigIntegerCounter _count;
    private BigIntegerCounter _keeper;
    private volatile ProductRates _rates = ProductRates.Zero;
    private bool _missingCountryLogged;

    public Product()
    {
        _count = new BigIntegerCounter("Count", this);
        _keeper = new BigIntegerCounter("Keeper", this);
    }

    public override string IdentifierBasePrefs => "P";

    /// <summary>The stock.</summary>
    public BigInteger Count => _count.Amount;

    /// <summary>The stock reserved for orders.</summary>
    public BigInteger Keeper => _keeper.Amount;

    /// <summary>Surplus stock is sold automatically.</summary>
    public bool AutomaticSelling { get; set; } = true;

    /// <summary>The product has been produced or unlocked; it never locks again.</summary>
    public bool IsUnlocked { get; set; }

    /// <summary>The rates of the last computation, as one value.</summary>
    public ProductRates Rates => _rates;

    public BigInteger ConsumePerMinute => _rates.ConsumePerMinute;
    public BigInteger ProducePerMinute => _rates.ProducePerMinute;
    public BigInteger ConsumeCycle => _rates.ConsumeCycle;
    public BigInteger ProduceCycle => _rates.ProduceCycle;

    // the reserve the income line last saw, and whether the stock has reached it since it last grew (production step, under the lock)
    private BigInteger _reserveSeen;
    private bool _reserveFilled;

    /// <summary>
    /// Whether the stock has filled the automatic sale's <paramref name="reserve"/>: true once the stock reached it,
    /// and it stays true while a cycle takes the stock up to <paramref name="slack"/> below it; false again when the
    /// reserve grew above the stock (stock kept for an order, more consumption) or the stock fell further (an order
    /// took it). Called under the country's economy lock.
    /// </summary>
    internal bool TrackReserve(BigInteger reserve, BigInteger slack)
    {
        if (Count >= reserve)
            _reserveFilled = true;
        else if (reserve > _reserveSeen || Count + slack < reserve)
            _reserveFilled = false;
        _reserveSeen = reserve;
        return _reserveFilled;
    }

    /// <summary>Replaces the rates (the country's computation, on the production step's thread).</summary>
    public void SetRates(BigInteger consumePerMinute, BigInteger producePerMinute, BigInteger consumeCycle, BigInteger produceCycle)
    {
        // a step whose sums came out the same keeps the rates it has (no new rates object)
        ProductRates r = _rates;
        if (r != null && r.ConsumePerMinute == consumePerMinute && r.ProducePerMinute == producePerMinute
            && r.ConsumeCycle == consumeCycle && r.ProduceCycle == produceCycle)
            return;
        _rates = new ProductRates(consumePerMinute, producePerMinute, consumeCycle, produceCycle);
    }

    /// <summary>The currency of the price.</summary>
    public Money? PriceMoney => price.Money;

    public override void Init()
    {
        _count = new BigIntegerCounter("Count", this);
        _keeper = new BigIntegerCounter("Keeper", this);
        _count.Amount = GetPrefsBigInteger(CountPrefsKey, new BigInteger());
        _keeper.Amount = GetPrefsBigInteger(KeeperPrefsKey, new BigInteger());
        AutomaticSelling = GetPrefsBool(AutomaticSellingPrefsKey, true);
        keepMinutes = GetPrefsInt(KeepMinutesPrefsKey, DefaultKeepMinutes);
        IsUnlocked = GetPrefsBool(UnlockedPrefsKey, false);
        _rates = ProductRates.Zero;
    }

    public override void UpdatePlayerPrefs()
    {
        // the production step saves a product for every cycle that touches it: its five keys are set under one
        // hold of the table's lock, each through the entry the product holds
        string keeper = KeeperText(_keeper.Amount);
        SavedKeys keys = Keys();
        using PersistentPrefs.Group table = PreferencesFactory.BeginGroup();
        table.SetBool(ref keys.AutomaticSellingSlot, keys.AutomaticSelling, AutomaticSelling);
        table.SetRecord(ref keys.CountSlot, keys.Count, _countRecord, _count.Amount);
        table.SetString(ref keys.KeeperSlot, keys.Keeper, keeper);
        table.SetInt(ref keys.KeepMinutesSlot, keys.KeepMinutes, keepMinutes);
        table.SetBool(ref keys.UnlockedSlot, keys.Unlocked, IsUnlocked);
    }

    // the table keys of the saved values, made once per sid, and the entries they were last set through (the slots
    // are used under the table's lock only)
    private sealed class SavedKeys(Product p)
    {
        public readonly int Sid = p.sid;
        public readonly string AutomaticSelling = p.PrefsKey(AutomaticSellingPrefsKey);
        public readonly string Count = p.PrefsKey(CountPrefsKey);
        public readonly string Keeper = p.PrefsKey(KeeperPrefsKey);
        public readonly string KeepMinutes = p.PrefsKey(KeepMinutesPrefsKey);
        public readonly string Unlocked = p.PrefsKey(UnlockedPrefsKey);
        public PersistentPrefs.Slot? AutomaticSellingSlot, CountSlot, KeeperSlot, KeepMinutesSlot, UnlockedSlot;
    }

    private volatile SavedKeys? _savedKeys;

    private SavedKeys Keys()
    {
        SavedKeys? keys = _savedKeys;
        if (keys == null || keys.Sid != sid)
            _savedKeys = keys = new SavedKeys(this);
        return keys;
    }

    // the stored text of the last saved reserve: the production step saves a product for every cycle that touches
    // it, and the reserve seldom changes. One pair swapped whole, so any thread may save.
    private sealed record SavedText(BigInteger Value, string Text);

    private SavedText? _keeperText;

    // the stock's stored text, made only when the table is written or read
    private readonly BigIntegerRecord _countRecord = new();

    private string KeeperText(BigInteger keeper)
    {
        SavedText? saved = _keeperText;
        if (saved != null && saved.Value == keeper)
            return saved.Text;
        saved = new SavedText(keeper, PreferencesFactory.BigIntegerText(keeper));
        _keeperText = saved;
        return saved.Text;
    }

    public void Add(BigInteger amount)
    {
        if (IsAmount(amount, nameof(Add)))
            _count.Amount = _count.Amount + amount;
    }

    /// <summary>Removes from the stock; removing more than there is leaves 0.</summary>
    public void Remove(BigInteger amount)
    {
        if (IsAmount(amount, nameof(Remove)))
            _count.Amount = _count.Amount - amount;
    }

    public void AddKeeper(BigInteger amount)
    {
        if (IsAmount(amount, nameof(AddKeeper)))
            _keeper.Amount = _keeper.Amount + amount;
    }

    /// <summary>
    /// Sets the reserved stock to what the loaded orders really hold, so a reserve left over by an order that no
    /// longer exists cannot lock stock away for ever. The orders call it once they have loaded.
    /// </summary>
    public void RebuildKeeper(BigInteger heldByOrders)
    {
        BigInteger target = heldByOrders.IsNegative ? new BigInteger(0) : heldByOrders;
        if (_keeper.Amount != target)
            GameDebug.LogWarning(this + ": reserved stock " + _keeper.Amount + " rebuilt to " + target + " from the orders holding it");
        _keeper.Amount = target;
    }

    public void RemoveKeeper(BigInteger amount)
    {
        if (IsAmount(amount, nameof(RemoveKeeper)))
            _keeper.Amount = _keeper.Amount - amount;
    }

    private bool IsAmount(BigInteger? amount, string operation)
    {
        if (amount is not null)
            return true;
        GameDebug.LogError("Product " + sid + ": " + operation + " of no amount ignored");
        return false;
    }

    public ProductStatus GetStatus() => _rates.Status;

    /// <summary>Production ÷ consumption, read for products in <see cref="ProductStatus.SeriousShortage"/>.</summary>
    public float ProducePerScale => _rates.ProducePerScale;

    /// <summary>
    /// The unit price shown with the running boosts: the price × the product-price multiplier of the product's
    /// own country at the current game clock, applied in hundredths.
    /// </summary>
    public BigInteger GetBuffsPrice()
    {
        var country = ItemManager?.Get(fromCountryId) as ISellingPriceSource;
        if (country == null && !_missingCountryLogged)
        {
            // panels ask every few frames: say it once
            _missingCountryLogged = true;
            GameDebug.LogError("Product " + sid + ": country " + fromCountryId + " has no selling prices; the plain price is shown");
        }
        return GetBuffsPrice(country, Game.GetTimeMillis());
    }

    /// <summary>The boosted unit price with the given country's multiplier at <paramref name="time"/>; the plain price without one.</summary>
    public BigInteger GetBuffsPrice(ISellingPriceSource? country, long time)
    {
        BigInteger value = price.value;
        if (country == null)
            return value;
        float multiplier = country.GetSellingPriceMultiplier(time, SellingPriceType.ProductPrice, sid);
        return value * EconomyMath.FloatValue100(multiplier) / 100;
    }

    private Veltaro.Engine.Sprite? _iconSprite;

    /// <summary>The product's icon.</summary>
    public override Veltaro.Engine.Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    /// <summary>The factories of <see cref="fromFactoryIds"/> that exist, in order.</summary>
    public List<Factory> FromFactories
    {
        get
        {
            var list = new List<Factory>(fromFactoryIds.Length);
            SampleFactory? registry = ItemManager;
            if (registry == null)
                return list;
            foreach (int id in fromFactoryIds)
            {
                if (registry.Get(id) is Factory f)
                    list.Add(f);
            }
            return list;
        }
    }

    /// <summary>"lbl.ProductFactories" with the names of the factories that make it; the sample's own description without any.</summary>
    public string GetDescription()
    {
        List<Factory> factories = FromFactories;
        if (factories.Count == 0)
            return Description;
        string names = string.Join(" ", factories.Select(f => f.Name));
        return GlobalLocalisation.FormatText("lbl.ProductFactories", names) ?? names;
    }

    /// <summary>Every listed factory is unlocked (true when none is listed).</summary>
    public bool WithFactoriesUnlock
    {
        get
        {
            SampleFactory? registry = ItemManager;
            foreach (int id in fromFactoryIds)
            {
                if (registry?.Get(id) is not Factory { IsUnlocked: true })
                    return false;
            }
            return true;
        }
    }

    public void CounterBigIntegerChanged(BigIntegerCounter counter, BigInteger oldAmount)
    {
        // Only the stock is announced, only once set up, and only for a real change (emptying an empty stock
        // makes the counter call back without one).
        if (!IsInitialized || counter != _count || oldAmount == counter.Amount)
            return;
        // the production step changes stocks many times a second: no message is made while nobody listens, and one
        // the bus lent out while somebody does
        if (GameManager.Messenger is { } bus && bus.HasListeners(typeof(ProductCountChangedMessage)))
            bus.QueueMessage(bus.Lend<ProductCountChangedMessage>().Set(sid, oldAmount, counter.Amount));
    }

    public override void OnLoad()
    {
        SampleFactory? registry = ItemManager;
        if (registry != null && price.moneyId > 0 && registry.Get(price.moneyId) is not Money)
            GameDebug.LogError("Product " + sid + ": price currency " + price.moneyId + " is not a money sample");
    }

    public override string ToString() => "Product " + sid.ToString(CultureInfo.InvariantCulture);
}
