using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using static Veltaro.OnMoudleUnlockSetActive;

namespace Veltaro.UI.Components;

/// <summary>The pictures and names of the game's modules, by module.</summary>
public static class ModuleArt
{
    /// <summary>The sprite of a module's icon: "module_" and the module's name in lower case ("module_warehouse", ...).</summary>
    public static string SpriteName(GameModule module) => "module_" + module.ToString().ToLowerInvariant();

    /// <summary>The text key of a module's name.</summary>
    public static string NameKey(GameModule module) => "module." + module;
}
