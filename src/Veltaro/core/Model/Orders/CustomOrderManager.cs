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
    /// amounts of minutes of production by quality, money at the boosted prices and a small bonus.
    /// </summary>
    public CustomOrder CreateOrder(int countryId)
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
        var items = new ProductAmount[count];
        BigInteger carried = new(1000);
        int factor = QualityMinutes(quality);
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
                carried = amount;
            }
            else
            {
                amount = carried / 4;
            }
            items[i] = new ProductAmount(p, amount);
            money = money + amount * p.GetBuffsPrice();
        }
        return Record(items, quality, money);
    }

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
    };

    /// <summary>Minutes of a product's production that an order of each quality asks for (1, 5, 15, 30).</summary>
    public static int QualityMinutes(int quality) => quality switch { <= 1 => 1, 2 => 5, 3 => 15, _ => 30 };

    /// <summary>
    /// A random order the selected country's stock can cover in time, rolled as <see cref="CreateOrder"/> but among
    /// the products it makes more of than it uses (the quality held to their number): each picked product wants its
    /// production of the quality's minutes, held to that many minutes of its surplus (the part the automatic sale
    /// would sell) less what other orders already hold reserved of it. So an order kept in stock is covered within
    /// those minutes, and the reserved stock of all orders together never holds a product's sale back for longer.
    /// Null when no product can be asked for.
    /// </summary>
    public CustomOrder? CreateFillableOrder(int countryId)
    {
        Country? country = Sample.ItemManager?.GetSelected<Country>();
        if (country == null)
            return null;
        var makers = new List<(Product Product, BigInteger Surplus)>();
        var candidates = new List<ProductAmount>();
        int quality;
        lock (country.EconomyLock)
        {
            foreach (Product p in country.Products)
            {
                BigInteger surplus = p.ProducePerMinute - p.ConsumePerMinute;
                if (p.IsUnlocked && surplus.Sign > 0)
                    makers.Add((p, surplus));
            }
            // as many products as the quality asks for, so the quality is held to the products there are
            quality = Math.Min(RollQuality(), Math.Max(1, Math.Min(4, makers.Count)));
            int factor = QualityMinutes(quality);
            foreach ((Product p, BigInteger surplus) in makers)
            {
                BigInteger wanted = p.ProducePerMinute * factor;
                BigInteger reach = surplus * factor - p.Keeper;
                BigInteger amount = wanted < reach ? wanted : reach;
                if (amount.Sign > 0)
                    candidates.Add(new ProductAmount(p, amount));
            }
        }
        if (candidates.Count == 0)
            return null;
        int count = Math.Min(candidates.Count, quality);
        var items = new ProductAmount[count];
        BigInteger money = new();
        for (int i = 0; i < count; i++)
        {
            int pick = Random.Next(0, candidates.Count);
            items[i] = candidates[pick];
            candidates.RemoveAt(pick);
            money = money + items[i].amount * items[i].Product!.GetBuffsPrice();
        }
        return Record(items, quality, money);
    }

    /// <summary>
    /// Withdraws the country's custom orders that were not delivered within <paramref name="minutes"/> of their
    /// creation by <paramref name="nowSeconds"/> (Unix seconds, as <see cref="CustomOrder.createdAt"/>); their slots
    /// are free again and a waiting order takes the freed order slot. Returns how many left.
    /// </summary>
    public int WithdrawStale(int countryId, long nowSeconds, int minutes)
    {
        int left = 0;
        foreach (Order o in GetCountryOrders(countryId))
        {
            if (o.customOrder is not { } custom || o.IsDelivered || nowSeconds - custom.createdAt < minutes * 60L)
                continue;
            if (o.Withdraw())
                left++;
        }
        if (left > 0)
        {
            GameDebug.Info(left + " custom order(s) of country " + countryId + " not delivered in " + minutes + " minutes left their slots");
            while (OrderManager.TryProcessingNext(Game.GetTimeMillis(), countryId))
            {
            }
        }
        return left;
    }

    /// <summary>Forgets the parsed slots (a test that rewrote the store underneath).</summary>
    internal void Forget() => _countries.Clear();
}
