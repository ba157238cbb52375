using System.Buffers.Binary;
using System.IO.Hashing;

namespace Veltaro;

/// <summary>
/// Binds one binary record file (&lt;data folder&gt;/"datprefs"/&lt;identifier&gt;".datps") to its owner. The file
/// is read once when the binding is created and rewritten whole, in the background, whenever the owner
/// asks for a save.
/// </summary>
/// <remarks>
/// File layout: the int64 format mark "VLTREC02" (<see cref="MarkedHeader"/>), then the owner's payload, then the
/// checksum trailer: the four letters "CKSM" and the CRC-32 of the payload (big-endian). The payload ends exactly
/// where the trailer begins; a marked file whose last 8 bytes are not its trailer (cut, zeroed, flipped) is damaged.
/// Files written before the mark start with the int64 12345678901 (<see cref="Header"/>); such a file may lack the
/// trailer (it was written before the trailer existed) and is read to its end then, its owner checking the layout.
/// A write first builds the whole file in memory (a failing owner touches no file), writes it beside the real file
/// (path + ".new") and moves it in place, then flushes the real file to disk and writes the temporary copy (path +
/// "~"), flushed too. A killed game has the new file from the move on, however long the disk takes to flush; and at
/// every moment one of the two files is whole on disk: until the real file is flushed, the copy still holds the last
/// write. The first write of a file in a game cannot know its copy is whole (the last game may have been killed while
/// it wrote it), so that one writes the copy first, flushed, and then replaces the real file. A torn or damaged real
/// file is recovered from the temporary copy when it is read; a file that no copy can replace is kept aside
/// (".damaged-" + time) rather than overwritten by the next save.
/// Save requests never get lost: the game's one long-lived record writer serves every file of the game in request
/// order, and <see cref="FlushAll"/> writes whatever is still pending synchronously (the quit sequence calls it). A file is
/// only rewritten when its content changed: an owner that tells its content version is not even asked for its
/// payload while that stands still, any other owner's payload is compared with the bytes last written.
/// </remarks>
public sealed class PrefsData
{
    /// <summary>The first 8 bytes of a record file written before the format mark (its trailer may be missing).</summary>
    public const long Header = 12345678901;

    /// <summary>The first 8 bytes of every record file written now ("VLTREC02"): the file ends with its checksum trailer.</summary>
    public const long MarkedHeader = 0x564C545245433032;

    public const string FolderName = "datprefs";
    public const string Extension = ".datps";
    public const string TempSuffix = "~";

    /// <summary>The first four bytes of the checksum trailer ("CKSM").</summary>
    public const int TrailerTag = 0x434B534D;

    /// <summary>Length of the checksum trailer: the tag and the CRC-32.</summary>
    public const int TrailerLength = 8;

    /// <summary>Flipped bits of the tag up to which a file still counts as one with a (damaged) trailer.</summary>
    private const int MaxTagDistance = 3;

    /// <summary>Order of the synchronous flush of pending writes in the shutdown sequence.</summary>
    public const int ShutdownOrder = 500;

    /// <summary>Pause of the background writer between a write of a file and the repeat that serves an operation's later request.</summary>
    public const int RepeatDelayMs = 200;

    /// <summary>
    /// The pause of a background write asked for by <see cref="SaveCoalesced"/> (the production step, the stamps): a file
    /// is written at most about once in this time, and a change reaches the disk within <see cref="LandWithinMs"/>
    /// (<see cref="NextWriteTick"/>).
    /// </summary>
    public const int CoalesceMs = 1000;

    /// <summary>
    /// When a coalesced batch is meant to be in place, counted from its first change. A kill may lose at most a
    /// second of play; aiming at well under it leaves room for a busy machine's late wake-ups and slow writes.
    /// </summary>
    public const int LandWithinMs = 600;

    /// <summary>Pause after a failed read before the temporary copy is tried (the fuzz command sets 0).</summary>
    internal static int ReadRetryDelayMs { get => S.ReadRetryDelayMs; set => S.ReadRetryDelayMs = value; }
    private const int WriteErrorDelayMs = 500;

