using System.Globalization;
using Veltaro.Engine;

namespace Veltaro.Tests.Model;

/// <summary>The production loop: automatic sale, production, step scheduling, offline income and its stamps.</summary>
public sealed class CountryProcesserTests : IDisposable
{
    private readonly CountryWorld _world;
    private readonly GameConfiguration _cfg = new();
    private readonly ManualClock _wall = new();
    private long _game = 100_000;

    public CountryProcesserTests()
    {
        GameContext.Reset(new GameContext { Clock = _wall });
        Country.ManagerFactory = new FakeManagers();
        _world = new CountryWorld();
        Game.cfg = _cfg;
        CountryProcesser.GameClock = () => Interlocked.Read(ref _game);
    }

    public void Dispose()
    {
        CountryProcesser.GameClock = Game.GetTimeMillis;
        _world.Dispose();
    }

    private Country C => _world.Country;

    private FakeRage Rage => (FakeRage)C.rageProduction!;

    // ---- automatic sale ----

    [Theory]
    // consume/min, keepMinutes, consume/cycle, keeper, count, auto-sale on, units sold
    [InlineData(10, 5, 30, 4, 100, true, 46)]   // reserve max(50, 30) + 4 = 54
    [InlineData(10, 5, 80, 4, 100, true, 16)]   // one cycle of consumption is more than five minutes of it
    [InlineData(10, 5, 30, 4, 54, true, 0)]     // exactly the reserve
    [InlineData(10, 5, 30, 4, 20, true, 0)]     // below the reserve
    [InlineData(10, 5, 30, 4, 100, false, 0)]   // automatic sale off
    [InlineData(0, 5, 0, 0, 7, true, 7)]        // nothing consumes it: all is sold
    public void AutoSale_SellsOnlyTheStockAboveTheReserve(long perMinute, int keepMinutes, long perCycle, long keeper, long count, bool on, long sold)
    {
        Product wheat = _world.Wheat;
        wheat.SetRates(new BigInteger(perMinute), new BigInteger(), new BigInteger(perCycle), new BigInteger());
        wheat.keepMinutes = keepMinutes;
        wheat.AddKeeper(new BigInteger(keeper));
        wheat.Add(new BigInteger(count));
        wheat.AutomaticSelling = on;
        _world.Flour.Add(new BigInteger(3)); // flour consumes nothing and is sold too; kept apart by its own price
        _world.Flour.AutomaticSelling = false;
        _world.SetMoney(0);

        Dictionary<int, BigInteger> income = CountryProduction.AutoSale(C, _world.Products, 5000);

        Assert.Equal(new BigInteger(count - sold), wheat.Count);
        Assert.Equal(new BigInteger(3), _world.Flour.Count);
        // price 2 × the online boost 2
        Assert.Equal(new BigInteger(sold * 4), _world.Money.Value);
        Assert.Equal(sold > 0, income.ContainsKey(70002));
    }

    // ---- production ----

    [Fact]
    public void Produce_AdvancesEveryBuiltPlot_AndSavesIt()
    {
        _world.Place(1, _world.Farm, now: 1000);
        _world.Place(3, _world.Farm, now: 1000);
        BigInteger before = _world.Wheat.Count;
        CountryProduction.Produce(C, 1000);
        CountryProduction.Produce(C, 60_000);
        Assert.True(_world.Wheat.Count > before);
        Assert.True(_world.Plot(1).building.nextTime > 60_000 - 10_000);
    }

    // ---- scheduling ----

    private CountryProcesser NewProcesser(Action<Country, long> step)
    {
        new GameObject("threads").AddComponent<MultiThreadManager>();
        var go = new GameObject("CountryProcesser");
        CountryProcesser p = go.AddComponent<CountryProcesser>();
        p.country = C;
        p.productionTask = new ProductionTask(C, _world.Products, CountryProcesser.GameClock) { StepOverride = step };
        return p;
    }

    private static void WaitIdle(BaseAsyncTask task)
    {
        Assert.True(SpinWait.SpinUntil(() => !task.isRunning, 20_000));
    }

