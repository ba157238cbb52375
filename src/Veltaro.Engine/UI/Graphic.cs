using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, an optional look, and whether pointer rays stop on it.
/// Lives on an object with a rect transform under a canvas.
/// </summary>
public abstract class Graphic : Component
{
    private bool _drawFailed;

    /// <summary>Base colour; textures are multiplied by it.</summary>
    public Color color = Color.White;

    [Authored]
    private bool _raycastTarget = true;
    [Authored]
    private bool _passThrough;

    /// <summary>When false the graphic never receives pointer events and never hides what is under it from them.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value)
                return;
            _raycastTarget = value;
            SceneChanges.Note();
        }
    }

    /// <summary>
    /// For overlays: the graphic receives pointer down, up and click like any target, but the ray goes on,
    /// so the topmost ordinary graphic below it receives the pointer events as well.
    /// </summary>
    public bool passThrough
    {
        get => _passThrough;
        set
        {
            if (_passThrough == value)
                return;
            _passThrough = value;
            SceneChanges.Note();
        }
    }

    /// <summary>Grey or silhouette look; null draws the normal colours.</summary>
    public UiMaterial? material;

    /// <summary>Tint set by a selectable's colour transition; multiplies <see cref="color"/>.</summary>
    internal Color _tint = Color.White;

    public RectTransform rectTransform => this.Rect();

    /// <summary>The nearest canvas up the hierarchy.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The alpha of <see cref="color"/>.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    public GraphicLook look => material?.look ?? GraphicLook.Normal;

    /// <summary>The colour the graphic is drawn with now: colour x transition tint x group alpha, in its look.</summary>
    protected Color DrawColor(UiDrawContext ctx)
    {
        Color c = _tint == Color.White ? color : color.Multiply(_tint);
        if (ctx.alpha < 1f)
            c = c with { A = (byte)MathF.Round(c.A * ctx.alpha) };
        switch (look)
        {
            case GraphicLook.Grey:
                return c.Greyscale();
            case GraphicLook.Silhouette:
                Color s = material!.silhouetteColor;
                return s with { A = (byte)(s.A * c.A / 255) };
            default:
                return c;
        }
    }

    /// <summary>Resizes the rectangle to the natural size of the content (sprite or texture); nothing by default.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Draws the graphic into its node: the context's matrix and rectangle are set to this object's.</summary>
    protected internal abstract void OnDraw(UiDrawContext ctx);

    internal void DrawSafe(UiDrawContext ctx)
    {
        try
        {
            OnDraw(ctx);
        }
        catch (Exception e)
        {
            // Logged once: a broken graphic would otherwise flood the log every frame.
            if (!_drawFailed)
                Log.Exception(e, $"{GetType().Name}.OnDraw on '{gameObject.Path}'");
            _drawFailed = true;
        }
    }

    /// <summary>
    /// Final say on a pointer hit inside the rectangle: every enabled raycast filter on the object (this graphic
    /// included when it is one) must accept the point.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        IReadOnlyList<Component> comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ICanvasRaycastFilter f && comps[i]._enabledHooked && !f.IsRaycastLocationValid(screenPoint))
                return false;
        }
        return true;
    }
}