    /// <summary>
    /// Writes a line to the file for every change that starts a batch ("asked", the file, the time) and for every batch
    /// that lands in place or is found in place already, written with the batch before ("landed", the file, the time,
    /// the time its first change asked, and "copy-first" when the copy was written first): the kill soak reads from it
    /// how much play a kill lost. Times are UTC ticks. Each line goes to the file when it is written.
    /// </summary>
    internal static void TraceTo(string file)
    {
        var writer = new StreamWriter(new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        S.Trace = TextWriter.Synchronized(writer);
    }

    /// <summary>Called with the file's path before each flush to disk, on the writing thread (the tests watch the order).</summary>
    internal static Action<string>? BeforeDiskFlush { get => S.BeforeDiskFlush; set => S.BeforeDiskFlush = value; }

    // one host's record files: the identifiers bound, the live files, the completed writes and the record writer
    private sealed class State
    {
        public readonly object RegistryGate = new();
        public readonly List<string> Ids = new();
        public readonly List<WeakReference<PrefsData>> Live = new();
        public long TotalWrites;
        public int ReadRetryDelayMs = 200;
        public Action<string>? BeforeDiskFlush;
        public TextWriter? Trace;
        public readonly RecordWriter Writer = new();
    }

    private static State S => GameContext.Current.Part<State>();

    // the game this file was bound in: its writer writes it and its counter counts the writes, whatever thread asks
    private readonly State _home;

    public readonly string identifier;
    public readonly string path;
    public readonly IPrefsDataCallback callback;

    /// <summary>Guards the file: one write (or read) of this file at a time.</summary>
    internal readonly object lockobj = new();

    // Guards isContinueWrite and the writer state; never held while the file is written.
    private readonly object _stateGate = new();
    private bool _queued;      // waits in the record writer's queue
    private bool _urgent;      // asked for by an operation: written without the coalescing pause
    private bool _writerBusy;  // taken by the record writer, being written
    private bool _warnedNoManager;
    private long _writtenVersion = long.MinValue; // the owner's content version last written (or found unchanged)
    private long _lastWriteEnd = long.MinValue;   // Environment.TickCount64 after the writer's last pass
    private long _lastWriteTook;                  // milliseconds the writer's last pass took
    private long _firstAsked;                     // Environment.TickCount64 of the first request no write has served yet
    private long _firstAskedUtc, _batchFirstAskedUtc; // for the trace: that request's time, and the one of the batch being written
    private byte[]? _lastWritten;                 // the bytes last written (the first _lastWrittenLength), to skip a rewrite of the same content
    private int _lastWrittenLength;
    private bool _copyWhole;                      // the temporary copy on disk holds the last write whole (this game wrote it)
    private bool _copyPending;                    // the record writer put a write in place and writes its copy after the batch
    private long _writeStart;                     // when the record writer took the file (its own thread)
    private byte[]? _readBytes;                   // the real file as this game read it, until its first write

    // the file's bytes are made in a buffer kept for this file (a write holds lockobj, so one write uses it at a time):
    // the game writes its files every few seconds of play and a fresh buffer each time would be garbage each time
    private MemoryStream? _buffer;
    private BufferWriter? _bufferWriter;

    /// <summary>A save was asked for that no write has started to serve yet.</summary>
    public bool isContinueWrite { get; private set; }

    /// <summary>A write of this file is in progress (on the thread holding the file lock).</summary>
    public bool isWriting { get; private set; }

    /// <summary>The file was read (successfully or not) and may be written.</summary>
    public bool isInitialized { get; private set; }

    /// <summary>Number of completed file writes (diagnostics and tests).</summary>
    public int WriteCount => Volatile.Read(ref _writeCount);

    private int _writeCount;

    /// <param name="identifier">File name without extension ("prefs", "country" + sid, "orders", "leaders").</param>
    /// <param name="magic">Kept for the callers' record kinds; not used.</param>
    /// <param name="callback">The owner.</param>
    /// <param name="initialize">Read the file now (every caller does).</param>
    public PrefsData(string identifier, long magic, IPrefsDataCallback callback, bool initialize)
    {
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        ArgumentNullException.ThrowIfNull(callback);
        _ = magic;
        this.identifier = identifier;
        this.callback = callback;
        _home = S;
        string baseDir = _baseDir;
        lock (_home.RegistryGate)
        {
            _home.Ids.Add(identifier);
            _home.Live.RemoveAll(static w => !w.TryGetTarget(out _));
            _home.Live.Add(new WeakReference<PrefsData>(this));
        }
        try
        {
            Directory.CreateDirectory(baseDir);
        }
        catch (Exception e)
        {
            GameDebug.LogError("PrefsData " + identifier + ": cannot create " + baseDir + " :" + e.Message);
        }
        path = Path.Combine(baseDir, identifier + Extension);
        TempPath = path + TempSuffix;
        NextPath = path + ".new";
        _real = new WholeFile(path);
        _temp = new WholeFile(TempPath);
        _next = new WholeFile(NextPath);
        RegisterShutdownFlush();
        if (initialize)
            Init();
    }

    /// <summary>The identifiers of every record file bound in this game.</summary>
    public static IReadOnlyList<string> ids
    {
        get
        {
            State s = S;
            lock (s.RegistryGate)
                return s.Ids.ToArray();
        }
    }

    /// <summary>The record folder of the current persistent data folder.</summary>
    public static string _baseDir => Path.Combine(Application.persistentDataPath, FolderName);

    public string TempPath { get; }

    // the new content is written beside the file under this name, then moved over it
    private string NextPath { get; }

    // the three files by their paths made once: a file is written every few seconds for as long as the game runs
    private readonly WholeFile _real;
    private readonly WholeFile _temp;
    private readonly WholeFile _next;

    /// <summary>Adds the synchronous flush of pending writes to the quit sequence (idempotent).</summary>
    public static void RegisterShutdownFlush() => Application.AddShutdownStep(ShutdownOrder, "record files", FlushAtQuit);

    /// <summary>The quit's record-file step: every pending write lands, and the record writer's thread ends.</summary>
    private static void FlushAtQuit()
    {
        FlushAll();
        S.Writer.End(TimeSpan.FromSeconds(5));
    }

    /// <summary>Reads the file once, when it was not read yet.</summary>
    public void Init()
    {
        lock (lockobj)
        {
            if (isInitialized)
                return;
            ReadPrefs();
            isInitialized = true;
        }
    }

    // ------------------------------------------------------------------ saving

    /// <summary>
    /// Asks for a rewrite of the whole file soon after a player's operation; cheap, any thread. With the task
    /// manager running the record writer writes it at once (a request arriving during a write of this file is
    /// served by one repeat <see cref="RepeatDelayMs"/> after it); without it the file is written at once on the
    /// calling thread. Files asked for earlier are written first, so an operation's files reach the disk in its order.
    /// </summary>
    public void Save()
    {
        Interlocked.Increment(ref _saveRequests);
        Request(urgent: true);
    }

    /// <summary>Number of <see cref="Save"/> calls (an operation's saves; diagnostics and tests).</summary>
    public int SaveRequests => Volatile.Read(ref _saveRequests);

    private int _saveRequests;

    /// <summary>
    /// Asks for a rewrite that may wait: the file is written at most about once per <see cref="CoalesceMs"/>, and
    /// within <see cref="LandWithinMs"/> of the first change it holds (the production step and the per-frame stamps). A request of an owner whose
    /// content did not change costs nothing.
    /// </summary>
    public void SaveCoalesced() => Request(urgent: false);

    private void Request(bool urgent)
    {
        long? version = callback.ContentVersion;
        bool background = MultiThreadManager.IsActive;
        bool enqueue = false, wake = false;
        lock (_stateGate)
        {
            // nothing changed since the last write and nothing waits: there is nothing to write
            if (version is long v && v == _writtenVersion && !isContinueWrite && !_queued)
                return;
            if (!isContinueWrite)
            {
                _firstAsked = Environment.TickCount64;
                if (_home.Trace is { } trace)
                {
                    _firstAskedUtc = DateTime.UtcNow.Ticks;
                    trace.WriteLine("asked " + identifier + " " + _firstAskedUtc.ToString(CultureInfo.InvariantCulture));
                }
            }
            isContinueWrite = true;
            if (background)
            {
                wake = urgent && !_urgent;
                if (urgent)
                    _urgent = true;
                if (!_queued && !_writerBusy)
                {
                    _queued = true;
                    enqueue = true;
                }
            }
        }
        // the writer's gate is never taken under a file's state gate (the writer takes them the other way round)
        if (enqueue)
            _home.Writer.Enqueue(this);
        else if (wake)
            _home.Writer.Wake();
        if (background)
            return;
        if (Application.isQuitting)
        {
            // The quit sequence destroys the task manager with every other object; saves asked for by the quit and
            // destroy hooks that run after it (or by a production step ending meanwhile) are written by the
            // record-file step, which runs after all of them.
            return;
        }
        if (!_warnedNoManager)
        {
            _warnedNoManager = true;
            GameDebug.LogWarning("PrefsData " + identifier + " manager not found, force write.");
        }
        // A write in progress on another thread (the flush at quit) serves this request with its next pass; waiting
        // for it here could deadlock, as that write waits for the operation this caller may be in.
        if (!Monitor.TryEnter(lockobj))
            return;
        try
        {
            WriteIfRequested(passes: 2, background: false);
        }
        finally
        {
            Monitor.Exit(lockobj);
        }
    }

    /// <summary>Waits for a write in progress, then writes a pending request at once on this thread.</summary>
    public void Flush()
    {
        // a request made during a pass (a production step finishing at quit) gets one more pass
        lock (lockobj)
            WriteIfRequested(passes: 4, background: false);
    }

    /// <summary>Writes every pending request of every record file of this game synchronously (quit).</summary>
    public static void FlushAll()
    {
        State s = S;
        PrefsData[] files;
        lock (s.RegistryGate)
        {
            var list = new List<PrefsData>();
            foreach (WeakReference<PrefsData> w in s.Live)
            {
                if (w.TryGetTarget(out PrefsData? p))
                    list.Add(p);
            }
            files = list.ToArray();
        }
        foreach (PrefsData p in files)
        {
            try
            {
                p.Flush();
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "Flushing record file " + p.identifier);
            }
        }
    }

