using System.Globalization;
using Veltaro.Engine;

namespace Veltaro.Tests.play;

/// <summary>
/// A producing game left alone writes its record once a period of the stamps, with what production made since the
/// last write; an operation's write goes at once and carries the stamps of its own moment, so the time away counted
/// at the next start begins where the saved production ends.
/// </summary>
[Slow]
public sealed class SavesAtRestPlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-rest-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Veltaro.Tests.framework.TestFolders.Remove(_data);

    private string RecordFile => Path.Combine(_data, PrefsData.FolderName, PersistentPrefs.Identifier + PrefsData.Extension);

    /// <summary>Every entry of the record on disk, as its value's text, by key.</summary>
    private Dictionary<string, string> OnDisk()
    {
        byte[] bytes = File.ReadAllBytes(RecordFile);
        (int offset, int length) = PrefsData.PayloadOf(bytes);
        using BufferReader r = BufferReader.CreateMemory(bytes, offset, length);
        _ = r.ReadInt32();
        int n = r.ReadInt32();
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            string key = r.ReadString();
            entries[key] = (KeyData.DataType)r.ReadByte() switch
            {
                KeyData.DataType.String => r.ReadString(),
                KeyData.DataType.Float => r.ReadSingle().ToString(CultureInfo.InvariantCulture),
                KeyData.DataType.Int => r.ReadInt32().ToString(CultureInfo.InvariantCulture),
                _ => "",
            };
        }
        return entries;
    }

    /// <summary>Every entry of the table in memory, as the record writes it.</summary>
    private static Dictionary<string, string> InMemory()
    {
        PersistentPrefs t = PreferencesFactory.Table;
        return t.Keys().Where(k => k.Length > 0).ToDictionary(k => k, k => t.TypeOf(k) switch
        {
            KeyData.DataType.String => t.GetString(k, ""),
            KeyData.DataType.Float => t.GetFloat(k, 0).ToString(CultureInfo.InvariantCulture),
            KeyData.DataType.Int => t.GetInt(k, 0).ToString(CultureInfo.InvariantCulture),
            _ => "",
        }, StringComparer.Ordinal);
    }

    private static IEnumerable<string> Differences(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Keys.Union(b.Keys).Where(k => !a.TryGetValue(k, out string? x) || !b.TryGetValue(k, out string? y) || x != y);

    // the game clock, moved half a second a frame however long a frame takes on a busy machine
    private long _elapsed;

    /// <summary>Frames of half a second of play each, every one running its production step.</summary>
    private void Play(CountryPlay play, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Interlocked.Add(ref _elapsed, 500);
            play.Frames(1);
        }
    }

    /// <summary>Plays until the period's stamps come, then waits until every file they asked for is written.</summary>
    private void PlayToTheNextStamp(CountryPlay play)
    {
        long stamped = Game.PeriodStampedAt;
        int frames = 0;
        while (Game.PeriodStampedAt == stamped)
        {
            Play(play, 1);
            Assert.True(++frames < 4 * Game.OfflineStampPeriodMs / 500, "the stamps did not move");
        }
        WaitUntilWritten();
    }

    private static void WaitUntilWritten()
    {
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)), "a record file is still being saved");
        Assert.True(EnginePrefs.Store.WaitUntilWritten(TimeSpan.FromSeconds(10)), "the engine store is still being saved");
    }

    private CountryPlay ProducingGame(string data, ITrustedClock? clock = null)
    {
        var play = new CountryPlay(data, clock: clock).Start();
        play.BuildFirstFreePlot(1_000_000_000);
        play.Fast(); // a production step every frame
        _elapsed = (long)(Time.time * 1000);
        Game.ElapsedOverride = () => Interlocked.Read(ref _elapsed);
        return play;
    }

    [Fact]
    public void What_production_alone_made_waits_for_the_periods_write_and_lands_with_it()
    {
        using CountryPlay play = ProducingGame(_data);
        PlayToTheNextStamp(play);
        PrefsData record = PreferencesFactory.Table.prefs;
        int writes = record.WriteCount;

        // half a period of production: cycles end, the stock is sold, and no file is written for it, however long
        // the disk is given
        Play(play, (int)(Game.OfflineStampPeriodMs / 1000));
        Thread.Sleep(PrefsData.CoalesceMs + PrefsData.LandWithinMs);
        Assert.Equal(writes, record.WriteCount);
        Assert.NotEmpty(Differences(OnDisk(), InMemory()));

        // the period's stamps write the record once, holding all of it
        PlayToTheNextStamp(play);
        Assert.Equal(writes + 1, record.WriteCount);
        Assert.Empty(Differences(OnDisk(), InMemory()));
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void An_operations_write_lands_at_once_with_the_stamps_of_its_moment_on_disk_before_it()
    {
        var wall = new ManualClock();
        using CountryPlay play = ProducingGame(_data, wall);
        PlayToTheNextStamp(play);
        int sid = play.Country.sid;

        // some seconds of production after the period's write, then the player acts
        Play(play, (int)(Game.OfflineStampPeriodMs / 2000));
        wall.UtcNow += TimeSpan.FromSeconds(7);
        long actedAt = Game.GetTimeMillis();
        PreferencesFactory.SetInt("test.act", 1);
        PreferencesFactory.Save();
        WaitUntilWritten();

        // the record holds the production up to the act, and the stamps on disk say so: the next start's time away
        // begins at the act, not at the period's stamps before it (which would pay those seconds a second time)
        Dictionary<string, string> record = OnDisk();
        Assert.Equal("1", record["test.act"]);
        long savedClock = new BigInteger(Convert.FromBase64String(record[Game.KEY_PREFS_TIME_MILLIS])).LongValue();
        Assert.Equal(actedAt, savedClock);
        var store = new KeyValueStore(Path.Combine(_data, EnginePrefs.FileName));
        string id = sid.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(wall.UtcNow.ToBinary().ToString(CultureInfo.InvariantCulture), store.GetString(CountryProcesser.KEY_LAST_ONLINE + id));
        Assert.Equal(savedClock.ToString(CultureInfo.InvariantCulture), store.GetString(CountryProcesser.KEY_LAST_ONLINE_GAME_CLOCK + id));
        Assert.Equal(wall.UtcNow.ToBinary().ToString(CultureInfo.InvariantCulture), store.GetString(Game.KEY_PREFS_OFFLINE_TIME));
        Assert.Empty(play.Errors.Errors);
    }
}
