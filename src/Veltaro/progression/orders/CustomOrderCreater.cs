namespace Veltaro.Orders.Components;

/// <summary>
/// Sends order bubbles over the country map now and then: once the order module is open, no guide shows and no
/// dialog is up (every canvas of the screen itself is tagged <see cref="DontCloseTag"/>), and while the country
/// has fewer queued and running orders than the configured pool and a custom slot free; first the orders not
/// delivered in their played time leave their slots, with a word to the player. The times are real seconds
/// since start-up, so setting the device clock neither stalls nor floods the bubbles.
/// </summary>
public sealed class CustomOrderCreater : Component
{
    public const string DontCloseTag = ScreenLayer.DontCloseTag;

    /// <summary>Seconds from the screen's start to the first attempt.</summary>
    public const double FirstAttemptSeconds = 20;

    /// <summary>Seconds to the next attempt when the pool or the slots are full.</summary>
    public const double RetrySeconds = 60;

    /// <summary>The stretched area of the bubbles' own canvas: the size they keep, and the layer a tapped bubble flies in.</summary>
    public RectTransform? container;

    /// <summary>
    /// The layer of the map the bubbles drift in, under the plots and the markers, so that a bubble never takes a press
    /// aimed at a plot (set by the screen; unset or gone, the bubbles drift in <see cref="container"/>).
    /// </summary>
    public Func<RectTransform?>? driftLayer;

    /// <summary>Where the next bubble drifts: the map's drift layer while it is there, else the own canvas's area.</summary>
    public RectTransform Layer => driftLayer?.Invoke() is { IsAlive: true } layer && layer.gameObject.activeInHierarchy ? layer : container!;
    public CustomOrderItemBar? template;

    /// <summary>Real time (seconds since start-up) of the next attempt.</summary>
    public double nextCreatedAt = double.MinValue;

    /// <summary>The random source of the intervals (tests give their own).</summary>
    public Random random = GameContext.Current.Random;

    /// <summary>The bubble placed last.</summary>
    public CustomOrderItemBar? lastBubble { get; private set; }

    protected override void Awake()
    {
        if (template != null && template.gameObject.parent != null)
            template.gameObject.SetActive(false);
        nextCreatedAt = Time.realtimeSinceStartup + FirstAttemptSeconds;
    }

    protected override void Update()
    {
        if (container == null || template == null || !Game.isLoaded || !Player.IsModuleUnlocked(GameModule.Order)
            || GuideHooks.guidePanel is { isShowing: true })
        {
            return;
        }
        double now = Time.realtimeSinceStartup;
        if (now < nextCreatedAt || IsDialogOpen())
            return;
        Country? country = Sample.ItemManager?.GetSelected<Country>();
        if (country == null)
            return;
        GameConfiguration cfg = Game.cfg ?? new GameConfiguration();
        // an order not delivered in its played time leaves its slot, so a full set of stale orders cannot stop new
        // ones; the player is told
        List<Order> left = CustomOrderManager.Instance.WithdrawStale(country.sid, Game.GetTimeMillis(), CustomOrderManager.LifeMinutes(cfg));
        if (left.Count > 0)
            Feedback.Say(Feedback.Format("order.withdrawn", left.Count.ToString(CultureInfo.InvariantCulture)));
        if (OrderManager.GetValidOrderCount(country.sid) < cfg.customOrderPoolMax && CustomOrderManager.Instance.HasFreeSlot(country.sid)
            && CustomOrderManager.Instance.CreateOrder(country.sid) is { } order)
        {
            nextCreatedAt = now + cfg.customOrderInterval.RandomValue(random);
            CustomOrderItemBar bubble = EngineCore.Instantiate(template, Layer.gameObject);
            bubble.gameObject.name = "Bubble";
            bubble.clearArea = ClearArea;
            bubble.obstacles = Obstacles;
            bubble.overLayer = container;
            bubble.gameObject.SetActive(true);
            bubble.Refresh(country, order);
            lastBubble = bubble;
        }
        else
        {
            nextCreatedAt = now + RetrySeconds;
        }
    }

    /// <summary>Seconds the clear area is kept before it is measured again (widgets come and go).</summary>
    public const double ClearAreaSeconds = 1;

    private RectF _clearArea;
    private double _clearAreaAt = double.MinValue;
    private readonly List<Graphic> _graphics = new();

    /// <summary>
    /// Puts what lies over the bubbles' layer on the map into the list (screen pixels): the plots' pills and
    /// level-up buttons (set by the screen; unset, nothing of the map).
    /// </summary>
    public Action<List<RectF>>? mapObstacles;

