using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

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
    };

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

    /// <summary>Reads the values of a JSON object over the current ones; false (and <see cref="LoadError"/>) when it is malformed.</summary>
    public bool LoadFromJson(string json)
    {
        GameConfiguration? read;
        try
        {
            read = JsonSerializer.Deserialize<GameConfiguration>(json, Options);
        }
        catch (JsonException e)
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
        foreach (FieldInfo f in typeof(GameConfiguration).GetFields(BindingFlags.Public | BindingFlags.Instance))
            f.SetValue(this, f.GetValue(read));
        LoadError = null;
        return true;
    }
}
