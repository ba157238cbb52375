using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;

namespace Veltaro.ContentPack;

/// <summary>One picture of the art folder: its sprite name, its canvas in art units and the SVG texts drawn in order.</summary>
internal sealed record ArtPicture(string Name, string Source, int Width, int Height, IReadOnlyList<string> Layers);

/// <summary>One packed atlas page: its asset id, file name under "art/", size and PNG bytes.</summary>
internal sealed record ArtPage(int Scale, int Index, string Id, string FileName, int Width, int Height, byte[] Png);

/// <summary>Where a picture sits on a page of one scale.</summary>
internal readonly record struct ArtPlace(int Page, int X, int Y, int Width, int Height);

/// <summary>The rasterised art: pages of every scale and the index that places each picture.</summary>
internal sealed record ArtPack(IReadOnlyList<ArtPage> Pages, byte[] Index, IReadOnlySet<string> Names);

/// <summary>
/// The drawn art of the game. Every "*.svg" under the art folder is a picture named by its path without the
/// ending ("products/wheat"); files under a "parts" folder are pieces that compose other pictures and are not
/// pictures themselves. A "portraits.json" composes numbered portraits from layers of parts (see
/// <see cref="ReadPortraits"/>). Each picture is checked (well-formed SVG without a document type definition, a
/// viewBox "0 0 W H" of whole art units, no lettering, no images and no references outside the file, inside the
/// content folder) and rasterised at every scale into atlas pages (PNG) with an index, "art/index.json":
/// {"canvas": art units of an icon, "scales": {"1": {"pages": [page ids], "sprites": {name: [page, x, y, w, h]}}}}.
/// </summary>
internal static partial class ArtPacker
{
    public const string OutputFolderName = "art";
    public const string IndexFileName = "index.json";
    public const string IndexId = "art-index";
    public const string PagePrefix = "art-";
    public const string PortraitsFileName = "portraits.json";
    public const string PartsFolderName = "parts";
    public const int IconUnits = 128;
    public const int PageSize = 2048;
    public const int Gutter = 2;
    public const int MaxUnits = 512;
    public static readonly int[] Scales = [1, 2];

    private static readonly XNamespace SvgNs = "http://www.w3.org/2000/svg";
    private static readonly string[] Forbidden = ["text", "tspan", "textPath", "image", "script", "foreignObject", "style", "feImage"];

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex NamePart();

    [GeneratedRegex("^\\s*0\\s+0\\s+([0-9]+)\\s+([0-9]+)\\s*$")]
    private static partial Regex ViewBox();

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex HexColour();

    [GeneratedRegex("url\\(\\s*['\"]?([^)'\"]*)")]
    private static partial Regex UrlReference();

    // ---- reading ----

    /// <summary>The pictures of the art folder in name order; problems for every file that is not right.</summary>
    public static List<ArtPicture> Read(string artFolder, string contentRoot, List<Diagnostic> problems)
    {
        var pictures = new List<ArtPicture>();
        if (!Directory.Exists(artFolder))
        {
            problems.Add(new Diagnostic(artFolder, 0, 0, "VCP030", "the art folder does not exist"));
            return pictures;
        }
        string root = Path.GetFullPath(contentRoot);
        var parts = new Dictionary<string, (string Text, int Width, int Height)>(StringComparer.Ordinal);
        foreach (string path in Directory.GetFiles(artFolder, "*", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(artFolder, path).Replace('\\', '/');
            if (!path.EndsWith(".svg", StringComparison.Ordinal))
                continue;
            if (!Inside(root, path))
            {
                problems.Add(new Diagnostic(path, 0, 0, "VCP031", "the picture lies outside the content folder (a link out of it?)"));
                continue;
            }
            string name = relative[..^4];
            if (!name.Split('/').All(s => NamePart().IsMatch(s)))
            {
                problems.Add(new Diagnostic(path, 0, 0, "VCP031", "a picture's folders and name may hold only lower-case letters, digits and '_'"));
                continue;
            }
            if (ReadSvg(path, problems) is not { } svg)
                continue;
            if (name.Split('/').Contains(PartsFolderName))
                parts[relative] = svg;
            else
                pictures.Add(new ArtPicture(name, path, svg.Width, svg.Height, [svg.Text]));
        }
        string portraits = Path.Combine(artFolder, "leaders", PortraitsFileName);
        if (File.Exists(portraits))
            pictures.AddRange(ReadPortraits(portraits, artFolder, root, parts, problems));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ArtPicture p in pictures.Where(p => !seen.Add(p.Name)).ToArray())
            problems.Add(new Diagnostic(p.Source, 0, 0, "VCP035", "the picture \"" + p.Name + "\" is made twice (a file and a composed portrait?)"));
        pictures.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return pictures;
    }

