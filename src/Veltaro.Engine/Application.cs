namespace Veltaro.Engine;

/// <summary>Application-wide state: quitting, pausing, the data folder and the shutdown order.</summary>
public static class Application
{
    // one host's application state
    private sealed class State
    {
        public readonly List<(int Order, string Name, Action Action)> ShutdownSteps = new();
        public bool Paused;
        public string? PersistentDataPath;
        public bool QuitRequested;
        public bool IsQuitting;
        public bool SlowInBackground;
        public bool SlowAtRest;
    }

    private static State S => EngineContext.Current.Part<State>();
    private static List<(int Order, string Name, Action Action)> ShutdownSteps => S.ShutdownSteps;
    private static ref bool _paused => ref S.Paused;

    /// <summary>The folder for saves, the key-value store and the log.</summary>
    public static string persistentDataPath
    {
        get => S.PersistentDataPath ??= DataPaths.DefaultPersistentFolder();
        set => S.PersistentDataPath = value;
    }

    /// <summary>Set once quitting was asked for; the host ends the loop after the current frame.</summary>
    public static bool QuitRequested { get => S.QuitRequested; private set => S.QuitRequested = value; }

    /// <summary>True while quitting (quit hooks and the shutdown steps are running).</summary>
    public static bool isQuitting { get => S.IsQuitting; private set => S.IsQuitting = value; }

    public static bool isPaused => _paused;

    /// <summary>
    /// The window may drop to its background frame rate while minimised or unfocused. Off until the game says its
    /// first screen is up, so start-up runs at full speed wherever the window stands.
    /// </summary>
    public static bool slowInBackground { get => S.SlowInBackground; set => S.SlowInBackground = value; }

    /// <summary>
    /// The frame may be drawn at the low rate of <see cref="RestPacing"/> once the player has left the game alone for a
    /// while. Off until the game says its first screen is up, as <see cref="slowInBackground"/>.
    /// </summary>
    public static bool slowAtRest { get => S.SlowAtRest; set => S.SlowAtRest = value; }

    /// <summary>Asks the host to end the loop and run the quit sequence.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>
    /// Adds a step to the shutdown sequence, run after every component's quit and destroy hooks
    /// in ascending order (e.g. framework singletons, then pending record writes, then the store flush).
    /// </summary>
    public static void AddShutdownStep(int order, string name, Action action)
    {
        ShutdownSteps.RemoveAll(s => s.Name == name);
        ShutdownSteps.Add((order, name, action));
    }

    /// <summary>Sends a pause or resume notice to every live component.</summary>
    public static void SetPaused(bool paused)
    {
        if (_paused == paused)
            return;
        _paused = paused;
        NotifyPause(paused);
    }

    // Kept apart so the closure below is only made when the state changes, not on every frame's poll.
    private static void NotifyPause(bool paused)
    {
        foreach (Component c in EngineCore.AllComponents())
            EngineCore.SafeCall(c, "OnApplicationPause", x => x.OnApplicationPause(paused));
    }

    internal static void PollPause(IPlatform platform) => SetPaused(platform.IsPaused);

    /// <summary>
    /// The quit sequence: OnApplicationQuit for every component, then every object destroyed
    /// (OnDisable, OnDestroy), then the shutdown steps in order. Each step's failure is logged and the rest still run.
    /// </summary>
    public static void RunQuitSequence()
    {
        if (isQuitting)
            return;
        isQuitting = true;
        foreach (Component c in EngineCore.AllComponents())
            EngineCore.SafeCall(c, "OnApplicationQuit", static x => x.OnApplicationQuit());
        EngineCore.DestroySceneObjects(includePersistent: true);
        foreach ((int _, string name, Action action) in ShutdownSteps.OrderBy(s => s.Order).ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Shutdown step '{name}'");
            }
        }
    }

    internal static void Reset()
    {
        ShutdownSteps.Clear();
        QuitRequested = false;
        isQuitting = false;
        _paused = false;
        S.SlowInBackground = false;
        S.SlowAtRest = false;
        Input.Reset();
    }
}
