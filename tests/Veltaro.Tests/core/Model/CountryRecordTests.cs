/*
 * Checks how a country is saved to its record file and loaded back, including from damaged files.
 * Open builds a world with or without the fake managers; a test then changes the country and saves
 * it with UpdatePlayerPrefs, or puts bytes of its own on disk through Version1 and WriteTasks.
 * Relaunch loads the country again, so world.Country has to be fetched anew after it. Effects and
 * saves take their time as a millisecond argument, which makes the expected deadlines exact. The
 * record path plus PrefsData.TempSuffix is the copy that recovery reads.
 */
namespace Veltaro.Tests.Model;

/// <summary>The country record "country" + sid: its versions, what it keeps and what it drops, and its recovery.</summary>
public sealed class CountryRecordTests : IDisposable
{
    private readonly FakeManagers _managers = new();
    private CountryWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// The factory is static, so it is set in both cases: null clears whatever was there before.
    /// The relaunch has to come last, because the country made by the constructor predates this
    /// setting.
    /// </summary>
    private CountryWorld Open(bool managers)
    {
        _world = new CountryWorld();
        Country.ManagerFactory = managers ? _managers : null;
        _world.Relaunch(); // with the managers in place
        return _world;
    }

    /// <summary>
    /// The block's version decides the layout of its entries: the news flag is written from version
    /// 2 on, so at version 1 the News argument has no effect on the bytes.
    /// </summary>
    private static void WriteTasks(BufferWriter w, int version, params (int Sid, byte Status, bool News)[] entries)
    {
        w.Write(version);
        w.Write(entries.Length);
        foreach ((int sid, byte status, bool news) in entries)
        {
            w.Write(sid);
            w.Write(status);
            if (version >= 2)
                w.Write(news);
        }
    }

    /// <summary>A version-1 payload: tasks, rage, science, props.</summary>
    private static void Version1(BufferWriter w, string rage, params (int Multiplier, long Deadline)[] props)
    {
        // The record and the task block inside it carry separate version numbers, both 1 here. The
        // order of the writes is the format, and it ends with the props: nothing is written for
        // the advert effect, the chain buff or the sort.
        w.Write(1);
        WriteTasks(w, 1, (7001, 2, false), (7002, 3, false));
        w.Write(rage);
        w.Write("{\"scienceId\":5}");
        w.Write(props.Length);
        foreach ((int m, long d) in props)
        {
            w.Write(m);
            w.Write(d);
        }
    }

    [Fact]
    public void TheRecord_RoundTripsEveryField_AtVersion2_AndDropsEndedPropsEffects()
    {
        CountryWorld world = Open(managers: true);
        Country c = world.Country;
        _managers.Tasks[c.sid].Block = new StoredTaskBlock([new(7001, 1, true), new(7002, 3, false)]);
        _managers.Rages[c.sid].Json = "{\"endTime\":9000}";
        _managers.Trees[c.sid].Json = "{\"scienceId\":12}";
        c.AddPropsEffect(1, 2, 600, now: 10_000);
        c.AddPropsEffect(1, 3, 5, now: 0); // ends at 5000, before the save
        c.AddAdvertEffect(now: 10_000);
        c.AddIndustryChainBuffTime(40, now: 10_000);
        c.unlcokSort = 2;
        c.UpdatePlayerPrefs(now: 10_000);

        world.Relaunch();
        c = world.Country;
        // 10_000 + 600 s × 1000 = 610_000. The list must match as a whole, so a surviving
        // multiplier 3 would fail here.
        Assert.Equal([new TimedEffect(2, 610_000)], c.propsEffects);
        Assert.Equal(10_000 + 1800 * 1000L, c.advertEffect.deadline);
        // 10_000 + 40 s × 1000.
        Assert.Equal(50_000, c.industryChainBuffEndTime);
        Assert.Equal(2, c.unlcokSort);
        Assert.Equal([new StoredTaskBlock.Entry(7001, 1, true), new StoredTaskBlock.Entry(7002, 3, false)], _managers.Tasks[c.sid].Block.Entries);
        Assert.Equal("{\"endTime\":9000}", _managers.Rages[c.sid].Json);
        Assert.Equal("{\"scienceId\":12}", _managers.Trees[c.sid].Json);
        Assert.Equal(CountryRecord.DATA_VER, world.BuiltRecord(10_000).Version);
    }