    [Fact]
    public void Steps_StartEveryHalfSecond_AndAStepStillRunningMakesTheNextOneSkip()
    {
        using var gate = new ManualResetEventSlim(false);
        bool block = false;
        int runs = 0;
        bool lockedDuringStep = false;
        CountryProcesser p = NewProcesser((c, t) =>
        {
            Interlocked.Increment(ref runs);
            lockedDuringStep = Monitor.IsEntered(c.EconomyLock);
            if (Volatile.Read(ref block))
                gate.Wait(5000);
        });
        ProductionTask task = p.productionTask!;

        var started = new List<bool>();
        for (int i = 0; i < 10; i++)
        {
            started.Add(p.Tick(0.1f));
            WaitIdle(task);
        }
        Assert.Equal([false, false, false, false, true, false, false, false, false, true], started);
        Assert.Equal(2, runs);
        Assert.True(lockedDuringStep);

        Volatile.Write(ref block, true);
        Assert.True(p.Tick(0.5f));
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref runs) == 3, 20_000));
        Assert.False(Monitor.TryEnter(C.EconomyLock, 50)); // the running step holds the country
        Assert.False(p.Tick(0.5f));                        // skipped, not queued
        Assert.Equal(1, p.SkippedSteps);
        gate.Set();
        WaitIdle(task);
        Assert.True(Monitor.TryEnter(C.EconomyLock, 1000));
        Monitor.Exit(C.EconomyLock);
        Assert.Equal(0f, p.timer);
        Assert.True(p.Tick(0.5f));
        WaitIdle(task);
        Assert.Equal(4, runs);
    }

    [Fact]
    public void AFailingStep_ReleasesTheCountry_AndTheNextStepRuns()
    {
        int runs = 0;
        CountryProcesser p = NewProcesser((c, t) =>
        {
            if (Interlocked.Increment(ref runs) == 1)
                throw new InvalidOperationException("broken step");
        });
        Assert.True(p.Tick(0.5f));
        WaitIdle(p.productionTask!);
        Assert.True(Monitor.TryEnter(C.EconomyLock, 1000));
        Monitor.Exit(C.EconomyLock);
        Assert.True(p.Tick(0.5f));
        WaitIdle(p.productionTask!);
        Assert.Equal(2, runs);
        Assert.Contains(_world.Scene.Log.Errors, e => e.Contains("broken step", StringComparison.Ordinal));
    }

    [Fact]
    public void The_steps_run_one_after_another_on_one_thread_of_the_game_not_on_the_pool_even_after_a_failing_step()
    {
        var ran = new List<(int Thread, bool OnPool)>();
        CountryProcesser p = NewProcesser((c, t) =>
        {
            lock (ran)
            {
                ran.Add((Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
                if (ran.Count == 3)
                    throw new InvalidOperationException("broken step");
            }
        });

        for (int i = 0; i < 6; i++)
        {
            Assert.True(p.Tick(0.5f));
            WaitIdle(p.productionTask!);
        }

        Assert.Equal(6, ran.Count);
        Assert.DoesNotContain(ran, r => r.OnPool);
        Assert.Single(ran.Select(r => r.Thread).Distinct());
        Assert.NotEqual(Environment.CurrentManagedThreadId, ran[0].Thread);
        Assert.Contains(_world.Scene.Log.Errors, e => e.Contains("broken step", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutATaskManager_NoStepRuns()
    {
        var p = new GameObject("CountryProcesser").AddComponent<CountryProcesser>();
        int runs = 0;
        p.country = C;
        p.productionTask = new ProductionTask(C, _world.Products) { StepOverride = (_, _) => runs++ };
        Assert.False(p.Tick(0.5f));
        Assert.Equal(0, runs);
    }

    // ---- offline income ----

    private BigInteger PerMinuteNow()
    {
        lock (C.EconomyLock)
        {
            C.CalculateInputOutputPerMinute(_game, _world.Products);
            return CountryProduction.CalculateMontyPerMinute(C, _world.Products, _game - 1, SellingPriceType.OfflineReward);
        }
    }

    private void StampAndLeave(TimeSpan away)
    {
        CountryProcesser.WriteLastOnlineTime(C.sid, _game);
        _wall.UtcNow += away;
    }

    [Theory]
    // away, paid, offered, money paid: the farm makes 4 wheat every 4 s, 60 a minute, sold at 2; the two permanent
    // boosts (selling price 2, offline rewards 2) add up to 4, and the time away pays a tenth: 48 a minute
    [InlineData(5 * 3600, 3600, true, 2880)]  // one piece, capped at an hour
    [InlineData(50, 50, false, 40)]           // paid, but a minute or less is not offered
    [InlineData(0, 0, false, 0)]
    public void OfflineIncome_PaysTheAwayTimeInPiecesOfAtMostAnHour(int awaySeconds, int paidSeconds, bool offered, long paid)
    {
        _world.Place(1, _world.Farm, now: 1000);
        BigInteger perMinute = PerMinuteNow();
        Assert.Equal(new BigInteger(48), perMinute);
        StampAndLeave(TimeSpan.FromSeconds(awaySeconds));

        long ms = CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid);
        CountryProcesser.MoveDeadlines(C, ms, _game); // the first entry of the launch, as at start
        OfflineOffer offer = CountryProduction.ComputeOffline(C, _world.Products, _game, ms);

        Assert.Equal(awaySeconds * 1000L, offer.OfflineMilliseconds);
        Assert.Equal(paidSeconds * 1000L, offer.CountedMilliseconds);
        Assert.Equal(new BigInteger(paid), offer.Rewards);
        Assert.Equal(offered, offer.WorthOffering);
    }

    [Fact]
    public void OfflineIncome_SplitsTheWindowWhereARageEnded()
    {
        _world.Place(1, _world.Farm, now: 1000);
        StampAndLeave(TimeSpan.FromHours(5));
        long ms = CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid);
        CountryProcesser.MoveDeadlines(C, ms, _game);
        Rage.endTime = _game - ms + 600_000; // ran when the player left, ended ten minutes later
        OfflineOffer offer = CountryProduction.ComputeOffline(C, _world.Products, _game, ms);
        Assert.Equal(70 * 60_000L, offer.CountedMilliseconds);
    }

    [Theory]
    [InlineData(null)]                 // never stamped
    [InlineData("0")]
    [InlineData("not a number")]
    [InlineData("future")]             // the clock stands earlier than the stamp
    public void AMissingOrNegativeStamp_PaysNothing(string? stamp)
    {
        _world.Place(1, _world.Farm, now: 1000);
        string key = CountryProcesser.KEY_LAST_ONLINE + C.sid.ToString(CultureInfo.InvariantCulture);
        if (stamp == "future")
            EnginePrefs.SetString(key, _wall.UtcNow.AddHours(2).ToBinary().ToString(CultureInfo.InvariantCulture));
        else if (stamp != null)
            EnginePrefs.SetString(key, stamp);
        long ms = CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid);
        OfflineOffer offer = CountryProduction.ComputeOffline(C, _world.Products, _game, ms);
        Assert.Equal(0, ms);
        Assert.Equal(0, offer.CountedMilliseconds);
        Assert.Equal(new BigInteger(), offer.Rewards);
    }

    [Theory]
    // wall gap, game clock at the stamp (null: none stored), game clock now, deadlines move by
    [InlineData(3_600_000L, 100_000L, 100_000L, 3_600_000L)]   // closed all the time
    [InlineData(4_200_000L, 100_000L, 700_000L, 3_600_000L)]   // ten minutes of play elsewhere first
    [InlineData(600_000L, 100_000L, 700_000L, 0L)]             // never closed
    [InlineData(300_000L, 100_000L, 700_000L, 0L)]             // wall clock behind: never below 0
    [InlineData(3_600_000L, null, 700_000L, 3_600_000L)]       // an older save without the game clock
    [InlineData(0L, 100_000L, 100_000L, 0L)]
    public void DeadlinesMoveBackOnlyByTheTimeTheGameWasClosed(long wallGap, long? gameThen, long gameNow, long expected)
    {
        if (gameThen is long g)
            EnginePrefs.SetString(CountryProcesser.KEY_LAST_ONLINE_GAME_CLOCK + C.sid.ToString(CultureInfo.InvariantCulture), g.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(expected, CountryProcesser.ClosedMilliseconds(C.sid, wallGap, gameNow));
    }

    [Fact]
    public void AKillBeforeTheStampReachesTheDisk_DoesNotMoveTheDeadlinesASecondTime()
    {
        C.AddPropsEffect(1, 2, 10 * 86_400, _game);
        long deadline = C.propsEffects[0].deadline;
        StampAndLeave(TimeSpan.FromDays(3));

        CountryProcesser.MoveDeadlines(C, CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid), _game);
        long threeDays = 3 * 86_400_000L;
        Assert.Equal(deadline - threeDays, C.propsEffects[0].deadline);

        // killed at once: the record with the moved deadlines is on disk, the stamp after the entry is not
        _world.Relaunch();
        CountryProcesser.MoveDeadlines(C, CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid), _game);
        Assert.Equal(deadline - threeDays, C.propsEffects[0].deadline);

        // a day later, killed again the same way: only the new day is taken off
        _wall.UtcNow += TimeSpan.FromDays(1);
        _world.Relaunch();
        CountryProcesser.MoveDeadlines(C, CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid), _game);
        Assert.Equal(deadline - threeDays - 86_400_000L, C.propsEffects[0].deadline);
    }

    [Fact]
    public void ALaunchWithTheClockFarAhead_DoesNotStopLaterClosedTimeFromMovingTheDeadlines()
    {
        C.AddPropsEffect(1, 2, 10 * 86_400, _game);
        long deadline = C.propsEffects[0].deadline;
        DateTime real = _wall.UtcNow;
        StampAndLeave(TimeSpan.FromDays(2)); // launched once with the clock two days ahead
        CountryProcesser.MoveDeadlines(C, CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid), _game);
        CountryProcesser.WriteLastOnlineTime(C.sid, _game);

        // back on the real clock, an hour later: the stamps from two days ahead pay nothing
        _wall.UtcNow = real.AddHours(1);
        _world.Relaunch();
        CountryProcesser.MoveDeadlines(C, CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid), _game);
        long afterAhead = C.propsEffects[0].deadline;
        Assert.True(afterAhead <= deadline);
        CountryProcesser.WriteLastOnlineTime(C.sid, _game);

        // closed for an hour after that: the hour is taken off, as on a folder that never saw the clock ahead
        _wall.UtcNow += TimeSpan.FromHours(1);
        _world.Relaunch();
        CountryProcesser.MoveDeadlines(C, CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid), _game);
        Assert.Equal(afterAhead - 3_600_000L, C.propsEffects[0].deadline);
    }

    [Theory]
    // minutes away on the wall clock and on the game clock on the way back, and the minutes the buildings stood
    [InlineData(5, 5, 5)]
    [InlineData(5, 20, 5)]  // the game clock ran further than the wall: the buildings stood no longer than the wall ran
    [InlineData(20, 5, 5)]  // the wall ran further (a sleep): the game clock's minutes were the ones not driven
    public void EnteringACountry_MovesItsDeadlinesOncePerLaunch_AndReEnteringStillPays(int wallAway, int gameAway, int stood)
    {
        _world.Place(1, _world.Farm, now: 1000);
        Rage.endTime = 10_000_000;
        var offers = new List<OfflineOffer>();
        CountryProcesser.OfflineOfferReady += offers.Add;
        try
        {
            // stamped in the last launch; closed for an hour; ten minutes on another country in this launch
            StampAndLeave(TimeSpan.FromHours(1));
            _wall.UtcNow += TimeSpan.FromMinutes(10);
            _game += 600_000;

            CountryProcesser first = CountryProcesser.Ensure(C)!;
            _world.Scene.Host.Step(5);
            Assert.NotNull(first.LastOffer);
            Assert.Equal(10_000_000 - 3_600_000, Rage.endTime);
            Assert.Equal(4200, first.lastOfflineSeconds);
            Assert.Equal(3_600_000, first.LastOffer!.CountedMilliseconds);
            Assert.Same(first, CountryProcesser.Ensure(C)); // the same country keeps its processor

            EngineCore.DestroyImmediate(first.gameObject);    // to the world map and back, some minutes later
            long lastTime = _world.Plot(1).building.lastTime;
            _wall.UtcNow += TimeSpan.FromMinutes(wallAway);
            _game += gameAway * 60_000L;
            CountryProcesser second = CountryProcesser.Ensure(C)!;
            Assert.NotSame(first, second);
            _world.Scene.Host.Step(5);
            Assert.Equal(10_000_000 - 3_600_000, Rage.endTime);
            Assert.Equal(wallAway * 60_000L, second.LastOffer!.CountedMilliseconds);
            Assert.Equal(lastTime + stood * 60_000L, _world.Plot(1).building.lastTime);
            Assert.True(second.LastOffer.Rewards.Sign > 0);
            Assert.Equal(2, offers.Count);
        }
        finally
        {
            CountryProcesser.OfflineOfferReady -= offers.Add;
        }
    }

    [Fact]
    public void EveryFrame_StampsTheCountry()
    {
        CountryProcesser p = CountryProcesser.Ensure(C)!;
        _world.Scene.Host.Step(3);
        // three minutes of play: both clocks run on (the trusted clock alone running on would be a sleep)
        _wall.UtcNow += TimeSpan.FromMinutes(3);
        Interlocked.Add(ref _game, 180_000);
        Assert.Equal(180_000, CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid));
        _world.Scene.Host.Step();
        Assert.Equal(0, CountryProcesser.ReadSecondsAfterLastOnlineTime(C.sid));
        Assert.Equal(_wall.UtcNow, CountryProcesser.ReadLastOnlineTime(C.sid));
        // what production alone changes waits for the period
        PrefsData record = PreferencesFactory.Table.prefs;
        int writes = record.WriteCount;
        PreferencesFactory.SetInt("test.produced", 1);
        PreferencesFactory.SaveDeferred();
        _world.Scene.Host.Step();
        Assert.Equal(writes, record.WriteCount);
        // the game-clock stamp follows once a stamp period of play has passed, and the record is written with it
        string clockKey = CountryProcesser.KEY_LAST_ONLINE_GAME_CLOCK + C.sid.ToString(CultureInfo.InvariantCulture);
        Interlocked.Add(ref _game, CountryProcesser.StampPeriodMs);
        _world.Scene.Host.Step();
        Assert.Equal(Interlocked.Read(ref _game).ToString(CultureInfo.InvariantCulture), EnginePrefs.GetString(clockKey, ""));
        Assert.Equal(writes + 1, record.WriteCount);
        Assert.True(p.IsAlive);
    }

    // ---- the worker and the main thread on one country ----

    [Fact]
    public void Soak_TheWorkerProducesWhileTheMainThreadLevelsUpAndSells_AndTheMoneyReconciles()
    {
        _world.Place(1, _world.Farm, now: 1000);
        _world.Place(3, _world.Farm, now: 1000);
        _world.Place(2, _world.Mill, now: 1000);
        _world.SetMoney(1_000_000);
        _world.Wheat.Add(new BigInteger(500));
        _world.Wheat.keepMinutes = 1000; // keeps a stock the main thread can sell from
        new GameObject("threads").AddComponent<MultiThreadManager>();
        CountryProcesser p = new GameObject("CountryProcesser").AddComponent<CountryProcesser>();
        p.country = C;
        ProductionTask task = new(C, _world.Products, CountryProcesser.GameClock);
        p.productionTask = task;
        BigInteger start = _world.Money.Value;
        BigInteger spent = new(), earned = new();
        Building farm = _world.Plot(1).building;

        var watch = System.Diagnostics.Stopwatch.StartNew();
        int levels = 0, sales = 0;
        // two seconds at least, and on a busy machine until the worker has run its steps too (within 30 s)
        while ((watch.ElapsedMilliseconds < 2000 || task.CompletedSteps <= 10 || levels == 0 || sales == 0) && watch.ElapsedMilliseconds < 30_000)
        {
            Interlocked.Add(ref _game, 500);
            p.Tick(0.5f);
            lock (C.EconomyLock)
            {
                BigInteger cost = farm.GetLevelUpCost(farm.level, farm.level + 1);
                if (farm.level < farm.MaxLevel && farm.UpToLevel(farm.level + 1).Done)
                {
                    spent += cost;
                    levels++;
                }
            }
            BigInteger? got = C.SellProduct(_world.Wheat, new BigInteger(1));
            if (got is { } sold)
            {
                earned += sold;
                sales++;
            }
            Thread.Sleep(5);
        }
        WaitIdle(task);

        Assert.True(task.CompletedSteps > 10);
        Assert.True(levels > 0);
        Assert.True(sales > 0);
        Assert.True(task.AutoSaleIncome.Sign > 0);
        lock (C.EconomyLock)
        {
            Assert.Equal(start - spent + earned + task.AutoSaleIncome, _world.Money.Value);
            foreach (Product product in _world.Products)
                Assert.True(product.Count.Sign >= 0, product + " went below zero");
        }
        Assert.Empty(_world.Scene.Log.Errors);
    }
}
