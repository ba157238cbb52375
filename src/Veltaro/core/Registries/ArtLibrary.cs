using System.Text.Json;

namespace Veltaro;

/// <summary>
/// The drawn pictures of the content (content/art, rasterised by the content packer into atlas pages). The index
/// ("art-index": {"canvas": 128, "scales": {"1": {"pages": [asset ids], "sprites": {picture: [page, x, y, w, h]}}}})
/// is read once; a page is decoded the first time one of its pictures is asked for (or ahead of it, beside the
/// start-up, <see cref="DecodeAhead"/>), the pictures asked for are cut out into sprites of their own, and the
/// page's pixels are let go. Pictures are named by their path under
/// content/art without ".svg" ("products/wheat"). Main thread only, like the sprite library.
/// </summary>
public sealed class ArtLibrary
{
    public const string IndexId = "art-index";

    /// <summary>The index's file in the content group, as the log names it.</summary>
    public const string IndexPath = "art/index.json";

    /// <summary>The scale the game draws its pictures at: icons are shown up to about 1.5 times their 128 px canvas.</summary>
    public const int GameScale = 2;

    private readonly Dictionary<string, (int Page, RectF Rect)> _places = new(StringComparer.Ordinal);
    private readonly string[] _pages;
    private readonly Func<string, byte[]?> _readPage;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<Sprite> _drawn = new(ReferenceEqualityComparer.Instance);

    private ArtLibrary(int scale, string[] pages, Func<string, byte[]?> readPage)
    {
        Scale = scale;
        _pages = pages;
        _readPage = readPage;
    }

    /// <summary>The scale of the pages in use (1 or 2).</summary>
    public int Scale { get; }

    /// <summary>Every picture of the index.</summary>
    public IReadOnlyCollection<string> Names => _places.Keys;

    /// <summary>Bytes of texture the pictures cut so far take (4 per pixel).</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Pages decoded so far.</summary>

