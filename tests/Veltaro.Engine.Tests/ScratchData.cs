using System.Runtime.CompilerServices;

namespace Veltaro.Engine.Tests;

/// <summary>An engine that no test host gave a data folder keeps its store in a scratch folder of this run.</summary>
internal static class ScratchData
{
    [ModuleInitializer]
    internal static void Install() =>
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Path.GetTempPath(), "veltaro-engine-tests-" + Environment.ProcessId));
}
