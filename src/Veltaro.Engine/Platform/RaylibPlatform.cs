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
    private readonly GlfwWindowEvents? _window;

    public RaylibPlatform(PlatformOptions options)
    {
        using IDisposable display = DisplayCheck.TryHoldDisplay() ?? throw new PlatformUnavailableException(NoDisplayHelp);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opening the window takes a few hundred milliseconds of its own (the X connection, the input method, the
        // graphics driver): the sound device, the font's rasterising and the search of raylib's library for the
        // window's event functions need no window, so they are done meanwhile.
        Task<IAudioDevice> audio = Task.Run(RaylibAudio.TryOpen);
        Task<RaylibRenderer.SystemFont> font = Task.Run(RaylibRenderer.PrepareSystemFont);
        Task<GlfwWindowEvents.Functions> events = Task.Run(GlfwWindowEvents.Functions.Find);
        // raylib would wait for the window's next event while it is minimised (AlwaysRunWindow keeps the loop going)
        ConfigFlags flags = ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            audio.GetAwaiter().GetResult().Dispose();
            throw new PlatformUnavailableException(NoDisplayHelp);
        }
        Raylib.SetWindowMinSize(240, 400);
        Raylib.SetExitKey(KeyboardKey.Null);
        // raylib's own limiter spins through the end of every frame: the window paces itself with a sleep instead
        Raylib.SetTargetFPS(0);
        _pacing = options.FramePacing;
        _window = GlfwWindowEvents.TryHook(events.GetAwaiter().GetResult(), RaylibInput.KeyOf);
        if (_window != null)
            _input.Listen(_window);
        _renderer = new RaylibRenderer(font.GetAwaiter().GetResult());
        _audio = audio.GetAwaiter().GetResult();
    }

    public string Name => "raylib";

    public bool IsHeadless => false;

    public double RealTime => Raylib.GetTime();

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>A paced window slows at rest; an unpaced one (a benchmark's) draws every frame.</summary>
    public bool SlowsAtRest => _pacing;

    /// <summary>Minimised, as the window system's own events say (raylib's polled flag where they cannot be heard).</summary>
    public bool IsPaused => _window?.Minimised ?? Raylib.IsWindowMinimized();

    /// <summary>The window has the keyboard focus.</summary>
    public bool IsFocused => _window?.Focused ?? Raylib.IsWindowFocused();

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public IRenderer Renderer => _renderer;

    public IInputDevice Input => _input;

    public IAudioDevice Audio => _audio;

    public float BeginFrame()
    {
        _input.Poll();
        NoteWindowState();
        // the frame clock is the window's own: raylib times frames only when they are presented
        double now = _paceClock.Elapsed.TotalSeconds;
        float dt = _lastFrameAt < 0 ? 1f / Time.TargetFrameRate : (float)(now - _lastFrameAt);
        _lastFrameAt = now;
        return dt;
    }

    /// <summary>
    /// Presents the frame, or while the window is minimised only reads the window system's events: a swap to a hidden
    /// window may block until it shows again, and the game must go on meanwhile (its clock, production, notices).
    /// </summary>
    public void EndFrame()
    {
        // a frame that was not drawn (minimised, or the engine skipped the draw) is not presented: the events are read alone
        if (IsPaused || !_renderer.Present())
            Raylib.PollInputEvents();
        if (_pacing && EngineCore.PacesThisFrame)
            Pace();
    }

    /// <summary>Frames a second while the window is minimised or another window has the focus.</summary>
    public const int BackgroundFrameRate = 10;

    /// <summary>
    /// The frame rate for a window in that state: the background rate once the game allows it
    /// (<see cref="Application.slowInBackground"/>), the fixed rate otherwise.
    /// </summary>
    public static int FrameRateFor(bool minimised, bool focused) =>
        (minimised || !focused) && Application.slowInBackground ? BackgroundFrameRate : Time.TargetFrameRate;

    private readonly bool _pacing;
    private readonly System.Diagnostics.Stopwatch _paceClock = System.Diagnostics.Stopwatch.StartNew();
    private double _nextFrameAt;
    private double _lastFrameAt = -1;
    private bool _loggedMinimised;
    private bool _loggedFocused = true;

    private void NoteWindowState()
    {
        bool minimised = IsPaused, focused = IsFocused;
        if (minimised != _loggedMinimised)
            Log.Info(minimised ? "The window was minimised" : "The window was restored");
        if (focused != _loggedFocused)
            Log.Info(focused ? "The window has the focus" : "The window lost the focus");
        _loggedMinimised = minimised;
        _loggedFocused = focused;
    }

    /// <summary>
    /// Sleeps until the next frame is due: the fixed frame rate in front, a low one minimised or unfocused (the
    /// frame time grows with it, so timed loops keep real time).
    /// </summary>
    private void Pace()
    {
        double period = 1.0 / FrameRateFor(IsPaused, IsFocused);
        (_nextFrameAt, double wait) = NextFrame(_nextFrameAt, _paceClock.Elapsed.TotalSeconds, period);
        if (wait > 0.0005)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>
    /// When the next frame is due and how long to wait for it, <paramref name="now"/> being the end of the frame that
    /// was due at <paramref name="due"/>. A frame that ran late by more than a period starts the count afresh and the
    /// next one starts at once (the start-up's long frames must not each wait a frame more); a count more than a
    /// period ahead (a slower rate just ended) starts afresh one period on.
    /// </summary>
    internal static (double Due, double Wait) NextFrame(double due, double now, double period)
    {
        due += period;
        if (due < now - period)
            due = now;
        else if (due > now + period)
            due = now + period;
        return (due, Math.Max(0, due - now));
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
