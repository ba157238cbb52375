using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// Paints shapes into an <see cref="ImageData"/> with anti-aliased edges. Every call composites one layer
/// "over" what is already there (straight alpha). Coverage comes from the shape's signed distance, which
/// gives a one-pixel smooth edge in a single sample; <see cref="Supersample"/> switches to counting
/// n x n samples per pixel instead (slower, used to check the fast path).
/// </summary>
public sealed class SpritePainter
{
    /// <summary>Width of the dark outline of icons, in pixels of a 128 px canvas.</summary>
    public const float OutlineWidth = 3f;

    private readonly Color[] _px;
    private readonly int _w, _h;

    public SpritePainter(ImageData image)
    {
        Image = image;
        _px = image.Pixels;
        _w = image.Width;
        _h = image.Height;
    }

    public SpritePainter(int width, int height) : this(new ImageData(width, height)) { }

    public ImageData Image { get; }

    /// <summary>1: edge coverage from the distance (default). n &gt; 1: n x n point samples per pixel.</summary>
    public int Supersample { get; set; } = 1;

    public void Clear(Color color) => Array.Fill(_px, color);

    /// <summary>Fills the shape; <paramref name="softness"/> widens the edge ramp (above 1 it blurs, for shadows and glows).</summary>
    public void Fill(SdfShape shape, Color color, float softness = 1f) => Paint(shape, color, color, 0, 1, softness);

    /// <summary>Fills the shape with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over its bounds.</summary>
    public void FillVertical(SdfShape shape, Color top, Color bottom)
    {
        RectF b = shape.Bounds;
        Paint(shape, top, bottom, b.Y, MathF.Max(1, b.Height), 1f);
    }

    /// <summary>The shape filled, with an outline of <paramref name="outlineWidth"/> pixels around it.</summary>
    public void FillOutlined(SdfShape shape, Color fill, Color outline, float outlineWidth = OutlineWidth)
    {
        if (outlineWidth <= 0 || Supersample > 1)
        {
            if (outlineWidth > 0)
                Fill(shape.Expand(outlineWidth), outline);
            Fill(shape, fill);
            return;
        }
        // One distance per pixel serves both layers: the outline (the shape grown) first, the fill over it.
        RectF b = SdfShape.Inflate(shape.Bounds, outlineWidth + 2);
        PaintBlocks(shape, fill, fill, 0, 1, 1f, outline, outlineWidth, b);
    }

    /// <summary>A line of <paramref name="width"/> pixels along the shape's edge.</summary>
    public void Stroke(SdfShape shape, float width, Color color) => Fill(shape.Outline(width), color);

    /// <summary>
    /// Paints the part of the shape that the same shape moved by <paramref name="offset"/> does not cover:
    /// an inner crescent along the edge opposite the offset (a shade at the bottom for an upward offset).
    /// </summary>
    public void Crescent(SdfShape shape, Vector2 offset, Color color) =>
        Fill(SdfShape.Intersect(shape, new InverseShape(shape.Translate(offset))), color);

    /// <summary>A soft shadow of the shape, moved by <paramref name="offset"/> and blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(SdfShape shape, Vector2 offset, float blur, Color color) =>
        Fill(shape.Translate(offset).Expand(blur * 0.25f), color, MathF.Max(1, blur));

    /// <summary>
    /// Letters of the stroke font centred on <paramref name="center"/>, capitals <paramref name="height"/>
    /// pixels high, with an outline when <paramref name="outlineWidth"/> is above 0.
    /// </summary>
    public void Text(string text, Vector2 center, float height, Color fill, Color outline, float outlineWidth = OutlineWidth, float strokeWidth = 0)
    {
        if (strokeWidth <= 0)
            strokeWidth = MathF.Max(1.5f, height * 0.17f);
        SdfShape? glyphs = VectorFont.Shape(text, center, height, strokeWidth);
        if (glyphs == null)
            return;
        FillOutlined(glyphs, fill, outline, outlineWidth);
    }

    /// <summary>Turns every pixel to its grey and lifts it a little towards white, the look of a disabled item.</summary>
    public void Greyscale(float lift = 0.15f)
    {
        for (int i = 0; i < _px.Length; i++)
        {
            Color c = _px[i].Greyscale();
            byte l = (byte)Math.Clamp((int)MathF.Round(c.R + (255 - c.R) * lift), 0, 255);
            _px[i] = new Color(l, l, l, c.A);
        }
    }

