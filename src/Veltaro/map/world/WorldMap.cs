/*
 * Keeps one live map per game context and fills it with country bars. Awake registers the map and
 * makes its decorations, and Start wires the button. Init, called by the world scene's opener once
 * the strip is sized, makes, places and records a bar per country. Bars come from a country's
 * template or, failing that, from code. OnDestroy gives the registration up.
 */
namespace Veltaro.Worlds.Components;

/// <summary>
/// The world's map ("WorldMap" + sid): a vertical strip holding one country bar per country at the country's
/// position (y down from the top), and under them the button for countries still to come.
/// </summary>
public sealed class WorldMap : Component
{
    // one host's live map and the empty worlds it has warned of
    private sealed class State
    {
        public WorldMap? Instance;
        public readonly HashSet<int> EmptyLogged = new();
    }

    private static State S => GameContext.Current.Part<State>();

    private static ref WorldMap? _instance => ref S.Instance;

    /// <summary>
    /// A destroyed map reads as null here, even while the shared state still holds it.
    /// </summary>
    public static WorldMap? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public Button? notOpenCountryButton;

    /// <summary>Decorations made when the map wakes.</summary>
    public List<GameObject?> extraTemplates = new();

    [NotAuthored]
    public List<CountryBar> counrtyBars = new();

    private static HashSet<int> EmptyLogged => S.EmptyLogged;

    private bool _extrasMade;

    protected override void Awake()
    {
        _instance = this;
        if (_extrasMade)
            return;
        // Set before the loop, so a repeated Awake registers the map again but adds no second set
        // of decorations.
        _extrasMade = true;
        foreach (GameObject? t in extraTemplates)
        {
            if (t != null)
                EngineCore.Instantiate(t, gameObject).SetActive(true);
        }
    }

    protected override void Start()
    {
        if (notOpenCountryButton == null)
            return;
        notOpenCountryButton.onClick.AddListener(static () => Feedback.Say(Feedback.Text("tips.NotOpenCountry")));
        notOpenCountryButton.transform.SetAsLastSibling();
    }

    /// <summary>Places each country's bar (its own template, else the default one) at the country's position.</summary>
    public void Init(World world)
    {
        // Bars are appended and earlier ones stay, so call this once per map.
        ArgumentNullException.ThrowIfNull(world);
        List<Country> countries = world.Countries;
        // Add returns false for a sid already in the set, so each empty world warns once until
        // ResetLogged.
        if (countries.Count == 0 && EmptyLogged.Add(world.sid))
            GameDebug.LogWarning(world + " has no countries; its map stays empty");
        foreach (Country c in countries)
        {
            CountryBar bar = MakeBar(c);
            RectTransform rt = bar.Rect();
            // Anchor and pivot both sit at top centre, so a position of (0, -300) puts the bar's
            // top edge 300 below the strip's top.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.anchoredPosition = c.position;
            bar.Init(c);
            counrtyBars.Add(bar);
        }
        // The new bars were added as later siblings, so the button is moved behind them again in
        // the order.
        notOpenCountryButton?.transform.SetAsLastSibling();
        if (GetComponent<Veltaro.Guides.Components.GuideDynamicItemFinder>() == null)
            Veltaro.Guides.Components.GuideDynamicItemFinder.On(gameObject, "countries");
    }

    private CountryBar MakeBar(Country c)
    {
        GameObject? template = CountryBarHeight.Template(c);
        GameObject go;
        if (template != null)
        {
            go = EngineCore.Instantiate(template, gameObject);
        }
        else
        {
            using (EngineCore.BeginBuild())
                go = CountryBarTemplate.Build("CountryBar", CountryBarTemplate.DefaultBanner).gameObject;
            go.SetParent(gameObject);
        }
        go.name = "CountryBar" + c.sid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (go.GetComponent<CountryBar>() is { } bar)
            return bar;
        GameDebug.LogError("The bar template of " + c + " has no CountryBar; the default bar is used");
        // The rejected instance goes at once, before its replacement joins the map.
        EngineCore.DestroyImmediate(go);
        using (EngineCore.BeginBuild())
            go = CountryBarTemplate.Build("CountryBar" + c.sid, CountryBarTemplate.DefaultBanner).gameObject;
        go.SetParent(gameObject);
        return go.GetComponent<CountryBar>()!;
    }

    protected override void OnDestroy()
    {
        // Clears only its own registration, so a newer map that has already woken stays
        // registered.
        if (_instance == this)
            _instance = null;
    }

    internal static void ResetLogged() => EmptyLogged.Clear();
}
