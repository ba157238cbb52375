/*
 * Checks the task list and the bounty panel of a started game. The list test writes task statuses
 * directly, opens the list, and then lets the game's own passes and clicks move, pay and remove
 * rows, reading the result from the order of the row objects. The bounty test builds its own chain
 * for the country and hands it to the panel. Texts are recorded from the constructor on and not
 * cleared, so the tests look for a text among them and don't compare the whole list.
 */
using Veltaro.Bounty.Components;
using Veltaro.Engine;
using Veltaro.Tasks.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression;

/// <summary>The task list and the bounty panel on the shipped game, with the tasks' statuses set by the test.</summary>
public sealed class TaskPanelTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();
    private readonly List<string> _said = new();

    public TaskPanelTests()
    {
        Feedback.Said += _said.Add;
        _play.CloseAnnouncements();
    }

    public void Dispose()
    {
        Feedback.Said -= _said.Add;
        _play.Dispose();
    }

    private static Task T(int sid) => Sample.ItemManager!.Get<Task>(sid)!;

    private TaskManager Tasks => (TaskManager)_play.Country.taskManager!;

    /// <summary>
    /// Hides all tasks first, so that the named ones alone decide what the list shows. Call it
    /// before OpenList; writing a status this way is no claim and is not meant to pay a reward.
    /// </summary>
    private void SetStatuses(params (int Sid, TaskStatus Status)[] statuses)
    {
        foreach (Task t in Tasks.Tasks)
            t.Status = TaskStatus.Hidden;
        foreach ((int sid, TaskStatus status) in statuses)
            T(sid).Status = status;
    }

    private TaskGrid OpenList()
    {
        TaskPanel.Instance!.Show();
        _play.Frames(2);
        return TaskPanel.Instance.taskGrid!;
    }

    /// <summary>
    /// Reads the rows in child order and gives their names, "t" plus the sid. Objects that are no
    /// longer alive are left out, since a removed row may still be among the children.
    /// </summary>
    private static List<string> Order(TaskGrid grid) =>
        Enumerable.Range(0, grid.gameObject.ChildCount).Select(i => grid.gameObject.GetChild(i)).Where(c => c.IsAlive).Select(c => c.name).ToList();

    [Fact]
    public void TheList_PutsFinishedTasksFirst_MovesANewlyMetOneToTheBorder_PaysOnce_AndAddsFollowUpsAtTheEnd()
    {
        SetStatuses((102101, TaskStatus.Awarded), (102102, TaskStatus.Finished), (102103, TaskStatus.Finished),
            (102104, TaskStatus.Processing), (102105, TaskStatus.Awarded), (102106, TaskStatus.Processing), (102110, TaskStatus.Processing));
        TaskGrid grid = OpenList();
        // The awarded tasks 102101 and 102105 get no row; the two finished ones stand before the
        // three still open.
        Assert.Equal(["t102102", "t102103", "t102104", "t102106", "t102110"], Order(grid));
        Assert.False(grid.notaskObject!.activeSelf);

        // an open task's button refuses
        TaskBar open = grid.taskBarDic[102106];
        _play.Host.ClickPath(open.buttonFine!.gameObject.Path);
        Assert.Contains(Feedback.Text("task.NoFinish"), _said);
        Assert.Equal(TaskStatus.Processing, T(102106).Status);

        // its goal met: within one 0.35 s pass it stands at the border, its button no longer grey
        lock (_play.Country.EconomyLock)
            _play.Country.Money!.Add(new BigInteger(5000));
        // One full period plus two frames at 60 per second, about 0.38 s, so that a pass is sure
        // to fall within it.
        _play.Host.StepSeconds(TaskGrid.Period + 2f / 60);
        Assert.Equal(TaskStatus.Finished, T(102106).Status);
        // The border lies behind the last finished task: 102106 passes the open 102104 but stays
        // after 102103.
        Assert.Equal(["t102102", "t102103", "t102106", "t102104", "t102110"], Order(grid));

        int coins = Game.player!.Coins;
        _play.Host.ClickPath(open.buttonFine.gameObject.Path);
        Assert.Equal(coins + 10, Game.player.Coins); // the shipped reward of the money task
        // The second click is refused by the click helper itself, and the unchanged coins confirm
        // that the reward came once.
        Assert.Throws<ClickRefusedException>(() => _play.Host.ClickPath(open.buttonFine.gameObject.Path));
        Assert.Equal(coins + 10, Game.player.Coins);
        _play.Host.StepSeconds(0.2f + 2f / 60);
        Assert.False(open.gameObject.IsAlive);
        // The object is gone, but the C# bar can still be read; a scale below 1 shows that the row
        // shrank before it was removed.
        Assert.True(open.scale < 1);

        // 102107 waited for 102105 and 102106: it joins at the end at the next pass
        Assert.Equal(TaskStatus.Processing, T(102107).Status);
        _play.Host.StepSeconds(TaskGrid.Period + 2f / 60);
        Assert.Equal(["t102102", "t102103", "t102104", "t102110", "t102107"], Order(grid));
    }

    [Fact]
    public void WithNoTaskLeft_TheEmptyNoteShows()
    {
        SetStatuses((102101, TaskStatus.Awarded));
        TaskGrid grid = OpenList();
        // An awarded task and hidden ones give no rows, which is what brings up the note.
        Assert.Empty(Order(grid));
        Assert.True(grid.notaskObject!.activeSelf);
    }

    [Fact]
    public void TheBountyPanel_ShowsTheCurrentTask_RefusesALockedTab_AndSaysWhenTheChainIsDone()
    {
        var chain = new BountyTaskManager(_play.Country);
        BountyTaskPanel panel = BountyTaskPanel.Instance!;
        panel.Show(chain);
        _play.Frames(3);
        Assert.True(panel.IsDisplaying);
        Assert.Same(chain.BountyTasks[0], panel.Picked);
        Assert.Equal(chain.BountyTasks[0].Name, panel.taskName!.text);
        Assert.Equal(chain.BountyTasks[0].bountyTaskRelies.Length, panel.baseContainer!.Count);

        // Index 2 is the third task, still locked because the tasks before it are unfinished. The
        // click must leave the first task picked.
        BountyTaskTab third = (BountyTaskTab)panel.BountyTaskTabGroup![2]!;
        Assert.True(third.unlockObject!.activeSelf);
        _play.Host.ClickPath(third.gameObject.Path);
        Assert.Contains(Feedback.Text("bounty.PrefixCanotFinish"), _said);
        Assert.Same(chain.BountyTasks[0], panel.Picked);

        // not ready: refused, nothing paid
        int coins = Game.player!.Coins;
        _play.Host.ClickPath(panel.receiveButton!.gameObject.Path);
        Assert.Contains(Feedback.Text("bounty.CanotReceive"), _said);
        Assert.Equal(coins, Game.player.Coins);

        // a finished chain closes with its note instead of an empty panel
        foreach (BountyTask t in chain.BountyTasks)
            t.IsFinish = true;
        // Setting the flags does not tell the chain to choose again; this call makes it look for
        // its current task and find none left.
        chain.ResetCurrentBountyTask();
        panel.Close();
        panel.Show(chain);
        _play.Frames(2);
        Assert.False(panel.IsDisplaying);
        Assert.Contains(Feedback.Format("bounty.AllFinished", _play.Country.Name), _said);
    }
}
