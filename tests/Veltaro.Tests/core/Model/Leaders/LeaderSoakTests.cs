/*
 * Runs the economy and the leader book against each other on two threads and then checks that they
 * still agree. A worker keeps producing on three plots and serialising the leaders, while the test
 * thread creates, appoints, recalls and deletes leaders at random. The threads share the leader
 * world, the stop event, the step counter and the caught fault. Only after the worker is joined
 * are the links compared and the world relaunched.
 */
namespace Veltaro.Tests.Model;

public sealed class LeaderSoakTests : IDisposable
{
    private readonly LeaderWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheWorkerProduces_WhileLeadersAreMadeAppointedRecalledAndDismissed_AndTheLinksMatch()
    {
        Deed[] plots = [_w.World.Plot(1), _w.World.Plot(2), _w.World.Plot(3)];
        _w.World.Place(1, _w.World.Farm);
        _w.World.Place(2, _w.World.Mill);
        _w.World.Place(3, _w.World.Farm);
        Country c = _w.Country;
        var stop = new ManualResetEventSlim();
        Exception? fault = null;
        long steps = 0;
        var worker = new Thread(() =>
        {
            try
            {
                long t = 2000;
                while (!stop.IsSet)
                {
                    t += 500;
                    lock (c.EconomyLock)
                    {
                        foreach (Deed d in plots)
                        {
                            d.building.TryProduce(t);
                            // A leader with a multiplier of zero or less makes the worker throw;
                            // the catch below stores it and the worker ends.
                            if (d.building.leader is { } l && (l.cycleTimeMultiplyer <= 0 || l.productMultiplyer <= 0))
                                throw new InvalidOperationException("a leader without its effects");
                        }
                    }
                    using BufferWriter w = BufferWriter.CreateMemory();
                    // Written outside EconomyLock, so serialising overlaps with the test thread's
                    // changes.
                    _w.Leaders.Write(w); // the record writer, as the background save does
                    steps++;
                }
            }
            catch (Exception e)
            {
                // An exception leaving a raw thread would end the test process, so it is kept and
                // asserted after the join.
                fault = e;
            }
        });
        worker.Start();
        var rng = new Random(99);
        LeaderTemplate.Random = () => 0.5f;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int ops = 0;
        // two seconds at least, and on a busy machine until both sides have done enough to meet (within 30 s)
        while ((watch.ElapsedMilliseconds < 2000 || ops <= 100 || Interlocked.Read(ref steps) <= 10) && watch.ElapsedMilliseconds < 30_000)
        {
            IReadOnlyList<Leader> all = _w.Leaders.GetLeaders();
            Deed plot = plots[rng.Next(plots.Length)];
            switch (rng.Next(4))
            {
                case 0:
                    _w.Leaders.CreateLeader(rng.Next(2) == 0 ? 1 : 3, forceCreate: true);
                    break;
                // With no leaders the guard fails and the pass still counts in ops; unguarded,
                // rng.Next(0) gives 0 and the index is out of range.
                case 1 when all.Count > 0:
                    _w.Leaders.Appoint(all[rng.Next(all.Count)], c, plot);
                    break;
                case 2:
                    _w.Leaders.Recall(plot);
                    break;
                case 3 when all.Count > 0:
                    _w.Leaders.DeleteLeader(all[rng.Next(all.Count)].sid);
                    break;
            }
            ops++;
        }
        stop.Set();
        // The join comes before the asserts so that the worker's last writes are visible and
        // nothing produces during the comparison.
        worker.Join();

        Assert.Null(fault);
        Assert.True(steps > 10 && ops > 100, steps + " steps, " + ops + " operations");
        // Checked from both ends: this loop alone would miss a plot that still names a deleted
        // leader.
        foreach (Leader l in _w.Leaders.GetLeaders().Where(l => l.deedId != 0))
            Assert.Equal(l.sid, _w.Samples.Get<Deed>(l.deedId)!.building.leaderId);
        foreach (Deed d in plots.Where(d => d.building.leaderId > 0))
            Assert.Equal(d.sid, _w.Leaders.GetLeaderById(d.building.leaderId)!.deedId);
        Assert.Equal(0, _w.Relaunch());
    }
}
