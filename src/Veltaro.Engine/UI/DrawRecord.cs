using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// A renderer that keeps the drawing calls made to it instead of drawing them, so a cached layer can tell whether
/// this frame asks for the same picture as the last one and play the calls onto the real renderer later. Textures
/// and text metrics come from the real renderer. After the first frames it allocates nothing: its lists are kept.
/// </summary>
internal sealed class DrawRecord : IRenderer
{
    private enum Kind : byte
    {
        FillRect,
        FillRoundedRect,
        StrokeRoundedRect,
        FillCircle,
        StrokeCircle,
        FillRing,
        FillTriangle,
        DrawLine,
        DrawText,
        DrawTexture,
        DrawTriangles,
        PushClip,
        PopClip,
        NoteOpaque,
    }

    /// <summary>One call: which it was and its arguments (rectangles, points and numbers as the call took them).</summary>
    private record struct Call(Kind Kind, RectF A, RectF B, Vector2 P, Vector2 Q, Vector2 R, float F0, float F1, float F2, float F3,
        Color Color, TextureHandle Texture, string? Text, int First, int Count);

    // made at the first call: every dialog carries layers, most of them never shown
    private Call[] _calls = [];
    private int _count;
    private Vector2[] _positions = [];
    private Vector2[] _uvs = [];
    private int _vertices;

    /// <summary>The renderer the picture is for: textures and text metrics are its own.</summary>
    public IRenderer Target { get; set; } = null!;

    public int Count => _count;

    /// <summary>Whether exactly one kept call colours pixels (clips and notes colour none).</summary>
    public bool IsOneCall
    {
        get
        {
            int drawing = 0;
            for (int i = 0; i < _count && drawing < 2; i++)
            {
                if (_calls[i].Kind is not (Kind.PushClip or Kind.PopClip or Kind.NoteOpaque))
                    drawing++;
            }
            return drawing == 1;
        }
    }

    public void Clear()
    {
        // drop the texts so a kept record holds no string longer than a frame needs
        Array.Clear(_calls, 0, _count);
        _count = 0;
        _vertices = 0;
    }

    /// <summary>Whether the two records ask for exactly the same calls with the same arguments.</summary>
    public bool SameAs(DrawRecord other)
    {
        if (_count != other._count || _vertices != other._vertices)
            return false;
        for (int i = 0; i < _count; i++)
        {
            if (!Same(_calls[i], other._calls[i]))
                return false;
        }
        return SameVertices(other);
    }

    private static bool Same(in Call a, in Call b) =>
        a.Kind == b.Kind && a.A == b.A && a.B == b.B && a.P == b.P && a.Q == b.Q && a.R == b.R
        && a.F0 == b.F0 && a.F1 == b.F1 && a.F2 == b.F2 && a.F3 == b.F3 && a.Color == b.Color && a.Texture == b.Texture
        && a.First == b.First && a.Count == b.Count && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    private bool SameVertices(DrawRecord other) =>
        _positions.AsSpan(0, _vertices).SequenceEqual(other._positions.AsSpan(0, _vertices))
        && _uvs.AsSpan(0, _vertices).SequenceEqual(other._uvs.AsSpan(0, _vertices));

