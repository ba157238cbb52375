/*
 * Builds one farm in the shipped country and reads the count texts of two open tasks in the task
 * panel, at level 7 and again at level 10. Task statuses are set by hand before the panel opens,
 * and the money is brought to a known amount so the expected text can be worked out. The same two
 * Text objects serve both readings, so the second one shows that an open panel follows the game.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tasks.Components;

namespace Veltaro.Tests.play;

/// <summary>An open task in the shipped task list shows how far it is toward its target; a met one shows no count.</summary>
public sealed class TaskProgressPlayTests
{
    private const string TasksButton = "HudCanvas/BottomBar/AchievementsButton";

    private static Task T(int sid) => Sample.ItemManager!.Get<Task>(sid)!;

    [Fact]
    public void AFarmAtLevel7_ShowsSevenOfTenOnTheLevelTenTask_AndNothingOnceItIsMet()
    {
        using CountryPlay play = new CountryPlay().Start();
        play.CloseAnnouncements();
        // the opening collected: one farm to level 10 (102105) and savings of 5K crowns (102106) open
        foreach (int sid in new[] { 102101, 102102, 102103, 102104 })
            T(sid).Status = TaskStatus.Awarded;
        T(102105).Status = TaskStatus.Processing;
        T(102106).Status = TaskStatus.Processing;
        Deed plot = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
        Assert.True(plot.Construct(play.Country, Sample.ItemManager!.Get<Factory>(40201)!));
        Money money = play.Country.Money!;
        money.Remove(money.Value);
        money.Add(new BigInteger(1_000_000));
        Assert.True(plot.building.UpToLevel(7).Done);
        // The upgrades cost an amount the test does not work out, so the balance is emptied again
        // and set to 1200, which reads as 1.2K of 5K.
        money.Remove(money.Value);
        money.Add(new BigInteger(1200));
        Player.SetModuleUnlocked(GameModule.Achievements);
        Assert.True(play.Host.StepUntil(() => play.Host.Get(TasksButton).activeInHierarchy, 900), "the tasks' button did not show");
        play.Frames(60);
        play.CloseAnnouncements();

        play.Host.ClickPath(TasksButton);
        play.Frames(30);
        TaskGrid grid = TaskPanel.Instance!.taskGrid!;
        Text level = grid.taskBarDic[102105].textProgress!;
        Text savings = grid.taskBarDic[102106].textProgress!;
        Assert.Equal("7/10", level.text);
        Assert.Matches(@"^1\.2[0-9]?K/5K$", savings.text); // the farm sells a little meanwhile
        Assert.True(level.isActiveAndEnabled);

        money.Add(new BigInteger(1_000_000));
        Assert.True(plot.building.UpToLevel(10).Done);
        // Nothing is pressed here: the status turns to Finished and the count empties while these
        // frames run.
        play.Frames(90);
        Assert.Equal(TaskStatus.Finished, T(102105).Status);
        Assert.Equal(string.Empty, level.text);
        Assert.Empty(play.Errors.Errors);
    }
}
