using System.Buffers.Binary;
using System.IO.Hashing;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// Binds one binary record file (&lt;data folder&gt;/"datprefs"/&lt;identifier&gt;".datps") to its owner. The file
/// is read once when the binding is created and rewritten whole, in the background, whenever the owner
/// asks for a save.
/// </summary>
/// <remarks>
/// File layout: the int64 header 12345678901 (big-endian), then the owner's payload, then the checksum
/// trailer: the four letters "CKSM" and the CRC-32 of the payload (big-endian). A reader that stops at the end
/// of the payload never sees the trailer; a file without one (written before it existed) still reads, and a file
/// whose trailer does not match its payload is damaged like a torn one.
/// A write first builds the whole file in memory (a failing owner touches no file), writes it as the
/// temporary copy (path + "~") flushed to disk, then replaces the real file atomically. A torn or damaged
/// real file is therefore recovered from the temporary copy when it is read; a file that no copy can
/// replace is kept aside (".damaged-" + time) rather than overwritten by the next save.
/// Save requests never get lost: one background writer per file loops while requests are pending, and
/// <see cref="FlushAll"/> writes whatever is still pending synchronously (the quit sequence calls it).
/// </remarks>
public sealed class PrefsData
{
    /// <summary>The first 8 bytes of every record file.</summary>
    public const long Header = 12345678901;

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

    /// <summary>Pause of a background writer between a write and the repeat that serves later requests.</summary>
    public const int RepeatDelayMs = 200;

    /// <summary>Pause after a failed read before the temporary copy is tried (the fuzz command sets 0).</summary>
    internal static int ReadRetryDelayMs = 200;
    private const int WriteErrorDelayMs = 500;

    private static readonly object s_registryGate = new();
    private static readonly List<string> s_ids = new();
    private static readonly List<WeakReference<PrefsData>> s_live = new();

    public readonly string identifier;
    public readonly string path;
    public readonly IPrefsDataCallback callback;

    /// <summary>Guards the file: one write (or read) of this file at a time.</summary>
    internal readonly object lockobj = new();

    // Guards isContinueWrite and the writer state; never held while the file is written.
    private readonly object _stateGate = new();
    private bool _writerRunning;
    private bool _warnedNoManager;
    private WriteTask? asyncTask;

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
        string baseDir = _baseDir;
        lock (s_registryGate)
        {
            s_ids.Add(identifier);
            s_live.RemoveAll(static w => !w.TryGetTarget(out _));
            s_live.Add(new WeakReference<PrefsData>(this));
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
        RegisterShutdownFlush();
        if (initialize)
            Init();
    }

    /// <summary>The identifiers of every record file bound in this process.</summary>
    public static IReadOnlyList<string> ids
    {
        get
        {
            lock (s_registryGate)
                return s_ids.ToArray();
        }
    }

    /// <summary>The record folder of the current persistent data folder.</summary>
    public static string _baseDir => Path.Combine(Application.persistentDataPath, FolderName);

    public string TempPath => path + TempSuffix;

    /// <summary>Adds the synchronous flush of pending writes to the quit sequence (idempotent).</summary>
    public static void RegisterShutdownFlush() => Application.AddShutdownStep(ShutdownOrder, "record files", FlushAll);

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
    /// Asks for a rewrite of the whole file; cheap, any thread. With the task manager running the write
    /// happens on a background task (a request arriving during a write is served by one repeat 200 ms
    /// after it); without it the file is written at once on the calling thread.
    /// </summary>
    public void Save()
    {
        WriteTask? start = null;
        lock (_stateGate)
        {
            isContinueWrite = true;
            if (_writerRunning)
                return;
            if (MultiThreadManager.IsActive)
            {
                _writerRunning = true;
                start = asyncTask = new WriteTask(this);
            }
        }
        if (start != null)
        {
            if (MultiThreadManager.AddAsyncTask(start))
                return;
            lock (_stateGate)
                _writerRunning = false;
        }
        else if (Application.isQuitting)
        {
            // The quit sequence destroys the task manager with every other object; saves asked for by the quit and
            // destroy hooks that run after it (or by a production step ending meanwhile) are written by the
            // record-file step, which runs after all of them.
            return;
        }
        else if (!_warnedNoManager)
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
        lock (_stateGate)
            Monitor.PulseAll(_stateGate); // a writer pausing before its repeat finds nothing left and ends
    }

