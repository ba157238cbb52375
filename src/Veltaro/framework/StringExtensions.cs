namespace Veltaro;

/// <summary>Small cuts of text around a marker (ordinal matching; a null text gives "").</summary>
public static class StringExtensions
{
    /// <summary>The text after the first occurrence of the marker; "" when the marker is absent.</summary>
    public static string AfterFirst(this string? text, string marker)
    {
        if (text == null)
            return string.Empty;
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? string.Empty : text[(at + marker.Length)..];
    }

    /// <summary>The text before the first occurrence of the marker; "" when the marker is absent.</summary>
    public static string BeforeFirst(this string? text, string marker)
    {
        if (text == null)
            return string.Empty;
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? string.Empty : text[..at];
    }

    /// <summary>The text after the last occurrence of the marker; "" when the marker is absent.</summary>
    public static string AfterLast(this string? text, string marker)
    {
        if (text == null)
            return string.Empty;
        int at = text.LastIndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? string.Empty : text[(at + marker.Length)..];
    }
}
