/*
 * Paints pictures in layers onto a SpritePainter that the caller supplies, keeping no state
 * between calls. GameSprites wraps these methods in its sprite recipes: a name with a recipe of
 * its own gets a matching method, other names go through PaintGenerated with an IconRecipe. Later
 * calls cover earlier ones, so the order of calls inside a method is part of the picture. Coin is
 * reused by Coins, and Pad, Lock and Plus by the plot states. Icons use literal pixel positions
 * with y growing downwards, while Button, Panel and PanelHeader measure the canvas they are given.
 */
namespace Veltaro;

/// <summary>
/// The painting of icons on the 128 px canvas: the generated icon of a recipe and the hand-made ones
/// (currencies, stars, plot states, ring, lock). Flat colours, a bottom shade, a top highlight and a
/// 3 px dark outline throughout.
/// </summary>
public static class IconArt
{
    /// <summary>
    /// GameSprites takes this as its default canvas size. The positions below are literals for 128
    /// px, so changing this alone would not rescale the drawings.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Centre of the 128 px canvas; it has to follow Size if that changes.
    /// </summary>
    private static readonly Vector2 Mid = new(64, 64);
    private static readonly Color Gloss = new(255, 255, 255, 96);
    private static readonly Color Ink = Palette.Text;

    /// <summary>Fill, outline, bottom shade and top highlight of one body shape.</summary>
    public static void Body(SpritePainter p, SdfShape shape, Color fill, Color shade, Color outline, float shadeDepth = 9, bool gloss = true)
    {
        // The fill goes down first because both crescents lie on top of it. A negative y offset
        // leaves the crescent along the bottom edge, a positive one along the top.
        p.FillOutlined(shape, fill, outline);
        if (shadeDepth > 0)
            p.Crescent(shape, new Vector2(0, -shadeDepth), shade);
        // The highlight comes from a copy shrunk by 7 px, which keeps it clear of the dark
        // outline.
        if (gloss)
            p.Crescent(shape.Expand(-7), new Vector2(0, 6), Gloss);
    }

    // ---- generated icons ----

