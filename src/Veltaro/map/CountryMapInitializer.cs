namespace Veltaro.Countries.Components;

/// <summary>
/// Opens the country scene: puts the selected country's map into the scroll view it sits on, builds it and makes
/// sure the production loop drives that country.
/// </summary>
public sealed class CountryMapInitializer : Component
{
    // one host's open initializer and its gate on the samples
    private sealed class State
    {
        public CountryMapInitializer? Instance;
        public Func<bool> Ready = static () => Game.isBootstrap;
    }

    private static State S => GameContext.Current.Part<State>();

    private static ref CountryMapInitializer? _instance => ref S.Instance;

    /// <summary>The initializer of the open country scene; null before it started and after it was destroyed.</summary>
    public static CountryMapInitializer? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public static bool IsActive => Instance != null;

    /// <summary>True once the samples can be read; the scene waits for it (tests open the gate themselves).</summary>
    internal static Func<bool> Ready { get => S.Ready; set => S.Ready = value; }

    public ZoomableScrollRect? scrollRect;

    /// <summary>The layout rectangle of the instantiated map.</summary>
    public RectTransform? rectTransform;

    /// <summary>The map built for the country; null until it is built.</summary>
    public CountryMap? countryMap;

    private bool _opened;

    protected override void Start()
    {
        _instance = this;
        TryOpen();
    }

    protected override void Update()
    {
        if (!_opened)
            TryOpen();
    }

    private void TryOpen()
    {
        if (SceneOpening.SelectedOnce<Country>(ref _opened, Ready, "The country scene opened without a selected country") is { } country)
            Open(country);
    }

    /// <summary>Builds the map of <paramref name="country"/> in the scroll view and starts its production loop.</summary>
    public CountryMap? Open(Country country)
    {
        ArgumentNullException.ThrowIfNull(country);
        _opened = true;
        scrollRect ??= GetComponent<ZoomableScrollRect>();
        RectTransform parent = scrollRect?.viewport ?? this.Rect();
        // a map is shown by one scene at a time: its template is taken as the map (built, not copied), and starts under
        // the view as a copy would
        GameObject? map;
        using (EngineCore.BeginBuild())
        {
            map = ResManager.TakeCountryMap(country.sid);
            map?.SetParent(parent.gameObject);
        }
        if (map == null)
        {
            // a country without a registered map template still gets its generated map
            GameDebug.LogWarning("No map template \"Country" + country.sid.ToString(CultureInfo.InvariantCulture) + "\"; the map is generated here");
            using (EngineCore.BeginBuild())
                map = CountryMapTemplate.Build(country).gameObject;
            map.SetParent(parent.gameObject);
        }
        RectTransform rt = map.Rect();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.localPosition = Vector3.Zero;
        rectTransform = rt;
        if (scrollRect != null)
        {
            scrollRect.content = rt;
            // the view may have started before it had content: it measures the map now
            scrollRect.mapSize = new Vector2(rt.rect.Width, rt.rect.Height);
            scrollRect.lastScale = rt.localScale;
            RectF view = scrollRect.viewRect.rect;
            scrollRect.boxSize = new Vector2(view.Width, view.Height);
            // the map moves far enough past its edges for the plots along them to come out from under the head-up
            // layer's bars: the top bar, and the module bar with the hint bar over it
            scrollRect.contentMargin = new Vector4(0, Veltaro.Hints.Components.HintBarHud.Top, 0, UiKit.SafeMargin + CountryHud.TopBarHeight);
        }
        // the guide's zoom step ("map_zoom") waits for the player to zoom this content out
        Veltaro.Guides.Components.GuideNodeEvent.On<Veltaro.Guides.Components.ScaleMapNode>(map, "map", "zoom").target = rt;
        countryMap = map.GetComponent<CountryMap>();
        if (countryMap == null)
            GameDebug.LogError("The map template of country " + country.sid + " has no CountryMap");
        else
            countryMap.Init(country);
        EnsureProcessor(country);
        return countryMap;
    }

    /// <summary>
    /// Leaves a running processor of the same country alone; one of another country is destroyed at once, so the
    /// new one becomes the only processor (a deferred destruction would make the new one give way to the old).
    /// </summary>
    internal static CountryProcesser? EnsureProcessor(Country country) => CountryProcesser.Ensure(country);

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }
}
