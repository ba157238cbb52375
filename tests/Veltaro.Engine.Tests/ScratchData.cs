using System.Runtime.CompilerServices;

namespace Veltaro.Engine.Tests;

/// <summary>
/// An engine that no test host gave a data folder keeps its store in a scratch folder of this run; and every frame
/// checks that its layout pass missed no change (a miss is logged as an error).
/// </summary>
internal static class ScratchData
{
    [ModuleInitializer]
    internal static void Install()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Path.GetTempPath(), "veltaro-engine-tests-" + Environment.ProcessId));
        Veltaro.Engine.UI.LayoutRebuilder.CheckEveryFrame = true;
    }
}
