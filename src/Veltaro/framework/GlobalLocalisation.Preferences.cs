using Veltaro.Engine;

namespace Veltaro;

// Where the chosen language is remembered between runs.
public static partial class GlobalLocalisation
{
    private static string LoadLanguagePreference() => EnginePrefs.GetString(kPrefsLanguage, string.Empty);

    private static void StoreLanguagePreference(string language)
    {
        EnginePrefs.SetString(kPrefsLanguage, language);
        EnginePrefs.Save();
    }
}
