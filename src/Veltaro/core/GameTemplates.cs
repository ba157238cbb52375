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
        // the country screen's build, unlock and recipe dialogs and the construction animation
        Add("BuildPanel", () => Veltaro.Countries.Components.BuildPanel.Build().gameObject);
        Add("UnlockAreaPanel", () => Veltaro.Countries.Components.UnlockAreaPanel.Build().gameObject);
        Add("UnlockDeedPanel", () => Veltaro.Countries.Components.UnlockDeedPanel.Build().gameObject);
        Add("UnlockNewRecipePanel", () => Veltaro.Countries.Components.UnlockNewRecipePanel.Build().gameObject);
        Add("RecipeInfoPanel", () => Veltaro.Countries.Components.RecipeInfoPanel.Build().gameObject);
        Add("BuildAminItem", () => Veltaro.Countries.Components.BuildAminItem.Build().gameObject);
    }

    /// <summary>Registers a builder whose object is returned as built (the template table keeps it aside).</summary>
    public static void Add(string name, Func<GameObject> builder) => Prefabs.Register(name, builder);
}
