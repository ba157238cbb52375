using System.Text.RegularExpressions;

namespace Veltaro.Guides.Components;

/// <summary>Finds a guide target that no hook answers for: an item of a dynamic list, named "dynamic_index_" + list key + "_" + index.</summary>
public static partial class CustomGuideTarget
{
    public const string DynamicPrefix = "dynamic_index_";

    [GeneratedRegex("^dynamic_index_(.+)_([0-9]+)$", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex DynamicPattern();

    /// <summary>The list key and index of a dynamic target text; false when the text is not one (or the index is past an int).</summary>
    public static bool TryParse(string? target, out string key, out int index)
    {
        key = string.Empty;
        index = 0;
        if (string.IsNullOrEmpty(target))
            return false;
        Match m;
        try
        {
            m = DynamicPattern().Match(target);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
        if (!m.Success || !int.TryParse(m.Groups[2].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out index))
            return false;
        key = m.Groups[1].Value;
        return true;
    }

    public static Transform? Find(string? target) =>
        TryParse(target, out string key, out int index) ? GuideDynamicItemFinder.Find(key, index, true) : null;
}
