namespace Veltaro.Engine;

/// <summary>
/// Runs the frame loop on a platform until the window closes, quitting is asked for, or a frame
/// limit is reached; then runs the quit sequence and frees the platform.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>Order of the engine store's flush in the shutdown sequence: after everything the game saves.</summary>
    public const int StoreFlushOrder = 1000;

    private bool _disposed;

    public GameHost(IPlatform platform, string dataFolder)
    {
        Platform = platform;
        EngineCore.Init(platform);
        EngineCore.AddSystem(new RestPacing());
        Directory.CreateDirectory(dataFolder);
        Application.persistentDataPath = dataFolder;
        EnginePrefs.Open(dataFolder);
        Application.AddShutdownStep(StoreFlushOrder, "engine store", EnginePrefs.FlushAtQuit);
    }

    public IPlatform Platform { get; }

    public int FramesRun { get; private set; }

    /// <summary>
    /// Runs frames until the end. <paramref name="maxFrames"/> 0 means no limit. A screenshot path, when set,
    /// captures the last frame (the frame limit's last frame, or the frame in which the window was closed);
    /// <paramref name="afterLastFrame"/> runs after it, before the quit sequence takes the scene down.
    /// </summary>
    public void Run(int maxFrames = 0, string? screenshotPath = null, Action? afterLastFrame = null)
    {
        while (true)
        {
            bool last = (maxFrames > 0 && FramesRun + 1 >= maxFrames) || Platform.CloseRequested || Application.QuitRequested;
            if (last && screenshotPath != null)
                Platform.RequestScreenshot(Path.GetFullPath(screenshotPath));
            // the last frame is drawn: its picture is the screenshot, and a layout check reads its boxes
            if (last)
                EngineCore.DrawThisFrame();
            EngineCore.RunFrame();
            FramesRun++;
            if (last)
            {
                afterLastFrame?.Invoke();
                break;
            }
        }
        Shutdown();
    }

    /// <summary>Runs the quit sequence once: quit hooks, destroy hooks, shutdown steps (store flush last).</summary>
    public void Shutdown()
    {
        if (Application.isQuitting)
            return;
        Application.RunQuitSequence();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Shutdown();
        Platform.Dispose();
    }
}
