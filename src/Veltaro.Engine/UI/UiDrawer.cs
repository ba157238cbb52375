using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Draws a root canvas's subtree in hierarchy order, with masks as clips and groups as alpha.</summary>
internal sealed class UiDrawer
{
    /// <summary>Used when no event system exists (a canvas drawn outside a normal engine session).</summary>
    internal static UiDrawer Shared => EngineContext.Current.Part<UiDrawer>();

    private readonly UiDrawContext _ctx = new();
    // where a noting walk sends the calls of what it only walks through (clips): dropped when the walk ends
    private readonly DrawRecord _nowhere = new();
    private IRenderer _screen = null!;
    private bool _recording, _noting;
    private int _screenWidth, _screenHeight;
    private RectF _cover;

    /// <summary>Graphics drawn in the last canvas pass (for tests and diagnostics).</summary>
    internal int LastGraphicCount { get; private set; }

    /// <summary>Draws the canvas, leaving out what lies wholly inside <paramref name="hidden"/> (see <see cref="UiDrawContext.hidden"/>).</summary>
    internal void DrawCanvas(Canvas canvas, IRenderer renderer, RectF hidden = default) => Walk(canvas, renderer, hidden, false);

    /// <summary>
    /// Walks the canvas without drawing it and notes this frame's pictures of its still layers, which its drawing
    /// then shows without noting them again; gives the largest part of the screen they paint opaquely.
    /// </summary>
    internal RectF NoteCover(Canvas canvas, IRenderer renderer)
    {
        _cover = default;
        Walk(canvas, renderer, default, true);
        return _cover;
    }

    private void Walk(Canvas canvas, IRenderer renderer, RectF hidden, bool noting)
    {
        RectTransform rt = canvas.rectTransform;
        IPlatform? p = EngineCore.Platform;
        float h = p?.ScreenHeight ?? 0, w = p?.ScreenWidth ?? 0;
        _ctx.Begin(renderer, h, w);
        _screen = renderer;
        _screenWidth = (int)w;
        _screenHeight = (int)h;
        LastGraphicCount = 0;
        _noting = noting;
        _ctx.hidden = hidden;
        if (noting)
        {
            _nowhere.Target = renderer;
            _ctx.UseRenderer(_nowhere);
        }
        try
        {
            Matrix3x2 world = rt.LocalMatrix(Vector2.Zero, Vector2.Zero, true, out Vector2 size);
            DrawNode(canvas.gameObject, world, size, rt.pivot, 1f);
            while (_ctx.ClipDepth > 0)
                _ctx.PopClip();
        }
        finally
        {
            _noting = false;
            _ctx.hidden = default;
            _ctx.UseRenderer(renderer);
            _nowhere.Clear();
        }
    }

    private void DrawNode(GameObject go, in Matrix3x2 world, Vector2 size, Vector2 pivot, float alpha)
    {
        IReadOnlyList<Component> comps = go.Components;
        alpha = UiMath.NodeLook(comps, alpha, out bool clips, out bool hideGraphics, out _);
        var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        _ctx.SetNode(world, local, alpha);
        // a noting walk draws only its still layers' pictures
        if (!hideGraphics && alpha > 0 && (_recording || !_noting))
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

    /// <summary>
    /// Notes the drawing of children <paramref name="from"/> to <paramref name="to"/> (exclusive), unless this
    /// frame's noting walk did, and lets their layer show it (or, in a noting walk, tells what it will cover).
    /// </summary>
    private void DrawCached(CachedLayer layer, IReadOnlyList<GameObject> children, int from, int to, in Matrix3x2 world, Vector2 size, Vector2 pivot, float alpha)
    {
        if (!layer.IsNoted)
        {
            IRenderer was = _ctx.renderer;
            RectF hidden = _ctx.hidden;
            _ctx.UseRenderer(layer.Begin(_screen, _noting));
            // the picture is noted whole: its image may be shown later under another cover, or none
            _ctx.hidden = default;
            _recording = true;
            try
            {
                for (int k = from; k < to; k++)
                    DrawChild(children[k], world, size, pivot, alpha);
            }
            finally
            {
                _recording = false;
                _ctx.UseRenderer(was);
                _ctx.hidden = hidden;
            }
        }
        if (_noting)
        {
            RectF c = layer.Cover(_ctx.clip, _screenWidth, _screenHeight);
            if (c.Width * c.Height > _cover.Width * _cover.Height)
                _cover = c;
            return;
        }
        layer.Show(_ctx.renderer, _screenWidth, _screenHeight, _ctx.hidden);
    }
}
