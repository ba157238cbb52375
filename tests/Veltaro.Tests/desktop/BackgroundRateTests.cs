using Veltaro.Engine;
using Veltaro.Tests.play;

namespace Veltaro.Tests.desktop;

/// <summary>
/// The window's frame rate in the background: start-up runs at the full rate wherever the window stands (its
/// steps are frame-bound), and only from the first country screen on does an unfocused or minimised window slow down.
/// </summary>
public sealed class BackgroundRateTests : IDisposable
{
    private readonly CountryPlay _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void AnUnfocusedWindow_StartsUpAtTheFullRate_AndSlowsOnlyOnceTheCountryIsUp()
    {
        GameScenes.Start();
        _play.Host.Step(3);
        Assert.False(Game.isLoaded);
        Assert.Equal(Time.TargetFrameRate, RaylibPlatform.FrameRateFor(minimised: false, focused: false));
        Assert.Equal(Time.TargetFrameRate, RaylibPlatform.FrameRateFor(minimised: true, focused: false));

        Assert.True(_play.Host.StepUntil(() => Game.isLoaded, 900), "start-up did not finish: " + Game.BootError);
        _play.Host.Step();

        Assert.Equal(RaylibPlatform.BackgroundFrameRate, RaylibPlatform.FrameRateFor(minimised: false, focused: false));
        Assert.Equal(RaylibPlatform.BackgroundFrameRate, RaylibPlatform.FrameRateFor(minimised: true, focused: false));
        // in front it keeps the full rate
        Assert.Equal(Time.TargetFrameRate, RaylibPlatform.FrameRateFor(minimised: false, focused: true));
    }
}