    [Fact]
    public void AVersion1Record_LoadsWithoutTheLaterFields_AndIsKeptWholeWithoutManagers()
    {
        CountryWorld world = Open(managers: false);
        world.Scene.Restart();
        // multiplier 2 twice: the later entry wins
        CountryWorld.WriteRecord(CountryWorld.RecordPath, w => Version1(w, "{\"endTime\":77}", (2, 5000), (4, 8000), (2, 9000)));
        world.Relaunch();
        Country c = world.Country;
        // The order counts too: 2 stands before 4, although its deadline comes from the last entry
        // in the file.
        Assert.Equal([new TimedEffect(2, 9000), new TimedEffect(4, 8000)], c.propsEffects);
        Assert.Equal(new TimedEffect(0, 0), c.advertEffect);
        Assert.Equal(0, c.industryChainBuffEndTime);
        Assert.Equal(Country.NotSorted, c.unlcokSort);

        // no manager took the tasks, rage and science: the next record carries them unchanged (the tasks still as version 1)
        CountryRecord again = world.BuiltRecord(now: 0);
        // The record is rebuilt at version 2 while the task block in it stays at 1, so raising the
        // record's version must not relabel a block that was only passed through.
        Assert.Equal(2, again.Version);
        Assert.Equal(1, again.Tasks.BlockVersion);
        Assert.Equal([new StoredTaskBlock.Entry(7001, 2, false), new StoredTaskBlock.Entry(7002, 3, false)], again.Tasks.Entries);
        Assert.Equal("{\"endTime\":77}", again.RageJson);
        Assert.Equal("{\"scienceId\":5}", again.ScienceJson);
        // Both deadlines lie after the build time of 0, so neither effect is dropped as ended.
        Assert.Equal([new TimedEffect(2, 9000), new TimedEffect(4, 8000)], again.Props);
    }

