using static Veltaro.OnMoudleUnlockSetActive;

namespace Veltaro.UI.Components;

/// <summary>The pictures and names of the game's modules, by module.</summary>
public static class ModuleArt
{
    /// <summary>
    /// The sprite of a module's icon: the drawn module button where there is one (warehouse, leaders, sciences,
    /// orders, tasks, props, product lines, world), the prize chest or badge of the others; a module nobody drew
    /// falls back to "module_" and its name in lower case.
    /// </summary>
    public static string SpriteName(GameModule module) => module switch
    {
        GameModule.Warehouse => "module_warehouse",
        GameModule.LeaderManagement => "module_leaders",
        GameModule.Science => "module_sciences",
        GameModule.Order => "module_orders",
        GameModule.Achievements => "module_tasks",
        GameModule.Props => "module_props",
        GameModule.ProductLine => "module_product_lines",
        GameModule.World => "module_world",
        GameModule.BountyTask => "bounty",
        GameModule.TimedFreePrize => "chest_wood",
        GameModule.LeaderPrize => "chest_gold",
        GameModule.PropsPrize => "chest_silver",
        GameModule.IndustryBuff => "price_boost",
        _ => "module_" + module.ToString().ToLowerInvariant(),
    };

    /// <summary>The text key of a module's name.</summary>
    public static string NameKey(GameModule module) => "module." + module;
}
