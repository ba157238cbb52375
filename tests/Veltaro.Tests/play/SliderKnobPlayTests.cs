/*
 * Opens the settings in a running game, drags a slider's knob well past one end of its track, and
 * checks both the value reached and where the knob is drawn.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>A slider's knob stays on its track at both ends, dragged there by a player in the shipped settings.</summary>
public sealed class SliderKnobPlayTests
{
    private const string Rows = "SystemSettings/Canvas/Panel/Body/";

    [Theory]
    [InlineData("MusicRow", 1f)]
    [InlineData("EffectRow", 0f)]
    public void AKnobDraggedToAnEndOfItsTrack_StaysOnTheTrack(string row, float end)
    {
        using CountryPlay play = new CountryPlay().Start();
        play.CloseAnnouncements();
        play.Host.ClickPath("HudCanvas/SettingsButton");
        play.Frames(20);
        GameObject slider = play.Host.Get(Rows + row + "/Slider");
        RectF track = TestHost.ScreenRect(slider.Find("Track")!);
        GameObject knob = slider.FindPath("Handle Slide Area/Handle")!;
        // An end of 1 aims 60 beyond the right edge and an end of 0 aims 60 before the left one,
        // so the drag has to be clamped.
        float beyond = end > 0 ? track.XMax + 60 : track.X - 60;
        play.Host.Drag(TestHost.Center(knob), new Vector2(beyond, track.Center.Y));
        play.Frames(5);
        Assert.Equal(end, slider.GetComponent<Slider>()!.normalizedValue);
        RectF drawn = TestHost.ScreenRect(knob);
        // Both edges of the knob are checked, with half a unit of tolerance at the track's ends.
        Assert.InRange(drawn.X, track.X - 0.5f, track.XMax);
        Assert.InRange(drawn.XMax, track.X, track.XMax + 0.5f);
        Assert.Empty(play.Errors.Errors);
    }
}
