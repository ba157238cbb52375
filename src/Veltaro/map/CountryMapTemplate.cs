namespace Veltaro.Countries.Components;

/// <summary>
/// The map of one country, drawn by code: water round an island of the country's own ground colour, the areas'
/// green regions revealed through the fog once unlocked, roads linking the plots, ponds, trees and rocks from a
/// generator seeded by the country's sid, and the containers the map fills with markers and plot buttons. No tree,
/// rock or pond is drawn where a plot button or one of its companions (name plate, stars, level bar, level-up
/// button, price pill) or an area marker can be.
/// </summary>
public static class CountryMapTemplate
{
    public const float RoadWidth = 30f;
    public const float RoadEdgeWidth = 42f;
    public const float RegionPadding = 200f;
    public const float CloudPadding = 150f;
    /// <summary>Room kept between a decoration and a plot button's or a marker's footprint.</summary>
    public const float DecorationGap = 10f;

    /// <summary>The template of the country with that sid (its samples are read when the template is first used).</summary>
    public static CountryMap Build(int countryId)
    {
        Country? country = Sample.ItemManager?.Get<Country>(countryId);
        if (country == null)
        {
            GameDebug.LogError("Map template of country " + countryId.ToString(CultureInfo.InvariantCulture) + ": the country does not exist; an empty map is built");
            return Build(null, countryId);
        }
        return Build(country, countryId);
    }

    public static CountryMap Build(Country country) => Build(country, country.sid);

    private static CountryMap Build(Country? country, int seed)
    {
        MapArt.EnsureSprites();
        IReadOnlyList<Area> areas = country?.Areas ?? [];
        var points = new List<Vector2>();
        foreach (Area a in areas)
        {
            points.Add(a.position);
            foreach (Deed d in a.Deeds)
                points.Add(d.position);
        }
        float maxX = points.Count > 0 ? points.Max(p => MathF.Abs(p.X)) : 0;
        float maxY = points.Count > 0 ? points.Max(p => MathF.Abs(p.Y)) : 0;
        var size = new Vector2(2 * MathF.Max(maxX + 420, 620), 2 * MathF.Max(maxY + 520, 900));

        RectTransform root = UiObject.Create("Country" + seed.ToString(CultureInfo.InvariantCulture)).Rect();
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(0.5f, 0.5f);
        root.sizeDelta = size;
        Image water = root.gameObject.AddComponent<Image>();
        // the screen is cleared to the sea colour already: the map's own rectangle only catches presses
        water.color = Palette.Sky.WithAlpha(0);
        CountryMap map = root.gameObject.AddComponent<CountryMap>();

        Color ground = MapArt.GroundColour(seed);
        RectTransform land = Inset(root.gameObject, "Ground", 70, 150, Palette.Darken(ground, 0.12f));
        // the shallows and the beach are one nine-sliced frame: only the edges are drawn
        RectTransform shore = UiKit.Stretched(root.gameObject, "Shore");
        Image beach = shore.gameObject.AddComponent<Image>();
        beach.sprite = SpriteLibrary.Shared.Get(MapArt.Shore);
        beach.type = ImageType.Sliced;
        beach.fillCenter = false;
        beach.raycastTarget = false;

        var rng = new Random(seed);
        var regions = new List<RectF>();
        RectTransform fog = UiKit.Stretched(root.gameObject, "Fog");
        FogOfWar fogOfWar = fog.gameObject.AddComponent<FogOfWar>();
        foreach (Area a in areas)
        {
            RectF r = RegionOf(a);
            regions.Add(r);
            RectTransform mask = Box(fog.gameObject, a.sid.ToString(CultureInfo.InvariantCulture), r);
            Sliced(mask.gameObject, MapArt.Region, ground);
        }

        var roadPoints = new List<Vector2>();
        RectTransform roads = UiKit.Stretched(root.gameObject, "Roads");
        var joints = new List<Vector2>();
        Vector2? last = null;
        foreach (Area a in areas)
        {
            foreach (Deed d in a.Deeds)
            {
                if (last is Vector2 from)
                    Road(roads.gameObject, from, d.position, roadPoints);
                if (!joints.Contains(d.position))
                    joints.Add(d.position);
                last = d.position;
            }
        }
        // the rounded ends over the segments hide where two of them meet
        foreach (Vector2 j in joints)
            Picture(roads.gameObject, "Joint", MapArt.RoadJoint, j, new Vector2(RoadEdgeWidth, RoadEdgeWidth));
        foreach (Vector2 p in points)
            roadPoints.Add(p);
        // a car, a van and a traffic light on the first area's longest road; they move, so they are drawn over the
        // still layers below (the scenery keeps off their lane, the first area has no cloud)
        GameObject? traffic = MapTraffic.Add(root.gameObject, areas, roadPoints);
        root.gameObject.AddComponent<PlotBurst>();

        RectTransform scenery = UiKit.Stretched(root.gameObject, "Scenery");
        List<RectF> keepOut = KeepOut(areas);
        List<Vector2> ponds = Ponds(scenery.gameObject, rng, size, keepOut, roadPoints);
        Trees(scenery.gameObject, rng, size, keepOut, roadPoints, ponds);

        // the clouds over locked areas lie over their roads and trees, and give way once the area opens
        RectTransform clouds = UiKit.Stretched(root.gameObject, "Clouds");
        foreach (Area a in areas)
        {
            RectF r = RegionOf(a, CloudPadding);
            RectTransform cloud = Box(clouds.gameObject, a.sid.ToString(CultureInfo.InvariantCulture), r);
            Sliced(cloud.gameObject, MapArt.Cloud, Palette.Fog.WithAlpha(0.75f));
        }
        fogOfWar.clouds = clouds.gameObject;
        traffic?.transform.SetAsLastSibling();
        // the ground, the beach, the regions, the roads, the scenery and the clouds stand still while the map does:
        // they are shown from one image of the screen (see CachedLayer)
        foreach (GameObject still in new[] { land.gameObject, shore.gameObject, fog.gameObject, roads.gameObject, scenery.gameObject, clouds.gameObject })
            still.AddComponent<CachedLayer>();

        // what drifts over the map (the order bubbles) passes over the ground and under the plots and markers
        RectTransform drift = UiKit.Stretched(root.gameObject, "Drift");

        RectTransform pictures = UiKit.Stretched(root.gameObject, "Pictures");
        RectTransform deeds = UiKit.Stretched(root.gameObject, "Deeds");
        RectTransform markers = UiKit.Stretched(root.gameObject, "Areas");

        RectTransform templates = UiKit.Stretched(root.gameObject, "Templates");
        DeedButton deedTemplate = DeedButton.Build(templates.gameObject);
        if (deedTemplate.gameObject.parent != templates.gameObject)
            deedTemplate.gameObject.SetParent(templates.gameObject);
        GameObject picture = PlaceholderTemplate(templates.gameObject);
        templates.gameObject.SetActive(false);

        map.areaContainer = markers;
        map.deedContainer = deeds;
        map.driftLayer = drift;
        map.deedPictureContainer = pictures;
        map.deedButtonTemplate = deedTemplate;
        map.deedPictureTemplate = picture;
        map.initMapPosition = InitialPosition(areas, size);
        return map;
    }

