namespace Veltaro.Engine.UI;

/// <summary>
/// Marks a part of a canvas that mostly stays still (a map's ground, roads and scenery) to be shown from an image
/// of the screen the size of the window: each frame the part's drawing calls are noted, and while they are the same
/// as the frame before, the picture is drawn once into the image and then the image alone is shown, one pass over
/// the screen however many layers it holds. While the part changes (the map scrolls, a colour fades) its calls go
/// straight to the screen as before, so a moving part costs what it always did.
/// Consecutive siblings that each carry an enabled layer share one image (the first one's).
/// A renderer that reads every call of every frame (the headless one) gets the calls every frame.
/// </summary>
public sealed class CachedLayer : Component
{
    private DrawRecord _now = new(), _last = new();
    private RenderTargetHandle _image;
    private IRenderer? _imageRenderer;
    private bool _imageHoldsLast;
    private RectF _opaque;

    /// <summary>Times the picture was drawn into the image (for tests and diagnostics).</summary>
    public int ImageDraws { get; private set; }

    /// <summary>Frames the part was shown from the image without drawing it (for tests and diagnostics).</summary>
    public int FramesShownFromImage { get; private set; }

    internal static CachedLayer? Of(GameObject go)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CachedLayer layer && layer.enabled && !layer._destroyed)
                return layer;
        }
        return null;
    }

    /// <summary>Starts noting this frame's calls; they go to <paramref name="target"/> when <see cref="Show"/> runs.</summary>
    internal DrawRecord Begin(IRenderer target)
    {
        _now.Clear();
        _now.Target = target;
        return _now;
    }

    /// <summary>Shows what was noted since <see cref="Begin"/>: from the image while it stays the same, else drawn directly.</summary>
    internal void Show(IRenderer renderer, int screenWidth, int screenHeight)
    {
        bool still = _now.SameAs(_last);
        (_now, _last) = (_last, _now);
        DrawRecord picture = _last;
        if (!still || !renderer.CachesLayers || screenWidth <= 0 || screenHeight <= 0 || picture.Count == 0)
        {
            _imageHoldsLast = false;
            picture.PlayOn(renderer);
            return;
        }
        if (!ReferenceEquals(_imageRenderer, renderer) || _image.Width != screenWidth || _image.Height != screenHeight)
        {
            ReleaseImage();
            _image = renderer.CreateRenderTarget(screenWidth, screenHeight);
            _imageRenderer = renderer;
            _imageHoldsLast = false;
        }
        var screen = new RectF(0, 0, screenWidth, screenHeight);
        if (!_imageHoldsLast)
        {
            renderer.BeginRenderTarget(_image, Color.Clear);
            picture.PlayOn(renderer);
            renderer.EndRenderTarget();
            _imageHoldsLast = true;
            ImageDraws++;
            RectF opaque = picture.OpaqueArea().Intersect(screen);
            _opaque = opaque.Width * opaque.Height * 2 >= screen.Width * screen.Height ? opaque : default;
        }
        else
        {
            FramesShownFromImage++;
        }
        TextureHandle image = renderer.GetRenderTargetTexture(_image);
        if (_opaque.Width <= 0 || !renderer.CopiesOpaqueParts)
        {
            renderer.DrawTexture(image, screen, screen, System.Numerics.Vector2.Zero, 0, Color.White);
            return;
        }
        // most of the image is opaque (a dialog's card): that part covers what lies under it and is copied as it
        // is, the rest (the dimmer round it) is blended over the screen as before
        RectF o = _opaque;
        Blend(renderer, image, new RectF(0, 0, screen.Width, o.Y));
        Blend(renderer, image, new RectF(0, o.YMax, screen.Width, screen.Height - o.YMax));
        Blend(renderer, image, new RectF(0, o.Y, o.X, o.Height));
        Blend(renderer, image, new RectF(o.XMax, o.Y, screen.Width - o.XMax, o.Height));
        renderer.DrawOpaqueTexture(image, o, o);
    }

    /// <summary>
    /// The whole-pixel part of the image that is opaque, when it is most of the image (else empty): a renderer that
    /// <see cref="IRenderer.CopiesOpaqueParts"/> copies it unblended (for tests and diagnostics).
    /// </summary>
    public RectF OpaquePart => _opaque;

    private static void Blend(IRenderer renderer, TextureHandle image, RectF part)
    {
        if (part.Width > 0 && part.Height > 0)
            renderer.DrawTexture(image, part, part, System.Numerics.Vector2.Zero, 0, Color.White);
    }

    private void ReleaseImage()
    {
        if (_image.IsValid)
            _imageRenderer?.DeleteRenderTarget(_image);
        _image = default;
        _imageRenderer = null;
        _imageHoldsLast = false;
        _opaque = default;
    }

    protected internal override void OnDisable()
    {
        // a layer switched off keeps no image of the screen
        ReleaseImage();
        _now.Clear();
        _last.Clear();
    }

    protected internal override void OnDestroy() => ReleaseImage();
}
