namespace Veltaro.Engine.UI;

/// <summary>
/// Marks a part of a canvas that mostly stays still (a map's ground, roads and scenery) to be shown from an image
/// of the screen the size of the window: each frame the part's drawing calls are noted, and while they are the same
/// as the frame before, the picture is drawn once into the image and then the image alone is shown, one pass over
/// the screen however many layers it holds. While the part changes (the map scrolls, a colour fades) its calls go
/// straight to the screen as before, so a moving part costs what it always did.
/// Consecutive siblings that each carry an enabled layer share one image (the first one's), unless a layer
/// <see cref="startsImage"/>.
/// A picture of one call (a plot's pad) where the renderer <see cref="IRenderer.KeepsCallsStraight"/> is kept as
/// that call colours the screen, at its own place in a shared page (see <see cref="LayerPages"/>), and blended as
/// the call is: the very pixels the call gives, where an image of premultiplied colour would round the soft edge of
/// a picture over another's a shade apart.
/// A renderer that reads every call of every frame (the headless one) gets the calls every frame.
/// </summary>
public sealed class CachedLayer : Component
{
    private DrawRecord _now = new(), _last = new();
    private RenderTargetHandle _image;
    private IRenderer? _imageRenderer;
    private bool _imageHoldsLast;
    private RectF _opaque, _solid;
    private int _notedFrame = -1;

    /// <summary>Whether this layer shows its part from an image of its own instead of joining the marked siblings before it.</summary>
    public bool startsImage;

    // the page a picture of one call is kept in, the place it holds there and the pages' generation it was drawn in
    private RenderTargetHandle _page;
    private RectF _area;
    private int _pageGeneration;

    /// <summary>Times the picture was drawn into the image (for tests and diagnostics).</summary>
    public int ImageDraws { get; private set; }

    /// <summary>Times the image was drawn into again only where a few calls changed (for tests and diagnostics).</summary>
    public int ImageMends { get; private set; }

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

    /// <summary>
    /// Starts noting this frame's calls; they go to <paramref name="target"/> when <see cref="Show"/> runs. Noted
    /// <paramref name="early"/> (before the frame's drawing, see <see cref="IDrawable.NoteCover"/>), the picture is
    /// this frame's until it is shown.
    /// </summary>
    internal DrawRecord Begin(IRenderer target, bool early = false)
    {
        _now.Clear();
        _now.Target = target;
        _notedFrame = early ? Time.frameCount : -1;
        return _now;
    }

    /// <summary>Whether this frame's picture was noted before the frame's drawing and waits to be shown.</summary>
    internal bool IsNoted => _notedFrame >= 0 && _notedFrame == Time.frameCount;

