using System.Text.RegularExpressions;

namespace Veltaro.Guides.Components;

/// <summary>Sits on the parent of a dynamic list and finds its items by index for the guide.</summary>
public sealed class GuideDynamicItemFinder : Component
{
    // one host's enabled finders by key
    private sealed class State
    {
        public readonly Dictionary<string, GuideDynamicItemFinder> Finders = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, GuideDynamicItemFinder> Finders => GameContext.Current.Part<State>().Finders;

    public string targetKey = string.Empty;

    /// <summary>
    /// The list is one of places (the order grid): the item of a place is its shown child marked as a guide child
    /// (<see cref="GuideChildTarget"/>), and an empty place is skipped, so the guide's frame only ever goes round
    /// something shown. Otherwise every shown child is an item.
    /// </summary>
    public bool itemsInPlaces;

    private static Transform? ItemIn(GameObject place)
    {
        foreach (GuideChildTarget marker in place.GetComponentsInChildren<GuideChildTarget>())
        {
            if (marker.gameObject != place && marker.gameObject.activeInHierarchy)
                return marker.transform;
        }
        return null;
    }

    private string? _registered;

    /// <summary>The keys of the finders enabled now.</summary>
    public static IReadOnlyCollection<string> Keys => Finders.Keys;

    public static GuideDynamicItemFinder On(GameObject list, string key)
    {
        var finder = list.AddComponent<GuideDynamicItemFinder>();
        finder.targetKey = key;
        // added to a live object it was enabled before it had its key; in a build (a template's, or a scene's) the
        // engine enables it when the build ends, and a template is never enabled
        if (finder.isActiveAndEnabled && !EngineCore.IsBuilding)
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
        Dictionary<string, GuideDynamicItemFinder> finders = Finders;
        if (_registered != null && finders.TryGetValue(_registered, out GuideDynamicItemFinder? f) && ReferenceEquals(f, this))
            finders.Remove(_registered);
        _registered = null;
    }

    public static Transform? Find(string targetKey, int index, bool activeItemOnly) =>
        Finders.TryGetValue(targetKey, out GuideDynamicItemFinder? f) && f.IsAlive ? f.Find(index, activeItemOnly) : null;

    /// <summary>
    /// The child at <paramref name="index"/>, or with <paramref name="activeItemOnly"/> the (index + 1)-th shown item
    /// (see <see cref="itemsInPlaces"/>).
    /// </summary>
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
            Transform? item = itemsInPlaces ? ItemIn(child) : child.transform;
            if (item == null)
                continue;
            if (seen++ == index)
                return item;
        }
        return null;
    }
}
