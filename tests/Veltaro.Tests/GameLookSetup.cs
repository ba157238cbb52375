using System.Runtime.CompilerServices;

namespace Veltaro.Tests;

/// <summary>The game's art is in the sprite library before any test draws, as the real start-up puts it there.</summary>
internal static class GameLookSetup
{
    [ModuleInitializer]
    internal static void Install() => GameLook.Install();
}
