namespace Veltaro;

public sealed partial class PrefsData
{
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

    /// <summary>
    /// Notes a change that needs no write of its own: what production alone made. It lands with the file's next write,
    /// whatever asks for it (the next operation, the game's periodic stamps), or with the flush at quit; a kill before
    /// that loses it, and the next start pays it again as time away. Cheap, any thread; nothing when nothing changed.
    /// </summary>
    public void SaveDeferred()
    {
        long? version = callback.ContentVersion;
        lock (_stateGate)
        {
            if (_deferred || (version is long v && v == _writtenVersion))
                return;
            _deferred = true;
            _home.Trace?.WriteLine("waits " + identifier + " " + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        }
    }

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
                    trace.WriteLine("asked " + identifier + " " + _firstAskedUtc.ToString(CultureInfo.InvariantCulture) + (urgent ? "" : " coalesced"));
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
                // a flush writes what production alone changed too; the record writer only comes for a request
                if (!isContinueWrite && !(_deferred && !background))
                    return;
                isContinueWrite = false;
                _deferred = false;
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
        try
        {
            callback.BeforeWrite();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Before writing record file " + identifier);
        }
        version = callback.ContentVersion;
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
            _health.Succeeded(path);
        }
        catch (Exception e)
        {
            _lastWritten = null;
            _health.Failed(path, e.Message);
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

    /// <summary>When the record writer means to write the waiting batch, in Environment.TickCount64 milliseconds (the tests watch it).</summary>
    internal long NextWriteAt
    {
        get
        {
            lock (_stateGate)
                return DueTick();
        }
    }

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
}
