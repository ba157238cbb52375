using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>
/// A named set of sprites. "art" entries map a sprite name to a drawn picture of the content (<see cref="ArtLibrary"/>);
/// "sprites" entries map a name to art painted by code: one of the registry's own pictures (<see cref="GameArt"/>) or a
/// name of the shared sprite library, which also stands in for a drawn picture that cannot be shown. An atlas that
/// paints any name also answers names it has no entry for, with the library's generated icon of that name; that
/// fallback is logged once per name, since every name the content uses should have a picture. Sprites carry the name
/// they were asked for. Main thread only, like the sprite library.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, string> _entries;
    private readonly Dictionary<string, string> _art;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _drawn = new(StringComparer.Ordinal);
    private readonly SpriteLibrary _library;
    private readonly Func<ArtLibrary?> _pictures;

    public SpriteAtlas(string tag, IReadOnlyDictionary<string, string>? entries = null, bool paintsAnyName = false, SpriteLibrary? library = null,
        IReadOnlyDictionary<string, string>? art = null, Func<ArtLibrary?>? pictures = null)
    {
        this.tag = tag ?? string.Empty;
        this.paintsAnyName = paintsAnyName;
        _library = library ?? SpriteLibrary.Shared;
        _pictures = pictures ?? (() => null);
        _entries = Clean(entries);
        _art = Clean(art);
    }

    private static Dictionary<string, string> Clean(IReadOnlyDictionary<string, string>? entries)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> e in entries ?? new Dictionary<string, string>())
        {
            if (!string.IsNullOrEmpty(e.Key))
                d[e.Key] = string.IsNullOrWhiteSpace(e.Value) ? e.Key : e.Value;
        }
        return d;
    }

    /// <summary>The atlas's tag, by which it is requested ("generals", "factories"...).</summary>
    public string tag { get; }

    /// <summary>Names without an entry are painted too.</summary>
    public bool paintsAnyName { get; }

    /// <summary>The names with an entry, drawn or painted by code.</summary>

    /// <summary>The names with a drawn picture and the picture of each.</summary>
    public IReadOnlyDictionary<string, string> ArtEntries => _art;

    /// <summary>True when <see cref="GetSprite"/> gives a sprite for the name.</summary>
    public bool Contains(string? name) => !string.IsNullOrEmpty(name) && (paintsAnyName || _entries.ContainsKey(name) || _art.ContainsKey(name));

    /// <summary>True when the sprite of that name is its drawn picture (asks for the sprite).</summary>
    public bool IsDrawn(string? name) => GetSprite(name) != null && _drawn.Contains(name!);

    /// <summary>The sprite of that name (exact letter case), or null when the atlas does not hold it.</summary>
    public Sprite? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (_sprites.TryGetValue(name, out Sprite? known))
            return known;
        Sprite? sprite = null;
        if (_art.TryGetValue(name, out string? picture))
        {
            sprite = _pictures()?.Get(picture);
            if (sprite != null)
                _drawn.Add(name);
            else
                GameDebug.LogWarning("Sprite atlas " + tag + ": the picture " + picture + " of \"" + name + "\" cannot be shown; showing its stand-in");
        }
        if (sprite == null && _entries.TryGetValue(name, out string? art))
            sprite = GameArt.Get(art) ?? _library.Get(art);
        else if (sprite == null && (paintsAnyName || picture != null))
        {
            if (picture == null)
                GameDebug.LogWarning("Sprite atlas " + tag + ": nobody drew \"" + name + "\"; showing its generated icon");
            sprite = _library.Get(name);
        }
        if (sprite == null)
            return null;
        sprite = Named(sprite, name);
        _sprites[name] = sprite;
        return sprite;
    }

    private static Sprite Named(Sprite s, string name) =>
        s.name == name ? s : s.Renamed(name);

    // ---- the atlas file ----

    internal sealed class FileForm
    {
        [JsonPropertyName("tag")] public string? Tag { get; set; }
        [JsonPropertyName("paintAnyName")] public bool PaintAnyName { get; set; }
        [JsonPropertyName("sprites")] public Dictionary<string, string>? Sprites { get; set; }
        [JsonPropertyName("art")] public Dictionary<string, string>? Art { get; set; }
    }

    /// <summary>
    /// Reads an atlas file: {"tag": name, "paintAnyName": bool, "sprites": {sprite name: code art name},
    /// "art": {sprite name: picture}}. Null, with the reason logged, when it is malformed. The tag defaults to
    /// <paramref name="fallbackTag"/>; <paramref name="pictures"/> gives the drawn pictures when they are needed.
    /// </summary>
    public static SpriteAtlas? Parse(string json, string fallbackTag, SpriteLibrary? library = null, Func<ArtLibrary?>? pictures = null)
    {
        FileForm? f = RegistryFiles.Parse<FileForm>(json, "Sprite atlas " + fallbackTag);
        if (f == null)
            return null;
        return new SpriteAtlas(string.IsNullOrEmpty(f.Tag) ? fallbackTag : f.Tag, f.Sprites, f.PaintAnyName, library, f.Art, pictures);
    }

    public override string ToString() => $"SpriteAtlas '{tag}' ({_entries.Count} entries, {_art.Count} pictures{(paintsAnyName ? ", paints any name" : string.Empty)})";
}
