using Veltaro.Engine;

namespace Veltaro.Tests.framework;

/// <summary>
/// The end of a record file filled with zeros (a file extended but never filled before a crash), read by the real
/// start-up of the game: never read as entries, always the damage it is.
/// </summary>
public sealed class ZeroFilledRecordTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-zero-tail-" + Guid.NewGuid().ToString("N"));
    private TestHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        GameContext.Reset();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private string PrefsFile => Path.Combine(_data, PrefsData.FolderName, PersistentPrefs.Identifier + PrefsData.Extension);

    /// <summary>Starts the game through its real start-up on the test's data folder and waits until it is loaded.</summary>
    private void Launch()
    {
        _host?.Dispose();
        _host = new TestHost(dataFolder: _data);
        GameContext.Reset(new GameContext { Clock = new ManualClock() });
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded, 600), "start-up did not finish: " + Game.BootError);
    }

    private void Quit()
    {
        _host!.Quit();
        _host.Dispose();
        _host = null;
    }

    /// <summary>Every entry of the table as "type:value" text, by key.</summary>
    private static Dictionary<string, string> Entries(PersistentPrefs table) =>
        table.Keys().ToDictionary(k => k, k => table.TypeOf(k) + ":" + table.GetString(k, "") + ":" + table.GetInt(k, 0), StringComparer.Ordinal);

    /// <summary>A played first launch: the start-up's own keys and a few of progress, written at the quit.</summary>
    private Dictionary<string, string> PlayedGame()
    {
        Launch();
        for (int i = 0; i < 40; i++)
            PreferencesFactory.SetString("progress." + i, "level " + i + " of the plot on the river");
        PreferencesFactory.Save();
        Quit();
        Dictionary<string, string> saved = Entries(new PersistentPrefs());
        GameContext.Reset();
        return saved;
    }

    /// <summary>The saved entries missing or changed in the table read later; a launch moves on the game clock and the launch count.</summary>
    private static IEnumerable<string> Lost(Dictionary<string, string> saved, Dictionary<string, string> read) =>
        saved.Where(e => e.Key is not (Game.KEY_PREFS_TIME_MILLIS or Game.KEY_TIMES_PLAYED) && (!read.TryGetValue(e.Key, out string? v) || v != e.Value))
            .Select(e => e.Key + " " + e.Value + " -> " + (read.TryGetValue(e.Key, out string? v) ? v : "missing"));

    [Theory]
    [InlineData(16, 0)]
    [InlineData(1024, 0)]
    [InlineData(0, PrefsData.TrailerLength)] // the checksum trailer cut off: the marked file ends where its payload does
    public void Zeros_over_the_end_of_the_preference_record_are_read_from_the_copy_with_an_error_and_nothing_is_lost(int zeros, int cut)
    {
        Dictionary<string, string> saved = PlayedGame();
        byte[] file = File.ReadAllBytes(PrefsFile);
        Assert.True(file.Length > zeros + 100, "the record is too small for the damage: " + file.Length + " bytes");
        Assert.Equal(file, File.ReadAllBytes(PrefsFile + PrefsData.TempSuffix)); // the save left its copy
        Array.Clear(file, file.Length - zeros, zeros);
        file = file[..^cut];
        File.WriteAllBytes(PrefsFile, file);

        using var log = new LogCapture();
        Launch();
        Dictionary<string, string> read = Entries(PreferencesFactory.Table);
        // every saved entry is back with its value (the launch may add its own keys, never drop one)
        Assert.Empty(Lost(saved, read));
        // the damage is told for what it is: the trailer is gone (an end read as entries would tell another error)
        Assert.Equal(["Error on read file prefs :The checksum trailer is missing"], log.Errors.Where(e => e.StartsWith("Error on read file", StringComparison.Ordinal)));
        // the damaged file is kept, not overwritten
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "prefs.datps.damaged-*"))));

        Quit();
        var after = new PersistentPrefs();
        Assert.Empty(Lost(saved, Entries(after)));
        Assert.Equal(2, after.GetInt(Game.KEY_TIMES_PLAYED, 0)); // the second launch counted on from the restored record
    }

    [Fact]
    public void Zeros_over_the_end_of_the_preference_record_without_a_copy_keep_the_file_aside_with_an_error()
    {
        _ = PlayedGame();
        byte[] file = File.ReadAllBytes(PrefsFile);
        Array.Clear(file, file.Length - 1024, 1024);
        File.WriteAllBytes(PrefsFile, file);
        File.Delete(PrefsFile + PrefsData.TempSuffix);

        using var log = new LogCapture();
        Launch();
        Assert.Contains(log.Errors, e => e.StartsWith("Error on read file prefs :", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.StartsWith("PrefsData prefs: no readable copy, starting with defaults; the damaged file is kept as ", StringComparison.Ordinal));
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "prefs.datps.damaged-*"))));
    }
}
