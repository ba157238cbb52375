/*
 * Exercises the task model on a small test country, from judging goals to paying rewards and
 * saving statuses. A task goes from Hidden to Processing when its pre-tasks are collected, to
 * Finished through CheckTaskIsFinished or the hint check, and to Awarded through Award, which
 * refuses a task that is not finished. Tests build a TaskWorld from sample lines, change the
 * country, and then read statuses, coins or the stored block. Several relaunch to see what the
 * saved data brings back, and must fetch their tasks again by sid afterwards.
 */
namespace Veltaro.Tests.Model.Tasks;

/// <summary>The task model on the small country: goals, collecting, follow-ups, the task block and the hint check.</summary>
public sealed class TaskModelTests : IDisposable
{
    private TaskWorld? _w;

    /// <summary>
    /// Keeps the world for Dispose; call it once a test, because _w holds just the latest one.
    /// </summary>
    private TaskWorld W(params string[] extra) => _w = new TaskWorld(extra);

    public void Dispose()
    {
        _w?.Dispose();
        // Game.cfg is static and the revenue test replaces it, so it is cleared here to keep that
        // configuration out of other tests.
        Game.cfg = null;
    }

    [Theory]
    // area 1: open, locked, open (1); area 2: open, open, locked (2)
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void ADeedGoal_CountsEachAreaUpToItsFirstLockedPlot(int target, bool met)
    {
        TaskWorld w = W(TaskWorld.Task(7001, 1, $"value=\"{target}\""));
        foreach ((int plot, bool open) in new[] { (20201, true), (20202, false), (20203, true), (20204, true), (20205, true), (20206, false) })
            w.Plot(plot).IsUnlocked = open;
        // 20203 is open but lies behind the locked 20202, so it does not count: 1 from the first
        // area and 2 from the second make 3.
        Assert.Equal(3, TaskManager.CountOpenPlots(w.Country));
        Assert.Equal(met, w.Tasks.IsFinished(w.T(7001)));
    }

    [Theory]
    // a goal of star 1, level 10
    [InlineData(2, 1, true)]
    [InlineData(1, 9, false)]
    [InlineData(1, 10, true)]
    [InlineData(0, 25, false)]
    public void ABuildingGoal_CountsAHigherStarAtAnyLevel_AndTheSameStarFromItsLevel(int star, int level, bool met)
    {
        TaskWorld w = W(TaskWorld.Task(7001, 2, "factoryId=\"40202\" factoryStar=\"1\" factoryLevel=\"10\" value=\"1\""),
            TaskWorld.Task(7002, 2, "factoryId=\"0\" value=\"5\""));
        w.Place(20201, 40202, level, star);
        // The star is compared first: star 2 at level 1 passes, star 0 at level 25 does not. The
        // level decides only at the goal's own star, where 10 passes and 9 fails.
        Assert.Equal(met, w.Tasks.IsFinished(w.T(7001)));
        // Factory id 0 matches no factory, and such a goal counts as met although it asks for 5
        // and one building stands.
        Assert.True(w.Tasks.IsFinished(w.T(7002)));
    }

