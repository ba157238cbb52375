/*
 * Drives the news pop-up and the building overview in a started game, mostly through the buttons a
 * player presses, and checks both what is shown and what the game's state holds afterwards. Each
 * test starts a CountryPlay of its own and ends by requiring that it collected no errors. The two
 * news tests unmute NewsHooks before Start, then step frames until a pop-up comes. The overview
 * test compares the panel's product lists with those ExpectedProducts works out from the recipes.
 */
using Veltaro.BuildingManager;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.News;
using Veltaro.Tests.Modules;

namespace Veltaro.Tests.play;

/// <summary>The news and the building overview on the shipped game, through the real start-up and their buttons.</summary>
public sealed class NewsAndOverviewPlayTests
{
    [Fact]
    public void ANewGame_OpensTheFirstBuildingNews_OnlyOnceTheGuideHasGone_AndItsButtonClosesIt()
    {
        // Start is left for later, so that the unmuted news and the fake guide are in place before
        // the game comes up.
        using var play = new CountryPlay();
        NewsHooks.muted = false;
        var guide = new FakeGuidePanel { isShowing = true };
        GuideHooks.guidePanel = guide;
        play.Start();
        // The news gets as many frames under the guide as it is allowed after the guide has gone,
        // so its absence here is not just a matter of too short a wait.
        play.Frames(120);
        NotificationPanel news = NotificationPanel.Instance!;
        Assert.False(news.IsDisplaying); // never over the guide

        guide.isShowing = false;
        Assert.True(play.Host.StepUntil(() => news.IsDisplaying, 120), "the first-building news did not open");
        Assert.Equal(NotificationPanel.NewsKind.FirstBuilding, news.shownKind);
        Factory first = play.Country.Factories[0];
        Assert.Contains(first.Name, news.textBody1!.text, StringComparison.Ordinal);
        Assert.Contains(play.Country.Name, news.textBody1.text, StringComparison.Ordinal);

        play.Host.ClickPath("NotificationPanel/Canvas/Panel/Footer/AwardButton");
        play.Frames(1);
        Assert.False(news.IsDisplaying);
        // The flag's key ends in the country's sid, so the news is remembered for each country
        // separately.
        Assert.True(PreferencesFactory.GetBool(NotificationPanel.FirstBuildingPrefix + play.Country.sid));
        play.Frames(120);
        Assert.False(news.IsDisplaying); // once
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void TheOverviewButton_ListsTheFirstFactoryAtOnce_WithItsProductsInOrder_AndARemovalDropsItsEntry()
    {
        using CountryPlay play = new CountryPlay().Start();
        Country country = play.Country;
        // The test relies on this order: the overview must open on factory 0, and the build
        // dialog's bar 0 must build that same factory, which is checked on the plot's factoryId
        // below.
        Factory farm = country.Factories[0], mill = country.Factories[1];
        // the free plot built through its button and the build dialog
        DeedButton button = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        Deed plot = button.deed!;
        play.Host.Tap(button.button!);
        play.Frames(1);
        Assert.True(BuildPanel.Instance!.IsDisplaying, "the build dialog did not open");
        BuildPanel.Instance.GetFactoryBarByIndex(0)!.MoneyBuildOnClick();
        // Waits for the map button's view and not only the deed, as the construction has to end on
        // the map too; after 600 frames it counts as failed.
        Assert.True(play.Host.StepUntil(() => button.CurrentView == DeedButton.View.Built, 600), "the construction did not end");
        play.Frames(2);
        play.CloseAnnouncements();
        // The dialog may have closed by itself, so it is closed only if still up, before the
        // bottom bar's button is pressed.
        if (BuildPanel.Instance.IsDisplaying)
            BuildPanel.Instance.Close();
        Assert.Equal(farm.sid, plot.building.factoryId);
        // a second farm on the next plot of the same area, opened for it
        Area riverside = country.Areas[0];
        Deed second = riverside.Deeds.First(d => d != plot && !d.IsConstructed);
        if (!second.IsUnlocked)
            Assert.True(second.Unlock(riverside));
        // Construct is called on the deed itself, so this farm skips the button and dialog already
        // exercised by the first one.
        Assert.True(second.Construct(country, farm));
        play.Frames(2);
        play.CloseAnnouncements();

        play.Host.ClickPath("HudCanvas/BottomBar/" + OverviewButton.ObjectName);
        play.Frames(2);
        BuildingManagerPanel panel = BuildingManagerPanel.Instance!;
        Assert.True(panel.IsDisplaying);
        // Nothing has been tapped in the panel yet, so this selection is the one it opens with.
        Assert.Equal(farm.sid, panel.selectedFactoryId);
        // each farm's row names its plot (the area and the plot's place in it), so the two read apart
        Assert.Equal(2, panel.buildingGrid!.Shown.Count());
        BuildingItem entry = panel.buildingGrid.Shown.Single(e => e.deed == plot);
        BuildingItem other = panel.buildingGrid.Shown.Single(e => e.deed == second);
        // IndexOf counts from 0 and the label from 1: a plot at index 2 must read "Riverside, plot
        // 3: level 1 (".
        Assert.StartsWith("Riverside, plot " + (riverside.Deeds.ToList().IndexOf(plot) + 1) + ": level 1 (", entry.textName!.text, StringComparison.Ordinal);
        Assert.StartsWith("Riverside, plot " + (riverside.Deeds.ToList().IndexOf(second) + 1) + ": level 1 (", other.textName!.text, StringComparison.Ordinal);
        Assert.NotEqual(entry.textName.text, other.textName.text);
        Assert.True(panel.factories[farm.sid].selectable!.Selected);

        // the mill: its recipes' inputs and outputs in the order they first appear, and no building yet
        play.Tap(panel.factories[mill.sid]);
        play.Frames(1);
        (List<Product> inputs, List<Product> outputs) = ExpectedProducts(mill);
        Assert.Equal(inputs, BuildingManagerPanel.Listed(panel.consumeParent));
        Assert.Equal(outputs, BuildingManagerPanel.Listed(panel.productParent));
        Assert.Empty(panel.buildingGrid.Shown);

        // the farms removed: back on the farm, their entries are gone
        Assert.True(plot.building.Remove().Done);
        Assert.True(second.building.Remove().Done);
        // The mill is still selected while the farms are removed, so this tap changes the
        // selection and the farm's entries are read after that change.
        play.Tap(panel.factories[farm.sid]);
        play.Frames(1);
        Assert.Empty(panel.buildingGrid.Shown);
        Assert.Empty(BuildingManagerPanel.Listed(panel.consumeParent));
        // With no consumed product listed, the list's None child has to be the active one.
        Assert.True(panel.consumeParent!.Find("None")!.activeSelf);
        Assert.Empty(play.Errors.Errors);
    }

    /// <summary>
    /// Walks the recipes in their stored order and keeps a product only where it first appears:
    /// inputs A, B followed by B, C give A, B, C. An id that does not resolve to a Product is
    /// skipped.
    /// </summary>
    private static (List<Product>, List<Product>) ExpectedProducts(Factory f)
    {
        var inputs = new List<Product>();
        var outputs = new List<Product>();
        foreach (FactoryLevelRecipe r in f.levelRecipes)
        {
            foreach (ProductAmount a in r.Recipe!.Inputs)
                if (Sample.ItemManager!.Get<Product>(a.productId) is { } p && !inputs.Contains(p))
                    inputs.Add(p);
            foreach (ProductAmount a in r.Recipe.Outputs)
                if (Sample.ItemManager!.Get<Product>(a.productId) is { } p && !outputs.Contains(p))
                    outputs.Add(p);
        }
        // Without this, a factory with no inputs would let the comparison with the panel pass on
        // two empty lists.
        Assert.NotEmpty(inputs);
        return (inputs, outputs);
    }

    [Fact]
    public void AShippedNewsTask_WhoseGoalIsMet_IsAnnounced_AndItsButtonCollectsTheRewardOnce()
    {
        using var play = new CountryPlay();
        NewsHooks.muted = false;
        play.Start();
        play.Frames(10);
        NotificationPanel news = NotificationPanel.Instance!;
        // past the first-building news, closed by its button
        Assert.True(play.Host.StepUntil(() => news.IsDisplaying, 600), "the first-building news did not open");
        play.Host.ClickPath("NotificationPanel/Canvas/Panel/Footer/AwardButton");
        play.Frames(2);
        var manager = (TaskManager)play.Country.taskManager!;
        // Single throws unless exactly one task has this sid, so a change in the shipped tasks
        // shows up here.
        Task mill = manager.Tasks.Single(t => t.sid == 102103);
        Assert.True(mill.isNews);
        Assert.Contains(TaskNews.Of(play.Country), n => ((TaskNews)n).Task == mill);
        // its goal (a mill) met on a plot the player owns
        Deed plot = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
        Assert.True(plot.Construct(play.Country, Sample.ItemManager!.Get<Factory>(40202)!));
        // Only the start of the task is set by hand; the game itself must notice the met goal and
        // move the status on to Finished, which is checked below.
        mill.Status = TaskStatus.Processing;
        // news come at least 15 s apart; the plot news shown on the way are closed by their button
        for (int i = 0; i < 6 && !(news.IsDisplaying && news.shownKind == NotificationPanel.NewsKind.Task); i++)
        {
            play.Host.StepUntil(() => news.IsDisplaying, 1200);
            if (news.IsDisplaying && news.shownKind != NotificationPanel.NewsKind.Task)
            {
                play.Host.ClickPath("NotificationPanel/Canvas/Panel/Footer/AwardButton");
                play.Frames(2);
            }
        }
        Assert.True(news.IsDisplaying, "the news task was not announced; task " + mill.Status + ", goal met " + manager.IsFinished(mill) + ", shown " + news.shownKind);
        Assert.Equal(NotificationPanel.NewsKind.Task, news.shownKind);
        // The kind only says that some task is shown; the title ties the pop-up to the mill's
        // task.
        Assert.Equal(Veltaro.UI.Components.Feedback.Text("task.news.mill.title"), news.shownTask!.NewsTitle);
        Assert.Equal(TaskStatus.Finished, mill.Status);
        // the story is told with its number filled in (one mill), no placeholder left on the pop-up
        string story = string.Join("\n", play.Host.Get("NotificationPanel").GetComponentsInChildren<Veltaro.Engine.UI.Text>().Where(t => t.isActiveAndEnabled).Select(t => t.text));
        Assert.DoesNotContain("{", story);
        Assert.Contains("Mills turning by the river: 1.", story);

        // Read right before the press, so that the difference afterwards is the reward alone.
        int coins = Game.player!.Coins;
        play.Host.ClickPath("NotificationPanel/Canvas/Panel/Footer/AwardButton");
        play.Frames(2);
        Assert.False(news.IsDisplaying);
        Assert.Equal(TaskStatus.Awarded, mill.Status);
        Reward reward = Sample.ItemManager!.Get<Reward>(mill.rewardId)!;
        Assert.Equal(coins + reward.coinsValue, Game.player.Coins);
        // The pop-up is closed by now, so the second attempt goes straight to the news item, which
        // must answer false.
        Assert.False(TaskNews.Of(play.Country).Single(n => ((TaskNews)n).Task == mill).CollectNews()); // paid once
        Assert.Empty(play.Errors.Errors);
    }
}
