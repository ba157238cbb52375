namespace Veltaro;

/// <summary>
/// The registry's own hand-made pictures, painted on first use in the icon style (128 px, flat colours, a
/// bottom shade and a 3 px dark outline): the skill-grade badges "grade_d" to "grade_sss" in the grade colours,
/// the order slips "order_ticket" and "order_ticket_1" to "order_ticket_5", the empty-leader portrait
/// "leader_null" and the plot-effect badges "buff_yield" and "buff_time" (more output, shorter cycles) with their
/// red counterparts "debuff_yield" and "debuff_time" (less output, longer cycles). Atlas entries name them as their art.
/// </summary>
public static class GameArt
{
    /// <summary>Skill grades, lowest first (qualities 1 to 7).</summary>
    public static readonly string[] Grades = ["d", "c", "b", "a", "s", "ss", "sss"];

    /// <summary>One colour per grade: grey, green, blue, purple, yellow, orange, red.</summary>
    public static readonly Color[] GradeColors =
    [
        Color.Hex("#B0BEC5"), Color.Hex("#A2F32A"), Color.Hex("#51A4F4"), Color.Hex("#E089F4"),
        Color.Hex("#FFF377"), Color.Hex("#FFBE49"), Color.Hex("#F46845"),
    ];

    /// <summary>Order qualities 1 to 5.</summary>
    public const int OrderQualities = 5;

    private static readonly Dictionary<string, Func<Sprite>> Recipes = Build();

    // the pictures one host has painted so far
    private sealed class Paintings
    {
        public readonly Dictionary<string, Sprite> Painted = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, Sprite> Painted => GameContext.Current.Part<Paintings>().Painted;

    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static bool Has(string? art) => art != null && Recipes.ContainsKey(art);

    /// <summary>The picture of that name, painted once; null for a name that is not one of these pictures.</summary>
    public static Sprite? Get(string? art)
    {
        if (art == null || !Recipes.TryGetValue(art, out Func<Sprite>? make))
            return null;
        Dictionary<string, Sprite> painted = Painted;
        if (painted.TryGetValue(art, out Sprite? s))
            return s;
        try
        {
            s = make();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Painting " + art);
            s = SpritePainterIcon(art, IconArt.Placeholder);
        }
        painted[art] = s;
        return s;
    }

    private static Dictionary<string, Func<Sprite>> Build()
    {
        var d = new Dictionary<string, Func<Sprite>>(StringComparer.Ordinal);
        for (int i = 0; i < Grades.Length; i++)
        {
            string grade = Grades[i];
            Color color = GradeColors[i];
            d["grade_" + grade] = () => SpritePainterIcon("grade_" + grade, p => GradeBadge(p, grade.ToUpperInvariant(), color));
        }
        d["order_ticket"] = () => SpritePainterIcon("order_ticket", p => OrderTicket(p, Palette.Primary, 0));
        for (int q = 1; q <= OrderQualities; q++)
        {
            int quality = q;
            d["order_ticket_" + q] = () => SpritePainterIcon("order_ticket_" + quality, p => OrderTicket(p, GradeColors[quality], quality));
        }
        d["leader_null"] = () => SpritePainterIcon("leader_null", LeaderNull);
        d["buff_yield"] = () => SpritePainterIcon("buff_yield", BuffYield);
        d["buff_time"] = () => SpritePainterIcon("buff_time", BuffTime);
        d["debuff_yield"] = () => SpritePainterIcon("debuff_yield", DebuffYield);
        d["debuff_time"] = () => SpritePainterIcon("debuff_time", DebuffTime);
        return d;
    }

    // painted when first drawn or read (a failing recipe is logged and shows the stand-in)
    private static Sprite SpritePainterIcon(string name, Action<SpritePainter> paint) =>
        new(name, IconArt.Size, IconArt.Size, () => GameSprites.Painted(name, IconArt.Size, IconArt.Size, paint));

    private static readonly Vector2 Mid = new(64, 64);

    /// <summary>A rounded shield in the grade's colour with the grade's letters.</summary>
    private static void GradeBadge(SpritePainter p, string letters, Color fill)
    {
        Color shade = Palette.Darken(fill, 0.22f);
        Color outline = Palette.OutlineFor(shade);
        SdfShape shield = SdfShape.Union(
            SdfShape.RoundedRect(16, 12, 96, 76, 20),
            SdfShape.Polygon(new(16, 60), new(112, 60), new(64, 118)).Expand(6));
        IconArt.Body(p, shield, fill, shade, outline);
        float height = letters.Length switch { 1 => 48, 2 => 38, _ => 28 };
        p.Text(letters, new Vector2(64, 56), height, Color.White, outline, 3.5f);
    }

