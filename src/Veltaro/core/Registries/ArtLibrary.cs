using System.Text.Json;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// The drawn pictures of the content (content/art, rasterised by the content packer into atlas pages). The index
/// ("art-index": {"canvas": 128, "scales": {"1": {"pages": [asset ids], "sprites": {picture: [page, x, y, w, h]}}}})
/// is read once; a page is decoded the first time one of its pictures is asked for, every picture of it is cut
/// out into a sprite of its own, and the page's pixels are let go. Pictures are named by their path under
/// content/art without ".svg" ("products/wheat"). Main thread only, like the sprite library.
/// </summary>
public sealed class ArtLibrary
{
    public const string IndexId = "art-index";

    /// <summary>The scale the game draws its pictures at: icons are shown up to about 1.5 times their 128 px canvas.</summary>
    public const int GameScale = 2;

    private readonly Dictionary<string, (int Page, RectF Rect)> _places = new(StringComparer.Ordinal);
    private readonly string[] _pages;
    private readonly Func<string, byte[]?> _readPage;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<int> _cut = [];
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
            GameDebug.LogError("Art index cannot be read (scale " + scale + "): " + e.Message);
            return null;
        }
    }

    public bool Has(string? picture) => picture != null && _places.ContainsKey(picture);

    /// <summary>True for a sprite this library made.</summary>
    public bool IsDrawn(Sprite? sprite) => sprite != null && _drawn.Contains(sprite);

    /// <summary>The picture's sprite, or null when the index lacks it or its page cannot be read (logged once per page).</summary>
    public Sprite? Get(string? picture)
    {
        if (picture == null)
            return null;
        if (_sprites.TryGetValue(picture, out Sprite? s))
            return s;
        if (!_places.TryGetValue(picture, out var place) || _cut.Contains(place.Page))
            return null;
        CutPage(place.Page);
        return _sprites.GetValueOrDefault(picture);
    }

    private void CutPage(int page)
    {
        _cut.Add(page);
        string id = _pages[page];
        ImageData sheet;
        try
        {
            byte[] png = _readPage(id) ?? throw new InvalidDataException("the page is not in the content");
            sheet = PngReader.Decode(png);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            GameDebug.LogError("Art page " + id + " cannot be read, its pictures show their stand-ins: " + e.Message);
            return;
        }
        foreach ((string name, (int p, RectF r)) in _places)
        {
            if (p != page)
                continue;
            int x0 = (int)r.X, y0 = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
            if (x0 + w > sheet.Width || y0 + h > sheet.Height)
            {
                GameDebug.LogWarning("Art page " + id + ": picture " + name + " lies outside the page");
                continue;
            }
            var image = new ImageData(w, h);
            for (int y = 0; y < h; y++)
                Array.Copy(sheet.Pixels, (y0 + y) * sheet.Width + x0, image.Pixels, y * w, w);
            var sprite = new Sprite(name, image) { pixelsPerUnit = Scale };
            _sprites[name] = sprite;
            _drawn.Add(sprite);
            TextureBytes += (long)w * h * 4;
        }
    }
}
