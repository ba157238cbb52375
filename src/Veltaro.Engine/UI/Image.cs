using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// Draws a sprite (simple, nine-sliced or partly filled), or, without a sprite, a rectangle of its colour
/// (rounded by <see cref="cornerRadius"/>). Optionally only opaque pixels take pointer hits.
/// </summary>
public class Image : Graphic, ILayoutElement, ICanvasRaycastFilter
{
    [Authored]
    private float _fillAmount = 1f;

    [Authored]
    private Sprite? _sprite, _overrideSprite;

    public Sprite? sprite
    {
        get => _sprite;
        set => SetSprite(ref _sprite, value);
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite
    {
        get => _overrideSprite;
        set => SetSprite(ref _overrideSprite, value);
    }

    // the picture gives the image its layout sizes: a change is one for the layouts around it
    private void SetSprite(ref Sprite? field, Sprite? value)
    {
        if (ReferenceEquals(field, value))
            return;
        field = value;
        LayoutChanges.Note(Owner);
    }

    public ImageType type = ImageType.Simple;

    /// <summary>Keep the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect;

    /// <summary>Draw the middle of a sliced image.</summary>
    public bool fillCenter = true;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;

    /// <summary>Direction of a radial fill.</summary>
    public bool fillClockwise = true;

    /// <summary>Corner radius in local units of an image drawn without a sprite.</summary>
    public float cornerRadius;

    /// <summary>
    /// With a sprite and a value above 0, a pointer hits only where the sprite's alpha is at least this value;
    /// 0 hits the whole rectangle.
    /// </summary>
    public float alphaHitTestMinimumThreshold
    {
        get => _alphaHitTestMinimumThreshold;
        set
        {
            if (_alphaHitTestMinimumThreshold == value)
                return;
            _alphaHitTestMinimumThreshold = value;
            SceneChanges.Note();
        }
    }

    [Authored]
    private float _alphaHitTestMinimumThreshold;

    /// <summary>Drawn share of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite drawn now: the override when set, else the sprite.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public override void SetNativeSize()
    {
        Sprite? s = activeSprite;
        if (s == null)
            return;
        RectTransform rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.size;
    }

    // ---- layout ----

    public virtual float minWidth => 0;
    public virtual float preferredWidth => activeSprite?.size.X ?? 0;
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => 0;
    public virtual float preferredHeight => activeSprite?.size.Y ?? 0;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    // ---- drawing ----

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        Color c = DrawColor(ctx);
        if (c.A == 0)
            return;
        Sprite? s = activeSprite;
        RectF r = DrawRect(ctx.rect, s);
        if (s == null)
        {
            if (type == ImageType.Filled)
                DrawFilled(ctx, r, default, default, c);
            else
                ctx.FillRect(r, c, cornerRadius);
            return;
        }
        // a nine-slice picture stretches its parts by different amounts: its texture keeps every level
        float texelsPerPixel = type == ImageType.Sliced && s.border != Vector4.Zero ? 0 : ctx.TexelsPerPixel(r, s.rect);
        TextureHandle tex = ctx.GetTexture(s, look, texelsPerPixel);
        switch (type)
        {
            case ImageType.Sliced when s.border != Vector4.Zero:
                DrawSliced(ctx, r, s, tex, c);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, r, tex, s.rect, c);
                break;
            default:
                ctx.DrawTexture(r, tex, s.rect, c);
                break;
        }
    }

    /// <summary>The rectangle the picture covers within the node's local one (<see cref="preserveAspect"/> shrinks it).</summary>
    internal RectF DrawnRect(RectF local) => DrawRect(local, activeSprite);

    /// <summary>The drawn rectangle: the node's, shrunk to the sprite's aspect ratio about the pivot when asked.</summary>
    private RectF DrawRect(RectF r, Sprite? s)
    {
        if (!preserveAspect || s == null || type == ImageType.Sliced || s.rect.Width <= 0 || s.rect.Height <= 0 || r.Width <= 0 || r.Height <= 0)
            return r;
        float spriteRatio = s.rect.Width / s.rect.Height;
        float rectRatio = r.Width / r.Height;
        Vector2 pv = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new RectF(r.X, r.Y + (r.Height - h) * pv.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new RectF(r.X + (r.Width - w) * pv.X, r.Y, w, r.Height);
    }

    /// <summary>Border insets (left, bottom, right, top) in local units, shrunk evenly when the rectangle is smaller than the borders.</summary>
    private static Vector4 FitBorder(Vector4 b, RectF r)
    {
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1;
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1;
        return new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
    }

    private void DrawSliced(UiDrawContext ctx, RectF r, Sprite s, TextureHandle tex, Color c)
    {
        Vector4 src = s.border; // texture pixels: left, bottom, right, top
        Vector4 dst = FitBorder(src, r);
        RectF sr = s.rect;
        Span<float> xs = stackalloc float[] { r.X, r.X + dst.X, r.XMax - dst.Z, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + dst.Y, r.YMax - dst.W, r.YMax };
        Span<float> sxs = stackalloc float[] { sr.X, sr.X + src.X, sr.XMax - src.Z, sr.XMax };
        // Texture rows run downwards: local bottom row pairs with the sprite's last rows.
        Span<float> sys = stackalloc float[] { sr.YMax, sr.YMax - src.Y, sr.Y + src.W, sr.Y };
        // A stretched band drawn thinner than the sprite's takes a strip of it from its middle, at the borders' scale:
        // the band is the same all along, and squeezing it would read a coarser texture level that smears the
        // outline beside it (grey nubs at both ends of a wide, low button).
        NarrowBand(sxs, xs[2] - xs[1], src.X + src.Z, dst.X + dst.Z);
        NarrowBand(sys, ys[2] - ys[1], src.Y + src.W, dst.Y + dst.W);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter)
                    continue;
                var local = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var source = new RectF(sxs[col], sys[row + 1], sxs[col + 1] - sxs[col], sys[row] - sys[row + 1]);
                if (local.Width > 0 && local.Height > 0 && source.Width > 0 && source.Height > 0)
                {
                    ctx.DrawTexture(local, tex, source, c);
                    // an opaque face (a card's) covers what lies under it: a still layer may copy it unblended
                    if (row == 1 && col == 1 && c.A == 255 && s.IsOpaque(source))
                        ctx.NoteOpaque(local);
                }
            }
        }
    }

    /// <summary>
    /// Shrinks the middle band of <paramref name="edges"/> (the source's four cuts along one axis) about its centre to
    /// what <paramref name="drawn"/> units cover at the borders' scale (texels of the borders per unit drawn).
    /// </summary>
    private static void NarrowBand(Span<float> edges, float drawn, float borderTexels, float borderDrawn)
    {
        float band = MathF.Abs(edges[2] - edges[1]);
        float scale = borderDrawn > 0 && borderTexels > 0 ? borderTexels / borderDrawn : 1f;
        float wanted = drawn * scale;
        if (drawn <= 0 || wanted >= band)
            return;
        float middle = (edges[1] + edges[2]) / 2;
        float half = wanted / 2 * MathF.Sign(edges[2] - edges[1]);
        edges[1] = middle - half;
        edges[2] = middle + half;
    }

    private void DrawFilled(UiDrawContext ctx, RectF r, TextureHandle tex, RectF src, Color c)
    {
        float a = _fillAmount;
        if (a <= 0)
            return;
        bool hasSprite = tex.IsValid;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = fillOrigin == (int)OriginHorizontal.Right;
                float w = r.Width * a, sw = src.Width * a;
                var part = new RectF(fromRight ? r.XMax - w : r.X, r.Y, w, r.Height);
                if (hasSprite)
                    ctx.DrawTexture(part, tex, new RectF(fromRight ? src.XMax - sw : src.X, src.Y, sw, src.Height), c);
                else
                    FillPart(ctx, r, part, c);
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = fillOrigin == (int)OriginVertical.Top;
                float h = r.Height * a, sh = src.Height * a;
                var part = new RectF(r.X, fromTop ? r.YMax - h : r.Y, r.Width, h);
                if (hasSprite)
                    ctx.DrawTexture(part, tex, new RectF(src.X, fromTop ? src.Y : src.YMax - sh, src.Width, sh), c);
                else
                    FillPart(ctx, r, part, c);
                break;
            }
            default:
                DrawRadial(ctx, r, tex, src, c);
                break;
        }
    }

    /// <summary>A plain (possibly rounded) rectangle cut to a part: rounded shapes are clipped so their corners stay round.</summary>
    private void FillPart(UiDrawContext ctx, RectF whole, RectF part, Color c)
    {
        if (cornerRadius > 0 && ctx.isAxisAligned && part != whole)
        {
            ctx.PushClip(part);
            ctx.FillRect(whole, c, cornerRadius);
            ctx.PopClip();
        }
        else
        {
            ctx.FillRect(part, c, part == whole ? cornerRadius : 0);
        }
    }

    private void DrawRadial(UiDrawContext ctx, RectF r, TextureHandle tex, RectF src, Color c)
    {
        if (_fillAmount >= 1f)
        {
            if (tex.IsValid)
                ctx.DrawTexture(r, tex, src, c);
            else
                ctx.FillRect(r, c, cornerRadius);
            return;
        }
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = RadialFan(_fillAmount, fillOrigin, fillClockwise, fan);
        if (n < 3)
            return;
        Span<Vector2> pos = stackalloc Vector2[(n - 2) * 3];
        Span<Vector2> uv = stackalloc Vector2[(n - 2) * 3];
        float tw = tex.IsValid && tex.Width > 0 ? tex.Width : 1, th = tex.IsValid && tex.Height > 0 ? tex.Height : 1;
        for (int i = 1; i < n - 1; i++)
        {
            int k = (i - 1) * 3;
            Vector2 p0 = fan[0], p1 = fan[i], p2 = fan[i + 1];
            pos[k] = new Vector2(r.X + p0.X * r.Width, r.Y + p0.Y * r.Height);
            pos[k + 1] = new Vector2(r.X + p1.X * r.Width, r.Y + p1.Y * r.Height);
            pos[k + 2] = new Vector2(r.X + p2.X * r.Width, r.Y + p2.Y * r.Height);
            if (tex.IsValid)
            {
                uv[k] = new Vector2((src.X + p0.X * src.Width) / tw, (src.YMax - p0.Y * src.Height) / th);
                uv[k + 1] = new Vector2((src.X + p1.X * src.Width) / tw, (src.YMax - p1.Y * src.Height) / th);
                uv[k + 2] = new Vector2((src.X + p2.X * src.Width) / tw, (src.YMax - p2.Y * src.Height) / th);
            }
            else
            {
                uv[k] = uv[k + 1] = uv[k + 2] = Vector2.Zero;
            }
        }
        ctx.DrawTriangles(pos, uv, tex, c);
    }

    /// <summary>
    /// The outline of a radial fill of the unit square (y-up) as a fan: the centre, then the boundary points
    /// from the start direction through every corner passed to the end of the sweep. Returns the point count.
    /// </summary>
    internal static int RadialFan(float amount, int origin, bool clockwise, Span<Vector2> fan)
    {
        float start = origin switch
        {
            (int)Origin360.Right => 0,
            (int)Origin360.Top => MathF.PI / 2,
            (int)Origin360.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        float sweep = Math.Clamp(amount, 0f, 1f) * 2 * MathF.PI;
        float sign = clockwise ? -1 : 1;
        int n = 0;
        fan[n++] = new Vector2(0.5f, 0.5f);
        fan[n++] = SquarePoint(start);
        // Corners lie at 45 degrees plus multiples of 90; find the first one ahead in the sweep direction.
        const float quarter = MathF.PI / 2;
        float first = sign > 0 ? PositiveMod(MathF.PI / 4 - start, quarter) : PositiveMod(start - MathF.PI / 4, quarter);
        for (float phi = first; phi < sweep - 1e-5f && n < fan.Length - 1; phi += quarter)
        {
            if (phi > 1e-5f)
                fan[n++] = SquarePoint(start + sign * phi);
        }
        fan[n++] = SquarePoint(start + sign * sweep);
        return n;
    }

    private static float PositiveMod(float x, float m)
    {
        float r = x % m;
        return r < 0 ? r + m : r;
    }

    /// <summary>Where the ray from the square's centre at angle <paramref name="theta"/> leaves the unit square.</summary>
    private static Vector2 SquarePoint(float theta)
    {
        float dx = MathF.Cos(theta), dy = MathF.Sin(theta);
        float k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * k, 0.5f + dy * k);
    }

    // ---- hit test ----

    /// <summary>The alpha test: true everywhere without a sprite or threshold, else where the sprite is opaque enough.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        Sprite? s = activeSprite;
        if (alphaHitTestMinimumThreshold <= 0 || s == null)
            return true;
        RectTransform rt = rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out Vector2 local))
            return false;
        RectF r = DrawRect(rt.rect, s);
        if (r.Width <= 0 || r.Height <= 0)
            return false;
        // Measured from the drawn rectangle's lower left corner.
        Vector2 p = local - new Vector2(r.X, r.Y);
        float u, v;
        if (type == ImageType.Sliced && s.border != Vector4.Zero)
        {
            Vector4 b = s.border;
            u = SliceMap(p.X, r.Width, b.X, b.Z, s.rect.Width) / s.rect.Width;
            v = SliceMap(p.Y, r.Height, b.Y, b.W, s.rect.Height) / s.rect.Height;
        }
        else
        {
            u = p.X / r.Width;
            v = p.Y / r.Height;
        }
        if (u < 0 || u > 1 || v < 0 || v > 1)
            return false;
        return s.AlphaAt(u, v) >= alphaHitTestMinimumThreshold;
    }

    /// <summary>A local coordinate of a sliced image to sprite pixels: borders map one to one, the middle stretches.</summary>
    private static float SliceMap(float p, float size, float lo, float hi, float spriteSize)
    {
        if (p < lo)
            return p;
        if (p > size - hi)
            return spriteSize - (size - p);
        float middle = size - lo - hi;
        return middle <= 0 ? lo : lo + (p - lo) / middle * (spriteSize - lo - hi);
    }
}