    /// <summary>
    /// Waits until no record file of this game has a save waiting or a write under way (a requested write lands,
    /// paced as always); false when that did not happen within <paramref name="timeout"/>.
    /// </summary>
    public static bool WaitUntilWritten(TimeSpan timeout)
    {
        State s = S;
        return SpinWait.SpinUntil(() =>
        {
            lock (s.RegistryGate)
            {
                foreach (WeakReference<PrefsData> w in s.Live)
                {
                    if (w.TryGetTarget(out PrefsData? p) && p.HasPendingWrite)
                        return false;
                }
                return true;
            }
        }, timeout);
    }

    /// <summary>True while a save request waits or a background write of this file runs.</summary>
    public bool HasPendingWrite
    {
        get
        {
            lock (_stateGate)
                return isContinueWrite || _queued || _writerBusy;
        }
    }

    /// <summary>
    /// Serves pending requests with up to <paramref name="passes"/> writes. The caller holds <see cref="lockobj"/>.
    /// A request made on this thread during the write (the owner saving from its own Write) only leaves the
    /// flag set, for the next pass.
    /// </summary>
    private void WriteIfRequested(int passes, bool background)
    {
        if (isWriting)
            return;
        for (int pass = 0; pass < passes; pass++)
        {
            lock (_stateGate)
            {
                if (!isContinueWrite)
                    return;
                isContinueWrite = false;
                _batchFirstAskedUtc = _firstAskedUtc;
            }
            isWriting = true;
            try
            {
                WriteFile(background);
            }
            finally
            {
                isWriting = false;
            }
        }
    }

