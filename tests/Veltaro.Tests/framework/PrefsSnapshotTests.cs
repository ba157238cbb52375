/*
 * Checks that preferences are not saved halfway through an operation that sets several keys.
 * PrefsSnapshotTests lets a worker set two counters under a lock while the test thread writes the
 * table to memory, decodes the bytes and compares the counters. QuitFlushTests starts the game,
 * swaps in a production step that saves between its two keys, and quits while that step is asleep.
 * Both clear the static country factory and preference table in Dispose, since these outlive a
 * test.
 */
using Veltaro.Engine;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.framework;

/// <summary>The preference writer copies the table between operations, never in the middle of one.</summary>
public sealed class PrefsSnapshotTests : IDisposable
{
    private readonly TestHost _host = new();

    public PrefsSnapshotTests()
    {
        GameContext.Reset(new GameContext { Clock = new ManualClock() });
    }

    public void Dispose()
    {
        _host.Dispose();
        Country.ManagerFactory = null;
        PreferencesFactory.Unload();
    }

    /// <summary>
    /// Decodes the written table: an integer that is skipped, the number of entries, then a key, a
    /// type byte and a value for each. Only integers are returned.
    /// </summary>
    private static Dictionary<string, int> Snapshot(PersistentPrefs table)
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        Assert.True(table.Write(w));
        using BufferReader r = BufferReader.CreateMemory(w.ToArray());
        _ = r.ReadInt32();
        int n = r.ReadInt32();
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            string key = r.ReadString();
            switch ((KeyData.DataType)r.ReadByte())
            {
                case KeyData.DataType.Int:
                    ints[key] = r.ReadInt32();
                    break;
                case KeyData.DataType.String:
                    // The value is read and dropped because the next key starts right behind it.
                    // Skipping the read would misalign the rest of the entries.
                    _ = r.ReadString();
                    break;
                case KeyData.DataType.Float:
                    _ = r.ReadSingle();
                    break;
            }
        }
        return ints;
    }

    /// <summary>
    /// Runs operations that pay and then level (two keys, set one after the other under the lock) on another
    /// thread while the writer takes snapshots; returns how many snapshots held a paid-but-not-levelled state.
    /// </summary>
    private static int HalfOperationsSeen(object gate, int snapshots)
    {
        PersistentPrefs table = PreferencesFactory.Table;
        // Both keys are set before the worker starts, so the first snapshot already holds them and
        // the lookups below cannot miss.
        table.SetInt("paid", 0);
        table.SetInt("levelled", 0);
        using var stop = new CancellationTokenSource();
        var worker = System.Threading.Tasks.Task.Run(() =>
        {
            for (int i = 1; !stop.IsCancellationRequested; i++)
            {
                lock (gate)
                {
                    table.SetInt("paid", i);
                    // Widens the gap between the two sets. A writer that ignored the lock could
                    // then catch, for example, paid at 5 with levelled still at 4.
                    Thread.SpinWait(200);
                    table.SetInt("levelled", i);
                }
            }
        });
        int half = 0;
        for (int s = 0; s < snapshots; s++)
        {
            Dictionary<string, int> snap = Snapshot(table);
            if (snap["paid"] != snap["levelled"])
                half++;
        }
        // The worker looks at the token only between operations, so it finishes the pair it has
        // begun. Wait then also rethrows an exception from the worker.
        stop.Cancel();
        worker.Wait();
        return half;
    }

    [Fact]
    public void The_writer_copies_the_table_only_between_operations_of_a_registered_lock()
    {
        var gate = new object();
        // Ties the worker's lock to the table writer. Without this the writer would not know of
        // the gate and could copy the table between the two sets.
        PersistentPrefs.AddOperationLock(gate);
        Assert.Equal(0, HalfOperationsSeen(gate, 2000));
    }

    [Fact]
    public void A_countrys_economy_operations_are_never_half_saved_while_the_writer_runs()
    {
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded, 600), "start-up did not finish: " + Game.BootError);
        Country selected = Sample.ItemManager!.GetSelected<Country>()!;
        // The lock is not registered here, so the test also relies on the start-up having done
        // that for the selected country.
        Assert.Equal(0, HalfOperationsSeen(selected.EconomyLock, 2000));
    }
}

/// <summary>The last flush at quit waits for a production step that is running and saves it whole.</summary>
public sealed class QuitFlushTests : IDisposable
{
    private readonly TestHost _host = new();

    public QuitFlushTests()
    {
        GameContext.Reset(new GameContext { Clock = new ManualClock() });
    }

    public void Dispose()
    {
        _host.Dispose();
        Country.ManagerFactory = null;
        PreferencesFactory.Unload();
    }

    [Fact]
    public void Quitting_during_a_production_step_saves_the_whole_step()
    {
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded, 600), "start-up did not finish: " + Game.BootError);
        Assert.True(_host.StepUntil(() => CountryProcesser.Instance?.LastOffer != null, TimeSpan.FromSeconds(30)));
        ProductionTask task = CountryProcesser.Instance!.productionTask!;
        // Lets a step that is already running end before the override is set, waiting at most 20
        // seconds.
        Assert.True(SpinWait.SpinUntil(() => !task.isRunning, 20_000));
        using var inStep = new ManualResetEventSlim(false);
        // The first save is asked for while only step.paid is set. The signal then tells the test
        // to quit, and the sleep of 400 ms keeps the step open meanwhile.
        task.StepOverride = (c, t) =>
        {
            PreferencesFactory.SetInt("step.paid", 1);
            PreferencesFactory.Save();
            inStep.Set();
            Thread.Sleep(400);
            PreferencesFactory.SetInt("step.levelled", 1);
            PreferencesFactory.Save();
        };
        Assert.True(_host.StepUntil(() => inStep.IsSet, TimeSpan.FromSeconds(30)));

        _host.Quit();
        PreferencesFactory.Unload();
        // A new table is read after the unload, so the values come from what was saved. A result
        // of (1, 0) would mean that the quit kept half a step.
        var table = new PersistentPrefs();
        Assert.Equal((1, 1), (table.GetInt("step.paid", 0), table.GetInt("step.levelled", 0)));
    }
}
