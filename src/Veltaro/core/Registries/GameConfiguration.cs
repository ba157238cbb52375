using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Veltaro;

/// <summary>
/// The tuning values of the game, read from the JSON file of its registry entry. Fields the file does
/// not name keep their defaults, so a partial file keeps the rest.
/// </summary>
public sealed partial class GameConfiguration : BaseAssetRegistry
{
    /// <summary>Why the file could not be read (the defaults stay in force), or null.</summary>
    [JsonIgnore]
    public string? LoadError { get; private set; }

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
        Converters = { new ColorJsonConverter() },
        // Only the public fields are configuration; the registry's own properties (its manifest entry, its
        // manager) must never be read from, or written to, the file.
        TypeInfoResolver = new ConfigurationJsonContext().WithAddedModifier(KeepFieldsOnly),
    };

    /// <summary>The options the configuration file is read with (fields only, comments allowed, colours as "#RRGGBB[AA]").</summary>
    internal static JsonSerializerOptions JsonOptions => Options;

    public override void Init()
    {
        string? text = ReadSourceText();
        if (text == null)
        {
            LoadError = "The game configuration file is missing";
            GameDebug.LogError(LoadError);
            return;
        }
        LoadFromJson(text);
    }

    /// <summary>
    /// Reads the values of a JSON object over the defaults; false (and <see cref="LoadError"/>) when it is
    /// malformed, in which case nothing changes. Names the file has but no field has are reported as warnings;
    /// a null given for a field is reported as an error and the field keeps its default.
    /// </summary>
    public bool LoadFromJson(string json)
    {
        GameConfiguration? read;
        try
        {
            read = JsonSerializer.Deserialize<GameConfiguration>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            LoadError = "The game configuration is malformed: " + e.Message;
            GameDebug.LogError(LoadError);
            return false;
        }
        if (read == null)
        {
            LoadError = "The game configuration is empty";
            GameDebug.LogError(LoadError);
            return false;
        }
        using (JsonDocument doc = JsonDocument.Parse(json, ReadAsTheSerializerDoes))
        {
            WarnUnknownNames(doc.RootElement, typeof(GameConfiguration), "");
            WarnWhenEmpty(doc.RootElement);
        }
        RestoreNulls(read, new GameConfiguration(), "");
        foreach (FieldInfo f in ConfigFields(typeof(GameConfiguration)))
            f.SetValue(this, f.GetValue(read));
        LoadError = null;
        return true;
    }

    /// <summary>The file's text read as a document, as the serializer reads it (comments and trailing commas allowed).</summary>
    private static readonly JsonDocumentOptions ReadAsTheSerializerDoes = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>An object that sets nothing is read, but a broken export is easier to find with a word in the log.</summary>
    private void WarnWhenEmpty(JsonElement root)
    {
        if (root.ValueKind == JsonValueKind.Object && !root.EnumerateObject().Any())
            GameDebug.LogWarning("The game configuration" + (Source?.Path is { Length: > 0 } path ? " (" + path + ")" : string.Empty)
                                 + " sets no value: every value is a default");
    }

    private static void KeepFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
        }
    }

    private static IEnumerable<FieldInfo> ConfigFields(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly);

    /// <summary>Whether values of this type are read as JSON objects field by field (the nested records, ranges).</summary>
    private static bool IsRecord(Type t) =>
        !t.IsPrimitive && !t.IsEnum && !t.IsArray && t != typeof(string) && t != typeof(Veltaro.Engine.Color);

    /// <summary>A null in the file would leave readers without a value: the default of that field is kept instead.</summary>
    private static void RestoreNulls(object read, object defaults, string path)
    {
        foreach (FieldInfo f in ConfigFields(read.GetType()))
        {
            object? value = f.GetValue(read), fallback = f.GetValue(defaults);
            if (fallback == null)
                continue;
            bool nullInside = value is Array a && !a.GetType().GetElementType()!.IsValueType && a.Cast<object?>().Any(e => e == null);
            if (value == null || nullInside)
            {
                GameDebug.LogError($"The game configuration gives null for {path}{f.Name}; its default is kept");
                f.SetValue(read, fallback);
            }
            else if (IsRecord(f.FieldType) && !f.FieldType.IsValueType)
            {
                RestoreNulls(value, fallback, path + f.Name + ".");
            }
        }
    }

    /// <summary>Reports the names of the file that match no field (a misspelt name would silently keep the default).</summary>
    private static void WarnUnknownNames(JsonElement obj, Type type, string path)
    {
        if (obj.ValueKind != JsonValueKind.Object)
            return;
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            FieldInfo? f = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            if (f == null || f.IsInitOnly)
                GameDebug.LogWarning($"The game configuration has no field {path}{p.Name}; it is ignored");
            else if (IsRecord(f.FieldType))
                WarnUnknownNames(p.Value, f.FieldType, path + p.Name + ".");
        }
    }
}
