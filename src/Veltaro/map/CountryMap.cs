namespace Veltaro.Countries.Components;

/// <summary>
/// The country's map: a marker for every locked area, a plot button for every unlocked plot of an unlocked area
/// and for the first locked plot after them, placeholders under the other locked plots, the compass targets, the
/// view moves onto markers and plots, and the culling of plot buttons far off screen.
/// </summary>
public sealed class CountryMap : Singleton<CountryMap>
{
    /// <summary>Pixels beyond the screen edge within which a plot button stays active.</summary>
    public const float CullMargin = 250f;

    /// <summary>Added to the centred position when the view moves onto a plot, so its dialog has room above it.</summary>
    public static readonly Vector2 DeedFocusOffset = new(0, -250);

    // ---- set in the map template ----
    public RectTransform? areaContainer;
    public RectTransform? deedContainer;
    public DeedButton? deedButtonTemplate;
    public RectTransform? deedPictureContainer;
    /// <summary>
    /// The layer between the ground and the plots for what drifts over the map: a plot or a marker lies over it, so a
    /// press on a plot's button always reaches the plot, and a press on what drifts shows where it can be taken.
    /// </summary>
    public RectTransform? driftLayer;
    public GameObject? deedPictureTemplate;
    public Vector2 initMapPosition;
    public List<GameObject?> extraTemplates = new();
    public GameObject? guideCycle;

    // ---- state ----
    public Country? country;
    public readonly Dictionary<int, AreaButton> areaButtons = new();
    public readonly Dictionary<int, GameObject> deedPictures = new();
    public readonly List<DeedButton> deedButtons = new();
    public readonly List<int> createdAreas = new();
    public readonly List<int> createdDeeds = new();
    public bool isInitialized;
    public CountryMapCompass? compass;
    public ScrollRect? map;
    public bool isFirstAreaChecked;
    public AreaButton? targetArea;
    public DeedButton? targetDeed;
    public bool isMapDragging;

    /// <summary>Marker sids in creation order (the dictionary keeps no order).</summary>
    private readonly List<int> _areaOrder = new();
    private readonly List<DeedButton> _sortBuffer = new();
    private bool _listening;
    private InputController? _input;
    private Action<Vector2>? _scrollListener;

    // ---- building ----

    public void Init(Country country)
    {
        ArgumentNullException.ThrowIfNull(country);
        this.country = country;
        BuildComponents();
        RefreshFogOfWar();
        isInitialized = true;
    }

    private void BuildComponents()
    {
        foreach (Area area in country!.Areas)
        {
            if (area.IsUnlocked)
                InitUnlockedArea(area);
            else
                InitLockedArea(area);
        }
        FindTargets();
    }

    private void InitUnlockedArea(Area area)
    {
        if (area.IsUnlocked && deedPictureTemplate != null && deedPictureContainer != null)
        {
            foreach (Deed d in area.Deeds)
            {
                if (d.IsUnlocked || deedPictures.ContainsKey(d.sid))
                    continue;
                GameObject pic = EngineCore.Instantiate(deedPictureTemplate, deedPictureContainer.gameObject);
                pic.name = "picture_" + d.sid.ToString(CultureInfo.InvariantCulture);
                pic.SetActive(true);
                pic.transform.localPosition = new Vector3(d.position, 0);
                deedPictures[d.sid] = pic;
            }
        }
        if (createdAreas.Contains(area.sid))
        {
            GameDebug.LogError("InitUnlockedArea:: Logic error! sid=" + area.sid.ToString(CultureInfo.InvariantCulture));
            return;
        }
        createdAreas.Add(area.sid);
        foreach (Deed d in area.Deeds)
        {
            CreateDeedButton(area, d);
            if (!d.IsUnlocked)
                break;
        }
        SortDeedButtons();
    }

