using Veltaro.Countries.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The country's production step makes no garbage once the country runs steadily: the shipped game, the first plot built
/// through its button, cycles ending and starting, the stock sold automatically, step after step.
/// </summary>
public sealed class ProductionAllocationPlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-step-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Veltaro.Tests.framework.TestFolders.Remove(_data);

    [Fact]
    public void A_steady_production_step_allocates_nothing_while_cycles_end_and_the_stock_is_sold()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton first = play.BuildFirstFreePlot(1_000_000_000);
        Building b = first.deed!.building;
        play.Fast(); // a frame is one step period

        // the country's own step task, run here instead of on a pool thread so that the bytes it makes are
        // this thread's (the processer no longer schedules it, so nothing else runs a step meanwhile)
        CountryProcesser processer = CountryProcesser.Instance!;
        ProductionTask task = processer.productionTask!;
        processer.productionTask = null;
        void Step()
        {
            play.Frames(1);
            task.Run();
        }

        for (int i = 0; i < 300; i++)
            Step();
        BigInteger soldBefore = task.AutoSaleIncome;
        long cycleEndBefore = b.Cycle.NextTime;
        int cycleEnds = 0;
        long bytes = 0;
        const int steps = 400;
        for (int i = 0; i < steps; i++)
        {
            play.Frames(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            task.Run();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;

            if (b.Cycle.NextTime != cycleEndBefore)
            {
                cycleEnds++;
                cycleEndBefore = b.Cycle.NextTime;
            }
        }

        // the steps did the work: the first plot's cycle (a few seconds at most) ended many times in 200 s of play
        // and the sale sold the stock above the reserve
        Assert.True(cycleEnds >= 10, "cycles ended: " + cycleEnds);
        Assert.True(task.AutoSaleIncome > soldBefore, "nothing was sold");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Making_the_saved_tables_bytes_allocates_nothing_however_often_it_is_asked_for()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Deed plot = play.BuildFirstFreePlot(1_000_000_000).deed!;
        play.Fast();
        play.Frames(100); // a table of a country that produces: its stock, money and plot records
        PrefsData file = PreferencesFactory.Table.prefs;
        Money money = play.Country.Money!;
        const string probe = "test.probe";
        // the record writer may take the frames' last save request at any moment, even before the probe is set, and a
        // set alone asks for no write: so the request is served here first, as the writer would, and the probe asks
        // for its own write, as every change of the game does; the file then holds the table the rounds restore
        file.Flush();
        PreferencesFactory.SetInt(probe, 0);
        PreferencesFactory.SaveCoalesced();
        file.Flush();
        int writes = file.WriteCount;

        // each round changes the table, the plot's record (as a cycle's end saves it) and the money, changes them back and asks
        // for the write the production step asks for, so the whole file's bytes are made, the plot's record among
        // them, found equal to the file's and nothing is written; the write is served here on this thread (the record
        // writer's thread waits a second before it takes it)
        long bytes = 0;
        int servedHere = 0;
        for (int i = 0; i < 100; i++)
        {
            PreferencesFactory.SetInt(probe, 1);
            PreferencesFactory.SetInt(probe, 0);
            lock (play.Country.EconomyLock)
            {
                plot.building.lastCycle++;
                plot.UpdatePlayerPrefs();
                plot.building.lastCycle--;
                plot.UpdatePlayerPrefs();
                money.Add(1);
                money.UpdatePlayerPrefs();
                money.Remove(1);
                money.UpdatePlayerPrefs();
            }
            PreferencesFactory.SaveCoalesced();
            bool asked = file.isContinueWrite;
            long before = GC.GetAllocatedBytesForCurrentThread();
            file.Flush();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (asked && !file.isContinueWrite)
                servedHere++;
        }

        Assert.True(servedHere >= 50, "requests served here: " + servedHere);
        Assert.Equal(writes, file.WriteCount);
        Assert.Equal(0, bytes);
    }
}
