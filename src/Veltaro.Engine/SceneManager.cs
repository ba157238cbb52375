namespace Veltaro.Engine;

/// <summary>A scene load in progress; done once the new scene was built.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    internal int FramesLeft;
    internal string Scene = string.Empty;
}

/// <summary>
/// Scenes are built by code: a builder per name fills an empty scene. Loading destroys every
/// root object that does not survive scene loads, then runs the builder in a build scope.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static string? _pendingLoad;
    private static AsyncOperation? _async;

    /// <summary>Name of the scene built last ("" before the first load).</summary>
    public static string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Raised after a scene was built, with its name.</summary>
    public static event Action<string>? SceneLoaded;

    public static void Register(string name, Action builder) => Builders[name] = builder;

    public static bool HasScene(string name) => Builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of the current frame (at once when called outside a frame).</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return;
        }
        if (!EngineCore.InFrame)
        {
            Build(name);
            return;
        }
        _pendingLoad = name;
    }

    /// <summary>Loads the scene over a few frames, reporting progress; the old scene keeps running until the switch.</summary>
    public static AsyncOperation? LoadSceneAsync(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return null;
        }
        _async = new AsyncOperation { Scene = name, FramesLeft = 3 };
        return _async;
    }

    internal static void ApplyPendingLoad()
    {
        if (_async != null)
        {
            AsyncOperation op = _async;
            op.FramesLeft--;
            op.progress = Math.Min(0.9f, 0.9f * (3 - op.FramesLeft) / 3f);
            if (op.FramesLeft <= 0)
            {
                _async = null;
                Build(op.Scene);
                op.progress = 1f;
                op.isDone = true;
            }
        }
        if (_pendingLoad != null)
        {
            string name = _pendingLoad;
            _pendingLoad = null;
            Build(name);
        }
    }

    private static void Build(string name)
    {
        EngineCore.DestroySceneObjects(includePersistent: false);
        ActiveSceneName = name;
        using (EngineCore.BeginBuild())
        {
            try
            {
                Builders[name]();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Building scene '{name}'");
            }
        }
        try
        {
            SceneLoaded?.Invoke(name);
        }
        catch (Exception e)
        {
            Log.Exception(e, "SceneLoaded listener");
        }
    }

    internal static void Reset()
    {
        Builders.Clear();
        _pendingLoad = null;
        _async = null;
        ActiveSceneName = string.Empty;
        SceneLoaded = null;
    }
}

/// <summary>
/// Templates ("prefabs"): builder functions registered by name. A template is built once, kept
/// aside (never active, never found by scene searches) and copied by <see cref="Instantiate"/>.
/// </summary>
public static class Prefabs
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Built = new(StringComparer.Ordinal);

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

    private static readonly List<Func<string, Func<GameObject>?>> Resolvers = new();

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
            go._persistent = true;
        }
        Built[name] = go;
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
