/*
 * Runs the bounty chain on a small test country whose tasks, rewards and buildings each test
 * writes itself. A test builds a TaskWorld from sample lines, places buildings, refreshes the
 * requirement flags and then asks the task or the BountyTaskManager to collect. The order matters,
 * because placing a building does not by itself bring the flags up to date. Two theories at the
 * end need no world: they check the scroll offset of the tab row and the parsing of a requirement.
 */
namespace Veltaro.Tests.Model.Tasks;

/// <summary>The bounty chain on the small country: building the chain, requirements, collecting and the tab offsets.</summary>
public sealed class BountyTaskModelTests : IDisposable
{
    private TaskWorld? _w;

    /// <summary>
    /// Keeps the world in _w so that Dispose can release it; call it once a test, since _w holds
    /// just the latest one.
    /// </summary>
    private TaskWorld W(params string[] extra) => _w = new TaskWorld(extra);

    public void Dispose() => _w?.Dispose();

    private static List<int> Chain(TaskWorld w) => new BountyTaskManager(w.Country).BountyTasks.Select(t => t.sid).ToList();

    [Fact]
    public void TheChain_PutsEachTaskAfterItsPrefix_AndLeavesOutOneWhosePrefixIsNotInIt()
    {
        // 7203 waits for 7999, which is not listed, so it is dropped and logged. 7204 still joins,
        // because its prefix 7202 is already in the chain.
        TaskWorld w = W(TaskWorld.Bounty(7201, 0, "80201,40201"), TaskWorld.Bounty(7202, 7201, "80201,40201"),
            TaskWorld.Bounty(7203, 7999, "80201,40201"), TaskWorld.Bounty(7204, 7202, "80201,40201"));
        Assert.Equal([7201, 7202, 7204], Chain(w));
        Assert.Contains(w.Scene.Log.Errors, e => e.Contains("BountyTask 7203", StringComparison.Ordinal) && e.Contains("left out", StringComparison.Ordinal));
    }

