/*
 * Starts the country screen at a given size and checks the map marker of the second area,
 * Areas[1]: where it lies on the screen, and what a tap on it does while it cannot be unlocked.
 * The layout test turns objects into screen rectangles through ScreenRect and compares them with
 * Inside and Overlap. The tap test listens to the static Feedback.Said event, so its handler has
 * to come off again before the test ends. Each test owns its CountryPlay and disposes it.
 */
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>The country screen as a new player first sees it, in the shipped game.</summary>
public sealed class OpeningViewTests
{
    /// <summary>
    /// Corners 0 and 2 are diagonal opposites, so their difference is the size. The result is
    /// compared with pixel sizes, so it relies on world units being screen pixels here.
    /// </summary>
    private static RectF ScreenRect(Component c)
    {
        var corners = new Vector3[4];
        c.Rect().GetWorldCorners(corners);
        return new RectF(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: against a screen starting at 0, an X of
    /// -0.4 passes and -0.6 fails.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f
        && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge, such as 0 to 10 and 10 to
    /// 20, do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 1280)]
    [InlineData(1280, 720)]
    public void TheNextAreasMarker_OpensWholeOnScreen_ClearOfTheMoneyBar_WithTheFirstAreasPlots(int w, int h)
    {
        using CountryPlay play = new CountryPlay(width: w, height: h).Start();
        play.Host.Step(2);
        Area next = play.Country.Areas[1];
        AreaButton marker = play.Map.areaButtons[next.sid];
        var screen = new RectF(0, 0, w, h);
        RectF face = ScreenRect(marker.gameObject.Find("Face")!.transform);
        RectF lockBadge = ScreenRect(marker.gameObject.FindDeep("LockBadge")!.transform);
        RectF moneyBar = ScreenRect(play.Host.Get("HudCanvas/TopBar").transform);
        Assert.True(Inside(face, screen), "the marker spans " + face + " on a " + w + "x" + h + " screen");
        Assert.True(Inside(lockBadge, screen), "the lock spans " + lockBadge);
        // Y grows upwards, so the band reaches from the bar's lower edge to the top of the screen
        // at full width. A marker beside or above the bar fails too.
        Assert.False(Overlap(face, new RectF(0, moneyBar.Y, w, h - moneyBar.Y)), "the marker " + face + " lies in the band of the money bar " + moneyBar);

        // on the reference screen the first area's plots are whole too, their pills clear of the bottom bars
        if (w == 720)
        {
            RectF hintBar = ScreenRect(play.Host.Get("HudCanvas/" + Veltaro.Hints.Components.HintBarHud.Name).transform);
            RectF moduleBar = ScreenRect(play.Host.Get("HudCanvas/BottomBar").transform);
            int pills = 0;
            foreach (Deed d in play.Country.Areas[0].Deeds)
            {
                DeedButton? b = play.Map.GetDeedButton(d.sid);
                // A plot without a DeedButton is measured by its picture on the map instead, and
                // then has no pills to check.
                Transform t = b != null ? b.gameObject.Find("Plot")!.transform : play.Map.deedPictures[d.sid].transform;
                Assert.True(Inside(ScreenRect(t), screen), "plot " + d.sid + " spans " + ScreenRect(t));
                foreach (Button pill in b?.pillButtons.Where(p => p.gameObject.activeInHierarchy) ?? [])
                {
                    pills++;
                    RectF r = ScreenRect(pill.transform);
                    Assert.False(Overlap(r, hintBar) || Overlap(r, moduleBar), "plot " + d.sid + "'s pill " + r + " lies under the hint bar " + hintBar + " or the module bar " + moduleBar);
                }
            }
            // Without this count the pill checks would pass on a screen that shows no pill.
            Assert.True(pills > 0, "no plot of the first area shows a pill");
        }
    }

    [Fact]
    public void TappingTheMarkerBeforeItCanOpen_SaysWhatOpensIt_InsteadOfLoggingAnError()
    {
        using CountryPlay play = new CountryPlay().Start();
        Area first = play.Country.Areas[0];
        AreaButton marker = play.Map.areaButtons[play.Country.Areas[1].sid];
        Assert.False(marker.isUnlockable);
        var said = new List<string>();
        void Hear(string s) => said.Add(s);
        Veltaro.UI.Components.Feedback.Said += Hear;
        try
        {
            play.Tap(marker.gameObject.Find("Face")!.GetComponent<Button>()!);
        }
        finally
        {
            // The event is static: a handler left behind by a failed tap would go on hearing
            // messages from later tests.
            Veltaro.UI.Components.Feedback.Said -= Hear;
        }
        string expected = GlobalLocalisation.FormatText(AreaButton.NotYetKey, first.Name)!;
        // The literal pins the English wording; comparing only with the formatted text would
        // accept any wording.
        Assert.Equal("Open every plot of " + first.Name + " first", expected);
        Assert.Equal([expected], said);
        Assert.Contains(Tell.Instance!.queue!.lists, row => row.isActiveAndEnabled && ((TellItem)row).textComponent!.text == expected);
        Assert.False(UnlockAreaPanel.Instance!.IsDisplaying);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
