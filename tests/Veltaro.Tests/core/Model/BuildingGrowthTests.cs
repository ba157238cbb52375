/*
 * Exercises how a building levels up, gains stars, changes or stops its recipe, speeds up under
 * rage and is removed. Most tests place a mill in the BuildingWorld field, set money or wheat
 * stock, call one method on the building, then compare its answer with the building's fields, the
 * money and the stored preferences. The expected numbers follow from the prices, recipes and
 * curves of the world's sample data, so a change there shifts them. Tests that need another
 * factory build a second world of their own, because extra samples enter only through its
 * constructor.
 */
namespace Veltaro.Tests.Model;

/// <summary>Levels, stars, recipe changes, stopping, rage and removal of a building.</summary>
public sealed class BuildingGrowthTests : IDisposable
{
    private readonly BuildingWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static long N(BigInteger v) => v.LongValue();

    // ---- levels ----

    /// <summary>
    /// The mill: base cost 100, levelling from L costs 100 × L × the star's factor (1, 2, 5); ten levels, three stars,
    /// milestones at levels 1 and 5. The quote before the level-up answers the same and pays nothing.
    /// </summary>
    [Theory]
    // star, level, target, money, refusal, level after, money after, cost, milestone crossed (0: none)
    [InlineData(0, 1, 3, 300, ActionRefusal.None, 3, 0, 300, 0)]                        // exact money
    [InlineData(0, 1, 3, 299, ActionRefusal.NotEnoughMoney, 1, 299, 300, 0)]            // one short: the price asked
    [InlineData(1, 1, 3, 600, ActionRefusal.None, 3, 0, 600, 0)]                        // star factor 2
    [InlineData(1, 1, 3, 599, ActionRefusal.NotEnoughMoney, 1, 599, 600, 0)]
    [InlineData(0, 4, 5, 400, ActionRefusal.None, 5, 0, 400, 5)]                        // onto a milestone
    [InlineData(0, 1, 10, 4500, ActionRefusal.None, 10, 0, 4500, 5)]                    // across it, to the maximum
    [InlineData(0, 5, 6, 500, ActionRefusal.None, 6, 0, 500, 0)]                        // from a milestone: none crossed
    [InlineData(0, 9, 10, 900, ActionRefusal.None, 10, 0, 900, 0)]
    [InlineData(0, 10, 11, 100000, ActionRefusal.StarRaiseDue, 10, 100000, 0, 0)]       // the maximum with a star to come
    [InlineData(2, 10, 11, 100000, ActionRefusal.MaxLevel, 10, 100000, 0, 0)]           // fully grown
    [InlineData(0, 1, 11, 100000, ActionRefusal.NotPossible, 1, 100000, 0, 0)]          // a target beyond it pays nothing
    [InlineData(0, 3, 3, 100000, ActionRefusal.NotPossible, 3, 100000, 0, 0)]
    [InlineData(0, 5, 2, 100000, ActionRefusal.NotPossible, 5, 100000, 0, 0)]           // no lowering
    public void UpToLevel_AnswersWithTheLevelsThePriceAndTheMilestone_AndARefusalPaysNothing(int star, int level, int target, long money,
        ActionRefusal refusal, int levelAfter, long moneyAfter, long cost, int milestone)
    {
        // Plot 1 is deed 20201, whose stored entry is read at the end. As an example of the price,
        // going from 1 to 3 at star 0 costs 100 × (1 + 2) = 300, and from 1 to 10 it is 100 × 45 =
        // 4500.
        Building b = _w.Place(1, _w.Mill, level, star);
        _w.SetMoney(money);

        // The quote has to be taken before the level-up: once the building stands on the target,
        // the same request would be refused as NotPossible.
        LevelUpOutcome quote = b.QuoteLevelUp(target);
        Assert.Equal((refusal, cost, level, money), (quote.Refusal, N(quote.Cost), b.level, N(_w.Money.Value)));

        LevelUpOutcome outcome = b.UpToLevel(target);

        Assert.Equal((refusal, refusal == ActionRefusal.None), (outcome.Refusal, outcome.Done));
        Assert.Equal((level, levelAfter, cost), (outcome.FromLevel, outcome.ToLevel, N(outcome.Cost)));
        // No milestone is reported as null and maps to 0, the value the rows use for none. The
        // start level does not count, so 5 to 6 crosses nothing while 4 to 5 does.
        Assert.Equal(milestone, outcome.Milestone?.level ?? 0);
        Assert.Equal(milestone > 0, outcome.CrossedMilestone);
        Assert.Equal((levelAfter, moneyAfter), (b.level, N(_w.Money.Value)));
        // The stored level must match after a refusal too. The closing comma keeps level 1 from
        // matching the start of level 10.
        Assert.Contains("\"level\":" + levelAfter + ",", PreferencesFactory.GetString("DD20201.Info"));
    }

