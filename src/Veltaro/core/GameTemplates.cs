using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// The templates built by code: each is registered with the engine's template table under the name its
/// manifest entry (kind "template") gives it. The main scenes create the ones listed in the main-components
/// registry's file ("prefabs").
/// </summary>
public static class GameTemplates
{
    public static void Register()
    {
        Add("BuildingPanel", () => Veltaro.Buildings.Components.BuildingPanel.Build().gameObject);
        Add("UpStarPanel", () => Veltaro.Buildings.Components.UpStarPanel.Build().gameObject);
        Add("BuildingEffectManager", () => Veltaro.Buildings.Components.BuildingEffectManager.Build().gameObject);
    }

    /// <summary>Registers a builder whose object is returned as built (the template table keeps it aside).</summary>
    public static void Add(string name, Func<GameObject> builder) => Prefabs.Register(name, builder);
}
