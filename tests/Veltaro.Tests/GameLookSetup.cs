using System.Runtime.CompilerServices;

namespace Veltaro.Tests;

/// <summary>
/// Before any test runs: the game's art is the look every host starts with, as the real start-up puts it there;
/// and a game that no test host gave a data folder saves into a scratch folder of this run, never into the
/// player's own saves.
/// </summary>
internal static class GameLookSetup
{
    [ModuleInitializer]
    internal static void Install()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Path.GetTempPath(), "veltaro-tests-" + Environment.ProcessId));
        GameLook.Install();
    }
}
