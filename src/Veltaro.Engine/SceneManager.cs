namespace Veltaro.Engine;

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
