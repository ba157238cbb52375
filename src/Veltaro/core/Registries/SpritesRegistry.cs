using System.Runtime.CompilerServices;

namespace Veltaro;

/// <summary>
/// The sprite atlases of the game, one per kind of icon: <see cref="generals"/> (the shared sprites),
/// factories, products, leaders, sciences, props, and <see cref="zzzz"/>, the catch-all. Its file is a JSON
/// object naming each atlas by asset id, e.g. {"generals": "atlas-generals", ...}; each atlas asset is an atlas
/// file (<see cref="SpriteAtlas.Parse"/>), loaded through the resource manager at each lookup (the manager keeps
/// loaded assets).
/// </summary>
public sealed class SpritesRegistry : BaseAssetRegistry
{
    public SpriteAtlasReference generals = new();
    public SpriteAtlasReference factories = new();
    public SpriteAtlasReference products = new();
    public SpriteAtlasReference leaders = new();
    public SpriteAtlasReference sciences = new();
    public SpriteAtlasReference props = new();
    public SpriteAtlasReference zzzz = new();

    // One parsed atlas per loaded atlas asset; a released and reloaded asset is read again.
    private readonly ConditionalWeakTable<TextAsset, SpriteAtlas> _atlases = new();

    internal sealed class FileForm
    {
        public string? generals { get; set; }
        public string? factories { get; set; }
        public string? products { get; set; }
        public string? leaders { get; set; }
        public string? sciences { get; set; }
        public string? props { get; set; }
        public string? zzzz { get; set; }
    }

    private ArtLibrary? _pictures;
    private bool _picturesRead;

    /// <summary>The drawn pictures once read (null before, without reading them).</summary>
    public ArtLibrary? PicturesIfRead => _pictures;

    /// <summary>
    /// The drawn pictures of the group (asset "art-index" and its pages, at <see cref="ArtLibrary.GameScale"/>), read on
    /// first use; null when the group has none (logged).
    /// </summary>
    public ArtLibrary? Pictures
    {
        get
        {
            if (_picturesRead || Manager == null)
                return _pictures;
            _picturesRead = true;
            BundledResourceManager manager = Manager;
            TextAsset? index = manager.LoadAssetByGuid<TextAsset>(ArtLibrary.IndexId);
            if (index == null)
            {
                GameDebug.LogError("SpritesRegistry: the content has no drawn pictures (" + ArtLibrary.IndexId + "); icons show their stand-ins");
                return null;
            }
            _pictures = ArtLibrary.Parse(index.text, ArtLibrary.GameScale, id =>
            {
                byte[]? bytes = manager.LoadAssetByGuid<TextAsset>(id)?.bytes;
                manager.UnloadAsset(id); // the page is cut into sprites once; its file is not needed again
                return bytes;
            });
            return _pictures;
        }
    }

    /// <summary>
    /// The drawn picture of a name of the general atlas, for the shared sprite library's own names ("coin", "money",
    /// "tech", "settings"...), or null.
    /// </summary>
    public Sprite? GetDrawnGeneral(string name)
    {
        SpriteAtlas? atlas = Load(generals);
        return atlas != null && atlas.ArtEntries.TryGetValue(name, out string? picture) ? Pictures?.Get(picture) : null;
    }

    /// <summary>The shared library asks this registry's drawn pictures before painting a name itself.</summary>
    public override void Install() => SpriteLibrary.Shared.DrawnArt = GetDrawnGeneral;

    /// <summary>Reads the atlas ids of its file; the atlases themselves load on use.</summary>
    public override void Init()
    {
        FileForm? f = RegistryFiles.Read<FileForm>(this, ReadSourceText());
        if (f == null)
            return;
        var ignored = new List<string>();
        generals = Atlas("generals", f.generals, ignored);
        factories = Atlas("factories", f.factories, ignored);
        products = Atlas("products", f.products, ignored);
        leaders = Atlas("leaders", f.leaders, ignored);
        sciences = Atlas("sciences", f.sciences, ignored);
        props = Atlas("props", f.props, ignored);
        zzzz = Atlas("zzzz", f.zzzz, ignored);
        if (ignored.Count > 0)
            GameDebug.LogWarning(RegistryFiles.FileOf(this) + ": " + string.Join("; ", ignored) + "; those icons show their stand-ins");
    }

