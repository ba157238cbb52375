/*
 * Connects template names to the code that builds them: Register installs Resolve for names
 * carrying a sid, and a fixed entry for the unlock dialog.
 */
namespace Veltaro.Worlds.Components;

/// <summary>The world screen's templates: each world's map ("WorldMap" + sid) and each country's bar ("CountryBar" + sid).</summary>
public static class WorldTemplates
{
    public static void Register()
    {
        Prefabs.RegisterResolver(Resolve);
        Prefabs.Register("UnlockCountryPanel", () => UnlockCountryPanel.Build().gameObject);
    }

    private static Func<GameObject>? Resolve(string name)
    {
        // The world is looked up when the returned builder runs, not when the name is resolved.
        if (TemplateNames.Sid(name, "WorldMap") is int world)
            return () => WorldMapTemplate.Build(name, Sample.ItemManager?.Get<World>(world)).gameObject;
        if (TemplateNames.Sid(name, "CountryBar") is int country)
            return () => CountryBarTemplate.Build(name, CountryBarTemplate.BannerName(Sample.ItemManager?.Get<Country>(country))).gameObject;
        return null;
    }
}