    /// <summary>
    /// The whole-pixel screen rectangle the noted picture paints opaquely where it is shown under
    /// <paramref name="clip"/>, from its image or call by call alike (what is drawn after the opaque fill blends
    /// over it), or an empty one.
    /// </summary>
    internal RectF Cover(RectF clip, int screenWidth, int screenHeight)
    {
        RectF a = _now.OpaqueArea().Intersect(new RectF(0, 0, screenWidth, screenHeight)).Intersect(clip);
        float x0 = MathF.Ceiling(a.X), y0 = MathF.Ceiling(a.Y), x1 = MathF.Floor(a.XMax), y1 = MathF.Floor(a.YMax);
        return x1 > x0 && y1 > y0 ? new RectF(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>
    /// Shows what was noted since <see cref="Begin"/>: from the image while it stays the same, else drawn directly.
    /// The part of the image inside <paramref name="hidden"/> (covered by what is drawn later) is left out.
    /// </summary>
    internal void Show(IRenderer renderer, int screenWidth, int screenHeight, RectF hidden = default)
    {
        _notedFrame = -1;
        bool still = _now.SameAs(_last);
        (_now, _last) = (_last, _now);
        DrawRecord picture = _last;
        var screen = new RectF(0, 0, screenWidth, screenHeight);
        bool mended = !still && Mends(renderer, screen, picture);
        if (!mended && (!still || !renderer.CachesLayers || screenWidth <= 0 || screenHeight <= 0 || picture.Count == 0))
        {
            _imageHoldsLast = false;
            LetGoPage();
            picture.PlayOn(renderer);
            return;
        }
        if (picture.IsOneCall)
        {
            // an image the size of the screen would cost more than the one call it holds: it is kept straight in a
            // page where the renderer can, else drawn as it is
            ReleaseImage();
            // wholly under what is drawn later (a dialog's card), it cannot be seen
            if (hidden.Width > 0 && Within(picture.Bounds(screen), hidden))
                return;
            if (renderer.KeepsCallsStraight)
                ShowStraight(picture, renderer, screenWidth, screenHeight);
            else
                picture.PlayOn(renderer);
            return;
        }
        LetGoPage();
        if (!ReferenceEquals(_imageRenderer, renderer) || _image.Width != screenWidth || _image.Height != screenHeight)
        {
            ReleaseImage();
            _image = renderer.CreateRenderTarget(screenWidth, screenHeight);
            _imageRenderer = renderer;
            _imageHoldsLast = false;
        }
        if (!_imageHoldsLast)
        {
            renderer.BeginRenderTarget(_image, Color.Clear);
            picture.PlayOn(renderer);
            renderer.EndRenderTarget();
            _imageHoldsLast = true;
            ImageDraws++;
            _solid = picture.OpaqueArea().Intersect(screen);
            _opaque = _solid.Width * _solid.Height * 2 >= screen.Width * screen.Height ? _solid : default;
        }
        else if (!mended)
        {
            FramesShownFromImage++;
        }
        TextureHandle image = renderer.GetRenderTargetTexture(_image);
        bool copies = _opaque.Width > 0 && renderer.CopiesOpaqueParts;
        if (!copies && hidden.Width <= 0)
        {
            renderer.DrawTexture(image, screen, screen, System.Numerics.Vector2.Zero, 0, Color.White);
            return;
        }
        // what is drawn later covers the hidden part: the rest of the screen is shown, and where most of the image
        // is opaque (a dialog's card) that part covers what lies under it and is copied as it is, the rest (the
        // dimmer round it) blended over the screen as before
        Span<RectF> shown = stackalloc RectF[4];
        Span<RectF> blended = stackalloc RectF[4];
        int parts = Outside(screen, hidden, shown);
        for (int i = 0; i < parts; i++)
        {
            RectF o = copies ? shown[i].Intersect(_opaque) : default;
            if (o.Width <= 0 || o.Height <= 0)
            {
                Blend(renderer, image, shown[i]);
                continue;
            }
            int bands = Outside(shown[i], o, blended);
            for (int k = 0; k < bands; k++)
                Blend(renderer, image, blended[k]);
            renderer.DrawOpaqueTexture(image, o, o);
        }
    }

    /// <summary>
    /// Mends the image for a picture that differs from the one it holds only in a few calls inside its opaque part
    /// (a timer's text on a card): the image is drawn into again only there, clipped, and shown this frame. Inside
    /// the opaque part the card's face is drawn first and covers what the image held, so the mended pixels are the
    /// ones a whole new image would hold.
    /// </summary>
    private bool Mends(IRenderer renderer, RectF screen, DrawRecord picture)
    {
        if (!_imageHoldsLast || !ReferenceEquals(_imageRenderer, renderer) || !renderer.CachesLayers
            || _image.Width != (int)screen.Width || _image.Height != (int)screen.Height
            || !picture.ChangedOnlyWithin(_now, out RectF changed) || !Within(changed, _solid))
            return false;
        renderer.BeginRenderTarget(_image);
        renderer.PushClip(changed);
        picture.PlayOn(renderer);
        renderer.PopClip();
        renderer.EndRenderTarget();
        ImageMends++;
        return true;
    }

    private static bool Within(RectF a, RectF b) => a.X >= b.X && a.Y >= b.Y && a.XMax <= b.XMax && a.YMax <= b.YMax;

    /// <summary>
    /// <paramref name="area"/> less <paramref name="hole"/>, as up to four rectangles: the bands over and under the
    /// hole the whole width, then the ones left and right of it; the area itself when the hole misses it.
    /// </summary>
    private static int Outside(RectF area, RectF hole, Span<RectF> into)
    {
        RectF h = area.Intersect(hole);
        if (h.Width <= 0 || h.Height <= 0)
        {
            into[0] = area;
            return 1;
        }
        int n = 0;
        Add(into, ref n, new RectF(area.X, area.Y, area.Width, h.Y - area.Y));
        Add(into, ref n, new RectF(area.X, h.YMax, area.Width, area.YMax - h.YMax));
        Add(into, ref n, new RectF(area.X, h.Y, h.X - area.X, h.Height));
        Add(into, ref n, new RectF(h.XMax, h.Y, area.XMax - h.XMax, h.Height));
        return n;
    }

    private static void Add(Span<RectF> into, ref int n, RectF part)
    {
        if (part.Width > 0 && part.Height > 0)
            into[n++] = part;
    }

    /// <summary>A picture of one call: kept in its page as the call colours it, then blended from there as the call blends.</summary>
    private void ShowStraight(DrawRecord picture, IRenderer renderer, int screenWidth, int screenHeight)
    {
        LayerPages pages = LayerPages.Current;
        if (!_page.IsValid || _pageGeneration != pages.Generation)
        {
            RectF area = picture.Bounds(new RectF(0, 0, screenWidth, screenHeight));
            RenderTargetHandle page = area.Width > 0 ? pages.Claim(this, area, renderer, screenWidth, screenHeight) : default;
            if (!page.IsValid)
            {
                // no room in the pages (or nothing on the screen): drawn as it is
                picture.PlayOn(renderer);
                return;
            }
            renderer.BeginStraightTarget(page, area);
            picture.PlayOn(renderer);
            renderer.EndRenderTarget();
            (_page, _area, _pageGeneration) = (page, area, pages.Generation);
            ImageDraws++;
        }
        else
        {
            FramesShownFromImage++;
        }
        renderer.DrawStraightTexture(renderer.GetRenderTargetTexture(_page), _area);
    }

    /// <summary>The part of the screen the layer's picture of one call is kept for in its page (for tests and diagnostics).</summary>
    public RectF PagedArea => _page.IsValid ? _area : default;

    private void LetGoPage()
    {
        if (!_page.IsValid)
            return;
        LayerPages.Current.Release(this);
        _page = default;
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
        _opaque = _solid = default;
    }

    protected internal override void OnDisable()
    {
        // a layer switched off keeps no image of the screen
        ReleaseImage();
        LetGoPage();
        _now.Clear();
        _last.Clear();
    }

    protected internal override void OnDestroy()
    {
        ReleaseImage();
        LetGoPage();
    }
}
