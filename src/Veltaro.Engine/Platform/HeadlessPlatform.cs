using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// The platform of tests and headless runs: no window, a fixed 1/60 s clock (a test may lengthen its frames, as a
/// slow machine would, to play long stretches of real time in fewer frames), no frame pacing, silent audio,
/// deterministic text metrics and injected input.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public const float FrameSeconds = 1f / Time.TargetFrameRate;

    private double _realTime;

    /// <summary>Real seconds each frame lasts (1/60 s unless a test plays long stretches in longer frames).</summary>
    public float FrameLength { get; set; } = FrameSeconds;

    public HeadlessPlatform(int width = 720, int height = 1280)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public string Name => "headless";

    public bool IsHeadless => true;

    public double RealTime => _realTime;

    public bool CloseRequested { get; set; }

    /// <summary>Off: the headless game draws every frame it is asked to, unless a test plays the paced window's rest.</summary>
    public bool SlowsAtRest { get; set; }

    public bool IsPaused { get; set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public HeadlessRenderer Headless { get; } = new();

    public IRenderer Renderer => Headless;

    public HeadlessInput InputState { get; } = new();

    public IInputDevice Input => InputState;

    public IAudioDevice Audio { get; } = new SilentAudio();

    /// <summary>Changes the simulated window size (the next frame sees it).</summary>
    public void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public float BeginFrame()
    {
        float length = Math.Max(0, FrameLength);
        _realTime += length;
        InputState.BeginFrame();
        return length;
    }

    public void EndFrame()
    {
    }

    public bool RequestScreenshot(string path)
    {
        Log.Warning($"Screenshot '{path}' skipped: the headless platform draws no pixels");
        return false;
    }

    public void Dispose() => Audio.Dispose();
}
