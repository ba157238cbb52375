/*
 * Finds template declarations by matching text in the feature sources, then checks them against
 * the manifest and the main-components file. Read turns each match into a Declared with its
 * position, and Check takes that list, so Read has to run first. Check works in two steps: the
 * declared name leads to a guid through the manifest, and the guid is then looked up in the
 * main-components lists. Failures the code expects are added to the caller's problems list instead
 * of being thrown, so one run can report many.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Veltaro.ContentPack;

/// <summary>
/// Checks the templates the game's features declare against the content: each feature class (in a file named
/// "*Feature.cs" under the game's source folder) lists its fixed templates as
/// <c>[FeatureTemplate("Name", TemplateMade.How)]</c>. Every one needs a manifest entry of kind "template" of that
/// name, and one made by the main scenes ("ByScene") or once per launch ("Permanent") needs its asset id in that list
/// of the main-components file ("prefabs" or "permanents"); one made on demand needs neither list.
/// </summary>
internal static partial class FeatureTemplates
{
    public const string FileSuffix = "Feature.cs";
    public const string MainComponentsType = "MainComponentsRegistry";

    /// <summary>
    /// Matches source text, not compiled attributes: the name must be a plain string literal, the
    /// second argument must be written with the TemplateMade prefix, and the attribute must be
    /// alone in its brackets. [FeatureTemplate("Door", TemplateMade.ByScene)] gives name "Door" and
    /// made "ByScene".
    /// </summary>
    [GeneratedRegex("\\[\\s*FeatureTemplate\\s*\\(\\s*\"(?<name>[^\"]*)\"\\s*,\\s*TemplateMade\\.(?<made>\\w+)\\s*\\)\\s*\\]")]
    private static partial Regex Declaration();

    /// <summary>One declaration, where it was written.</summary>
    public sealed record Declared(string File, int Line, int Column, string Name, string Made);

    /// <summary>Every declaration in the feature files under the folder, in path order.</summary>
    public static List<Declared> Read(string sourceFolder, List<Diagnostic> problems)
    {
        var found = new List<Declared>();
        if (!Directory.Exists(sourceFolder))
        {
            problems.Add(new Diagnostic(sourceFolder, 0, 0, "VCP040", "the features' source folder does not exist"));
            return found;
        }
        // The ordinal sort keeps the order of reports independent of the file system, and decides
        // which of two equal names counts as the first in Check.
        IEnumerable<string> files = Directory.EnumerateFiles(sourceFolder, "*" + FileSuffix, SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(sourceFolder, f))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (string file in files)
        {
            string text = File.ReadAllText(file);
            foreach (Match m in Declaration().Matches(text))
            {
                (int line, int column) = Position(text, m.Index);
                found.Add(new Declared(file, line, column, m.Groups["name"].Value, m.Groups["made"].Value));
            }
        }
        return found;
    }

    /// <summary>Checks the declarations against the manifest's templates and the main-components file beside it.</summary>
    public static void Check(IReadOnlyList<Declared> declared, JsonArray assets, JsonArray registries, string manifestPath, List<Diagnostic> problems)
    {
        // TryAdd keeps the first guid when a name repeats. A template entry without a guid is left
        // out, so its declaration is reported as VCP042.
        var guidOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonObject a in assets.OfType<JsonObject>())
        {
            if (a["kind"]?.GetValue<string>() == "template" && a["name"]?.GetValue<string>() is { } name && a["guid"]?.GetValue<string>() is { } guid)
                guidOf.TryAdd(name, guid);
        }
        (HashSet<string> prefabs, HashSet<string> permanents)? lists = ReadMainComponents(registries, manifestPath, problems);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Declared d in declared)
        {
            // Only the first declaration of a name goes through the checks below; each later one
            // gets VCP041 at its own position.
            if (!seen.Add(d.Name))
            {
                problems.Add(new Diagnostic(d.File, d.Line, d.Column, "VCP041", "template \"" + d.Name + "\" is declared twice"));
                continue;
            }
            if (!guidOf.TryGetValue(d.Name, out string? id))
            {
                problems.Add(new Diagnostic(d.File, d.Line, d.Column, "VCP042",
                    "template \"" + d.Name + "\" has no manifest entry of kind \"template\" (" + manifestPath + ")"));
                continue;
            }
            // Null means ReadMainComponents has already reported why, so only the list checks are
            // skipped; duplicates and missing manifest entries are still found.
            if (lists is not { } l)
                continue;
            // Null stands for "must be in neither list" and "?" for an unknown word, which the
            // regex lets through because it accepts any identifier there.
            string? wanted = d.Made switch
            {
                "ByScene" => "prefabs",
                "Permanent" => "permanents",
                "OnDemand" => null,
                _ => "?",
            };
            if (wanted == "?")
                problems.Add(new Diagnostic(d.File, d.Line, d.Column, "VCP043", "template \"" + d.Name + "\" is made in an unknown way: " + d.Made));
            else if (wanted == "prefabs" && !l.prefabs.Contains(id))
                problems.Add(new Diagnostic(d.File, d.Line, d.Column, "VCP044", "template \"" + d.Name + "\" (" + id + ") is made by the main scenes but not listed under \"prefabs\" of the main components"));
            else if (wanted == "permanents" && !l.permanents.Contains(id))
                problems.Add(new Diagnostic(d.File, d.Line, d.Column, "VCP044", "template \"" + d.Name + "\" (" + id + ") is made once per launch but not listed under \"permanents\" of the main components"));
            else if (wanted == null && (l.prefabs.Contains(id) || l.permanents.Contains(id)))
                problems.Add(new Diagnostic(d.File, d.Line, d.Column, "VCP045", "template \"" + d.Name + "\" (" + id + ") is made on demand but listed in the main components"));
        }
    }

    /// <summary>
    /// Adds one VCP046 whenever it returns null, which Check relies on to stay silent.
    /// </summary>
    private static (HashSet<string>, HashSet<string>)? ReadMainComponents(JsonArray registries, string manifestPath, List<Diagnostic> problems)
    {
        JsonObject? entry = registries.OfType<JsonObject>().FirstOrDefault(r => r["type"]?.GetValue<string>() == MainComponentsType);
        if (entry?["path"]?.GetValue<string>() is not { } relative)
        {
            problems.Add(new Diagnostic(manifestPath, 0, 0, "VCP046", "the manifest names no " + MainComponentsType + " file"));
            return null;
        }
        // The path is taken relative to the manifest's folder, not the working directory.
        // GetFullPath comes first because a bare file name has an empty directory part.
        string path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(manifestPath))!, relative);
        try
        {
            // Parse returns null for the JSON literal null, and AsObject throws
            // InvalidOperationException for an array or a plain value; both end in the catch
            // below.
            JsonObject root = JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? throw new FormatException("empty document");
            return (Ids(root, "prefabs"), Ids(root, "permanents"));
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            problems.Add(new Diagnostic(path, 0, 0, "VCP046", "the main components cannot be read: " + e.Message));
            return null;
        }
    }

    /// <summary>
    /// A property that is missing or not an array gives an empty set, and null items are dropped.
    /// An item that is not a string throws InvalidOperationException, which ReadMainComponents
    /// reports.
    /// </summary>
    private static HashSet<string> Ids(JsonObject root, string property) =>
        (root[property] as JsonArray)?.Select(n => n?.GetValue<string>()).OfType<string>().ToHashSet(StringComparer.Ordinal) ?? [];

    /// <summary>
    /// Tests the path relative to the root, so a "bin" folder above the root excludes nothing.
    /// </summary>
    private static bool IsBuildOutput(string root, string file)
    {
        string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
        return relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal);
    }

    /// <summary>
    /// Turns a zero-based index into a one-based line and column. In "ab\ncd", index 4 passes the
    /// newline at 2, so lineStart is 3 and the result is (2, 2).
    /// </summary>
    private static (int Line, int Column) Position(string text, int index)
    {
        int line = 1, lineStart = 0;
        for (int i = 0; i < index; i++)
        {
            if (text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return (line, index - lineStart + 1);
    }
}
