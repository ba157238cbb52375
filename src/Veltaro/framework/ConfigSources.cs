using System.Text.Json;

namespace Veltaro;

/// <summary>
/// Where the configuration variables get values from outside the code: the user's file
/// (<see cref="UserFilePath"/>, a JSON object of name to value) and the command line's NAME=VALUE settings, the
/// command line winning. A name no variable has, a value of the wrong type or a damaged file is one warning naming
/// it, and the variable keeps its value; nothing here stops the game. Values are never logged, only names.
/// The warnings are given before the log file opens: they are kept and written into it when it opens
/// (<see cref="TakeWarnings"/>), whatever the log level, so a player who starts the game from a menu finds them there.
/// </summary>
public static class ConfigSources
{
    /// <summary>The largest configuration file read (a file linked to an endless device must not stop the start).</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly object s_gate = new();
    private static readonly List<string> s_warnings = new();

    /// <summary>The warnings given since the last call, in order (the log file writes them when it opens).</summary>
    public static List<string> TakeWarnings()
    {
        lock (s_gate)
        {
            var taken = new List<string>(s_warnings);
            s_warnings.Clear();
            return taken;
        }
    }

    private static void Warn(string text)
    {
        lock (s_gate)
            s_warnings.Add(text);
        Log.Warning(text);
    }

    /// <summary>
    /// Why a value cannot be taken for the variable (null when it can): an address (a name ending in ".url") is empty
    /// or an https address with a host; the log level is 0 to 3; the simulated adverts' mode is one of theirs.
    /// </summary>
    private static string? Refusal(string name, string value)
    {
        if (name.EndsWith(".url", StringComparison.Ordinal))
        {
            if (value.Length == 0)
                return null;
            bool https = value.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && value.Length > 8 && value[8] != '/'
                && Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;
            return https ? null : "needs an https:// address with a host";
        }
        switch (name)
        {
            case "debug.loglevel":
                return int.TryParse(value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && level is >= 0 and <= 3
                    ? null : "needs 0, 1, 2 or 3";
            case "advert.test.mode":
                return value is "ok" or "notready" or "network" or "error" ? null : "needs ok, notready, network or error";
            default:
                return null;
        }
    }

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
        // the warnings kept for the log are this configuration's (a process that configures again starts afresh)
        lock (s_gate)
            s_warnings.Clear();
        int set = 0;
        if (file != null)
            set += ApplyFile(file);
        foreach (string setting in settings)
        {
            int eq = setting.IndexOf('=');
            if (eq <= 0)
            {
                Warn($"The setting '{setting}' on the command line is not NAME=VALUE; it is ignored");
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
            if (Directory.Exists(file))
            {
                Warn($"The configuration file {file} is a folder, not a file; the variables keep their defaults");
                return 0;
            }
            if (!File.Exists(file))
                return 0;
            text = ReadCapped(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"The configuration file {file} cannot be read ({e.Message}); the variables keep their defaults");
            return 0;
        }
        catch (InvalidDataException)
        {
            Warn($"The configuration file {file} is larger than {MaxFileBytes / 1024} KiB; it is ignored");
            return 0;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Warn($"The configuration file {file} is not valid JSON ({e.Message}); the variables keep their defaults");
            return 0;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Warn($"The configuration file {file} holds no JSON object of names and values; it is ignored");
                return 0;
            }
            int set = 0;
            string source = "the configuration file " + file;
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                    Warn($"The configuration variable '{p.Name}' is named twice in {source}; the last one is used");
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
                    Warn($"The configuration variable '{p.Name}' in {source} needs a text or a number, not {KindName(p.Value.ValueKind)}; it is ignored");
                    continue;
                }
                if (Set(p.Name, value, source, fromBoolean: p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False))
                    set++;
            }
            return set;
        }
    }

    /// <summary>The file's text, read up to the cap; InvalidDataException past it.</summary>
    private static string ReadCapped(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        byte[] bytes = new byte[MaxFileBytes + 1];
        int length = 0;
        int n;
        while (length < bytes.Length && (n = stream.Read(bytes, length, bytes.Length - length)) > 0)
            length += n;
        if (length > MaxFileBytes)
            throw new InvalidDataException("too large");
        return new System.Text.UTF8Encoding(false).GetString(bytes, 0, length);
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
            Warn($"Unknown configuration variable '{name}' in {source}; it is ignored");
            return false;
        }
        bool whole = v.Value.Length > 0 && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        if (whole && !int.TryParse(value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            Warn($"The configuration variable '{v.name}' in {source} needs a whole number; it keeps {v.Value}");
            return false;
        }
        if (!whole && fromBoolean)
        {
            Warn($"The configuration variable '{v.name}' in {source} needs a text, not true or false; it is ignored");
            return false;
        }
        if (Refusal(v.name, whole ? value.Trim() : value) is { } why)
        {
            Warn($"The configuration variable '{v.name}' in {source} {why}; it keeps {(v.Value.Length == 0 ? "no value" : "its value")}");
            return false;
        }
        v.Value = whole ? value.Trim() : value;
        Log.Info($"Configuration variable '{v.name}' set from {source}");
        return true;
    }
}
