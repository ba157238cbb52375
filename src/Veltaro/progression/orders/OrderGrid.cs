namespace Veltaro.Orders.Components;

/// <summary>
/// The ten places of the order panel and the bars of the selected country's orders in progress, one bar per order
/// in the place its slot names. An order without a usable slot (none, out of range, or a place another order
/// already holds) gets the first free place, which is saved as its slot. The grid keeps which places are taken
/// itself, since a destroyed bar stays a child until the end of the frame.
/// </summary>
public sealed class OrderGrid : Component
{
    public OrderBar? barPrefab;
    [NotAuthored]
    public Country? country;
    [NotAuthored]
    public readonly Dictionary<int, OrderBar> orderBarDic = new();
    [NotAuthored]
    public List<GameObject> points = new();
    public int queueSize;

    /// <summary>A bar is about to go (its order was collected or left the list); the panel drops its selection.</summary>
    [NotAuthored]
    public Action<OrderBar>? onBarRemoved;

    /// <summary>A bar was tapped.</summary>
    [NotAuthored]
    public Action<OrderBar>? onBarClick;

    // bars in the order they were made (the map's walking order), and the bar in each place
    private readonly List<OrderBar> _bars = new();
    private OrderBar?[] _placed = [];
    private readonly List<Order> _orders = new(Order.MaxProcessing);
    private readonly List<Order> _queued = new();
    private readonly List<Order> _aside = new(Order.MaxProcessing);
    private readonly List<OrderBar> _drop = new(Order.MaxProcessing);

    public bool hasOrder => _bars.Count > 0;

    /// <summary>The bars in map order.</summary>
    public IReadOnlyList<OrderBar> Bars => _bars;

    protected override void Awake() => CollectPoints();

    private void CollectPoints()
    {
        if (points.Count == 0)
        {
            for (int i = 0; i < gameObject.ChildCount; i++)
                points.Add(gameObject.GetChild(i));
        }
        if (_placed.Length != points.Count)
            _placed = new OrderBar?[points.Count];
    }

    /// <summary>
    /// Takes the selected country again (the panel does when it is shown); the bars of another country go. The
    /// frames in between keep it: the selection lookup writes the preferences, too much for every frame.
    /// </summary>
    public void TakeCountry()
    {
        Country? selected = Sample.ItemManager?.GetSelected<Country>();
        if (!ReferenceEquals(selected, country))
        {
            RemoveAll();
            country = selected;
        }
    }

    public void Refresh()
    {
        CollectPoints();
        if (country == null)
            TakeCountry();
        if (barPrefab == null || country == null)
            return;
        OrderManager.GetOrders(country.sid, OrderStatus.Processing, Order.MaxProcessing, _orders);
        OrderManager.GetOrders(country.sid, OrderStatus.InTheQueue, 0, _queued);
        queueSize = _queued.Count;
        _queued.Clear();

        // bars whose order was collected or left the list go
        foreach (OrderBar bar in _bars)
        {
            if (bar.targetOrder is not { Status: OrderStatus.Processing } o || !_orders.Contains(o))
                _drop.Add(bar);
            else
                bar.Refresh();
        }
        foreach (OrderBar bar in _drop)
            Remove(bar);
        _drop.Clear();

        foreach (Order o in _orders)
        {
            if (orderBarDic.TryGetValue(o.sid, out OrderBar? had) && ReferenceEquals(had.targetOrder, o))
                continue;
            if (o.index >= 0 && o.index < points.Count && _placed[o.index] == null)
                CreateAddOrderBar(o);
            else
                _aside.Add(o);
        }
        foreach (Order o in _aside)
        {
            if (_bars.Count >= Order.MaxProcessing)
                break;
            int free = Array.IndexOf(_placed, null);
            if (free < 0)
                break;
            o.index = free;
            o.Save();
            CreateAddOrderBar(o);
        }
        _aside.Clear();
        _orders.Clear();

        foreach (OrderBar bar in _bars)
        {
            if (bar.targetOrder is { } o)
                bar.UpdateRemainingSeconds(0, o.IsFinished(), o.IsKeepStock);
        }
    }

