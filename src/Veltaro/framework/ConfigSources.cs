using System.Text.Json;

namespace Veltaro;

/// <summary>
/// Where the configuration variables get values from outside the code: the user's file
/// (<see cref="UserFilePath"/>, a JSON object of name to value) and the command line's NAME=VALUE settings, the
/// command line winning. A name no variable has, a value of the wrong type or a damaged file is one warning naming
/// it, and the variable keeps its value; nothing here stops the game. Values are never logged, only names.
/// </summary>
public static class ConfigSources
{
    /// <summary>The user's file: $XDG_CONFIG_HOME/veltaro/config.json, else ~/.config/veltaro/config.json; null without a home.</summary>
    public static string? UserFilePath()
    {
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
                return null;
            config = Path.Combine(home, ".config");
        }
        return Path.Combine(config, "veltaro", "config.json");
    }

    /// <summary>
    /// Creates the game's variables when they were not yet, then sets them from <paramref name="file"/> (skipped when
    /// null or missing) and then from <paramref name="settings"/> (each "NAME=VALUE"). Answers how many were set.
    /// </summary>
    public static int Apply(IReadOnlyList<string> settings, string? file)
    {
        ConfigVar.Init();
        int set = 0;
        if (file != null)
            set += ApplyFile(file);
        foreach (string setting in settings)
        {
            int eq = setting.IndexOf('=');
            if (eq <= 0)
            {
                Log.Warning($"The setting '{setting}' on the command line is not NAME=VALUE; it is ignored");
                continue;
            }
            if (Set(setting[..eq].Trim(), setting[(eq + 1)..], "the command line"))
                set++;
        }
        return set;
    }

    private static int ApplyFile(string file)
    {
        string text;
        try
        {
            if (!File.Exists(file))
                return 0;
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The configuration file {file} cannot be read ({e.Message}); the variables keep their defaults");
            return 0;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Warning($"The configuration file {file} is not valid JSON ({e.Message}); the variables keep their defaults");
            return 0;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"The configuration file {file} holds no JSON object of names and values; it is ignored");
                return 0;
            }
            int set = 0;
            string source = "the configuration file " + file;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                string? value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "1",
                    JsonValueKind.False => "0",
                    _ => null,
                };
                if (value == null)
                {
                    Log.Warning($"The configuration variable '{p.Name}' in {source} needs a text or a number, not {KindName(p.Value.ValueKind)}; it is ignored");
                    continue;
                }
                if (Set(p.Name, value, source, fromBoolean: p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False))
                    set++;
            }
            return set;
        }
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => "null",
    };

    /// <summary>
    /// A variable whose value (its default, before any source) is a whole number takes whole numbers only; the
    /// others take any text.
    /// </summary>
    private static bool Set(string name, string value, string source, bool fromBoolean = false)
    {
        ConfigVar? v = ConfigVar.Find(name);
        if (v == null)
        {
            Log.Warning($"Unknown configuration variable '{name}' in {source}; it is ignored");
            return false;
        }
        bool whole = v.Value.Length > 0 && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        if (whole && !int.TryParse(value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            Log.Warning($"The configuration variable '{v.name}' in {source} needs a whole number; it keeps {v.Value}");
            return false;
        }
        if (!whole && fromBoolean)
        {
            Log.Warning($"The configuration variable '{v.name}' in {source} needs a text, not true or false; it is ignored");
            return false;
        }
        v.Value = whole ? value.Trim() : value;
        Log.Info($"Configuration variable '{v.name}' set from {source}");
        return true;
    }
}
