namespace Veltaro;

public partial class GameManager
{
    partial void SetupServices()
    {
        GlobalLocalisation.Load();
        LoadingTexts.Lookup = static key => GlobalLocalisation.GetText(key, null, false);
    }

    partial void TeardownServices() => PreferencesFactory.Save();
}