    private void WriteFile(bool background)
    {
        if (!isInitialized)
        {
            // Writing before the file was read would replace the player's saved record with defaults.
            GameDebug.LogError("Error on write prefs " + identifier + " : not initialized");
            return;
        }
        // taken before the payload is built: a change made while it is built leaves a newer version for the next save
        long? version = callback.ContentVersion;
        lock (_stateGate)
        {
            if (version is long v && v == _writtenVersion)
            {
                TraceLanded(copyFirst: false); // the file in place already holds this change (a write made during the last one)
                return;
            }
        }
        ReadOnlySpan<byte> bytes;
        try
        {
            MemoryStream buffer = _buffer ??= new MemoryStream();
            BufferWriter w = _bufferWriter ??= new BufferWriter(buffer);
            buffer.SetLength(0);
            w.Write(MarkedHeader);
            if (!callback.Write(w))
            {
                GameDebug.LogWarning("PrefsData " + identifier + " : write failed!");
                return;
            }
            bytes = AppendTrailer(buffer);
        }
        catch (Exception e)
        {
            GameDebug.LogError("Error on write prefs " + identifier + " :" + e.Message);
            return;
        }
        if (_lastWritten != null && bytes.SequenceEqual(_lastWritten.AsSpan(0, _lastWrittenLength)))
        {
            // the same bytes as the file already holds: nothing to write, the change is in place
            MarkWritten(version);
            TraceLanded(copyFirst: false);
            return;
        }
        try
        {
            try
            {
                WriteAndReplace(bytes, copyAfterBatch: background);
            }
            catch (DirectoryNotFoundException)
            {
                // the folder is gone (deleted while the game runs): made again, and the write made once more
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                WriteAndReplace(bytes, copyAfterBatch: background);
            }
            // kept in an array that only grows: the file's length changes with almost every write
            if (_lastWritten == null || _lastWritten.Length < bytes.Length)
                _lastWritten = new byte[Math.Max(bytes.Length, (_lastWritten?.Length ?? 0) * 2)];
            bytes.CopyTo(_lastWritten);
            _lastWrittenLength = bytes.Length;
            MarkWritten(version);
            Interlocked.Increment(ref _writeCount);
            Interlocked.Increment(ref _home.TotalWrites);
        }
        catch (Exception e)
        {
            _lastWritten = null;
            GameDebug.LogError("Error on write prefs " + identifier + " :" + e.Message);
            if (background)
                Thread.Sleep(WriteErrorDelayMs);
        }
    }

