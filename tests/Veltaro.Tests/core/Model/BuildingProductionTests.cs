namespace Veltaro.Tests.Model;

/// <summary>One production step of a building: its states, catch-up, fall-backs, amounts, cycle lengths and rates.</summary>
public sealed class BuildingProductionTests : IDisposable
{
    private readonly BuildingWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static long N(BigInteger v) => v.LongValue();

    // ---- the transition table ----

    public enum Setup
    {
        Waiting,
        Stopped,
        Running,
        RunningWithoutEnd,
        EmptyPlot,
        NeverProduced,
    }

    /// <summary>
    /// The mill on a plain plot (3 wheat -> 1 flour, 4 s). "Running" means a cycle started at 1000 that ends at
    /// 5000 with 1 flour pending (its 3 wheat already taken).
    /// </summary>
    public static TheoryData<string, Setup, long, long, bool, BuildingState, ProduceState, long, long, long> Transitions => new()
    {
        // name, setup, wheat, time -> returns, state, produceState, wheat, flour, nextTime
        { "waiting with stock starts a full cycle", Setup.Waiting, 3, 2000, true, BuildingState.Producing, ProduceState.Saturation, 0, 0, 6000 },
        { "waiting, stock short, waits", Setup.Waiting, 2, 2000, false, BuildingState.Waiting, ProduceState.Waiting, 2, 0, 0 },
        { "stopped does nothing", Setup.Stopped, 3, 2000, false, BuildingState.Stopped, ProduceState.Waiting, 3, 0, 0 },
        { "running before its end does nothing", Setup.Running, 3, 4999, false, BuildingState.Producing, ProduceState.Saturation, 3, 0, 5000 },
        { "running at its end finishes and starts the next", Setup.Running, 3, 5000, true, BuildingState.Producing, ProduceState.Saturation, 0, 1, 9000 },
        { "running at its end finishes and waits when short", Setup.Running, 0, 5000, true, BuildingState.Waiting, ProduceState.Waiting, 0, 1, 0 },
        { "running without an end gives its inputs back and starts again", Setup.RunningWithoutEnd, 0, 2000, true, BuildingState.Producing, ProduceState.Saturation, 0, 0, 6000 },
        { "an empty plot does nothing", Setup.EmptyPlot, 3, 2000, false, BuildingState.Waiting, ProduceState.Waiting, 3, 0, 0 },
        { "a building that never produced does nothing", Setup.NeverProduced, 3, 2000, false, BuildingState.Waiting, ProduceState.Waiting, 3, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void TryProduce_FollowsTheStateTable(string name, Setup setup, long wheat, long time,
        bool returns, BuildingState state, ProduceState produceState, long wheatAfter, long flourAfter, long nextTime)
    {
        Building b = _w.Place(1, _w.Mill);
        switch (setup)
        {
            case Setup.Stopped:
                b.state = BuildingState.Stopped;
                break;
            case Setup.Running:
            case Setup.RunningWithoutEnd:
                b.state = BuildingState.Producing;
                b.produceState = ProduceState.Saturation;
                b.nextTime = setup == Setup.Running ? 5000 : 0;
                b.lastCycle = 4000;
                b.nextMaterials = [new BigProductAmount(30201, 3)];
                b.nextProducts = [new BigProductAmount(30202, 1)];
                break;
            case Setup.EmptyPlot:
                b.factoryId = 0;
                break;
            case Setup.NeverProduced:
                b.lastTime = 0;
                break;
        }
        BuildingWorld.SetStock(_w.Wheat, wheat);

        Assert.True(returns == b.TryProduce(time), name);
        Assert.Equal((state, produceState, wheatAfter, flourAfter, nextTime),
            (b.state, b.produceState, N(_w.Wheat.Count), N(_w.Flour.Count), b.nextTime));
        if (returns)
            Assert.Equal((b.state, b.nextTime), (b.Cycle.State, b.Cycle.NextTime));
    }

    [Fact]
    public void PublishingAnUnchangedCycle_KeepsThePublishedOne_AndAChangeIsPublishedAnew()
    {
        Building b = _w.Place(1, _w.Mill);
        BuildingWorld.SetStock(_w.Wheat, 6);
        Assert.True(b.TryProduce(2000));
        BuildingCycle running = b.Cycle;
        long before = GC.GetAllocatedBytesForCurrentThread();
        BuildingCycle again = b.Publish();
        b.level++;
        BuildingCycle raised = b.Publish();
        BuildingCycle read = b.Cycle;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(running, again);
        Assert.NotEqual(running, raised);
        Assert.Equal(running with { Level = running.Level + 1 }, raised);
        Assert.Equal(raised, read);
    }

    [Fact]
    public void AViewReadingTheCycleWhileTheStepPublishes_AlwaysGetsOneWholePublication()
    {
        // the step's thread publishes cycles whose fields all follow from one number k (level k, start k, end
        // k + 1, length k + 2, star k mod 3); a copy mixing two publications breaks one of these rules
        Building b = _w.Place(1, _w.Mill);
        void Publish(int k)
        {
            b.level = k;
            b.star = k % 3;
            b.lastTime = k;
            b.nextTime = k + 1L;
            b.lastCycle = k + 2L;
            b.Publish();
        }
        Publish(0);
        using var stop = new CancellationTokenSource();
        var step = new Thread(() =>
        {
            for (int k = 1; !stop.IsCancellationRequested; k++)
                Publish(k);
        });
        step.Start();
        int changesSeen = 0;
        try
        {
            int last = -1;
            for (int i = 0; i < 200_000; i++)
            {
                BuildingCycle c = b.Cycle;
                Assert.Equal((c.Level, c.Level % 3, (long)c.Level + 1, (long)c.Level + 2), ((int)c.LastTime, c.Star, c.NextTime, c.LastCycle));
                if (c.Level != last)
                    changesSeen++;
                last = c.Level;
            }
        }
        finally
        {
            stop.Cancel();
            step.Join();
        }
        Assert.True(changesSeen > 1, "the step's thread never got to publish");
    }

    /// <summary>
    /// The mill short of wheat (1 in stock, a cycle of the lowest level and star takes 3): every step it looks for a
    /// lower level (from level 3 on) or star it can feed, finds none and waits.
    /// </summary>
    [Theory]
    [InlineData("level 5: the lower levels are searched", 5, 0)]
    [InlineData("star 1: the lower star is tried", 1, 1)]
    public void ABuildingWaitingForItsInputs_SearchesStepAfterStep_WithoutAllocating(string name, int level, int star)
    {
        Building b = _w.Place(1, _w.Mill, level, star);
        BuildingWorld.SetStock(_w.Wheat, 1);
        long time = 2000;
        Assert.False(b.TryProduce(time));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            time += 500;
            b.TryProduce(time);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((BuildingState.Waiting, ProduceState.Waiting, 1L), (b.state, b.produceState, N(_w.Wheat.Count)));
        Assert.True(allocated == 0, name + ": " + allocated + " bytes");
    }

    [Fact]
    public void ARecipeWithoutOutputs_NeverStarts()
    {
        using var w = new BuildingWorld(EconomyScene.S("Recipe", 80209, "rawMaterials=\"30201,1\" cycleSeconds=\"4\""));
        Building b = w.Place(1, w.Mill);
        b.recipeId = 80209;
        BuildingWorld.SetStock(w.Wheat, 10);
        Assert.False(b.TryProduce(2000));
        Assert.Equal((BuildingState.Waiting, 10L), (b.state, N(w.Wheat.Count)));
    }

    // ---- catching up ----

    /// <summary>
    /// A cycle of the mill (4 s) or the bakery (60 s) ended at 5000; the step comes <paramref name="elapsed"/> ms
    /// later with <paramref name="stock"/> of the input.
    /// </summary>
    [Theory]
    [InlineData("stock for one more cycle: no catch-up", false, 40000L, 3L, 1L, 0L)]
    [InlineData("stock for exactly two: one cycle at once", false, 40000L, 6L, 2L, 0L)]
    [InlineData("less than two cycles elapsed: no catch-up", false, 7999L, 30L, 1L, 27L)]
    [InlineData("60 s cycle, 5 minutes later: four at once", true, 300000L, 100L, 5L, 95L)]
    [InlineData("30 days later, stock for 100 cycles: 99 at once", false, 30L * 86400000L, 300L, 100L, 0L)]
    public void CatchingUp_ProducesNMinusOneWholeCycles_AsFarAsTheStockGoes(string name, bool bakery, long elapsed, long stock,
        long outputAfter, long inputAfter)
    {
        Building b = _w.Place(1, bakery ? _w.Bakery : _w.Mill);
        Product input = bakery ? _w.Flour : _w.Wheat;
        Product output = bakery ? _w.Bread : _w.Flour;
        long cycle = bakery ? 60000 : 4000;
        b.state = BuildingState.Producing;
        b.nextTime = 5000;
        b.lastCycle = cycle;
        b.nextProducts = [new BigProductAmount(output.sid, 1)];
        BuildingWorld.SetStock(input, stock);
        long time = 5000 + elapsed;

        Assert.True(b.TryProduce(time), name);

        Assert.Equal(outputAfter, N(output.Count));
        Assert.Equal(inputAfter, N(input.Count));
        // the next cycle starts at the step's time: the remainder of the elapsed time is not produced
        Assert.Equal(BuildingState.Producing, b.state);
        Assert.Equal((time, time + cycle), (b.lastTime, b.nextTime));
    }

    /// <summary>
    /// A cycle of the mill that started at 1000 and ended at 5000 with (<paramref name="pending"/>) or without pending
    /// outputs; the step comes at 13000 with stock for many cycles. Without outputs lastTime stays at the cycle's
    /// start, so the catch-up counts the 3 cycles from 1000 (2 produced at once), not the 2 from 5000.
    /// </summary>
    [Theory]
    [InlineData("one flour pending: counted from the end, 1 + 1 at once", true, 2L)]
    [InlineData("nothing pending: counted from the start, 2 at once", false, 2L)]
    public void CatchingUp_CountsFromTheStartOfACycleThatHadNoPendingOutputs(string name, bool pending, long flourAfter)
    {
        Building b = _w.Place(1, _w.Mill);
        b.state = BuildingState.Producing;
        b.lastTime = 1000;
        b.nextTime = 5000;
        b.lastCycle = 4000;
        b.nextProducts = pending ? [new BigProductAmount(_w.Flour.sid, 1)] : null;
        BuildingWorld.SetStock(_w.Wheat, 300);

        Assert.True(b.TryProduce(13000), name);

        Assert.Equal(flourAfter, N(_w.Flour.Count));
        Assert.Equal((13000L, 17000L), (b.lastTime, b.nextTime));
    }

    [Fact]
    public void TheLeader_IsPaidPerCycleAndPerUnit_ForTheFinishedCycleAndTheCaughtUpOnes()
    {
        Building b = _w.Place(1, _w.Mill);
        _w.Country.Leaders[7] = new TestLeader { cycleReward = 5, productReward = 2 };
        b.leaderId = 7;
        b.state = BuildingState.Producing;
        b.nextTime = 5000;
        b.nextProducts = [new BigProductAmount(30202, 1)];
        BuildingWorld.SetStock(_w.Wheat, 9);
        _w.SetMoney(0);

        Assert.True(b.TryProduce(5000 + 4 * 4000)); // n = 4, cut to 3 by the stock: 2 at once
        // finished cycle: 5 + 1 × 2; two caught up: 2 × 5 + 2 × 2; the new cycle is paid when it ends
        Assert.Equal(7 + 14, N(_w.Money.Value));
        Assert.Equal((3L, 0L), (N(_w.Flour.Count), N(_w.Wheat.Count)));
    }

    // ---- fall-backs ----

    /// <summary>
    /// The mill's input need is 3 wheat × level × the star's factor (1, 3); the star-1 cycle is twice as long
    /// (8 s). A reduced cycle keeps the building's own cycle length.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 15, ProduceState.Saturation, 15, 5, 4000)]
    [InlineData(0, 5, 10, ProduceState.Unsaturated, 9, 3, 4000)]     // level 3 is the highest that the stock feeds
    [InlineData(0, 3, 6, ProduceState.Unsaturated, 6, 2, 4000)]      // level 2
    [InlineData(0, 10, 29, ProduceState.Unsaturated, 27, 9, 4000)]   // level 9
    [InlineData(0, 3, 5, ProduceState.Waiting, 0, 0, 0)]             // level 1 is never tried
    [InlineData(0, 2, 5, ProduceState.Waiting, 0, 0, 0)]             // level 2 does not fall back to level 1
    [InlineData(1, 2, 10, ProduceState.Unsaturated, 9, 3, 8000)]     // star 0, level 3, at the star-1 cycle length
    [InlineData(1, 2, 5, ProduceState.Waiting, 0, 0, 0)]             // star 0 needs at least 6 from level 2
    [InlineData(1, 1, 3, ProduceState.Waiting, 0, 0, 0)]
    public void AShortStock_FallsBackToTheHighestLowerLevel_ThenToALowerStar(int star, int level, long wheat,
        ProduceState expected, long consumed, long pendingFlour, long cycle)
    {
        Building b = _w.Place(1, _w.Mill, level, star);
        BuildingWorld.SetStock(_w.Wheat, wheat);

        Assert.Equal(expected != ProduceState.Waiting, b.TryProduce(2000));

        Assert.Equal(expected, b.produceState);
        Assert.Equal(wheat - consumed, N(_w.Wheat.Count));
        Assert.Equal(pendingFlour, b.nextProducts?.Sum(p => N(p.Value)) ?? 0);
        Assert.Equal(cycle, b.state == BuildingState.Producing ? b.lastCycle : 0);
    }

    /// <summary>
    /// The mill at level 10 short of wheat at every cycle's end, by turns fed for level 3, 9 and 5 (10, 29 and 15 in
    /// stock): each cycle it falls back to one of those levels, and a kind of cycle met before takes the pending lists
    /// it had then (no new lists, amounts or amount texts per cycle), with the amounts of its level.
    /// </summary>
    [Fact]
    public void ABuildingFallingBackToLowerLevelsByTurns_ReusesThePendingListsOfEachKind()
    {
        Building b = _w.Place(1, _w.Mill, level: 10);
        long[] stock = [10, 29, 15];
        long[] flour = [3, 9, 5];
        var first = new BigProductAmount[3][];
        long time = 2000;
        for (int cycle = 0; cycle < 9; cycle++)
        {
            int kind = cycle % stock.Length;
            BuildingWorld.SetStock(_w.Wheat, stock[kind]);
            Assert.True(b.TryProduce(time), "cycle " + cycle + " did not start");
            Assert.Equal(ProduceState.Unsaturated, b.produceState);
            Assert.Equal(flour[kind], N(b.nextProducts!.Single().Value));
            if (cycle < stock.Length)
                first[kind] = b.nextMaterials!;
            else
                Assert.Same(first[kind], b.nextMaterials);
            time = b.nextTime;
        }
    }

    // ---- amounts ----

    [Theory]
    // the leader's input and output factors; the amounts a cycle takes and gives
    [InlineData(1f, 1f, 9, 4)]         // no skill: 9 wheat; 406 hundredths of flour give 4
    [InlineData(0.67f, 1f, 6, 4)]      // inputs: 9 × 67 div 100 = 6
    [InlineData(1f, 1.5f, 9, 6)]       // outputs: 406 × 150 div 100 = 609, 6 flour instead of 4
    [InlineData(0.67f, 1.5f, 6, 6)]
    [InlineData(1f, 1.23f, 9, 4)]      // 406 × 123 div 100 = 499: truncated at the end, 4 (untruncated 5.0036)
    public void OutputAmounts_TruncateAfterThePlotFactor_AfterTheLeaderFactor_AndAtTheEnd_InProductionAndPrediction(
        float leaderInputs, float leaderOutputs, long wheat, long flour)
    {
        // the mill at level 3 (io 3) on the +20 % plot; sciences 1.05 for every product and 1.0849 for flour
        // (together 1.1349, taken as 113 hundredths): outputs 1 × 3 × 113 = 339, × 120 div 100 = 406 hundredths
        Building b = _w.Place(2, _w.Mill, level: 3);
        _w.Country.produceMultiplier = 1.05f;
        _w.Country.ProductFactors[30202] = 1.0849f;
        _w.Country.Leaders[3] = new TestLeader { rawMaterialMultiplyer = leaderInputs, productMultiplyer = leaderOutputs };
        b.leaderId = 3;

        RecipeData predicted = b.CalculateRecipeInputOutput(2000);
        Assert.Equal([(30201, wheat)], predicted.consume.Select(a => (a.productId, N(a.amount))));
        Assert.Equal([(30202, flour)], predicted.outputs.Select(a => (a.productId, N(a.amount))));
        Assert.Same(predicted, b.lastRecipe);

        BuildingWorld.SetStock(_w.Wheat, wheat);
        Assert.True(b.TryProduce(2000));
        Assert.Equal(ProduceState.Saturation, b.produceState);
        Assert.Equal(0, N(_w.Wheat.Count));
        Assert.Equal(flour, N(b.nextProducts!.Single().Value));
        Assert.True(b.TryProduce(b.nextTime));
        Assert.Equal(flour, N(_w.Flour.Count));
    }

    [Fact]
    public void ACycleLikeTheLast_KeepsItsPendingLists_AndAChangedOneTakesTheNewAmounts()
    {
        Building b = _w.Place(1, _w.Mill);
        BuildingWorld.SetStock(_w.Wheat, 100);
        Assert.True(b.TryProduce(2000));
        BigProductAmount[] materials = b.nextMaterials!, products = b.nextProducts!;
        Assert.True(b.TryProduce(b.nextTime));
        Assert.Same(materials, b.nextMaterials);
        Assert.Same(products, b.nextProducts);
        Assert.Equal(94, N(_w.Wheat.Count));

        b.level = 3;
        Assert.True(b.TryProduce(b.nextTime));
        Assert.Equal([(30201, 9L)], b.nextMaterials!.Select(a => (a.productId, N(a.Value))));
        Assert.Equal([(30202, 3L)], b.nextProducts!.Select(a => (a.productId, N(a.Value))));
        Assert.Equal(85, N(_w.Wheat.Count));
        Assert.Equal(2, N(_w.Flour.Count));
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(4, 0, 4)]
    [InlineData(3, 1, 9)]     // level 3 × star factor 3
    [InlineData(2, 2, 18)]    // level 2 × star factor 9
    [InlineData(40, 0, 10)]   // the recipe curve stops at level 10
    public void TheIOFactor_IsLevelTimesStarTimesStep(int level, int star, long io)
    {
        Building b = _w.Place(1, _w.Mill);
        Assert.Equal(io, N(b.CalculateIOMultiplyer(star, level)));
        Assert.Equal(1, N(b.CalculateIOMultiplyer(star, 0))); // below the first milestone there is no step
    }

    [Fact]
    public void ThePublishedAmounts_AreReplaced_NeverChangedInPlace()
    {
        Building b = _w.Place(1, _w.Mill);
        RecipeData before = b.CalculateRecipeInputOutput(2000);
        Assert.Same(before, b.CalculateRecipeInputOutput(2000)); // nothing changed: the same computation

        b.level = 4;
        RecipeData after = b.CalculateRecipeInputOutput(2000);

        Assert.NotSame(before, after);
        Assert.Equal(3, N(before.consume.Single().amount));
        Assert.Equal(1, N(before.outputs.Single().amount));
        Assert.Equal(12, N(after.consume.Single().amount));
        Assert.Same(after, b.lastRecipe);
    }

    // ---- cycle length ----

    [Theory]
    [InlineData(1, 1f, 1f, 1f, false, 4000)]
    [InlineData(3, 1f, 1f, 1f, false, 3000)]        // the plot's -25 %
    [InlineData(1, 0.5f, 1f, 1f, false, 2000)]      // leader
    [InlineData(1, 0f, 1f, 1f, false, 4000)]        // a leader factor of 0 is not used
    [InlineData(1, 1f, 0.8f, 1f, false, 3200)]      // sciences
    [InlineData(1, 1f, 1f, 5f, true, 800)]          // rage
    [InlineData(1, 1f, 1f, 5f, false, 4000)]        // rage not running
    [InlineData(1, 1f, 1f, 0f, true, 4000)]         // a rage multiplier of 0 is not used
    [InlineData(3, 0.5f, 0.8f, 5f, true, 240)]      // all of them
    [InlineData(1, 1f, float.NaN, 1f, false, 4000)] // factors that are no positive number count as 1
    [InlineData(1, 1f, float.PositiveInfinity, 1f, false, 4000)]
    [InlineData(1, 1f, 0f, 1f, false, 4000)]
    [InlineData(1, 1f, -2f, 1f, false, 4000)]
    [InlineData(1, 1e-9f, 1f, 1f, false, 10)]       // never shorter than 10 ms
    public void TheCycleLength_CombinesEveryFactor_AndStaysFiniteAndPositive(int plot, float leaderFactor, float science,
        float rage, bool inRage, long ms)
    {
        Building b = _w.Place(plot, _w.Mill);
        _w.Country.Leaders[1] = new TestLeader { cycleTimeMultiplyer = leaderFactor };
        b.leaderId = 1;
        _w.Country.cycleMultiplier = science;
        _w.Country.rageMultiplyer = rage;
        _w.Country.rageEnd = inRage ? 10000 : 0;

        Assert.Equal(ms, b.CalculateRecipeCycleSeconds(5000, _w.Samples.Get<Recipe>(80202)!));
    }

    [Fact]
    public void AnEnormousFactor_GivesALongButFiniteCycle()
    {
        Building b = _w.Place(1, _w.Mill);
        _w.Country.Leaders[1] = new TestLeader { cycleTimeMultiplyer = 1e30f };
        b.leaderId = 1;
        _w.Country.cycleMultiplier = 1e30f;
        Assert.InRange(b.CalculateRecipeCycleSeconds(5000, _w.Samples.Get<Recipe>(80202)!), 900_000_000_000L, 1_000_000_000_000L);
    }

    [Fact]
    public void TheStarCycleFactor_LengthensTheCycle()
    {
        Building b = _w.Place(1, _w.Mill, star: 1);
        Assert.Equal(8000, b.CalculateRecipeCycleSeconds(0, _w.Samples.Get<Recipe>(80202)!));
        Assert.Equal(12000, b.CalculateCycleSeconds(80203));
    }

    // ---- per-minute rates ----

    [Fact]
    public void TheRates_AddEveryRunningBuilding_PerCycleAndPerMinute_AndLeaveOutStoppedOnes()
    {
        Building mill = _w.Place(1, _w.Mill);       // 3 wheat -> 1 flour / 4 s
        Building bakery = _w.Place(2, _w.Bakery);   // 1 flour -> 1 bread / 60 s
        Building farm = _w.Place(3, _w.Farm);       // 4 wheat / 3 s on the -25 % plot
        var map = new Dictionary<int, SrcInputOutputs>();
        mill.CalculateInputOutputPerMinute(2000, map);
        bakery.CalculateInputOutputPerMinute(2000, map);
        farm.CalculateInputOutputPerMinute(2000, map);

        Assert.Equal((3L, 45L, 4L, 80L), Rates(map[30201]));      // consume 3 × 60000 / 4000; produce 4 × 60000 / 3000
        Assert.Equal((1L, 1L, 1L, 15L), Rates(map[30202]));
        Assert.Equal((0L, 0L, 1L, 1L), Rates(map[30203]));

        mill.state = BuildingState.Stopped;
        var again = new Dictionary<int, SrcInputOutputs>();
        mill.CalculateInputOutputPerMinute(2000, again);
        Assert.Empty(again);
    }

    private static (long rC, long consume, long rP, long product) Rates(SrcInputOutputs e) =>
        (N(e.rC), N(e.consume), N(e.rP), N(e.product));

    // ---- construction at the first launch ----

    [Fact]
    public void AConstructionWithTheClockAtZero_StartsAtOne_AndProduces()
    {
        Assert.Equal(0, Game.GetTimeMillis());
        Deed d = _w.Plot(1);
        Assert.True(d.Construct(_w.Country, _w.Farm));

        Building b = d.building;
        Assert.Equal((1L, BuildingState.Producing, 4001L), (b.lastTime, b.state, b.nextTime));
        Assert.True(b.TryProduce(4001));
        Assert.Equal(4, N(_w.Wheat.Count));
    }

    // ---- missing samples ----

    [Fact]
    public void ABuildingWhoseRecipeIsGone_RunsTheFirstRecipe_AndOneWhoseFactoryIsGone_IsClearedWithItsLeaderFreed()
    {
        Building b = _w.Place(1, _w.Mill);
        b.recipeId = 89999;
        BuildingWorld.SetStock(_w.Wheat, 3);
        Assert.True(b.TryProduce(2000));
        Assert.Equal((80202, BuildingState.Producing), (b.recipeId, b.state));
        Assert.Contains(_w.Scene.Log.Errors, e => e.Contains("recipe 89999 not found", StringComparison.Ordinal));

        Building other = _w.Place(2, _w.Mill);
        _w.Country.Leaders[4] = new TestLeader();
        other.leaderId = 4;
        other.factoryId = 49999;
        Assert.True(other.TryProduce(2000));
        Assert.Equal((0, 0L, 0), (other.factoryId, other.lastTime, other.leaderId));
        Assert.Equal([20202], _w.Country.ReleasedFrom);
        Assert.False(PreferencesFactory.HasKey("DD20202.Info"));
    }
}