    /// <summary>
    /// The goal is 10 a second. 600 / 60 = 10 meets it, while 599 / 60 is 9 in whole numbers and
    /// falls short, with no rounding up.
    /// </summary>
    [Theory]
    [InlineData(600, true)]
    [InlineData(599, false)]
    public void ARevenueGoal_IsTheIncomeLineASecond_InWholeNumbers(int perMinute, bool met)
    {
        // The income line carries configured factors, so the configuration is in place before the
        // income is first read.
        Game.cfg = new GameConfiguration { offlineIncomeMultiplier = 1f };
        TaskWorld w = W(TaskWorld.Task(7001, 5, "value=\"10\""));
        Product penny = w.Samples.Get<Product>(30209)!;
        // the least production whose income line reaches the wanted figure (the line carries the configured factors)
        long lo = 0, hi = 10_000_000;
        // Halving works because income does not fall as production rises. hi always holds a
        // production taken to reach the figure and everything below lo has failed, so the loop
        // ends with lo == hi at the least one that does.
        while (lo < hi)
        {
            long mid = (lo + hi) / 2;
            SetProduction(w.Country, penny, mid);
            if (w.Country.MoneyPerMinute >= new BigInteger(perMinute))
                hi = mid;
            else
                lo = mid + 1;
        }
        // The last value tried may be a failed one, with lo moved to mid + 1 after it, so the
        // production is set once more.
        SetProduction(w.Country, penny, lo);
        // Income could step over the wanted figure, so an exact hit is checked before the goal is
        // judged.
        Assert.Equal(new BigInteger(perMinute), w.Country.MoneyPerMinute);
        Assert.Equal(met, w.Tasks.IsFinished(w.T(7001)));
    }

    private static void SetProduction(Country country, Product product, long perMinute)
    {
        // The map holds this one product, so the whole income of the country comes from it.
        var map = new Dictionary<int, SrcInputOutputs> { [product.sid] = new SrcInputOutputs { product = new BigInteger(perMinute) } };
        country.CalculateInputOutput(1000, [product], map);
    }

    [Fact]
    public void StockAndMoneyGoals_CompareWithTheTarget_AMissingProductCountsAsMet()
    {
        TaskWorld w = W(TaskWorld.Task(7001, 3, "productId=\"30202\" value=\"50\""),
            TaskWorld.Task(7002, 3, "productId=\"39999\" value=\"50\""),
            TaskWorld.Task(7003, 4, "value=\"1E3\""),
            TaskWorld.Task(7004, 0, "value=\"1\""));
        Product flour = w.Samples.Get<Product>(30202)!;
        // 49 of 50 falls short and one more meets the goal, so reaching the target is enough.
        flour.Add(new BigInteger(49));
        Assert.False(w.Tasks.IsFinished(w.T(7001)));
        flour.Add(new BigInteger(1));
        Assert.True(w.Tasks.IsFinished(w.T(7001)));
        // There is no product 39999, and a stock goal on a missing product counts as met, so it
        // cannot block the tasks behind it.
        Assert.True(w.Tasks.IsFinished(w.T(7002)));
        Assert.False(w.Tasks.IsFinished(w.T(7003)));
        w.Country.Money!.Add(new BigInteger(1000));
        Assert.True(w.Tasks.IsFinished(w.T(7003)));
        // Type 0 is none of the five goal kinds, and such a task is not finished whatever the
        // country owns.
        Assert.False(w.Tasks.IsFinished(w.T(7004)));
    }

    [Fact]
    public void CollectingTheLastPreTask_OpensBothFollowUpsInOneCall_AndAPreTaskOfAnotherCountryKeepsOneHidden()
    {
        TaskWorld w = W(TaskWorld.Task(7001, 4, "rewardId=\"7101\""),
            TaskWorld.Task(7002, 4, "preTaskIds=\"7001\""),
            TaskWorld.Task(7003, 4, "preTaskIds=\"7001\""),
            TaskWorld.Task(7004, 4, "preTaskIds=\"7001,7999\""),
            TaskWorld.Reward(7101, 5));
        Assert.Contains(w.Scene.Log.Errors, e => e.Contains("Task 7004", StringComparison.Ordinal) && e.Contains("7999", StringComparison.Ordinal));
        Assert.Equal(TaskStatus.Processing, w.T(7001).Status);
        Assert.Equal(TaskStatus.Hidden, w.T(7002).Status);
        // Award refuses a task that is still Processing; CheckTaskIsFinished has to move it to
        // Finished first.
        Assert.Null(w.Tasks.Award(w.T(7001), false));
        Assert.True(w.Tasks.CheckTaskIsFinished(w.T(7001)));
        Assert.NotNull(w.Tasks.Award(w.T(7001), false));
        Assert.Equal(TaskStatus.Processing, w.T(7002).Status);
        Assert.Equal(TaskStatus.Processing, w.T(7003).Status);
        // 7001 is collected, but 7999 is not a task of this country, so one of the two pre-tasks
        // stays open and 7004 stays hidden.
        Assert.Equal(TaskStatus.Hidden, w.T(7004).Status);
        Assert.Equal(105, Game.player!.Coins);
        // collected once: a second collect pays nothing
        Assert.Null(w.Tasks.Award(w.T(7001), false));
        Assert.Null(w.Tasks.Award(w.T(7001), true));
        Assert.Equal(105, Game.player.Coins);
    }