    public static void PaintGenerated(SpritePainter p, IconRecipe r)
    {
        // The shape's case paints the body and may adjust the glyph's place and height; the
        // lettering is painted last, over everything. Two or more characters get a smaller height
        // so they fit the same space.
        bool two = r.Glyph.Length > 1;
        float glyphHeight = two ? 34 : 44;
        Vector2 glyphAt = Mid;
        bool badge = false;
        // Odd variants give some shapes a second pose, so two recipes with the same shape can
        // still differ. Circle, drop and bolt ignore it.
        bool turned = r.Variant % 2 == 1;
        switch (r.Shape)
        {
            case IconShape.Circle:
            {
                SdfShape s = SdfShape.Circle(Mid, 53);
                Body(p, s, r.Fill, r.Shade, r.Outline);
                p.Stroke(SdfShape.Circle(Mid, 41), 4, WithAlpha(r.Shade, 0.55f));
                break;
            }
            case IconShape.RoundedSquare:
            {
                SdfShape s = SdfShape.RoundedRect(12, 12, 104, 104, 26);
                // Standing on its corner, the square must be smaller to fit: its half-width is (46
                // - 22) * 1.414 + 22, about 56, and 0.96 of that is about 54, close to the 52 of
                // the upright one.
                if (turned)
                    s = SdfShape.RoundedRect(18, 18, 92, 92, 22).Rotate(Mid, 45).Scale(Mid, 0.96f);
                Body(p, s, r.Fill, r.Shade, r.Outline);
                break;
            }
            case IconShape.Hexagon:
            {
                // A hexagon repeats every 60 degrees, so a turn of 30 swaps its points and flat
                // sides. Expanding by 5 rounds the corners and takes the reach from 52 to 57 px.
                SdfShape s = SdfShape.RegularPolygon(Mid, 52, 6, turned ? 30 : 0).Expand(5);
                Body(p, s, r.Fill, r.Shade, r.Outline);
                p.Stroke(SdfShape.RegularPolygon(Mid, 38, 6, turned ? 30 : 0).Expand(3), 4, WithAlpha(r.Shade, 0.5f));
                break;
            }
            case IconShape.Drop:
            {
                SdfShape s = SdfShape.Drop(new Vector2(64, 78), 38, 64).Expand(4);
                Body(p, s, r.Fill, r.Shade, r.Outline);
                // The lettering sits in the round belly, below the canvas centre, since the drop
                // narrows towards its tip.
                glyphAt = new Vector2(64, 80);
                glyphHeight = two ? 30 : 38;
                break;
            }
            case IconShape.Gear:
            {
                // Eight teeth are 45 degrees apart, so 22.5 puts a gap where a tooth was.
                SdfShape s = SdfShape.Gear(Mid, 58, 8, 0.2f, turned ? 22.5f : 0);
                Body(p, s, r.Fill, r.Shade, r.Outline, gloss: false);
                // Body's own highlight would follow the teeth; this one follows a plain disc
                // inside them.
                p.Crescent(SdfShape.Circle(Mid, 40), new Vector2(0, 6), Gloss);
                p.Stroke(SdfShape.Circle(Mid, 32), 4, WithAlpha(r.Shade, 0.6f));
                glyphHeight = two ? 28 : 36;
                break;
            }
            case IconShape.Crate:
            {
                SdfShape s = SdfShape.RoundedRect(14, 14, 100, 100, 10);
                // Shade and highlight are off because the planks supply the relief.
                Body(p, s, r.Fill, r.Shade, r.Outline, shadeDepth: 0, gloss: false);
                Color plank = r.Shade;
                p.Fill(SdfShape.RoundedRect(14, 14, 100, 16, 8), plank);
                p.Fill(SdfShape.RoundedRect(14, 98, 100, 16, 8), plank);
                // The brace rises to the right by default and falls to the right when turned.
                p.Fill(SdfShape.Segment(turned ? new Vector2(30, 36) : new Vector2(30, 92), turned ? new Vector2(98, 92) : new Vector2(98, 36), 10), plank);
                // The planks have covered the inner part of the outline, so it is drawn again over
                // them.
                p.Stroke(SdfShape.RoundedRect(14, 14, 100, 100, 10), 3, r.Outline);
                p.Fill(SdfShape.Segment(new Vector2(20, 30), new Vector2(108, 30), 3), r.Outline);
                p.Fill(SdfShape.Segment(new Vector2(20, 98), new Vector2(108, 98), 3), r.Outline);
                // Nail heights are the middles of the planks: 22 lies halfway between 14 and 30,
                // 106 halfway between 98 and 114.
                foreach (Vector2 nail in (ReadOnlySpan<Vector2>)[new(24, 22), new(104, 22), new(24, 106), new(104, 106)])
                    p.Fill(SdfShape.Circle(nail, 3), r.Outline);
                glyphHeight = two ? 30 : 38;
                break;
            }
            case IconShape.Leaf:
            {
                // Tip up and to the right (or left), with a stem out of the lower end.
                float angle = turned ? -135 : -45;
                // Unit vector from stem to tip. At -45 degrees it is about (0.71, -0.71), up and
                // right because y grows downwards; at -135 it points up and left.
                Vector2 axis = new(MathF.Cos(angle * MathF.PI / 180), MathF.Sin(angle * MathF.PI / 180));
                Vector2 centre = Mid + axis * 6;
                SdfShape stem = SdfShape.Segment(centre - axis * 44, centre - axis * 62, 7);
                // Painted before the leaf, which then hides the stem's inner end.
                p.FillOutlined(stem, r.Shade, r.Outline);
                SdfShape s = SdfShape.Leaf(centre, 106, 70, angle);
                Body(p, s, r.Fill, r.Shade, r.Outline);
                // The vein is in two pieces that stop 26 px from the centre on either side,
                // leaving room for the lettering.
                p.Fill(SdfShape.Segment(centre - axis * 48, centre - axis * 26, 5), r.Shade);
                p.Fill(SdfShape.Segment(centre + axis * 26, centre + axis * 42, 5), r.Shade);
                glyphAt = centre;
                glyphHeight = two ? 28 : 36;
                break;
            }
            case IconShape.Bolt:
            {
                SdfShape s = SdfShape.Polygon(
                    new(74, 10), new(28, 70), new(58, 70), new(44, 118), new(100, 52), new(68, 52), new(90, 10)).Expand(2);
                Body(p, s, r.Fill, r.Shade, r.Outline, shadeDepth: 7);
                // The bolt is too narrow to carry lettering, so it goes on a disc in the lower
                // right corner.
                badge = true;
                break;
            }
        }
        // Without lettering the bolt gets no disc either.
        if (r.Glyph.Length == 0)
            return;
        if (badge)
        {
            // With a radius of 24 the disc reaches 120 px, leaving 8 px for its outline inside the
            // canvas.
            var at = new Vector2(96, 96);
            p.FillOutlined(SdfShape.Circle(at, 24), r.Shade, r.Outline);
            p.Text(r.Glyph, at, two ? 17 : 22, Color.White, r.Outline, 2.5f);
            return;
        }
        p.Text(r.Glyph, glyphAt, glyphHeight, Color.White, r.Outline);
    }