    private DeedButton? CreateDeedButton(Area area, Deed deed)
    {
        if (createdDeeds.Contains(deed.sid))
        {
            GameDebug.LogError("CreateDeedButton:: Logic error! sid=" + deed.sid.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        createdDeeds.Add(deed.sid);
        GameObject parent = (deedContainer ?? this.Rect()).gameObject;
        DeedButton button = deedButtonTemplate != null
            ? EngineCore.Instantiate(deedButtonTemplate, parent)
            : DeedButton.Build(parent);
        GameObject go = button.gameObject;
        go.name = "deed_" + deed.sid.ToString(CultureInfo.InvariantCulture);
        go.SetActive(true);
        // the button places itself too; this keeps the plot where it belongs whatever the button does first
        go.transform.localPosition = new Vector3(deed.position, 0);
        button.Init(country!, area, deed);
        deedButtons.Add(button);
        return button;
    }

    /// <summary>Plots lower on the map are drawn over plots above them; <see cref="deedButtons"/> keeps creation order.</summary>
    private void SortDeedButtons()
    {
        _sortBuffer.Clear();
        _sortBuffer.AddRange(deedButtons);
        _sortBuffer.Sort((a, b) => ButtonY(b).CompareTo(ButtonY(a)));
        for (int i = 0; i < _sortBuffer.Count; i++)
            _sortBuffer[i].transform.SetSiblingIndex(i);
        _sortBuffer.Clear();
    }

    private static float ButtonY(DeedButton b) => b.deed?.position.Y ?? b.Y;

    private void InitLockedArea(Area area)
    {
        isFirstAreaChecked = true;
        bool unlockable = IsAreaUnlockable(area);
        if (areaButtons.ContainsKey(area.sid))
        {
            GameDebug.LogError("InitLockedArea:: Logic error! sid=" + area.sid.ToString(CultureInfo.InvariantCulture));
            return;
        }
        GameObject parent = (areaContainer ?? this.Rect()).gameObject;
        GameObject? template = country != null ? ResManager.GetAreaButton(country.sid) : null;
        AreaButton? button = null;
        if (template != null)
        {
            GameObject go = EngineCore.Instantiate(template, parent);
            button = go.GetComponent<AreaButton>();
            if (button == null)
            {
                GameDebug.LogError("The area marker template of country " + country!.sid + " has no AreaButton");
                EngineCore.Destroy(go);
            }
        }
        if (button == null)
        {
            using (EngineCore.BeginBuild())
                button = AreaMarkerTemplate.Build();
            button.gameObject.SetParent(parent);
        }
        button.gameObject.name = "area_" + area.sid.ToString(CultureInfo.InvariantCulture);
        button.Init(area, unlockable);
        button.Refresh();
        areaButtons[area.sid] = button;
        _areaOrder.Add(area.sid);
    }

    /// <summary>
    /// A locked area can be unlocked when it comes first, or the area before it is unlocked with all its plots
    /// (an area with no plots, or whose plots all started unlocked, counts as complete once it is unlocked).
    /// </summary>
    public bool IsAreaUnlockable(Area area)
    {
        if (country == null || area.IsUnlocked)
            return false;
        Area? prev = country.GetPrevArea(area.sid);
        return prev == null || (prev.IsUnlocked && country.IsPrevAreaDeedsUnlockedCompleted(area.sid));
    }

    private static bool AllDeedsUnlocked(Area area)
    {
        foreach (Deed d in area.Deeds)
        {
            if (!d.IsUnlocked)
                return false;
        }
        return true;
    }

    private void OpenNextArea(Area area)
    {
        Area? next = country?.GetNextArea(area.sid);
        if (next != null && areaButtons.TryGetValue(next.sid, out AreaButton? marker) && marker.IsAlive)
            marker.SetUnlockable(true);
    }

    // ---- messages ----

    private Area? CountryArea(int areaId)
    {
        if (country == null)
            return null;
        foreach (Area a in country.Areas)
        {
            if (a.sid == areaId)
                return a;
        }
        return null;
    }

    private Area? AreaOfDeed(int deedId)
    {
        if (country == null)
            return null;
        foreach (Area a in country.Areas)
        {
            foreach (Deed d in a.Deeds)
            {
                if (d.sid == deedId)
                    return a;
            }
        }
        return null;
    }

    private bool OnAreaUnlock(BaseMessage message)
    {
        if (message is AreaUnlockMessage m)
            AreaUnlocked(m.areaId);
        return true;
    }

    private bool OnDeedUnlock(BaseMessage message)
    {
        if (message is DeedUnlockMessage m)
            DeedUnlocked(m.areaId, m.deedId);
        return true;
    }

    /// <summary>An area was unlocked: its marker goes, its plots appear, and the targets and the fog follow.</summary>
    public void AreaUnlocked(int areaId)
    {
        Area? area = CountryArea(areaId);
        if (area == null)
            return; // another country's area
        if (areaButtons.TryGetValue(areaId, out AreaButton? marker) && marker.IsAlive)
            marker.gameObject.SetActive(false);
        InitUnlockedArea(area);
        // no plot unlock will ever come for an area without locked plots: it opens the next area itself
        if (area.IsUnlocked && AllDeedsUnlocked(area))
            OpenNextArea(area);
        FindTargets();
        RefreshFogOfWar();
    }

    /// <summary>
    /// A plot was unlocked: its placeholder goes, the plots after it get buttons up to the next locked one, and
    /// once every plot of the area is unlocked the next area's marker becomes unlockable.
    /// </summary>
    public void DeedUnlocked(int areaId, int deedId)
    {
        Area? area = CountryArea(areaId);
        if (area == null || !area.Deeds.Any(d => d.sid == deedId))
            area = AreaOfDeed(deedId);
        if (area == null)
            return; // another country's plot
        if (deedPictures.Remove(deedId, out GameObject? pic))
            EngineCore.Destroy(pic);
        if (!createdAreas.Contains(area.sid))
        {
            FindTargets();
            return; // a plot of a locked area gets its button when the area opens
        }
        bool created = false;
        for (Deed? next = area.GetNextDeed(deedId); next != null; next = area.GetNextDeed(next.sid))
        {
            if (!createdDeeds.Contains(next.sid))
                created |= CreateDeedButton(area, next) != null;
            if (!next.IsUnlocked)
                break;
        }
        if (created)
            SortDeedButtons();
        if (area.IsUnlocked && AllDeedsUnlocked(area))
            OpenNextArea(area);
        FindTargets();
    }

    // ---- targets and compass ----

    public void FindTargets()
    {
        targetArea = null;
        targetDeed = null;
        foreach (int sid in _areaOrder)
        {
            if (!areaButtons.TryGetValue(sid, out AreaButton? marker) || !marker.IsAlive)
                continue;
            if (marker.area != null && !marker.area.IsUnlocked && marker.isUnlockable)
            {
                targetArea = marker;
                return;
            }
        }
        foreach (DeedButton b in deedButtons)
        {
            if (b.IsAlive && b.deed != null && !b.deed.IsUnlocked)
                targetDeed = b;
        }
    }

    /// <summary>
    /// The balance of the price's own currency, read under the country's economy lock because the production step
    /// changes balances on its own thread. Null when the price names no currency.
    /// </summary>
    internal BigInteger? BalanceFor(MoneyValue price)
    {
        Money? money = price.Money;
        if (money == null)
            return null;
        return ReadBalance(country, money);
    }

    /// <summary>A currency's balance taken under the country's economy lock (no country: read directly).</summary>
    internal static BigInteger ReadBalance(Country? country, Money money)
    {
        if (country == null)
            return money.Value;
        lock (country.EconomyLock)
            return money.Value;
    }

    private bool Affordable(MoneyValue price)
    {
        BigInteger? balance = BalanceFor(price);
        return balance != null && balance >= price.value;
    }

    /// <summary>Any scroll movement: while dragging, the compass points at an affordable target, else it hides.</summary>
    public void OnMapScrolled()
    {
        CountryMapCompass? c = compass ?? CountryMapCompass.Instance;
        if (c == null || (targetDeed == null && targetArea == null) || !isMapDragging)
            return;
        if (targetDeed != null)
        {
            if (targetDeed.deed != null && Affordable(targetDeed.deed.unlockValue))
                c.FaceTarget(targetDeed.transform, false);
            else
                c.Hide();
        }
        else if (targetArea != null)
        {
            if (targetArea.area != null && Affordable(targetArea.area.unlockValue))
                c.FaceTarget(targetArea.transform, true);
            else
                c.Hide();
        }
    }

    private void OnDragging(PointerActionInfo info) => isMapDragging = true;

    private void OnReleased(PointerActionInfo info) => HideCompass();

    public void HideCompass()
    {
        isMapDragging = false;
        (compass ?? CountryMapCompass.Instance)?.Hide();
    }

    public void RefreshFogOfWar()
    {
        if (country != null)
            FogOfWar.Instance?.Refresh(country);
    }

    // ---- looking things up ----

    public DeedButton? GetDeedButton(int deedId)
    {
        foreach (DeedButton b in deedButtons)
        {
            if (b.deed?.sid == deedId)
                return b;
        }
        return null;
    }

    public AreaButton? GetAreaButton(int areaId)
    {
        if (areaButtons.TryGetValue(areaId, out AreaButton? b))
            return b;
        GameDebug.LogError("No area button for area " + areaId.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>
    /// Adds what lies over the drift layer and takes presses there (screen pixels): every shown plot's price or
    /// build pill, level-up button, name plate and level badge. The order bubbles keep clear of them.
    /// </summary>
    public void AddBubbleObstacles(List<RectF> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (int i = 0; i < deedButtons.Count; i++)
        {
            DeedButton b = deedButtons[i];
            if (!b.IsAlive || !b.gameObject.activeInHierarchy)
                continue;
            for (int k = 0; k < b.pillButtons.Count; k++)
            {
                if (b.pillButtons[k] is { } pill && pill.IsAlive && pill.gameObject.activeInHierarchy)
                    into.Add(RectTransformUtility.GetScreenBounds(pill.Rect()));
            }
            if (b.UpLevelButtonRect is { } up && up.IsAlive && up.gameObject.activeInHierarchy)
                into.Add(RectTransformUtility.GetScreenBounds(up));
            // the labels of a built plot: its name plate and its level badge
            if (b.buildingName?.rectTransform.parent is RectTransform plate && plate.IsAlive && plate.gameObject.activeInHierarchy)
                into.Add(RectTransformUtility.GetScreenBounds(plate));
            if (b.levelBadgeObject is { } badge && badge.IsAlive && badge.activeInHierarchy)
                into.Add(RectTransformUtility.GetScreenBounds(badge.Rect()));
        }
    }

    public DeedButton? GetDeedButtonByIndex(int index) => index >= 0 && index < deedButtons.Count ? deedButtons[index] : null;

    // ---- moving the view ----

    /// <summary>The map position that puts the target rectangle's centre at the viewport's centre.</summary>
    public Vector2 CentreOn(Transform target)
    {
        Vector3 p = target.localPosition;
        Vector2 v = new(0.5f, 0.5f);
        Vector2 s = Vector2.Zero;
        if (target is RectTransform rt)
        {
            v = rt.pivot;
            RectF r = rt.rect;
            s = new Vector2(r.Width, r.Height);
        }
        Vector3 scale = transform.localScale;
        return new Vector2(
            -(p.X + (0.5f - v.X) * s.X) * scale.X,
            -(p.Y + (0.5f - v.Y) * s.Y) * scale.Y);
    }

    public void MoveToAreaButton(AreaButton? button)
    {
        if (button == null)
            return;
        Vector2 to = CentreOn(button.transform);
        transform.localPosition = new Vector3(to, transform.localPosition.Z);
    }

    public void MoveToDeedButton(DeedButton? button)
    {
        if (button == null)
            return;
        Vector2 to = CentreOn(button.transform) + DeedFocusOffset;
        transform.localPosition = new Vector3(to, transform.localPosition.Z);
    }

    // ---- lifecycle ----

    protected override void Start()
    {
        GameManager.SafeAddListener<AreaUnlockMessage>(OnAreaUnlock);
        GameManager.SafeAddListener<DeedUnlockMessage>(OnDeedUnlock);
        _listening = true;
        map = gameObject.GetComponentInParent<ScrollRect>();
        compass = CountryMapCompass.Instance;
        if (map != null)
        {
            _scrollListener = _ => OnMapScrolled();
            map.onValueChanged.AddListener(_scrollListener);
        }
        _input = InputController.Instance;
        if (_input != null)
        {
            _input.Dragging += OnDragging;
            _input.Released += OnReleased;
        }
        foreach (GameObject? extra in extraTemplates)
        {
            if (extra != null)
                EngineCore.Instantiate(extra);
        }
        (Vector2 position, float zoom) = OpeningView();
        if (map is ZoomableScrollRect zoomable)
            zoomable.SetZoom(zoom);
        transform.localPosition = new Vector3(position, transform.localPosition.Z);
    }

    /// <summary>
    /// Where the map opens and how far it is zoomed: on the plots of the last area the player opened, clear of the
    /// bottom bars, with the next area's marker whole on screen; the template's position when the country or the view
    /// is not known.
    /// </summary>
    private (Vector2 Position, float Zoom) OpeningView()
    {
        if (country == null || map?.viewport == null || transform is not RectTransform rt)
            return (initMapPosition, 1f);
        IReadOnlyList<Area> areas = country.Areas;
        int work = 0;
        for (int i = 0; i < areas.Count; i++)
        {
            if (areas[i].IsUnlocked)
                work = i;
        }
        RectF view = map.viewport.rect;
        RectF size = rt.rect;
        float least = map is ZoomableScrollRect zoomable ? zoomable.scaleMin : 1f;
        return CountryMapTemplate.OpeningView(areas, work, new Vector2(size.Width, size.Height), new Vector2(view.Width, view.Height), least);
    }

    protected override void Update() => Cull(Input.screenWidth, Input.screenHeight);

    /// <summary>
    /// Deactivates plot buttons more than <see cref="CullMargin"/> beyond the screen and brings back (and refreshes)
    /// those within it again; buttons already in the right state are not touched.
    /// </summary>
    internal void Cull(float screenWidth, float screenHeight)
    {
        foreach (DeedButton b in deedButtons)
        {
            if (!b.IsAlive)
                continue;
            Vector3 p = b.transform.position;
            bool outside = p.X > screenWidth + CullMargin || p.X < -CullMargin || p.Y < -CullMargin || p.Y > screenHeight + CullMargin;
            GameObject go = b.gameObject;
            if (outside)
            {
                if (go.activeSelf)
                    go.SetActive(false);
            }
            else if (!go.activeSelf)
            {
                go.SetActive(true);
                b.MessageRefresh();
            }
        }
    }

    protected override void GameDestroy()
    {
        if (_listening)
        {
            GameManager.SafeRemoveListener<AreaUnlockMessage>(OnAreaUnlock);
            GameManager.SafeRemoveListener<DeedUnlockMessage>(OnDeedUnlock);
            _listening = false;
        }
        if (map != null && _scrollListener != null)
            map.onValueChanged.RemoveListener(_scrollListener);
        if (_input != null)
        {
            _input.Dragging -= OnDragging;
            _input.Released -= OnReleased;
            _input = null;
        }
    }
}