    [Fact]
    public void ATaskListedBeforeItsPrefix_StartsTheChain_AndTheOthersAreLeftOut()
    {
        // The first listed task opens the chain whatever its prefix, here 7202. 7201 has prefix 0
        // and does not follow 7202, and 7203 needs the dropped 7201, which makes two errors.
        TaskWorld w = W(TaskWorld.Bounty(7202, 7201, "80201,40201"), TaskWorld.Bounty(7201, 0, "80201,40201"),
            TaskWorld.Bounty(7203, 7201, "80201,40201"));
        Assert.Equal([7202], Chain(w));
        Assert.Equal(2, w.Scene.Log.Errors.Count(e => e.Contains("left out", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARequirementWhoseRecipeItsFactoryDoesNotOffer_IsReportedAtLoad()
    {
        TaskWorld w = W(TaskWorld.Bounty(7201, 0, "80204,40201"));
        Assert.Contains(w.Scene.Log.Errors, e => e.Contains("BountyTask 7201", StringComparison.Ordinal) && e.Contains("recipe 80204 in factory 40201", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoRequirementsOnOneFactory_TakeTwoPlotsRunningTheTwoRecipes()
    {
        TaskWorld w = W(TaskWorld.Bounty(7201, 0, "80202,40202 | 80203,40202"));
        BountyTask t = w.B(7201);
        w.Place(20201, 40202, recipe: 80202);
        t.RefreshRecipeState();
        // One mill runs one recipe, so it meets 80202 alone. The second requirement has
        // isHolBuilding set but stays unfinished, as no mill runs 80203 yet.
        Assert.Equal([true, false], t.bountyTaskRelies.Select(r => r.isFinish));
        Assert.True(t.bountyTaskRelies[1].isHolBuilding);
        Assert.False(t.IsCanReward);
        Assert.Same(t.bountyTaskRelies[1], t.GetFristNotFinishTask());
        w.Place(20203, 40202, star: 1, recipe: 80203);
        t.RefreshRecipeState();
        Assert.True(t.IsCanReward);
        Assert.Null(t.GetFristNotFinishTask());
    }

    [Fact]
    public void ACollectedTask_ShowsItsRequirementsMet_WithoutLookingAtTheBuildings()
    {
        TaskWorld w = W(TaskWorld.Bounty(7201, 0, "80201,40201 | 80202,40202"));
        BountyTask t = w.B(7201);
        // No building is placed, so the flags checked below can come only from the task being
        // collected.
        t.IsFinish = true;
        t.RefreshRecipeState();
        Assert.All(t.bountyTaskRelies, r => Assert.True(r.isFinish && r.isHolBuilding && r.isCoerceFinish));
        Assert.False(t.IsCanReward);
    }

    [Fact]
    public void Receive_UnderAnOpenPrefix_DoesNothing_ForItsFlagsAreNotWorkedOut()
    {
        TaskWorld w = W(TaskWorld.Bounty(7201, 0, "80202,40202", 7301), TaskWorld.Bounty(7202, 7201, "80201,40201", 7302),
            TaskWorld.Reward(7301, 5), TaskWorld.Reward(7302, 7));
        // The farm runs what 7202 asks for, yet its requirement stays unfinished while the prefix
        // 7201 is open, and Receive then refuses.
        w.Place(20201, 40201);
        BountyTask second = w.B(7202);
        second.RefreshRecipeState();
        Assert.False(second.bountyTaskRelies[0].isFinish);
        Assert.False(second.Receive(false));
        Assert.False(second.IsFinish);
        Assert.Equal(100, Game.player!.Coins);
    }

    [Fact]
    public void Collect_RefusesACollectedOrUnreadyTask_PaysOnce_AndMovesTheChainOn()
    {
        TaskWorld w = W(TaskWorld.Bounty(7201, 0, "80201,40201", 7301), TaskWorld.Bounty(7202, 7201, "80202,40202", 7399),
            TaskWorld.Reward(7301, 5));
        var chain = new BountyTaskManager(w.Country);
        BountyTask first = w.B(7201);
        Assert.Same(first, chain.currentBountyTask);
        // The flags are worked out again before each Collect, here with no building, so the task
        // is not ready.
        chain.Refresh();
        Assert.Equal(BountyCollectOutcome.NotReady, chain.Collect(first));
        w.Place(20201, 40201);
        chain.Refresh();
        Assert.Equal(BountyCollectOutcome.Collected, chain.Collect(first));
        // The player starts with 100 coins and the reward adds 5; the repeated collect below must
        // leave 105.
        Assert.Equal(105, Game.player!.Coins);
        Assert.Same(w.B(7202), chain.currentBountyTask);
        Assert.Equal(BountyCollectOutcome.AlreadyCollected, chain.Collect(first));
        Assert.Equal(105, Game.player.Coins);

        // the second has no reward sample: collected all the same (logged), so the chain ends
        w.Place(20202, 40202);
        chain.Refresh();
        Assert.Equal(BountyCollectOutcome.Collected, chain.Collect(w.B(7202)));
        Assert.True(w.B(7202).IsFinish);
        Assert.Null(chain.currentBountyTask);
        Assert.Contains(w.Scene.Log.Errors, e => e.Contains("7399", StringComparison.Ordinal));

        // The samples are looked up again by sid after the relaunch, so these flags come from what
        // was saved.
        w.Relaunch();
        Assert.True(w.B(7201).IsFinish);
        Assert.True(w.B(7202).IsFinish);
        Assert.Null(new BountyTaskManager(w.Country).currentBountyTask);
    }

    /// <summary>
    /// The rows agree with i - 3 held between 0 and n - 5, as for a row showing five tabs. For n =
    /// 8, place 5 gives 2, while place 7 would give 4 and is held at 3; with n = 4 or 5 nothing
    /// scrolls.
    /// </summary>
    [Theory]
    // n, picked place, scroll in tab widths
    [InlineData(8, 5, 2)]
    [InlineData(8, 7, 3)]
    [InlineData(8, 8, 3)]
    [InlineData(8, 3, 0)]
    [InlineData(8, 1, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(5, 5, 0)]
    [InlineData(10, 6, 3)]
    public void TheTabRow_KeepsThePickedTabInTheMiddle_NeverPastAnEnd(int n, int i, int widths) =>
        Assert.Equal(widths * 120f, Veltaro.Bounty.Components.BountyTaskTabGroup.TabOffset(i, n, 120f));

    /// <summary>
    /// Spaces are ignored and a fraction is cut, not rounded: 80202.9 reads as 80202. If either
    /// number is missing or unreadable both ids become 0, even when the other one could be read.
    /// </summary>
    [Theory]
    [InlineData("80201,40201", 80201, 40201)]
    [InlineData(" 80202.9 , 40202 ", 80202, 40202)]
    [InlineData("80201", 0, 0)]
    [InlineData("x,40201", 0, 0)]
    public void ARequirement_IsReadAsRecipeThenFactory(string text, int recipe, int factory)
    {
        BountyTaskRely r = BountyTaskRely.Parse(text);
        Assert.Equal((recipe, factory), (r.recipeId, r.factoryId));
    }
}
