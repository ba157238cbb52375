namespace Veltaro.Countries.Components;

/// <summary>The map's painted parts (trees, rocks, the compass arrow) and the ground colour of each country.</summary>
public static class MapArt
{
    public const string Tree = "map_tree";
    public const string Rock = "map_rock";
    public const string Arrow = "map_compass_arrow";
    public const string Shore = "map_shore";
    public const string Region = "map_region";
    public const string Cloud = "map_cloud";
    public const string Road = "map_road";
    public const string RoadJoint = "map_road_joint";

    /// <summary>Puts the map's own sprites into the shared library once per host (each painted when first needed).</summary>
    public static void EnsureSprites()
    {
        if (!OncePerHost.First(typeof(MapArt)))
            return;
        SpriteLibrary.Shared.Register(Tree, Paint(Tree, PaintTree));
        SpriteLibrary.Shared.Register(Rock, Paint(Rock, PaintRock));
        SpriteLibrary.Shared.Register(Arrow, Paint(Arrow, PaintArrow));
        SpriteLibrary.Shared.Register(Shore, Sliced(Shore, 256, 110, PaintShore));
        SpriteLibrary.Shared.Register(Region, Sliced(Region, 192, 90, PaintRegion));
        SpriteLibrary.Shared.Register(Cloud, Sliced(Cloud, 192, 90, PaintCloud));
        SpriteLibrary.Shared.Register(Road, Paint(Road, PaintRoad, 64, 42));
        SpriteLibrary.Shared.Register(RoadJoint, Paint(RoadJoint, PaintJoint, 64, 64));
    }

    // painted when first drawn or read, as the game's icons are
    private static Sprite Sliced(string name, int size, float border, Action<SpritePainter> paint) =>
        new(name, size, size, () => GameSprites.Painted(name, size, size, paint), new Vector4(border, border, border, border));

    /// <summary>Light shallows, then a sandy beach, round a transparent middle where the ground lies.</summary>
    private static void PaintShore(SpritePainter p)
    {
        p.Stroke(SdfShape.RoundedRect(26, 26, 204, 204, 100), 36, Palette.SkyLight);
        p.Stroke(SdfShape.RoundedRect(62, 62, 132, 132, 70), 36, Color.Hex("#E8D9AE"));
    }

    /// <summary>A white field with a soft darker rim; tinted with the ground colour.</summary>
    private static void PaintRegion(SpritePainter p)
    {
        SdfShape outer = SdfShape.RoundedRect(2, 2, 188, 188, 80);
        p.Fill(outer, new Color(200, 200, 200, 150), 3);
        p.Fill(SdfShape.RoundedRect(10, 10, 172, 172, 72), Color.White, 3);
    }

    /// <summary>A white cloud bank whose edge fades out; tinted with the fog colour.</summary>
    private static void PaintCloud(SpritePainter p)
    {
        p.Fill(SdfShape.RoundedRect(30, 30, 132, 132, 60), Color.White, 44);
    }

    /// <summary>A road across the sprite: brown edges with the sandy track between them.</summary>
    private static void PaintRoad(SpritePainter p)
    {
        p.Clear(Palette.RoadEdge);
        p.Fill(SdfShape.RoundedRect(-10, 6, 84, 30, 0), Palette.Road, 1);
    }

    private static void PaintJoint(SpritePainter p)
    {
        p.Fill(SdfShape.Circle(32, 32, 31), Palette.RoadEdge);
        p.Fill(SdfShape.Circle(32, 32, 22.5f), Palette.Road);
    }

    private static Sprite Paint(string name, Action<SpritePainter> paint, int width = IconArt.Size, int height = IconArt.Size) =>
        new(name, width, height, () => GameSprites.Painted(name, width, height, paint));

    private static void PaintTree(SpritePainter p)
    {
        Color leaf = Palette.Grass, light = Palette.Land, outline = Palette.OutlineFor(leaf);
        p.Fill(SdfShape.Circle(64, 112, 30), new Color(0, 0, 0, 40), 6);
        p.FillOutlined(SdfShape.RoundedRect(56, 78, 16, 38, 5), Color.Hex("#8D6E63"), Palette.OutlineFor(Color.Hex("#8D6E63")));
        SdfShape crown = SdfShape.Union(SdfShape.Circle(64, 46, 34), SdfShape.Circle(40, 66, 24), SdfShape.Circle(88, 66, 24));
        p.FillOutlined(crown, leaf, outline);
        p.Fill(SdfShape.Circle(54, 38, 14), light.WithAlpha(0.8f), 3);
    }

    private static void PaintRock(SpritePainter p)
    {
        Color stone = Color.Hex("#B0BEC5");
        p.Fill(SdfShape.Circle(64, 104, 40), new Color(0, 0, 0, 40), 8);
        SdfShape rock = SdfShape.Polygon(new Vector2(22, 98), new Vector2(36, 52), new Vector2(70, 34), new Vector2(102, 56), new Vector2(108, 98));
        p.FillOutlined(rock, stone, Palette.OutlineFor(stone));
        p.Fill(SdfShape.Polygon(new Vector2(44, 58), new Vector2(70, 44), new Vector2(82, 56), new Vector2(52, 70)), Color.White.WithAlpha(0.5f));
    }

    /// <summary>A round orange badge with a point at its bottom: the arrow points down before it turns.</summary>
    private static void PaintArrow(SpritePainter p)
    {
        SdfShape shape = SdfShape.Union(SdfShape.Circle(64, 54, 40), SdfShape.Polygon(new Vector2(34, 76), new Vector2(94, 76), new Vector2(64, 122)));
        p.Shadow(shape, new Vector2(0, 4), 6, new Color(0, 0, 0, 60));
        p.FillOutlined(shape, Palette.Primary, Palette.OutlineFor(Palette.Primary));
        p.Fill(SdfShape.Circle(64, 54, 30), Color.White);
    }

    /// <summary>A grass colour of the country's own: the hue moves between yellow-green and sea-green with the sid.</summary>
    public static Color GroundColour(int sid)
    {
        uint h = (uint)sid * 2654435761u;
        float hue = 78 + (h % 1000) / 1000f * 58; // degrees
        float sat = 0.48f + ((h >> 10) % 100) / 100f * 0.14f;
        float val = 0.70f + ((h >> 17) % 100) / 100f * 0.08f;
        return FromHsv(hue, sat, val);
    }

    private static Color FromHsv(float hue, float s, float v)
    {
        float c = v * s;
        float x = c * (1 - MathF.Abs(hue / 60f % 2 - 1));
        float m = v - c;
        (float r, float g, float b) = (hue % 360) switch
        {
            < 60 => (c, x, 0f),
            < 120 => (x, c, 0f),
            < 180 => (0f, c, x),
            < 240 => (0f, x, c),
            < 300 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return Color.FromFloats(r + m, g + m, b + m);
    }
}