    /// <summary>
    /// Reads the index for one scale. <paramref name="readPage"/> gives a page's PNG by asset id (null when it
    /// cannot). Null, with the reason logged, for an index that is malformed or lacks the scale.
    /// </summary>
    public static ArtLibrary? Parse(string indexJson, int scale, Func<string, byte[]?> readPage)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(indexJson);
            JsonElement s = doc.RootElement.GetProperty("scales").GetProperty(scale.ToString(System.Globalization.CultureInfo.InvariantCulture));
            string[] pages = s.GetProperty("pages").EnumerateArray().Select(p => p.GetString() ?? string.Empty).ToArray();
            var art = new ArtLibrary(scale, pages, readPage);
            foreach (JsonProperty p in s.GetProperty("sprites").EnumerateObject())
            {
                int[] v = p.Value.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                if (v.Length != 5 || v[0] < 0 || v[0] >= pages.Length || v[3] <= 0 || v[4] <= 0)
                {
                    GameDebug.LogWarning("Art index: picture " + p.Name + " has a bad place; it is left out");
                    continue;
                }
                art._places[p.Name] = (v[0], new RectF(v[1], v[2], v[3], v[4]));
            }
            return art;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            GameDebug.LogError("Art index cannot be read (" + IndexPath + ", scale " + scale + "): " + e.Message + "; every drawn picture is ignored and icons show their stand-ins");
            return null;
        }
    }

    public bool Has(string? picture) => picture != null && _places.ContainsKey(picture);

    /// <summary>True for a sprite this library made.</summary>
    public bool IsDrawn(Sprite? sprite) => sprite != null && _drawn.Contains(sprite);

    /// <summary>
    /// The picture's sprite, or null when the index lacks it or its page cannot be read (logged once per page). Only
    /// the pictures asked for are cut from their page; the decoded page is kept for the next ones until
    /// <see cref="ReleasePages"/>, so building a screen decodes each page once and the pictures nobody shows take no
    /// memory.
    /// </summary>
    public Sprite? Get(string? picture)
    {
        if (picture == null)
            return null;
        if (_sprites.TryGetValue(picture, out Sprite? s))
            return s;
        if (!_places.TryGetValue(picture, out var place) || _unreadable.Contains(place.Page))
            return null;
        ImageData? sheet = Sheet(place.Page);
        return sheet == null ? null : Cut(picture, sheet, place.Page, place.Rect);
    }

    /// <summary>Pages decoded and kept for their next pictures.</summary>
    public int PagesHeld => _sheets.Count;

    /// <summary>
    /// Starts decoding every page not held yet on worker threads (each page's file is read here, on the caller's
    /// thread; only the decoding runs beside), so the screens built next find their pages decoded instead of decoding
    /// them one after another as their first pictures are asked for. A page decoded ahead that no picture asks for is
    /// let go like any other (<see cref="ReleasePagesIdleFor"/>, <see cref="ReleasePages"/>).
    /// </summary>
    public void DecodeAhead()
    {
        long now = Environment.TickCount64;
        for (int page = 0; page < _pages.Length; page++)
        {
            if (_sheets.ContainsKey(page) || _decoding.ContainsKey(page) || _unreadable.Contains(page))
                continue;
            byte[]? png = _readPage(_pages[page]);
            _decoding[page] = png == null
                ? System.Threading.Tasks.Task.FromException<ImageData>(new InvalidDataException(NotInContent))
                : System.Threading.Tasks.Task.Run(() => PngReader.Decode(png));
            _lastUse[page] = now;
        }
    }

    /// <summary>Lets the decoded pages go (their cut pictures stay); a later picture of a page decodes it again.</summary>
    public void ReleasePages()
    {
        _sheets.Clear();
        _decoding.Clear();
        _lastUse.Clear();
    }

    /// <summary>Lets go the decoded pages no picture was cut from for <paramref name="idleMs"/> milliseconds.</summary>
    public void ReleasePagesIdleFor(long idleMs)
    {
        if (_sheets.Count == 0 && _decoding.Count == 0)
            return;
        long now = Environment.TickCount64;
        // removing the entry just read does not end the walk, so no copy of the table is made every frame
        foreach ((int page, long used) in _lastUse)
        {
            if (now - used >= idleMs)
            {
                _sheets.Remove(page);
                _decoding.Remove(page);
                _lastUse.Remove(page);
            }
        }
    }

    private const string NotInContent = "the page is not in the content";

    private readonly Dictionary<int, ImageData> _sheets = new();
    private readonly Dictionary<int, System.Threading.Tasks.Task<ImageData>> _decoding = new();
    private readonly Dictionary<int, long> _lastUse = new();
    private readonly HashSet<int> _unreadable = [];

    private ImageData? Sheet(int page)
    {
        _lastUse[page] = Environment.TickCount64;
        if (_sheets.TryGetValue(page, out ImageData? held))
            return held;
        string id = _pages[page];
        try
        {
            ImageData sheet;
            if (_decoding.Remove(page, out System.Threading.Tasks.Task<ImageData>? ahead))
                sheet = ahead.GetAwaiter().GetResult();
            else
                sheet = PngReader.Decode(_readPage(id) ?? throw new InvalidDataException(NotInContent));
            _sheets[page] = sheet;
            return sheet;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            _unreadable.Add(page);
            _lastUse.Remove(page);
            GameDebug.LogError("Art page " + id + " cannot be read, its pictures show their stand-ins: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The picture's sprite, its pixels cut from the page when first needed (drawn or read): a screen built hidden
    /// holds no copy of its pictures. The page is decoded again for a picture first needed after it was let go.
    /// </summary>
    private Sprite? Cut(string name, ImageData sheet, int page, RectF r)
    {
        int x0 = (int)r.X, y0 = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        if (x0 + w > sheet.Width || y0 + h > sheet.Height)
        {
            if (_outside.Add(name))
                GameDebug.LogWarning("Art page " + _pages[page] + ": picture " + name + " lies outside the page");
            return null;
        }
        var sprite = new Sprite(name, w, h, () => CutNow(page, x0, y0, w, h)) { pixelsPerUnit = Scale };
        _sprites[name] = sprite;
        _drawn.Add(sprite);
        TextureBytes += (long)w * h * 4;
        return sprite;
    }

    private ImageData CutNow(int page, int x0, int y0, int w, int h)
    {
        var image = new ImageData(w, h);
        // a page that cannot be read again (logged once) leaves the picture clear
        if (!_unreadable.Contains(page) && Sheet(page) is { } sheet)
        {
            for (int y = 0; y < h; y++)
                Array.Copy(sheet.Pixels, (y0 + y) * sheet.Width + x0, image.Pixels, y * w, w);
        }
        return image;
    }

    private readonly HashSet<string> _outside = new(StringComparer.Ordinal);
}
