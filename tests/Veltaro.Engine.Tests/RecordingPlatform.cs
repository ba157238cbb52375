namespace Veltaro.Engine.Tests;

/// <summary>A headless platform that draws on the given renderer and plays on the given sound device, when given.</summary>
internal sealed class RecordingPlatform(HeadlessPlatform inner, IAudioDevice? audio = null, IRenderer? renderer = null) : IPlatform
{
    public string Name => inner.Name;
    public bool IsHeadless => true;
    public double RealTime => inner.RealTime;
    public bool CloseRequested => inner.CloseRequested;
    public bool IsPaused => inner.IsPaused;
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public IRenderer Renderer => renderer ?? inner.Renderer;
    public IInputDevice Input => inner.Input;
    public IAudioDevice Audio => audio ?? inner.Audio;
    public float BeginFrame() => inner.BeginFrame();
    public void EndFrame() => inner.EndFrame();
    public bool RequestScreenshot(string path) => false;
    public void Dispose() => inner.Dispose();
}