    private static Color WithAlpha(Color c, float a) => c.WithAlpha(a);

    // ---- hand-made icons ----

    public static void Coin(SpritePainter p, Vector2 center, float radius)
    {
        // Proportions follow the radius, so the same coin serves alone at 54 and in front of the
        // stack at 44.
        Color outline = Palette.OutlineFor(Palette.GoldOutline);
        SdfShape disc = SdfShape.Circle(center, radius);
        Body(p, disc, Palette.Gold, Palette.GoldOutline, outline, radius * 0.16f, gloss: false);
        // The ring's width is 4.86 px at radius 54; the floor of 3 px takes over below a radius of
        // about 33 so that it stays visible.
        p.Stroke(SdfShape.Circle(center, radius * 0.74f), MathF.Max(3, radius * 0.09f), Palette.GoldOutline);
        SdfShape star = SdfShape.Star(center, radius * 0.44f, 5, 0.5f).Expand(radius * 0.04f);
        // A darker star goes down first, lower by a twentieth of the radius (2.7 px at 54), and
        // shows as an edge beneath the light one.
        p.Fill(star.Translate(new Vector2(0, radius * 0.05f)), Palette.GoldOutline);
        p.Fill(star, Color.Hex("#FFE082"));
        p.Crescent(SdfShape.Circle(center, radius * 0.86f), new Vector2(0, radius * 0.1f), Gloss);
    }

    public static void Coins(SpritePainter p)
    {
        Color outline = Palette.OutlineFor(Palette.GoldOutline);
        // A short stack behind, the face coin in front.
        for (int i = 2; i >= 0; i--)
        {
            // Counting down paints the lowest rim first, at y 104, then 94 and 84. Each is 16 px
            // high, so it overlaps the one below by 6 px and no gap opens.
            SdfShape rim = SdfShape.RoundedRect(22, 84 + i * 10, 84, 16, 8);
            p.FillOutlined(rim, i == 0 ? Palette.Gold : Color.Hex("#FFB300"), outline);
            p.Crescent(rim, new Vector2(0, -5), Palette.GoldOutline);
        }
        Coin(p, new Vector2(64, 56), 44);
    }

