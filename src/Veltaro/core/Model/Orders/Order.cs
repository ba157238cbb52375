namespace Veltaro;

/// <summary>
/// An order: amounts of some products of one country, paid for with a <see cref="Reward"/> when collected. A
/// configured order is a sample opened by a reward; a custom order is made from a <see cref="CustomOrder"/> the
/// player picked up (<see cref="Create"/>). At most ten orders of a country are in progress, each in a slot 0..9;
/// an order in progress completes the moment the country's stock covers it (its products are taken at once) and is
/// collected later from the order panel. State lives in the record file "orders" (<see cref="OrderData"/>).
/// </summary>
/// <remarks>
/// Completion, reservation and delivery change the country's stock, which the production step also changes, so
/// they run under the country's economy lock. Two orders may reserve the same product: the reserved stock counts as
/// stock for completion, so the first to be covered takes it.
/// </remarks>
public sealed class Order : Sample
{
    public const int MaxProcessing = 10;

    public int countryId;
    public int quality = 1;
    public ProductAmount[] items = [];
    public int rewardId;
    public int sortId;

    public int index = -1;
    public bool isNew = true;

    public OrderStatus Status { get; private set; }
    public bool IsDelivered { get; private set; }
    public bool IsKeepStock { get; private set; }

    /// <summary>The custom order this order was made from; null for configured orders.</summary>
    public CustomOrder? customOrder { get; private set; }

    private Reward? _reward;
    private bool _rewardLooked;
    private Veltaro.Engine.Sprite? _iconSprite;
    private bool _iconLooked;

    public override string IdentifierBasePrefs => "O";

    /// <summary>A custom order's sid is its country's sid × 1000 plus a slot; configured orders never use that form.</summary>
    public static bool IsCustomSid(int sid, int countryId) =>
        countryId > 0 && sid >= countryId * 1000 && sid < countryId * 1000 + CustomOrderManager.MAX_COUNTRY_ORDER_COUNT;

    /// <summary>A configured order whose sid has the custom form; it is reported at start-up and left out.</summary>
    public bool IsCustomForm => customOrder == null && IsCustomSid(sid, countryId);

    public override void OnLoad()
    {
        Status = OrderStatus.Hidden;
        ApplyRecord();
    }

    /// <summary>The prize, looked up once (a custom order carries the prize made for it); null when missing.</summary>
    public Reward? Reward
    {
        get
        {
            if (!_rewardLooked)
            {
                SampleFactory? samples = ItemManager;
                if (samples != null)
                {
                    _reward = samples.Get<Reward>(rewardId);
                    _rewardLooked = true;
                    if (_reward == null)
                        GameDebug.LogError(this + ": reward " + rewardId.ToString(CultureInfo.InvariantCulture) + " not found; collecting pays nothing");
                }
            }
            return _reward;
        }
    }

    public Country? Country => ItemManager?.Get<Country>(countryId);

    /// <summary>The icon of the first wanted product; null for an order without items.</summary>
    public override Veltaro.Engine.Sprite? GetIcon()
    {
        if (!_iconLooked && items.Length > 0 && items[0].Product is Product p)
        {
            // looked up once: the icons are in place by the time an order is shown
            _iconSprite = p.GetIcon();
            _iconLooked = true;
        }
        return _iconSprite;
    }

