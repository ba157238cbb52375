using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Veltaro.Engine;

/// <summary>The desktop window: drawing, input and sound through raylib.</summary>
public sealed class RaylibPlatform : IPlatform
{
    public const string NoDisplayHelp =
        "No display is available for the game window. Run with --headless, or on a server start it under Xvfb: " +
        "xvfb-run -a dotnet run --project src/Veltaro.Desktop";

    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly IAudioDevice _audio;

    public RaylibPlatform(PlatformOptions options)
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new PlatformUnavailableException(NoDisplayHelp);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.VSyncHint;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new PlatformUnavailableException(NoDisplayHelp);
        Raylib.SetWindowMinSize(240, 400);
        Raylib.SetExitKey(KeyboardKey.Null);
        // raylib's own limiter spins through the end of every frame: the window paces itself with a sleep instead
        Raylib.SetTargetFPS(0);
        _pacing = options.FramePacing;
        _renderer = new RaylibRenderer();
        _audio = RaylibAudio.TryOpen();
    }

    public string Name => "raylib";

    public bool IsHeadless => false;

    public double RealTime => Raylib.GetTime();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsPaused => Raylib.IsWindowMinimized();

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public IRenderer Renderer => _renderer;

    public IInputDevice Input => _input;

    public IAudioDevice Audio => _audio;

    public float BeginFrame()
    {
        _input.Poll();
        return Raylib.GetFrameTime();
    }

    public void EndFrame()
    {
        _renderer.Present();
        if (_pacing)
            Pace();
    }

    /// <summary>Frames a second while the window is minimised or another window has the focus.</summary>
    public const int BackgroundFrameRate = 10;

    private readonly bool _pacing;
    private readonly System.Diagnostics.Stopwatch _paceClock = System.Diagnostics.Stopwatch.StartNew();
    private double _nextFrameAt;

    /// <summary>
    /// Sleeps until the next frame is due: the fixed frame rate in front, a low one minimised or unfocused (the
    /// frame time grows with it, so timed loops keep real time). A frame that ran late starts the count afresh.
    /// </summary>
    private void Pace()
    {
        bool background = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        double period = 1.0 / (background ? BackgroundFrameRate : Time.TargetFrameRate);
        double now = _paceClock.Elapsed.TotalSeconds;
        _nextFrameAt += period;
        if (_nextFrameAt < now - period || _nextFrameAt > now + period)
            _nextFrameAt = now + period;
        double wait = _nextFrameAt - now;
        if (wait > 0.0005)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    public bool RequestScreenshot(string path)
    {
        _renderer.ScreenshotPath = path;
        return true;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _audio.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