    /// <summary>
    /// One thread stands in for the production step by holding EconomyLock while a second thread
    /// tries to level up, so the level must stay put until the lock is free.
    /// </summary>
    [Fact]
    public void ALevelUp_WaitsForTheProductionStepToReleaseTheEconomyLock()
    {
        Building b = _w.Place(1, _w.Mill);
        _w.SetMoney(100);
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var step = new Thread(() =>
        {
            lock (_w.Country.EconomyLock)
            {
                held.Set();
                release.Wait();
            }
        });
        step.Start();
        // Waiting here guarantees that the lock is already taken when the level-up starts;
        // otherwise the level-up could get in first and finish at once.
        held.Wait();
        LevelUpOutcome? result = null;
        var levelUp = new Thread(() => result = b.UpToLevel(2));
        levelUp.Start();

        // A false result means the thread is still blocked after 200 ms. The later limit of 5000
        // ms turns a deadlock into a failed test instead of an endless wait, and joining before
        // reading result makes the other thread's write visible.
        Assert.False(levelUp.Join(200));
        Assert.Equal(1, b.level);
        release.Set();
        Assert.True(levelUp.Join(5000));
        step.Join();
        Assert.True(result!.Done);
        Assert.Equal(2, b.level);
    }

    [Fact]
    public void AtTheMaximumLevel_TheCostToItselfIsZero()
    {
        Building b = _w.Place(1, _w.Mill, 10);
        // The range includes the start level and excludes the target, so 10 to 10 is empty and
        // costs nothing, while 1 to 3 adds levels 1 and 2: 100 + 200.
        Assert.True(b.GetLevelUpCost(10, 10).IsZero);
        Assert.Equal(300, N(b.GetLevelUpCost(1, 3)));
    }

    /// <summary>
    /// The answer is a level to reach, not a number of steps. From level 1, 299 pays the first 100
    /// but leaves 199 for a step of 200, so the answer is 2; with 99 it is the current level.
    /// </summary>
    [Theory]
    [InlineData(1, 300, 3)]     // money for exactly two levels
    [InlineData(1, 299, 2)]
    [InlineData(1, 99, 1)]
    [InlineData(1, 100000, 10)]
    [InlineData(4, 400, 5)]
    [InlineData(10, 100000, 10)]
    public void GetMaxUpLevelCount_IsTheHighestLevelTheMoneyReaches(int level, long money, int expected)
    {
        Building b = _w.Place(1, _w.Mill, level);
        _w.SetMoney(money);
        Assert.Equal(expected, b.GetMaxUpLevelCount());
    }

    [Fact]
    public void AFactoryWithoutALevelUpCost_LevelsForFree_WithoutDividingByZero()
    {
        using var w = new BuildingWorld(BuildingWorld.Factory(40209, "80202,0", 1000, 0));
        Building b = w.Place(1, w.Samples.Get<Factory>(40209)!);
        // No money is set in this test, yet the maximum level is the answer, since each step costs
        // zero.
        Assert.Equal(10, b.GetMaxUpLevelCount());
        LevelUpOutcome free = b.UpToLevel(10);
        Assert.True(free.Done);
        Assert.True(free.Cost.IsZero);
    }