    [Fact]
    public void APrize_IsSavedBeforeTheTaskIsCollected_AndAMissingRewardStillCollects()
    {
        TaskWorld w = W(TaskWorld.Task(7001, 4, "rewardId=\"7101\""), TaskWorld.Task(7002, 4, "rewardId=\"7999\""), TaskWorld.Reward(7101, 3));
        Task task = w.T(7001);
        var seen = new List<TaskStatus>();
        // The hook notes the status at the moment the prize is saved. Seeing Finished there shows
        // that the prize goes to the store before the task turns Awarded.
        RewardHooks.save = () => seen.Add(task.Status);
        Assert.True(w.Tasks.CheckTaskIsFinished(task));
        w.Tasks.Award(task, false);
        Assert.Equal([TaskStatus.Finished], seen);
        Assert.Equal(TaskStatus.Awarded, task.Status);
        // The status is also read from a freshly built country record, not only from the task
        // object.
        Assert.Equal((byte)TaskStatus.Awarded, Entry(w, 7001).Status);

        Assert.True(w.Tasks.CheckTaskIsFinished(w.T(7002)));
        // A null result does not always mean that nothing happened: with no reward sample the task
        // is still collected and the missing id logged.
        Assert.Null(w.Tasks.Award(w.T(7002), false));
        Assert.Equal(TaskStatus.Awarded, w.T(7002).Status);
        Assert.Contains(w.Scene.Log.Errors, e => e.Contains("7999", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the country's record, reads it back and returns the stored entry of one task. Single
    /// throws when the entry is missing or doubled.
    /// </summary>
    private static StoredTaskBlock.Entry Entry(TaskWorld w, int sid)
    {
        byte[] payload;
        // The record is built under the economy lock, so the economy cannot change halfway through
        // it.
        lock (w.Country.EconomyLock)
            payload = w.Country.BuildRecord(1000);
        using BufferReader r = BufferReader.CreateMemory(payload);
        return CountryRecord.Read(r).Tasks.Entries.Single(e => e.Sid == sid);
    }

    /// <summary>
    /// Collecting writes twice, the prize with its paid mark to the store and the status to the
    /// country record. Each row undoes one write before a relaunch. With the mark present the task
    /// is not paid again; without it the collect pays, so both end at 100 + 5 = 105 coins.
    /// </summary>
    [Theory]
    // the prize and its mark on disk, the record still saying finished: collected at the next launch, paid once
    [InlineData(true, false, 105)]
    // the record saying collected, the prize and its mark never written: finished again, and its collect pays it
    [InlineData(false, true, 105)]
    public void AFinishedTask_PaysOnce_WhicheverOfItsTwoWritesALaunchFinds(bool prizeLanded, bool collectLanded, int coins)
    {
        TaskWorld w = W(TaskWorld.Task(7001, 4, "rewardId=\"7101\""), TaskWorld.Task(7002, 4, "preTaskIds=\"7001\""), TaskWorld.Reward(7101, 5));
        Task task = w.T(7001);
        Assert.True(w.Tasks.CheckTaskIsFinished(task));
        Assert.NotNull(w.Tasks.Award(task, false));
        Assert.Equal(105, Game.player!.Coins);
        // Takes the 5 coins back, 105 to 100, and deletes the paid mark with them. The two belong
        // to one write, so they have to be lost together.
        if (!prizeLanded)
        {
            // as if the store's write with the prize was lost
            Game.player.RemoveCoins(5);
            Game.player.UpdatePlayerPrefs();
            PreferencesFactory.DeleteKey(TaskManager.PaidKey(7001));
            PreferencesFactory.Save();
        }
        // Sets the status back and saves the record, while the coins and the paid mark stay in the
        // store.
        if (!collectLanded)
        {
            // as if the country record's write with the collect was lost
            task.Status = TaskStatus.Finished;
            w.Country.UpdatePlayerPrefs();
        }
        w.Relaunch();
        Task again = w.T(7001);
        // The result is not checked, because the rows differ: one task was already collected at
        // launch, the other is paid by this call.
        w.Tasks.Award(again, false);
        Assert.Equal(TaskStatus.Awarded, again.Status);
        Assert.Equal(TaskStatus.Processing, w.T(7002).Status);
        Assert.Equal(coins, Game.player!.Coins);
        // and never again
        w.Relaunch();
        Assert.Null(w.Tasks.Award(w.T(7001), false));
        Assert.Equal(coins, Game.player!.Coins);
    }

    [Fact]
    public void LiveStatuses_AreWrittenAndReadBack_AcrossALaunch()
    {
        TaskWorld w = W(TaskWorld.Task(7001, 4), TaskWorld.Task(7002, 4, "preTaskIds=\"7001\""), TaskWorld.Task(7003, 4, "preTaskIds=\"7002\""));
        Assert.True(w.Tasks.CheckTaskIsFinished(w.T(7001)));
        w.Tasks.Award(w.T(7001), false);
        // The flag is set before the save, so that the relaunch has a value other than the default
        // to bring back.
        w.T(7002).IsNewsPresented = true;
        w.Country.UpdatePlayerPrefs();
        w.Relaunch();
        Assert.Equal(TaskStatus.Awarded, w.T(7001).Status);
        Assert.Equal(TaskStatus.Processing, w.T(7002).Status);
        Assert.True(w.T(7002).IsNewsPresented);
        Assert.Equal(TaskStatus.Hidden, w.T(7003).Status);
    }

    /// <summary>
    /// Writes a task block by hand: version, count, then sid and status for each entry, with the
    /// news flag only from version 2 on. The count is passed apart from the entries so that a test
    /// can make it disagree with them. The field order must match what TaskManager.Read and
    /// StoredTaskBlock.Read expect.
    /// </summary>
    private static byte[] Block(int version, int count, params (int Sid, byte Status, bool News)[] entries)
    {
        using BufferWriter b = BufferWriter.CreateMemory();
        b.Write(version);
        b.Write(count);
        foreach ((int sid, byte status, bool news) in entries)
        {
            b.Write(sid);
            b.Write(status);
            if (version >= 2)
                b.Write(news);
        }
        return b.ToArray();
    }

    [Fact]
    public void AVersion1Block_LeavesTheNewsFlags_AndAnUnknownEntryDoesNotUpsetTheNext()
    {
        TaskWorld w = W(TaskWorld.Task(7001, 4), TaskWorld.Task(7002, 4, "preTaskIds=\"7001\""));
        w.T(7002).IsNewsPresented = true;
        // Status 3 reads as Awarded and 2 as Finished. 7555 is no task here, but its fields must
        // still be read past, or 7002 would be read from the wrong place. Version 1 carries no
        // news flag, so the one set above stays.
        using (BufferReader r = BufferReader.CreateMemory(Block(1, 3, (7001, 3, false), (7555, 2, false), (7002, 2, false))))
            w.Tasks.Read(r);
        Assert.Equal(TaskStatus.Awarded, w.T(7001).Status);
        Assert.Equal(TaskStatus.Finished, w.T(7002).Status);
        Assert.True(w.T(7002).IsNewsPresented);

        // In version 2 the unknown entry has a news flag to read past as well, and the stored
        // false now replaces the flag of 7002.
        using (BufferReader r = BufferReader.CreateMemory(Block(2, 2, (7555, 1, true), (7002, 1, false))))
            w.Tasks.Read(r);
        Assert.Equal(TaskStatus.Processing, w.T(7002).Status);
        Assert.False(w.T(7002).IsNewsPresented);
    }

    [Fact]
    public void ABlockCountingMoreEntriesThanItsBytes_IsLoggedAndLeavesTheStatuses_AndARecordReaderRefusesIt()
    {
        TaskWorld w = W(TaskWorld.Task(7001, 4));
        // The block claims 1000 entries and holds one. That one is complete, yet 7001 stays
        // Processing, so a bad count rejects the whole block and not just its missing tail.
        byte[] cut = Block(2, 1000, (7001, 3, false));
        using (BufferReader r = BufferReader.CreateMemory(cut))
            w.Tasks.Read(r);
        Assert.Equal(TaskStatus.Processing, w.T(7001).Status);
        Assert.Contains(w.Scene.Log.Errors, e => e.Contains("1000 entries", StringComparison.Ordinal));
        using BufferReader again = BufferReader.CreateMemory(cut);
        // The same bytes get two answers: the task manager logs and carries on, while the record
        // reader throws.
        Assert.Throws<InvalidDataException>(() => StoredTaskBlock.Read(again));
        // The count is right this time but 9 is not a known status, so the entry leaves the task
        // as it was.
        using (BufferReader r = BufferReader.CreateMemory(Block(2, 1, (7001, 9, false))))
            w.Tasks.Read(r);
        Assert.Equal(TaskStatus.Processing, w.T(7001).Status);
    }

    [Fact]
    public void TheHintCheck_FinishesAtMostOneTaskAPass_AndWaitsWhileOneIsToCollect()
    {
        // With 5 in money the first two tasks are met and the third, which asks for 10, is not.
        TaskWorld w = W(TaskWorld.Task(7001, 4), TaskWorld.Task(7002, 4), TaskWorld.Task(7003, 4, "value=\"10\""));
        w.Country.Money!.Add(new BigInteger(5));
        TaskHints.CheckTasks(w.Country);
        Assert.True(TaskHints.hasFinishedTasks);
        Assert.Equal([TaskStatus.Finished, TaskStatus.Processing, TaskStatus.Processing], w.Tasks.Tasks.Select(t => t.Status));
        // 7001 still waits to be collected, so this pass leaves 7002 alone although its goal is
        // met.
        TaskHints.CheckTasks(w.Country);
        Assert.Equal(TaskStatus.Processing, w.T(7002).Status);
        w.Tasks.Award(w.T(7001), false);
        TaskHints.CheckTasks(w.Country);
        Assert.Equal(TaskStatus.Finished, w.T(7002).Status);
        Assert.Equal(TaskStatus.Processing, w.T(7003).Status);
        w.Tasks.Award(w.T(7002), false);
        TaskHints.CheckTasks(w.Country);
        // The remaining task needs 10 and the country has 5, so nothing is left to collect and the
        // flag drops.
        Assert.False(TaskHints.hasFinishedTasks);
    }

    /// <summary>
    /// The key gains S when a star is asked for and L when the level is above 1: star 0, level 1 is
    /// plain, and star 2, level 5 gives SL.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "task.HasBuildings")]
    [InlineData(0, 2, "task.HasBuildingsL")]
    [InlineData(1, 1, "task.HasBuildingsS")]
    [InlineData(2, 5, "task.HasBuildingsSL")]
    public void ABuildingGoalsName_PicksItsKeyByStarAndLevel(int star, int level, string key) =>
        Assert.Equal(key, Task.BuildingKey(star, level));
}
