using System.Runtime.CompilerServices;

namespace Veltaro.Tests;

/// <summary>
/// Before any test runs: the game's art is the look every host starts with, as the real start-up puts it there;
/// and a game that no test host gave a data folder saves into a scratch folder of this run, never into the
/// player's own saves. The tests run side by side, and many wait on work that finishes on pool threads (a local
/// server's answer, a bus connection): the pool starts with enough threads for all of them, instead of adding one
/// every half second while a wait runs out. Every frame checks that its layout pass missed no change.
/// </summary>
internal static class GameLookSetup
{
    [ModuleInitializer]
    internal static void Install()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Path.GetTempPath(), "veltaro-tests-" + Environment.ProcessId));
        GameLook.Install();
        // a layout change the frame's pass misses is logged as an error, which the plays fail on
        Veltaro.Engine.UI.LayoutRebuilder.CheckEveryFrame = true;
        ThreadPool.GetMinThreads(out int workers, out int ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), ports);
    }
}