    /// <summary>Writes every pending request of every record file synchronously (quit).</summary>
    public static void FlushAll()
    {
        PrefsData[] files;
        lock (s_registryGate)
        {
            var list = new List<PrefsData>();
            foreach (WeakReference<PrefsData> w in s_live)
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

    /// <summary>The background write task last started for this file.</summary>
    public BaseAsyncTask? WriterTask => asyncTask;

    /// <summary>True while a save request waits or a background write of this file runs.</summary>
    public bool HasPendingWrite
    {
        get
        {
            lock (_stateGate)
                return isContinueWrite || _writerRunning;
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
        byte[] bytes;
        try
        {
            using BufferWriter w = BufferWriter.CreateMemory();
            w.Write(Header);
            if (!callback.Write(w))
            {
                GameDebug.LogWarning("PrefsData " + identifier + " : write failed!");
                return;
            }
            bytes = WithTrailer(w.ToArray());
        }
        catch (Exception e)
        {
            GameDebug.LogError("Error on write prefs " + identifier + " :" + e.Message);
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteDurably(TempPath, bytes);
            string next = path + ".new";
            WriteDurably(next, bytes);
            File.Move(next, path, overwrite: true);
            Interlocked.Increment(ref _writeCount);
        }
        catch (Exception e)
        {
            GameDebug.LogError("Error on write prefs " + identifier + " :" + e.Message);
            if (background)
                Thread.Sleep(WriteErrorDelayMs);
        }
    }

    /// <summary>The header and payload followed by the checksum trailer of the payload.</summary>
    internal static byte[] WithTrailer(byte[] headerAndPayload)
    {
        var bytes = new byte[headerAndPayload.Length + TrailerLength];
        headerAndPayload.CopyTo(bytes, 0);
        Span<byte> trailer = bytes.AsSpan(headerAndPayload.Length);
        BinaryPrimitives.WriteInt32BigEndian(trailer, TrailerTag);
        BinaryPrimitives.WriteUInt32BigEndian(trailer[4..], Crc32.HashToUInt32(headerAndPayload.AsSpan(8)));
        return bytes;
    }

    /// <summary>
    /// Where the payload of a whole file lies, after its header has been checked: without the trailer when the
    /// file carries one, to the end for a file written before the trailer existed. Throws when a trailer is there
    /// but does not match (a flipped or torn file).
    /// </summary>
    internal static (int Offset, int Length) PayloadOf(byte[] bytes)
    {
        int rest = bytes.Length - 8;
        if (rest < TrailerLength)
            return (8, rest);
        int end = bytes.Length - TrailerLength;
        uint stored = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(end + 4));
        if (Crc32.HashToUInt32(bytes.AsSpan(8, end - 8)) == stored)
            return (8, end - 8); // a match, even when a flip hit the tag: the payload is intact
        // A tag within a few bits of "CKSM" is a trailer hit by the same damage as the payload; an older file's payload
        // ends there by chance about once in a million.
        int tagDistance = System.Numerics.BitOperations.PopCount((uint)(BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(end)) ^ TrailerTag));
        if (tagDistance <= MaxTagDistance)
            throw new InvalidDataException("Checksum mismatch");
        return (8, rest);
    }

    private static void WriteDurably(string file, byte[] bytes)
    {
        using var fs = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>The background writer: writes, then repeats while requests keep arriving.</summary>
    private void RunWriter()
    {
        bool ended = false;
        try
        {
            while (true)
            {
                lock (lockobj)
                    WriteIfRequested(passes: 1, background: true);
                lock (_stateGate)
                {
                    if (!isContinueWrite)
                    {
                        _writerRunning = false;
                        ended = true;
                        return;
                    }
                    // Requests that arrive during the pause are all served by the one repeat.
                    Monitor.Wait(_stateGate, RepeatDelayMs);
                    if (!isContinueWrite)
                    {
                        _writerRunning = false;
                        ended = true;
                        return;
                    }
                }
            }
        }
        finally
        {
            if (!ended)
            {
                // Left by an error: let the next request start a new writer (a pending one is kept for the flush).
                lock (_stateGate)
                    _writerRunning = false;
            }
        }
    }

    private void CloseWriter()
    {
        lock (_stateGate)
            Monitor.PulseAll(_stateGate);
    }

    private sealed class WriteTask : BaseAsyncTask
    {
        private readonly PrefsData _owner;

        public WriteTask(PrefsData owner) => _owner = owner;

        /// <summary>The owner's pending-request flag.</summary>
        public bool isContinueWrite => _owner.isContinueWrite;

        public override void Run() => _owner.RunWriter();

        /// <summary>Cuts the pause before a repeat short so that a pending write happens at once.</summary>
        public override void Close() => _owner.CloseWriter();

        public override string ToString() => "PrefsData.Write(" + _owner.identifier + ")";
    }

    // ------------------------------------------------------------------ reading

    /// <summary>
    /// Reads the file; on failure logs it and recovers from the temporary copy when that one reads well.
    /// A first start (neither file there) simply keeps the owner's defaults.
    /// </summary>
    private void ReadPrefs()
    {
        if (TryRead(path, out string? error))
            return;
        bool mainExists = File.Exists(path);
        bool tempExists = File.Exists(TempPath);
        if (!mainExists && !tempExists)
        {
            GameDebug.Info("PrefsData " + identifier + ": no saved file yet, starting with defaults");
            return;
        }
        GameDebug.LogError("Error on read file " + identifier + " :" + error);
        Thread.Sleep(ReadRetryDelayMs);
        if (tempExists)
        {
            GameDebug.LogWarning("<color=red>Prefs " + identifier + " bad. try load from temp file...</color>");
            if (TryRead(TempPath, out string? tempError))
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
            string next = path + ".new";
            WriteDurably(next, bytes);
            File.Move(next, path, overwrite: true);
            File.Delete(TempPath);
            GameDebug.LogWarning("Prefs " + identifier + " restored from the temporary copy");
        }
        catch (Exception e)
        {
            // The temporary copy stays: it is the good one.
            GameDebug.LogError("Prefs " + identifier + ": could not put the temporary copy in place :" + e.Message);
        }
    }

    private static string KeepAside(string file) => AsideFiles.KeepAside(file);

    private bool TryRead(string file, out string? error)
    {
        error = null;
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            if (bytes.Length < 8 || BinaryPrimitives.ReadInt64BigEndian(bytes) != Header)
                throw new InvalidDataException("Invalid code");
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
