using System.Text.Json;

namespace Veltaro;

/// <summary>
/// The twenty custom-order slots of each country, in the engine's preference store under "csord_" + country sid +
/// "_" + slot (the record as JSON). Slots are parsed once and written through on change, and the order made from a
/// slot is kept until the slot changes, so the per-frame listings of the order panel and the hints parse nothing.
/// </summary>
public sealed class CustomOrderManager
{
    public const int MAX_COUNTRY_ORDER_COUNT = 20;
    public const string KeyPrefix = "csord_";

    // one host's manager, made on first use
    private sealed class Holder
    {
        public CustomOrderManager? Instance;
    }

    private static ref CustomOrderManager? s_inst => ref GameContext.Current.Part<Holder>().Instance;

    private sealed class Slot
    {
        public CustomOrder Record = new();
        public Order? Order;
    }

    private readonly Dictionary<int, Slot[]> _countries = new();

    /// <summary>The random source of <see cref="CreateOrder"/> (tests give their own).</summary>
    public Random Random { get; set; } = GameContext.Current.Random;

    public static CustomOrderManager Instance
    {
        get
        {
            ref CustomOrderManager? inst = ref s_inst;
            return inst ??= new CustomOrderManager();
        }
    }

    /// <summary>Forgets the parsed slots, as a relaunch does.</summary>
    internal static void ForgetInstance() => s_inst = null;

