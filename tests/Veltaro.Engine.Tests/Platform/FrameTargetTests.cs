namespace Veltaro.Engine.Tests.Platform;

/// <summary>
/// The window's frame is drawn into a target of the window's size and copied into the window: the target is as large
/// as the window in pixels, none is used where the window has no area or where the display scales it (its pixels are
/// not its points), and a target of another size than the window wants is made anew.
/// </summary>
public sealed class FrameTargetTests
{
    [Theory]
    // the window at its opening size, 720x1280 points and as many pixels: a target of that size
    [InlineData(720, 1280, 720, 1280, "720x1280")]
    // resized by the player to 900x1000: the target follows
    [InlineData(900, 1000, 900, 1000, "900x1000")]
    // minimised, the window has no area: no target
    [InlineData(0, 0, 0, 0, "none")]
    [InlineData(720, 0, 720, 0, "none")]
    // a display at twice the scale gives the 720x1280 window 1440x2560 pixels: drawn in the window itself
    [InlineData(720, 1280, 1440, 2560, "none")]
    public void The_frame_target_is_the_window_in_pixels(int screenWidth, int screenHeight, int renderWidth, int renderHeight, string expected)
    {
        (int Width, int Height)? size = RaylibRenderer.FrameTargetSize(screenWidth, screenHeight, renderWidth, renderHeight);

        Assert.Equal(expected, size is { } s ? $"{s.Width}x{s.Height}" : "none");
    }

    [Theory]
    // the window kept its size: the target stays
    [InlineData(720, 1280, 720, 1280, false)]
    // wider, or lower, by the player's resizing: made anew
    [InlineData(720, 1280, 721, 1280, true)]
    [InlineData(720, 1280, 720, 1000, true)]
    // no target wanted (minimised): the one held goes
    [InlineData(720, 1280, 0, 0, true)]
    public void A_frame_target_is_made_anew_when_the_window_wants_another_size(int width, int height, int wantedWidth, int wantedHeight, bool remade)
    {
        (int, int)? wanted = wantedWidth > 0 ? (wantedWidth, wantedHeight) : null;

        Assert.Equal(remade, RaylibRenderer.RemakesFrameTarget(width, height, wanted));
    }

    [Theory]
    // a 720x1280 window has 921,600 pixels; a third of them is 307,200
    [InlineData(0f, 921_600f, false)]
    [InlineData(307_199f, 921_600f, false)]
    [InlineData(307_200f, 921_600f, true)]
    // the whole screen drawn over (the map's ground) is more than enough
    [InlineData(921_600f, 921_600f, true)]
    // a 900x1000 window: a third of its 900,000 pixels is 300,000
    [InlineData(299_999f, 900_000f, false)]
    [InlineData(300_000f, 900_000f, true)]
    // minimised, the window has no pixels: nothing is handed over early
    [InlineData(500f, 0f, false)]
    public void The_drawing_is_handed_to_the_driver_once_a_third_of_the_screen_waits(float queuedArea, float screenArea, bool handsOver)
    {
        Assert.Equal(handsOver, RaylibRenderer.HandsOver(queuedArea, screenArea));
    }
}
