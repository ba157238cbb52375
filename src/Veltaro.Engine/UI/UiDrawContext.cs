using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// What a graphic draws with: the world matrix and local rectangle of its node, the alpha of the enclosing
/// groups, and drawing helpers that take local (y-up) coordinates and convert them to the renderer's y-down
/// screen pixels. Axis-aligned nodes use the renderer's rectangle and texture calls; rotated or mirrored ones
/// go through triangles.
/// </summary>
public sealed class UiDrawContext
{
    private const float AxisEpsilon = 1e-4f;
    private Vector2[] _screen = new Vector2[64];
    private Vector2[] _uv = new Vector2[64];
    private readonly Dictionary<(Sprite Pixels, GraphicLook Look), TextureHandle> _variants = new();
    private IRenderer? _variantsRenderer;

    internal UiDrawContext()
    {
    }

    public IRenderer renderer { get; private set; } = null!;

    /// <summary>Local (y-up) to world (y-up screen pixels) matrix of the node being drawn.</summary>
    public Matrix3x2 matrix { get; private set; }

    /// <summary>The node's rectangle in its local space.</summary>
    public RectF rect { get; private set; }

    /// <summary>Product of the alphas of the canvas groups above the node.</summary>
    public float alpha { get; private set; } = 1f;

    public float screenHeight { get; private set; }

    /// <summary>The current clip in screen pixels (y-down); the whole screen outside any mask.</summary>
    public RectF clip { get; internal set; }

    /// <summary>
    /// A whole-pixel screen rectangle (y-down) that a canvas drawn later paints over opaquely, empty when none
    /// does: a shape or picture that lies wholly inside it is left out, as it could not be seen.
    /// </summary>
    public RectF hidden { get; internal set; }

    /// <summary>True when the node is neither rotated nor mirrored (only scaled and moved).</summary>
    public bool isAxisAligned { get; private set; }

    /// <summary>Screen pixels per local unit (vertical).</summary>
    public float scale { get; private set; } = 1f;

    internal void Begin(IRenderer r, float height, float width)
    {
        renderer = r;
        screenHeight = height;
        clip = new RectF(0, 0, width, height);
        if (!ReferenceEquals(_variantsRenderer, r))
        {
            _variants.Clear();
            _variantsRenderer = r;
        }
    }

    /// <summary>Sends the drawing calls to another renderer (a cached layer's record) until switched back.</summary>
    internal void UseRenderer(IRenderer r) => renderer = r;

    internal void SetNode(in Matrix3x2 m, RectF localRect, float groupAlpha)
    {
        matrix = m;
        rect = localRect;
        alpha = groupAlpha;
        isAxisAligned = MathF.Abs(m.M12) < AxisEpsilon && MathF.Abs(m.M21) < AxisEpsilon && m.M11 > 0 && m.M22 > 0;
        scale = isAxisAligned ? m.M22 : MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
    }