    public static string SlotKey(int countryId, int index) =>
        KeyPrefix + countryId.ToString(CultureInfo.InvariantCulture) + "_" + index.ToString(CultureInfo.InvariantCulture);

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = false };

    /// <summary>The slot's record; an empty slot reads as a disabled record with the slot's sid.</summary>
    public CustomOrder GetByIndex(int countryId, int index) => Slots(countryId)[index].Record;

    private Slot[] Slots(int countryId)
    {
        if (_countries.TryGetValue(countryId, out Slot[]? slots))
            return slots;
        slots = new Slot[MAX_COUNTRY_ORDER_COUNT];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = new Slot { Record = Read(countryId, i) };
        _countries[countryId] = slots;
        return slots;
    }

    private static CustomOrder Read(int countryId, int index)
    {
        string text = EnginePrefs.GetString(SlotKey(countryId, index), string.Empty);
        CustomOrder record = new() { enabled = false };
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                record = JsonSerializer.Deserialize<CustomOrder>(text, Json) ?? record;
            }
            catch (JsonException e)
            {
                GameDebug.LogError("Custom order slot " + SlotKey(countryId, index) + " unreadable (" + e.Message + "); read as empty");
                record = new CustomOrder { enabled = false };
            }
        }
        if (record.sid <= 0)
            record.sid = countryId * 1000 + index;
        return record;
    }

    /// <summary>The JSON written for a record.</summary>
    public static string ToJson(CustomOrder order) => JsonSerializer.Serialize(order, Json);

    /// <summary>The orders of the country's enabled slots, oldest first (a new list; see the overload for a reused one).</summary>
    public List<Order> GetCountryOrders(int countryId)
    {
        var list = new List<Order>();
        GetCountryOrders(countryId, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the orders of the country's enabled slots, oldest first.</summary>
    public void GetCountryOrders(int countryId, List<Order> into)
    {
        into.Clear();
        Country? country = Sample.ItemManager?.Get<Country>(countryId);
        if (country == null)
            return;
        Slot[] slots = Slots(countryId);
        foreach (Slot s in slots)
        {
            if (!s.Record.enabled)
                continue;
            s.Order ??= Order.Create(country, s.Record);
            into.Add(s.Order);
        }
        if (into.Count > 1)
            into.Sort(static (a, b) => a.customOrder!.createdAt.CompareTo(b.customOrder!.createdAt));
    }

    /// <summary>Whether the country has a slot free for a new custom order.</summary>
    public bool HasFreeSlot(int countryId)
    {
        foreach (Slot s in Slots(countryId))
        {
            if (!s.Record.enabled)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Stores a new (enabled) order in the first free slot, or closes a collected (disabled) one in its own slot,
    /// and saves the engine's store at once; a stored order goes into progress when an order slot is free. False
    /// when no slot fits.
    /// </summary>
    public bool Save(int countryId, CustomOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        Slot[] slots = Slots(countryId);
        int at = -1;
        for (int i = 0; i < slots.Length && at < 0; i++)
        {
            CustomOrder held = slots[i].Record;
            if (order.enabled ? !held.enabled : held.sid == order.sid)
                at = i;
        }
        if (at < 0)
            return false;
        order.sid = countryId * 1000 + at;
        EnginePrefs.SetString(SlotKey(countryId, at), ToJson(order));
        EnginePrefs.SaveNow();
        slots[at].Record = order;
        if (slots[at].Order is not { } kept || !ReferenceEquals(kept.customOrder, order))
            slots[at].Order = null;
        if (order.enabled)
            OrderManager.TryProcessingNext(Game.GetTimeMillis(), countryId);
        return true;
    }

    /// <summary>
    /// A new random order of the selected country, not stored: products up to and including the first locked
    /// one, a quality rolled 1..15 (8 in 15 quality 1 down to 1 in 15 quality 4) held below the product count,
    /// amounts of minutes of production by quality (a product nobody makes now asks a quarter of the amount
    /// before it), money at the boosted prices and a small bonus. A product that is made is asked for at most
    /// what the country can have of it within the order's time: its stock not kept for other orders plus its
    /// surplus over what the country uses for the order's minutes; one it cannot have at all is left out. Null
    /// when nothing is left to ask for.
    /// </summary>
    public CustomOrder? CreateOrder(int countryId)
    {
        Country? country = Sample.ItemManager?.GetSelected<Country>();
        var candidates = new List<Product>();
        foreach (Product p in country?.Products ?? [])
        {
            candidates.Add(p);
            if (!p.IsUnlocked)
                break;
        }
        int n = candidates.Count;
        int quality = Math.Min(RollQuality(), Math.Max(1, Math.Min(4, n - 1)));
        int count = Math.Min(n, quality);
        var items = new List<ProductAmount>(count);
        BigInteger carried = new(1000);
        int factor = QualityMinutes(quality);
        long life = LifeMinutes(Game.cfg ?? new GameConfiguration());
        BigInteger money = new();
        for (int i = 0; i < count; i++)
        {
            int pick = Random.Next(0, candidates.Count);
            Product p = candidates[pick];
            candidates.RemoveAt(pick);
            BigInteger rate = p.ProducePerMinute;
            BigInteger amount;
            if (rate.Sign > 0)
            {
                amount = rate * factor;
                BigInteger reach = Reach(country, p, life);
                if (reach < amount)
                    amount = reach;
                if (amount.Sign <= 0)
                    continue;
                carried = amount;
            }
            else
            {
                amount = carried / 4;
            }
            items.Add(new ProductAmount(p, amount));
            money = money + amount * p.GetBuffsPrice();
        }
        return items.Count == 0 ? null : Record(items.ToArray(), quality, money);
    }

    /// <summary>What the country can have of a product within <paramref name="minutes"/>: its stock not kept for orders plus its surplus for those minutes.</summary>
    private static BigInteger Reach(Country? country, Product p, long minutes)
    {
        lock (country?.EconomyLock ?? p)
        {
            BigInteger free = p.Count - p.Keeper, surplus = p.ProducePerMinute - p.ConsumePerMinute;
            BigInteger reach = free.Sign > 0 ? free : new BigInteger();
            if (surplus.Sign > 0)
                reach += surplus * minutes;
            return reach;
        }
    }

    /// <summary>
    /// The played minutes a custom order waits to be delivered (cfg.customOrderMinutes); a value below one
    /// minute is reported once and the default used.
    /// </summary>
    public static int LifeMinutes(GameConfiguration cfg)
    {
        if (cfg.customOrderMinutes >= 1)
            return cfg.customOrderMinutes;
        int fallback = new GameConfiguration().customOrderMinutes;
        if (!s_badMinutesLogged)
        {
            s_badMinutesLogged = true;
            GameDebug.LogError("customOrderMinutes is " + cfg.customOrderMinutes + "; custom orders wait " + fallback + " minutes");
        }
        return fallback;
    }

    private static bool s_badMinutesLogged;

    /// <summary>The played milliseconds left to a custom order at the game clock's <paramref name="now"/> (0 once over).</summary>
    public static long TimeLeft(CustomOrder order, long now, GameConfiguration cfg) =>
        Math.Max(0, (order.playedAt > 0 ? order.playedAt : now) + LifeMinutes(cfg) * 60_000L - now);

    /// <summary>The roll of a quality: 1..15, 8 in 15 quality 1, 4 in 15 quality 2, 2 in 15 quality 3, 1 in 15 quality 4.</summary>
    private int RollQuality()
    {
        int roll = Random.Next(1, 16);
        return roll >= 8 ? 1 : roll >= 4 ? 2 : roll >= 2 ? 3 : 4;
    }

    /// <summary>A new live record of these items: the bonus of its quality (20 or 10 coins, 10 or 5 tech points), created now.</summary>
    private static CustomOrder Record(ProductAmount[] items, int quality, BigInteger money) => new()
    {
        items = items,
        quality = quality,
        moneyValue = money,
        _moneyValue = money.ToString(),
        coinsValue = quality == 4 ? 20 : quality == 3 ? 10 : 0,
        techValue = quality == 2 ? 10 : quality == 1 ? 5 : 0,
        enabled = true,
        createdAt = (int)TimeHelper.timestamp,
        playedAt = Game.GetTimeMillis(),
    };

    /// <summary>Minutes of a product's production that an order of each quality asks for (1, 5, 15, 30).</summary>
    public static int QualityMinutes(int quality) => quality switch { <= 1 => 1, 2 => 5, 3 => 15, _ => 30 };

    /// <summary>
    /// Withdraws the country's custom orders that were not delivered within <paramref name="minutes"/> played
    /// minutes by the game clock's <paramref name="now"/> (the time the game is closed does not count, nor does the
    /// device clock); their kept stock goes back to the sale, their slots are free again and a waiting order takes
    /// the freed order slot. An order whose record has no played time yet starts its time now. Returns the orders
    /// that left.
    /// </summary>
    public List<Order> WithdrawStale(int countryId, long now, int minutes)
    {
        var left = new List<Order>();
        foreach (Order o in GetCountryOrders(countryId))
        {
            if (o.customOrder is not { } custom || o.IsDelivered)
                continue;
            if (custom.playedAt <= 0)
            {
                custom.playedAt = now;
                Rewrite(countryId, custom);
                continue;
            }
            if (now - custom.playedAt >= minutes * 60_000L && o.Withdraw())
                left.Add(o);
        }
        if (left.Count > 0)
        {
            GameDebug.Info(left.Count + " custom order(s) of country " + countryId + " not delivered in " + minutes + " played minutes left their slots");
            while (OrderManager.TryProcessingNext(Game.GetTimeMillis(), countryId))
            {
            }
        }
        return left;
    }

    /// <summary>Writes a stored record again in its own slot (a field of it changed).</summary>
    private void Rewrite(int countryId, CustomOrder order)
    {
        Slot[] slots = Slots(countryId);
        for (int i = 0; i < slots.Length; i++)
        {
            if (!ReferenceEquals(slots[i].Record, order))
                continue;
            EnginePrefs.SetString(SlotKey(countryId, i), ToJson(order));
            EnginePrefs.SaveNow();
            return;
        }
    }

    /// <summary>Forgets the parsed slots (a test that rewrote the store underneath).</summary>
    internal void Forget() => _countries.Clear();
}
