namespace Veltaro.Engine;

/// <summary>
/// Scenes are built by code: a builder per name fills an empty scene. Loading destroys every
/// root object that does not survive scene loads, then runs the builder in a build scope.
/// </summary>
public static class SceneManager
{
    // one host's scene list and loads
    private sealed class State
    {
        public readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
        public string? PendingLoad;
        public AsyncOperation? Async;
        public string ActiveSceneName = string.Empty;
        public Action<string>? SceneLoaded;
    }

    private static State S => EngineContext.Current.Part<State>();
    private static Dictionary<string, Action> Builders => S.Builders;
    private static ref string? _pendingLoad => ref S.PendingLoad;
    private static ref AsyncOperation? _async => ref S.Async;

    /// <summary>Name of the scene built last ("" before the first load).</summary>
    public static string ActiveSceneName { get => S.ActiveSceneName; private set => S.ActiveSceneName = value; }

    /// <summary>Raised after a scene was built, with its name.</summary>
    public static event Action<string>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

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
            S.SceneLoaded?.Invoke(name);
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
        S.SceneLoaded = null;
    }
}
