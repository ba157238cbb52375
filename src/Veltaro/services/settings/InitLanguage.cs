namespace Veltaro.Settings.Components;

/// <summary>
/// The first run's language: once the texts are loaded, the desktop's language when the game offers it, else the
/// default (the first offered language). Remembered under <see cref="isInitLanguage"/>, set only once a language
/// is in force, so the choice is made once and a later change of the desktop's language changes nothing.
/// </summary>
public sealed class InitLanguage : Component
{
    public const string DefaultKey = "IS_INIT_LANGUAGE";

    /// <summary>The language used when the desktop's is not offered; empty: the first offered language.</summary>
    public string defaultLanguage = string.Empty;

    public string isInitLanguage = DefaultKey;

    // one host's view of the desktop's language
    private sealed class State
    {
        public Func<string?> DeviceLanguage = DesktopLanguage;
    }

    private static State S => GameContext.Current.Part<State>();

    private static string? DesktopLanguage() => GlobalLocalisation.DeviceLanguage;

    /// <summary>The desktop's language (its interface culture as a language name); tests replace it.</summary>
    public static Func<string?> DeviceLanguage { get => S.DeviceLanguage; set => S.DeviceLanguage = value; }

    protected override void Awake() => Apply(defaultLanguage, isInitLanguage);

    /// <summary>Makes the first-run choice unless it was made; true when it made it now.</summary>
    public static bool Apply(string? defaultLanguage = null, string? key = null)
    {
        key = string.IsNullOrEmpty(key) ? DefaultKey : key;
        if (PreferencesFactory.GetBool(key, false))
            return false;
        string? device = DeviceLanguage();
        string[] offered = GlobalLocalisation.SupportedLanguages;
        string? fallback = !string.IsNullOrEmpty(defaultLanguage) && GlobalLocalisation.IsSuportLanguage(defaultLanguage)
            ? defaultLanguage
            : offered.Length > 0 ? offered[0] : null;
        string? chosen = GlobalLocalisation.IsSuportLanguage(device) ? device : fallback;
        if (chosen != null && chosen != GlobalLocalisation.Language)
            GlobalLocalisation.SetLanguage(chosen);
        if (GlobalLocalisation.Language == null || !GlobalLocalisation.IsSuportLanguage(GlobalLocalisation.Language))
        {
            GameDebug.LogWarning("No language could be chosen yet; the first-run choice waits for the texts");
            return false;
        }
        PreferencesFactory.SetBool(key, true);
        PreferencesFactory.Save();
        return true;
    }

    internal static void ResetDevice() => DeviceLanguage = DesktopLanguage;
}
