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
public sealed partial class PrefsData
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

    // the host's save health, told of every write of this file from the writer's thread
    private readonly Veltaro.Engine.SaveHealth _health = Veltaro.Engine.SaveHealth.Current;

    public readonly string identifier;
    public readonly string path;
    public readonly IPrefsDataCallback callback;

    /// <summary>Guards the file: one write (or read) of this file at a time.</summary>
    internal readonly object lockobj = new();

    // Guards isContinueWrite and the writer state; never held while the file is written.
    private readonly object _stateGate = new();
    private bool _queued;      // waits in the record writer's queue
    private bool _urgent;      // asked for by an operation: written without the coalescing pause
    private bool _deferred;    // changed by production alone: written with the next write, whatever asks for it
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

    public override string ToString() => "PrefsData(" + identifier + ")";
}
