namespace Veltaro;

/// <summary>
/// A scene component with one live instance per type. The first instance to wake wins; a later copy
/// (e.g. of a persistent object in a reloaded scene) destroys its own object. Subclasses hook
/// <see cref="GameSetup"/>, <see cref="GameDestroy"/> and <see cref="SaveState"/>.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // the live instance of this host's game
    private sealed class Slot
    {
        public T? Instance;
    }

    private static ref T? _instance => ref GameContext.Current.Part<Slot>().Instance;

    /// <summary>The live instance, or null before it woke and after it was destroyed.</summary>
    public static T? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>An instance exists and has not been destroyed; test it before using <see cref="Instance"/>.</summary>
    public static bool IsActive => Instance != null;

    /// <summary>Last pause state reported by the application; also set by the tear-down.</summary>
    public bool IsApplicationPaused { get; protected set; }

    protected override void Awake()
    {
        if (_instance != null && _instance.IsAlive)
        {
            if (_instance != this)
                EngineCore.Destroy(gameObject);
            return;
        }
        _instance = (T)this;
        GameSetup();
    }

    /// <summary>Runs once, when this instance became the live one.</summary>
    protected virtual void GameSetup() { }

    /// <summary>Runs when the live instance is destroyed, after its last <see cref="SaveState"/>.</summary>
    protected virtual void GameDestroy() { }

    /// <summary>Saves whatever the component keeps; runs on pause, on quit and before destruction.</summary>
    public virtual void SaveState() { }

    protected override void OnApplicationPause(bool paused)
    {
        IsApplicationPaused = paused;
        if (paused)
            SaveState();
    }

    protected override void OnApplicationQuit()
    {
        if (!IsApplicationPaused)
            SaveState();
    }

    protected override void OnDestroy()
    {
        if (_instance != this)
            return;
        if (!IsApplicationPaused)
        {
            IsApplicationPaused = true;
            SaveState();
        }
        GameDestroy();
        _instance = null;
    }

    /// <summary>Forgets the instance without hooks (tests that reset the engine between runs).</summary>
    internal static void ResetInstance() => _instance = null;
}