    /// <summary>Makes the order's bar in the place its slot names.</summary>
    public OrderBar? CreateAddOrderBar(Order order)
    {
        if (orderBarDic.ContainsKey(order.sid))
        {
            GameDebug.LogError("Order bar Already in the DIC");
            return null;
        }
        if (barPrefab == null || order.index < 0 || order.index >= points.Count)
            return null;
        GameObject go = EngineCore.Instantiate(barPrefab.gameObject, points[order.index]);
        go.SetActive(true);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        OrderBar bar = go.GetComponent<OrderBar>()!;
        bar.onClick = b => onBarClick?.Invoke(b);
        bar.Init(country, order, order.index);
        go.name = "o" + order.sid.ToString(CultureInfo.InvariantCulture);
        orderBarDic[order.sid] = bar;
        _bars.Add(bar);
        _placed[order.index] = bar;
        return bar;
    }

    /// <summary>Takes a bar away: its place is free at once, its object goes at the end of the frame.</summary>
    public void Remove(OrderBar bar)
    {
        onBarRemoved?.Invoke(bar);
        if (bar.targetOrder != null && orderBarDic.TryGetValue(bar.targetOrder.sid, out OrderBar? held) && held == bar)
            orderBarDic.Remove(bar.targetOrder.sid);
        _bars.Remove(bar);
        for (int i = 0; i < _placed.Length; i++)
        {
            if (_placed[i] == bar)
                _placed[i] = null;
        }
        EngineCore.Destroy(bar.gameObject);
    }

    private void RemoveAll()
    {
        _drop.AddRange(_bars);
        foreach (OrderBar bar in _drop)
            Remove(bar);
        _drop.Clear();
    }

    /// <summary>The first bar, a bar in place <paramref name="pos"/> over it, and the first finished one over both.</summary>
    public OrderBar? GetFirstOrderBar(int pos)
    {
        OrderBar? pick = null;
        foreach (OrderBar bar in _bars)
        {
            if (bar.targetOrder?.IsFinished() == true)
                return bar;
            if (pick == null || bar.posIndex == pos)
                pick = bar;
        }
        return pick;
    }

    /// <summary>The first finished bar, else the first bar.</summary>
    public OrderBar? FirstFinishedOrderBar
    {
        get
        {
            foreach (OrderBar bar in _bars)
            {
                if (bar.targetOrder?.IsFinished() == true)
                    return bar;
            }
            return _bars.Count > 0 ? _bars[0] : null;
        }
    }

    /// <summary>The panel closes: the orders it showed are seen.</summary>
    public void SetOnClosed()
    {
        foreach (OrderBar bar in _bars)
        {
            if (bar.targetOrder is { isNew: true } o)
            {
                o.MarkSeen();
                bar.Refresh();
            }
        }
    }

    /// <summary>The grid with its ten places (two rows of five) on <paramref name="parent"/>.</summary>
    public static OrderGrid Build(GameObject parent, string name, int places = Order.MaxProcessing)
    {
        const float cell = OrderBar.Size + 12;
        RectTransform rt = UiKit.Box(parent, name, new Vector2(5 * cell, 2 * cell));
        var layout = rt.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(cell, cell);
        layout.spacing = Vector2.Zero;
        layout.childAlignment = TextAnchor.MiddleCenter;
        OrderGrid grid = rt.gameObject.AddComponent<OrderGrid>();
        for (int i = 0; i < places; i++)
        {
            RectTransform point = UiKit.Box(rt.gameObject, "Point" + i.ToString(CultureInfo.InvariantCulture), new Vector2(cell, cell));
            RectTransform well = UiKit.Box(point.gameObject, "Well", new Vector2(OrderBar.Size, OrderBar.Size));
            Image w = well.gameObject.AddComponent<Image>();
            w.color = Palette.Fog.WithAlpha(0.35f);
            w.cornerRadius = 16;
            w.raycastTarget = false;
        }
        // the bar template sits beside the grid, so the grid's children are only its places
        RectTransform holder = UiKit.Box(parent, name + "Template", Vector2.Zero);
        holder.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        grid.barPrefab = OrderBar.Build(holder.gameObject, "OrderBar");
        // the order in a place, for the guide that frames the orders
        grid.barPrefab.gameObject.AddComponent<Veltaro.Guides.Components.GuideChildTarget>();
        holder.gameObject.SetActive(false);
        return grid;
    }
}
