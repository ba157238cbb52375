namespace Veltaro.Worlds.Components;

/// <summary>
/// The money strip at the top of the world map: one money widget per country of the selected world, the
/// countries bought first first; the tab shows them all, otherwise only the first cfg.defaultMoneyNum.
/// Every money change redraws the amounts; a country bought re-sorts the strip.
/// </summary>
public sealed class WorldNavigationBar : RunOnMessage<MoneyChangedMessage>
{
    /// <summary>The money widget template (inactive).</summary>
    public MoneyValueComponent? template;
    public RectTransform? perent;
    [NotAuthored]
    public MoneyValueComponent[] moneyContainer = [];
    public Tab? moneyChangeTab;

    /// <summary>The countries in the strip's order (a sorted copy; the world's own list keeps its order).</summary>
    [NotAuthored]
    public List<Country> sorted = new();

    private Messenger.MessageListenerDelegate? _onState;
    private bool _stateListening;
    private bool _made;

    protected override void Awake()
    {
        base.Awake();
        _onState = m =>
        {
            SortList();
            OnCilckShowMoneyAll();
            return false;
        };
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_stateListening && _onState != null && GameManager.IsActive)
            _stateListening = GameManager.SafeAddListener<CountryChangeStateMessage>(_onState);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_stateListening && _onState != null)
            GameManager.SafeRemoveListener<CountryChangeStateMessage>(_onState);
        _stateListening = false;
    }

    protected override void Start()
    {
        base.Start();
        if (!_made)
            Make(Sample.ItemManager?.GetSelected<World>());
    }

    /// <summary>Makes one widget per country of <paramref name="world"/>, sorts them and shows the first ones.</summary>
    public void Make(World? world)
    {
        _made = true;
        if (moneyChangeTab != null)
        {
            moneyChangeTab.GameSetup();
            moneyChangeTab.onClick.AddListener(OnCilckShowMoneyAll);
        }
        int n = world?.Countries.Count ?? 0;
        moneyContainer = new MoneyValueComponent[n];
        for (int i = 0; i < n && template != null && perent != null; i++)
        {
            GameObject go = EngineCore.Instantiate(template.gameObject, perent.gameObject);
            go.name = "Money_" + i;
            go.SetActive(true);
            moneyContainer[i] = go.GetComponent<MoneyValueComponent>()!;
        }
        sorted = world?.Countries.ToList() ?? new List<Country>();
        SortList();
        moneyChangeTab?.SetPitchOn(false);
        OnCilckShowMoneyAll();
    }

    /// <summary>
    /// Start-unlocked countries first, then by unlock order; equal keys keep the world's order (a stable sort of a
    /// copy). Widget i then shows the i-th country's money.
    /// </summary>
    public static List<Country> SortedCountries(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        List<Country> list = world.Countries;
        return list.Select((c, i) => (c, i))
            .OrderBy(p => SortKey(p.c))
            .ThenBy(p => p.i)
            .Select(p => p.c)
            .ToList();
    }

    private static int SortKey(Country c) => c.StartUnlocked ? 0 : c.unlcokSort;

    public void SortList()
    {
        if (Sample.ItemManager?.GetSelected<World>() is { } world)
            sorted = SortedCountries(world);
        Redraw();
    }

    private void Redraw()
    {
        for (int i = 0; i < moneyContainer.Length && i < sorted.Count; i++)
        {
            if (moneyContainer[i] != null && sorted[i].Money is { } money)
                moneyContainer[i].Init(money);
        }
    }

    public void OnCilckShowMoneyAll()
    {
        bool all = moneyChangeTab?.isPitchOn ?? false;
        int first = (Game.cfg ?? new GameConfiguration()).defaultMoneyNum;
        for (int i = 0; i < moneyContainer.Length; i++)
        {
            bool on = all || i < first;
            if (moneyContainer[i] != null && moneyContainer[i].gameObject.activeSelf != on)
                moneyContainer[i].gameObject.SetActive(on);
        }
    }

    public override bool RunMethod(MoneyChangedMessage message)
    {
        Redraw();
        return false;
    }

    public const float Height = 76;

    /// <summary>The strip along the top of <paramref name="canvas"/>: the money widgets in a row and the show-all tab.</summary>
    public static WorldNavigationBar Build(GameObject canvas, float rightRoom)
    {
        RectTransform root = HudKit.TopStrip(canvas, "WorldNavigationBar", UiKit.SafeMargin, Height, rightRoom);
        WorldNavigationBar bar = root.gameObject.AddComponent<WorldNavigationBar>();

        RectTransform row = UiKit.Stretched(root.gameObject, "Moneys");
        row.offsetMax = new Vector2(-HudKit.CounterHeight - 12, 0);
        Layouts.Row(row.gameObject, 8, TextAnchor.MiddleLeft);
        bar.perent = row;

        // the widget template: a pill with the currency's icon and the amount
        RectTransform tpl = UiKit.Box(root.gameObject, "MoneyTemplate", new Vector2(164, HudKit.CounterHeight));
        tpl.gameObject.AddComponent<LayoutElement>().preferredWidth = 164;
        HudKit.Pill(tpl.gameObject, 164, HudKit.CounterHeight);
        MoneyValueComponent mv = MoneyValueComponent.Build(tpl.gameObject, 46, 8 + 23, UiKit.BodySize, new Vector2(104, 44), 24, TextAnchor.MiddleCenter);
        tpl.gameObject.SetActive(false);
        bar.template = mv;

        // the show-all tab at the right end: "+" while folded, "-" while every country shows
        RectTransform tabBox = UiKit.Box(root.gameObject, "MoneyChangeTab", new Vector2(HudKit.CounterHeight, HudKit.CounterHeight), new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        Image face = tabBox.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.Shared.Get("circle");
        face.color = Palette.Secondary;
        Button tabButton = tabBox.gameObject.AddComponent<Button>();
        tabButton.targetGraphic = face;
        Text on = UiKit.Label(tabBox.gameObject, CheckBox.PitchOnName, "-", UiKit.TitleSize, UiKit.TextOnDark);
        on.raycastTarget = false;
        Text off = UiKit.Label(tabBox.gameObject, CheckBox.NotPitchOnName, "+", UiKit.TitleSize, UiKit.TextOnDark);
        off.raycastTarget = false;
        bar.moneyChangeTab = tabBox.gameObject.AddComponent<Tab>();
        return bar;
    }
}
