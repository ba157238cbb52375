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
        if (CountrySid(name, "Country") is int sid)
            return () => CountryMapTemplate.Build(sid).gameObject;
        if (CountrySid(name, "Area") is not null)
            return () => AreaMarkerTemplate.Build().gameObject;
        return null;
    }

    /// <summary>The positive number after <paramref name="prefix"/> when that is the whole rest of the name.</summary>
    private static int? CountrySid(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal)
        && name.Length > prefix.Length
        && name.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0
        && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int sid)
        && sid > 0
            ? sid
            : null;
}
