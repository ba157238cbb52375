namespace Veltaro.Countries.Components;

/// <summary>The map's templates: each country's map and locked-area marker, and the plot button.</summary>
public static class MapTemplates
{
    public static void Register()
    {
        // "Country" + sid and "Area" + sid, for any country the content lists
        Prefabs.RegisterResolver(CountryTemplate);
        Prefabs.Register("DeedButton", () => DeedButton.Build().gameObject);
    }

    private static Func<GameObject>? CountryTemplate(string name)
    {
        if (TemplateNames.Sid(name, "Country") is int sid)
            return () => CountryMapTemplate.Build(sid).gameObject;
        if (TemplateNames.Sid(name, "Area") is not null)
            return () => AreaMarkerTemplate.Build().gameObject;
        return null;
    }
}
