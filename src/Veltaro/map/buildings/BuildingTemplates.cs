/*
 * Registers a builder for each building dialog and level-up effect under a string name with
 * Prefabs. The lambdas postpone construction until they are invoked.
 */
namespace Veltaro.Buildings.Components;

/// <summary>The building dialogs' templates and the level-up feedback on the map.</summary>
public static class BuildingTemplates
{
    /// <summary>
    /// The strings are the lookup keys, so renaming one means changing the code that requests it
    /// too.
    /// </summary>
    public static void Register()
    {
        Prefabs.Register("BuildingPanel", () => BuildingPanel.Build().gameObject);
        Prefabs.Register("UpStarPanel", () => UpStarPanel.Build().gameObject);
        Prefabs.Register("RemoveFactoryPanel", () => RemoveFactoryPanel.Build().gameObject);
        Prefabs.Register("BuildingEffectManager", () => BuildingEffectManager.Build().gameObject);
        Prefabs.Register("UplevelTipsManager", () => UplevelTipsManager.Build().gameObject);
        Prefabs.Register("UpstarNoticeEffect", () => UpstarNoticeEffect.Build().gameObject);
        Prefabs.Register("UplevelEffect", () => LevelEffects.BuildUplevel().gameObject);
        Prefabs.Register("UpstepEffect", () => LevelEffects.BuildUpstep().gameObject);
    }
}