    [Theory]
    [InlineData("cut to its header")]
    [InlineData("one bit flipped")]
    public void ARecordCutToItsHeaderOrFlipped_IsReadFromItsCopy_NotAsAnEmptyCountry(string damage)
    {
        CountryWorld world = Open(managers: true);
        world.Country.AddPropsEffect(1, 3, 600, now: 10_000);
        world.Country.UpdatePlayerPrefs(now: 10_000);
        world.Scene.Restart();
        byte[] good = File.ReadAllBytes(CountryWorld.RecordPath);
        // The clone matters: good is also written as the copy below, and flipping a bit in a
        // shared array would damage both files.
        byte[] bad = damage == "cut to its header" ? good[..8] : (byte[])good.Clone();
        if (damage == "one bit flipped")
            bad[20] ^= 0x04;
        File.WriteAllBytes(CountryWorld.RecordPath, bad);
        File.WriteAllBytes(CountryWorld.RecordPath + PrefsData.TempSuffix, good);
        world.Relaunch();
        Assert.Equal([new TimedEffect(3, 610_000)], world.Country.propsEffects);
        // The logged error shows that the main file was rejected, and not that its damage went
        // unnoticed.
        Assert.Contains(world.Scene.Log.Errors, e => e.StartsWith("Error on read file country", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedRecord_IsReadFromItsCopy_AndAHalfReadFileChangesNothing()
    {
        CountryWorld world = Open(managers: true);
        world.Scene.Restart();
        // the real file breaks off after its task block; the copy is whole
        byte[] whole = CountryWorld.RecordFile(w => Version1(w, "{\"copy\":1}", (3, 70_000)));
        // 30 bytes are the 8-byte header, the record version (4), the task block's version and
        // count (8) and two entries of 5 bytes each. The tasks can thus be read in full, and the
        // failure comes only at the rage text.
        byte[] torn = CountryWorld.RecordFile(w => Version1(w, "{\"torn\":1}", (5, 1)))[..30];
        File.WriteAllBytes(CountryWorld.RecordPath, torn);
        File.WriteAllBytes(CountryWorld.RecordPath + PrefsData.TempSuffix, whole);
        world.Relaunch();
        Country c = world.Country;
        Assert.Equal("{\"copy\":1}", _managers.Rages[c.sid].Json);
        Assert.Equal([new TimedEffect(3, 70_000)], c.propsEffects);
        // The torn file's tasks were readable too, so a loader that applied each part as it read
        // it would count two reads.
        Assert.Equal(1, _managers.Tasks[c.sid].Reads);

        // neither file readable: the country starts fresh, with nothing of the torn file applied
        world.Scene.Restart();
        File.WriteAllBytes(CountryWorld.RecordPath, torn);
        File.WriteAllBytes(CountryWorld.RecordPath + PrefsData.TempSuffix, torn);
        world.Relaunch();
        c = world.Country;
        Assert.Equal("", _managers.Rages[c.sid].Json);
        Assert.Empty(c.propsEffects);
        // Both files hold a complete task block, yet none reaches the manager, because the record
        // fails as a whole.
        Assert.Equal(0, _managers.Tasks[c.sid].Reads);
        Assert.Contains(world.Scene.Log.Errors, e => e.Contains("no readable copy", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRecordsBytes_AreBuiltUnderTheEconomyLock_AndTheFileIsWrittenWithoutIt()
    {
        CountryWorld world = Open(managers: false);
        Country c = world.Country;
        using var halfway = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        // another thread changes two effects as one step, holding the lock in between
        var change = new Thread(() =>
        {
            lock (c.EconomyLock)
            {
                c.AddPropsEffect(1, 2, 600, now: 0);
                halfway.Set();
                finish.Wait();
                c.AddPropsEffect(1, 3, 600, now: 0);
            }
        });
        change.Start();
        // Waits until the other thread holds the lock with one of its two effects added; otherwise
        // the save could run first and prove nothing.
        halfway.Wait();
        var save = new Thread(() => c.UpdatePlayerPrefs(now: 0));
        save.Start();
        // Join returns false while the thread still runs, which here means that the save is
        // waiting for the lock.
        Assert.False(save.Join(200), "the record was built while the country was half changed");
        finish.Set();
        Assert.True(save.Join(5000));
        change.Join();
        Assert.Equal([new TimedEffect(2, 600_000), new TimedEffect(3, 600_000)], world.BuiltRecord(0).Props);

        // writing the built bytes to the file does not wait for the lock
        lock (c.EconomyLock)
        {
            // Added after the record's bytes were built, so this effect is in memory only and must
            // be missing after the relaunch.
            c.AddPropsEffect(1, 4, 600, now: 0);
            // The write needs its own thread: the lock is re-entrant, so on this thread Save would
            // pass even if it took the lock.
            var write = new Thread(() => c.Record!.Save());
            write.Start();
            Assert.True(write.Join(5000), "the file write waited for the economy lock");
        }
        world.Relaunch();
        Assert.Equal([new TimedEffect(2, 600_000), new TimedEffect(3, 600_000)], world.Country.propsEffects);
    }

    [Fact]
    public void AFirstLaunch_HasNoRecord_AndStoresTheUnlockDateOnce()
    {
        CountryWorld world = Open(managers: false);
        Country c = world.Country;
        Assert.Empty(c.propsEffects);
        Assert.Equal(Country.NotSorted, c.unlcokSort);
        DateTime first = c.UnlockedDateTime;
        // The key is spelled out so that a renamed key, which would lose stored dates, fails the
        // test.
        Assert.True(PreferencesFactory.HasKey("unlockedt.t60002"));
        world.Relaunch();
        // An equal date after the relaunch shows that the stored one is read back and not replaced
        // by the current time.
        Assert.Equal(first, world.Country.UnlockedDateTime);
        Assert.Equal(1, world.Country.selectUplevel); // the first entry of the configured steps
    }
}