    /// <summary>
    /// Whether the two records ask for the same calls but for the arguments of some shapes, pictures, triangles or
    /// texts (a timer's text that ticks, a radial fill that grows): <paramref name="area"/> is then the screen area
    /// both versions of those calls can touch, with a margin. False when they are the same, or differ in anything
    /// else (calls added or dropped, clips, opaque parts, turned pictures).
    /// </summary>
    public bool ChangedOnlyWithin(DrawRecord other, out RectF area)
    {
        area = default;
        if (_count != other._count)
            return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < _count; i++)
        {
            ref readonly Call a = ref _calls[i], b = ref other._calls[i];
            if (a.Kind == Kind.DrawTriangles && b.Kind == Kind.DrawTriangles ? SameTriangles(a, other, b) : Same(a, b))
                continue;
            if (a.Kind != b.Kind || !Mendable(a) || !Mendable(b))
                return false;
            RectF ra = Extent(a), rb = other.Extent(b);
            x0 = MathF.Min(x0, MathF.Min(ra.X, rb.X));
            y0 = MathF.Min(y0, MathF.Min(ra.Y, rb.Y));
            x1 = MathF.Max(x1, MathF.Max(ra.XMax, rb.XMax));
            y1 = MathF.Max(y1, MathF.Max(ra.YMax, rb.YMax));
        }
        if (x1 < x0)
            return false;
        // two pixels round it for filtering and the edges of shapes
        x0 = MathF.Floor(x0) - 2;
        y0 = MathF.Floor(y0) - 2;
        area = new RectF(x0, y0, MathF.Ceiling(x1) + 2 - x0, MathF.Ceiling(y1) + 2 - y0);
        return true;
    }

    /// <summary>Whether two triangle calls draw the same vertices the same way (wherever their lists keep them).</summary>
    private bool SameTriangles(in Call a, DrawRecord other, in Call b) =>
        Same(a with { First = 0 }, b with { First = 0 })
        && _positions.AsSpan(a.First, a.Count).SequenceEqual(other._positions.AsSpan(b.First, b.Count))
        && _uvs.AsSpan(a.First, a.Count).SequenceEqual(other._uvs.AsSpan(b.First, b.Count));

    /// <summary>Whether a changed call can be drawn again over its old place alone: a shape, an unturned picture, triangles or a text.</summary>
    private static bool Mendable(in Call c) => c.Kind switch
    {
        Kind.FillRect or Kind.FillRoundedRect or Kind.StrokeRoundedRect or Kind.FillCircle or Kind.StrokeCircle
            or Kind.FillRing or Kind.DrawText => true,
        Kind.DrawTexture => c.F0 == 0,
        Kind.DrawTriangles => c.Count > 0,
        _ => false,
    };

    /// <summary>
    /// The largest whole-pixel rectangle the picture covers opaquely: the inside of its largest unclipped fill of
    /// an opaque colour (a rounded one less its corners) or of the opaque parts noted by the drawing, or an empty
    /// rectangle. What is drawn after blends over it, so the picture stays opaque there.
    /// </summary>
    public RectF OpaqueArea()
    {
        RectF best = default;
        int clips = 0;
        for (int i = 0; i < _count; i++)
        {
            ref readonly Call c = ref _calls[i];
            if (c.Kind == Kind.PushClip)
                clips++;
            else if (c.Kind == Kind.PopClip)
                clips = Math.Max(0, clips - 1);
            else if (clips == 0 && (c.Kind == Kind.NoteOpaque || (c.Color.A == 255 && c.Kind is Kind.FillRect or Kind.FillRoundedRect)))
            {
                float inset = c.Kind == Kind.FillRoundedRect ? Math.Max(0, c.F0) : 0;
                float x0 = MathF.Ceiling(c.A.X + inset), y0 = MathF.Ceiling(c.A.Y + inset);
                float x1 = MathF.Floor(c.A.XMax - inset), y1 = MathF.Floor(c.A.YMax - inset);
                if (x1 > x0 && y1 > y0 && (x1 - x0) * (y1 - y0) > best.Width * best.Height)
                    best = new RectF(x0, y0, x1 - x0, y1 - y0);
            }
        }
        return best;
    }

    /// <summary>
    /// The whole pixels within <paramref name="screen"/> the picture can colour: every call's extent (a text's
    /// measured box with half its size round it for the glyphs' overhang), cut by the clips it was drawn in, rounded
    /// out to whole pixels with one more round them. Empty when nothing is drawn on the screen.
    /// </summary>
    public RectF Bounds(RectF screen)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<RectF> clips = stackalloc RectF[16];
        int depth = 0, deepClips = 0;
        RectF clip = screen;
        for (int i = 0; i < _count; i++)
        {
            ref readonly Call c = ref _calls[i];
            if (c.Kind == Kind.PushClip)
            {
                // clips nested deeper than the kept ones only make the extent smaller: keep the outer one
                if (depth < clips.Length)
                {
                    clips[depth++] = clip;
                    clip = clip.Intersect(c.A);
                }
                else
                {
                    deepClips++;
                }
                continue;
            }
            if (c.Kind == Kind.PopClip)
            {
                if (deepClips > 0)
                    deepClips--;
                else if (depth > 0)
                    clip = clips[--depth];
                continue;
            }
            RectF e = Extent(c).Intersect(clip);
            if (e.Width <= 0 || e.Height <= 0)
                continue;
            x0 = Math.Min(x0, e.X);
            y0 = Math.Min(y0, e.Y);
            x1 = Math.Max(x1, e.XMax);
            y1 = Math.Max(y1, e.YMax);
        }
        if (x1 <= x0 || y1 <= y0)
            return default;
        var whole = new RectF(MathF.Floor(x0) - 1, MathF.Floor(y0) - 1, 0, 0);
        whole = whole with { Width = MathF.Ceiling(x1) + 1 - whole.X, Height = MathF.Ceiling(y1) + 1 - whole.Y };
        return whole.Intersect(screen);
    }

    /// <summary>Where one call can put colour (a clip or a note puts none).</summary>
    private RectF Extent(in Call c)
    {
        switch (c.Kind)
        {
            case Kind.FillRect:
            case Kind.FillRoundedRect:
                return c.A;
            case Kind.StrokeRoundedRect:
                return Inflate(c.A, c.F1);
            case Kind.FillCircle:
            case Kind.StrokeCircle:
                return Around(c.P, c.F0);
            case Kind.FillRing:
                return Around(c.P, c.F1);
            case Kind.FillTriangle:
                return Span3(c.P, c.Q, c.R);
            case Kind.DrawLine:
                return Inflate(Span3(c.P, c.Q, c.Q), c.F0);
            case Kind.DrawText:
            {
                Vector2 size = Target.MeasureText(c.Text!, c.F0);
                return Inflate(new RectF(c.P.X, c.P.Y, size.X, size.Y), c.F0 * 0.5f);
            }
            case Kind.DrawTexture:
                return TextureExtent(c.B, c.P, c.F0);
            case Kind.DrawTriangles:
            {
                ReadOnlySpan<Vector2> p = _positions.AsSpan(c.First, c.Count);
                if (p.Length == 0)
                    return default;
                Vector2 lo = p[0], hi = p[0];
                foreach (Vector2 v in p)
                {
                    lo = Vector2.Min(lo, v);
                    hi = Vector2.Max(hi, v);
                }
                return new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
            }
            default:
                return default;
        }
    }

    /// <summary>A texture's quad: <paramref name="dest"/> placed with its <paramref name="origin"/> at its corner, turned about it.</summary>
    private static RectF TextureExtent(RectF dest, Vector2 origin, float rotationDegrees)
    {
        Vector2 at = new(dest.X, dest.Y);
        Vector2 a = -origin, b = new Vector2(dest.Width, dest.Height) - origin;
        if (rotationDegrees == 0)
            return Span3(at + a, at + b, at + b);
        float r = rotationDegrees * MathF.PI / 180f;
        var turn = Matrix3x2.CreateRotation(r);
        Vector2 p0 = at + Vector2.Transform(a, turn), p1 = at + Vector2.Transform(new Vector2(b.X, a.Y), turn);
        Vector2 p2 = at + Vector2.Transform(b, turn), p3 = at + Vector2.Transform(new Vector2(a.X, b.Y), turn);
        RectF s = Span3(p0, p1, p2);
        return Span3(new Vector2(s.X, s.Y), new Vector2(s.XMax, s.YMax), p3);
    }

    private static RectF Span3(Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 lo = Vector2.Min(a, Vector2.Min(b, c)), hi = Vector2.Max(a, Vector2.Max(b, c));
        return new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    private static RectF Around(Vector2 centre, float radius) => new(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius);

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Makes every kept call on <paramref name="renderer"/>, in order.</summary>
    public void PlayOn(IRenderer renderer)
    {
        for (int i = 0; i < _count; i++)
        {
            ref readonly Call c = ref _calls[i];
            switch (c.Kind)
            {
                case Kind.FillRect: renderer.FillRect(c.A, c.Color); break;
                case Kind.FillRoundedRect: renderer.FillRoundedRect(c.A, c.F0, c.Color); break;
                case Kind.StrokeRoundedRect: renderer.StrokeRoundedRect(c.A, c.F0, c.F1, c.Color); break;
                case Kind.FillCircle: renderer.FillCircle(c.P, c.F0, c.Color); break;
                case Kind.StrokeCircle: renderer.StrokeCircle(c.P, c.F0, c.F1, c.Color); break;
                case Kind.FillRing: renderer.FillRing(c.P, c.F0, c.F1, c.F2, c.F3, c.Color); break;
                case Kind.FillTriangle: renderer.FillTriangle(c.P, c.Q, c.R, c.Color); break;
                case Kind.DrawLine: renderer.DrawLine(c.P, c.Q, c.F0, c.Color); break;
                case Kind.DrawText: renderer.DrawText(c.Text!, c.P, c.F0, c.Color); break;
                case Kind.DrawTexture: renderer.DrawTexture(c.Texture, c.A, c.B, c.P, c.F0, c.Color); break;
                case Kind.DrawTriangles:
                    renderer.DrawTriangles(c.Texture, _positions.AsSpan(c.First, c.Count), _uvs.AsSpan(c.First, c.Count), c.Color);
                    break;
                case Kind.PushClip: renderer.PushClip(c.A); break;
                case Kind.PopClip: renderer.PopClip(); break;
                case Kind.NoteOpaque: renderer.NoteOpaque(c.A); break;
            }
        }
    }

    private void Add(in Call call)
    {
        if (_count == _calls.Length)
            Array.Resize(ref _calls, Math.Max(64, _calls.Length * 2));
        _calls[_count++] = call;
    }

    private static Call Of(Kind kind, Color color) => new() { Kind = kind, Color = color };

    public void BeginDraw(Color clear)
    {
    }

    public void EndDraw()
    {
    }

    public void FillRect(RectF rect, Color color) => Add(Of(Kind.FillRect, color) with { A = rect });

    public void FillRoundedRect(RectF rect, float radius, Color color) => Add(Of(Kind.FillRoundedRect, color) with { A = rect, F0 = radius });

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) =>
        Add(Of(Kind.StrokeRoundedRect, color) with { A = rect, F0 = radius, F1 = thickness });

    public void FillCircle(Vector2 center, float radius, Color color) => Add(Of(Kind.FillCircle, color) with { P = center, F0 = radius });

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        Add(Of(Kind.StrokeCircle, color) with { P = center, F0 = radius, F1 = thickness });

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) =>
        Add(Of(Kind.FillRing, color) with { P = center, F0 = innerRadius, F1 = outerRadius, F2 = startAngle, F3 = endAngle });

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(Of(Kind.FillTriangle, color) with { P = a, Q = b, R = c });

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Add(Of(Kind.DrawLine, color) with { P = a, Q = b, F0 = thickness });

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        Add(Of(Kind.DrawText, color) with { Text = text, P = position, F0 = size });

    public Vector2 MeasureText(string text, float size) => Target.MeasureText(text, size);

    public bool HasGlyph(int codePoint) => Target.HasGlyph(codePoint);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels) => Target.CreateTexture(width, height, pixels);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels, int leftOutLevels) =>
        Target.CreateTexture(width, height, pixels, leftOutLevels);

    public void DeleteTexture(TextureHandle texture) => Target.DeleteTexture(texture);

    public bool ReadsTexturesBack => Target.ReadsTexturesBack;

    public ImageData? ReadTexture(TextureHandle texture) => Target.ReadTexture(texture);

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint) =>
        Add(Of(Kind.DrawTexture, tint) with { Texture = texture, A = source, B = dest, P = origin, F0 = rotation });

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        int n = positions.Length;
        if (_vertices + n > _positions.Length)
        {
            int size = Math.Max(Math.Max(_vertices + n, 64), _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _uvs, size);
        }
        positions.CopyTo(_positions.AsSpan(_vertices));
        Span<Vector2> uv = _uvs.AsSpan(_vertices, n);
        int given = Math.Min(n, uvs.Length);
        uvs[..given].CopyTo(uv);
        uv[given..].Clear();
        Add(Of(Kind.DrawTriangles, tint) with { Texture = texture, First = _vertices, Count = n });
        _vertices += n;
    }

    public void PushClip(RectF rect) => Add(new Call { Kind = Kind.PushClip, A = rect });

    public void PopClip() => Add(new Call { Kind = Kind.PopClip });

    public void NoteOpaque(RectF rect) => Add(new Call { Kind = Kind.NoteOpaque, A = rect });

    public RenderTargetHandle CreateRenderTarget(int width, int height) => Target.CreateRenderTarget(width, height);

    public void BeginRenderTarget(RenderTargetHandle target, Color? clear = null, RectF? view = null) =>
        throw new InvalidOperationException("A cached layer's drawing cannot open a render target");

    public void EndRenderTarget() =>
        throw new InvalidOperationException("A cached layer's drawing cannot open a render target");

    public TextureHandle GetRenderTargetTexture(RenderTargetHandle target) => Target.GetRenderTargetTexture(target);

    public void DeleteRenderTarget(RenderTargetHandle target) => Target.DeleteRenderTarget(target);
}
