namespace Veltaro;

/// <summary>
/// The framework's persistent manager: sets up configuration variables and the log, owns the message bus
/// and the level loader, and delivers queued messages every frame.
/// </summary>
public partial class GameManager : Singleton<GameManager>
{
    /// <summary>Base name of the log file in the persistent data folder.</summary>
    public const string LogBaseName = "game";

    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
        ConfigVar.Init();
        GameDebug.Init(Application.persistentDataPath, LogBaseName);
        SetupServices();
        SetupCameras();
        GameDebug.Info(">>>>");
    }

    /// <summary>Set-up steps of the framework services that live in their own files (texts, preferences).</summary>
    partial void SetupServices();

    /// <summary>Per-frame delivery of the queued messages (the message bus's own file implements it).</summary>
    partial void DeliverFrameMessages();

    /// <summary>Tear-down steps of the framework services that live in their own files.</summary>
    partial void TeardownServices();

    protected override void Update()
    {
        DropDestroyedTopCamera();
        DeliverFrameMessages();
    }

    protected override void GameDestroy()
    {
        TeardownServices();
        GameDebug.Shutdown();
        base.GameDestroy();
    }

    /// <summary>
    /// Loads a scene. Scenes ship with the game (there are no scene bundles), so the bundled flag only
    /// decides the log line; the scene is built at the end of the frame.
    /// </summary>
    public static void LoadLevel(string level, bool bundledResource)
    {
        if (bundledResource)
            GameDebug.Info("Could not load asset bundle for scene " + level);
        _loadingLevel = level;
        SceneManager.LoadScene(level);
    }

    // one host's scene last asked for
    private sealed class State
    {
        public string? LoadingLevel;
    }

    private static ref string? _loadingLevel => ref GameContext.Current.Part<State>().LoadingLevel;

    /// <summary>True between a <see cref="LoadLevel"/> and the end of the frame that builds the scene.</summary>
    public static bool IsLoadingLevel() => _loadingLevel != null && SceneManager.ActiveSceneName != _loadingLevel;

    /// <summary>True when the scene last asked for is the one built.</summary>
    public static bool IsCurrentLevelLoaded() => _loadingLevel == null || SceneManager.ActiveSceneName == _loadingLevel;
}
