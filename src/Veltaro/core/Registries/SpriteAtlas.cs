using System.Text.Json.Serialization;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// A named set of sprites painted by code. Each entry maps a sprite name to the art it shows: one of the
/// registry's own pictures (<see cref="GameArt"/>) or a name of the shared sprite library. An atlas that paints
/// any name also answers names it has no entry for, with the library's icon of that name (a generated icon
/// whose shape, colours and letters follow from the name). Sprites carry the name they were asked for.
/// Main thread only, like the sprite library.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, string> _entries;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly SpriteLibrary _library;

    public SpriteAtlas(string tag, IReadOnlyDictionary<string, string>? entries = null, bool paintsAnyName = false, SpriteLibrary? library = null)
    {
        this.tag = tag ?? string.Empty;
        this.paintsAnyName = paintsAnyName;
        _library = library ?? SpriteLibrary.Shared;
        _entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> e in entries ?? new Dictionary<string, string>())
        {
            if (!string.IsNullOrEmpty(e.Key))
                _entries[e.Key] = string.IsNullOrWhiteSpace(e.Value) ? e.Key : e.Value;
        }
    }

    /// <summary>The atlas's tag, by which it is requested ("generals", "factories"...).</summary>
    public string tag { get; }

    /// <summary>Names without an entry are painted too.</summary>
    public bool paintsAnyName { get; }

    /// <summary>The names with an entry.</summary>
    public IReadOnlyCollection<string> EntryNames => _entries.Keys;

    /// <summary>True when <see cref="GetSprite"/> gives a sprite for the name.</summary>
    public bool Contains(string? name) => !string.IsNullOrEmpty(name) && (paintsAnyName || _entries.ContainsKey(name));

    /// <summary>The sprite of that name (exact letter case), or null when the atlas does not hold it.</summary>
    public Sprite? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (_sprites.TryGetValue(name, out Sprite? known))
            return known;
        Sprite? sprite;
        if (_entries.TryGetValue(name, out string? art))
            sprite = Named(GameArt.Get(art) ?? _library.Get(art), name);
        else if (paintsAnyName)
            sprite = _library.Get(name);
        else
            return null;
        _sprites[name] = sprite;
        return sprite;
    }

    private static Sprite Named(Sprite s, string name) =>
        s.name == name ? s : new Sprite(name, s.Image, s.border) { rect = s.rect };

    // ---- the atlas file ----

    private sealed class FileForm
    {
        [JsonPropertyName("tag")] public string? Tag { get; set; }
        [JsonPropertyName("paintAnyName")] public bool PaintAnyName { get; set; }
        [JsonPropertyName("sprites")] public Dictionary<string, string>? Sprites { get; set; }
    }

    /// <summary>
    /// Reads an atlas file: {"tag": name, "paintAnyName": bool, "sprites": {sprite name: art name}}. Null, with
    /// the reason logged, when it is malformed. The tag defaults to <paramref name="fallbackTag"/>.
    /// </summary>
    public static SpriteAtlas? Parse(string json, string fallbackTag, SpriteLibrary? library = null)
    {
        FileForm? f = RegistryFiles.Parse<FileForm>(json, "Sprite atlas " + fallbackTag);
        if (f == null)
            return null;
        return new SpriteAtlas(string.IsNullOrEmpty(f.Tag) ? fallbackTag : f.Tag, f.Sprites, f.PaintAnyName, library);
    }

    public override string ToString() => $"SpriteAtlas '{tag}' ({_entries.Count} entries{(paintsAnyName ? ", paints any name" : string.Empty)})";
}
