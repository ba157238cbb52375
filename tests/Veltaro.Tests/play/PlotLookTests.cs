/*
 * Presses plots and dialogs of the country screen by object path and checks what is then visible,
 * where it lies and what is drawn on top. Most tests take a constructed plot from Build, change
 * its state by stopping, zooming or levelling it, let frames pass so the view can follow, and then
 * read active flags or rectangles. Draw order is read in two ways: from the hierarchy through
 * DrawIndex, or from the list of texts drawn in the last frame. Each test disposes its CountryPlay
 * before Dispose removes the data folder.
 */
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>What the plot buttons of the shipped country screen show and answer, pressed by path.</summary>
public sealed class PlotLookTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives each one its own
    /// folder and no progress carries over.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-plotlook-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>Where the object comes in a depth-first walk of its root: later ones are drawn over earlier ones.</summary>
    private static int DrawIndex(GameObject root, GameObject target)
    {
        // The counter rises before the children are visited, so a parent comes before its children
        // and a sibling's whole subtree before the next sibling: root 0, first child 1, its child
        // 2, second child 3.
        int i = 0;
        int found = -1;
        void Walk(GameObject g)
        {
            if (g == target)
                found = i;
            i++;
            foreach (GameObject child in g.Children)
                Walk(child);
        }
        Walk(root);
        // A target outside the root would leave -1, which could slip through a greater-than
        // comparison unnoticed.
        Assert.True(found >= 0, target.Path + " is not under " + root.Path);
        return found;
    }

    /// <summary>
    /// Leaves a constructed plot with its announcements closed, which the callers rely on for their
    /// next presses. It needs an unlocked plot without a building, or First throws. The dialog is
    /// opened by a press, but its first row is bought by a direct call to the handler.
    /// </summary>
    private static DeedButton Build(CountryPlay play)
    {
        DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        play.Host.ClickPath(plot.button!.gameObject.Path);
        play.Frames(1);
        BuildPanel.Instance!.GetFactoryBarByIndex(0)!.MoneyBuildOnClick();
        // Construction takes time, so frames are stepped until the view changes, 600 at most,
        // which is ten seconds at 60 frames a second.
        Assert.True(play.Host.StepUntil(() => plot.CurrentView == DeedButton.View.Built, 600), "the construction did not end");
        play.CloseAnnouncements();
        return plot;
    }

    [Fact]
    public void A_stopped_plot_shows_its_stop_badge_over_the_factory_icon_and_no_empty_recipe_disc()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton plot = Build(play);
        play.Frames(2);
        // The state before the stop is checked first, so the later assertions prove a change and
        // not a view that was like this from the start.
        Assert.True(plot.recipeIcon!.gameObject.activeInHierarchy);
        Assert.False(plot.stopIcon!.activeInHierarchy);

        // The building is changed under the country's economy lock, and the lock is released
        // before frames run.
        lock (play.Country.EconomyLock)
            Assert.True(plot.deed!.building.SetToStop());
        play.Frames(2);

        Assert.True(plot.stopIcon.activeInHierarchy);
        Assert.True(plot.plotImage!.gameObject.activeInHierarchy);
        // A higher index means drawn later, so the badge must have the greater one to be seen over
        // the icon.
        Assert.True(DrawIndex(plot.gameObject, plot.stopIcon) > DrawIndex(plot.gameObject, plot.plotImage.gameObject),
            "the stop badge is drawn under the factory icon");
        Assert.False(plot.recipeIcon.gameObject.activeInHierarchy);
        Assert.False(plot.recipeBackObject!.activeInHierarchy);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void The_pills_under_a_plot_act_as_the_plot_does_build_on_an_empty_plot_and_unlock_on_a_locked_one()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton empty = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false } && b.isActiveAndEnabled);
        GameObject buildPill = empty.gameObject.FindPath("Empty/BuildPill")!;
        Assert.True(buildPill.activeInHierarchy);
        // brought clear of the module bar, as a player would scroll it
        play.Map.MoveToDeedButton(empty);
        // The frames give the map time to settle at its new position before the pill is pressed.
        play.Frames(60);
        play.Host.ClickPath(buildPill.Path);
        play.Frames(1);
        Assert.True(BuildPanel.Instance!.IsDisplaying, "the Build pill did not open the build dialog");
        // The build dialog has to be gone before the second half, which presses a pill on the map
        // again.
        BuildPanel.Instance.Close();
        play.Frames(30);

        DeedButton locked = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: false } && b.isActiveAndEnabled);
        GameObject pricePill = locked.gameObject.FindPath("Locked/PricePill")!;
        Assert.True(pricePill.activeInHierarchy);
        play.Host.ClickPath(pricePill.Path);
        play.Frames(1);
        Assert.True(UnlockDeedPanel.Instance!.IsDisplaying, "the price pill did not open the unlock dialog");
        Assert.Empty(play.Errors.Errors);
    }

    private static RectF RectOf(Component c)
    {
        var k = new Vector3[4];
        c.Rect().GetWorldCorners(k);
        return new RectF(k[0].X, k[0].Y, k[2].X - k[0].X, k[2].Y - k[0].Y);
    }

    /// <summary>
    /// Edges that merely touch do not count as an overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Zooms the map out by the wheel over the screen's middle as far as it goes.</summary>
    private static void ZoomOutFully(CountryPlay play)
    {
        var view = play.Host.Get("MapCanvas/MapView").GetComponent<ZoomableScrollRect>()!;
        // The pointer is put over the map first, because the wheel acts at the pointer's place.
        play.Host.MovePointer(new Vector2(Input.screenWidth / 2f, Input.screenHeight / 2f));
        // Stops once the scale is within 0.0001 of the minimum, or after 60 notches so that a map
        // that does not respond cannot loop forever. Reaching the minimum is not asserted here;
        // the callers check IsCompact.
        for (int i = 0; i < 60 && play.Map.transform.localScale.X > view.scaleMin + 1e-4f; i++)
            play.Host.Wheel(-1);
        play.Frames(2);
    }

    [Fact]
    public void Zoomed_out_a_plot_hides_its_level_pill_with_the_level_and_keeps_its_level_up_button()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton plot = Build(play);
        play.Frames(2);
        Assert.True(plot.levelBadgeObject!.activeInHierarchy);

        ZoomOutFully(play);
        Assert.True(plot.IsCompact);
        Assert.False(plot.buildingLevel!.gameObject.activeInHierarchy);
        // The badge and the level text are checked separately, since hiding the text alone would
        // leave an empty pill.
        Assert.False(plot.levelBadgeObject.activeInHierarchy, "an empty level pill stays in the compact view");
        Assert.True(plot.upLevelButton!.gameObject.activeInHierarchy);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void Zoomed_out_a_built_plot_still_shows_its_output_tip_at_the_end_of_each_cycle()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton plot = Build(play);
        ZoomOutFully(play);
        Assert.True(plot.IsCompact);

        // within a minute the farm ends a cycle: its tip shows what it made, and the plot stays compact
        ConsumeTips tips = plot.consumeTips!;
        // 60 * 60 steps are one minute at 60 frames a second. Both conditions must hold in the
        // same frame, so a tip that runs while hidden does not count.
        Assert.True(play.Host.StepUntil(() => tips.IsRunning && tips.gameObject.activeInHierarchy, 60 * 60), "no output tip in a minute");
        // Checked again because showing the tip must not bring the plot out of its compact view.
        Assert.True(plot.IsCompact);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void In_the_building_dialog_neither_the_star_tip_nor_Level_up_covers_the_factory_picture()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton plot = Build(play);
        // Enough money for the level-up pressed later, added under the same lock as other economy
        // changes.
        lock (play.Country.EconomyLock)
            play.Country.Money!.Add(new BigInteger(1_000_000_000));
        play.Frames(2);
        play.Host.ClickPath(plot.button!.gameObject.Path);
        play.Frames(30);
        BuildingPanel dialog = BuildingPanel.Instance!;
        Assert.True(dialog.IsDisplaying);
        BuildingInfoTab info = dialog.infoTab!;
        // Measured once the dialog has had 30 frames to open, then used for both the star tip and
        // the level-up text.
        RectF picture = RectOf(info.factroyIcon!);

        play.Host.ClickPath(info.showStarTipsButton!.gameObject.Path);
        play.Frames(2);
        BubbleItem tip = info.upStarTips!;
        Assert.True(tip.gameObject.activeInHierarchy);
        Assert.False(Overlap(RectOf(tip), picture), "the star tip " + RectOf(tip) + " covers the factory picture " + picture);
        play.Frames(120); // the tip goes by itself
        play.CloseAnnouncements();

        play.Host.ClickPath(dialog.uplevelButton!.gameObject.Path);
        // Only one frame passes, because the effect is short-lived and has to be caught while it
        // shows.
        play.Frames(1);
        GameObject glow = dialog.upleveEffect!;
        Assert.True(glow.activeInHierarchy);
        Assert.False(Overlap(RectOf(glow.GetComponent<Text>()!), picture), "Level up! covers the factory picture");
        Assert.False(info.levelText!.gameObject.activeInHierarchy); // it shows in the level's place
        // After 2.5 seconds the effect must have ended and handed its place back to the level
        // text.
        play.PlaySeconds(2.5f);
        Assert.False(glow.activeInHierarchy);
        Assert.True(info.levelText.gameObject.activeInHierarchy);
        Assert.Empty(play.Errors.Errors);
    }

    // the stars' tip lies over the progress bar and the Info/Leader tabs: its texts come later in the frame's draw
    // order than the tabs' captions, not before them (it was drawn behind them)
    [Fact]
    public void The_star_tip_is_drawn_after_the_Info_and_Leader_tabs_it_lies_over()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.CloseAnnouncements();
        DeedButton plot = Build(play);
        play.Host.ClickPath(plot.button!.gameObject.Path);
        play.Frames(30);
        BuildingPanel dialog = BuildingPanel.Instance!;
        BuildingInfoTab info = dialog.infoTab!;

        play.Host.ClickPath(info.showStarTipsButton!.gameObject.Path);
        play.Frames(2);

        BubbleItem tip = info.upStarTips!;
        Assert.True(tip.gameObject.activeInHierarchy);
        RectF tipBox = RectTransformUtility.GetScreenBounds(tip.Rect());
        IReadOnlyList<string> drawn = play.Host.Platform.Headless.LastFrameTexts;
        // IndexOf returns the first equal text, so the check depends on the title not being drawn
        // elsewhere earlier in the frame.
        int tipAt = drawn.ToList().IndexOf(tip.nameText!.text);
        Assert.True(tipAt >= 0, "the tip's title was not drawn");
        // both tab captions the tip lies over (Info and Leader) is drawn before it
        foreach (Text under in new[] { info.tabManage!.GetComponentInChildren<Text>()!, dialog.leaderTab!.tabManage!.GetComponentInChildren<Text>()! })
        {
            // The order matters only where the two really cross, so the overlap is proved before
            // the positions are compared.
            Assert.True(RectTransformUtility.GetScreenBounds(under.Rect()).Overlaps(tipBox), under.gameObject.Path + " is not under the tip");
            int underAt = drawn.ToList().IndexOf(under.text);
            // A caption that was not drawn gives -1, which is below any tipAt, so the lower bound
            // is needed to make that case fail.
            Assert.True(underAt >= 0 && underAt < tipAt, $"\"{under.text}\" is drawn at {underAt}, after the tip's title at {tipAt}");
        }
    }
}
