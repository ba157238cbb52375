using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Settings.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// Presses, releases and keys that come between two frames, as a quick hand makes them: the platform queues them and
/// the frames replay them in order, so none is lost. Played on the country screen of the shipped game.
/// </summary>
public sealed class QuickInputTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    /// <summary>Presses and releases the pointer <paramref name="times"/> times at a point, all before the next frame.</summary>
    private void ClicksWithinOneFrame(Vector2 at, int times)
    {
        _play.Host.MovePointer(at);
        for (int i = 0; i < times; i++)
        {
            _play.Host.InputState.SetButton(0, true);
            _play.Host.InputState.SetButton(0, false);
        }
    }

    [Theory]
    [InlineData(1)] // a click shorter than a frame
    [InlineData(2)] // a double click between two frames: two clicks
    [InlineData(3)]
    public void ClicksBetweenTwoFrames_EachReachTheButtonOnce(int clicks)
    {
        DeedButton plot = _play.BuildFirstFreePlot(1_000_000); // money for many level-ups, one level a tap
        Building building = plot.deed!.building;
        GameObject up = plot.upLevelButton!.gameObject;
        Assert.Null(_play.Host.WhyNotClickable(up, out Vector2 at));
        int from = building.level;

        ClicksWithinOneFrame(at, clicks);
        // each click is a press frame and a release frame; a few more frames change nothing
        _play.Frames(2 * clicks + 3);

        // one level a tap
        Assert.Equal(from + clicks, building.level);
    }

    [Fact]
    public void AClickBetweenTwoFrames_OpensTheSettings()
    {
        GameObject settingsButton = _play.Host.Get("HudCanvas/SettingsButton");
        Assert.Null(_play.Host.WhyNotClickable(settingsButton, out Vector2 at));

        ClicksWithinOneFrame(at, 1);
        _play.Frames(15);

        Assert.True(SystemSettings.Instance!.IsDisplaying);
    }

    [Fact]
    public void EscapeTappedBetweenTwoFrames_ClosesTheTopDialog()
    {
        _play.Host.ClickPath("HudCanvas/SettingsButton");
        _play.Frames(15);
        Assert.True(SystemSettings.Instance!.IsDisplaying);

        _play.Host.InputState.SetKey(Key.Escape, true);
        _play.Host.InputState.SetKey(Key.Escape, false);
        _play.Frames(3);

        Assert.False(SystemSettings.Instance.IsDisplaying);
    }
}