    public static void Tech(SpritePainter p)
    {
        Color fill = Palette.Tech, shade = Color.Hex("#5E35B1"), outline = Palette.OutlineFor(shade);
        // Bulb and neck are joined into one shape so that the outline runs round both instead of
        // crossing between them.
        SdfShape glass = SdfShape.Union(SdfShape.Circle(64, 52, 38), SdfShape.RoundedRect(46, 60, 36, 36, 8));
        p.Fill(SdfShape.Circle(64, 52, 50), new Color(179, 157, 219, 90), 14); // glow
        Body(p, glass, fill, shade, outline);
        // filament
        var coil = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            // Two and a half waves, 5 px high, from x 56 to 72. The sine is zero at both ends, so
            // the coil finishes at y 58, just above the two wires.
            coil.Add(new Vector2(56 + 16 * t, 58 - 5 * MathF.Sin(t * MathF.PI * 5)));
        }
        p.Fill(SdfShape.Circle(64, 56, 16), new Color(255, 241, 118, 120), 10);
        p.Fill(SdfShape.Polyline(coil, 4), Color.Hex("#FFF59D"));
        p.Fill(SdfShape.Segment(new Vector2(56, 62), new Vector2(56, 86), 4), Color.Hex("#D1C4E9"));
        p.Fill(SdfShape.Segment(new Vector2(72, 62), new Vector2(72, 86), 4), Color.Hex("#D1C4E9"));
        // screw base
        Color metal = Color.Hex("#B0BEC5"), metalShade = Color.Hex("#78909C"), metalOutline = Palette.OutlineFor(metalShade);
        for (int i = 0; i < 3; i++)
        {
            // Bands are 9 px apart but 10 px high, so neighbours overlap by a pixel; the darker
            // middle one suggests a thread.
            SdfShape band = SdfShape.RoundedRect(44, 90 + i * 9, 40, 10, 5);
            p.FillOutlined(band, i == 1 ? metalShade : metal, metalOutline, 2.5f);
        }
        p.FillOutlined(SdfShape.RoundedRect(54, 116, 20, 6, 3), metalShade, metalOutline, 2.5f);
    }

    public static void Contract(SpritePainter p)
    {
        Color teal = Palette.Contract, deep = Color.Hex("#00796B"), outline = Palette.OutlineFor(deep);
        Color paper = Color.Hex("#F1F8F7"), paperShade = Color.Hex("#CFE7E4");
        // The upper right corner is cut from (84, 10) to (104, 30); the fold below shares that
        // edge, so both must move together.
        SdfShape sheet = SdfShape.Polygon(new(24, 10), new(84, 10), new(104, 30), new(104, 118), new(24, 118)).Expand(2);
        Body(p, sheet, paper, paperShade, outline, 6, gloss: false);
        // the folded corner
        SdfShape fold = SdfShape.Polygon(new(84, 10), new(104, 30), new(84, 30)).Expand(1);
        p.FillOutlined(fold, paperShade, outline, 2.5f);
        for (int i = 0; i < 4; i++)
        {
            float y = 44 + i * 13;
            // The last line, at y 83, stops at 66 instead of 88 to stay clear of the seal.
            float x1 = i == 3 ? 66 : 88;
            p.Fill(SdfShape.Segment(new Vector2(38, y), new Vector2(x1, y), 5), Color.Hex("#9FCFC9"));
        }
        // the seal with its ribbons
        var seal = new Vector2(86, 96);
        // Both ribbons are painted before the seal, which covers their upper ends.
        p.FillOutlined(SdfShape.Polygon(new(76, 100), new(70, 124), new(80, 118), new(86, 126), new(90, 102)), deep, outline, 2.5f);
        p.FillOutlined(SdfShape.Polygon(new(90, 100), new(98, 124), new(102, 116), new(110, 120), new(100, 98)), deep, outline, 2.5f);
        // Twelve points with a ratio of 0.82 make shallow notches, a scalloped edge rather than a
        // spiky star.
        SdfShape badge = SdfShape.Star(seal, 20, 12, 0.82f).Expand(1);
        Body(p, badge, teal, deep, outline, 4, gloss: false);
        p.Fill(SdfShape.Star(seal, 9, 5, 0.5f).Expand(1), Color.White);
    }

    /// <summary>A banknote with a currency sign (or letter) in its medallion.</summary>
    public static void Money(SpritePainter p, string sign)
    {
        Color green = Palette.Success, deep = Color.Hex("#2E7D32"), outline = Palette.OutlineFor(deep);
        // The second note turns about its own centre, (69, 55), and is painted first so that only
        // its edges show behind the front one.
        SdfShape back = SdfShape.RoundedRect(18, 24, 102, 62, 9).Rotate(new Vector2(69, 55), -8);
        p.FillOutlined(back, Color.Hex("#388E3C"), outline);
        SdfShape note = SdfShape.RoundedRect(8, 40, 112, 66, 10);
        Body(p, note, Color.Hex("#66BB6A"), green, outline, 7, gloss: false);
        p.Stroke(SdfShape.RoundedRect(17, 48, 94, 50, 6), 3, deep.WithAlpha(0.6f));
        foreach (float x in (ReadOnlySpan<float>)[28, 100])
            p.Fill(SdfShape.Circle(x, 73, 6), deep.WithAlpha(0.55f));
        var mid = new Vector2(64, 73);
        p.FillOutlined(SdfShape.Circle(mid, 22), Color.Hex("#A5D6A7"), deep, 3);
        // An empty sign leaves the medallion blank. One character such as "$" is drawn 26 px high,
        // longer text 18 px, to stay within the 22 px radius.
        if (sign.Length > 0)
            p.Text(sign, mid, sign.Length > 1 ? 18 : 26, Color.White, outline, 2.5f, sign.Length > 1 ? 3.5f : 4.5f);
        p.Crescent(note.Expand(-5), new Vector2(0, 5), Gloss);
    }

    public static void Star(SpritePainter p, bool filled)
    {
        // The centre is 4 px below the middle because the lower points reach less far than the top
        // one: the star spans about y 8 to 118, which looks centred.
        SdfShape star = SdfShape.Star(new Vector2(64, 68), 54, 5, 0.5f).Expand(6);
        if (filled)
        {
            Body(p, star, Palette.Gold, Color.Hex("#FFA000"), Palette.OutlineFor(Palette.GoldOutline), 9, gloss: false);
            p.Crescent(SdfShape.Star(new Vector2(64, 68), 40, 5, 0.5f).Expand(4), new Vector2(0, 7), Gloss);
        }
        else
        {
            // The empty slot is a grey star with a smaller translucent white one over it; the 5 px
            // between them remains as a dark rim.
            p.Fill(star.Expand(2), Palette.TextSecondary);
            p.Fill(star.Expand(-3), new Color(255, 255, 255, 110));
            p.Stroke(star.Expand(-9), 2.5f, new Color(96, 125, 139, 90));
        }
    }

    /// <summary>The round pad a plot sits on, seen from above with its rim below.</summary>
    public static SdfShape Pad(SpritePainter p, Color top, Color rim, Color side)
    {
        Color outline = Palette.OutlineFor(side);
        // Side and face have the same radius but sit 8 px apart, so a crescent of the side shows
        // below and gives the pad its thickness.
        SdfShape sideShape = SdfShape.Circle(64, 70, 54);
        p.FillOutlined(sideShape, side, outline);
        SdfShape face = SdfShape.Circle(64, 62, 54);
        p.Fill(face, rim);
        p.Stroke(face, 3, outline);
        SdfShape inner = SdfShape.Circle(64, 62, 42);
        p.Fill(inner, top);
        // The dark crescent is at the top here, the reverse of Body, so the inner surface looks
        // sunk into its rim.
        p.Crescent(inner, new Vector2(0, 6), Palette.Darken(top, 0.12f));
        // Handed back so that a caller can draw on the same edge, as PlotBuilt does.
        return inner;
    }

    public static void PlotLocked(SpritePainter p)
    {
        Pad(p, Color.Hex("#CFD8DC"), Palette.Fog, Color.Hex("#90A4AE"));
        // At 0.55 the padlock is about 48 px wide and fits the 84 px inner surface; the grey
        // replaces the default gold.
        Lock(p, new Vector2(64, 64), 0.55f, Color.Hex("#78909C"));
    }

    public static void PlotEmpty(SpritePainter p)
    {
        Pad(p, Color.Hex("#DCE8C4"), Palette.Road, Palette.RoadEdge);
        Plus(p, new Vector2(64, 62), 30, Palette.Success);
    }

    public static void PlotBuilt(SpritePainter p)
    {
        SdfShape inner = Pad(p, Color.Hex("#D7CCC8"), Palette.Road, Palette.RoadEdge);
        // paving stones on the built pad
        p.Stroke(SdfShape.Circle(64, 62, 28), 2.5f, Color.Hex("#BCAAA4"));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Six joints, 60 degrees apart, run from 29 to 41 px, filling the band between the
            // ring at 28 and the inner edge at 42.
            p.Fill(SdfShape.Segment(new Vector2(64, 62) + dir * 29, new Vector2(64, 62) + dir * 41, 2.5f), Color.Hex("#BCAAA4"));
        }
        p.Stroke(inner, 2.5f, Color.Hex("#A1887F"));
    }

    public static void Plus(SpritePainter p, Vector2 center, float arm, Color fill)
    {
        Color outline = Palette.OutlineFor(Palette.Darken(fill, 0.3f));
        float w = arm * 0.62f;
        // Joining the bars before painting keeps outlines from crossing in the middle. With an arm
        // of 30 each bar is 60 px long and 18.6 px thick.
        SdfShape plus = SdfShape.Union(
            SdfShape.RoundedRect(center.X - arm, center.Y - w / 2, arm * 2, w, w * 0.35f),
            SdfShape.RoundedRect(center.X - w / 2, center.Y - arm, w, arm * 2, w * 0.35f));
        Body(p, plus, fill, Palette.Darken(fill, 0.22f), outline, arm * 0.16f, gloss: false);
    }

    /// <summary>A padlock, <paramref name="scale"/> 1 filling the canvas, centred on <paramref name="center"/>.</summary>
    public static void Lock(SpritePainter p, Vector2 center, float scale, Color? bodyColor = null)
    {
        Color body = bodyColor ?? Palette.Gold;
        // A given colour gets a shade derived from it; the default gold uses the palette's own.
        Color shade = bodyColor.HasValue ? Palette.Darken(body, 0.22f) : Palette.GoldOutline;
        Color outline = Palette.OutlineFor(shade);
        Color steel = Color.Hex("#CFD8DC"), steelOutline = Palette.OutlineFor(Color.Hex("#78909C"));
        // Maps a point measured from the lock's centre at scale 1 to the canvas. Lengths have to
        // be multiplied by the scale separately.
        Vector2 P(float x, float y) => center + new Vector2(x, y) * scale;
        float s = scale;
        var arc = new List<Vector2> { P(-26, 4), P(-26, -22) };
        for (int i = 0; i <= 12; i++)
        {
            // Half a turn from pi to two pi. The sine is negative there, so the arc goes over the
            // top: (-26, -22), then (0, -48) at step 6, then (26, -22).
            float a = MathF.PI + MathF.PI * i / 12;
            arc.Add(P(26 * MathF.Cos(a), -22 + 26 * MathF.Sin(a)));
        }
        arc.Add(P(26, 4));
        SdfShape shackle = SdfShape.Polyline(arc, 13 * s);
        // The outline is a wider copy underneath. Its 3 px is not scaled, so a small lock keeps a
        // readable edge.
        p.Fill(shackle.Expand(3), steelOutline);
        p.Fill(shackle, steel);
        p.Fill(SdfShape.Polyline(arc, 4 * s).Translate(new Vector2(-2 * s, 0)), Color.White.WithAlpha(0.6f));
        // The body starts at -6 while the shackle's legs run down to 4, so painting it afterwards
        // hides their ends.
        SdfShape box = SdfShape.RoundedRect(center.X - 44 * s, center.Y - 6 * s, 88 * s, 62 * s, 14 * s);
        Body(p, box, body, shade, outline, 8 * s, gloss: false);
        p.Crescent(box.Expand(-6 * s), new Vector2(0, 5 * s), Gloss);
        SdfShape hole = SdfShape.Union(SdfShape.Circle(P(0, 18), 9 * s), SdfShape.Polygon(P(-5, 20), P(5, 20), P(7, 40), P(-7, 40)).Expand(1.5f * s));
        p.Fill(hole, outline);
    }

    public static void Ring(SpritePainter p, float alpha)
    {
        // GameSprites paints this at full strength for the ring and at 0.35 for its track; sharing
        // one geometry makes the two line up exactly.
        p.Fill(SdfShape.Ring(Mid, 57, 10), Color.White.WithAlpha(alpha));
    }

    /// <summary>
    /// GameSprites.Painted also calls this after a recipe has thrown, outside its try block, so an
    /// exception here would reach its caller.
    /// </summary>
    public static void Placeholder(SpritePainter p)
    {
        SdfShape s = SdfShape.RoundedRect(12, 12, 104, 104, 22);
        Color fill = Color.Hex("#CFD8DC"), shade = Palette.Fog, outline = Palette.OutlineFor(Palette.TextSecondary);
        Body(p, s, fill, shade, outline);
        p.Stroke(SdfShape.RoundedRect(24, 24, 80, 80, 14), 3, new Color(96, 125, 139, 120));
        p.Text("?", Mid, 48, Color.White, outline);
    }

    /// <summary>A cog with a hole, for settings.</summary>
    public static void Settings(SpritePainter p)
    {
        Color fill = Color.Hex("#90A4AE"), shade = Palette.TextSecondary, outline = Palette.OutlineFor(shade);
        // The hole is cut out of the shape rather than painted on, so whatever lies behind the
        // icon shows through.
        SdfShape gear = SdfShape.Gear(Mid, 58, 8, 0.24f).Subtract(SdfShape.Circle(Mid, 18));
        Body(p, gear, fill, shade, outline, 8, gloss: false);
        p.Stroke(SdfShape.Circle(Mid, 18), 3, outline);
        p.Stroke(SdfShape.Circle(Mid, 32), 4, shade.WithAlpha(0.5f));
    }

    // ---- interface pieces ----

    /// <summary>A raised button: fill, darker lip below, soft highlight above, dark edge. <paramref name="pressed"/> sinks it.</summary>
    public static void Button(SpritePainter p, Color fill, Color lip, bool pressed)
    {
        int w = p.Image.Width, h = p.Image.Height;
        Color edge = Palette.OutlineFor(lip);
        // Pressing moves the top down 5 px and thins the lip from 7 to 2. On a 96 px canvas the
        // face is 80 px high either way, so it appears to slide down while the bottom edge stays
        // put.
        float lipDepth = pressed ? 2 : 7;
        float top = pressed ? 5 : 0;
        SdfShape outer = SdfShape.RoundedRect(1.5f, 1.5f + top, w - 3, h - 3 - top, 24);
        p.Fill(outer, edge);
        // Inset 3 px further than the edge, with a radius 3 px smaller, so the border keeps an
        // even width round the corners.
        SdfShape base_ = SdfShape.RoundedRect(4.5f, 4.5f + top, w - 9, h - 9 - top, 21);
        p.Fill(base_, lip);
        SdfShape face = SdfShape.RoundedRect(4.5f, 4.5f + top, w - 9, h - 9 - top - lipDepth, 21);
        p.FillVertical(face, Palette.Lighten(fill, 0.1f), fill);
        SdfShape shine = SdfShape.RoundedRect(12, 9 + top, w - 24, 14, 7);
        p.Fill(shine, new Color(255, 255, 255, 70));
    }

    /// <summary>The panel card: white, 12 px corners, a 4 px soft shadow below (the sprite keeps a margin for it).</summary>
    public static void Panel(SpritePainter p, bool shadow)
    {
        int w = p.Image.Width, h = p.Image.Height;
        float m = shadow ? PanelMargin : 0;
        // The shadowed card moves up 2 px, leaving 6 px above and 10 below, enough for a shadow
        // offset by 4 with a softness of 6. Without a shadow it fills the canvas.
        SdfShape card = SdfShape.RoundedRect(m, m - (shadow ? 2 : 0), w - 2 * m, h - 2 * m, 12);
        if (shadow)
            p.Shadow(card, new Vector2(0, 4), 6, new Color(0, 0, 0, 51));
        p.Fill(card, Palette.Card);
    }

    /// <summary>Transparent margin around the shadowed panel card, in pixels.</summary>
    public const float PanelMargin = 8;

    /// <summary>The panel header bar: indigo, rounded at the top only.</summary>
    public static void PanelHeader(SpritePainter p)
    {
        int w = p.Image.Width, h = p.Image.Height;
        // The square lower half fills in the bottom corners of the rounded bar. The height must be
        // at least 24, or it would reach into the 12 px top corners too.
        SdfShape bar = SdfShape.Union(SdfShape.RoundedRect(0, 0, w, h, 12), SdfShape.RoundedRect(0, h / 2f, w, h / 2f, 0));
        p.Fill(bar, Palette.Header);
        p.Fill(SdfShape.RoundedRect(0, h - 4, w, 4, 0), Color.Hex("#303F9F"));
    }
}
