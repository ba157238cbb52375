namespace Veltaro.Engine.UI;

/// <summary>
/// The screen-sized images that still pictures of one call are kept in (see <see cref="CachedLayer"/>): each picture
/// lies in a page at its own place on the screen, so it is drawn there with the very pixel positions the screen
/// gives it, and pictures that do not overlap share a page. A page is made when no page has room, up to
/// <see cref="MostPages"/>; a picture that finds no room is drawn directly.
/// </summary>
internal sealed class LayerPages
{
    /// <summary>The pages at most: a plot's pad, the ring's track over it and the plot image over both need three.</summary>
    public const int MostPages = 3;

    private sealed class Page
    {
        public RenderTargetHandle Image;
        public readonly List<(CachedLayer Owner, RectF Area)> Claims = new();
    }

    private readonly List<Page> _pages = new();
    private IRenderer? _renderer;
    private int _width, _height;

    /// <summary>Counts the times every page was let go (another renderer, another screen size): what a layer holds is gone.</summary>
    public int Generation { get; private set; }

    internal static LayerPages Current => EngineContext.Current.Part<LayerPages>();

    /// <summary>Pages made (for tests and diagnostics).</summary>
    public int Count => _pages.Count;

    /// <summary>
    /// The page that <paramref name="owner"/> now draws its picture into over <paramref name="area"/> (its earlier
    /// place is let go), or an invalid handle when every page is taken there.
    /// </summary>
    public RenderTargetHandle Claim(CachedLayer owner, RectF area, IRenderer renderer, int width, int height)
    {
        if (!ReferenceEquals(_renderer, renderer) || _width != width || _height != height)
        {
            Reset();
            _renderer = renderer;
            _width = width;
            _height = height;
        }
        Release(owner);
        foreach (Page p in _pages)
        {
            if (!Overlaps(p, area))
                return Take(p, owner, area);
        }
        if (_pages.Count >= MostPages)
            return default;
        var page = new Page { Image = renderer.CreateRenderTarget(width, height) };
        _pages.Add(page);
        return Take(page, owner, area);
    }

    private static bool Overlaps(Page page, RectF area)
    {
        foreach ((CachedLayer _, RectF taken) in page.Claims)
        {
            if (taken.Overlaps(area))
                return true;
        }
        return false;
    }

    private static RenderTargetHandle Take(Page page, CachedLayer owner, RectF area)
    {
        page.Claims.Add((owner, area));
        return page.Image;
    }

    /// <summary>Lets go the place <paramref name="owner"/> holds, if any.</summary>
    public void Release(CachedLayer owner)
    {
        foreach (Page p in _pages)
        {
            for (int i = p.Claims.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(p.Claims[i].Owner, owner))
                    p.Claims.RemoveAt(i);
            }
        }
    }

    private void Reset()
    {
        foreach (Page p in _pages)
            _renderer?.DeleteRenderTarget(p.Image);
        _pages.Clear();
        Generation++;
    }
}