    /// <summary>The view the layouts are made for, in canvas units.</summary>
    public static readonly Vector2 ReferenceView = new(720, 1280);

    /// <summary>Canvas units at the top of the screen held by the head-up layer (the top bar and the star notice).</summary>
    public const float HudBand = 140f;

    /// <summary>Room kept between the next area's marker and the edges of the view.</summary>
    public const float GoalMargin = 24f;

    /// <summary>Canvas units at the bottom of the screen held by the module bar and the hint bar above it.</summary>
    public const float BottomBand = Veltaro.Hints.Components.HintBarHud.Top;

    /// <summary>Room kept between a plot's lowest control and the hint bar.</summary>
    public const float PlotMargin = 12f;

    /// <summary>The opening view of a new player: the first area's plots, with the next area's marker whole.</summary>
    public static Vector2 InitialPosition(IReadOnlyList<Area> areas, Vector2 mapSize, Vector2? viewSize = null) =>
        OpeningView(areas, 0, mapSize, viewSize ?? ReferenceView).Position;

    /// <summary>
    /// The map position and zoom of an opening view: centred on the plots of the area the player works in
    /// (<paramref name="workArea"/>, an index into <paramref name="areas"/>), with the plots' lowest controls clear
    /// of the module bar and the hint bar and the marker of the area after it (the player's next goal) whole below the
    /// head-up layer, zoomed out as far as both need (not below <paramref name="leastZoom"/>, 1 for a map that does
    /// not zoom; where they cannot both fit, the marker shows whole), and kept within the map's edges.
    /// </summary>
    public static (Vector2 Position, float Zoom) OpeningView(IReadOnlyList<Area> areas, int workArea, Vector2 mapSize, Vector2 viewSize,
        float leastZoom = 1f)
    {
        if (areas.Count == 0)
            return (Vector2.Zero, 1f);
        workArea = Math.Clamp(workArea, 0, areas.Count - 1);
        Area work = areas[workArea];
        Vector2 centre = work.position;
        // the lowest point a plot's controls reach, in map units: the level-up button of a built plot (a plot without a
        // building gets one soon, so the view keeps room for it from the start)
        float lowest = work.position.Y;
        if (work.Deeds.Count > 0)
        {
            centre = Vector2.Zero;
            lowest = float.MaxValue;
            foreach (Deed d in work.Deeds)
            {
                centre += d.position;
                lowest = MathF.Min(lowest, d.position.Y - DeedButtonTemplate.LevelUpReach - PlotMargin);
            }
            centre /= work.Deeds.Count;
        }
        Vector2 halfView = viewSize * 0.5f;
        Area? next = workArea + 1 < areas.Count ? areas[workArea + 1] : null;
        Vector2 half = AreaMarkerTemplate.Size * 0.5f + new Vector2(GoalMargin, GoalMargin);
        float zoom = 1f;
        if (next != null)
        {
            // the marker's top to the plots' lowest control, against the height left between the bands (all of it
            // scales with the map)
            float span = next.position.Y + half.Y - lowest;
            float room = viewSize.Y - HudBand - BottomBand;
            if (span > room && room > 0)
                zoom = Math.Clamp(room / span, MathF.Min(leastZoom, 1f), 1f);
        }
        // in map units at this zoom: the view's half size and the bands
        Vector2 halfSeen = halfView / zoom;
        float top = HudBand / zoom, bottom = BottomBand / zoom;
        // the plots' controls clear of the bottom band: c.Y - halfSeen.Y + bottom <= lowest
        centre.Y = MathF.Min(centre.Y, lowest + halfSeen.Y - bottom);
        if (next != null)
        {
            Vector2 goal = next.position;
            // the view's centre c shows the marker whole when goal - half >= c - halfSeen and goal + half <= c + halfSeen
            // (less the head-up band at the top); the marker wins where the plots cannot also fit
            float minX = goal.X + half.X - halfSeen.X, maxX = goal.X - half.X + halfSeen.X;
            float minY = goal.Y + half.Y - halfSeen.Y + top, maxY = goal.Y - half.Y + halfSeen.Y;
            if (minX <= maxX)
                centre.X = Math.Clamp(centre.X, minX, maxX);
            if (minY <= maxY)
                centre.Y = Math.Clamp(centre.Y, minY, maxY);
        }
        Vector2 edge = Vector2.Max(Vector2.Zero, (mapSize * zoom - viewSize) * 0.5f);
        return (Vector2.Clamp(-centre * zoom, -edge, edge), zoom);
    }