    // the head-up widgets found by the last measure of the clear area, and this frame's obstacles
    private readonly List<RectF> _hudWidgets = new();
    private readonly List<RectF> _obstacles = new();
    private int _obstaclesFrame = -1;

    /// <summary>What the bubbles keep clear of this frame (screen pixels): the head-up widgets and the map's pills and buttons.</summary>
    public IReadOnlyList<RectF> Obstacles()
    {
        ClearArea();
        int frame = Time.frameCount;
        if (frame == _obstaclesFrame)
            return _obstacles;
        _obstaclesFrame = frame;
        _obstacles.Clear();
        _obstacles.AddRange(_hudWidgets);
        try
        {
            mapObstacles?.Invoke(_obstacles);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "The map's obstacles of the order bubbles");
        }
        return _obstacles;
    }

    /// <summary>
    /// The part of the bubbles' layer that the screen's layers above it leave clear (screen pixels): the widgets in
    /// the top fifth push its top down, those in the bottom third push its bottom up, the others push in the side
    /// they sit on. Measured at most once a second; when the widgets leave too little, the last area (at first the
    /// whole layer).
    /// </summary>
    public RectF ClearArea()
    {
        double now = Time.realtimeSinceStartup;
        if (now - _clearAreaAt < ClearAreaSeconds && _clearArea.Width > 0)
            return _clearArea;
        _clearAreaAt = now;
        _clearArea = MeasureClearArea();
        return _clearArea;
    }

    private RectF MeasureClearArea()
    {
        if (container == null)
            return default;
        RectF full = RectTransformUtility.GetScreenBounds(container);
        Canvas? own = gameObject.GetComponent<Canvas>();
        int order = own?.sortingOrder ?? 0;
        float left = full.X, right = full.XMax, bottom = full.Y, top = full.YMax;
        _hudWidgets.Clear();
        foreach (Canvas c in EngineCore.FindAll<Canvas>())
        {
            // the head-up layers: the screen's own canvases above the bubbles and under the info bubble, the flights and the toasts
            if (c == own || !c.isRootCanvas || c.sortingOrder <= order || c.sortingOrder >= DialogOrder.Bubble
                || c.gameObject.tag != DontCloseTag || !c.gameObject.activeInHierarchy)
                continue;
            _graphics.Clear();
            _graphics.AddRange(c.gameObject.GetComponentsInChildren<Graphic>());
            foreach (Graphic g in _graphics)
            {
                if (!g.raycastTarget || !g.isActiveAndEnabled || g.gameObject.GetComponent<RectTransform>() is not { } rt)
                    continue;
                RectF r = RectTransformUtility.GetScreenBounds(rt);
                // a layer-wide picture (a dimmer, a flight's backdrop) is not a widget
                if (r.Width * r.Height <= 0 || r.Width * r.Height > full.Width * full.Height / 4 || !r.Overlaps(full))
                    continue;
                _hudWidgets.Add(r);
                Vector2 m = r.Center;
                if (m.Y > full.YMax - full.Height / 5)
                    top = MathF.Min(top, r.Y);
                else if (m.Y < full.Y + full.Height / 3)
                    bottom = MathF.Max(bottom, r.YMax);
                else if (m.X < full.Center.X)
                    left = MathF.Max(left, r.XMax);
                else
                    right = MathF.Min(right, r.X);
            }
        }
        _graphics.Clear();
        var clear = new RectF(left, bottom, right - left, top - bottom);
        if (clear.Width >= CustomOrderItemBar.Size * 2 && clear.Height >= CustomOrderItemBar.Size * 2)
            return clear;
        // widgets that leave too little: the last clear area, else the whole layer
        return _clearArea.Width > 0 ? _clearArea : full;
    }

    /// <summary>Whether a canvas that is not the screen's own (a dialog) is up.</summary>
    public static bool IsDialogOpen() => ScreenLayer.IsDialogOpen();

    /// <summary>
    /// The bubbles' layer: a canvas of its own between the map and the head-up layer, tagged as the screen's own,
    /// with the creater, the stretched container and the hidden bubble template.
    /// </summary>
    public static CustomOrderCreater Build(int sortingOrder)
    {
        CustomOrderCreater creater;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = UiKit.Canvas("OrderBubbleCanvas", null, sortingOrder);
            ScreenLayer.Tag(canvas);
            RectTransform area = UiKit.Stretched(canvas.gameObject, "Bubbles");
            creater = canvas.gameObject.AddComponent<CustomOrderCreater>();
            creater.container = area;
            RectTransform templates = UiKit.Stretched(canvas.gameObject, "Templates");
            creater.template = CustomOrderItemBar.Build(templates.gameObject);
            templates.gameObject.SetActive(false);
        }
        return creater;
    }
}