    private void TraceLanded(bool copyFirst) => _home.Trace?.WriteLine("landed " + identifier + " " + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture)
        + " " + _batchFirstAskedUtc.ToString(CultureInfo.InvariantCulture) + (copyFirst ? " copy-first" : ""));

    private void MarkWritten(long? version)
    {
        if (version is long v)
        {
            lock (_stateGate)
                _writtenVersion = Math.Max(_writtenVersion, v);
        }
    }

    /// <summary>Completed writes of every record file of this game (the benchmarks count them).</summary>
    public static long TotalWrites => Interlocked.Read(ref S.TotalWrites);

    /// <summary>
    /// The new content in place: when the copy beside the file holds the last write whole, the content is moved in
    /// first and the copy written after (by the record writer once every file of its batch is in place, so no file
    /// waits for another's disk); otherwise the copy first: a file's first write in a game, unless the copy the last
    /// game left holds what this game read from the real file.
    /// </summary>
    private void WriteAndReplace(ReadOnlySpan<byte> bytes, bool copyAfterBatch)
    {
        if (!_copyWhole && _readBytes is byte[] read)
        {
            _readBytes = null;
            _copyWhole = CopyHolds(read);
        }
        if (_copyWhole)
        {
            _copyWhole = false;
            _next.Write(bytes, durable: false);
            _next.MoveOver(_real);
            TraceLanded(copyFirst: false);
            if (copyAfterBatch)
                _copyPending = true;
            else
                WriteCopy(bytes);
        }
        else
        {
            _copyPending = false;
            _temp.Write(bytes, durable: true, _home.BeforeDiskFlush);
            _next.Write(bytes, durable: true, _home.BeforeDiskFlush);
            _next.MoveOver(_real);
            TraceLanded(copyFirst: true);
            _copyWhole = true;
        }
    }

    /// <summary>
    /// True when the copy beside the file holds exactly the bytes this game read from the real file; it is then put to
    /// disk (at once when the last game already did), and is as good as a copy this game wrote.
    /// </summary>
    private bool CopyHolds(byte[] read)
    {
        try
        {
            if (!File.Exists(TempPath) || new FileInfo(TempPath).Length != read.Length || !File.ReadAllBytes(TempPath).AsSpan().SequenceEqual(read))
                return false;
            _temp.FlushToDisk(_home.BeforeDiskFlush);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// The real file to disk, then the copy of its content: until the real file is on disk the copy still holds the
    /// write before, so one of the two is whole at every moment.
    /// </summary>
    private void WriteCopy(ReadOnlySpan<byte> bytes)
    {
        _real.FlushToDisk(_home.BeforeDiskFlush);
        _temp.Write(bytes, durable: true, _home.BeforeDiskFlush);
        _copyWhole = true;
    }

    /// <summary>Appends the checksum trailer of the payload to the header and payload in the buffer; the whole file's bytes.</summary>
    private static ReadOnlySpan<byte> AppendTrailer(MemoryStream buffer)
    {
        int length = checked((int)buffer.Length);
        Span<byte> trailer = stackalloc byte[TrailerLength];
        BinaryPrimitives.WriteInt32BigEndian(trailer, TrailerTag);
        BinaryPrimitives.WriteUInt32BigEndian(trailer[4..], Crc32.HashToUInt32(buffer.GetBuffer().AsSpan(8, length - 8)));
        buffer.Position = length;
        buffer.Write(trailer);
        return buffer.GetBuffer().AsSpan(0, length + TrailerLength);
    }

    /// <summary>
    /// Where the payload of a whole file lies: between the header and the trailer. A marked file must end with the
    /// trailer of its payload; a file written before the mark may end without one and then holds its payload to the
    /// end. Throws on a header of neither kind and on a trailer that is missing or does not match (a flipped, torn or
    /// zero-filled file).
    /// </summary>
    internal static (int Offset, int Length) PayloadOf(byte[] bytes)
    {
        if (bytes.Length < 8)
            throw new InvalidDataException("Invalid code");
        long header = BinaryPrimitives.ReadInt64BigEndian(bytes);
        if (header != MarkedHeader && header != Header)
            throw new InvalidDataException("Invalid code");
        int rest = bytes.Length - 8;
        if (rest < TrailerLength)
        {
            if (header == MarkedHeader)
                throw new InvalidDataException(rest == 0 ? "No payload after the header" : "No checksum trailer in " + bytes.Length + " bytes");
            return (8, rest);
        }
        int end = bytes.Length - TrailerLength;
        uint stored = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(end + 4));
        if (Crc32.HashToUInt32(bytes.AsSpan(8, end - 8)) == stored)
            return (8, end - 8); // a match, even when a flip hit the tag: the payload is intact
        int tagDistance = System.Numerics.BitOperations.PopCount((uint)(BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(end)) ^ TrailerTag));
        if (header == MarkedHeader)
            throw new InvalidDataException(tagDistance <= MaxTagDistance ? "Checksum mismatch" : "The checksum trailer is missing");
        // A tag within a few bits of "CKSM" is a trailer hit by the same damage as the payload; an older file's payload
        // ends there by chance about once in a million.
        if (tagDistance <= MaxTagDistance)
            throw new InvalidDataException("Checksum mismatch");
        return (8, rest);
    }

    /// <summary>
    /// Throws when bytes are left after a payload of a layout the reader knows whole (its own version): the payload
    /// must end where the reader's last field ends, so a zero-filled or torn end is damage, never read as entries.
    /// </summary>
    public static void ExpectEnd(IBufferReader r, string record)
    {
        ArgumentNullException.ThrowIfNull(r);
        long left = r.ReadableBytes();
        if (left != 0)
            throw new InvalidDataException(left + " bytes after the end of the " + record + " record");
    }

    /// <summary>
    /// The record writer took this file and puts its new content in place now (the writer's thread); its copy follows
    /// in <see cref="FinishFromWriter"/> once the whole batch is in place.
    /// </summary>
    private void LandFromWriter()
    {
        _writeStart = Environment.TickCount64;
        try
        {
            lock (lockobj)
                WriteIfRequested(passes: 1, background: true);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Writing record file " + identifier);
        }
        long took = Environment.TickCount64 - _writeStart;
        lock (_stateGate)
            _lastWriteTook = took;
    }

    /// <summary>Writes the copy of the content <see cref="LandFromWriter"/> put in place, and frees the file for its next write.</summary>
    private void FinishFromWriter()
    {
        try
        {
            lock (lockobj)
            {
                // a write on another thread in between wrote its copy first, and cleared the flag
                if (_copyPending)
                {
                    _copyPending = false;
                    if (_lastWritten != null)
                        WriteCopy(_lastWritten.AsSpan(0, _lastWrittenLength));
                }
            }
        }
        catch (Exception e)
        {
            GameDebug.LogError("Error on write prefs " + identifier + TempSuffix + " :" + e.Message);
        }
        finally
        {
            bool again = false;
            lock (_stateGate)
            {
                _writerBusy = false;
                _lastWriteEnd = Environment.TickCount64;
                // a request made during the write waits in the queue for its repeat
                if (isContinueWrite && !_queued)
                {
                    _queued = true;
                    again = true;
                }
            }
            if (again)
                _home.Writer.Enqueue(this);
        }
    }

    /// <summary>When the writer may write this file next (see <see cref="NextWriteTick"/>).</summary>
    private long DueTick() => NextWriteTick(_urgent, _lastWriteEnd, _lastWriteTook, _firstAsked);

    /// <summary>Time the writer allows for waking and writing on a busy machine, on top of the last write's own time.</summary>
    internal const int WakeAllowanceMs = 100;

    /// <summary>
    /// When the writer may write a file next, in Environment.TickCount64 milliseconds. A request of an operation goes at
    /// once, or <see cref="RepeatDelayMs"/> after the last write. A coalesced batch is written <see cref="CoalesceMs"/>
    /// after the last write, and never later than it can still land within <see cref="LandWithinMs"/> of its first
    /// change: it starts that long after the first change less the last write's time and <see cref="WakeAllowanceMs"/>
    /// (together at most half of it), so a kill loses well under a second of play even when the machine is busy.
    /// </summary>
    /// <param name="urgent">An operation asked for the write.</param>
    /// <param name="lastWriteEnd">When the last write ended (long.MinValue: never written in this game).</param>
    /// <param name="lastWriteTook">How long the last write took.</param>
    /// <param name="firstAsked">When the first change waiting for a write asked for it.</param>
    internal static long NextWriteTick(bool urgent, long lastWriteEnd, long lastWriteTook, long firstAsked)
    {
        if (lastWriteEnd == long.MinValue)
            return 0;
        if (urgent)
            return lastWriteEnd + RepeatDelayMs;
        long allowance = Math.Min(Math.Max(0, lastWriteTook) + WakeAllowanceMs, LandWithinMs / 2);
        return Math.Min(lastWriteEnd + CoalesceMs, firstAsked + LandWithinMs - allowance);
    }

    /// <summary>
    /// The one long-lived thread of a game that writes its record files in the background, in the order their saves
    /// were asked for: when a file is due, every file asked for before it is written first (with its current content),
    /// so the files of one operation reach the disk in its order. It sleeps while nothing is due, and ends after
    /// <see cref="IdleMs"/> with nothing queued; the next request starts it again, from the flow of the game that asks.
    /// </summary>
    private sealed class RecordWriter() : OnDemandThread("record writer")
    {
        /// <summary>Time with an empty queue after which the thread ends.</summary>
        private const int IdleMs = 10_000;

        private readonly List<PrefsData> _queue = new();
        private readonly List<PrefsData> _batch = new();

        /// <summary>Puts the file at the end of the queue; the caller holds the file's state gate.</summary>
        public void Enqueue(PrefsData file)
        {
            lock (Gate)
            {
                _queue.Add(file);
                StartOrWake();
            }
        }

        /// <summary>A queued file became urgent: look again at once.</summary>
        public void Wake()
        {
            lock (Gate)
                Monitor.Pulse(Gate);
        }

        protected override void Run()
        {
            while (true)
            {
                lock (Gate)
                {
                    long idleSince = Environment.TickCount64;
                    while (true)
                    {
                        long now = Environment.TickCount64;
                        long next = long.MaxValue;
                        int last = -1;
                        for (int i = 0; i < _queue.Count; i++)
                        {
                            PrefsData f = _queue[i];
                            long due;
                            lock (f._stateGate)
                                due = f.DueTick();
                            if (due <= now || EndWhenIdle)
                                last = i;
                            else if (due < next)
                                next = due;
                        }
                        if (last >= 0)
                        {
                            for (int i = 0; i <= last; i++)
                            {
                                PrefsData f = _queue[i];
                                lock (f._stateGate)
                                {
                                    f._queued = false;
                                    f._urgent = false;
                                    f._writerBusy = true;
                                }
                                _batch.Add(f);
                            }
                            _queue.RemoveRange(0, last + 1);
                            break;
                        }
                        if (_queue.Count == 0)
                        {
                            // nothing asked for a while, or the game has quit: end, and let the next request start a new thread
                            if (now - idleSince >= IdleMs || EndWhenIdle)
                            {
                                Ended();
                                return;
                            }
                            Monitor.Wait(Gate, (int)(idleSince + IdleMs - now));
                            continue;
                        }
                        idleSince = now;
                        Monitor.Wait(Gate, (int)Math.Min(int.MaxValue, next - now));
                    }
                }
                // every file of the batch in place, in the order asked, before any waits for the disk
                foreach (PrefsData f in _batch)
                    f.LandFromWriter();
                foreach (PrefsData f in _batch)
                    f.FinishFromWriter();
                _batch.Clear();
            }
        }
    }

    // ------------------------------------------------------------------ reading

    /// <summary>
    /// Reads the file; on failure logs it and recovers from the temporary copy when that one reads well.
    /// A first start (neither file there) simply keeps the owner's defaults.
    /// </summary>
    private void ReadPrefs()
    {
        // a first start is told before any reading: reading a file that is not there throws, and that costs
        bool mainExists = File.Exists(path);
        bool tempExists = File.Exists(TempPath);
        if (!mainExists && !tempExists)
        {
            GameDebug.Info("PrefsData " + identifier + ": no saved file yet, starting with defaults");
            return;
        }
        if (TryRead(path, out string? error, out byte[]? read))
        {
            _readBytes = read;
            return;
        }
        if (mainExists)
        {
            GameDebug.LogError("Error on read file " + identifier + " :" + error);
            Thread.Sleep(_home.ReadRetryDelayMs);
        }
        else
        {
            // the first save was stopped after its copy was written and before it was moved in place: nothing is damaged
            GameDebug.Info("PrefsData " + identifier + ": only the copy of an unfinished first save is there; it is put in place");
        }
        if (tempExists)
        {
            if (mainExists)
                GameDebug.LogWarning("<color=red>Prefs " + identifier + " bad. try load from temp file...</color>");
            if (TryRead(TempPath, out string? tempError, out _))
            {
                RestoreFromTemp(mainExists);
                return;
            }
            GameDebug.LogError("Error on read file " + identifier + TempSuffix + " :" + tempError);
        }
        string kept = mainExists ? KeepAside(path) : KeepAside(TempPath);
        GameDebug.LogError("PrefsData " + identifier + ": no readable copy, starting with defaults; the damaged file is kept as " + kept);
    }

    private void RestoreFromTemp(bool mainExists)
    {
        try
        {
            if (mainExists)
                KeepAside(path);
            byte[] bytes = File.ReadAllBytes(TempPath);
            _next.Write(bytes, durable: true, _home.BeforeDiskFlush);
            _next.MoveOver(_real);
            File.Delete(TempPath);
            if (mainExists)
                GameDebug.LogWarning("Prefs " + identifier + " restored from the temporary copy");
            else
                GameDebug.Info("Prefs " + identifier + " restored from the temporary copy");
        }
        catch (Exception e)
        {
            // The temporary copy stays: it is the good one.
            GameDebug.LogError("Prefs " + identifier + ": could not put the temporary copy in place :" + e.Message);
        }
    }

    private static string KeepAside(string file) => AsideFiles.KeepAside(file);

    private bool TryRead(string file, out string? error, out byte[]? bytes)
    {
        error = null;
        bytes = null;
        try
        {
            bytes = File.ReadAllBytes(file);
            (int offset, int length) = PayloadOf(bytes);
            if (length > 0)
            {
                using BufferReader r = BufferReader.CreateMemory(bytes, offset, length);
                callback.Read(r);
            }
            else if (callback.AlwaysWritesPayload)
            {
                // this owner writes at least its version: a file cut to its header is damaged, not a new game
                throw new InvalidDataException("No payload after the header");
            }
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    public override string ToString() => "PrefsData(" + identifier + ")";
}
