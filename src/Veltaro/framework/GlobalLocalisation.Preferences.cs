namespace Veltaro;

// Where the chosen language is remembered between runs.
public static partial class GlobalLocalisation
{
    private static string LoadLanguagePreference() => PreferencesFactory.GetString(kPrefsLanguage, string.Empty);

    private static void StoreLanguagePreference(string language)
    {
        PreferencesFactory.SetString(kPrefsLanguage, language);
        PreferencesFactory.Save();
    }
}
