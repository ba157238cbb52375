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
        foreach (int country in (ReadOnlySpan<int>)[60002, 60003, 60004])
        {
            int sid = country;
            string id = sid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Add("Country" + id, () => Veltaro.Countries.Components.CountryMapTemplate.Build(sid).gameObject);
            Add("Area" + id, () => Veltaro.Countries.Components.AreaMarkerTemplate.Build().gameObject);
        }
    }

    /// <summary>Registers a builder whose object is returned as built (the template table keeps it aside).</summary>
    public static void Add(string name, Func<GameObject> builder) => Prefabs.Register(name, builder);
}