    private void Paint(SdfShape shape, Color c0, Color c1, float gradY, float gradH, float softness)
    {
        RectF b = SdfShape.Inflate(shape.Bounds, softness + 1);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X)), y0 = Math.Max(0, (int)MathF.Floor(b.Y));
        int x1 = Math.Min(_w, (int)MathF.Ceiling(b.XMax)), y1 = Math.Min(_h, (int)MathF.Ceiling(b.YMax));
        bool gradient = c0 != c1;
        int n = Math.Max(1, Supersample);
        if (n == 1)
        {
            PaintBlocks(shape, c0, c1, gradY, gradH, softness, default, 0, b);
            return;
        }
        float inv = 1f / (n * n);
        for (int y = y0; y < y1; y++)
        {
            Color c = c0;
            if (gradient)
                c = Color.Lerp(c0, c1, (y + 0.5f - gradY) / gradH);
            int row = y * _w;
            for (int x = x0; x < x1; x++)
            {
                float cov;
                if (n == 1)
                {
                    float d = shape.Distance(new Vector2(x + 0.5f, y + 0.5f));
                    cov = Math.Clamp(0.5f - d / softness, 0f, 1f);
                }
                else
                {
                    int hits = 0;
                    for (int sy = 0; sy < n; sy++)
                    {
                        for (int sx = 0; sx < n; sx++)
                        {
                            if (shape.Distance(new Vector2(x + (sx + 0.5f) / n, y + (sy + 0.5f) / n)) < 0)
                                hits++;
                        }
                    }
                    cov = hits * inv;
                }
                if (cov > 0)
                    Blend(ref _px[row + x], c, cov);
            }
        }
    }

    private const int Block = 8;

    /// <summary>
    /// Edge coverage, block by block. Every shape's distance changes no faster than the point moves (unions,
    /// cuts, growth, turns and scales all keep that), so one sample at a block's centre tells whether the whole
    /// block is clear of the edge: then it is skipped or filled without sampling each pixel.
    /// </summary>
    private void PaintBlocks(SdfShape shape, Color c0, Color c1, float gradY, float gradH, float softness, Color outline, float outlineWidth, RectF area)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(area.X)), y0 = Math.Max(0, (int)MathF.Floor(area.Y));
        int x1 = Math.Min(_w, (int)MathF.Ceiling(area.XMax)), y1 = Math.Min(_h, (int)MathF.Ceiling(area.YMax));
        bool gradient = c0 != c1;
        bool outlined = outlineWidth > 0;
        float ramp = 0.5f * softness;
        for (int by = y0; by < y1; by += Block)
        {
            int bh = Math.Min(Block, y1 - by);
            for (int bx = x0; bx < x1; bx += Block)
            {
                int bw = Math.Min(Block, x1 - bx);
                var centre = new Vector2(bx + bw / 2f, by + bh / 2f);
                // Farthest pixel centre from the block centre.
                float reach = new Vector2((bw - 1) / 2f, (bh - 1) / 2f).Length();
                float dc = shape.Distance(centre);
                if (dc - outlineWidth - reach >= ramp)
                    continue; // wholly outside (the outline included)
                bool solid = dc + reach <= -ramp;
                for (int y = by; y < by + bh; y++)
                {
                    Color c = gradient ? Color.Lerp(c0, c1, (y + 0.5f - gradY) / gradH) : c0;
                    int row = y * _w;
                    for (int x = bx; x < bx + bw; x++)
                    {
                        if (solid)
                        {
                            if (outlined)
                                Blend(ref _px[row + x], outline, 1f);
                            Blend(ref _px[row + x], c, 1f);
                            continue;
                        }
                        float d = shape.Distance(new Vector2(x + 0.5f, y + 0.5f));
                        if (outlined)
                        {
                            float co = Math.Clamp(0.5f - (d - outlineWidth) / softness, 0f, 1f);
                            if (co > 0)
                                Blend(ref _px[row + x], outline, co);
                        }
                        float cov = Math.Clamp(0.5f - d / softness, 0f, 1f);
                        if (cov > 0)
                            Blend(ref _px[row + x], c, cov);
                    }
                }
            }
        }
    }

    private static void Blend(ref Color dst, Color src, float coverage)
    {
        float sa = src.A / 255f * coverage;
        if (sa <= 0)
            return;
        if (sa >= 0.999f)
        {
            dst = new Color(src.R, src.G, src.B, 255);
            return;
        }
        float da = dst.A / 255f;
        float keep = da * (1 - sa);
        float oa = sa + keep;
        if (oa <= 0)
            return;
        dst = new Color(
            (byte)Math.Clamp((int)MathF.Round((src.R * sa + dst.R * keep) / oa), 0, 255),
            (byte)Math.Clamp((int)MathF.Round((src.G * sa + dst.G * keep) / oa), 0, 255),
            (byte)Math.Clamp((int)MathF.Round((src.B * sa + dst.B * keep) / oa), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255));
    }
}

/// <summary>Everything outside the inner shape (used to cut a shape with another).</summary>
internal sealed class InverseShape(SdfShape inner) : SdfShape
{
    public override float Distance(Vector2 p) => -inner.Distance(p);

    public override RectF Bounds => new(-1e6f, -1e6f, 2e6f, 2e6f);
}
