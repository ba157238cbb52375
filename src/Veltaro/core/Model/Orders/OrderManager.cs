namespace Veltaro;

/// <summary>
/// Queries over every order of a country: its custom orders first (oldest first), then its configured orders by
/// sort id; and filling a freed slot. Also what a reward asks of the orders (<see cref="IRewardOrders"/>).
/// </summary>
public static class OrderManager
{
    // one host's configured orders (for the registry they came from) and the list the queries reuse
    private sealed class State
    {
        public Order[]? Orders;
        public SampleFactory? OrdersOf;
        public readonly List<Order> Custom = new();
    }

    private static State S => GameContext.Current.Part<State>();
    private static ref Order[]? s_orders => ref S.Orders;
    private static List<Order> s_custom => S.Custom;

    /// <summary>Every configured order, by sort id (cached for the registry).</summary>
    public static IReadOnlyList<Order> Orders => OrderArray;

    // the array itself for the loops here: a loop over the list view would box an enumerator on every hint pass
    private static Order[] OrderArray
    {
        get
        {
            State s = S;
            SampleFactory? samples = Sample.ItemManager;
            if (s.Orders == null || !ReferenceEquals(s.OrdersOf, samples))
            {
                List<Order> all = samples?.GetListAll<Order>() ?? [];
                s.Orders = all.Where(static o => !o.IsCustomForm).OrderBy(static o => o.sortId).ThenBy(static o => o.sid).ToArray();
                s.OrdersOf = samples;
            }
            return s.Orders;
        }
    }

    /// <summary>
    /// Start-up: reports and drops configured orders whose sid has the custom form (it would share a record with a
    /// custom slot), and sets every product's reserved stock to what the orders hold.
    /// </summary>
    public static void Start(SampleFactory? samples)
    {
        s_orders = null;
        foreach (Order o in samples?.GetListAll<Order>() ?? [])
        {
            if (o.IsCustomForm)
                GameDebug.LogError(o + ": the sid has the form of a custom order of country " + o.countryId.ToString(CultureInfo.InvariantCulture) + "; the order is left out");
        }
        RewardHooks.orders = Rewards.Instance;
        foreach (Country c in samples?.GetListAll<Country>() ?? [])
            RebuildKeepers(c);
    }

    /// <summary>Sets the reserved stock of the country's products to the sum its orders keep.</summary>
    public static void RebuildKeepers(Country country)
    {
        var held = new Dictionary<int, BigInteger>();
        foreach (Order o in AllOf(country.sid))
        {
            foreach (ProductAmount item in o.KeptItems)
                held[item.productId] = held.TryGetValue(item.productId, out BigInteger sum) ? sum + item.amount : item.amount;
        }
        lock (country.EconomyLock)
        {
            foreach (Product p in country.Products)
                p.RebuildKeeper(held.TryGetValue(p.sid, out BigInteger v) ? v : new BigInteger());
        }
    }

    private static IEnumerable<Order> AllOf(int countryId)
    {
        foreach (Order o in CustomOrderManager.Instance.GetCountryOrders(countryId))
            yield return o;
        foreach (Order o in OrderArray)
        {
            if (o.countryId == countryId)
                yield return o;
        }
    }

    /// <summary>The country's orders of that status, custom first; at most <paramref name="maxCount"/> when above 0.</summary>
    public static List<Order> GetOrders(int countryId, OrderStatus status, int maxCount)
    {
        var list = new List<Order>();
        GetOrders(countryId, status, maxCount, list);
        return list;
    }

    /// <summary>As <see cref="GetOrders(int, OrderStatus, int)"/>, into a reused list (cleared first).</summary>
    public static void GetOrders(int countryId, OrderStatus status, int maxCount, List<Order> into)
    {
        into.Clear();
        CustomOrderManager.Instance.GetCountryOrders(countryId, s_custom);
        foreach (Order o in s_custom)
        {
            if (o.Status == status && !Full(into, maxCount))
                into.Add(o);
        }
        foreach (Order o in OrderArray)
        {
            if (Full(into, maxCount))
                break;
            if (o.countryId == countryId && o.Status == status)
                into.Add(o);
        }
    }