    /// <summary>A local point in screen pixels (y-down).</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        Vector2 w = Vector2.Transform(local, matrix);
        return new Vector2(w.X, screenHeight - w.Y);
    }

    /// <summary>The screen rectangle (y-down) that encloses a local rectangle.</summary>
    public RectF ToScreenBounds(RectF local)
    {
        Vector2 a = ToScreen(new Vector2(local.X, local.Y));
        Vector2 b = ToScreen(new Vector2(local.XMax, local.Y));
        Vector2 c = ToScreen(new Vector2(local.XMax, local.YMax));
        Vector2 d = ToScreen(new Vector2(local.X, local.YMax));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A filled rectangle, rounded when <paramref name="radius"/> (local units) is positive and the node is not rotated.</summary>
    public void FillRect(RectF local, Color color, float radius = 0)
    {
        if (color.A == 0 || local.Width <= 0 || local.Height <= 0)
            return;
        if (isAxisAligned)
        {
            RectF s = ToScreenBounds(local);
            if (IsHidden(s))
                return;
            if (radius > 0)
                renderer.FillRoundedRect(s, radius * scale, color);
            else
                renderer.FillRect(s, color);
            return;
        }
        Span<Vector2> quad = stackalloc Vector2[6];
        Span<Vector2> uv = stackalloc Vector2[6];
        QuadTriangles(local, quad);
        uv.Clear();
        DrawTriangles(quad, uv, default, color);
    }

    /// <summary>Part of a texture (<paramref name="source"/> in texture pixels, origin top left) stretched over a local rectangle.</summary>
    public void DrawTexture(RectF local, TextureHandle texture, RectF source, Color tint)
    {
        if (tint.A == 0 || local.Width <= 0 || local.Height <= 0 || !texture.IsValid)
            return;
        if (isAxisAligned)
        {
            RectF s = ToScreenBounds(local);
            if (!IsHidden(s))
                renderer.DrawTexture(texture, source, s, Vector2.Zero, 0, tint);
            return;
        }
        Span<Vector2> quad = stackalloc Vector2[6];
        Span<Vector2> uv = stackalloc Vector2[6];
        QuadTriangles(local, quad);
        float tw = texture.Width > 0 ? texture.Width : 1, th = texture.Height > 0 ? texture.Height : 1;
        var src = new RectF(source.X / tw, source.Y / th, source.Width / tw, source.Height / th);
        // Local y grows upwards, texture rows downwards: the local top edge takes the source's first row.
        QuadUvs(src, uv);
        DrawTriangles(quad, uv, texture, tint);
    }

    /// <summary>Triangles given in local coordinates with normalised texture coordinates (0,0 top left of the texture).</summary>
    public void DrawTriangles(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> uvs, TextureHandle texture, Color tint)
    {
        if (tint.A == 0 || local.Length < 3)
            return;
        if (_screen.Length < local.Length)
        {
            _screen = new Vector2[Math.Max(local.Length, _screen.Length * 2)];
            _uv = new Vector2[_screen.Length];
        }
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < local.Length; i++)
        {
            _screen[i] = ToScreen(local[i]);
            _uv[i] = i < uvs.Length ? uvs[i] : Vector2.Zero;
            min = Vector2.Min(min, _screen[i]);
            max = Vector2.Max(max, _screen[i]);
        }
        if (IsHidden(new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y)))
            return;
        renderer.DrawTriangles(texture, _screen.AsSpan(0, local.Length), _uv.AsSpan(0, local.Length), tint);
    }

    // the pixels a shape within these bounds touches all lie inside the hidden rectangle (its edges are whole pixels)
    private bool IsHidden(RectF s) =>
        hidden.Width > 0 && s.X >= hidden.X && s.Y >= hidden.Y && s.XMax <= hidden.XMax && s.YMax <= hidden.YMax;

    /// <summary>A line of text with its top-left corner at a local point; the size is in local units.</summary>
    public void DrawText(string text, Vector2 localTopLeft, float localSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || localSize <= 0)
            return;
        renderer.DrawText(text, ToScreen(localTopLeft), localSize * scale, color);
    }

    /// <summary>
    /// Notes that what was just drawn covers a local rectangle opaquely, less a pixel round it (what filtering may
    /// blend in at its edge); only for nodes that are not rotated.
    /// </summary>
    public void NoteOpaque(RectF local)
    {
        if (!isAxisAligned)
            return;
        RectF s = ToScreenBounds(local);
        if (s.Width > 2 && s.Height > 2)
            renderer.NoteOpaque(new RectF(s.X + 1, s.Y + 1, s.Width - 2, s.Height - 2));
    }

    /// <summary>Restricts drawing to the screen bounds of a local rectangle until <see cref="PopClip"/>.</summary>
    public void PushClip(RectF local)
    {
        RectF s = ToScreenBounds(local);
        renderer.PushClip(s);
        _clipStack.Push(clip);
        clip = clip.Intersect(s);
    }

    public void PopClip()
    {
        if (_clipStack.Count == 0)
            return;
        renderer.PopClip();
        clip = _clipStack.Pop();
    }

    private readonly Stack<RectF> _clipStack = new();

    internal int ClipDepth => _clipStack.Count;

    /// <summary>The texture that draws <paramref name="sprite"/> in the given look (grey and silhouette copies are made once).</summary>
    public TextureHandle GetTexture(Sprite sprite, GraphicLook look) => GetTexture(sprite, look, 0);

    /// <summary>
    /// The texture that draws <paramref name="sprite"/> in the given look for a draw at
    /// <paramref name="texelsPerPixel"/> (see <see cref="TexelsPerPixel"/>; 0 when not known).
    /// </summary>
    public TextureHandle GetTexture(Sprite sprite, GraphicLook look, float texelsPerPixel)
    {
        if (look == GraphicLook.Normal)
            return sprite.GetTexture(renderer, texelsPerPixel);
        var key = (sprite.PixelSource, look);
        if (_variants.TryGetValue(key, out TextureHandle t))
            return t;
        ImageData src = sprite.PixelsForCopy();
        var pixels = new Color[src.Pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            Color p = src.Pixels[i];
            pixels[i] = look == GraphicLook.Grey ? p.Greyscale() : new Color(255, 255, 255, p.A);
        }
        t = renderer.CreateTexture(src.Width, src.Height, pixels);
        _variants[key] = t;
        return t;
    }

    /// <summary>
    /// Picture pixels of <paramref name="source"/> to a screen pixel where it is stretched over the local
    /// rectangle, the fewer of the two directions; 0 for an empty one.
    /// </summary>
    public float TexelsPerPixel(RectF local, RectF source)
    {
        Matrix3x2 m = matrix;
        float w = local.Width * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float h = local.Height * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return w > 0 && h > 0 ? MathF.Min(source.Width / w, source.Height / h) : 0;
    }

    /// <summary>The rectangle's corners as two triangles (positions: y grows upwards).</summary>
    private static void QuadTriangles(RectF r, Span<Vector2> quad) =>
        Triangles(new(r.X, r.YMax), new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), quad);

    /// <summary>The texture rectangle's corners in the same order as <see cref="QuadTriangles"/> (texels: y grows downwards).</summary>
    private static void QuadUvs(RectF src, Span<Vector2> uv) =>
        Triangles(new(src.X, src.Y), new(src.X, src.YMax), new(src.XMax, src.YMax), new(src.XMax, src.Y), uv);

    /// <summary>A quad as the triangles top-left, bottom-left, bottom-right and top-left, bottom-right, top-right.</summary>
    private static void Triangles(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Span<Vector2> into)
    {
        into[0] = tl;
        into[1] = bl;
        into[2] = br;
        into[3] = tl;
        into[4] = br;
        into[5] = tr;
    }
}