    /// <summary>The region an area covers: its marker and plots with room around them (map coordinates, y up).</summary>
    public static RectF RegionOf(Area a) => RegionOf(a, RegionPadding);

    private static RectF RegionOf(Area a, float padding)
    {
        float x0 = a.position.X, x1 = a.position.X, y0 = a.position.Y, y1 = a.position.Y;
        foreach (Deed d in a.Deeds)
        {
            x0 = MathF.Min(x0, d.position.X);
            x1 = MathF.Max(x1, d.position.X);
            y0 = MathF.Min(y0, d.position.Y);
            y1 = MathF.Max(y1, d.position.Y);
        }
        return new RectF(x0 - padding, y0 - padding, x1 - x0 + 2 * padding, y1 - y0 + 2 * padding);
    }

    private static RectTransform Inset(GameObject parent, string name, float inset, float radius, Color colour)
    {
        RectTransform rt = UiKit.Stretched(parent, name);
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = colour;
        img.cornerRadius = radius;
        img.raycastTarget = false;
        return rt;
    }

    /// <summary>A child rectangle placed by its lower-left corner and size in map coordinates (centre origin).</summary>
    private static RectTransform Box(GameObject parent, string name, RectF r) =>
        UiKit.Box(parent, name, new Vector2(r.Width, r.Height), new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));

    private static void Fill(GameObject parent, string name, RectF local, float radius, Color colour)
    {
        RectTransform rt = UiObject.Create(name, parent).Rect();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(local.Width, local.Height);
        rt.anchoredPosition = new Vector2(local.X, local.Y);
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = colour;
        img.cornerRadius = MathF.Min(radius, MathF.Min(local.Width, local.Height) / 2);
        img.raycastTarget = false;
    }

    private static void Sliced(GameObject parent, string sprite, Color tint)
    {
        RectTransform rt = UiKit.Stretched(parent, "Face");
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get(sprite);
        img.type = ImageType.Sliced;
        img.color = tint;
        img.raycastTarget = false;
    }

    private static Image Picture(GameObject parent, string name, string sprite, Vector2 position, Vector2 size, Color? tint = null)
    {
        RectTransform rt = UiKit.Box(parent, name, size, position);
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get(sprite);
        img.color = tint ?? Color.White;
        img.raycastTarget = false;
        return img;
    }

    private static void Road(GameObject parent, Vector2 a, Vector2 b, List<Vector2> samples)
    {
        Vector2 d = b - a;
        float length = d.Length();
        if (length < 1)
            return;
        float angle = MathF.Atan2(d.Y, d.X) * CountryMapCompass.Rad2Deg;
        Vector2 mid = (a + b) * 0.5f;
        RectTransform seg = UiKit.Box(parent, "Road", new Vector2(length, RoadEdgeWidth), mid);
        seg.localRotationZ = angle;
        Image img = seg.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get(MapArt.Road);
        img.raycastTarget = false;
        int n = (int)(length / 40);
        for (int i = 1; i < n; i++)
            samples.Add(a + d * (i / (float)n));
    }

    // one host's plot footprint, measured on its own plot button template (whose steps follow the configuration)
    private sealed class Footprint
    {
        public RectF? Plot;
    }

    private static ref RectF? _plotFootprint => ref GameContext.Current.Part<Footprint>().Plot;

    /// <summary>
    /// The rectangle round a plot's position (map units) that its button covers with every companion it can show:
    /// measured once from the plot button template, so a companion moved there moves the decorations too.
    /// </summary>
    public static RectF PlotFootprint => _plotFootprint ??= MeasurePlotFootprint();

    /// <summary>The rectangle round an area's position that its marker covers, its breathing rim included.</summary>
    public static RectF MarkerFootprint
    {
        get
        {
            Vector2 half = AreaMarkerTemplate.Size * 0.5f * 1.1f + new Vector2(8, 8);
            return new RectF(-half.X, -half.Y, 2 * half.X, 2 * half.Y);
        }
    }

    private static RectF MeasurePlotFootprint()
    {
        // built under an inactive holder, so the probe never wakes up
        var holder = new GameObject("PlotFootprintProbe");
        holder.SetActive(false);
        DeedButton template;
        using (EngineCore.BeginBuild())
            template = DeedButton.Build(holder);
        Vector3 origin = template.transform.position;
        float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        var corners = new Vector3[4];
        foreach (RectTransform rt in template.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            rt.GetWorldCorners(corners);
            x0 = MathF.Min(x0, corners[0].X - origin.X);
            y0 = MathF.Min(y0, corners[0].Y - origin.Y);
            x1 = MathF.Max(x1, corners[2].X - origin.X);
            y1 = MathF.Max(y1, corners[2].Y - origin.Y);
        }
        EngineCore.DestroyImmediate(holder);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Where no decoration may go: every plot's and every marker's footprint, with the gap round it.</summary>
    public static List<RectF> KeepOut(IReadOnlyList<Area> areas)
    {
        var list = new List<RectF>();
        RectF plot = Grow(PlotFootprint, DecorationGap), marker = Grow(MarkerFootprint, DecorationGap);
        foreach (Area a in areas)
        {
            list.Add(At(marker, a.position));
            foreach (Deed d in a.Deeds)
                list.Add(At(plot, d.position));
        }
        return list;
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static RectF At(RectF r, Vector2 p) => new(r.X + p.X, r.Y + p.Y, r.Width, r.Height);

    /// <summary>The rectangle a tree or rock of size <paramref name="s"/> standing at <paramref name="p"/> is drawn in.</summary>
    public static RectF TreeRect(Vector2 p, float s) => new(p.X - s / 2, p.Y + s * 0.3f - s / 2, s, s);

    private static bool Overlaps(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool ClearOf(RectF r, List<RectF> keepOut)
    {
        foreach (RectF k in keepOut)
        {
            if (Overlaps(r, k))
                return false;
        }
        return true;
    }

    private static bool Clear(Vector2 p, IEnumerable<Vector2> plots, float plotRoom, IEnumerable<Vector2> road, float roadRoom)
    {
        foreach (Vector2 q in plots)
        {
            if (Vector2.DistanceSquared(p, q) < plotRoom * plotRoom)
                return false;
        }
        foreach (Vector2 q in road)
        {
            if (Vector2.DistanceSquared(p, q) < roadRoom * roadRoom)
                return false;
        }
        return true;
    }

    private static Vector2 RandomPoint(Random rng, Vector2 size, float inset) =>
        new((float)(rng.NextDouble() - 0.5) * (size.X - 2 * inset), (float)(rng.NextDouble() - 0.5) * (size.Y - 2 * inset));

    /// <summary>A few ponds away from the plots and roads; returns their centres.</summary>
    private static List<Vector2> Ponds(GameObject parent, Random rng, Vector2 size, List<RectF> keepOut, List<Vector2> road)
    {
        int want = 2 + (int)(size.Y / 1400);
        var placed = new List<Vector2>();
        for (int tries = 0; tries < 200 && placed.Count < want; tries++)
        {
            Vector2 p = RandomPoint(rng, size, 190);
            var pond = new Vector2(150 + (float)rng.NextDouble() * 90, 90 + (float)rng.NextDouble() * 50);
            RectF bankRect = new(p.X - pond.X / 2 - 8, p.Y - pond.Y / 2 - 8, pond.X + 16, pond.Y + 16);
            if (!ClearOf(bankRect, keepOut) || !Clear(p, [], 0, road, 150) || !Clear(p, placed, 400, [], 0))
                continue;
            placed.Add(p);
            RectTransform rt = UiKit.Box(parent, "Pond", pond + new Vector2(16, 16), p);
            Image bank = rt.gameObject.AddComponent<Image>();
            bank.color = Color.Hex("#E8D9AE");
            bank.cornerRadius = (pond.Y + 16) / 2;
            bank.raycastTarget = false;
            RectTransform w = UiKit.Box(rt.gameObject, "Water", pond);
            Image water = w.gameObject.AddComponent<Image>();
            water.color = Palette.SkyLight;
            water.cornerRadius = pond.Y / 2;
            water.raycastTarget = false;
            RectTransform glint = UiKit.Box(w.gameObject, "Glint", new Vector2(pond.X * 0.4f, 10), new Vector2(-pond.X * 0.12f, pond.Y * 0.18f));
            Image g = glint.gameObject.AddComponent<Image>();
            g.color = Color.White.WithAlpha(0.6f);
            g.cornerRadius = 5;
            g.raycastTarget = false;
        }
        return placed;
    }

    private static void Trees(GameObject parent, Random rng, Vector2 size, List<RectF> keepOut, List<Vector2> road, List<Vector2> ponds)
    {
        int want = (int)(size.X * size.Y / 42000);
        var placed = new List<(Vector2 P, bool Tree, float S)>();
        for (int tries = 0; tries < want * 4 && placed.Count < want; tries++)
        {
            Vector2 p = RandomPoint(rng, size, 110);
            bool tree = rng.NextDouble() < 0.8;
            float s = tree ? 62 + (float)rng.NextDouble() * 34 : 34 + (float)rng.NextDouble() * 20;
            if (!ClearOf(TreeRect(p, s), keepOut) || !Clear(p, [], 0, road, 56) || !Clear(p, ponds, 150, placed.Select(t => t.P), 58))
                continue;
            placed.Add((p, tree, s));
        }
        // trees lower on the map overlap those above them
        foreach ((Vector2 p, bool tree, float s) in placed.OrderByDescending(t => t.P.Y))
        {
            RectF r = TreeRect(p, s);
            Picture(parent, tree ? "Tree" : "Rock", tree ? MapArt.Tree : MapArt.Rock, new Vector2(r.X + s / 2, r.Y + s / 2), new Vector2(s, s));
        }
    }

    private static GameObject PlaceholderTemplate(GameObject parent)
    {
        Image img = Picture(parent, "DeedPicture", "plot_locked", Vector2.Zero, new Vector2(120, 120), Color.White.WithAlpha(0.55f));
        return img.gameObject;
    }
}
