namespace Veltaro;

public partial class GameManager
{
    partial void TeardownServices() => PreferencesFactory.Save();
}