    /// <summary>
    /// The reference of one kind's atlas; an id that is missing, names no asset or names an asset that is not a text
    /// file (an atlas is one) is ignored and noted.
    /// </summary>
    private SpriteAtlasReference Atlas(string kind, string? guid, List<string> ignored)
    {
        if (string.IsNullOrEmpty(guid))
        {
            ignored.Add("no atlas for " + kind);
            return new SpriteAtlasReference();
        }
        AssetEntry? entry = Manager?.Index.Find(guid);
        if (entry == null || entry.Kind != "text")
        {
            ignored.Add("the " + kind + " atlas \"" + guid + "\" " + (entry == null ? "names no asset" : "is a " + entry.Kind + ", not an atlas") + " and is ignored");
            return new SpriteAtlasReference();
        }
        return RegistryFiles.Reference<SpriteAtlasReference>(this, guid);
    }

    private IEnumerable<SpriteAtlasReference> InFieldOrder => [generals, factories, products, leaders, sciences, props, zzzz];

    /// <summary>The ids of every atlas that has one, in field order.</summary>
    public override void InternalGetAssetGUIDs(List<string> guids, string groupName) =>
        guids.AddRange(InFieldOrder.Where(r => !r.IsEmpty).Select(r => r.guid));

    /// <summary>
    /// The sprite of an icon path: kind "/" name. The kind (the text before the first "/", in lower case)
    /// "factory", "product", "leader", "props" or "science" looks the name (the text after the last "/") up in
    /// that atlas; any other kind, and a path without "/", looks in the general atlas and then in the catch-all.
    /// Null when no atlas holds it. <typeparamref name="T"/>, the asking type, plays no part.
    /// </summary>
    public Sprite? Get<T>(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        int first = path.IndexOf('/');
        int last = path.LastIndexOf('/');
        string kind = (first < 0 ? path : path[..first]).ToLowerInvariant();
        string name = last < 0 ? path : path[(last + 1)..];
        SpriteAtlasReference? atlas = kind switch
        {
            "factory" => factories,
            "product" => products,
            "leader" => leaders,
            "props" => props,
            "science" => sciences,
            _ => null,
        };
        if (atlas != null)
            return Load(atlas)?.GetSprite(name);
        return Load(generals)?.GetSprite(name) ?? Load(zzzz)?.GetSprite(name);
    }

    /// <summary>True when the icon of a path (looked up as <see cref="Get{T}"/> does) is a drawn picture, not a stand-in.</summary>
    public bool IsDrawn(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        int first = path.IndexOf('/');
        int last = path.LastIndexOf('/');
        string kind = (first < 0 ? path : path[..first]).ToLowerInvariant();
        string name = last < 0 ? path : path[(last + 1)..];
        SpriteAtlas? atlas = kind switch
        {
            "factory" => Load(factories),
            "product" => Load(products),
            "leader" => Load(leaders),
            "props" => Load(props),
            "science" => Load(sciences),
            _ => null,
        };
        if (atlas != null)
            return atlas.IsDrawn(name);
        SpriteAtlas? general = Load(generals);
        if (general?.Contains(name) == true)
            return general.IsDrawn(name);
        return Load(zzzz)?.IsDrawn(name) == true;
    }

    /// <summary>The sprite of that name in the general atlas, or null.</summary>
    public Sprite? GetGeneral(string? name) => Load(generals)?.GetSprite(name);

    /// <summary>The sprite of that name in the factories atlas, or null.</summary>
    public Sprite? GetFactory(string? name) => Load(factories)?.GetSprite(name);

    /// <summary>
    /// The atlas asked for by tag: "generals", "factories", "products", "leaders", "sciences" or "props" give
    /// that atlas, any other tag the catch-all. Atlases are bound on first use rather than on an engine request.
    /// </summary>
    public SpriteAtlas? GetAtlasByTag(string? tag)
    {
        GameDebug.Info("SpritesRegistry: atlas requested: " + tag);
        SpriteAtlasReference r = tag switch
        {
            "generals" => generals,
            "factories" => factories,
            "products" => products,
            "leaders" => leaders,
            "sciences" => sciences,
            "props" => props,
            _ => zzzz,
        };
        return Load(r);
    }

    /// <summary>The atlas of a reference through the resource manager; null for an empty, missing or malformed atlas.</summary>
    public SpriteAtlas? Load(SpriteAtlasReference? reference)
    {
        if (reference == null || reference.IsEmpty || Manager == null)
            return null;
        TextAsset? asset = Manager.LoadAssetByGuid<TextAsset>(reference.guid);
        if (asset == null)
            return null;
        if (_atlases.TryGetValue(asset, out SpriteAtlas? atlas))
            return atlas;
        string fallbackTag = reference.name.Length > 0 ? reference.name : reference.guid;
        // A malformed atlas is reported once and then holds nothing.
        atlas = SpriteAtlas.Parse(asset.text, fallbackTag, pictures: () => Pictures) ?? new SpriteAtlas(fallbackTag);
        _atlases.AddOrUpdate(asset, atlas);
        return atlas;
    }
}
