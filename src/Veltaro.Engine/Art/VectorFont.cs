using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// A tiny stroke font for lettering painted into sprites: capitals, digits and a few signs, each glyph a
/// set of polylines on a grid ten units high. Letters come out as round-capped strokes, so they take an
/// outline like any other shape. Lower-case letters are drawn as capitals; unknown characters are skipped.
/// </summary>
public static class VectorFont
{
    /// <summary>Glyph grid height (the cap height).</summary>
    public const float CapHeight = 10f;

    /// <summary>Space between glyphs, in grid units.</summary>
    public const float Spacing = 2.2f;

    private const int ChunkSegments = 4;

    private sealed record Glyph(float Width, Vector2[][] Strokes);

    private static readonly Dictionary<char, Glyph> Glyphs = Build();

    /// <summary>True when the character has a glyph (after folding to upper case).</summary>
    public static bool Has(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>Width in pixels of the text at the given cap height.</summary>
    public static float Measure(string text, float height)
    {
        float units = 0;
        int count = 0;
        foreach (char ch in text)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(ch), out Glyph? g))
                continue;
            units += g.Width;
            count++;
        }
        if (count > 1)
            units += Spacing * (count - 1);
        return units * height / CapHeight;
    }

    /// <summary>
    /// The text as one shape, centred on <paramref name="center"/>, capitals <paramref name="height"/> pixels
    /// high, strokes <paramref name="strokeWidth"/> pixels thick. Null when no character has a glyph.
    /// </summary>
    public static SdfShape? Shape(string text, Vector2 center, float height, float strokeWidth)
    {
        float scale = height / CapHeight;
        float width = Measure(text, height);
        var origin = new Vector2(center.X - width / 2, center.Y - height / 2);
        var parts = new List<SdfShape>();
        float x = 0;
        foreach (char ch in text)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(ch), out Glyph? g))
                continue;
            foreach (Vector2[] stroke in g.Strokes)
            {
                // Short pieces with boxes of their own let the union skip the far ones.
                for (int start = 0; start == 0 || start < stroke.Length - 1; start += ChunkSegments)
                {
                    int end = Math.Min(stroke.Length - 1, start + ChunkSegments);
                    var pts = new Vector2[end - start + 1];
                    for (int i = start; i <= end; i++)
                        pts[i - start] = origin + new Vector2((stroke[i].X + x) * scale, stroke[i].Y * scale);
                    parts.Add(new StrokeShape(pts, strokeWidth / 2, closed: false));
                }
            }
            x += g.Width + Spacing;
        }
        return parts.Count == 0 ? null : new UnionShape(parts.ToArray());
    }

    // ---- glyph table ----

    private static Vector2[] L(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    /// <summary>Points of an elliptic arc; angles in degrees, 0 to the right, 90 at the bottom (y down).</summary>
    private static Vector2[] A(float cx, float cy, float rx, float ry, float from, float to)
    {
        int steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(to - from) / 12f));
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    private static Vector2[] Cat(params Vector2[][] parts) => parts.SelectMany(static p => p).ToArray();

    private static Dictionary<char, Glyph> Build()
    {
        var d = new Dictionary<char, Glyph>();

        void G(char c, params Vector2[][] strokes)
        {
            float max = 0;
            foreach (Vector2[] s in strokes)
            {
                foreach (Vector2 p in s)
                    max = MathF.Max(max, p.X);
            }
            d[c] = new Glyph(max, strokes);
        }

        Vector2[] sCurve = Cat(A(3.1f, 2.6f, 3.0f, 2.6f, -20, -270), A(3.1f, 7.5f, 3.1f, 2.5f, -90, 160));
        G('A', L(0, 10, 3.2f, 0, 6.4f, 10), L(1.3f, 6.6f, 5.1f, 6.6f));
        G('B', Cat(L(0, 10, 0, 0, 3.2f, 0), A(3.2f, 2.5f, 2.5f, 2.5f, -90, 90), L(0, 5)),
            Cat(L(0, 5, 3.6f, 5), A(3.6f, 7.5f, 2.7f, 2.5f, -90, 90), L(0, 10)));
        G('C', A(3.6f, 5, 3.6f, 5, -40, -320));
        G('D', Cat(L(0, 0, 2.2f, 0), A(2.2f, 5, 3.8f, 5, -90, 90), L(0, 10, 0, 0)));
        G('E', L(6, 0, 0, 0, 0, 10, 6, 10), L(0, 5, 4.6f, 5));
        G('F', L(6, 0, 0, 0, 0, 10), L(0, 5, 4.6f, 5));
        G('G', Cat(A(3.6f, 5, 3.6f, 5, -40, -360), L(4.2f, 5)));
        G('H', L(0, 0, 0, 10), L(6, 0, 6, 10), L(0, 5, 6, 5));
        G('I', L(2, 0, 2, 10), L(0, 0, 4, 0), L(0, 10, 4, 10));
        G('J', Cat(L(5, 0), A(2.5f, 7, 2.5f, 3, 0, 180)));
        G('K', L(0, 0, 0, 10), L(6, 0, 0, 6.2f), L(2.2f, 4.3f, 6.2f, 10));
        G('L', L(0, 0, 0, 10, 5.6f, 10));
        G('M', L(0, 10, 0, 0, 3.6f, 6.4f, 7.2f, 0, 7.2f, 10));
        G('N', L(0, 10, 0, 0, 6, 10, 6, 0));
        G('O', A(3.8f, 5, 3.8f, 5, 0, 360));
        G('P', Cat(L(0, 10, 0, 0, 3, 0), A(3, 2.9f, 3, 2.9f, -90, 90), L(0, 5.8f)));
        G('Q', A(3.8f, 5, 3.8f, 5, 0, 360), L(4.4f, 7, 7.6f, 10.4f));
        G('R', Cat(L(0, 10, 0, 0, 3, 0), A(3, 2.9f, 3, 2.9f, -90, 90), L(0, 5.8f)), L(3, 5.8f, 6.2f, 10));
        G('S', sCurve);
        G('T', L(0, 0, 6.4f, 0), L(3.2f, 0, 3.2f, 10));
        G('U', Cat(L(0, 0), A(3, 6.8f, 3, 3.2f, 180, 0), L(6, 0)));
        G('V', L(0, 0, 3.2f, 10, 6.4f, 0));
        G('W', L(0, 0, 1.9f, 10, 4, 3.2f, 6.1f, 10, 8, 0));
        G('X', L(0, 0, 6, 10), L(6, 0, 0, 10));
        G('Y', L(0, 0, 3.2f, 5.2f, 6.4f, 0), L(3.2f, 5.2f, 3.2f, 10));
        G('Z', L(0, 0, 6, 0, 0, 10, 6, 10));
        G('0', A(3.2f, 5, 3.2f, 5, 0, 360));
        G('1', L(0.6f, 2.2f, 3.2f, 0, 3.2f, 10), L(0.6f, 10, 5.8f, 10));
        G('2', Cat(A(3, 3, 3, 3, -165, 25), L(0, 10, 6.2f, 10)));
        G('3', Cat(A(3, 2.6f, 2.9f, 2.6f, -160, 90), A(3, 7.4f, 3.1f, 2.6f, -90, 160)));
        G('4', L(4.6f, 10, 4.6f, 0, 0, 7, 6.6f, 7));
        G('5', Cat(L(5.8f, 0, 1.1f, 0), A(3, 6.8f, 3.2f, 3.2f, -130, 150)));
        G('6', A(3.2f, 6.9f, 3.1f, 3.1f, 0, 360), A(6.3f, 7, 6.2f, 6.9f, -100, -180));
        G('7', L(0, 0, 6.2f, 0, 2.2f, 10));
        G('8', A(3.2f, 2.5f, 2.7f, 2.5f, 0, 360), A(3.2f, 7.45f, 3.2f, 2.55f, 0, 360));
        G('9', A(3.1f, 3.1f, 3.1f, 3.1f, 0, 360), A(0, 3, 6.2f, 6.9f, 0, 80));
        G('$', sCurve, L(3.1f, -1.2f, 3.1f, 11.2f));
        G('€', A(4.4f, 5, 4, 5, -45, -315), L(0, 4, 4.6f, 4), L(0, 6.2f, 4.6f, 6.2f));
        G('£', Cat(A(4.4f, 2.9f, 2.2f, 2.9f, -15, -180), L(2.2f, 7.8f, 0.6f, 10, 6.4f, 10)), L(0, 5.6f, 4.6f, 5.6f));
        G('¥', L(0, 0, 3.2f, 5, 6.4f, 0), L(3.2f, 5, 3.2f, 10), L(1, 6, 5.4f, 6), L(1, 8.2f, 5.4f, 8.2f));
        G('+', L(3, 1.8f, 3, 8.2f), L(0, 5, 6, 5));
        G('-', L(0, 5.5f, 4, 5.5f));
        G('?', Cat(A(3, 3, 3, 3, -170, 50), L(3, 6.3f, 3, 7)), L(3, 9.8f));
        G('!', L(1, 0, 1, 6.6f), L(1, 9.8f));
        G('.', L(1, 9.8f));
        d[' '] = new Glyph(3, []);
        return d;
    }
}
