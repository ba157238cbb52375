using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Sciences.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.desktop;

/// <summary>
/// The window at rest: ten seconds after the player's last input on the country screen the frame is drawn ten times a
/// second, what changes meanwhile still reaches the screen, and input, a dialog opening or a resize is drawn in its
/// own frame with the full rate back.
/// </summary>
public sealed class WindowRestTests : IDisposable
{
    private readonly CountryPlay _play;

    public WindowRestTests()
    {
        _play = new CountryPlay();
        // the headless platform in the paced window's place
        _play.Host.Platform.SlowsAtRest = true;
    }

    public void Dispose() => _play.Dispose();

    private int Drawn => _play.Host.Platform.Headless.FramesDrawn;

    /// <summary>The game started and left alone for eleven seconds: at rest.</summary>
    private void StartAndRest()
    {
        _play.Start();
        _play.Frames(11 * Time.TargetFrameRate);
    }

    /// <summary>Frames drawn in one second of play (60 frames of 1/60 s).</summary>
    private int DrawnInASecond()
    {
        int before = Drawn;
        _play.Frames(Time.TargetFrameRate);
        return Drawn - before;
    }

    [Theory]
    [InlineData("pointer moved")]
    [InlineData("press held")]
    [InlineData("wheel")]
    [InlineData("key")]
    [InlineData("dialog opened")]
    [InlineData("window resized")]
    public void AtRest_TenFramesASecondAreDrawn_AndWhatWakesItIsDrawnInItsFrameAtTheFullRate(string wake)
    {
        StartAndRest();
        Assert.InRange(DrawnInASecond(), 9, 10);

        var spot = new Vector2(360, 640);
        switch (wake)
        {
            case "pointer moved":
                _play.Host.MovePointer(spot);
                break;
            case "press held":
                _play.Host.PointerDown(spot);
                break;
            case "wheel":
                _play.Host.InputState.AddWheel(1);
                break;
            case "key":
                _play.Host.InputState.SetKey(Key.Space, true);
                break;
            case "dialog opened":
                // a pop-up that comes with no input (an offer, a notice)
                SciencePanel.Instance!.Show();
                break;
            case "window resized":
                _play.Host.Platform.Resize(800, 1280);
                break;
        }
        int before = Drawn;
        _play.Frames(1);
        Assert.Equal(before + 1, Drawn);
        Assert.Equal(Time.TargetFrameRate, DrawnInASecond());
    }

    [Fact]
    public void AtRest_TheMoneyCountingUpReachesTheScreenWithinATenthOfASecond()
    {
        StartAndRest();
        Text money = EngineCore.FindAll<ShowCountryMoneyValue>().Single().textMoneyValue!;
        string shown = money.text;
        lock (_play.Country.EconomyLock)
        {
            _play.Country.Money!.Add(new BigInteger(123_456_789));
            _play.Country.Money.UpdatePlayerPrefs();
        }
        // the bar refreshes a few times a second; from the frame its text changes, a tenth of a second of frames
        Assert.True(_play.Host.StepUntil(() => money.text != shown, Time.TargetFrameRate), "the money bar did not refresh");
        string now = money.text;
        int frames = 0;
        while (!_play.Host.Platform.Headless.LastFrameTexts.Contains(now) && frames < Time.TargetFrameRate)
        {
            _play.Frames(1);
            frames++;
        }
        Assert.InRange(frames, 0, Time.TargetFrameRate / RestPacing.RestFrameRate);
        Assert.InRange(DrawnInASecond(), 9, 10); // and still at rest
    }
}
