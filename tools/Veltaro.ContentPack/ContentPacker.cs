/*
 * Turns a folder of sample documents, and the drawn art when there is an art folder, into a build
 * folder holding packed files and an extended copy of the authored manifest. Run parses the
 * command line into PackOptions and hands it to Pack, which reads, checks, extends the manifest
 * and writes, in that order. The steps share one list of Diagnostic: each appends what it finds
 * and lets later checks go on where they can, and the list must still be empty before the first
 * file is written. The manifest is a single mutable JSON tree, so the clash checks have to run
 * before Pack appends the generated assets to it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Veltaro.ContentPack;

/// <summary>Where the packer reads and writes.</summary>
/// <param name="SamplesFolder">The readable sample documents (*.xml, top level only).</param>
/// <param name="SourceManifest">The authored manifest of the content group.</param>
/// <param name="OutputFolder">The group folder of the build: receives "manifest.json" and "samples/*.xml".</param>
/// <param name="ArtFolder">The drawn pictures (*.svg); null for the "art" folder beside the samples when there is one.
/// The folder that holds both is the content folder, outside which no picture may lie.</param>
/// <param name="FeatureSources">The game's source folder, whose features' declared templates are checked against the
/// manifest and the main components; null to skip that check.</param>
internal sealed record PackOptions(string SamplesFolder, string SourceManifest, string OutputFolder, string? ArtFolder = null, string? FeatureSources = null)
{
    /// <summary>The art folder to pack, or null when there is none.</summary>
    public string? ResolvedArtFolder
    {
        get
        {
            // An explicitly given folder is returned even when it does not exist, so that Pack can
            // report VCP030 instead of silently packing no art.
            if (ArtFolder != null)
                return ArtFolder;
            // The default is a sibling of the sample folder: "content/samples" leads to the art
            // folder directly under "content". A missing sibling gives null, which means there is
            // no art to pack.
            string beside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(SamplesFolder))!, ArtPacker.OutputFolderName);
            return Directory.Exists(beside) ? beside : null;
        }
    }
}

/// <summary>One problem found while packing, printed in the form MSBuild shows as a build error.</summary>
internal sealed record Diagnostic(string File, int Line, int Column, string Code, string Message)
{
    public override string ToString() =>
        Line > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{File}({Line},{Math.Max(Column, 1)}): error {Code}: {Message}")
            : $"{File}: error {Code}: {Message}";
}

/// <summary>
/// Packs the sample documents of the content group. Every document is checked first (well-formed XML without a
/// document type definition; each "sample" element under the root has a class and a positive integer sid; no sid
/// twice, within a document or across documents) and the sample registry's list of documents must name exactly
/// the documents there are. Only when everything is right are the outputs written: one container per document
/// under "samples/", with the asset id "sample-" + the file's base name, and the manifest with those assets added
/// after the authored ones. The output depends only on the inputs, byte for byte.
/// </summary>
internal static partial class ContentPacker
{
    /// <summary>
    /// Serves both as the folder under the output and as the path prefix in the manifest;
    /// CheckNoClash keeps authored assets out of it.
    /// </summary>
    public const string SamplesFolderName = "samples";
    public const string SampleIdPrefix = "sample-";
    public const string SampleRegistryType = "SampleFactory";
    public const string SampleListProperty = "xmlSample";
    public const string ManifestName = "manifest.json";

    /// <summary>
    /// The base name becomes part of an asset id, so only ASCII characters pass, and the first one
    /// may not be '.' or '-'. "a-1.b.xml" passes; "-a.xml", "my doc.xml" and "a.XML" do not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.-]*\\.xml$")]
    private static partial Regex DocumentName();

    /// <summary>
    /// A document that passed its checks. Container already holds the encoded bytes, kept in memory
    /// until the whole run is known to be free of problems.
    /// </summary>
    private sealed record Document(string SourcePath, string FileName, string Id, byte[] Container);

    /// <summary>Checks and packs; the problems found (nothing is written when there is any).</summary>
    public static IReadOnlyList<Diagnostic> Pack(PackOptions options, TextWriter log)
    {
        var problems = new List<Diagnostic>();
        JsonObject? manifest = ReadManifest(options.SourceManifest, problems);
        var present = new HashSet<string>(StringComparer.Ordinal);
        // The documents are read even when the manifest failed, so one run reports the problems of
        // both. The remaining checks need the manifest and are skipped without it.
        List<Document> documents = ReadDocuments(options.SamplesFolder, present, problems);
        if (manifest == null)
            return problems;

        // When the property is a list or absent, this is the live node inside the manifest, so
        // what is added to it below appears in the written file.
        JsonArray assets = ArrayOf(manifest, "assets", options.SourceManifest, problems);
        JsonArray registries = ArrayOf(manifest, "registries", options.SourceManifest, problems);
        CheckNoClash(assets, documents, options.SourceManifest, problems);
        CheckSampleList(registries, documents, present, options.SourceManifest, problems);
        if (options.FeatureSources != null)
            FeatureTemplates.Check(FeatureTemplates.Read(options.FeatureSources, problems), assets, registries, options.SourceManifest, problems);
        ArtPack? art = null;
        string? artFolder = options.ResolvedArtFolder;
        // Only an explicitly given folder can be missing here, since the default one is returned
        // only when it exists.
        if (artFolder != null && !Directory.Exists(artFolder))
            problems.Add(new Diagnostic(artFolder, 0, 0, "VCP030", "the art folder does not exist"));
        else if (artFolder != null)
        {
            // The content folder is the one that holds the art folder; pictures must lie inside it.
            string contentRoot = Path.GetDirectoryName(Path.GetFullPath(artFolder).TrimEnd(Path.DirectorySeparatorChar))!;
            List<ArtPicture> pictures = ArtPacker.Read(artFolder, contentRoot, problems);
            var names = pictures.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
            Dictionary<string, ArtReferences.Atlas> atlases = ArtReferences.ReadAtlases(options.SourceManifest, registries, assets, problems);
            ArtReferences.CheckAtlasArt(atlases.Values, names, problems);
            // Without any atlas every icon would count as missing. That happens when the group has
            // no sprites registry, or when its files could not be read, which is already reported.
            if (atlases.Count > 0)
                ArtReferences.CheckSampleIcons(documents.Select(d => d.SourcePath), atlases, problems);
            CheckNoArtClash(assets, options.SourceManifest, problems);
            // Pictures are rasterised only when nothing has failed so far. Rasterise gets the
            // problem list too, which is why the count is tested again below.
            if (problems.Count == 0)
                art = ArtPacker.Rasterise(pictures, problems);
        }
        if (problems.Count > 0)
            return problems;

        // The generated assets are added only now because CheckNoClash rejects their ids and paths
        // when it finds them in the manifest. They follow the ordinal file name order set by
        // ReadDocuments.
        foreach (Document d in documents)
        {
            // For "intro.xml" the guid is "sample-intro" and the path "samples/intro.xml",
            // relative to the output folder where Write puts the container.
            assets.Add(new JsonObject
            {
                ["guid"] = d.Id,
                ["name"] = d.FileName,
                ["kind"] = "text",
                ["path"] = SamplesFolderName + "/" + d.FileName,
            });
        }
        if (art != null)
        {
            // These entries must be in the list before Write runs, because Write saves the
            // manifest; ArtPacker.Write only follows it.
            foreach (JsonObject a in ArtPacker.ManifestAssets(art))
                assets.Add(a);
        }
        Write(options.OutputFolder, manifest, documents, log);
        if (art != null)
            ArtPacker.Write(options.OutputFolder, art, log);
        // The list is empty at this point, which Run turns into exit code 0.
        return problems;
    }

    /// <summary>
    /// Keeps authored assets off the ids and paths that the packed art will use; called only when
    /// there is an art folder. An asset with a reserved id is reported once, even if its path is
    /// reserved as well.
    /// </summary>
    private static void CheckNoArtClash(JsonArray assets, string manifestPath, List<Diagnostic> problems)
    {
        foreach (JsonObject a in assets.OfType<JsonObject>())
        {
            string? guid = a["guid"]?.GetValue<string>();
            string? path = a["path"]?.GetValue<string>();
            if (guid != null && guid.StartsWith(ArtPacker.PagePrefix, StringComparison.Ordinal))
                problems.Add(new Diagnostic(manifestPath, 0, 0, "VCP012", "asset id \"" + guid + "\" is reserved for the packed art"));
            else if (path != null && path.StartsWith(ArtPacker.OutputFolderName + "/", StringComparison.Ordinal))
                problems.Add(new Diagnostic(manifestPath, 0, 0, "VCP012", "asset path \"" + path + "\" is reserved for the packed art"));
        }
    }

    private static JsonObject? ReadManifest(string path, List<Diagnostic> problems)
    {
        try
        {
            // Parsed with the default options, so comments and trailing commas are errors here,
            // unlike in the atlas files. The JSON literal null parses to a null node and ends up
            // as "not a JSON object".
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject o)
                return o;
            problems.Add(new Diagnostic(path, 0, 0, "VCP010", "the manifest is not a JSON object"));
        }
        catch (JsonException e)
        {
            problems.Add(new Diagnostic(path, (int)(e.LineNumber ?? -1) + 1, (int)(e.BytePositionInLine ?? 0) + 1, "VCP010", "the manifest is not valid JSON: " + e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new Diagnostic(path, 0, 0, "VCP010", "the manifest cannot be read: " + e.Message));
        }
        return null;
    }

    /// <summary>
    /// Returns a usable array in every case, so callers need no null check.
    /// </summary>
    private static JsonArray ArrayOf(JsonObject manifest, string property, string path, List<Diagnostic> problems)
    {
        switch (manifest[property])
        {
            case JsonArray a:
                return a;
            // A missing property and an explicit JSON null both arrive here. The new array is
            // attached to the manifest, otherwise assets added later would be lost from the
            // output.
            case null:
                var created = new JsonArray();
                manifest[property] = created;
                return created;
            default:
                problems.Add(new Diagnostic(path, 0, 0, "VCP011", "\"" + property + "\" of the manifest is not a list"));
                // This array is not attached to the manifest. It only lets the other checks run;
                // the problem just added keeps anything from being written.
                return new JsonArray();
        }
    }

    /// <summary>The documents that pass their checks; <paramref name="present"/> gets the ids of all of them.</summary>
    private static List<Document> ReadDocuments(string folder, HashSet<string> present, List<Diagnostic> problems)
    {
        var documents = new List<Document>();
        if (!Directory.Exists(folder))
        {
            problems.Add(new Diagnostic(folder, 0, 0, "VCP001", "the sample folder does not exist"));
            return documents;
        }
        // The search pattern may ignore letter case on some file systems, so the extension is
        // compared again exactly. Ordinal sorting makes the result independent of directory order
        // and culture, and decides which document counts as the first user of a repeated sid.
        string[] files = Directory.GetFiles(folder, "*.xml", SearchOption.TopDirectoryOnly)
            .Where(f => f.EndsWith(".xml", StringComparison.Ordinal))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToArray();
        // Shared by all calls of CheckDocument, which is how a sid repeated in another document is
        // noticed.
        var firstSeen = new Dictionary<int, (string File, int Line)>();
        foreach (string path in files)
        {
            string fileName = Path.GetFileName(path);
            if (!DocumentName().IsMatch(fileName))
            {
                problems.Add(new Diagnostic(path, 0, 0, "VCP002", "a sample document's name may hold only letters, digits, '_', '-' and '.'"));
                continue;
            }
            // Cutting four characters removes ".xml": "intro.xml" becomes "sample-intro".
            string id = SampleIdPrefix + fileName[..^4];
            // Recorded before the document is read or checked. A broken document thus still counts
            // as existing, and CheckSampleList does not also complain that its listed id names
            // nothing.
            present.Add(id);
            string text;
            try
            {
                text = CompressedText.DecodeText(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new Diagnostic(path, 0, 0, "VCP003", "the document cannot be read: " + e.Message));
                continue;
            }
            // CheckDocument returns nothing; an unchanged count is the sign that it passed. For a
            // repeated sid, the later document fails and the earlier one stays accepted.
            int before = problems.Count;
            CheckDocument(path, text, firstSeen, problems);
            // The container is made from the same decoded text that was checked, not from the raw
            // file bytes.
            if (problems.Count == before)
                documents.Add(new Document(path, fileName, id, CompressedText.Encode(text)));
        }
        return documents;
    }

    /// <summary>The checks whose failure would stop the game's load of the document, plus repeated sids.</summary>
    private static void CheckDocument(string path, string text, Dictionary<int, (string File, int Line)> firstSeen, List<Diagnostic> problems)
    {
        XDocument doc;
        try
        {
            // A document type definition makes the reader throw XmlException, so it is reported as
            // VCP004 like any malformed text. SetLineInfo is needed for the positions read from
            // each element below.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using XmlReader reader = XmlReader.Create(new StringReader(text), settings);
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            problems.Add(new Diagnostic(path, e.LineNumber, e.LinePosition, "VCP004", "malformed XML: " + e.Message));
            return;
        }
        if (doc.Root == null)
        {
            problems.Add(new Diagnostic(path, 0, 0, "VCP004", "malformed XML: the document has no root element"));
            return;
        }
        // Only direct children of the root are examined, in any namespace; the element name must
        // be "sample" in lower case, whereas attribute names are matched without regard to case.
        foreach (XElement sample in doc.Root.Elements().Where(e => e.Name.LocalName == "sample"))
        {
            int line = ((IXmlLineInfo)sample).LineNumber;
            int column = ((IXmlLineInfo)sample).LinePosition;
            var names = new HashSet<string>(StringComparer.Ordinal);
            string? className = null;
            string? sidText = null;
            foreach (XAttribute a in sample.Attributes())
            {
                // A declaration such as xmlns:sid has the local name "sid" and would otherwise be
                // taken for the attribute itself.
                if (a.IsNamespaceDeclaration)
                    continue;
                // XML allows "sid" beside "SID", or beside a prefixed "x:sid", but here they fold
                // to one name and are reported as repeated.
                string name = a.Name.LocalName.ToLowerInvariant();
                if (!names.Add(name))
                    problems.Add(new Diagnostic(path, line, column, "VCP005", "attribute \"" + a.Name.LocalName + "\" is given twice (letter case is ignored)"));
                if (name == "class")
                    className = a.Value;
                else if (name == "sid")
                    sidText = a.Value;
            }
            // No continue here: a sample without a class still has its sid checked and registered.
            if (string.IsNullOrWhiteSpace(className))
                problems.Add(new Diagnostic(path, line, column, "VCP006", "a sample needs a \"class\" attribute naming its type"));
            string trimmed = sidText?.Trim() ?? string.Empty;
            // Both tests are needed. IsInteger turns away "+5", which TryParse would accept with
            // this style, and TryParse turns away values beyond int such as "2147483648". A
            // missing sid has become an empty string and fails the first test.
            if (!IsInteger(trimmed) || !int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int sid))
            {
                problems.Add(new Diagnostic(path, line, column, "VCP007", "a sample needs an integer \"sid\" attribute"));
                continue;
            }
            // A value such as "-3" or "0" gets through the integer test on purpose of this more
            // exact message, and it is never entered in firstSeen.
            if (sid <= 0)
            {
                problems.Add(new Diagnostic(path, line, column, "VCP007", "sid " + sid + " is not positive"));
                continue;
            }
            // The first place is kept and not overwritten, so a third use of a sid also points
            // back to the first one.
            if (firstSeen.TryGetValue(sid, out var first))
                problems.Add(new Diagnostic(path, line, column, "VCP008", "sid " + sid + " is already used at " + first.File + " line " + first.Line + " (sample ids are unique over all documents)"));
            else
                firstSeen[sid] = (Path.GetFileName(path), line);
        }
    }

    /// <summary>
    /// Accepts ASCII digits with an optional leading minus. For "-5" the start is 1 and the length
    /// 2, so it passes; "-" and the empty string fail because no character is left after the start.
    /// </summary>
    private static bool IsInteger(string text)
    {
        int start = text.StartsWith('-') ? 1 : 0;
        return text.Length > start && text.AsSpan(start).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    /// <summary>
    /// Reserves the whole id prefix and the whole folder, not just the names in use now. An
    /// authored "sample-old" is rejected even if no such document exists, so adding a document
    /// later cannot collide with it.
    /// </summary>
    private static void CheckNoClash(JsonArray assets, List<Document> documents, string manifestPath, List<Diagnostic> problems)
    {
        var ids = documents.Select(d => d.Id).ToHashSet(StringComparer.Ordinal);
        foreach (JsonObject a in assets.OfType<JsonObject>())
        {
            string? guid = a["guid"]?.GetValue<string>();
            string? path = a["path"]?.GetValue<string>();
            if (guid != null && (ids.Contains(guid) || guid.StartsWith(SampleIdPrefix, StringComparison.Ordinal)))
                problems.Add(new Diagnostic(manifestPath, 0, 0, "VCP012", "asset id \"" + guid + "\" is reserved for the packed sample documents"));
            else if (path != null && path.StartsWith(SamplesFolderName + "/", StringComparison.Ordinal))
                problems.Add(new Diagnostic(manifestPath, 0, 0, "VCP012", "asset path \"" + path + "\" is reserved for the packed sample documents"));
        }
    }

    /// <summary>The sample registry's file must list every packed document exactly once, and nothing else.</summary>
    private static void CheckSampleList(JsonArray registries, List<Document> documents, HashSet<string> present, string manifestPath, List<Diagnostic> problems)
    {
        // "type" takes precedence and "name" is consulted only when "type" is absent or null. The
        // first matching registry is used.
        JsonObject? entry = registries.OfType<JsonObject>().FirstOrDefault(r =>
            (r["type"] ?? r["name"])?.GetValue<string>() == SampleRegistryType);
        string? relative = entry?["path"]?.GetValue<string>();
        if (entry == null || string.IsNullOrEmpty(relative))
        {
            // A missing registry matters only when some document passed its checks; a group
            // without samples needs none.
            if (documents.Count > 0)
                problems.Add(new Diagnostic(manifestPath, 0, 0, "VCP020", "no " + SampleRegistryType + " registry with a file lists the sample documents"));
            return;
        }
        // The registry's path is relative to the manifest's folder, not to the working directory.
        string listPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(manifestPath))!, relative);
        string[] listed;
        try
        {
            using JsonDocument list = JsonDocument.Parse(File.ReadAllText(listPath));
            // The order of the tests matters: TryGetProperty throws on anything but an object, and
            // EnumerateArray on anything but an array.
            if (list.RootElement.ValueKind != JsonValueKind.Object
                || !list.RootElement.TryGetProperty(SampleListProperty, out JsonElement ids) || ids.ValueKind != JsonValueKind.Array
                || ids.EnumerateArray().Any(i => i.ValueKind != JsonValueKind.String))
            {
                problems.Add(new Diagnostic(listPath, 0, 0, "VCP021", "expected an object with \"" + SampleListProperty + "\": a list of asset ids"));
                return;
            }
            // ToArray runs the query now, while the JsonDocument is still open; its elements
            // cannot be read after it is disposed.
            listed = ids.EnumerateArray().Select(i => i.GetString()!).ToArray();
        }
        catch (JsonException e)
        {
            problems.Add(new Diagnostic(listPath, (int)(e.LineNumber ?? -1) + 1, (int)(e.BytePositionInLine ?? 0) + 1, "VCP021", "not valid JSON: " + e.Message));
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new Diagnostic(listPath, 0, 0, "VCP021", "cannot be read: " + e.Message));
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string id in listed)
        {
            // A repeated id is reported only as a repeat, even when it also names no document. Ids
            // compare by exact case.
            if (!seen.Add(id))
                problems.Add(new Diagnostic(listPath, 0, 0, "VCP022", "\"" + id + "\" is listed twice"));
            else if (!present.Contains(id))
                problems.Add(new Diagnostic(listPath, 0, 0, "VCP022", "\"" + id + "\" names no sample document (expected " + SampleIdPrefix + "<file name without .xml>)"));
        }
        // Goes through the documents that passed, not through present: one that failed already has
        // its own problem and is not reported as unlisted too.
        foreach (Document d in documents.Where(d => !seen.Contains(d.Id)))
            problems.Add(new Diagnostic(listPath, 0, 0, "VCP023", "sample document " + d.FileName + " (\"" + d.Id + "\") is not listed, so the game would never load it"));
    }

    private static void Write(string outputFolder, JsonObject manifest, List<Document> documents, TextWriter log)
    {
        string samples = Path.Combine(outputFolder, SamplesFolderName);
        Directory.CreateDirectory(samples);
        var keep = new HashSet<string>(documents.Select(d => d.FileName), StringComparer.Ordinal);
        // Removes containers of documents that are gone, so the folder matches the manifest. It
        // has to come before the writing: on a file system that ignores case, "A.xml" renamed to
        // "a.xml" could keep its old name when overwritten and then be deleted as stale.
        foreach (string stale in Directory.GetFiles(samples, "*.xml").Where(f => !keep.Contains(Path.GetFileName(f))))
            File.Delete(stale);
        foreach (Document d in documents)
        {
            File.WriteAllBytes(Path.Combine(samples, d.FileName), d.Container);
            log.WriteLine("packed " + d.FileName + " as " + d.Id + " (" + d.Container.Length.ToString(CultureInfo.InvariantCulture) + " bytes)");
        }

        var buffer = new MemoryStream();
        // The fixed "\n" keeps the bytes the same on every platform. The writer must be disposed
        // before the buffer is used, because disposing flushes the rest of the JSON; the stream
        // itself stays open for the final newline.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
            manifest.WriteTo(writer);
        buffer.WriteByte((byte)'\n');
        File.WriteAllBytes(Path.Combine(outputFolder, ManifestName), buffer.ToArray());
        log.WriteLine("wrote " + ManifestName + " with " + documents.Count.ToString(CultureInfo.InvariantCulture) + " sample documents");
    }

    /// <summary>Command line: --samples DIR --manifest FILE --out DIR [--art DIR] [--features DIR]. Exit code 0 when packed, 1 on problems, 2 on bad use.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            // The length test applies to all five options, so an option given last without a value
            // falls through to "unknown argument". The next argument is taken as the value
            // whatever it is: in "--samples --out x", "--out" becomes the samples folder and "x"
            // is rejected. A repeated option keeps its last value.
            if (args[i] is "--samples" or "--manifest" or "--out" or "--art" or "--features" && i + 1 < args.Length)
                values[args[i]] = args[++i];
            else
            {
                error.WriteLine("Veltaro.ContentPack: error VCP000: unknown argument \"" + args[i] + "\"");
                return 2;
            }
        }
        if (!values.TryGetValue("--samples", out string? samples)
            || !values.TryGetValue("--manifest", out string? manifest)
            || !values.TryGetValue("--out", out string? outputFolder))
        {
            error.WriteLine("Veltaro.ContentPack: error VCP000: usage: Veltaro.ContentPack --samples DIR --manifest FILE --out DIR [--art DIR] [--features DIR]");
            return 2;
        }
        // An option that was not given becomes null, which selects the default art folder and
        // skips the feature check. Progress goes to output, problems to error.
        IReadOnlyList<Diagnostic> problems = Pack(new PackOptions(samples, manifest, outputFolder, values.GetValueOrDefault("--art"), values.GetValueOrDefault("--features")), output);
        foreach (Diagnostic p in problems)
            error.WriteLine(p.ToString());
        return problems.Count == 0 ? 0 : 1;
    }
}
