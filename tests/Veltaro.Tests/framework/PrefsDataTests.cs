/*
 * Checks how PrefsData writes, schedules and recovers record files, using small owners that
 * implement IPrefsDataCallback. A PrefsData built with true as its last argument reads its file at
 * once, so many tests save through one object and build a second on the same id to see what
 * reached the disk. Without a MultiThreadManager a save is written on the calling thread before
 * Save returns; with one, a background writer does it and the test has to wait before it looks at
 * the files. The later classes cover checksum damage and saves asked for while the game quits.
 */
using System.Diagnostics;
using System.Globalization;
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

public sealed class PrefsDataTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    private static string Dir => Path.Combine(Application.persistentDataPath, "datprefs");

    private static string FileOf(string id) => Path.Combine(Dir, id + ".datps");

    /// <summary>
    /// A versioned record: version 1 holds a list of names; version 2 adds a total after it. The owner reads
    /// what its version knows and ignores anything a newer version appended.
    /// </summary>
    private sealed class Record : IPrefsDataCallback
    {
        /// <summary>
        /// Guards Names and Total as a pair: test threads call Add while the background writer is
        /// in Write, and a record must not hold a name without its share of the total.
        /// </summary>
        private readonly object _gate = new();
        public int Version = 2;
        public List<string> Names = new();
        public long Total;
        public int Reads;
        public int Writes;
        public bool Fail;
        public Action<int>? DuringWrite;
        /// <summary>
        /// Start and end of the writes that ran to their end, in milliseconds of the shared Clock.
        /// A write refused through Fail raises Writes but adds nothing here. The list serves as its
        /// own lock.
        /// </summary>
        public readonly List<(long Start, long End)> WriteTimes = new();
        public static readonly Stopwatch Clock = Stopwatch.StartNew();

        public void Add(string name)
        {
            lock (_gate)
            {
                Names.Add(name);
                Total += name.Length;
            }
        }

        public bool Write(IBufferWriter w)
        {
            long start = Clock.ElapsedMilliseconds;
            // Counted before the hook runs, so DuringWrite gets 1 for the first write and can
            // choose which write to act on.
            int n = Interlocked.Increment(ref Writes);
            // The hook runs outside the gate, so a test can block the writer here while other
            // threads still call Add. Names added meanwhile become part of this same write,
            // because the list is read only afterwards.
            DuringWrite?.Invoke(n);
            if (Fail)
                return false;
            lock (_gate)
            {
                w.Write(Version);
                w.Write(Names.Count);
                foreach (string s in Names)
                    w.Write(s);
                // Newer fields come after older ones, so a reader finds the fields it knows at the
                // same place and can stop there, leaving the rest unread.
                if (Version >= 2)
                    w.Write(Total);
                if (Version >= 3)
                    w.Write("a field of a later version");
            }
            lock (WriteTimes)
                WriteTimes.Add((start, Clock.ElapsedMilliseconds));
            return true;
        }

        public void Read(IBufferReader r)
        {
            Reads++;
            int version = r.ReadInt32();
            int count = r.ReadInt32();
            // Read into a local list and swapped in at the end: if the data runs out halfway, the
            // exception leaves Names and Total as they were.
            var names = new List<string>();
            for (int i = 0; i < count; i++)
                names.Add(r.ReadString());
            // A version 1 record ends after the names, so reading a total from it would run past
            // the end of the data.
            long total = version >= 2 ? r.ReadInt64() : 0;
            lock (_gate)
            {
                Names = names;
                Total = total;
            }
        }
    }

    private static MultiThreadManager StartManager() => new GameObject("MultiThreadManager").AddComponent<MultiThreadManager>();

    /// <summary>
    /// Builds a file of header and payload without the checksum trailer. Tests that use it as a
    /// good file also show that such a file is accepted.
    /// </summary>
    private static byte[] Written(string id, params string[] names)
    {
        var rec = new Record();
        foreach (string n in names)
            rec.Add(n);
        using BufferWriter w = BufferWriter.CreateMemory();
        w.Write(PrefsData.Header);
        rec.Write(w);
        return w.ToArray();
    }

    [Fact]
    public void Round_trip_through_the_file_with_its_header_and_temporary_copy()
    {
        var rec = new Record();
        var file = new PrefsData("rec", 10002, rec, true);
        // There is no file yet, so the owner's Read is not called and its defaults stand.
        Assert.Equal(0, rec.Reads);
        rec.Add("alpha");
        rec.Add("beta");
        file.Save();

        byte[] bytes = File.ReadAllBytes(FileOf("rec"));
        // Eight header bytes, then the start of the owner's own payload: version 2 and a count of
        // two names.
        Assert.Equal("564C545245433032" + "00000002" + "00000002", Convert.ToHexString(bytes[..16]));
        Assert.Equal(bytes, File.ReadAllBytes(FileOf("rec") + "~"));
        Assert.Contains("rec", PrefsData.ids);

        var again = new Record();
        _ = new PrefsData("rec", 10002, again, true);
        Assert.Equal(["alpha", "beta"], again.Names);
        // The total is the sum of the name lengths: 5 for "alpha" and 4 for "beta".
        Assert.Equal(9, again.Total);
    }

    [Fact]
    public void A_record_saved_again_and_again_makes_no_garbage()
    {
        // no task manager here: each save is written at once on this thread, the file and then its copy
        var rec = new Record();
        rec.Add("alpha");
        // Room for the 25 entries this test adds, so growth of the test's own list is not counted
        // as garbage of the save.
        rec.WriteTimes.Capacity = 64;
        var file = new PrefsData("rec", 0, rec, true);
        for (int i = 0; i < 5; i++)
        {
            // A new total makes the content differ from one save to the next. These first rounds
            // let one-time allocations happen before the measurement.
            rec.Total = i;
            file.Save();
        }

        // The counter covers the current thread only, which is enough here because the saves are
        // written on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            rec.Total = 100 + i;
            file.Save();
        }
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(5 + 20, file.WriteCount);
        Assert.Equal(File.ReadAllBytes(FileOf("rec")), File.ReadAllBytes(FileOf("rec") + "~"));
        var again = new Record();
        _ = new PrefsData("rec", 0, again, true);
        // The last round sets 100 + 19, so 119 shows that the final save is the one on disk.
        Assert.Equal(119, again.Total);
    }

    [Fact]
    public void A_record_whose_folder_was_deleted_while_the_game_runs_makes_it_again_on_its_next_save()
    {
        var rec = new Record();
        rec.Add("alpha");
        var file = new PrefsData("rec", 0, rec, true);
        file.Save();
        Directory.Delete(Dir, recursive: true);

        rec.Add("beta");
        file.Save();

        // The count rises for the save into the missing folder too, so that save was completed and
        // not skipped.
        Assert.Equal(2, file.WriteCount);
        var again = new Record();
        _ = new PrefsData("rec", 0, again, true);
        Assert.Equal(["alpha", "beta"], again.Names);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Records_of_older_and_newer_versions_read_what_the_owner_knows(int writtenVersion)
    {
        var writer = new Record { Version = writtenVersion };
        writer.Add("x");
        new PrefsData("ver", 0, writer, true).Save();

        var reader = new Record();
        _ = new PrefsData("ver", 0, reader, true);
        Assert.Equal(["x"], reader.Names);
        // The total of "x" is its length, 1. A version 1 file has no total and leaves 0, and the
        // extra text of version 3 is ignored.
        Assert.Equal(writtenVersion >= 2 ? 1 : 0, reader.Total);
    }

    [Fact]
    public void A_header_only_file_keeps_the_defaults_and_a_first_start_logs_no_error()
    {
        using var log = new LogCapture();
        var first = new Record();
        _ = new PrefsData("fresh", 0, first, true);
        Assert.Equal(0, first.Reads);
        Assert.Empty(log.Errors);

        Directory.CreateDirectory(Dir);
        // Eight bytes of header and nothing after it. This owner does not declare that it always
        // writes a payload, so the file counts as empty and not as damaged.
        File.WriteAllBytes(FileOf("hdr"), Convert.FromHexString("00000002DFDC1C35"));
        var rec = new Record();
        _ = new PrefsData("hdr", 0, rec, true);
        Assert.Equal(0, rec.Reads);
        Assert.Empty(rec.Names);
        Assert.Empty(log.Errors);
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "wrong header", "Invalid code" },
        { "short file", "Invalid code" },
        { "torn payload", "End of stream reached" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_recovered_from_the_temporary_copy(string damage, string expectedError)
    {
        Directory.CreateDirectory(Dir);
        byte[] good = Written("rec", "kept", "progress");
        File.WriteAllBytes(FileOf("rec") + "~", good);
        // The cases fail at different steps: a header that differs in its last byte, a file
        // shorter than the eight-byte header, and a payload cut three bytes short, so that the
        // closing eight-byte total cannot be read in full.
        byte[]? damaged = damage switch
        {
            "wrong header" => [.. Convert.FromHexString("00000002DFDC1C36"), .. good[8..]],
            "short file" => good[..5],
            "torn payload" => good[..(good.Length - 3)],
            _ => null,
        };
        File.WriteAllBytes(FileOf("rec"), damaged!);

        using var log = new LogCapture();
        var rec = new Record();
        _ = new PrefsData("rec", 0, rec, true);

        Assert.Equal(["kept", "progress"], rec.Names);
        Assert.Single(log.Errors, e => e.StartsWith("Error on read file rec :", StringComparison.Ordinal) && e.Contains(expectedError));
        Assert.Contains(log.Warnings, w => w == "Prefs rec bad. try load from temp file...");
        // the copy stays beside the restored file: it is protected again at once
        Assert.Equal(good, File.ReadAllBytes(FileOf("rec") + "~"));
        // The real file is whole again right after loading, without a save by the owner, and the
        // damaged bytes are kept under another name.
        Assert.Equal(good, File.ReadAllBytes(FileOf("rec")));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Dir, "rec.datps.damaged-*"))));
    }

    [Fact]
    public void After_the_first_write_of_a_game_the_new_file_is_in_place_before_the_disk_is_waited_for()
    {
        // what the real file and its copy hold each time the writer waits for the disk
        var seen = new List<string>();
        // The hook is called with the path about to be flushed, so each line in the list is a
        // picture of both files at the moment when a power loss would matter.
        PrefsData.BeforeDiskFlush = f => seen.Add(Path.GetFileName(f) + ": real " + Held(FileOf("rec")) + ", copy " + Held(FileOf("rec") + "~"));
        var rec = new Record();
        var file = new PrefsData("rec", 0, rec, true);

        // the first write of a game: the copy the last game left may be torn, so the copy goes to disk first
        rec.Add("one");
        file.Save();
        Assert.Equal(["rec.datps~: real none, copy being written", "rec.datps.new: real none, copy one"], seen);

        // later writes: the real file is replaced first, and the copy keeps the last write until the real file is on disk
        seen.Clear();
        rec.Add("two");
        file.Save();
        // One of the two files is whole at each wait: while the real file is flushed the copy
        // still has "one", and while the copy is rewritten the real file has both names.
        Assert.Equal(["rec.datps: real one,two, copy one", "rec.datps~: real one,two, copy being written"], seen);
        Assert.False(File.Exists(FileOf("rec") + ".new"));
    }

    /// <summary>
    /// With a whole copy, the first flush is of that copy as it stands, and the real file can then
    /// be replaced directly. With a torn copy there is nothing to fall back on, so a new copy is
    /// written first and the real file is replaced by way of ".new".
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "rec.datps~: real one, copy one", "rec.datps: real one,two, copy one", "rec.datps~: real one,two, copy being written" })]
    [InlineData(false, new[] { "rec.datps~: real one, copy being written", "rec.datps.new: real one, copy one,two" })]
    public void A_games_first_write_lands_first_when_the_copy_the_last_game_left_holds_what_it_read(bool copyWhole, string[] expected)
    {
        var last = new Record();
        var lastFile = new PrefsData("rec", 0, last, true);
        last.Add("one");
        lastFile.Save();
        if (!copyWhole)
        {
            // the last game was killed while it wrote the copy: cut short
            byte[] copy = File.ReadAllBytes(FileOf("rec") + "~");
            File.WriteAllBytes(FileOf("rec") + "~", copy[..(copy.Length - 3)]);
        }

        var seen = new List<string>();
        PrefsData.BeforeDiskFlush = f => seen.Add(Path.GetFileName(f) + ": real " + Held(FileOf("rec")) + ", copy " + Held(FileOf("rec") + "~"));
        var rec = new Record();
        // Loading comes before the save and decides its order: the copy is of use only if it holds
        // what was just read from the real file.
        var file = new PrefsData("rec", 0, rec, true);
        rec.Add("two");
        file.Save();

        Assert.Equal(expected, seen);
        Assert.Equal(["one", "two"], ReadNames(FileOf("rec")));
        Assert.Equal(["one", "two"], ReadNames(FileOf("rec") + "~"));
    }

    /// <summary>What a record file holds as the test reads it, while it may be being written.</summary>
    private static string Held(string file)
    {
        try
        {
            return File.Exists(file) ? string.Join(",", ReadNames(file)) : "none";
        }
        catch (IOException)
        {
            return "being written"; // the file being written is not shared
        }
        catch (InvalidDataException)
        {
            return "damaged";
        }
    }

    [Fact]
    public void The_save_trace_marks_a_change_in_place_when_the_write_before_already_took_it()
    {
        StartManager();
        string trace = Path.Combine(Application.persistentDataPath, "saves.trace");
        PrefsData.TraceTo(trace);
        // a change made while the second write builds its content: that write takes it, and the next finds nothing new
        var rec = new Record();
        PrefsData? file = null;
        rec.DuringWrite = n =>
        {
            if (n == 2)
            {
                // The hook runs before the names are written, so "during" is already in this
                // second write although its request is still open afterwards.
                rec.Add("during");
                file!.SaveCoalesced();
            }
        };
        // The variable is assigned only after the hook was set. That is fine for the hook, which
        // uses it in the second write, long after the constructor has returned.
        file = new PrefsData("rec", 0, rec, true);
        rec.Add("one");
        file.Save();
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        rec.Add("two");
        file.Save();
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        Assert.Equal(["one", "two", "during"], ReadNames(FileOf("rec")));

        // every change that asked is covered by a batch in place that started with it or after it
        var asked = new List<long>();
        var landedFirsts = new List<long>();
        // Opened with write sharing because the trace may still be held open for writing; a plain
        // read would then be refused.
        using (var reader = new StreamReader(new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
        {
            while (reader.ReadLine() is string line)
            {
                // The words are split by spaces: the third word of an "asked" line is the time of
                // the request, and the fourth of a "landed" line is the time its batch is measured
                // from.
                string[] parts = line.Split(' ');
                if (parts[0] == "asked")
                    asked.Add(long.Parse(parts[2], CultureInfo.InvariantCulture));
                else if (parts[0] == "landed")
                    landedFirsts.Add(long.Parse(parts[3], CultureInfo.InvariantCulture));
            }
        }
        // Two calls of Save and the SaveCoalesced made inside the second write are three requests.
        Assert.Equal(3, asked.Count);
        Assert.All(asked, t => Assert.Contains(landedFirsts, first => first >= t));
    }

    [Fact]
    public void The_record_writer_puts_every_file_of_a_batch_in_place_before_it_waits_for_the_disk()
    {
        StartManager();
        // a first file whose second write holds the writer while the two files of one batch are asked for
        var hold = new ManualResetEventSlim(false);
        var holding = new ManualResetEventSlim(false);
        // The second write of this file blocks the writer inside the owner's Write, so requests
        // for the other files pile up and are taken together. The ten-second limit lets a failed
        // run end instead of hanging.
        var gate = new Record { DuringWrite = n => { if (n == 2) { holding.Set(); hold.Wait(TimeSpan.FromSeconds(10)); } } };
        var gateFile = new PrefsData("gate", 0, gate, true);
        var a = new Record();
        var b = new Record();
        var aFile = new PrefsData("a", 0, a, true);
        var bFile = new PrefsData("b", 0, b, true);
        foreach ((Record r, PrefsData f) in new[] { (gate, gateFile), (a, aFile), (b, bFile) })
        {
            r.Add("one");
            f.Save();
        }
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        // Waits out the pause that follows a write, so the next requests are due at once and are
        // not spread over separate batches.
        Thread.Sleep(PrefsData.RepeatDelayMs + 50);

        // what the second file holds each time the first one's write waits for the disk
        var seen = new List<string>();
        PrefsData.BeforeDiskFlush = f =>
        {
            // The dot in the prefix picks the file "a" with its copy and nothing else. The hook is
            // called on the writer's thread, hence the lock around the list.
            if (Path.GetFileName(f).StartsWith("a.", StringComparison.Ordinal))
                lock (seen)
                    seen.Add(Path.GetFileName(f) + ": b holds " + string.Join(",", ReadNames(FileOf("b"))));
        };
        gate.Add("two");
        gateFile.Save();
        // The writer has to be stuck in the gate file before the other two are changed, or it
        // could take the first of them alone.
        Assert.True(holding.Wait(TimeSpan.FromSeconds(10)));
        a.Add("two");
        aFile.Save();
        b.Add("two");
        bFile.Save();
        hold.Set();
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)));

        // Already at the first flush for "a" the real file of "b" has its new content, so waiting
        // for the disk does not hold back the other file.
        lock (seen)
            Assert.Equal(["a.datps: b holds one,two", "a.datps~: b holds one,two"], seen);
        Assert.Equal(["one", "two"], ReadNames(FileOf("a") + "~"));
        Assert.Equal(["one", "two"], ReadNames(FileOf("b") + "~"));
    }

    /// <summary>
    /// Reads a file directly, without a PrefsData, because building one could repair the file or
    /// replace it from its copy and so change what the test wants to see.
    /// </summary>
    private static List<string> ReadNames(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        (int offset, int length) = PrefsData.PayloadOf(bytes);
        var rec = new Record();
        using BufferReader r = BufferReader.CreateMemory(bytes, offset, length);
        rec.Read(r);
        return rec.Names;
    }

    [Fact]
    public void A_first_save_stopped_before_its_move_is_put_in_place_from_its_copy_without_an_error()
    {
        // the first save wrote its copy and was killed before the move: only the "~" file is there
        Directory.CreateDirectory(Dir);
        byte[] good = Written("first", "kept", "progress");
        File.WriteAllBytes(FileOf("first") + "~", good);

        using var log = new LogCapture();
        var rec = new Record();
        _ = new PrefsData("first", 0, rec, true);

        Assert.Equal(["kept", "progress"], rec.Names);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        // A missing real file is the normal trace of an interrupted first save, so it is reported
        // as information. A real file that exists but cannot be read gives an error and a warning
        // instead.
        Assert.Contains(log.Infos, i => i == "Prefs first restored from the temporary copy");
        Assert.Equal(good, File.ReadAllBytes(FileOf("first") + "~"));
        Assert.Equal(good, File.ReadAllBytes(FileOf("first")));
        Assert.Empty(Directory.GetFiles(Dir, "first.datps.damaged-*"));
    }

    [Fact]
    public void With_no_readable_copy_the_damaged_file_is_kept_and_never_overwritten()
    {
        Directory.CreateDirectory(Dir);
        byte[] garbage = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        File.WriteAllBytes(FileOf("rec"), garbage);
        // The copy is too short to hold even a header, so neither file can be read and the owner
        // starts with its defaults.
        File.WriteAllBytes(FileOf("rec") + "~", [9, 9]);

        using var log = new LogCapture();
        var rec = new Record();
        var file = new PrefsData("rec", 0, rec, true);
        Assert.Empty(rec.Names);
        Assert.Contains(log.Errors, e => e.Contains("no readable copy") && e.Contains(".damaged-"));

        rec.Add("new start");
        file.Save();
        string aside = Assert.Single(Directory.GetFiles(Dir, "rec.datps.damaged-*"));
        // The save after the failed load writes a new real file, while the unreadable bytes stay
        // unchanged under the other name.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        var again = new Record();
        _ = new PrefsData("rec", 0, again, true);
        Assert.Equal(["new start"], again.Names);
    }

    [Fact]
    public void A_failed_owner_write_leaves_both_files_untouched()
    {
        var rec = new Record();
        var file = new PrefsData("rec", 0, rec, true);
        rec.Add("saved");
        file.Save();
        byte[] main = File.ReadAllBytes(FileOf("rec")), temp = File.ReadAllBytes(FileOf("rec") + "~");

        using var log = new LogCapture();
        rec.Add("not saved");
        // Write now returns false before it has put anything into the buffer, which the save has
        // to take as a refusal and not as an empty record.
        rec.Fail = true;
        file.Save();
        Assert.Contains("PrefsData rec : write failed!", log.Warnings);
        Assert.Equal(main, File.ReadAllBytes(FileOf("rec")));
        Assert.Equal(temp, File.ReadAllBytes(FileOf("rec") + "~"));
    }

    [Fact]
    public void A_file_that_was_never_read_is_not_written_over()
    {
        Directory.CreateDirectory(Dir);
        byte[] good = Written("rec", "keep me");
        File.WriteAllBytes(FileOf("rec"), good);
        using var log = new LogCapture();
        var rec = new Record();
        // With false the file is not read at construction. Until Init is called the owner holds
        // only defaults, and saving them would wipe the stored names.
        var file = new PrefsData("rec", 0, rec, false);
        file.Save();
        Assert.Contains("Error on write prefs rec : not initialized", log.Errors);
        Assert.Equal(good, File.ReadAllBytes(FileOf("rec")));
        file.Init();
        Assert.Equal(["keep me"], rec.Names);
    }

    [Fact]
    public void Saves_during_a_background_write_make_exactly_one_more_write_after_the_pause()
    {
        StartManager();
        var release = new ManualResetEventSlim(false);
        var entered = new ManualResetEventSlim(false);
        var rec = new Record
        {
            DuringWrite = n =>
            {
                // Only the first write is held, so the second can run freely when it is due.
                if (n == 1)
                {
                    entered.Set();
                    release.Wait(TimeSpan.FromSeconds(10));
                }
            },
        };
        var file = new PrefsData("rec", 0, rec, true);
        file.Save();
        // Without this wait the first saves could come before the write has begun and be merged
        // into it, which would change the number of writes.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        for (int i = 0; i < 10; i++)
        {
            rec.Add("n" + i);
            file.Save();
        }
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => !file.HasPendingWrite, TimeSpan.FromSeconds(10)));
        // Longer than the pause of about 200 ms between two writes, so an unwanted third write
        // would have time to show.
        Thread.Sleep(300);
        Assert.Equal(2, rec.Writes);
        // Measured from the end of the first write to the start of the second. The lower bound is
        // a little under the 200 ms pause to allow for coarse clocks; the upper one is wide for
        // slow machines.
        lock (rec.WriteTimes)
            Assert.InRange(rec.WriteTimes[1].Start - rec.WriteTimes[0].End, 190, 5000);
        var again = new Record();
        _ = new PrefsData("rec", 0, again, true);
        Assert.Equal(10, again.Names.Count);
    }

    [Fact]
    public void Concurrent_save_requests_are_never_lost()
    {
        StartManager();
        var rec = new Record();
        var file = new PrefsData("rec", 0, rec, true);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 40; i++)
            {
                rec.Add($"t{t}-{i}");
                file.Save();
                // Short stops spread the requests out, so they fall before, during and after
                // running writes and not into one burst.
                if (i % 10 == 0)
                    Thread.Sleep(15);
            }
        });
        Assert.True(SpinWait.SpinUntil(() => !file.HasPendingWrite, TimeSpan.FromSeconds(20)));
        var again = new Record();
        _ = new PrefsData("rec", 0, again, true);
        // 8 loops of 40 names each. A request lost at the moment when a write ends would leave the
        // last names out of the file.
        Assert.Equal(320, again.Names.Count);
        Assert.True(rec.Writes >= 2);
    }

    [Fact]
    public void Quitting_flushes_a_pending_write_synchronously()
    {
        StartManager();
        var release = new ManualResetEventSlim(false);
        var rec = new Record
        {
            DuringWrite = n =>
            {
                // Nothing sets the event, so this is a fixed delay of 300 ms that keeps the first
                // write running while the second change and the quit arrive.
                if (n == 1)
                    release.Wait(TimeSpan.FromMilliseconds(300));
            },
        };
        var file = new PrefsData("rec", 0, rec, true);
        rec.Add("first");
        file.Save();
        rec.Add("last change before quit");
        file.Save();

        _host.Quit(); // destroys the manager, then the record-file step flushes
        Assert.False(file.isContinueWrite);
        var again = new Record();
        _ = new PrefsData("rec", 0, again, true);
        Assert.Equal(["first", "last change before quit"], again.Names);
    }

    /// <summary>
    /// The due time is the earlier of two: 1000 ms after the last write, or 600 ms after the first
    /// change less an allowance of the last write's length plus 100 ms, capped at 300. Second row:
    /// 10,010 + 600 - 250 = 10,360. Third row: 900 + 100 is capped, giving 10,310. In the last row
    /// 11,000 has already passed when the change comes at 12,500.
    /// </summary>
    public static TheoryData<long, long, long, long> CoalescedBatches => new()
    {
        // last write ended at, it took, first change of the batch at, the batch is written at
        { 10_000, 20, 10_010, 10_490 },  // a quiet machine: 600 ms after the first change, less the 20 ms write and 100 ms
        { 10_000, 150, 10_010, 10_360 }, // a busy machine's slow write: it starts 150 + 100 ms earlier to land in time
        { 10_000, 900, 10_010, 10_310 }, // an even slower one: the allowance holds at half the aim
        { 10_000, 20, 12_500, 11_000 },  // the first change long after the last write: written at once (1 s after it)
    };

    [Theory]
    [MemberData(nameof(CoalescedBatches))]
    public void A_coalesced_batch_lands_within_a_second_of_its_first_change(long lastEnd, long took, long firstChange, long written)
    {
        long due = PrefsData.NextWriteTick(urgent: false, lastEnd, took, firstChange);
        Assert.Equal(written, due);
    }

    [Fact]
    public void A_deferred_change_asks_for_no_write_and_lands_with_the_flush_at_quit()
    {
        StartManager();
        var rec = new Record();
        var file = new PrefsData("rec", 0, rec, true);
        rec.Add("first");
        file.Save();
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)));

        rec.Add("made by production");
        // The change is noted without a request for the writer, so nothing is pending, yet the
        // flush at quit still finds it.
        file.SaveDeferred();
        Assert.False(file.HasPendingWrite);
        // Longer than both the pause and the landing time of a coalesced save, so a write started
        // by the deferred change would have shown in the count.
        Thread.Sleep(PrefsData.CoalesceMs + PrefsData.LandWithinMs);
        Assert.Equal(1, file.WriteCount);

        _host.Quit();
        var again = new Record();
        _ = new PrefsData("rec", 0, again, true);
        Assert.Equal(["first", "made by production"], again.Names);
    }

    [Fact]
    public void Later_changes_of_a_coalesced_batch_do_not_move_its_landing()
    {
        StartManager();
        var rec = new Record();
        var file = new PrefsData("rec", 0, rec, true);
        rec.Add("first");
        file.Save();
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)));

        // a batch that starts right after a write is due by its first change, well before the coalescing pause is over
        // (the file is held meanwhile, so a slow machine's writer cannot land the batch before the changes that follow)
        long due;
        // The lock can be entered again by the thread that holds it, so this thread can go on
        // asking for saves while the writer has to wait.
        lock (file.lockobj)
        {
            long asked = Environment.TickCount64;
            rec.Add("step 1");
            file.SaveCoalesced();
            due = file.NextWriteAt;
            Assert.InRange(due, asked, asked + PrefsData.LandWithinMs);
            // the changes that follow it ride along: the batch still lands by its first one
            for (int i = 2; i <= 4; i++)
            {
                // Lets the tick clock move on, so a due time wrongly counted from the latest
                // change would differ from the first one.
                Thread.Sleep(15);
                rec.Add("step " + i);
                file.SaveCoalesced();
                Assert.Equal(due, file.NextWriteAt);
            }
        }
        Assert.True(PrefsData.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        // The first save and one write for the four steps together.
        Assert.Equal(2, file.WriteCount);
    }

    [Fact]
    public void An_operations_write_goes_at_once_or_a_short_repeat_after_the_last()
    {
        // A last end of long.MinValue stands for no write so far. The answer 0 lies before any
        // current tick, so the write is due at once, urgent or not.
        Assert.Equal(0, PrefsData.NextWriteTick(urgent: true, long.MinValue, 0, 5_000));
        Assert.Equal(0, PrefsData.NextWriteTick(urgent: false, long.MinValue, 0, 5_000));
        // An urgent write keeps a pause of 200 ms after the end of the last one: 10,000 + 200. The
        // 300 ms that write took and the first change at 10,010 do not move it.
        Assert.Equal(10_200, PrefsData.NextWriteTick(urgent: true, 10_000, 300, 10_010));
    }
}

