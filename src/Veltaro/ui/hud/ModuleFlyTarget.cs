namespace Veltaro.UI.Components;

/// <summary>The landing point of a module's flying icon: whenever enabled it registers its transform for its module.</summary>
public sealed class ModuleFlyTarget : Component
{
    public GameModule module;

    // one host's landing points
    private sealed class State
    {
        public readonly Dictionary<GameModule, Transform> Targets = new();
    }

    private static Dictionary<GameModule, Transform> Targets => GameContext.Current.Part<State>().Targets;

    /// <summary>The landing points by module, as registered last.</summary>
    public static IReadOnlyDictionary<GameModule, Transform> targets => Targets;

    protected override void OnEnable() => Register();

    /// <summary>Again once started: a target added by code is enabled before its module is set.</summary>
    protected override void Start() => Register();

    private void Register()
    {
        Dictionary<GameModule, Transform> targets = Targets;
        if (targets.TryGetValue(module, out Transform? old) && old == transform)
            return;
        foreach (KeyValuePair<GameModule, Transform> e in targets)
        {
            if (e.Value == transform)
            {
                targets.Remove(e.Key);
                break;
            }
        }
        targets[module] = transform;
    }

    /// <summary>The transform registered for the module, or null (also when its object is gone or now serves another module).</summary>
    public static Transform? Get(GameModule module) =>
        Targets.TryGetValue(module, out Transform? t) && t.gameObject is { IsAlive: true }
        && t.gameObject.GetComponent<ModuleFlyTarget>() is { } target && target.module == module ? t : null;
}
