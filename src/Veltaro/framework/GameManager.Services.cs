/*
 * Ties the text table and the saved preferences to the game manager's set-up and tear-down.
 */
namespace Veltaro;

public partial class GameManager
{
    partial void SetupServices()
    {
        GlobalLocalisation.Load();
        // Exists is asked first because GetText logs a warning for a missing key.
        LoadingTexts.Lookup = static key => GlobalLocalisation.Exists(key) ? GlobalLocalisation.GetText(key, null, false) : null;
    }

    partial void TeardownServices() => PreferencesFactory.Save();
}
