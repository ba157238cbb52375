using Veltaro.Engine;
using Veltaro.Tests.play;

namespace Veltaro.Tests.desktop;

/// <summary>
/// A minimised window on the shipped game: the frames go on undrawn (nothing could be shown, and presenting to a
/// hidden window may block), so the game's clock and production keep running; restored, it draws again.
/// </summary>
public sealed class MinimisedWindowTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void WhileMinimised_NothingIsDrawn_AndProductionGoesOn()
    {
        HeadlessRenderer screen = _play.Host.Platform.Headless;
        _play.Frames(2);
        Assert.True(screen.LastFrameDrawCalls > 0);

        _play.Host.Platform.IsPaused = true; // minimised
        _play.Frames(1);
        Assert.True(Application.isPaused);
        int drawn = screen.FramesDrawn;
        int steps = CountryProcesser.Instance!.StartedSteps;
        double time = Time.time;

        _play.PlaySeconds(3);

        Assert.Equal(drawn, screen.FramesDrawn);
        Assert.True(Time.time >= time + 3 - 1e-3);
        // a production step every half second: six in three seconds, one of them perhaps cut by the frame rounding
        Assert.True(CountryProcesser.Instance.StartedSteps >= steps + 5, $"{CountryProcesser.Instance.StartedSteps - steps} steps ran");

        _play.Host.Platform.IsPaused = false; // restored
        _play.Frames(2);
        Assert.False(Application.isPaused);
        Assert.Equal(drawn + 2, screen.FramesDrawn);
    }
}
