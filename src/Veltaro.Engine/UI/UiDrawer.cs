using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Draws a root canvas's subtree in hierarchy order, with masks as clips and groups as alpha.</summary>
internal sealed class UiDrawer
{
    /// <summary>Used when no event system exists (a canvas drawn outside a normal engine session).</summary>
    internal static UiDrawer Shared => EngineContext.Current.Part<UiDrawer>();

    private readonly UiDrawContext _ctx = new();
    private bool _recording;
    private int _screenWidth, _screenHeight;

    /// <summary>Graphics drawn in the last canvas pass (for tests and diagnostics).</summary>
    internal int LastGraphicCount { get; private set; }

    internal void DrawCanvas(Canvas canvas, IRenderer renderer)
    {
        RectTransform rt = canvas.rectTransform;
        IPlatform? p = EngineCore.Platform;
        float h = p?.ScreenHeight ?? 0, w = p?.ScreenWidth ?? 0;
        _ctx.Begin(renderer, h, w);
        _screenWidth = (int)w;
        _screenHeight = (int)h;
        LastGraphicCount = 0;
        Matrix3x2 world = rt.LocalMatrix(Vector2.Zero, Vector2.Zero, true, out Vector2 size);
        DrawNode(canvas.gameObject, world, size, rt.pivot, 1f);
        while (_ctx.ClipDepth > 0)
            _ctx.PopClip();
    }

    private void DrawNode(GameObject go, in Matrix3x2 world, Vector2 size, Vector2 pivot, float alpha)
    {
        IReadOnlyList<Component> comps = go.Components;
        alpha = UiMath.NodeLook(comps, alpha, out bool clips, out bool hideGraphics, out _);
        var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        _ctx.SetNode(world, local, alpha);
        if (!hideGraphics && alpha > 0)
        {
            RectF bounds = _ctx.ToScreenBounds(local);
            // Cull against the clip; zero-size nodes (texts that overflow, plain holders) are always tried.
            bool visible = bounds.Width <= 0 || bounds.Height <= 0 || bounds.Overlaps(_ctx.clip);
            if (visible)
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Graphic gr && gr._enabledHooked)
                    {
                        LastGraphicCount++;
                        gr.DrawSafe(_ctx);
                        _ctx.SetNode(world, local, alpha);
                    }
                }
            }
        }
        if (clips)
            _ctx.PushClip(local);
        IReadOnlyList<GameObject> children = go.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!_recording && CachedLayer.Of(children[i]) is { } layer)
            {
                // the run of marked siblings that starts here shares the first one's image
                int end = i + 1;
                while (end < children.Count && CachedLayer.Of(children[end]) is { startsImage: false })
                    end++;
                DrawCached(layer, children, i, end, world, size, pivot, alpha);
                i = end - 1;
                continue;
            }
            DrawChild(children[i], world, size, pivot, alpha);
        }
        if (clips)
            _ctx.PopClip();
    }

    private void DrawChild(GameObject child, in Matrix3x2 world, Vector2 size, Vector2 pivot, float alpha)
    {
        if (UiMath.ShownChild(child, size, pivot, world, true, out Matrix3x2 childWorld, out Vector2 childSize, out Vector2 childPivot))
            DrawNode(child, childWorld, childSize, childPivot, alpha);
    }

    /// <summary>Notes the drawing of children <paramref name="from"/> to <paramref name="to"/> (exclusive) and lets their layer show it.</summary>
    private void DrawCached(CachedLayer layer, IReadOnlyList<GameObject> children, int from, int to, in Matrix3x2 world, Vector2 size, Vector2 pivot, float alpha)
    {
        IRenderer real = _ctx.renderer;
        _ctx.UseRenderer(layer.Begin(real));
        _recording = true;
        try
        {
            for (int k = from; k < to; k++)
                DrawChild(children[k], world, size, pivot, alpha);
        }
        finally
        {
            _recording = false;
            _ctx.UseRenderer(real);
        }
        layer.Show(real, _screenWidth, _screenHeight);
    }
}
