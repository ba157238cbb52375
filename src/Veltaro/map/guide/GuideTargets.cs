using System.Globalization;
using System.Text.RegularExpressions;
using Veltaro.Engine;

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

/// <summary>Sits on the parent of a dynamic list and finds its items by index for the guide.</summary>
public sealed class GuideDynamicItemFinder : Component
{
    private static readonly Dictionary<string, GuideDynamicItemFinder> Finders = new(StringComparer.Ordinal);

    public string targetKey = string.Empty;

    private string? _registered;

    /// <summary>The keys of the finders enabled now.</summary>
    public static IReadOnlyCollection<string> Keys => Finders.Keys;

    public static GuideDynamicItemFinder On(GameObject list, string key)
    {
        var finder = list.AddComponent<GuideDynamicItemFinder>();
        finder.targetKey = key;
        // added to a live object it was enabled before it had its key
        if (finder.isActiveAndEnabled)
            finder.OnEnable();
        return finder;
    }

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(targetKey))
            return;
        Finders[targetKey] = this;
        _registered = targetKey;
    }

    protected override void OnDisable()
    {
        if (_registered != null && Finders.TryGetValue(_registered, out GuideDynamicItemFinder? f) && ReferenceEquals(f, this))
            Finders.Remove(_registered);
        _registered = null;
    }

    public static Transform? Find(string targetKey, int index, bool activeItemOnly) =>
        Finders.TryGetValue(targetKey, out GuideDynamicItemFinder? f) && f.IsAlive ? f.Find(index, activeItemOnly) : null;

    /// <summary>The child at <paramref name="index"/>, or with <paramref name="activeItemOnly"/> the (index + 1)-th active child.</summary>
    public Transform? Find(int index, bool activeItemOnly)
    {
        if (index < 0)
            return null;
        IReadOnlyList<GameObject> children = gameObject.Children;
        if (!activeItemOnly)
            return index < children.Count ? children[index].transform : null;
        int seen = 0;
        foreach (GameObject child in children)
        {
            if (!child.IsAlive || !child.activeSelf)
                continue;
            if (seen++ == index)
                return child.transform;
        }
        return null;
    }

    internal static void ResetAll() => Finders.Clear();
}

/// <summary>Names an element for the guide by a text; the last one enabled under a text is the one found.</summary>
public sealed class GuideTarget : Component
{
    private static readonly Dictionary<string, Transform> Targets = new(StringComparer.Ordinal);

    public string target = string.Empty;

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(target))
            Targets[target] = transform;
    }

    public static Transform? Get(string? targetId) =>
        !string.IsNullOrEmpty(targetId) && Targets.TryGetValue(targetId, out Transform? t) && t.IsAlive ? t : null;

    internal static void ResetAll() => Targets.Clear();
}

/// <summary>A marker for a child the guide may name; it has no behaviour.</summary>
public sealed class GuideChildTarget : Component
{
    public string key = "a";
}
