namespace Veltaro.Orders.Components;

/// <summary>
/// An order bubble drifting over the country map on one of its paths ("Fly_1" to "Fly_3") inside the part of the
/// screen the head-up widgets leave clear, over the ground and under the plots (a press on a plot is the plot's),
/// showing the quality of
/// the random order it carries. A tap stores the order in a free custom slot and the bubble flies into the order
/// button, shrinking; when no slot takes the order the tap is refused and the bubble drifts on. A bubble under the
/// pointer, or pressed, holds still and its time stands, so a press that found it lands on it. An untapped bubble
/// goes after the configured time and takes its order with it.
/// </summary>
public sealed class CustomOrderItemBar : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public static readonly Vector3 StartScale = Vector3.One;
    public static readonly Vector3 TargetScale = new(0.4f, 0.4f, 1);

    public Image? iconImage;
    public Sprite?[] qualitySprites = [];
    public float flyingSecons = 1;
    public int flyModeCount = 3;
    public Action? onFlyStart;
    public Animator? floatingAnim;
    public Button? button;

    [NotAuthored]
    public CustomOrder? custom;
    [NotAuthored]
    public Country? country;
    public Vector3 startPosition;

    // one host's random source of the paths
    private sealed class State
    {
        public Random Random = GameContext.Current.Random;
    }

    /// <summary>The random source of the path choice (tests give their own).</summary>
    public static Random random
    {
        get => GameContext.Current.Part<State>().Random;
        set => GameContext.Current.Part<State>().Random = value;
    }

    private Transform? _target;
    private double _tapAt = -1;
    private double _goneAt = double.MaxValue;
    private bool _pathsMade;

    /// <summary>Seconds a drift across the map takes.</summary>
    public float driftSeconds = 32;

    public bool IsFlying => _tapAt >= 0;

    // the pointer is over the bubble, and a press on it is down (a touch has no hover)
    private bool _pointerOver, _pressed;

    /// <summary>The bubble holds still: the pointer is over it or a press on it is down.</summary>
    public bool IsHeld => _pointerOver || _pressed;

    public void OnPointerEnter(PointerEventData eventData) => Hold(() => _pointerOver = true);

    public void OnPointerExit(PointerEventData eventData) => Hold(() => _pointerOver = false);

    public void OnPointerDown(PointerEventData eventData) => Hold(() => _pressed = true);

    public void OnPointerUp(PointerEventData eventData) => Hold(() => _pressed = false);

    private double _heldSince = -1;

    // the drift stands while the bubble is held, and the time it was held is added to its life
    private void Hold(Action change)
    {
        change();
        if (IsFlying)
            return;
        if (floatingAnim != null)
            floatingAnim.speed = IsHeld ? 0 : 1;
        double now = Time.realtimeSinceStartup;
        if (IsHeld && _heldSince < 0)
            _heldSince = now;
        else if (!IsHeld && _heldSince >= 0)
        {
            if (_goneAt != double.MaxValue)
                _goneAt += now - _heldSince;
            _heldSince = -1;
        }
    }

    /// <summary>The path fired at start ("Fly_" + 1..<see cref="flyModeCount"/>).</summary>
    public string? path { get; private set; }

    protected override void Awake()
    {
        if (button != null)
        {
            button.onClick.AddListener(OnClick);
        }
    }

    public void Refresh(Country country, CustomOrder custom)
    {
        int lifetime = (Game.cfg ?? new GameConfiguration()).customOrderFlySeconds;
        driftSeconds = lifetime;
        _goneAt = Time.realtimeSinceStartup + lifetime;
        this.country = country;
        this.custom = custom;
        if (iconImage != null && qualitySprites.Length > 0)
            iconImage.sprite = qualitySprites[Math.Clamp(custom.quality - 1, 0, qualitySprites.Length - 1)];
    }

    protected override void Start()
    {
        MakePaths();
        if (floatingAnim == null)
            return;
        path = "Fly_" + random.Next(1, Math.Max(1, flyModeCount) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        floatingAnim.SetTrigger(path);
    }

    /// <summary>
    /// The part of the screen the bubble drifts in (screen pixels): clear of the head-up layer's widgets, so that
    /// nothing covers a bubble and a press anywhere on it takes it. Unset, the whole of its layer.
    /// </summary>
    public Func<RectF>? clearArea;

    /// <summary>
    /// What the bubble keeps clear of (screen pixels): the plots' price and build pills, their level-up buttons and
    /// the head-up layer's widgets. It steers round them, sliding up or down, and stops where it is while neither
    /// its way on nor a slide is clear, so nothing lies over it and a press anywhere on it takes it. Unset, nothing.
    /// </summary>
    public Func<IReadOnlyList<RectF>>? obstacles;

    /// <summary>Screen pixels a second the bubble slides up or down round what it keeps clear of.</summary>
    public const float SteerSpeed = 480;

    /// <summary>The gap kept round what the bubble keeps clear of.</summary>
    public const float ClearGap = 6;

    // how far the bubble is off its path (up or down), and whether it was placed yet
    private float _dodge;
    private bool _placed;
    private double _sampledAt = -1;

    /// <summary>
    /// The layer over the map that gives the bubble its size and takes it when it is tapped, so that it flies over
    /// the map to the order button. Unset, or when the bubble drifts in that layer itself, nothing changes layer.
    /// </summary>
    public RectTransform? overLayer;

    // the drifts inside the clear area: across its upper part, back across the middle, and up from the lower left
    private void MakePaths()
    {
        if (_pathsMade || floatingAnim == null)
            return;
        _pathsMade = true;
        RectTransform rt = this.Rect();
        void Path(string name, Vector2 from, Vector2 to, float wobble)
        {
            floatingAnim.AddState(name, driftSeconds).OnSample(t =>
            {
                if (rt.parent is not RectTransform layer)
                    return;
                KeepSize(rt, layer);
                RectF area = clearArea?.Invoke() ?? RectTransformUtility.GetScreenBounds(layer);
                RectF self = RectTransformUtility.GetScreenBounds(rt);
                // the bubble's centre keeps half its size inside the area
                float w = MathF.Max(0, area.Width - self.Width), h = MathF.Max(0, area.Height - self.Height);
                Vector2 p = Vector2.Lerp(from, to, t);
                p.Y = Math.Clamp(p.Y + wobble * MathF.Sin(t * MathF.PI * 6), 0, 1);
                Steer(rt, area, self, new Vector2(area.X + self.Width / 2 + p.X * w, area.Y + self.Height / 2 + p.Y * h));
            });
            floatingAnim.AddTransition(null, name).WhenTrigger(name);
        }
        floatingAnim.AddState("Idle");
        floatingAnim.defaultState = "Idle";
        Path("Fly_1", new Vector2(0f, 0.8f), new Vector2(1f, 0.9f), 0.06f);
        Path("Fly_2", new Vector2(1f, 0.45f), new Vector2(0f, 0.55f), 0.08f);
        Path("Fly_3", new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.95f), 0.05f);
    }

    /// <summary>
    /// Moves the bubble towards its place on the path (centre, screen pixels), kept clear of the obstacles: off the
    /// path by the nearest slide that is clear there (coming back to the path as soon as it is clear), sliding at
    /// most <see cref="SteerSpeed"/>; when that step is not clear it slides where it is, else it stands.
    /// </summary>
    private void Steer(RectTransform rt, RectF area, RectF self, Vector2 onPath)
    {
        double now = Time.realtimeSinceStartup;
        float dt = _sampledAt < 0 ? 0 : (float)Math.Min(0.25, now - _sampledAt);
        _sampledAt = now;
        IReadOnlyList<RectF>? blocks = obstacles?.Invoke();
        if (blocks == null || blocks.Count == 0)
        {
            _dodge = 0;
            _placed = true;
            rt.position = new Vector3(onPath.X, onPath.Y, 0);
            return;
        }
        float half = self.Height / 2, low = area.Y + half, high = MathF.Max(low, area.YMax - half);
        Vector2 size = new(self.Width, self.Height);
        // the nearest clear height at the path's point, searched from the last slide: the slide eases back to the path
        float goal = onPath.Y + _dodge;
        float? free = FreeHeight(blocks, onPath.X, Math.Clamp(onPath.Y, low, high), size, low, high);
        float? kept = FreeHeight(blocks, onPath.X, Math.Clamp(goal, low, high), size, low, high);
        if (free is { } f && (kept is not { } k || MathF.Abs(f - onPath.Y) <= MathF.Abs(k - onPath.Y)))
            goal = f;
        else if (kept is { } k2)
            goal = k2;
        Vector2 here = self.Center;
        if (!_placed)
        {
            _placed = true;
            _dodge = goal - onPath.Y;
            rt.position = new Vector3(onPath.X, goal, 0);
            return;
        }
        float step = SteerSpeed * dt;
        float y = here.Y + Math.Clamp(goal - here.Y, -step, step);
        if (IsClear(blocks, new Vector2(onPath.X, y), size))
        {
            _dodge = y - onPath.Y;
            rt.position = new Vector3(onPath.X, y, 0);
        }
        else if (IsClear(blocks, new Vector2(here.X, y), size))
            rt.position = new Vector3(here.X, y, 0);
        // else it stands where it is
    }

    /// <summary>The clear height nearest to <paramref name="y"/> for a bubble centred at x, within low..high; null when none.</summary>
    internal static float? FreeHeight(IReadOnlyList<RectF> blocks, float x, float y, Vector2 size, float low, float high)
    {
        if (IsClear(blocks, new Vector2(x, y), size))
            return y;
        // the heights just above or below each block in the way are the candidates
        float? best = null;
        for (int i = 0; i < blocks.Count; i++)
        {
            RectF b = blocks[i];
            if (x + size.X / 2 + ClearGap <= b.X || x - size.X / 2 - ClearGap >= b.XMax)
                continue;
            foreach (float c in (ReadOnlySpan<float>)[b.YMax + ClearGap + size.Y / 2 + 0.5f, b.Y - ClearGap - size.Y / 2 - 0.5f])
            {
                if (c < low || c > high || !IsClear(blocks, new Vector2(x, c), size))
                    continue;
                if (best is not { } was || MathF.Abs(c - y) < MathF.Abs(was - y))
                    best = c;
            }
        }
        return best;
    }

    /// <summary>Whether a bubble of that size centred there keeps <see cref="ClearGap"/> from every block.</summary>
    internal static bool IsClear(IReadOnlyList<RectF> blocks, Vector2 centre, Vector2 size)
    {
        float l = centre.X - size.X / 2 - ClearGap, r = centre.X + size.X / 2 + ClearGap;
        float b = centre.Y - size.Y / 2 - ClearGap, t = centre.Y + size.Y / 2 + ClearGap;
        for (int i = 0; i < blocks.Count; i++)
        {
            RectF o = blocks[i];
            if (l < o.XMax && r > o.X && b < o.YMax && t > o.Y)
                return false;
        }
        return true;
    }

    // a bubble drifting in a layer of the map that zooms keeps the size it has over the map
    private void KeepSize(RectTransform rt, RectTransform layer)
    {
        if (overLayer == null || overLayer == layer || !overLayer.IsAlive)
            return;
        Vector3 want = overLayer.lossyScale, have = layer.lossyScale;
        if (have.X != 0 && have.Y != 0)
            rt.localScale = new Vector3(StartScale.X * want.X / have.X, StartScale.Y * want.Y / have.Y, 1);
    }

    /// <summary>The tap: the order is stored, or the tap is refused when every custom slot is taken.</summary>
    public void OnClick()
    {
        if (IsFlying || custom == null || country == null)
            return;
        if (!CustomOrderManager.Instance.Save(country.sid, custom))
        {
            Feedback.Refuse(Feedback.Text("order.SlotsFull"));
            return;
        }
        Feedback.Say(Feedback.Text("order.gainsQuality_" + custom.quality.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        FlyStop();
        if (overLayer != null && overLayer.IsAlive && transform.parent != overLayer)
        {
            transform.SetParent(overLayer, worldPositionStays: true);
            transform.localScale = StartScale;
        }
        Transform? target = ModuleFlyTarget.Get(GameModule.Order);
        startPosition = transform.position;
        onFlyStart?.Invoke();
        if (target != null)
            Fly(target);
        else
            EngineCore.Destroy(gameObject);
    }

    /// <summary>Stops the drift where the bubble is.</summary>
    public void FlyStop()
    {
        if (floatingAnim != null)
            floatingAnim.enabled = false;
    }

    public void Fly(Transform target)
    {
        _target = target;
        _tapAt = Time.realtimeSinceStartup;
        if (button != null)
            button.interactable = false;
    }

    protected override void OnEndOfFrame()
    {
        if (_tapAt < 0)
        {
            // an untapped bubble goes after its time (real seconds, not counting the time it was held), with its order
            if (_heldSince < 0 && Time.realtimeSinceStartup >= _goneAt)
            {
                _goneAt = double.MaxValue;
                EngineCore.Destroy(gameObject);
            }
            return;
        }
        float t = (float)(Time.realtimeSinceStartup - _tapAt);
        float k = flyingSecons <= 0 ? 1 : Math.Clamp(t / flyingSecons, 0, 1);
        transform.localScale = Vector3.Lerp(StartScale, TargetScale, k);
        if (_target != null && _target.gameObject.IsAlive)
            transform.position = Vector3.Lerp(startPosition, _target.position, k);
        if (t >= flyingSecons)
        {
            _tapAt = -1;
            EngineCore.Destroy(gameObject);
        }
    }

    public const float Size = 112;

    /// <summary>The bubble template: a round face with the quality badge, its animator and its button.</summary>
    public static CustomOrderItemBar Build(GameObject parent, string name = "CustomOrderItemBar")
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(Size, Size));
        // the bubble drifts across the map and the head-up buttons, to be caught on its way
        LayoutOverlap.DeclareDrifting(rt.gameObject);
        CustomOrderItemBar bar = rt.gameObject.AddComponent<CustomOrderItemBar>();
        Image face = rt.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.Shared.Get("circle");
        face.color = Palette.Card.WithAlpha(0.92f);
        Button button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        bar.button = button;
        RectTransform ring = UiKit.Box(rt.gameObject, "Ring", new Vector2(Size, Size));
        PictureKit.Mark(ring.gameObject, "ring", Palette.Primary);
        RectTransform icon = UiKit.Box(rt.gameObject, "Icon", new Vector2(78, 78));
        Image img = PictureKit.Icon(icon.gameObject);
        bar.iconImage = img;
        var sprites = new Sprite?[4];
        for (int q = 1; q <= 4; q++)
            sprites[q - 1] = ResManager.GetQualityOrderSprite(q) ?? SpriteLibrary.Shared.Get("order_quality_" + q);
        bar.qualitySprites = sprites;
        img.sprite = sprites[0];
        bar.floatingAnim = rt.gameObject.AddComponent<Animator>();
        bar.floatingAnim.updateMode = AnimatorUpdateMode.UnscaledTime;
        bar.onFlyStart = static () => Feedback.Sound(a => a.flyOtherClip);
        return bar;
    }
}
