namespace Veltaro;

/// <summary>Template names made of a prefix and a sample's sid ("Country3", "WorldMap1").</summary>
internal static class TemplateNames
{
    /// <summary>The positive number after <paramref name="prefix"/> when that is the whole rest of the name; else null.</summary>
    public static int? Sid(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal)
        && name.Length > prefix.Length
        && name.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0
        && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int sid)
        && sid > 0
            ? sid
            : null;
}