/// <summary>Damage that used to read as a good file: files cut to their header, flipped bits, the checksum trailer.</summary>
public sealed class PrefsDataDamageTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the delay as it was before
    /// the constructor sets it to 0, and Dispose can put it back.
    /// </summary>
    private readonly int _delay = PrefsData.ReadRetryDelayMs;

    public PrefsDataDamageTests() => PrefsData.ReadRetryDelayMs = 0;

    public void Dispose()
    {
        PrefsData.ReadRetryDelayMs = _delay;
        _host.Dispose();
    }

    private static string Dir => Path.Combine(Application.persistentDataPath, "datprefs");

    private static string FileOf(string id) => Path.Combine(Dir, id + ".datps");

    /// <summary>An owner that always writes its version, then a list of names.</summary>
    private sealed class Names : IPrefsDataCallback
    {
        public List<string> Items = new();
        public int Reads;

        public bool Write(IBufferWriter w)
        {
            w.Write(1);
            w.Write(Items.Count);
            foreach (string s in Items)
                w.Write(s);
            return true;
        }

        public void Read(IBufferReader r)
        {
            Reads++;
            _ = r.ReadInt32();
            int n = r.ReadInt32();
            var items = new List<string>();
            for (int i = 0; i < n; i++)
                items.Add(r.ReadString());
            Items = items;
        }

        /// <summary>
        /// Tells PrefsData that a file of this owner is never just a header. One that ends there is
        /// then treated as damaged, where an owner without this promise would simply keep its
        /// defaults.
        /// </summary>
        public bool AlwaysWritesPayload => true;
    }

    /// <summary>
    /// Saves on the calling thread and returns the bytes of the real file. The save also leaves a
    /// good copy beside it, which callers either rely on or delete.
    /// </summary>
    private static byte[] SaveNames(string id, params string[] items)
    {
        var owner = new Names { Items = [.. items] };
        new PrefsData(id, 0, owner, true).Save();
        return File.ReadAllBytes(FileOf(id));
    }

    [Fact]
    public void The_file_ends_with_the_checksum_of_its_payload_and_a_reader_of_the_payload_never_sees_it()
    {
        byte[] bytes = SaveNames("sum", "alpha");
        Assert.Equal("564C545245433032", Convert.ToHexString(bytes[..8]));
        Assert.Equal("CKSM", System.Text.Encoding.ASCII.GetString(bytes, bytes.Length - 8, 4));
        // The payload lies between the eight header bytes and the eight trailer bytes, four of tag
        // and four of checksum, hence the length less 16.
        uint crc = System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(8, bytes.Length - 16));
        Assert.Equal(crc, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(bytes.Length - 4)));

        var again = new Names();
        _ = new PrefsData("sum", 0, again, true);
        Assert.Equal(["alpha"], again.Items);
    }

    [Fact]
    public void The_preference_table_cut_to_its_header_is_recovered_from_the_copy_not_read_as_a_new_game()
    {
        PreferencesFactory.SetInt("money", 4711);
        PreferencesFactory.Save();
        PrefsData.FlushAll();
        byte[] good = File.ReadAllBytes(FileOf("prefs"));
        // Only the header is left. Read as an empty table it would look like a new game, and the
        // money would be lost at the next save.
        File.WriteAllBytes(FileOf("prefs"), good[..8]);
        File.WriteAllBytes(FileOf("prefs") + "~", good);

        using var log = new LogCapture();
        // A table of its own reads the file anew, while the factory still holds the one that was
        // saved.
        var table = new PersistentPrefs();
        Assert.Equal(4711, table.GetInt("money", 0));
        Assert.Contains(log.Errors, e => e.StartsWith("Error on read file prefs :", StringComparison.Ordinal) && e.Contains("No payload"));
        Assert.Equal(good, File.ReadAllBytes(FileOf("prefs")));
    }

    [Fact]
    public void A_header_only_file_without_a_copy_is_kept_aside_with_an_error_and_survives_the_next_save()
    {
        Directory.CreateDirectory(Dir);
        byte[] cut = Convert.FromHexString("00000002DFDC1C35");
        File.WriteAllBytes(FileOf("cut"), cut);

        using var log = new LogCapture();
        var owner = new Names();
        var file = new PrefsData("cut", 0, owner, true);
        Assert.Equal(0, owner.Reads);
        Assert.Contains(log.Errors, e => e.Contains("no readable copy") && e.Contains(".damaged-"));
        owner.Items.Add("new");
        file.Save();
        // The bytes set aside are still the cut file after the new save, so the fresh start did
        // not overwrite them.
        Assert.Equal(cut, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Dir, "cut.datps.damaged-*"))));
    }

    [Fact]
    public void Every_single_bit_flip_of_a_record_is_detected_and_the_good_copy_is_read()
    {
        byte[] good = SaveNames("flip", "level 4 mill", "factoryId");
        int undetected = 0;
        // Starts after the eight header bytes, so payload, tag and checksum are covered. Bit 64,
        // for example, is the lowest bit of byte 8.
        for (int bit = 8 * 8; bit < good.Length * 8; bit++)
        {
            // The round before may have left a file set aside as damaged, and with the real file
            // and the copy it would carry over into this one.
            foreach (string f in Directory.GetFiles(Dir, "flip.datps*"))
                File.Delete(f);
            byte[] flipped = (byte[])good.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(FileOf("flip"), flipped);
            File.WriteAllBytes(FileOf("flip") + "~", good);
            using var log = new LogCapture();
            var owner = new Names();
            _ = new PrefsData("flip", 0, owner, true);
            Assert.Equal(["level 4 mill", "factoryId"], owner.Items);
            // a flip in the trailer's tag leaves the payload and its checksum whole: nothing to recover
            if (!log.Errors.Any())
                undetected++;
            else
                Assert.Equal(good, File.ReadAllBytes(FileOf("flip")));
        }
        // The tag has four bytes, so exactly its 32 bits may change unnoticed. A higher number
        // would mean that a flip in the payload or the checksum got through.
        Assert.Equal(32, undetected);
    }

    [Fact]
    public void A_flip_in_the_trailers_tag_together_with_one_in_the_payload_is_still_detected()
    {
        byte[] good = SaveNames("tag", "progress");
        byte[] bad = (byte[])good.Clone();
        bad[bad.Length - 8] ^= 0x01; // the tag
        // Byte 14 belongs to the count of names at bytes 12 to 15, so 0x10 turns the count of 1
        // into 4097. The error has to name the checksum and not the end of the data that reading
        // so many names would run into.
        bad[14] ^= 0x10;             // the payload
        File.WriteAllBytes(FileOf("tag"), bad);
        using var log = new LogCapture();
        var owner = new Names();
        _ = new PrefsData("tag", 0, owner, true);
        // The names come from the copy that SaveNames left beside the real file, which this test
        // has not touched.
        Assert.Equal(["progress"], owner.Items);
        Assert.Contains(log.Errors, e => e.Contains("Checksum mismatch"));
    }

    [Fact]
    public void A_flipped_byte_without_a_copy_is_kept_aside_with_an_error()
    {
        byte[] good = SaveNames("flip1", "progress");
        // Without the copy there is nothing to recover from, so the owner must keep its defaults
        // and not take names from a payload that fails its checksum.
        File.Delete(FileOf("flip1") + "~");
        good[14] ^= 0x20;
        File.WriteAllBytes(FileOf("flip1"), good);
        using var log = new LogCapture();
        var owner = new Names();
        _ = new PrefsData("flip1", 0, owner, true);
        Assert.Empty(owner.Items);
        Assert.Contains(log.Errors, e => e.Contains("Checksum mismatch"));
        Assert.Single(Directory.GetFiles(Dir, "flip1.datps.damaged-*"));
    }

    [Fact]
    public void Two_damaged_files_kept_aside_in_one_moment_keep_both()
    {
        Directory.CreateDirectory(Dir);
        string a = FileOf("twice");
        File.WriteAllBytes(a, [1]);
        // KeepAside returns the path the file was kept under. The second call follows at once, so
        // a name built from the time alone could be the same and the first file would be lost.
        string first = AsideFiles.KeepAside(a);
        File.WriteAllBytes(a, [2]);
        string second = AsideFiles.KeepAside(a);
        Assert.NotEqual(first, second);
        Assert.Equal([1], File.ReadAllBytes(first));
        Assert.Equal([2], File.ReadAllBytes(second));
    }
}

