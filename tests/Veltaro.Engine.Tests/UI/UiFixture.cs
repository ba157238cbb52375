using System.Numerics;
using Veltaro.Engine.UI;

namespace Veltaro.Engine.Tests.UI;

/// <summary>Small builders for user-interface trees in tests (the 720x1280 test screen maps 1:1 to canvas units).</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var canvas = UiObject.Create<Canvas>(name);
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>A rectangle with point anchors at <paramref name="anchor"/>, centred pivot, at <paramref name="pos"/>.</summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        RectTransform rt = UiObject.Create(name, parent).Rect();
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A button with an image, centred at <paramref name="pos"/> relative to the parent's centre, counting its clicks.</summary>
    public static Button Button(GameObject parent, string name, Vector2 pos, Vector2 size, Action? onClick = null)
    {
        RectTransform rt = Rect(parent, name, pos, size);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        if (onClick != null)
            b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A world point (y-up screen pixels) of a rectangle's centre.</summary>
    public static Vector2 Center(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    public static ImageData SolidImage(int w, int h, Color c)
    {
        var img = new ImageData(w, h);
        Array.Fill(img.Pixels, c);
        return img;
    }
}

/// <summary>A renderer that records the rectangles, texts and clips it is asked to draw.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public readonly List<(string Kind, RectF Rect, Color Color)> Calls = new();
    public readonly List<(string Text, Vector2 Position, float Size)> Texts = new();
    public readonly List<RectF> Clips = new();
    public readonly List<(RectF Source, RectF Dest)> Textures = new();
    public int MaxClipDepth;
    private int _depth;

    public void BeginDraw(Color clear) => Calls.Clear();

    /// <summary>Whether still layers may be shown from their image (see <see cref="CachedLayer"/>).</summary>
    public bool CachesLayers { get; set; }

    /// <summary>Whether a layer's opaque part is copied on its own (see <see cref="CachedLayer.OpaquePart"/>).</summary>
    public bool CopiesOpaqueParts { get; set; }

    /// <summary>Whether a picture of one call is kept in a page as the call colours it (see <see cref="LayerPages"/>).</summary>
    public bool KeepsCallsStraight { get; set; }

    public void BeginStraightTarget(RenderTargetHandle target, RectF area) => Calls.Add(("straight-target", area, Color.Clear));

    public void DrawStraightTexture(TextureHandle texture, RectF area) => Calls.Add(("straight", area, Color.White));

    private int _targets;

    public RenderTargetHandle CreateRenderTarget(int width, int height) => new(++_targets, width, height);

    /// <summary>A target opened cleared is "target", one opened keeping what it holds "target-kept".</summary>
    public void BeginRenderTarget(RenderTargetHandle target, Color? clear = null, RectF? view = null) =>
        Calls.Add((clear == null ? "target-kept" : "target", view ?? default, clear ?? Color.Clear));

    public void EndRenderTarget() => Calls.Add(("end-target", default, Color.Clear));

    public TextureHandle GetRenderTargetTexture(RenderTargetHandle target) => new(target.Id, target.Width, target.Height);

    public void DeleteRenderTarget(RenderTargetHandle target)
    {
    }

    public void EndDraw()
    {
    }

    public void FillRect(RectF rect, Color color) => Calls.Add(("rect", rect, color));

    public void DrawOpaqueTexture(TextureHandle texture, RectF source, RectF dest) => Calls.Add(("opaque", dest, Color.White));

    public void FillRoundedRect(RectF rect, float radius, Color color) => Calls.Add(("round", rect, color));

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => Calls.Add(("stroke", rect, color));

    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add(("circle", default, color));

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Calls.Add(("circle", default, color));

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => Calls.Add(("ring", default, color));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls.Add(("triangle", default, color));

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Calls.Add(("line", default, color));

    public void DrawText(string text, Vector2 position, float size, Color color) => Texts.Add((text, position, size));

    public Vector2 MeasureText(string text, float size) => HeadlessRenderer.Measure(text, size);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels) => new(1, width, height);

    public void DeleteTexture(TextureHandle texture)
    {
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint)
    {
        Calls.Add(("texture", dest, tint));
        Textures.Add((source, dest));
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) => Calls.Add(("triangles", default, tint));

    public void PushClip(RectF rect)
    {
        Clips.Add(rect);
        _depth++;
        MaxClipDepth = Math.Max(MaxClipDepth, _depth);
    }

    public void PopClip() => _depth--;

    public int OpenClips => _depth;
}