    /// <summary>
    /// With milestones at 1 and 5, the current one is the highest at or below the level. The late
    /// one is the next above, and stays at the last milestone when none is left, as at levels 5 and
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 5)]
    [InlineData(4, 1, 5)]
    [InlineData(5, 5, 5)]
    [InlineData(10, 5, 5)]
    public void TheMilestones_AroundTheLevel(int level, int current, int late)
    {
        Building b = _w.Place(1, _w.Mill, level);
        Assert.Equal((current, late), (b.GetCurrentBigLevel()!.level, b.GetLateBigLevel()!.level));
    }

    // ---- stars ----

    [Theory]
    // level, star, money, refusal, star after, level after, money after, cost
    [InlineData(10, 0, 200000, ActionRefusal.None, 1, 1, 0, 200000)]                    // 100 × 2 × 1000
    [InlineData(10, 0, 199999, ActionRefusal.NotEnoughMoney, 0, 10, 199999, 200000)]
    [InlineData(9, 0, 9999999, ActionRefusal.NotPossible, 0, 9, 9999999, 0)]            // below the maximum level
    [InlineData(10, 1, 500000, ActionRefusal.None, 2, 1, 0, 500000)]                    // 100 × 5 × 1000
    [InlineData(10, 2, 9999999, ActionRefusal.MaxLevel, 2, 10, 9999999, 0)]             // the last star
    public void UpStar_NeedsTheMaximumLevelAndTheMoney(int level, int star, long money, ActionRefusal refusal,
        int starAfter, int levelAfter, long moneyAfter, long cost)
    {
        Building b = _w.Place(1, _w.Mill, level, star);
        _w.SetMoney(money);
        // IsCanUpStar looks at level and star only: the row that is one coin short still expects
        // true, and the refusal comes from the quote.
        Assert.Equal(level == 10 && star < 2, b.IsCanUpStar);
        Assert.Equal((refusal, cost), (b.QuoteStarRaise().Refusal, N(b.QuoteStarRaise().Cost)));

        StarRaiseOutcome outcome = b.UpStar();

        Assert.Equal((refusal, star, starAfter, cost), (outcome.Refusal, outcome.FromStar, outcome.ToStar, N(outcome.Cost)));
        // A successful raise puts the level back to 1, while a refusal leaves star, level and
        // money as they were.
        Assert.Equal((starAfter, levelAfter, moneyAfter), (b.star, b.level, N(_w.Money.Value)));
    }

    [Fact]
    public void RaisingTheStar_OpensItsRecipe_AndKeepsTheRunningOne()
    {
        Building b = _w.Place(1, _w.Mill, 10);
        _w.SetMoney(200000);
        Recipe starRecipe = _w.Samples.Get<Recipe>(80203)!;
        Assert.False(starRecipe.IsUnlocked);

        StarRaiseOutcome raised = b.UpStar();
        Assert.True(raised.Done);
        Assert.Same(starRecipe, raised.OpenedRecipe);

        Assert.True(starRecipe.IsUnlocked);
        Assert.True(_w.Flour.IsUnlocked);
        // The raise opens the recipe but does not switch to it: recipeId still names the running
        // recipe, while GetRecipe already answers with the one belonging to the new star.
        Assert.Equal(80202, b.recipeId);
        Assert.Same(starRecipe, b.GetRecipe());
        Assert.Null(b.GetNextStarRecipe());
        // The fields are set directly to reach the last level of the last star without paying for
        // the way there.
        b.level = 10;
        b.star = 2;
        Assert.True(b.IsReachLevelMax);
    }

    // ---- recipes ----

    [Fact]
    public void ChangingTheRecipe_OfARunningBuilding_RefundsExactlyTheInputsOfItsCycle()
    {
        Building b = _w.Place(1, _w.Mill, level: 2, star: 1);   // star 1: its inputs are 3 × 2 × 3 = 18 wheat
        BuildingWorld.SetStock(_w.Wheat, 20);
        Assert.True(b.TryProduce(2000));
        Assert.Equal(2, N(_w.Wheat.Count));

        Assert.True(b.SetNextRecipe(80203));

        // The 18 wheat taken come back on top of the 2 left. The cycle's materials, products and
        // end time are cleared with it, so nothing of the old cycle remains.
        Assert.Equal(20, N(_w.Wheat.Count));
        Assert.Equal((80203, BuildingState.Waiting, 0L), (b.recipeId, b.state, b.nextTime));
        Assert.Null(b.nextMaterials);
        Assert.Null(b.nextProducts);
        Assert.Contains("\"recipeId\":80203,", PreferencesFactory.GetString("DD20201.Info"));
        Assert.False(b.SetNextRecipe(80203)); // the current one: nothing happens
    }

    [Theory]
    [InlineData(0, 80203)]   // opens at star 1
    [InlineData(2, 80201)]   // the farm's recipe
    [InlineData(2, 89999)]   // no such recipe
    public void ARecipeChange_AcceptsOnlyTheFactorysRecipesOpenAtTheStar(int star, int recipeId)
    {
        Building b = _w.Place(1, _w.Mill, star: star);
        BuildingWorld.SetStock(_w.Wheat, 100);
        Assert.True(b.TryProduce(2000));
        // The stock is read after the cycle took its inputs, 97 left at star 0 or 73 at star 2, so
        // an equal count later shows that a refused change refunds nothing.
        long wheat = N(_w.Wheat.Count);

        Assert.False(b.SetNextRecipe(recipeId));

        Assert.Equal((80202, BuildingState.Producing, wheat), (b.recipeId, b.state, N(_w.Wheat.Count)));
    }

    [Fact]
    public void Stopping_RefundsTheCycle_AndARecipeChangeRestarts()
    {
        Building b = _w.Place(1, _w.Mill, star: 1);   // 3 × 3 = 9 wheat a cycle
        BuildingWorld.SetStock(_w.Wheat, 9);
        Assert.True(b.TryProduce(2000));
        Assert.Equal(0, N(_w.Wheat.Count));

        Assert.True(b.SetToStop());
        // A second stop does nothing and must not refund again. The stopped building then declines
        // to produce although its 9 wheat are back in stock.
        Assert.False(b.SetToStop());
        Assert.Equal((BuildingState.Stopped, 9L), (b.state, N(_w.Wheat.Count)));
        Assert.False(b.TryProduce(9000));

        Assert.True(b.SetNextRecipe(80203));        // 2 × 3 = 6 wheat a cycle
        Assert.Equal(BuildingState.Waiting, b.state);
        Assert.True(b.TryProduce(9000));
        Assert.Equal(3, N(_w.Wheat.Count));
    }

    [Fact]
    public void RecipeSwitchInfo_NamesTheConsumedProductsNoOtherBuildingMakes()
    {
        // Both recipes are open from star 0 here, so the switch away from flour is a permitted
        // one.
        using var w = new BuildingWorld(BuildingWorld.Factory(40209, "80202,0|80201,0", 1000, 100));
        Building b = w.Place(1, w.Samples.Get<Factory>(40209)!);   // makes 15 flour a minute
        w.Flour.SetRates(new BigInteger(10), new BigInteger(15), new BigInteger(1), new BigInteger(1));

        Assert.Equal([w.Flour], b.RecipeSwitchInfo(80201));
        Assert.Empty(b.RecipeSwitchInfo(80202));     // the current recipe
        Assert.Empty(b.RecipeSwitchInfo(80204));     // not the factory's

        // With 30 flour made, 15 remain after this mill's own share is gone, which still covers
        // the 10 consumed.
        w.Flour.SetRates(new BigInteger(10), new BigInteger(30), new BigInteger(1), new BigInteger(2)); // another mill runs too
        Assert.Empty(b.RecipeSwitchInfo(80201));
        w.Flour.SetRates(new BigInteger(0), new BigInteger(15), new BigInteger(0), new BigInteger(1));  // nobody consumes it
        Assert.Empty(b.RecipeSwitchInfo(80201));
    }

    // ---- rage ----

    [Theory]
    [InlineData(5f, 40000, 8000, 800)]
    [InlineData(2f, 40000, 20000, 2000)]
    [InlineData(0f, 40000, 40000, 4000)]         // no multiplier: unchanged
    [InlineData(float.NaN, 40000, 40000, 4000)]
    [InlineData(5f, 0, 0, 4000)]                 // the cycle has ended
    public void Rage_ShortensTheRestOfTheRunningCycle(float m, long left, long leftAfter, long cycleAfter)
    {
        Building b = _w.Place(1, _w.Mill);
        // The cycle is set up by hand so that its remaining time is exact. Rage divides both the
        // rest and the cycle length by the multiplier: 40000 / 5 = 8000 and 4000 / 5 = 800.
        b.state = BuildingState.Producing;
        b.lastCycle = 4000;
        const long now = 100000;
        b.nextTime = now + left;

        b.InvoleRageProduce(m, now);

        Assert.Equal((now + leftAfter, cycleAfter), (b.nextTime, b.lastCycle));
    }

    // ---- removal ----

    [Fact]
    public void TheRemovalRefund_IsEightTenthsOfTheLevelsOfEveryStarAndTheBuildPrice()
    {
        // star 2, level 5, ten levels, build price 1000: (cost(0, 1..10) + cost(1, 1..10) + cost(2, 1..5) + 1000) × 8 div 10
        Building b = _w.Place(1, _w.Mill, 5, 2);
        Factory f = _w.Mill;
        // Finished stars count with all their levels and the present star up to level 5. The
        // prices of the star raises are not part of the sum. Multiplying before dividing keeps the
        // integer division from losing more than the final fraction.
        BigInteger expected = (f.GetLevelUpCost(0, 1, 10) + f.GetLevelUpCost(1, 1, 10) + f.GetLevelUpCost(2, 1, 5) + 1000) * 8 / 10;
        Assert.Equal(15600, N(expected)); // (4500 + 9000 + 5000 + 1000) × 8 / 10
        Assert.Equal(expected, b.CountRemovePrice());

        Building fresh = _w.Place(2, _w.Mill);
        Assert.Equal(800, N(fresh.CountRemovePrice()));
    }

    [Fact]
    public void Removal_Refunds_FreesTheLeader_AndEmptiesThePlot()
    {
        Building b = _w.Place(1, _w.Mill, 5, 2);
        _w.Country.Leaders[9] = new TestLeader { cycleReward = 1000 };
        b.leaderId = 9;
        BuildingWorld.SetStock(_w.Wheat, 1000);
        Assert.True(b.TryProduce(2000));
        // Money is emptied after production has started, so the balance checked below consists of
        // what the removal pays.
        _w.SetMoney(0);

        Assert.Equal(15600, N(b.Remove(3000).Cost));

        Deed d = _w.Plot(1);
        Assert.Equal(15600, N(_w.Money.Value));   // the leader was recalled first: no reward for the last step
        Assert.Equal([20201], _w.Country.ReleasedFrom);
        Assert.True(d.IsUnlocked);
        Assert.False(d.IsConstructed);
        // The plot receives a new building object, and both stored keys go, so no entry of the old
        // building is left in the preferences. A second removal through the old reference is
        // refused.
        Assert.NotSame(b, d.building);
        Assert.Equal(0, b.factoryId);             // the old object never produces again
        Assert.False(PreferencesFactory.HasKey("DD20201.Info"));
        Assert.False(PreferencesFactory.HasKey("DD20201.BuildPaid"));
        Assert.False(b.Remove(3000).Done);
    }
}
