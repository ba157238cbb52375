using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml;
using System.Xml.Linq;

namespace Veltaro.ContentPack;

/// <summary>
/// The cross-references between the sprite atlases, the drawn art and the sample documents. An atlas file
/// (named by the sprites registry's file, through the manifest) maps sprite names to code-drawn art in "sprites"
/// and to drawn pictures in "art": {"wheat": "products/wheat"}. Every "art" entry must name a picture there is,
/// and every icon a sample names ("_icon": kind "/" name, looked up as the game does: "Factory", "Product",
/// "Leader", "Props" and "Science" in their atlas, any other kind in the general atlas and then the catch-all;
/// a currency's large icon, its icon + "b", too) must be an entry of an atlas, so nothing the content shows falls
/// back to a generated icon.
/// </summary>
internal static class ArtReferences
{
    public const string SpritesRegistryType = "SpritesRegistry";

    /// <summary>One atlas: its file and entries.</summary>
    internal sealed record Atlas(string Field, string File, IReadOnlySet<string> Sprites, IReadOnlyDictionary<string, string> Art)
    {
        public bool Holds(string name) => Sprites.Contains(name) || Art.ContainsKey(name);
    }

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The atlases by registry field; problems for files that cannot be read. Empty when there is no sprites registry.</summary>
    public static Dictionary<string, Atlas> ReadAtlases(string manifestPath, JsonArray registries, JsonArray assets, List<Diagnostic> problems)
    {
        var atlases = new Dictionary<string, Atlas>(StringComparer.Ordinal);
        string group = Path.GetDirectoryName(Path.GetFullPath(manifestPath))!;
        JsonObject? entry = registries.OfType<JsonObject>().FirstOrDefault(r => (r["type"] ?? r["name"])?.GetValue<string>() == SpritesRegistryType);
        string? relative = entry?["path"]?.GetValue<string>();
        if (string.IsNullOrEmpty(relative))
            return atlases;
        string registryFile = Path.Combine(group, relative);
        JsonObject? fields = ReadObject(registryFile, problems);
        if (fields == null)
            return atlases;
        var paths = assets.OfType<JsonObject>()
            .Where(a => a["guid"] is JsonValue && a["path"] is JsonValue)
            .GroupBy(a => a["guid"]!.GetValue<string>(), StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First()["path"]!.GetValue<string>(), StringComparer.Ordinal);
        foreach ((string field, JsonNode? idNode) in fields)
        {
            string? id = (idNode as JsonValue)?.GetValue<string>();
            if (string.IsNullOrEmpty(id))
                continue;
            if (!paths.TryGetValue(id, out string? atlasPath))
            {
                problems.Add(new Diagnostic(registryFile, 0, 0, "VCP038", "atlas \"" + field + "\" names the asset \"" + id + "\", which the manifest does not list"));
                continue;
            }
            string file = Path.Combine(group, atlasPath);
            if (ReadObject(file, problems) is not { } atlas)
                continue;
            var sprites = new HashSet<string>(StringComparer.Ordinal);
            var art = new Dictionary<string, string>(StringComparer.Ordinal);
            if (atlas["sprites"] is JsonObject s)
                sprites.UnionWith(s.Select(kv => kv.Key));
            if (atlas["art"] is JsonObject a)
            {
                foreach ((string name, JsonNode? picture) in a)
                {
                    if (picture is JsonValue v && v.TryGetValue(out string? p) && !string.IsNullOrEmpty(p))
                        art[name] = p;
                    else
                        problems.Add(new Diagnostic(file, 0, 0, "VCP038", "\"art\" entry \"" + name + "\" must name a picture (its path under content/art without \".svg\")"));
                }
            }
            else if (atlas["art"] != null)
                problems.Add(new Diagnostic(file, 0, 0, "VCP038", "\"art\" must be an object of sprite name -> picture"));
            atlases[field] = new Atlas(field, file, sprites, art);
        }
        return atlases;
    }

    private static JsonObject? ReadObject(string file, List<Diagnostic> problems)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file), documentOptions: Lenient) is JsonObject o)
                return o;
            problems.Add(new Diagnostic(file, 0, 0, "VCP038", "expected a JSON object"));
        }
        catch (JsonException e)
        {
            problems.Add(new Diagnostic(file, (int)(e.LineNumber ?? -1) + 1, (int)(e.BytePositionInLine ?? 0) + 1, "VCP038", "not valid JSON: " + e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new Diagnostic(file, 0, 0, "VCP038", "cannot be read: " + e.Message));
        }
        return null;
    }

    /// <summary>Every "art" entry of every atlas names a picture of <paramref name="pictures"/>.</summary>
    public static void CheckAtlasArt(IEnumerable<Atlas> atlases, IReadOnlySet<string> pictures, List<Diagnostic> problems)
    {
        foreach (Atlas atlas in atlases)
        {
            foreach ((string name, string picture) in atlas.Art.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (!pictures.Contains(picture))
                    problems.Add(new Diagnostic(atlas.File, 0, 0, "VCP038", "sprite \"" + name + "\" names the picture \"" + picture + "\", which is not drawn (no content/art/" + picture + ".svg)"));
            }
        }
    }

    /// <summary>The atlas fields in which the game looks for an icon path, in order, and the name it looks for.</summary>
    public static (string[] Fields, string Name) Lookup(string path)
    {
        int first = path.IndexOf('/');
        int last = path.LastIndexOf('/');
        string kind = (first < 0 ? path : path[..first]).ToLowerInvariant();
        string name = last < 0 ? path : path[(last + 1)..];
        string[] fields = kind switch
        {
            "factory" => ["factories"],
            "product" => ["products"],
            "leader" => ["leaders"],
            "props" => ["props"],
            "science" => ["sciences"],
            _ => ["generals", "zzzz"],
        };
        return (fields, name);
    }

    /// <summary>Every icon the documents name is an entry of the atlas the game looks in.</summary>
    public static void CheckSampleIcons(IEnumerable<string> documents, IReadOnlyDictionary<string, Atlas> atlases, List<Diagnostic> problems)
    {
        foreach (string path in documents)
        {
            XDocument doc;
            try
            {
                var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
                using XmlReader reader = XmlReader.Create(path, settings);
                doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
            }
            catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
            {
                continue; // reported by the document checks
            }
            foreach (XElement sample in doc.Root?.Elements().Where(e => e.Name.LocalName == "sample") ?? [])
            {
                string? icon = sample.Attributes().FirstOrDefault(a => a.Name.LocalName.Equals("_icon", StringComparison.OrdinalIgnoreCase))?.Value;
                if (string.IsNullOrWhiteSpace(icon))
                    continue;
                string? className = sample.Attributes().FirstOrDefault(a => a.Name.LocalName.Equals("class", StringComparison.OrdinalIgnoreCase))?.Value;
                var wanted = new List<string> { icon };
                if (className == "Veltaro.Money")
                    wanted.Add(icon + "b");
                foreach (string w in wanted)
                {
                    (string[] fields, string name) = Lookup(w);
                    if (fields.Any(f => atlases.TryGetValue(f, out Atlas? a) && a.Holds(name)))
                        continue;
                    var line = (IXmlLineInfo)sample;
                    problems.Add(new Diagnostic(path, line.LineNumber, line.LinePosition, "VCP039",
                        "the icon \"" + w + "\" has no drawn picture: add \"" + name + "\" to the \"art\" of the " + string.Join(" or ", fields) + " atlas"));
                }
            }
        }
    }
}