    /// <summary>True when the file, with every link followed, lies inside the folder.</summary>
    internal static bool Inside(string rootFull, string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            FileSystemInfo? target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true);
            if (target != null)
                full = Path.GetFullPath(target.FullName);
            // a linked folder on the way out of the content folder
            string? dir = Path.GetDirectoryName(full);
            while (dir != null && dir.Length > rootFull.TrimEnd(Path.DirectorySeparatorChar).Length)
            {
                FileSystemInfo? link = new DirectoryInfo(dir).ResolveLinkTarget(returnFinalTarget: true);
                if (link != null)
                    return false;
                dir = Path.GetDirectoryName(dir);
            }
        }
        catch (IOException)
        {
            return false;
        }
        string prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>Checks one SVG file; its text and canvas, or null with the reason added.</summary>
    private static (string Text, int Width, int Height)? ReadSvg(string path, List<Diagnostic> problems)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new Diagnostic(path, 0, 0, "VCP032", "the picture cannot be read: " + e.Message));
            return null;
        }
        return CheckSvg(path, text, problems);
    }

    /// <summary>The checks of a picture's text: see the class summary.</summary>
    internal static (string Text, int Width, int Height)? CheckSvg(string path, string text, List<Diagnostic> problems)
    {
        XDocument doc;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using XmlReader reader = XmlReader.Create(new StringReader(text), settings);
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            problems.Add(new Diagnostic(path, e.LineNumber, e.LinePosition, "VCP032", "malformed SVG: " + e.Message));
            return null;
        }
        XElement? svg = doc.Root;
        if (svg == null || svg.Name != SvgNs + "svg")
        {
            problems.Add(new Diagnostic(path, 0, 0, "VCP032", "malformed SVG: the root is not an <svg> element of the SVG namespace"));
            return null;
        }
        Match box = ViewBox().Match((string?)svg.Attribute("viewBox") ?? string.Empty);
        int width = 0, height = 0;
        if (!box.Success
            || !int.TryParse(box.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(box.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out height)
            || width is < 8 or > MaxUnits || height is < 8 or > MaxUnits)
        {
            problems.Add(new Diagnostic(path, Line(svg), Column(svg), "VCP033", "the picture needs a viewBox \"0 0 W H\" of whole units from 8 to " + MaxUnits + " (icons: \"0 0 128 128\")"));
            return null;
        }
        int before = problems.Count;
        foreach (XElement e in svg.DescendantsAndSelf())
        {
            if (Forbidden.Contains(e.Name.LocalName))
                problems.Add(new Diagnostic(path, Line(e), Column(e), "VCP034", "<" + e.Name.LocalName + "> is not allowed: pictures are shapes only (no lettering, images, styles or scripts)"));
            foreach (XAttribute a in e.Attributes())
            {
                if (a.Name.LocalName == "href" && !a.Value.StartsWith('#'))
                    problems.Add(new Diagnostic(path, Line(e), Column(e), "VCP034", "\"" + a.Value + "\": a picture may refer only to its own elements (\"#id\")"));
                else if (a.Name.LocalName.StartsWith("on", StringComparison.Ordinal))
                    problems.Add(new Diagnostic(path, Line(e), Column(e), "VCP034", "the event attribute \"" + a.Name.LocalName + "\" is not allowed"));
                else
                {
                    foreach (Match m in UrlReference().Matches(a.Value))
                    {
                        if (!m.Groups[1].Value.StartsWith('#'))
                            problems.Add(new Diagnostic(path, Line(e), Column(e), "VCP034", "\"" + a.Value + "\": a picture may refer only to its own elements (\"url(#id)\")"));
                    }
                }
            }
        }
        return problems.Count == before ? (text, width, height) : null;
    }

    private static int Line(XElement e) => ((IXmlLineInfo)e).LineNumber;

    private static int Column(XElement e) => ((IXmlLineInfo)e).LinePosition;

    // ---- portraits ----

    private sealed class PortraitForm
    {
        public string? prefix { get; set; }
        public int count { get; set; }
        public int seed { get; set; }
        public List<LayerForm>? layers { get; set; }
    }

    private sealed class LayerForm
    {
        public string? name { get; set; }
        public List<string?>? parts { get; set; }
        public List<Dictionary<string, string>>? colours { get; set; }
    }

    private sealed record Layer(string Name, IReadOnlyList<string?> Parts, IReadOnlyList<IReadOnlyDictionary<string, string>> Colours)
    {
        public int Choices => Parts.Count * Colours.Count;
    }

    /// <summary>
    /// Composes the portraits of "leaders/portraits.json":
    /// {"prefix": "icon_leader_", "count": N, "seed": S, "layers": [{"name": ..., "parts": [file or null, ...],
    /// "colours": [{"#from": "#to", ...}, ...]}, ...]}. Portrait n (1 to N) is "leaders/" + prefix + n: one part of
    /// every layer, drawn in layer order, with one of the layer's colour swaps applied to it (a null part draws
    /// nothing). Part files are named from the "leaders" folder and must lie inside it. The choice of portrait n
    /// is (S + n x k) mod the number of combinations, read digit by digit per layer, with k a large step prime to
    /// that number: no two portraits are the same, and neighbours differ in most layers.
    /// </summary>
    private static List<ArtPicture> ReadPortraits(string file, string artFolder, string root, Dictionary<string, (string Text, int Width, int Height)> parts, List<Diagnostic> problems)
    {
        var result = new List<ArtPicture>();
        PortraitForm? form;
        try
        {
            form = JsonSerializer.Deserialize<PortraitForm>(File.ReadAllText(file), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add(new Diagnostic(file, (int)(e.LineNumber ?? -1) + 1, (int)(e.BytePositionInLine ?? 0) + 1, "VCP040", "not valid JSON: " + e.Message));
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new Diagnostic(file, 0, 0, "VCP040", "cannot be read: " + e.Message));
            return result;
        }
        if (form?.layers == null || form.layers.Count == 0 || form.count <= 0 || string.IsNullOrEmpty(form.prefix) || !NamePart().IsMatch(form.prefix))
        {
            problems.Add(new Diagnostic(file, 0, 0, "VCP040", "expected {\"prefix\": a name, \"count\": a positive number, \"seed\": a number, \"layers\": [...]}"));
            return result;
        }
        string leaders = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var layers = new List<Layer>();
        int size = -1;
        foreach (LayerForm l in form.layers)
        {
            string layerName = l.name ?? "layer " + (layers.Count + 1).ToString(CultureInfo.InvariantCulture);
            var layerParts = new List<string?>();
            foreach (string? part in l.parts ?? [])
            {
                if (part == null)
                {
                    layerParts.Add(null);
                    continue;
                }
                string full = Path.GetFullPath(Path.Combine(leaders, part));
                string relative = Path.GetRelativePath(artFolder, full).Replace('\\', '/');
                if (Path.IsPathRooted(part) || !full.StartsWith(leaders + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    problems.Add(new Diagnostic(file, 0, 0, "VCP041", "layer " + layerName + ": part \"" + part + "\" lies outside the leaders folder"));
                    continue;
                }
                if (!parts.TryGetValue(relative, out var svg))
                {
                    problems.Add(new Diagnostic(file, 0, 0, "VCP041", "layer " + layerName + ": part \"" + part + "\" is not a picture under a \"" + PartsFolderName + "\" folder" + (File.Exists(full) ? " (or it has problems of its own)" : " (no such file)")));
                    continue;
                }
                if (size < 0)
                    size = svg.Width;
                if (svg.Width != svg.Height || svg.Width != size)
                    problems.Add(new Diagnostic(file, 0, 0, "VCP041", "layer " + layerName + ": part \"" + part + "\" has another canvas than the first part (all parts share one square canvas)"));
                layerParts.Add(svg.Text);
            }
            var swaps = new List<IReadOnlyDictionary<string, string>>();
            foreach (Dictionary<string, string> swap in l.colours ?? [])
            {
                foreach ((string from, string to) in swap)
                {
                    if (!HexColour().IsMatch(from) || !HexColour().IsMatch(to))
                        problems.Add(new Diagnostic(file, 0, 0, "VCP042", "layer " + layerName + ": colour swap \"" + from + "\" -> \"" + to + "\" needs two colours written #RRGGBB"));
                }
                swaps.Add(swap);
            }
            if (swaps.Count == 0)
                swaps.Add(new Dictionary<string, string>());
            if ((l.parts?.Count ?? 0) == 0)
                problems.Add(new Diagnostic(file, 0, 0, "VCP041", "layer " + layerName + " has no parts"));
            layers.Add(new Layer(layerName, layerParts, swaps));
        }
        if (layers.Any(l => l.Parts.Count == 0))
            return result;
        long total = layers.Aggregate(1L, (t, l) => t * l.Choices);
        if (total < form.count)
        {
            problems.Add(new Diagnostic(file, 0, 0, "VCP043", "the layers make only " + total.ToString(CultureInfo.InvariantCulture) + " different portraits, fewer than the " + form.count.ToString(CultureInfo.InvariantCulture) + " asked for"));
            return result;
        }
        long step = Step(total);
        for (int n = 1; n <= form.count; n++)
        {
            long pick = ((form.seed % total + total) % total + n * step) % total;
            var drawn = new List<string>();
            foreach (Layer l in layers)
            {
                int digit = (int)(pick % l.Choices);
                pick /= l.Choices;
                string? part = l.Parts[digit / l.Colours.Count];
                if (part != null)
                    drawn.Add(Swap(part, l.Colours[digit % l.Colours.Count]));
            }
            if (drawn.Count == 0)
            {
                problems.Add(new Diagnostic(file, 0, 0, "VCP043", "portrait " + n.ToString(CultureInfo.InvariantCulture) + " draws no part"));
                continue;
            }
            result.Add(new ArtPicture("leaders/" + form.prefix + n.ToString(CultureInfo.InvariantCulture), file, size, size, drawn));
        }
        return result;
    }

    /// <summary>A step near 0.618 of the total that shares no factor with it.</summary>
    private static long Step(long total)
    {
        long k = Math.Max(1, (long)(total * 0.6180339887));
        while (Gcd(k, total) != 1)
            k++;
        return k;
    }

    private static long Gcd(long a, long b)
    {
        while (b != 0)
            (a, b) = (b, a % b);
        return a;
    }

    /// <summary>The part's text with each colour of the swap replaced (letter case ignored).</summary>
    private static string Swap(string svg, IReadOnlyDictionary<string, string> swap)
    {
        if (swap.Count == 0)
            return svg;
        // one pass, so a swap "a" -> "b", "b" -> "a" exchanges them
        var map = swap.ToDictionary(kv => kv.Key.ToUpperInvariant(), kv => kv.Value, StringComparer.Ordinal);
        return Regex.Replace(svg, "#[0-9A-Fa-f]{6}", m => map.TryGetValue(m.Value.ToUpperInvariant(), out string? to) ? to : m.Value);
    }

    // ---- rasterising ----

    /// <summary>Rasterises every picture at every scale; null, with problems, when a picture cannot be drawn.</summary>
    public static ArtPack? Rasterise(IReadOnlyList<ArtPicture> pictures, List<Diagnostic> problems)
    {
        // Parse once; the layers are drawn at every scale.
        var parsed = new List<(ArtPicture Picture, SKPicture[] Layers)>();
        int before = problems.Count;
        foreach (ArtPicture p in pictures)
        {
            var layers = new List<SKPicture>();
            foreach (string layer in p.Layers)
            {
                try
                {
                    var svg = new Svg.Skia.SKSvg();
                    SKPicture? picture = svg.FromSvg(layer);
                    if (picture == null)
                        problems.Add(new Diagnostic(p.Source, 0, 0, "VCP036", "the SVG renderer could not read the picture \"" + p.Name + "\""));
                    else
                        layers.Add(picture);
                }
                catch (Exception e)
                {
                    problems.Add(new Diagnostic(p.Source, 0, 0, "VCP036", "the SVG renderer could not read the picture \"" + p.Name + "\": " + e.Message));
                }
            }
            parsed.Add((p, layers.ToArray()));
        }
        if (problems.Count > before)
            return null;

        var pages = new List<ArtPage>();
        var index = new JsonObject { ["canvas"] = IconUnits };
        var scales = new JsonObject();
        index["scales"] = scales;
        foreach (int scale in Scales)
        {
            var sprites = new JsonObject();
            var pageIds = new JsonArray();
            var places = Place(pictures, scale);
            int pageCount = places.Count == 0 ? 0 : places.Max(p => p.Page) + 1;
            for (int page = 0; page < pageCount; page++)
            {
                int height = places.Where(p => p.Page == page).Max(p => p.Y + p.Height) + Gutter * scale;
                int width = PageSize;
                using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
                bitmap.Erase(SKColors.Transparent);
                using (var canvas = new SKCanvas(bitmap))
                {
                    for (int i = 0; i < parsed.Count; i++)
                    {
                        ArtPlace at = places[i];
                        if (at.Page != page)
                            continue;
                        canvas.Save();
                        canvas.ClipRect(new SKRect(at.X, at.Y, at.X + at.Width, at.Y + at.Height));
                        canvas.Translate(at.X, at.Y);
                        canvas.Scale(scale);
                        foreach (SKPicture layer in parsed[i].Layers)
                            canvas.DrawPicture(layer);
                        canvas.Restore();
                    }
                }
                byte[] rgba = Straight(bitmap);
                for (int i = 0; i < parsed.Count; i++)
                {
                    ArtPlace at = places[i];
                    if (at.Page == page && scale == Scales[0] && Empty(rgba, width, at))
                        problems.Add(new Diagnostic(parsed[i].Picture.Source, 0, 0, "VCP037", "the picture \"" + parsed[i].Picture.Name + "\" draws nothing inside its canvas"));
                }
                Bleed(rgba, width, height);
                string id = PagePrefix + scale.ToString(CultureInfo.InvariantCulture) + "x-" + page.ToString(CultureInfo.InvariantCulture);
                pages.Add(new ArtPage(scale, page, id, id + ".png", width, height, PagePng.Encode(width, height, rgba)));
                pageIds.Add(id);
            }
            for (int i = 0; i < pictures.Count; i++)
            {
                ArtPlace at = places[i];
                sprites[pictures[i].Name] = new JsonArray(at.Page, at.X, at.Y, at.Width, at.Height);
            }
            scales[scale.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["pages"] = pageIds, ["sprites"] = sprites };
        }
        foreach ((_, SKPicture[] layers) in parsed)
        {
            foreach (SKPicture l in layers)
                l.Dispose();
        }
        if (problems.Count > before)
            return null;

        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
            index.WriteTo(writer);
        buffer.WriteByte((byte)'\n');
        return new ArtPack(pages, buffer.ToArray(), pictures.Select(p => p.Name).ToHashSet(StringComparer.Ordinal));
    }

    /// <summary>
    /// Shelf packing in name order (so a kind of picture stays together on few pages): rows of pictures left to
    /// right with a gutter round each, a new row when the page is full across, a new page when it is full down.
    /// </summary>
    internal static List<ArtPlace> Place(IReadOnlyList<ArtPicture> pictures, int scale)
    {
        var places = new List<ArtPlace>(pictures.Count);
        int gutter = Gutter * scale;
        int page = 0, x = gutter, y = gutter, rowHeight = 0;
        foreach (ArtPicture p in pictures)
        {
            int w = p.Width * scale, h = p.Height * scale;
            if (x + w + gutter > PageSize)
            {
                x = gutter;
                y += rowHeight + gutter;
                rowHeight = 0;
            }
            if (y + h + gutter > PageSize)
            {
                page++;
                x = gutter;
                y = gutter;
                rowHeight = 0;
            }
            places.Add(new ArtPlace(page, x, y, w, h));
            x += w + gutter;
            rowHeight = Math.Max(rowHeight, h);
        }
        return places;
    }

    /// <summary>The bitmap's pixels as straight-alpha RGBA, rows top first.</summary>
    private static byte[] Straight(SKBitmap bitmap)
    {
        byte[] px = bitmap.Bytes;
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a is 0 or 255)
                continue;
            for (int c = 0; c < 3; c++)
                px[i + c] = (byte)Math.Min(255, (px[i + c] * 255 + a / 2) / a);
        }
        return px;
    }

    private static bool Empty(byte[] rgba, int width, ArtPlace at)
    {
        for (int y = at.Y; y < at.Y + at.Height; y++)
        {
            for (int x = at.X; x < at.X + at.Width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] != 0)
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Gives each clear pixel next to a drawn one that pixel's colour (still clear), so a filtered edge blends
    /// towards the picture's own colour rather than black.
    /// </summary>
    private static void Bleed(byte[] rgba, int width, int height)
    {
        byte[] source = (byte[])rgba.Clone();
        ReadOnlySpan<(int Dx, int Dy)> around = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                if (source[i + 3] != 0)
                    continue;
                foreach ((int dx, int dy) in around)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                        continue;
                    int j = (ny * width + nx) * 4;
                    if (source[j + 3] == 0)
                        continue;
                    rgba[i] = source[j];
                    rgba[i + 1] = source[j + 1];
                    rgba[i + 2] = source[j + 2];
                    break;
                }
            }
        }
    }

    /// <summary>Writes the pages and the index under "art/", removing pages of an earlier build that are gone.</summary>
    public static void Write(string outputFolder, ArtPack pack, TextWriter log)
    {
        string folder = Path.Combine(outputFolder, OutputFolderName);
        Directory.CreateDirectory(folder);
        var keep = new HashSet<string>(pack.Pages.Select(p => p.FileName), StringComparer.Ordinal) { IndexFileName };
        foreach (string stale in Directory.GetFiles(folder).Where(f => !keep.Contains(Path.GetFileName(f))))
            File.Delete(stale);
        foreach (ArtPage p in pack.Pages)
            File.WriteAllBytes(Path.Combine(folder, p.FileName), p.Png);
        File.WriteAllBytes(Path.Combine(folder, IndexFileName), pack.Index);
        foreach (int scale in Scales)
        {
            long bytes = pack.Pages.Where(p => p.Scale == scale).Sum(p => (long)p.Width * p.Height * 4);
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"art {scale}x: {pack.Names.Count} pictures on {pack.Pages.Count(p => p.Scale == scale)} pages, {bytes / (1024.0 * 1024.0):0.0} MB of textures"));
        }
    }

    /// <summary>The manifest entries of the index and the pages.</summary>
    public static IEnumerable<JsonObject> ManifestAssets(ArtPack pack)
    {
        yield return new JsonObject { ["guid"] = IndexId, ["name"] = IndexFileName, ["kind"] = "text", ["path"] = OutputFolderName + "/" + IndexFileName };
        foreach (ArtPage p in pack.Pages)
            yield return new JsonObject { ["guid"] = p.Id, ["name"] = p.FileName, ["kind"] = "image", ["path"] = OutputFolderName + "/" + p.FileName };
    }
}
