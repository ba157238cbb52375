/*
 * Opens the build dialog of the shipped country screen in windows of several shapes, and checks
 * that its close button and its outermost panel lie inside the window before the button is pressed
 * to close it. World corners are compared with the window's width and height directly, so the
 * check relies on both using one scale.
 */
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>The shipped country screen in windows of other shapes than the 720:1280 the layouts are made for.</summary>
public sealed class NarrowWindowTests
{
    private static void AssertOnScreen(Component c, int w, int h)
    {
        // Corners 0 and 2 are read as the low and high ends of the rectangle. With the slack of
        // 0.5, a right edge at 540.4 passes on a 540 wide window and one at 540.6 fails.
        var corners = new Vector3[4];
        c.Rect().GetWorldCorners(corners);
        string where = c.gameObject.Path + " spans " + corners[0] + " to " + corners[2] + " on a " + w + "x" + h + " window";
        Assert.True(corners[0].X >= -0.5f && corners[0].Y >= -0.5f && corners[2].X <= w + 0.5f && corners[2].Y <= h + 0.5f, where);
    }

    [Theory]
    [InlineData(540, 1280)]
    [InlineData(480, 1000)]
    [InlineData(1280, 720)]
    public void TheBuildDialog_FitsWhole_AndItsCloseButtonCloses(int w, int h)
    {
        using CountryPlay play = new CountryPlay(width: w, height: h).Start();
        DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        play.Map.MoveToDeedButton(plot);
        play.Host.Step();
        play.Tap(plot.GetComponentInChildren<Button>()!);
        BuildPanel panel = BuildPanel.Instance!;
        Assert.True(panel.IsDisplaying);
        play.Host.Step(30); // the entrance has played
        Button close = panel.closeButton!;
        AssertOnScreen(close, w, h);
        RectTransform card = close.transform.parent!.GetComponent<RectTransform>()!;
        // Climbs until the parent holds the Canvas, so card ends as the canvas's direct child.
        while (card.parent?.GetComponent<Canvas>() == null)
            card = card.parent!.GetComponent<RectTransform>()!;
        AssertOnScreen(card, w, h);
        play.Tap(close);
        Assert.False(panel.IsDisplaying);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