    /// <summary>The order of a stored custom order, its state read from its record (a fresh start for none or an archived one).</summary>
    public static Order Create(Country country, CustomOrder custom)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(custom);
        var reward = new Reward
        {
            sid = custom.sid,
            coinsValue = custom.coinsValue,
            techValue = custom.techValue,
            moneyValue = new MoneyValue(country.moneyId, custom.moneyValue),
        };
        var order = new Order
        {
            sid = custom.sid,
            quality = custom.quality,
            items = custom.items ?? [],
            countryId = country.sid,
            customOrder = custom,
            _reward = reward,
            _rewardLooked = true,
        };
        OrderRecord? saved = OrderData.Instance.Get(order.sid, order.State);
        if (saved is not { } s || s.Status == OrderStatus.Archived)
        {
            order.Status = OrderStatus.Hidden;
            order.IsDelivered = false;
            order.IsKeepStock = false;
            order.isNew = true;
            order.index = -1;
            order.Save();
        }
        else
        {
            order.Set(s);
        }
        return order;
    }

    private OrderRecord State => new(Status, index, IsDelivered, IsKeepStock, isNew);

    private void Set(OrderRecord r)
    {
        Status = r.Status;
        index = r.Index;
        IsDelivered = r.IsDelivered;
        IsKeepStock = r.IsKeepStock;
        isNew = r.IsNew;
    }

    private void ApplyRecord()
    {
        if (OrderData.Instance.Get(sid, State) is { } r)
            Set(r);
    }

    /// <summary>Opens a hidden order: into the lowest free slot when fewer than ten are in progress, else into the queue.</summary>
    public bool SetOrderActive(long time)
    {
        if (Status != OrderStatus.Hidden)
            return false;
        List<Order> running = OrderManager.GetOrders(countryId, OrderStatus.Processing, MaxProcessing);
        Status = OrderStatus.InTheQueue;
        if (running.Count < MaxProcessing)
        {
            Status = OrderStatus.Processing;
            index = OrderManager.LowestFreeSlot(running);
        }
        Save();
        return true;
    }

    /// <summary>Puts a hidden or queued order into progress in that slot.</summary>
    public bool SetProcessing(long time, int uiIndex)
    {
        if (Status is not (OrderStatus.Hidden or OrderStatus.InTheQueue))
            return false;
        Status = OrderStatus.Processing;
        index = uiIndex;
        Save();
        return true;
    }

    /// <summary>Whether the order is completed; completes it on the spot (taking the stock) when the stock covers it.</summary>
    public bool IsFinished()
    {
        if (IsDelivered || items.Length == 0)
            return true;
        if (Status != OrderStatus.Processing)
            return false;
        Country? c = Country;
        lock (c?.EconomyLock ?? this)
        {
            if (IsDelivered)
                return true;
            foreach (ProductAmount item in items)
            {
                if (item.Product is Product p && p.Count < item.amount)
                    return false;
            }
            TakeStock();
            IsDelivered = true;
        }
        PreferencesFactory.Save();
        Save();
        return true;
    }

    /// <summary>
    /// Collects the order (archives it); without <paramref name="force"/> it must be finished. With force (an
    /// advert delivery) no stock is taken. A custom order frees its slot. The caller pays the prize.
    /// </summary>
    public bool DeliveryAndSetArchive(bool force)
    {
        if (Status != OrderStatus.Processing)
            return false;
        if (!force && !IsFinished())
            return false;
        Country? c = Country;
        lock (c?.EconomyLock ?? this)
        {
            Status = OrderStatus.Archived;
            if (!IsDelivered)
            {
                if (!force)
                    TakeStock();
                else
                    ReleaseKeeper();
                IsDelivered = true;
            }
        }
        Save();
        PreferencesFactory.Save();
        if (customOrder is { enabled: true } custom)
        {
            custom.enabled = false;
            CustomOrderManager.Instance.Save(countryId, custom);
        }
        return true;
    }

    /// <summary>
    /// Takes back a custom order that was not delivered (its time ran out): its reservation is released, it is
    /// archived and its custom slot is freed, so another order can come. False for a delivered or configured order.
    /// </summary>
    public bool Withdraw()
    {
        if (customOrder is not { enabled: true } custom || Status == OrderStatus.Archived)
            return false;
        Country? c = Country;
        lock (c?.EconomyLock ?? this)
        {
            if (IsDelivered)
                return false;
            ReleaseKeeper();
            Status = OrderStatus.Archived;
        }
        Save();
        PreferencesFactory.Save();
        custom.enabled = false;
        CustomOrderManager.Instance.Save(countryId, custom);
        return true;
    }

    /// <summary>Reserves the wanted amounts (the automatic sale leaves them) or releases them.</summary>
    public void SetKeepStock(bool value)
    {
        if (IsDelivered || IsKeepStock == value)
            return;
        Country? c = Country;
        lock (c?.EconomyLock ?? this)
        {
            if (IsDelivered || IsKeepStock == value)
                return;
            IsKeepStock = value;
            foreach (ProductAmount item in items)
            {
                if (item.Product is not Product p)
                    continue;
                if (value)
                    p.AddKeeper(item.amount);
                else
                    p.RemoveKeeper(item.amount);
                p.UpdatePlayerPrefs();
            }
        }
        Save();
        PreferencesFactory.Save();
    }

    /// <summary>Clears the new mark (the order panel closed after showing it).</summary>
    public void MarkSeen()
    {
        if (!isNew)
            return;
        isNew = false;
        Save();
    }

    /// <summary>The wanted amounts this order holds reserved, for rebuilding the products' reserves at load.</summary>
    public IEnumerable<ProductAmount> KeptItems =>
        IsKeepStock && !IsDelivered && Status == OrderStatus.Processing ? items : [];

    // under the economy lock: takes every wanted amount and releases the reservation
    private void TakeStock()
    {
        foreach (ProductAmount item in items)
        {
            if (item.Product is not Product p)
                continue;
            if (IsKeepStock)
                p.RemoveKeeper(item.amount);
            p.Remove(item.amount);
            p.UpdatePlayerPrefs();
        }
        IsKeepStock = false;
    }

    private void ReleaseKeeper()
    {
        if (!IsKeepStock)
            return;
        foreach (ProductAmount item in items)
        {
            if (item.Product is not Product p)
                continue;
            p.RemoveKeeper(item.amount);
            p.UpdatePlayerPrefs();
        }
        IsKeepStock = false;
    }

    /// <summary>Writes the order's record and schedules the file write.</summary>
    public void Save() => OrderData.Instance.Put(sid, State);
}
