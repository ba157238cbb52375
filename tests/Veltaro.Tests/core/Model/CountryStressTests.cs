/*
 * Runs production on a worker thread against sales and level-ups on the test's thread, then
 * balances the books. The worker adds up what its steps made and paid, the main loop what it sold,
 * earned and spent, and start plus gains less losses must equal the final stock and money. The
 * totals are compared only after the worker has been stopped and joined. AssertChain then checks
 * the announced changes for gaps.
 */
using System.Diagnostics;

namespace Veltaro.Tests.Model;

/// <summary>
/// A worker runs production steps on one country while the main thread sells and levels up: with every change
/// under the country's economy lock, money and stock add up exactly.
/// </summary>
public sealed class CountryStressTests : IDisposable
{
    private readonly CountryWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ProductionOnAWorker_AndSalesAndLevelUpsOnTheMainThread_AddUpExactly()
    {
        Country c = _world.Country;
        var leaders = new FakeLeaders();
        leaders.ById[1] = new TestLeader { cycleReward = new BigInteger(3) };
        Country.Leaders = leaders;
        Building farm = _world.Place(1, _world.Farm);
        farm.leaderId = 1; // the worker pays the leader's reward into the money the main thread spends
        _world.Place(2, _world.Mill);
        _world.Place(3, _world.Farm);
        _world.SetMoney(2000);
        Product wheat = _world.Wheat, flour = _world.Flour;
        Money money = _world.Money;
        List<Product> products = _world.Products;

        // Taken before the worker starts, since a step that ran earlier would be missing from the
        // balance.
        BigInteger wheat0 = wheat.Count, flour0 = flour.Count, money0 = money.Value;
        BigInteger madeWheat = new(), madeFlour = new(), paid = new();
        long steps = 0;
        // An exception that escapes a thread ends the process, so the worker keeps it here for the
        // assertion after Join.
        Exception? failure = null;
        using var stop = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            try
            {
                // The worker's own clock: 500 ms of game time per step, however fast the steps
                // really run.
                long t = 1000;
                while (!stop.IsSet)
                {
                    // The readings before and after a step must share one lock. If 3 wheat were
                    // sold between them while 4 were made, the difference would be 1 instead of 4.
                    lock (c.EconomyLock)
                    {
                        BigInteger w = wheat.Count, f = flour.Count, m = money.Value;
                        t += 500;
                        c.CalculateInputOutputPerMinute(t, products);
                        foreach (Deed d in c.AllDeeds())
                        {
                            if (d.IsConstructed && d.building.state != BuildingState.Stopped && d.building.TryProduce(t))
                                d.UpdatePlayerPrefs();
                        }
                        // A net change: wheat used up in the same step lowers it.
                        madeWheat += wheat.Count - w;
                        madeFlour += flour.Count - f;
                        paid += money.Value - m;
                    }
                    // Only the worker writes this counter; the loop below reads it with
                    // Interlocked.Read while it is still changing.
                    steps++;
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        worker.Start();

        BigInteger soldWheat = new(), soldFlour = new(), earned = new(), spent = new();
        int sales = 0, levelUps = 0;
        var clock = Stopwatch.StartNew();
        // two seconds at least, and on a busy machine until both sides have done enough to meet (within 30 s)
        for (int i = 0; (clock.ElapsedMilliseconds < 2000 || sales <= 20 || levelUps <= 3 || Interlocked.Read(ref steps) <= 100)
                        && clock.ElapsedMilliseconds < 30_000; i++)
        {
            Product p = i % 2 == 0 ? wheat : flour;
            // Even rounds offer 1 or 3 wheat, odd rounds 2 or 4 flour, cut to the stock at hand.
            BigInteger amount = new(1 + i % 4);
            if (p.Count < amount)
                amount = p.Count;
            // The stock is read outside the lock, so a refused sale (null) is possible and is left
            // out of the totals.
            if (amount.Sign > 0 && c.SellProduct(p, amount, now: 0) is { } got)
            {
                if (p == wheat)
                    soldWheat += amount;
                else
                    soldFlour += amount;
                earned += got;
                sales++;
            }
            Building b = _world.Plot(1 + i % 3).building;
            // The cost has to be read before UpToLevel raises the level it is computed from.
            BigInteger cost = b.GetLevelUpCost(b.level, b.level + 1);
            if (b.level < b.MaxLevel && money.Value >= cost && b.UpToLevel(b.level + 1).Done)
            {
                spent += cost;
                levelUps++;
            }
        }
        stop.Set();
        worker.Join();
        Assert.Null(failure);

        // The sums below would also hold if nothing had happened, so enough activity on both sides
        // is required first.
        Assert.True(steps > 100 && sales > 20 && levelUps > 3 && paid.Sign > 0, $"steps {steps}, sales {sales}, level-ups {levelUps}, paid {paid}");
        Assert.Equal(wheat0 + madeWheat - soldWheat, wheat.Count);
        Assert.Equal(flour0 + madeFlour - soldFlour, flour.Count);
        Assert.Equal(money0 + paid + earned - spent, money.Value);

        // every announced change (delivered now, in the order they happened) starts where the one before it ended
        _world.Scene.Step();
        AssertChain(_world.Scene.StockMessages.Where(m => m.productId == wheat.sid).Select(m => (m.oldValue, m.newValue)), wheat.Count);
        AssertChain(_world.Scene.MoneyMessages.Where(m => m.moneyId == money.sid).Select(m => (m.oldValue, m.newValue)), money.Value);
    }

    /// <summary>
    /// Changes 10 to 14 and 14 to 11 form a chain; 10 to 14 followed by 10 to 7 would be a lost
    /// update and fails. The first old value is not compared with anything, and the last new value
    /// must be the current amount.
    /// </summary>
    private static void AssertChain(IEnumerable<(BigInteger Old, BigInteger New)> changes, BigInteger final)
    {
        BigInteger? last = null;
        int n = 0;
        foreach ((BigInteger old, BigInteger now) in changes)
        {
            if (last is not null)
                Assert.Equal(last, old);
            last = now;
            n++;
        }
        Assert.True(n > 10);
        Assert.Equal(final, last);
    }
}