/// <summary>Saves asked for while the game quits are written by the record-file step, after every hook.</summary>
public sealed class QuitOrderTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// Drops a table that an earlier test may have left in the static factory, so this test starts
    /// from its own files.
    /// </summary>
    public QuitOrderTests() => PreferencesFactory.Unload();

    public void Dispose()
    {
        _host.Dispose();
        PreferencesFactory.Unload();
        // The singleton is static and would otherwise still refer to a manager of a game that has
        // ended.
        Singleton<MultiThreadManager>.ResetInstance();
    }

    private sealed class SavesWhenDestroyed : Component
    {
        protected override void OnDestroy()
        {
            // Runs during the quit, when the task manager may already be gone, so the save can
            // only leave a request for the record-file step that follows.
            PreferencesFactory.SetInt("saved at destroy", 7);
            PreferencesFactory.Save();
        }
    }

    [Fact]
    public void A_save_from_a_destroy_hook_after_the_task_manager_is_gone_is_written_without_a_forced_write()
    {
        new GameObject("MultiThreadManager").AddComponent<MultiThreadManager>();
        new GameObject("saver").AddComponent<SavesWhenDestroyed>();
        PreferencesFactory.SetInt("before", 1);
        PreferencesFactory.Save();
        // Waits for the first save to finish. A background write still open could otherwise take
        // the late change along, and the test would pass without the quit step doing its work.
        _host.Step();
        // no background write left to pick the quit's request up
        Assert.True(SpinWait.SpinUntil(() => !PreferencesFactory.Table.prefs.HasPendingWrite, 20_000));

        using var log = new LogCapture();
        _host.Quit();
        // The late save has to be left for the quit step; this warning would show that it went
        // looking for the manager that is already destroyed.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("manager not found", StringComparison.Ordinal));
        PreferencesFactory.Unload();
        var table = new PersistentPrefs();
        // Both values are read from the file by a fresh table: 1 from the save before the quit and
        // 7 from the destroy hook.
        Assert.Equal((1, 7), (table.GetInt("before", 0), table.GetInt("saved at destroy", 0)));
    }
}