    private static bool Full(List<Order> list, int maxCount) => maxCount > 0 && list.Count >= maxCount;

    public static List<Order> GetProcessingOrders(int countryId) => GetOrders(countryId, OrderStatus.Processing, Order.MaxProcessing);

    public static List<Order> GetInTheQueueOrders(int countryId) => GetOrders(countryId, OrderStatus.InTheQueue, 0);

    /// <summary>How many of the country's orders are queued or in progress.</summary>
    public static int GetValidOrderCount(int countryId)
    {
        int n = 0;
        CustomOrderManager.Instance.GetCountryOrders(countryId, s_custom);
        foreach (Order o in s_custom)
        {
            if (o.Status is OrderStatus.InTheQueue or OrderStatus.Processing)
                n++;
        }
        foreach (Order o in OrderArray)
        {
            if (o.countryId == countryId && o.Status is OrderStatus.InTheQueue or OrderStatus.Processing)
                n++;
        }
        return n;
    }

    /// <summary>Whether the country has at least one order in progress.</summary>
    public static bool HasProcessing(int countryId)
    {
        CustomOrderManager.Instance.GetCountryOrders(countryId, s_custom);
        foreach (Order o in s_custom)
        {
            if (o.Status == OrderStatus.Processing)
                return true;
        }
        foreach (Order o in OrderArray)
        {
            if (o.countryId == countryId && o.Status == OrderStatus.Processing)
                return true;
        }
        return false;
    }

    /// <summary>The lowest slot 0..9 none of the listed orders uses; -1 when all are taken.</summary>
    public static int LowestFreeSlot(List<Order> running)
    {
        for (int slot = 0; slot < Order.MaxProcessing; slot++)
        {
            bool used = false;
            foreach (Order o in running)
                used |= o.index == slot;
            if (!used)
                return slot;
        }
        return -1;
    }

    /// <summary>
    /// Fills one free slot: the first hidden custom order, else the first queued configured order; true when an
    /// order went into progress.
    /// </summary>
    public static bool TryProcessingNext(long time, int countryId)
    {
        var running = new List<Order>(Order.MaxProcessing);
        Order? next = null;
        CustomOrderManager.Instance.GetCountryOrders(countryId, s_custom);
        Order? firstQueued = null;
        foreach (Order o in s_custom)
        {
            if (running.Count >= Order.MaxProcessing)
                break;
            if (o.Status == OrderStatus.Processing)
                running.Add(o);
            else if (o.Status == OrderStatus.Hidden)
                next ??= o;
        }
        foreach (Order o in OrderArray)
        {
            if (running.Count >= Order.MaxProcessing)
                break;
            if (o.countryId != countryId)
                continue;
            if (o.Status == OrderStatus.Processing)
                running.Add(o);
            else if (o.Status == OrderStatus.InTheQueue)
                firstQueued ??= o;
        }
        next ??= firstQueued;
        if (next == null || running.Count >= Order.MaxProcessing)
            return false;
        int slot = LowestFreeSlot(running);
        if (slot < 0)
            GameDebug.LogError("Logic error!!");
        next.SetProcessing(time, slot);
        return true;
    }

    /// <summary>The order of that sid: a configured one, or a custom one of its country's slots.</summary>
    public static Order? Find(int sid)
    {
        if (Sample.ItemManager?.Get<Order>(sid) is { IsCustomForm: false } configured)
            return configured;
        int country = sid / 1000;
        foreach (Order o in CustomOrderManager.Instance.GetCountryOrders(country))
        {
            if (o.sid == sid)
                return o;
        }
        return null;
    }

    /// <summary>What a reward asks of the orders.</summary>
    private sealed class Rewards : IRewardOrders
    {
        public static readonly Rewards Instance = new();

        private static Order? Configured(int orderId) => Sample.ItemManager?.Get<Order>(orderId) is { IsCustomForm: false } o ? o : null;

        public bool Exists(int orderId) => Configured(orderId) != null;

        public int CountryOf(int orderId) => Configured(orderId)?.countryId ?? 0;

        public int QualityOf(int orderId) => Configured(orderId)?.quality ?? 0;

        public void Open(int orderId, long now) => Configured(orderId)?.SetOrderActive(now);
    }
}