    /// <summary>An order slip: paper with a coloured head band, lines, and one dot per quality step.</summary>
    private static void OrderTicket(SpritePainter p, Color band, int quality)
    {
        Color paper = Color.Hex("#FFF8E1"), paperShade = Color.Hex("#F3E5C0");
        Color outline = Palette.OutlineFor(Palette.Darken(band, 0.3f));
        SdfShape sheet = SdfShape.RoundedRect(22, 10, 84, 108, 12);
        IconArt.Body(p, sheet, paper, paperShade, outline, 6, gloss: false);
        SdfShape head = SdfShape.Intersect(sheet.Expand(-3), SdfShape.RoundedRect(18, 6, 92, 30, 0));
        p.Fill(head, band);
        p.Fill(SdfShape.Circle(64, 21, 7), Color.White);
        for (int i = 0; i < 3; i++)
        {
            float y = 52 + i * 14;
            p.Fill(SdfShape.Segment(new Vector2(38, y), new Vector2(i == 2 ? 70 : 90, y), 5), Color.Hex("#D7C9A3"));
        }
        if (quality <= 0)
            return;
        float step = 13;
        float x0 = 64 - step * (quality - 1) / 2;
        for (int i = 0; i < quality; i++)
            p.FillOutlined(SdfShape.Circle(x0 + i * step, 100, 5), band, outline, 2);
    }

    /// <summary>The empty leader seat: a grey bust in a round frame.</summary>
    private static void LeaderNull(SpritePainter p)
    {
        Color back = Palette.Fog, deep = Color.Hex("#90A4AE"), outline = Palette.OutlineFor(deep);
        SdfShape frame = SdfShape.Circle(Mid, 54);
        IconArt.Body(p, frame, back, deep, outline, 7, gloss: false);
        Color bust = Color.Hex("#ECEFF1");
        p.Fill(SdfShape.Intersect(SdfShape.RoundedRect(28, 78, 72, 60, 30), frame.Expand(-4)), bust);
        p.Fill(SdfShape.Circle(64, 52, 20), bust);
    }

    /// <summary>Higher output: a green badge with an upward arrow.</summary>
    private static void BuffYield(SpritePainter p) => ArrowBadge(p, Palette.Success, Color.Hex("#2E7D32"), up: true);

    /// <summary>Lower output: a red badge with a downward arrow.</summary>
    private static void DebuffYield(SpritePainter p) => ArrowBadge(p, Palette.Refusal, Color.Hex("#B71C1C"), up: false);

    private static void ArrowBadge(SpritePainter p, Color fill, Color shade, bool up)
    {
        Color outline = Palette.OutlineFor(shade);
        IconArt.Body(p, SdfShape.RoundedRect(12, 12, 104, 104, 26), fill, shade, outline);
        // the arrow's points for one pointing up (y grows downwards); a downward one is its mirror
        float tip = up ? 24 : 104, wings = up ? 62 : 66, tail = up ? 100 : 28;
        SdfShape arrow = SdfShape.Polygon(new(64, tip), new(98, wings), new(76, wings), new(76, tail), new(52, tail), new(52, wings), new(30, wings)).Expand(2);
        p.FillOutlined(arrow, Color.White, outline, 3);
    }

    /// <summary>Shorter cycles: a blue clock face with a quick arc.</summary>
    private static void BuffTime(SpritePainter p) => ClockBadge(p, Palette.Secondary, Color.Hex("#1E88E5"), new Vector2(86, 72), weight: false);

    /// <summary>Longer cycles: a red clock face whose hands are held back by a weight.</summary>
    private static void DebuffTime(SpritePainter p) => ClockBadge(p, Palette.Refusal, Color.Hex("#B71C1C"), new Vector2(42, 72), weight: true);

    private static void ClockBadge(SpritePainter p, Color fill, Color shade, Vector2 hand, bool weight)
    {
        Color outline = Palette.OutlineFor(shade);
        IconArt.Body(p, SdfShape.Circle(Mid, 54), fill, shade, outline);
        p.FillOutlined(SdfShape.Circle(Mid, 38), Color.White, outline, 3);
        p.Fill(SdfShape.Segment(Mid, new Vector2(64, 36), 7), Palette.Text);
        p.Fill(SdfShape.Segment(Mid, hand, 7), Palette.Text);
        p.Fill(SdfShape.Circle(Mid, 6), Palette.Refusal);
        if (weight)
            p.FillOutlined(SdfShape.Polygon(new(92, 94), new(116, 94), new(120, 120), new(88, 120)), Palette.TextSecondary, outline, 3);
    }
}
