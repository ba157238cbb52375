using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// What the engine needs from the machine: a frame clock, drawing, input and sound.
/// Two backends exist: the desktop window and the headless test host.
/// </summary>
public interface IPlatform : IDisposable
{
    string Name { get; }

    bool IsHeadless { get; }

    /// <summary>Seconds since the platform started, on its own clock.</summary>
    double RealTime { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised or otherwise in the background (the game treats it as a pause).</summary>
    bool IsPaused { get; }

    /// <summary>Size of the drawable area in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    IRenderer Renderer { get; }

    IInputDevice Input { get; }

    IAudioDevice Audio { get; }

    /// <summary>
    /// Whether the frame is drawn at the low rate of <see cref="RestPacing"/> while the player leaves the game alone: a
    /// window that paces itself (the player's); not an unpaced one (a benchmark's) nor, unless asked, the headless one.
    /// </summary>
    bool SlowsAtRest => false;

    /// <summary>Polls events and returns the seconds elapsed since the previous frame.</summary>
    float BeginFrame();

    /// <summary>Presents the frame and waits for the frame target when pacing is on.</summary>
    void EndFrame();

    /// <summary>
    /// Asks for the next drawn frame to be written as a PNG at <paramref name="path"/>, captured after drawing
    /// and before presenting. False when the platform has no pixels (headless).
    /// </summary>
    bool RequestScreenshot(string path);
}
