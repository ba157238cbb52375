/*
 * Tests scene loading, prefab templates, the key-value store on disk and the preparing of the data
 * folder. SceneTests runs against a TestHost made for each test, because SceneManager and Prefabs
 * are reached through static calls. KeyValueStoreTests gives each test a folder of its own and
 * mostly writes with one store, then opens a second one on the same path, so that what is checked
 * came from the file. Its later tests cover damaged files, background writes and their spacing,
 * and allocation. DataFolderTests checks the reasons DataPaths.PrepareFolder returns.
 */
using Veltaro.Engine;

namespace Veltaro.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadingAScene_KeepsPersistentObjects_AndReplacesTheRest()
    {
        SceneManager.Register("A", () => new GameObject("fromA"));
        SceneManager.Register("B", () => new GameObject("fromB"));
        SceneManager.LoadScene("A");
        var keeper = new GameObject("keeper");
        EngineCore.DontDestroyOnLoad(keeper);
        // The reference has to be taken while scene A is loaded, since the object is checked for
        // being dead after the next load.
        GameObject fromA = _host.Get("fromA");
        // No frame is running here, so the load is complete when the call returns and the checks
        // follow without a Step.
        SceneManager.LoadScene("B");
        Assert.False(fromA.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.NotNull(_host.Find("fromB"));
        Assert.Equal("B", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void LoadInsideAFrame_HappensAtItsEnd_AsyncLoadReportsProgress()
    {
        SceneManager.Register("A", () => new GameObject("fromA"));
        SceneManager.Register("B", () => new GameObject("fromB"));
        SceneManager.LoadScene("A");
        AsyncOperation op = SceneManager.LoadSceneAsync("B")!;
        var seen = new List<float>();
        // The old scene must still be there before each step, and the operation finishes inside a
        // Step. At least two steps are needed: the first reports less than 1 and the last exactly
        // 1.
        while (!op.isDone)
        {
            Assert.NotNull(_host.Find("fromA"));
            _host.Step();
            seen.Add(op.progress);
        }
        Assert.Null(_host.Find("fromA"));
        Assert.NotNull(_host.Find("fromB"));
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Count >= 2 && seen[0] < 1f);
    }

    [Fact]
    public void UnknownScene_IsAnErrorNotACrash()
    {
        var errors = new List<string>();
        Log.MessageLogged += (k, m, _) => { if (k == LogKind.Error) errors.Add(m); };
        SceneManager.LoadScene("Nowhere");
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        // The direct and the asynchronous load log one error each, and neither throws.
        Assert.Equal(2, errors.Count);
        Assert.Contains("Nowhere", errors[0]);
    }

    [Fact]
    public void Templates_AreNeverActive_AndInstancesAre()
    {
        int awakes = 0;
        Prefabs.Register("Row", () =>
        {
            var go = new GameObject("Row");
            go.AddComponent<Counter>().OnAwake = () => awakes++;
            return go;
        });
        GameObject template = Prefabs.Get("Row")!;
        Assert.False(template.activeInHierarchy);
        Assert.Null(_host.Find("Row"));
        // Building the template must not wake its component; the count reaches 2 later, one for
        // each of the two instances.
        Assert.Equal(0, awakes);
        GameObject a = Prefabs.Instantiate("Row")!;
        Prefabs.Instantiate("Row");
        Assert.True(a.activeInHierarchy);
        Assert.Equal(2, awakes);
        Assert.Null(Prefabs.Instantiate("Missing"));
    }

    [Fact]
    public void A_taken_template_is_a_live_object_at_the_end_of_the_roots_and_the_next_one_is_built_afresh()
    {
        int builds = 0, awakes = 0;
        Prefabs.Register("Row", () =>
        {
            builds++;
            var go = new GameObject("Row");
            // The child shows that taking the template activates the objects below it as well as
            // the root.
            new GameObject("Cell").SetParent(go);
            go.AddComponent<Counter>().OnAwake = () => awakes++;
            return go;
        });
        GameObject template = Prefabs.Get("Row")!;
        // This object is made between building the template and taking it. If the template kept
        // its place from when it was built, it would come before this one in the roots.
        var later = new GameObject("later");
        GameObject taken = Prefabs.Take("Row")!;
        // the template itself, no copy: awake in the scene, found there, after the object made since it was built
        Assert.Same(template, taken);
        Assert.True(taken.activeInHierarchy);
        Assert.True(taken.transform.Find("Cell")!.gameObject.activeInHierarchy);
        Assert.Equal((1, 1), (builds, awakes));
        Assert.Same(taken, _host.Find("Row"));
        // The filter drops other roots, so the comparison is about the order of these two alone.
        Assert.Equal([later, taken], EngineCore.RootObjects.Where(g => g == later || g == taken).ToArray());
        Assert.False(taken.IsPersistent);
        // the next template of that name is built anew and stays a template
        GameObject next = Prefabs.Get("Row")!;
        Assert.NotSame(taken, next);
        Assert.False(next.activeInHierarchy);
        // The second template raises the builds to 2, while the awakes stay at 1 because it is
        // still a template.
        Assert.Equal((2, 1), (builds, awakes));
        Assert.Null(Prefabs.Take("Missing"));
    }

    [Fact]
    public void A_resolver_builds_the_templates_of_its_names_once_each_and_leaves_other_names_unknown()
    {
        var asked = new List<string>();
        // The resolver answers with a builder for names it knows and with null for the rest, and
        // records each question so the test can count them.
        Prefabs.RegisterResolver(name =>
        {
            asked.Add(name);
            return name.StartsWith("Map", StringComparison.Ordinal) ? () => new GameObject("built " + name) : null;
        });

        Assert.True(Prefabs.Has("Map7"));
        Assert.Equal("built Map7", Prefabs.Get("Map7")!.name);
        Assert.Same(Prefabs.Get("Map7"), Prefabs.Get("Map7"));
        Assert.Equal("built Map8", Prefabs.Instantiate("Map8")!.name);
        Assert.False(Prefabs.Has("Other"));
        Assert.Null(Prefabs.Get("Other"));
        // Map7 is asked for once, by Has, and its later lookups use what was kept; Map8 is asked
        // for once, by Instantiate. A null answer is not kept, so Has and Get both ask about
        // Other.
        Assert.Equal(["Map7", "Map8", "Other", "Other"], asked);
    }

    private sealed class Counter : Component
    {
        public Action? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke();
    }
}

/// <summary>
/// xUnit creates a new instance for each test, so the Guid in the folder name keeps the files of
/// one test away from another's. Deleting the folder at the end also takes the copies, temporary
/// files and damaged files the stores leave beside store.json.
/// </summary>
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "veltaro-kv-" + Guid.NewGuid().ToString("N"));

    public KeyValueStoreTests()
    {
        Directory.CreateDirectory(_dir);
        Log.ConsoleEnabled = false;
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private string FilePath => Path.Combine(_dir, "store.json");

    [Fact]
    public void Values_SurviveARestart_WithTheirTypes()
    {
        var a = new KeyValueStore(FilePath);
        a.SetInt("launches", 3);
        a.SetFloat("volume", 0.25f);
        a.SetString("OFLTM", "5249113426528271872");
        a.SetString("text", "Grüße, \"quoted\"\n");
        a.Flush();
        // The second store shares no memory with the first, so its values can come from disk
        // alone.
        var b = new KeyValueStore(FilePath);
        Assert.Equal(3, b.GetInt("launches"));
        Assert.Equal(0.25f, b.GetFloat("volume"));
        Assert.Equal("5249113426528271872", b.GetString("OFLTM"));
        Assert.Equal("Grüße, \"quoted\"\n", b.GetString("text"));
        Assert.False(b.HasKey("missing"));
        Assert.Equal(7, b.GetInt("missing", 7));
        b.DeleteKey("launches");
        b.Flush();
        // The removal has to reach the file too, so a third store is opened to look for the key.
        Assert.False(new KeyValueStore(FilePath).HasKey("launches"));
    }

    [Fact]
    public void TheFile_IsIndentedJson_WithTheKeysInOrdinalOrder()
    {
        // The keys are set out of order on purpose. Ordinal order puts capitals before small
        // letters, so Zeta comes before big.
        var a = new KeyValueStore(FilePath);
        a.SetString("text", "Grüße, \"quoted\"\n<tag> & 'x'");
        a.SetInt("launches", -3);
        a.SetFloat("volume", 0.1f);
        a.SetString("OFLTM60002", "5249113426528271872");
        a.SetString("Zeta", string.Empty);
        a.SetInt("big", int.MaxValue);
        a.Flush();
        // the layout saved files have always had: two-space indents, escaped text, the float as its shortest text;
        // then the CRC-32 of every byte up to the end of the values
        string values = """
            {
              "version": 2,
              "values": {
                "OFLTM60002": {
                  "s": "5249113426528271872"
                },
                "Zeta": {
                  "s": ""
                },
                "big": {
                  "i": 2147483647
                },
                "launches": {
                  "i": -3
                },
                "text": {
                  "s": "Gr\u00FC\u00DFe, \u0022quoted\u0022\n\u003Ctag\u003E \u0026 \u0027x\u0027"
                },
                "volume": {
                  "f": "0.1"
                }
              }
            """.ReplaceLineEndings(Environment.NewLine);
        // The checksum covers the text from the first brace to the one closing the values, without
        // the comma that follows. It is then written as a decimal number in the last member.
        uint crc = System.IO.Hashing.Crc32.HashToUInt32(System.Text.Encoding.UTF8.GetBytes(values));
        string expected = values + "," + Environment.NewLine + "  \"crc32\": " + crc.ToString(System.Globalization.CultureInfo.InvariantCulture) + Environment.NewLine + "}";
        Assert.Equal(expected, File.ReadAllText(FilePath));
        Assert.Equal(expected, File.ReadAllText(FilePath + KeyValueStore.CopySuffix));
        // written again unchanged after more changes
        a.SetInt("launches", 4);
        // This write puts a 4 in the file, and the next one sets -3 again. The text must match the
        // first file exactly, so it depends on the present values and not on the changes that led
        // to them.
        a.Flush();
        a.SetInt("launches", -3);
        a.Flush();
        Assert.Equal(expected, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Digits_are_the_text_of_their_number_in_the_file_and_read_back_as_numbers()
    {
        var a = new KeyValueStore(FilePath);
        a.SetDigits("OFLTM", 5249113426528271872);
        a.SetDigits("clock", -42);
        a.SetString("typed", " 17 ");
        a.SetString("word", "soon");
        Assert.Equal("-42", a.GetString("clock"));
        a.Flush();
        // A second store takes the same values through SetString. Equal files, checksum included,
        // show that SetDigits leaves no trace of its own in the format.
        string strings = Path.Combine(_dir, "strings.json");
        var same = new KeyValueStore(strings);
        same.SetString("OFLTM", "5249113426528271872");
        same.SetString("clock", "-42");
        same.SetString("typed", " 17 ");
        same.SetString("word", "soon");
        same.Flush();
        Assert.Equal(File.ReadAllText(strings), File.ReadAllText(FilePath));

        var b = new KeyValueStore(FilePath);
        Assert.True(b.TryGetDigits("OFLTM", out long stamp));
        Assert.Equal(5249113426528271872, stamp);
        Assert.True(b.TryGetDigits("clock", out long clock));
        Assert.Equal(-42, clock);
        // Blanks around the number are accepted, so " 17 " reads as 17, while a word or a missing
        // key gives false.
        Assert.True(b.TryGetDigits("typed", out long typed));
        Assert.Equal(17, typed);
        Assert.False(b.TryGetDigits("word", out _));
        Assert.False(b.TryGetDigits("missing", out _));
    }

    [Fact]
    public void TwoDamagedStoresInOneSecond_AreBothKeptAside()
    {
        File.WriteAllText(FilePath, "first damage");
        _ = new KeyValueStore(FilePath);
        File.WriteAllText(FilePath, "second damage");
        // Each constructor moves the unreadable file aside. The second move falls close behind the
        // first, so its name must differ or one of the two texts would be lost.
        _ = new KeyValueStore(FilePath);
        string[] aside = Directory.GetFiles(_dir, "store.json.damaged-*");
        // The order in which GetFiles lists names is not guaranteed, so the contents are sorted
        // before comparing.
        Assert.Equal(["first damage", "second damage"], aside.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ATornTempFile_LeavesTheLastGoodStoreReadable()
    {
        var a = new KeyValueStore(FilePath);
        a.SetInt("coins", 42);
        a.Flush();
        // The torn text holds the beginning of another value for coins. Opening the store must
        // ignore it, give 42 from the finished file and delete the leftover.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"values\":{\"coins\":{\"i\":9");
        var b = new KeyValueStore(FilePath);
        Assert.Equal(42, b.GetInt("coins"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// A row gives the file's text, the value k must have (null when it cannot be read) and whether
    /// good survives. Of two k entries the first wins, so 1 and not 2. 2147483648 is one more than
    /// an int holds and is dropped. In the version 2 rows the values themselves are readable, and
    /// the missing or wrong checksum is what marks the file as damaged.
    /// </summary>
    [Theory]
    [InlineData("not json at all", null, false)]
    [InlineData("{\"version\":1}", null, false)]
    [InlineData("{\"version\":1,\"values\":{\"good\":{\"i\":5},\"k\":{\"x\":1}}}", null, true)]
    [InlineData("{\"version\":1,\"values\":{\"k\":{\"i\":1},\"good\":{\"i\":5},\"k\":{\"i\":2}}}", 1, true)]
    [InlineData("{\"version\":1,\"version\":1,\"values\":{\"good\":{\"i\":5}}}", null, true)]
    [InlineData("{\"version\":1,\"values\":{\"k\":{\"i\":\"one\"},\"good\":{\"i\":5}}}", null, true)]
    [InlineData("{\"version\":1,\"values\":{\"good\":{\"i\":5},\"k\":{\"f\":1.5}}}", null, true)]
    [InlineData("{\"version\":1,\"values\":{\"k\":null,\"good\":{\"i\":5}}}", null, true)]
    [InlineData("{\"version\":1,\"values\":{\"good\":{\"i\":5},\"k\":{\"i\":99999999999999999999999}}}", null, true)]
    [InlineData("{\"version\":1,\"values\":{\"k\":{\"i\":2147483648},\"good\":{\"i\":5}}}", null, true)]
    [InlineData("{\"version\":1,\"values\":{\"good\":{\"i\":5},\"k\":{\"s\":\"cut sho", null, true)]
    [InlineData("{\"version\":2,\"values\":{\"good\":{\"i\":5},\"k\":{\"i\":1}}}", 1, true)]
    [InlineData("{\"version\":2,\"values\":{\"good\":{\"i\":5},\"k\":{\"i\":1}},\"crc32\":12345}", 1, true)]
    public void A_damaged_store_without_its_copy_keeps_every_value_it_can_read_and_is_kept_aside(string content, int? k, bool goodKept)
    {
        File.WriteAllText(FilePath, content);
        var warnings = new List<string>();
        void Handler(LogKind kind, string m, string? _) { if (kind == LogKind.Warning) warnings.Add(m); }
        // The event is static, so the handler is removed in the finally block to keep it from
        // collecting messages of later tests.
        Log.MessageLogged += Handler;
        try
        {
            var s = new KeyValueStore(FilePath);
            Assert.Equal(k != null, s.HasKey("k"));
            Assert.Equal(k ?? 0, s.GetInt("k"));
            Assert.Equal(goodKept ? 5 : 0, s.GetInt("good"));
            string aside = Assert.Single(Directory.GetFiles(_dir, "store.json.damaged-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.Contains(warnings, w => w.Contains("is damaged", StringComparison.Ordinal));
            // When k stands in the text but could not be read, a warning must name it. The rows
            // without a k have nothing to name.
            if (k == null && content.Contains("\"k\"", StringComparison.Ordinal))
                Assert.Contains(warnings, w => w.Contains("(k: ", StringComparison.Ordinal));
            // Writing after the rescue must leave the file kept aside untouched and carry the
            // rescued value into the new store file.
            s.SetInt("k", 1);
            s.Flush();
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.Equal(goodKept ? 5 : 0, new KeyValueStore(FilePath).GetInt("good"));
        }
        finally
        {
            Log.MessageLogged -= Handler;
        }
    }

    [Theory]
    [InlineData("\"i\": 5", "\"i\": \"5\"")]          // the wrong kind
    [InlineData("\"i\": 5", "\"i\": 99999999999999999999")] // a number too big
    [InlineData("\"i\": 5", "\"i\": 6")]                 // a flipped digit: only the checksum tells
    [InlineData("\"good\"", "\"zzz\": { \"i\": 1 }, \"good\"")] // a value more
    public void A_damaged_store_is_restored_whole_from_its_copy_and_written_again_at_once(string from, string to)
    {
        var a = new KeyValueStore(FilePath);
        a.SetInt("good", 5);
        a.SetString("OFLTM", "5249113426528271872");
        a.Flush();
        string whole = File.ReadAllText(FilePath);
        // The main file alone is altered and the copy beside it stays whole. In the row that turns
        // 5 into 6 the result is still well-formed, so the stored checksum no longer fitting is
        // the sole sign of damage.
        File.WriteAllText(FilePath, whole.Replace(from, to, StringComparison.Ordinal));
        var b = new KeyValueStore(FilePath);
        Assert.Equal(5, b.GetInt("good"));
        Assert.Equal("5249113426528271872", b.GetString("OFLTM"));
        // The added zzz is readable in the damaged file, so its absence shows that the copy
        // replaces the contents and is not merged with them.
        Assert.False(b.HasKey("zzz"));
        // The test calls neither Save nor Flush on this store: opening it has already written the
        // file back.
        Assert.Equal(whole, File.ReadAllText(FilePath));
        Assert.Single(Directory.GetFiles(_dir, "store.json.damaged-*"));

        // the store file gone, the copy alone brings it back
        File.Delete(FilePath);
        Assert.Equal(5, new KeyValueStore(FilePath).GetInt("good"));
        Assert.Equal(whole, File.ReadAllText(FilePath));
    }

    [Fact]
    public void BackgroundSaves_FromManyThreads_LoseNothing()
    {
        var s = new KeyValueStore(FilePath);
        // Parallel.For returns after its last iteration, so the Flush below comes after each
        // SetInt and Save.
        Parallel.For(0, 200, i =>
        {
            s.SetInt("k" + i, i);
            s.Save();
        });
        s.Flush();
        var b = new KeyValueStore(FilePath);
        for (int i = 0; i < 200; i++)
            Assert.Equal(i, b.GetInt("k" + i, -1));
    }

    [Fact]
    public void BackgroundWrites_AreSpacedByTheInterval_AndAFlushWritesAtOnce()
    {
        // Thirty seconds is far longer than the pauses and limits used below, so a write seen
        // early cannot be the interval running out.
        var s = new KeyValueStore(FilePath) { MinWriteInterval = TimeSpan.FromSeconds(30) };
        s.SetInt("stamp", 1);
        s.Save();
        // (only the file's presence is polled: a second store on the path would clear the writer's temporary file)
        Assert.True(SpinWait.SpinUntil(() => File.Exists(FilePath), 20_000), "the first save was not written");
        Assert.Equal(1, new KeyValueStore(FilePath).GetInt("stamp"));

        s.SetInt("stamp", 2);
        s.Save(); // within the interval: waits
        Thread.Sleep(300);
        Assert.Equal(1, new KeyValueStore(FilePath).GetInt("stamp"));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        s.Flush();
        // About 30 seconds would pass if the flush kept to the interval, so the 10 second limit
        // separates the two cases and leaves room for a slow disk.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the flush waited for the interval");
        Assert.Equal(2, new KeyValueStore(FilePath).GetInt("stamp"));
    }

    [Fact]
    public void A_batch_asked_for_right_after_a_write_is_due_early_enough_to_land_within_the_interval_of_its_first_change()
    {
        var s = new KeyValueStore(FilePath) { MinWriteInterval = TimeSpan.FromSeconds(30) };
        s.SetInt("stamp", 1);
        s.Save();
        Assert.True(s.WaitUntilWritten(TimeSpan.FromSeconds(20)), "the first save was not written");

        // The time is taken before the change, on the millisecond clock that NextWriteAt is
        // compared with. If it reads 1,000,000, the write must be due no later than 1,029,950.
        long asked = Environment.TickCount64;
        s.SetInt("stamp", 2);
        s.Save();
        long due = s.NextWriteAt;
        // it starts by the waking allowance (and the last write's time) before the interval of its first change is over
        Assert.InRange(due, asked, asked + 30_000 - 50);
        // a later change rides along: the batch stays due by its first
        Thread.Sleep(15);
        s.SetInt("stamp", 3);
        s.Save();
        // The comparison is exact, so a due time reckoned from the later change would show up by
        // the 15 ms slept in between.
        Assert.Equal(due, s.NextWriteAt);
    }

    [Fact]
    public void A_value_set_again_writes_nothing_and_SaveNow_skips_the_interval_without_waiting_for_the_write()
    {
        var s = new KeyValueStore(FilePath) { MinWriteInterval = TimeSpan.FromSeconds(30) };
        s.SetInt("stamp", 1);
        s.Save();
        // Waiting for the count, not for the file, makes sure the store has recorded its first
        // write before the next steps compare against it.
        Assert.True(SpinWait.SpinUntil(() => s.WriteCount == 1, 20_000), "the first save was not written");

        s.SetInt("stamp", 1); // the same value: no change
        s.Save();
        Thread.Sleep(200);
        Assert.Equal(1, s.WriteCount);

        s.SetInt("stamp", 2);
        s.Save(); // within the interval: waits
        Thread.Sleep(200);
        Assert.Equal(1, s.WriteCount);
        // The call does not wait for the write, so the count is polled. Its 20 second limit is
        // shorter than the interval, which keeps an ordinary delayed write from passing for this
        // one.
        s.SaveNow(); // pause: at once, in the background
        Assert.True(SpinWait.SpinUntil(() => s.WriteCount == 2, 20_000), "SaveNow waited for the interval");
        Assert.Equal(2, new KeyValueStore(FilePath).GetInt("stamp"));
    }

    [Fact]
    public void A_store_stamped_and_written_again_and_again_makes_no_garbage()
    {
        var s = new KeyValueStore(FilePath);
        s.SetString("name", "player");
        // These first writes let the store do its one-time allocations before measuring starts.
        // The stamps here and below have four digits, so the text keeps its length.
        for (int i = 0; i < 5; i++)
        {
            s.SetDigits("stamp", 1000 + i);
            s.Flush();
        }

        // a stamp a write, as the play clock's: twenty changes, twenty files written whole
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            s.SetDigits("stamp", 2000 + i);
            s.Flush();
        }
        // The counter covers the current thread, which is the one calling SetDigits and Flush. It
        // must not move by a single byte over the twenty rounds.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // The stamp changes before each Flush, so no write is skipped: 5 while warming up and 20
        // while measuring.
        Assert.Equal(5 + 20, s.WriteCount);
        var again = new KeyValueStore(FilePath);
        Assert.True(again.TryGetDigits("stamp", out long stamp));
        Assert.Equal(2019, stamp);
        Assert.Equal("player", again.GetString("name"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_store_whose_folder_was_deleted_while_the_game_runs_makes_it_again_on_its_next_write()
    {
        // The store gets a folder below the test's own, so that it can be deleted here while
        // Dispose still finds the outer one.
        string folder = Path.Combine(_dir, "data");
        string file = Path.Combine(folder, "store.json");
        Directory.CreateDirectory(folder);
        var s = new KeyValueStore(file);
        s.SetInt("launches", 1);
        s.Flush();
        Directory.Delete(folder, recursive: true);

        s.SetInt("launches", 2);
        s.Flush();
        s.SetInt("launches", 3);
        // A second write after the deletion shows that the store goes on normally in the folder it
        // made again.
        s.Flush();

        Assert.Equal(3, s.WriteCount);
        Assert.Equal(3, new KeyValueStore(file).GetInt("launches"));
    }

    [Fact]
    public void TheHost_FlushesTheEngineStoreAtQuit()
    {
        string folder = Path.Combine(_dir, "data");
        // Leaving this block disposes the host, and that is what must write the value, since the
        // test asks for no save. EnginePrefs is static, so the second host is given the same
        // folder to read it back from disk.
        using (var host = new TestHost(dataFolder: folder))
        {
            EnginePrefs.SetInt("TimesOpened", 5);
            host.Step();
        }
        using var again = new TestHost(dataFolder: folder);
        Assert.Equal(5, EnginePrefs.GetInt("TimesOpened"));
    }
}

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "veltaro-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor makes no folder, so a test that fails before PrepareFolder creates one
        // leaves nothing to delete.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AFolderIsCreated_AFileOfThatNameIsOneClearReason()
    {
        // Null means the folder is ready, and a text is the reason it is not. The parent does not
        // exist yet either, so both levels are created, and the file written below relies on that.
        Assert.Null(DataPaths.PrepareFolder(Path.Combine(_dir, "saves")));
        Assert.True(Directory.Exists(Path.Combine(_dir, "saves")));
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "x");
        Assert.Equal($"The data folder '{file}' is a file, not a folder; give --data a folder.", DataPaths.PrepareFolder(file));
        // A folder cannot be made beneath a file, so this takes the general failure and not the
        // message for a path that is itself a file.
        Assert.Contains("cannot be used", DataPaths.PrepareFolder(Path.Combine(file, "below")));
    }
}
