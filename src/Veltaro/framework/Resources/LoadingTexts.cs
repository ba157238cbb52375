namespace Veltaro;

/// <summary>Texts of the loading screens: the localisation table when it is loaded, else built-in English.</summary>
public static class LoadingTexts
{
    private static readonly Dictionary<string, string> Fallback = new(StringComparer.Ordinal)
    {
        ["lbl.Connecting"] = "Connecting...",
        ["res.Unpacking"] = "Unpacking...",
        ["res.LoadingConfig"] = "Loading the world...",
        ["res.Ready"] = "Ready",
        ["res.Downloading"] = "Downloading...",
        ["res.Updated"] = "Updated",
    };

    /// <summary>The current language's text, or null when neither the table nor the fallback has the key.</summary>
    public static string? Get(string key) => Lookup?.Invoke(key) ?? (Fallback.TryGetValue(key, out string? t) ? t : null);

    // one host's lookup into its text table
    private sealed class State
    {
        public Func<string, string?>? Lookup;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The localisation lookup (null for a missing key), set once the text tables exist.</summary>
    public static Func<string, string?>? Lookup { get => S.Lookup; set => S.Lookup = value; }
}
