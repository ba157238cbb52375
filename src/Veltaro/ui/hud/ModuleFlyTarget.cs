using Veltaro.Engine;

namespace Veltaro.UI.Components;

/// <summary>The landing point of a module's flying icon: whenever enabled it registers its transform for its module.</summary>
public sealed class ModuleFlyTarget : Component
{
    public GameModule module;

    private static readonly Dictionary<GameModule, Transform> Targets = new();

    /// <summary>The landing points by module, as registered last.</summary>
    public static IReadOnlyDictionary<GameModule, Transform> targets => Targets;

    protected override void OnEnable() => Targets[module] = transform;

    /// <summary>The transform registered for the module, or null (also when its object is gone).</summary>
    public static Transform? Get(GameModule module) =>
        Targets.TryGetValue(module, out Transform? t) && t.gameObject is { IsAlive: true } ? t : null;

    /// <summary>Forgets every landing point (the process-wide reset).</summary>
    public static void ResetAll() => Targets.Clear();
}
