using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// The root of a user-interface tree. A root canvas covers the screen: its rectangle is the screen size
/// divided by the scale factor, centred, scaled by the scale factor, so that world space equals y-up screen
/// pixels. It draws its whole subtree in one pass, after the canvases of lower sort order. A canvas nested
/// inside another is drawn as part of its parent's pass.
/// </summary>
public sealed class Canvas : Component, IDrawable
{
    /// <summary>The reference height every layout is authored against.</summary>
    public const float DefaultReferenceHeight = 1280f;

    [Authored]
    private int _sortingOrder;

    /// <summary>Canvases with higher values are drawn later (on top) and hit first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
                return;
            _sortingOrder = value;
            SceneChanges.Note();
        }
    }

    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenHeight;

    /// <summary>The reference width every layout is authored against (used by <see cref="CanvasScaleMode.FitScreen"/>).</summary>
    public const float DefaultReferenceWidth = 720f;

    public float referenceHeight = DefaultReferenceHeight;

    public float referenceWidth = DefaultReferenceWidth;

    public float constantScaleFactor = 1f;

    /// <summary>
    /// The widest a root canvas's rectangle gets, in its own units (0: the screen's width): on a wider screen it is a
    /// column of that width in the middle, so what is laid out against its edges stays with what it goes with.
    /// </summary>
    public float maxWidth;

    private float _scaleFactor = 1f;
    private bool _isRoot;

    /// <summary>Screen pixels per UI unit of this canvas (a nested canvas reports its root's).</summary>
    public float scaleFactor => _isRoot || !IsAlive ? _scaleFactor : rootCanvas._scaleFactor;

    /// <summary>True when no enabled canvas encloses this one.</summary>
    public bool isRootCanvas => FindParentCanvas() == null;

    /// <summary>The outermost enabled canvas of this one's hierarchy (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (Canvas? p = FindParentCanvas(); p != null; p = p.FindParentCanvas())
                c = p;
            return c;
        }
    }

    public RectTransform rectTransform => this.Rect();

    int IDrawable.SortOrder => sortingOrder;

    bool IDrawable.DrawsChildren => true;

    protected internal override void OnEnable()
    {
        RestPacing.Wake();
        EventSystem.Ensure();
        if (gameObject.transform is not RectTransform)
            Log.Error($"The canvas on '{gameObject.Path}' needs an object with a rect transform; it draws nothing");
        UpdatePlacement();
    }

    protected internal override void OnDisable()
    {
        RestPacing.Wake();
        if (_isRoot && gameObject.transform is RectTransform rt)
            rt._screenRoot = false;
        _isRoot = false;
    }

    private Canvas? FindParentCanvas()
    {
        for (GameObject? g = gameObject.parent; g != null; g = g.parent)
        {
            IReadOnlyList<Component> comps = g.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas canvas && canvas._enabledHooked)
                    return canvas;
            }
        }
        return null;
    }

    /// <summary>Keeps a root canvas over the whole screen at the current scale; run every frame before input and drawing.</summary>
    internal void UpdatePlacement()
    {
        if (gameObject.transform is not RectTransform rt)
            return;
        _isRoot = isRootCanvas;
        rt._screenRoot = _isRoot;
        if (!_isRoot)
            return;
        IPlatform? platform = EngineCore.Platform;
        int w = platform?.ScreenWidth ?? 0, h = platform?.ScreenHeight ?? 0;
        if (w <= 0 || h <= 0)
            return; // minimised: keep the last placement
        float s = ScaleFor(w, h);
        _scaleFactor = s;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        float width = w / s;
        if (maxWidth > 0 && width > maxWidth)
            width = maxWidth;
        rt.sizeDelta = new Vector2(width, h / s);
        rt.anchoredPosition = new Vector2(w * 0.5f, h * 0.5f);
        rt.localScale = new Vector3(s, s, 1);
        rt.localRotationZ = 0;
    }

    /// <summary>Screen pixels per UI unit this canvas takes on a screen of that size when it is a root.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        float byHeight = screenHeight / (referenceHeight > 0 ? referenceHeight : DefaultReferenceHeight);
        return scaleMode switch
        {
            CanvasScaleMode.ScaleWithScreenHeight => byHeight,
            CanvasScaleMode.FitScreen => MathF.Min(byHeight, screenWidth / (referenceWidth > 0 ? referenceWidth : DefaultReferenceWidth)),
            _ => constantScaleFactor > 0 ? constantScaleFactor : 1f,
        };
    }

    public void Draw(IRenderer renderer) => Draw(renderer, default);

    /// <summary>
    /// Draws the subtree; on a renderer that pays for every pixel, what lies wholly inside <paramref name="hidden"/>
    /// (painted over opaquely by a canvas above) is left out.
    /// </summary>
    public void Draw(IRenderer renderer, RectF hidden)
    {
        UpdatePlacement();
        if (!_isRoot)
            return;
        Drawer.DrawCanvas(this, renderer, renderer.CopiesOpaqueParts ? hidden : default);
    }

    /// <summary>
    /// On a renderer that pays for every pixel, notes this frame's pictures of the canvas's still layers (see
    /// <see cref="CachedLayer"/>) before anything is drawn, and gives the largest part of the screen they paint
    /// opaquely.
    /// </summary>
    public RectF NoteCover(IRenderer renderer)
    {
        if (!renderer.CopiesOpaqueParts)
            return default;
        UpdatePlacement();
        return _isRoot ? Drawer.NoteCover(this, renderer) : default;
    }

    private static UiDrawer Drawer => EventSystem.current?.Drawer ?? UiDrawer.Shared;
}
