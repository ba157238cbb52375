namespace Veltaro.Engine;

/// <summary>
/// The window at rest: once the player has done nothing for <see cref="RestSeconds"/> of real time and no canvas was
/// switched on or off meanwhile, the frame is drawn at most <see cref="RestFrameRate"/> times a second, while the
/// game itself runs every frame. A software-drawn window pays for every frame it presents, and an idle game is left
/// open for hours with only its money counting and its traffic moving, which a few frames a second still show. Input
/// (a press, a key, the pointer moving, the wheel), a canvas switched on or off (a dialog opening or closing, a screen
/// switched, <see cref="Wake"/>) or a resized window is drawn in its own frame and brings the full rate back at once.
/// Only on a platform that slows at rest (<see cref="IPlatform.SlowsAtRest"/>: the paced window) and once the game
/// allows it (<see cref="Application.slowAtRest"/>): start-up runs at the full rate.
/// </summary>
public sealed class RestPacing : IEngineSystem
{
    /// <summary>Seconds without input or a canvas switched after which the window is at rest.</summary>
    public const double RestSeconds = 10;

    /// <summary>Frames drawn a second at rest: a change there reaches the screen within 1 / this of real time.</summary>
    public const int RestFrameRate = 10;

    private double _activeAt = double.NegativeInfinity;
    private bool _woken;
    private (int Width, int Height) _size;

    // just before the draw decision
    public int Order => int.MaxValue - 1;

    public void PreUpdate()
    {
    }

    public void PostUpdate()
    {
        IPlatform? platform = EngineCore.Platform;
        if (platform == null)
            return;
        double now = platform.RealTime;
        (int, int) size = (platform.ScreenWidth, platform.ScreenHeight);
        if (!Application.slowAtRest || !platform.SlowsAtRest || Input.anyActivity || _woken || size != _size)
        {
            _activeAt = now;
            _woken = false;
            _size = size;
        }
        if (now - _activeAt >= RestSeconds)
            EngineCore.DrawAtMostEvery(1.0 / RestFrameRate);
    }

    /// <summary>
    /// Something came up that is drawn at the full rate (a canvas switched on or off: a dialog opening or closing, a
    /// screen changing): the window leaves its rest from this frame on.
    /// </summary>
    public static void Wake()
    {
        if (EngineCore.GetSystem<RestPacing>() is { } pacing)
            pacing._woken = true;
    }
}
