/*
 * Plays one long session and then a second on the same data folder. The first session builds a
 * farm, which finishes the opening task, collects that task through its list, then builds a second
 * factory, which completes the first bounty, and collects that through its panel.
 * BuildThroughTheMap does both builds, while T and B look tasks and bounties up by id. The steps
 * depend on each other: the farm's recipe must be announced before the tasks' button shows, and
 * the first session must quit before the second starts and compares its statuses and balances.
 */
using Veltaro.Bounty.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Tasks.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The shipped game's tasks and bounty chain: the opening's first task finishes, its badge lights, it is collected
/// through the task list (the coins land, the follow-up appears); with the bounty module open the first bounty's
/// recipes are run and it is collected through its panel; a relaunch finds statuses, rewards and the chain as left.
/// </summary>
[Slow]
public sealed class TaskPlayTests : IDisposable
{
    private const string TasksButton = "HudCanvas/BottomBar/AchievementsButton";
    private const string BountyButton = "HudCanvas/SideColumn/BountyTaskButton";
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-tasks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>
    /// Looked up afresh on each call rather than kept in a variable, so after the relaunch the same
    /// id is asked of the item manager in use then.
    /// </summary>
    private static Task T(int sid) => Sample.ItemManager!.Get<Task>(sid)!;

    private static BountyTask B(int sid) => Sample.ItemManager!.Get<BountyTask>(sid)!;

    /// <summary>Builds the factory on the plot through the plot button and the build dialog.</summary>
    private static void BuildThroughTheMap(CountryPlay play, Deed plot, int factoryId)
    {
        // The plot must have a button on the map, and the factory must be on offer in the
        // country's list; the final assertion fails if the build did not go through.
        DeedButton button = play.Map.deedButtons.First(b => b.deed == plot);
        // The button of a plot can be inactive, in which case the map is moved to it and given a
        // step before the press.
        if (!button.isActiveAndEnabled)
        {
            play.Map.MoveToDeedButton(button);
            play.Host.Step();
        }
        button.OnClick();
        play.Host.Step();
        BuildPanel panel = BuildPanel.Instance!;
        Assert.True(panel.IsDisplaying);
        // The position in the country's factory list serves as the index of the bar in the panel,
        // so the two must keep the same order. An id that is not in the list gives -1.
        int index = play.Country.Factories.ToList().FindIndex(f => f.sid == factoryId);
        panel.GetFactoryBarByIndex(index)!.MoneyBuildOnClick();
        play.Frames(2);
        Assert.True(plot.IsConstructed);
        play.CloseAnnouncements();
    }

