namespace Veltaro.Worlds.Components;

/// <summary>
/// Opens the world scene on its scroll view: puts the selected world's map in it, sized to hold every bar, scrolled
/// so the selected country shows, and works out every country's income over the next frames (one country a frame,
/// each under its economy lock), announcing <see cref="ReadyToRefreshWorldMessage"/> after the last.
/// </summary>
public sealed class WorldMapInitializer : Component
{
    public ScrollRect? scrollRect;
    public List<Product> products = new();
    public World? world;

    /// <summary>The map placed in the view; null until it is.</summary>
    public WorldMap? worldMap;

    // one host's gate on the samples
    private sealed class Gate
    {
        public Func<bool> Ready = static () => Game.isBootstrap;
    }

    /// <summary>True once the samples can be read (tests open the gate themselves).</summary>
    internal static Func<bool> Ready { get => GameContext.Current.Part<Gate>().Ready; set => GameContext.Current.Part<Gate>().Ready = value; }

    /// <summary>Countries whose income the pass has worked out so far.</summary>
    public int IncomeDone { get; private set; }

    private bool _opened;

    protected override void Start() => TryOpen();

    protected override void Update()
    {
        if (!_opened)
            TryOpen();
    }

    private void TryOpen()
    {
        if (SceneOpening.SelectedOnce<World>(ref _opened, Ready, "The world scene opened without a world") is { } w)
            Open(w);
    }

    public WorldMap Open(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        _opened = true;
        world = w;
        products = Sample.ItemManager?.GetListAll<Product>() ?? new List<Product>();
        StartCoroutine(IncomePass(w.Countries.ToArray()));

        scrollRect ??= GetComponent<ScrollRect>();
        RectTransform parent = scrollRect?.viewport ?? this.Rect();
        GameObject? template = ResManager.GetWorldMapPrefab(w.sid);
        GameObject go;
        if (template != null)
        {
            go = EngineCore.Instantiate(template, parent.gameObject);
        }
        else
        {
            GameDebug.LogWarning("No world map template \"WorldMap" + w.sid + "\"; the map is built here");
            using (EngineCore.BeginBuild())
                go = WorldMapTemplate.Build("WorldMap" + w.sid, w).gameObject;
            go.SetParent(parent.gameObject);
        }
        RectTransform rt = go.Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 1);
        WorldMap map = go.GetComponent<WorldMap>() ?? go.AddComponent<WorldMap>();
        RectF scene = parent.rect;
        var sceneSize = new Vector2(scene.Width, scene.Height);
        float? extra = map.notOpenCountryButton?.Rect().anchoredPosition.Y;
        Vector2 size = GetMapSize(w, sceneSize, extra, CountryBarHeight.Of);
        rt.sizeDelta = size;
        map.Init(w);
        worldMap = map;
        if (scrollRect != null)
        {
            scrollRect.content = rt;
            scrollRect.StopMovement();
        }
        Country? selected = Sample.ItemManager?.GetSelected<Country>();
        rt.anchoredPosition = selected != null && w.Countries.Contains(selected)
            ? GetInitScrollRectPosition(size, sceneSize, selected.position.Y, CountryBarHeight.Of(selected))
            : Vector2.Zero;
        return map;
    }

    /// <summary>Each country's income, one a frame (the first at once), then the bars are told to redraw.</summary>
    private IEnumerator IncomePass(Country[] countries)
    {
        long t = Game.GetTimeMillis();
        List<Product> list = products;
        foreach (Country c in countries)
        {
            try
            {
                // a country standing still is paid its time away on the next entry: the bar shows that pay (a
                // country never entered has no time away, and no line)
                long away = c.IsUnlocked && !CountryAway.IsDriven(c) ? CountryProcesser.ReadSecondsAfterLastOnlineTime(c.sid) : 0;
                if (away > 0)
                {
                    lock (c.EconomyLock)
                        CountryAway.SetWaiting(c.sid, CountryProduction.ComputeOffline(c, list, t, away).Rewards);
                }
                c.CalculateInputOutputPerMinute(t, list);
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "The income of " + c);
            }
            IncomeDone++;
            yield return null;
        }
        GameManager.SafeQueueMessage(new ReadyToRefreshWorldMessage());
    }

    /// <summary>
    /// The map's size: from the top down to the lowest country (or the extra button when it lies lower) plus the
    /// tallest bar; the scene's size when that is shorter than the scene.
    /// </summary>
    public static Vector2 GetMapSize(World world, Vector2 sceneSize, float? extraY, Func<Country, float> barHeight)
    {
        ArgumentNullException.ThrowIfNull(world);
        float lowest = 0;
        float tallest = 0;
        foreach (Country c in world.Countries)
        {
            if (c.position.Y < lowest)
                lowest = c.position.Y;
            tallest = Math.Max(tallest, barHeight(c));
        }
        if (extraY is float y && y < lowest)
            lowest = y;
        float height = Math.Abs(lowest) + tallest;
        return height < sceneSize.Y ? sceneSize : new Vector2(sceneSize.X, height);
    }

    /// <summary>
    /// The map's first scroll position, bringing the selected country (its bar's top at <paramref name="countryY"/>,
    /// <paramref name="barHeight"/> tall) into view: the top when it lies within half a screen of it.
    /// </summary>
    public static Vector2 GetInitScrollRectPosition(Vector2 mapSize, Vector2 sceneSize, float countryY, float barHeight)
    {
        float y = Math.Abs(countryY - barHeight * 0.5f);
        if (y <= sceneSize.Y * 0.5f)
            return Vector2.Zero;
        return new Vector2(0, Math.Max(0, Math.Min(y - sceneSize.Y * 0.5f + barHeight * 0.5f, mapSize.Y - sceneSize.Y)));
    }
}
