/*
 * Checks what the news panel opens, what it stores and what its button pays, with the clock, the
 * money and the task list under the test's control. Plot and area news are tried directly through
 * TryNotiryUnlockable, while first-building and task news go through Check, followed by Award as
 * the button press. The stored preferences matter as much as the display, because they keep the
 * same news from opening twice. Each test gets a new world, disposed after it.
 */
using Veltaro.News;

namespace Veltaro.Tests.services.news;

/// <summary>The news of the next plot or area, the time rule of plot news, and task news one a pass.</summary>
public sealed class NotificationPanelTests : IDisposable
{
    private readonly NewsWorld _w = new();

    public void Dispose() => _w.Dispose();

    private NotificationPanel Panel => _w.Panel;

    // plots unlocked besides the free one, area 2 unlocked, money, stored plot and area, the news, what it stores
    [Theory]
    [InlineData("", false, 100, 0, 0, NotificationPanel.NewsKind.Deed, 20202)]
    [InlineData("", false, 99, 0, 0, NotificationPanel.NewsKind.None, 0)]            // not affordable yet
    [InlineData("2", false, 200, 0, 0, NotificationPanel.NewsKind.None, 0)]          // plot 3 makes no news
    [InlineData("", false, 500, 20202, 0, NotificationPanel.NewsKind.None, 20202)]   // announced, still waiting to be bought
    [InlineData("2,3", false, 1000, 20202, 0, NotificationPanel.NewsKind.Area, 10202)]
    [InlineData("2,3", false, 999, 0, 0, NotificationPanel.NewsKind.None, 0)]
    [InlineData("2,3", true, 300, 0, 0, NotificationPanel.NewsKind.Deed, 20204)]     // the last open area's first locked plot
    [InlineData("2,3", true, 300, 0, 10202, NotificationPanel.NewsKind.Deed, 20204)] // the area announced was bought
    [InlineData("2,3,5", true, 300, 0, 0, NotificationPanel.NewsKind.Deed, 20204)]
    [InlineData("2,3,4,5,6", true, 100000, 0, 0, NotificationPanel.NewsKind.None, 0)]
    public void TheNextPlotOrArea_IsAnnouncedOnce_WhenItMakesNewsAndIsAffordable(string unlocked, bool area2, long money,
        int storedDeed, int storedArea, NotificationPanel.NewsKind news, int stored)
    {
        // An empty list unlocks nothing, as the empty entry is removed; "2,3" opens 20202 and
        // 20203. Plot 1 costs nothing and is not listed.
        foreach (string n in unlocked.Split(',', StringSplitOptions.RemoveEmptyEntries))
            _w.Plot(int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).IsUnlocked = true;
        if (area2)
            _w.Area(2).IsUnlocked = true;
        _w.SetMoney(money);
        // The stored ids say what was announced before, 0 being nothing, so they must be in place
        // before the call.
        PreferencesFactory.SetInt(Panel.kNextDeed, storedDeed);
        PreferencesFactory.SetInt(Panel.kNextArea, storedArea);
        // The last close counts from 0, so 100 seconds keeps the time rule for plot news out of
        // these rows.
        _w.Now = 100;

        bool opened = Panel.TryNotiryUnlockable();

        Assert.Equal(news != NotificationPanel.NewsKind.None, opened);
        Assert.Equal(opened, Panel.IsDisplaying);
        Assert.Equal(news, Panel.shownKind);
        // A row without news checks the plot key too: with 20202 stored and 500 in hand, it must
        // still hold 20202.
        if (news == NotificationPanel.NewsKind.Area)
            Assert.Equal(stored, PreferencesFactory.GetInt(Panel.kNextArea));
        else
            Assert.Equal(stored, PreferencesFactory.GetInt(Panel.kNextDeed));
        // True just for the row that opens area 2 and every plot.
        Assert.Equal(unlocked == "2,3,4,5,6", Panel.isAllAreaUnlocked);
    }

