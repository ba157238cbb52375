/*
 * Pairs template names with delegates, so an object is built only when its delegate runs;
 * CountryPanelsFeature calls this from RegisterTemplates.
 */
namespace Veltaro.Countries.Components;

/// <summary>The country screen's build, unlock and recipe dialogs and the construction animation.</summary>
public static class CountryTemplates
{
    /// <summary>
    /// The names repeat the FeatureTemplate attributes on CountryPanelsFeature, so rename both
    /// together.
    /// </summary>
    public static void Register()
    {
        Prefabs.Register("BuildPanel", () => BuildPanel.Build().gameObject);
        Prefabs.Register("UnlockAreaPanel", () => UnlockAreaPanel.Build().gameObject);
        Prefabs.Register("UnlockDeedPanel", () => UnlockDeedPanel.Build().gameObject);
        Prefabs.Register("UnlockNewRecipePanel", () => UnlockNewRecipePanel.Build().gameObject);
        Prefabs.Register("RecipeInfoPanel", () => RecipeInfoPanel.Build().gameObject);
        // Awake hides the new object and makes it BuildAminItem.Instance, replacing any earlier
        // one.
        Prefabs.Register("BuildAminItem", () => BuildAminItem.Build().gameObject);
    }
}
