namespace Veltaro.Engine;

/// <summary>
/// Templates ("prefabs"): builder functions registered by name. A template is built once, kept
/// aside (never active, never found by scene searches) and copied by <see cref="Instantiate"/>.
/// </summary>
public static class Prefabs
{
    // one host's templates
    private sealed class State
    {
        public readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
        public readonly Dictionary<string, GameObject> Built = new(StringComparer.Ordinal);
        public readonly List<Func<string, Func<GameObject>?>> Resolvers = new();
    }

    private static State S => EngineContext.Current.Part<State>();
    private static Dictionary<string, Func<GameObject>> Builders => S.Builders;
    private static Dictionary<string, GameObject> Built => S.Built;
    private static List<Func<string, Func<GameObject>?>> Resolvers => S.Resolvers;

    public static void Register(string name, Func<GameObject> builder)
    {
        Builders[name] = builder;
        Built.Remove(name);
    }

    /// <summary>
    /// Registers a family of templates named by a pattern (e.g. one per country: "Country" + id): asked for a name
    /// no builder is registered under, the resolver gives that name's builder, or null when the name is not its.
    /// </summary>
    public static void RegisterResolver(Func<string, Func<GameObject>?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        Resolvers.Add(resolver);
    }

    public static bool Has(string name) => Builders.ContainsKey(name) || Resolve(name) != null;

    /// <summary>The builder of that name, asking the resolvers (and keeping their answer) when none is registered.</summary>
    private static Func<GameObject>? Resolve(string name)
    {
        if (Builders.TryGetValue(name, out Func<GameObject>? builder))
            return builder;
        foreach (Func<string, Func<GameObject>?> resolver in Resolvers)
        {
            if (resolver(name) is { } found)
            {
                Builders[name] = found;
                return found;
            }
        }
        return null;
    }

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>The template object of that name, built on first use; null (and an error) when unknown.</summary>
    public static GameObject? Get(string name)
    {
        if (Built.TryGetValue(name, out GameObject? go) && go.IsAlive)
            return go;
        Func<GameObject>? builder = Resolve(name);
        if (builder == null)
        {
            Log.Error($"Template '{name}' is not registered");
            return null;
        }
        using (EngineCore.BeginBuild())
        {
            try
            {
                go = builder();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Building template '{name}'");
                return null;
            }
            go.SetParent(null);
            go._isTemplate = true;
            SceneChanges.Note();
            go._persistent = true;
        }
        Built[name] = go;
        return go;
    }

    /// <summary>
    /// The named template itself made an ordinary object at the root, as a copy of it would be (a build and a copy
    /// of it are alike, see <see cref="EngineCore.Instantiate(GameObject, GameObject?)"/>): for a template wanted once,
    /// which then costs no copy and is not kept. The next <see cref="Get"/> builds the template afresh. Null when
    /// unknown.
    /// </summary>
    public static GameObject? Take(string name)
    {
        GameObject? go = Get(name);
        if (go == null)
            return null;
        Built.Remove(name);
        using (EngineCore.BeginBuild())
        {
            // at the end of the root list, where a new object goes
            EngineCore.RemoveRoot(go);
            EngineCore.AddRoot(go);
            go._isTemplate = false;
            go._persistent = false;
            SceneChanges.Note();
            EngineCore.NoteBuilt(go);
        }
        return go;
    }

    /// <summary>A new copy of the named template under <paramref name="parent"/>; null when unknown.</summary>
    public static GameObject? Instantiate(string name, GameObject? parent = null)
    {
        GameObject? template = Get(name);
        if (template == null)
            return null;
        GameObject copy = EngineCore.Instantiate(template, parent);
        return copy;
    }

    internal static void Reset()
    {
        Builders.Clear();
        Built.Clear();
        Resolvers.Clear();
    }
}
