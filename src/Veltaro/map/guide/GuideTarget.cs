using System.Text.RegularExpressions;

namespace Veltaro.Guides.Components;

/// <summary>Names an element for the guide by a text; the last one enabled under a text is the one found.</summary>
public sealed class GuideTarget : Component
{
    // one host's named elements
    private sealed class State
    {
        public readonly Dictionary<string, Transform> Targets = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, Transform> Targets => GameContext.Current.Part<State>().Targets;

    public string target = string.Empty;

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(target))
            Targets[target] = transform;
    }

    public static Transform? Get(string? targetId) =>
        !string.IsNullOrEmpty(targetId) && Targets.TryGetValue(targetId, out Transform? t) && t.IsAlive ? t : null;
}
