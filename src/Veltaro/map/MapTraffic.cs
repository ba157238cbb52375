namespace Veltaro.Countries.Components;

/// <summary>
/// The little traffic of a country map: on the longest road of the first area a car drives to and fro, crossed
/// half way by a short lane with a van, and a traffic light at the crossing lets one way through at a time. The
/// crossing's rectangle is the trigger the vehicles stop in.
/// </summary>
public static class MapTraffic
{
    /// <summary>Shorter roads get no traffic: the plot buttons would hide it.</summary>
    public const float ShortestRoad = 300f;

    /// <summary>Half the length of the lane across the road.</summary>
    public const float LaneHalf = 95f;

    /// <summary>
    /// Adds the traffic under <paramref name="parent"/> when the first area has a long enough road; the points of
    /// the lane join <paramref name="roadSamples"/> so the scenery keeps off it. Returns the layer, or null.
    /// </summary>
    public static GameObject? Add(GameObject parent, IReadOnlyList<Area> areas, List<Vector2> roadSamples)
    {
        if (areas.Count == 0)
            return null;
        IReadOnlyList<Deed> deeds = areas[0].Deeds;
        Vector2 a = default, b = default;
        float longest = 0;
        for (int i = 1; i < deeds.Count; i++)
        {
            float l = Vector2.Distance(deeds[i - 1].position, deeds[i].position);
            if (l > longest)
            {
                longest = l;
                a = deeds[i - 1].position;
                b = deeds[i].position;
            }
        }
        if (longest < ShortestRoad)
            return null;
        return AddOnRoad(parent, a, b, roadSamples);
    }

    /// <summary>The traffic on the road from <paramref name="a"/> to <paramref name="b"/> (map units).</summary>
    public static GameObject AddOnRoad(GameObject parent, Vector2 a, Vector2 b, List<Vector2> roadSamples)
    {
        float longest = Vector2.Distance(a, b);
        RectTransform layer = UiKit.Stretched(parent, "Traffic");
        Vector2 along = Vector2.Normalize(b - a);
        var across = new Vector2(-along.Y, along.X);
        Vector2 mid = (a + b) * 0.5f;
        Lane(layer.gameObject, mid - across * LaneHalf, mid + across * LaneHalf);
        for (int i = -2; i <= 2; i++)
            roadSamples.Add(mid + across * (LaneHalf * i / 2f));

        RectTransform cross = UiKit.Box(layer.gameObject, "Crossroads", new Vector2(56, 56), mid);
        cross.gameObject.tag = Crossroads.Tag;
        Crossroads light = cross.gameObject.AddComponent<Crossroads>();
        light.greenSeconds = 6;
        light.redSeconds = 6;
        light.yellowSeconds = 2;

        Vehicle(layer.gameObject, "Car", "traffic_car", a + along * (longest * 0.2f), b - along * (longest * 0.2f), along, DrivingDirectionType.EastWest, 1.4f, 1f);
        Vehicle(layer.gameObject, "Van", "traffic_van", mid - across * LaneHalf, mid + across * LaneHalf, across, DrivingDirectionType.NorthSouth, 2.2f, 2f);

        // the light stands at the corner of the crossing, its upper lamp for the road, its lower for the lane
        Vector2 corner = mid + (along + across) * 44f;
        RectTransform post = UiKit.Box(layer.gameObject, "TrafficLight", new Vector2(24, 48), corner);
        Image postImg = post.gameObject.AddComponent<Image>();
        postImg.sprite = SpriteLibrary.Shared.Get("traffic_light");
        postImg.raycastTarget = false;
        light.eastWestLamp = Lamp(post.gameObject, "EastWestLamp", 14);
        light.northSouthLamp = Lamp(post.gameObject, "NorthSouthLamp", 0);
        return layer.gameObject;
    }

    private static Image Lamp(GameObject post, string name, float y)
    {
        RectTransform rt = UiKit.Box(post, name, new Vector2(9, 9), new Vector2(0, y - 4));
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("circle");
        img.color = Palette.Refusal;
        img.raycastTarget = false;
        return img;
    }

    private static void Lane(GameObject parent, Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        RectTransform seg = UiKit.Box(parent, "Lane", new Vector2(d.Length(), CountryMapTemplate.RoadEdgeWidth - 8), (a + b) * 0.5f);
        seg.localRotationZ = MathF.Atan2(d.Y, d.X) * CountryMapCompass.Rad2Deg;
        Image img = seg.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get(MapArt.Road);
        img.raycastTarget = false;
    }

    private static void Vehicle(GameObject parent, string name, string sprite, Vector2 from, Vector2 to, Vector2 along,
        DrivingDirectionType way, float speed, float pause)
    {
        RectTransform start = UiKit.Box(parent, name + "From", new Vector2(2, 2), from);
        RectTransform end = UiKit.Box(parent, name + "To", new Vector2(2, 2), to);
        RectTransform body = UiKit.Box(parent, name, new Vector2(44, 28), from);
        body.localRotationZ = MathF.Atan2(along.Y, along.X) * CountryMapCompass.Rad2Deg;
        Image img = body.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get(sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        SimpleMovement move = body.gameObject.AddComponent<SimpleMovement>();
        move.fromPoint = start;
        move.targetPoint = end;
        move.direction = way;
        move.speed = speed;
        move.pauseSeconds = pause;
    }
}
