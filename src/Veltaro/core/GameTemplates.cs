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
        Add("DeedButton", () => Veltaro.Countries.Components.DeedButton.Build().gameObject);
        Add("UplevelTipsManager", () => Veltaro.Buildings.Components.UplevelTipsManager.Build().gameObject);
        Add("UpstarNoticeEffect", () => Veltaro.Buildings.Components.UpstarNoticeEffect.Build().gameObject);
    }

    /// <summary>Registers a builder whose object is returned as built (the template table keeps it aside).</summary>
    public static void Add(string name, Func<GameObject> builder) => Prefabs.Register(name, builder);
}