    [Fact]
    public void TheOpeningTask_IsCollectedThroughTheList_TheFirstBountyThroughItsPanel_AndARelaunchKeepsThem()
    {
        // Declared outside both sessions because they carry the first one's final balances to the
        // checks in the second.
        int coinsAfter, techAfter;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            play.CloseAnnouncements();
            TaskManager tasks = (TaskManager)play.Country.taskManager!;
            Assert.Equal(TaskStatus.Processing, T(102101).Status);
            Assert.Equal(TaskStatus.Hidden, T(102102).Status);

            // the opening: the farm on the free plot finishes the first task within a hint pass
            Deed first = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
            BuildThroughTheMap(play, first, 40201);
            Assert.True(play.Host.StepUntil(() => T(102101).Status == TaskStatus.Finished, 300), "the first task did not finish");
            // the farm's recipe is announced, and opens the tasks' module
            Assert.True(play.Host.StepUntil(() => UnlockNewRecipePanel.Instance!.IsDisplaying, 600), "the farm's recipe was not announced");
            play.CloseAnnouncements();
            Assert.True(play.Host.StepUntil(() => play.Host.Get(TasksButton).activeInHierarchy, 900), "the tasks' button did not show");
            play.Frames(30);
            play.CloseAnnouncements();
            Assert.True(play.Host.Get(TasksButton + "/Face/Badge").activeSelf);

            play.Host.ClickPath(TasksButton);
            play.Frames(2);
            TaskPanel panel = TaskPanel.Instance!;
            Assert.True(panel.IsDisplaying);
            TaskBar bar = panel.taskGrid!.taskBarDic[102101];
            Assert.Equal("t102101", bar.gameObject.name);
            int coins = Game.player!.Coins;
            play.Host.ClickPath(bar.buttonFine!.gameObject.Path);
            // Checked right after the click with no frame in between, so the balance itself
            // changes at once; the counter on screen is waited for separately below.
            Assert.Equal(coins + 10, Game.player.Coins); // the shipped reward of the opening task
            Assert.Equal(TaskStatus.Awarded, T(102101).Status);
            Assert.Equal(TaskStatus.Processing, T(102102).Status);
            Assert.False(bar.buttonFine.interactable);
            // The collected bar stays for a moment, no longer interactable, and is expected to be
            // gone after half a second, with the follow-up's bar in the list.
            play.PlaySeconds(0.5f);
            Assert.False(bar.gameObject.IsAlive);
            Assert.True(panel.taskGrid.taskBarDic.TryGetValue(102102, out TaskBar? next) && next.gameObject.IsAlive, "the follow-up has no bar");
            Assert.False(tasks.HasFinishedTasks());
            // the coins flew to the counter
            Assert.True(play.Host.StepUntil(() => play.Host.Get("HudCanvas/TopBar/Coins").GetComponentInChildren<Veltaro.Engine.UI.Text>()!.text.Contains((coins + 10).ToString(), StringComparison.Ordinal), 600));
            play.Host.ClickPath(panel.closeButton!.gameObject.Path);
            play.Frames(2);
            Assert.False(panel.IsDisplaying);

            // the bounty: farm and mill running at once
            Player.SetModuleUnlocked(GameModule.BountyTask);
            Assert.True(play.Host.StepUntil(() => play.Host.Get(BountyButton).activeInHierarchy, 900), "the bounty button did not show");
            play.Frames(30);
            play.CloseAnnouncements();
            BountyTaskButton bountyButton = BountyTaskButton.Instance!;
            Assert.Same(B(102201), bountyButton.taskManager!.currentBountyTask);
            Assert.False(bountyButton.IsBadgeOn);
            Deed second = play.Plots.First(d => !d.IsConstructed);
            // The money and the plot's unlocking change together under the economy's lock, so
            // other code that takes this lock cannot see one without the other.
            lock (play.Country.EconomyLock)
            {
                play.Country.Money!.Add(new BigInteger(100000));
                second.IsUnlocked = true;
                second.UpdatePlayerPrefs();
            }
            // The second factory is unlocked directly, as the money and plot were, so that the
            // build dialog can build it without the progress normally needed.
            play.Country.Factories.First(f => f.sid == 40202).UnlockAndFirstRecipe();
            play.Frames(2);
            BuildThroughTheMap(play, second, 40202);
            Assert.True(play.Host.StepUntil(() => bountyButton.IsBadgeOn, 200), "the bounty badge did not light");
            play.Host.ClickPath(BountyButton);
            play.Frames(2);
            BountyTaskPanel bountyPanel = BountyTaskPanel.Instance!;
            Assert.True(bountyPanel.IsDisplaying);
            Assert.Same(B(102201), bountyPanel.Picked);
            // Both balances are read again just before collecting, after the builds and the
            // earlier reward, so the differences of 50 coins and 5 tech come from the bounty
            // alone.
            coins = Game.player.Coins;
            int tech = Game.player.TechValue;
            play.Host.ClickPath(bountyPanel.receiveButton!.gameObject.Path);
            Assert.True(B(102201).IsFinish);
            Assert.Equal(coins + 50, Game.player.Coins);
            Assert.Equal(tech + 5, Game.player.TechValue);
            Assert.Same(B(102202), bountyPanel.Picked);
            Assert.Same(B(102202), bountyButton.taskManager.currentBountyTask);
            coinsAfter = Game.player.Coins;
            techAfter = Game.player.TechValue;
            Assert.Empty(play.Errors.Errors);
            // Ends the session before the next one opens the same folder, which has to find the
            // progress made here.
            play.Quit();
        }
        using (CountryPlay again = new CountryPlay(_data).Start())
        {
            Assert.Equal(TaskStatus.Awarded, T(102101).Status);
            Assert.Equal(TaskStatus.Processing, T(102102).Status);
            Assert.Equal(coinsAfter, Game.player!.Coins);
            Assert.Equal(techAfter, Game.player.TechValue);
            Assert.True(B(102201).IsFinish);
            Assert.False(B(102202).IsFinish);
            // The bounty button or its task manager may not exist yet just after the start, hence
            // the null-tolerant wait before the current bounty is read.
            Assert.True(again.Host.StepUntil(() => BountyTaskButton.Instance?.taskManager != null, 300));
            Assert.Same(B(102202), BountyTaskButton.Instance!.taskManager!.currentBountyTask);
        }
    }
}