    // seconds since the last close (which counts from 0 at start-up), the plot news shown
    [Theory]
    [InlineData(10f, false)]
    [InlineData(14.9f, false)]
    [InlineData(15f, true)]
    [InlineData(20f, true)]
    public void APlotNewsTooSoonAfterTheLastClose_IsDropped_AndThePlotIsNotAnnouncedAgain(float seconds, bool shown)
    {
        _w.SetMoney(100);
        _w.Now = seconds;
        // The call answers true even when the news is dropped: at 14.9 seconds nothing displays,
        // yet 20202 is stored as announced.
        Assert.True(Panel.TryNotiryUnlockable());
        Assert.Equal(shown, Panel.IsDisplaying);
        Assert.Equal(20202, PreferencesFactory.GetInt(Panel.kNextDeed));
        Panel.Close();
        // Well past the fifteen seconds, so the refusal below comes from the stored plot and not
        // from the time rule.
        _w.Now += 100;
        Assert.False(Panel.TryNotiryUnlockable()); // the same plot, still locked
    }

    [Fact]
    public void TheFirstBuildingNews_OpensOnce_WithTheFactoryAndTheCountry()
    {
        _w.Now = 100;
        Panel.Check();
        Assert.True(Panel.IsDisplaying);
        Assert.Equal(NotificationPanel.NewsKind.FirstBuilding, Panel.shownKind);
        Assert.True(PreferencesFactory.GetBool(Panel.kFirstBuilding));
        Panel.Award();
        Assert.False(Panel.IsDisplaying);
        // The flag stored at the first opening keeps this second pass from showing the news again.
        Panel.Check();
        Assert.False(Panel.IsDisplaying);
    }

    [Fact]
    public void TwoNewsTasksFinishedTogether_AreShownOneAPass_AndEachButtonCollectsOnlyItsOwn()
    {
        var first = new FakeNewsTask("First");
        var second = new FakeNewsTask("Second");
        var hidden = new FakeNewsTask("Hidden") { IsProcessing = false };  // still behind its pre-tasks
        var plain = new FakeNewsTask("Plain") { isNews = false };
        var open = new FakeNewsTask("Open") { Done = false };
        // The three tasks that must not be shown come first, so the panel has to pass over them to
        // reach the first valid one.
        NewsHooks.nonAwardedTasks = _ => [hidden, plain, open, first, second];
        // Marks the first-building news as already shown, or Check would open that in place of the
        // task.
        PreferencesFactory.SetBool(Panel.kFirstBuilding, true);

        Panel.Check();
        Assert.Same(first, Panel.shownTask);
        Assert.Equal("First", Panel.textTitle!.text);
        Assert.True(first.IsNewsPresented && first.Finished);
        Assert.False(second.IsNewsPresented);
        Assert.False(hidden.IsNewsPresented || plain.IsNewsPresented || open.IsNewsPresented);

        Panel.Award();
        Assert.Equal((1, 0), (first.Collected, second.Collected));

        Panel.Check();
        Assert.Same(second, Panel.shownTask);
        Panel.Award();
        Assert.Equal((1, 1), (first.Collected, second.Collected));

        // Both tasks are now presented and no longer processing, so the list has nothing left to
        // offer.
        Panel.Check();
        Assert.False(Panel.IsDisplaying);
    }

    [Fact]
    public void ATaskCollectedFromTheTaskPanelMeanwhile_IsNotPaidAgainByTheNewsButton()
    {
        var task = new FakeNewsTask("Once");
        NewsHooks.nonAwardedTasks = _ => [task];
        PreferencesFactory.SetBool(Panel.kFirstBuilding, true);
        Panel.Check();
        // Collecting here clears Finished, so the Award below finds nothing to pay and the count
        // stays at 1.
        Assert.True(task.CollectNews()); // the task panel's button
        Panel.Award();
        Assert.Equal(1, task.Collected);
    }
}
