using System.Buffers;
using System.Globalization;
using System.IO.Hashing;
using System.Text.Json;

namespace Veltaro.Engine;

/// <summary>
/// A typed key-value store kept in one JSON file. Writes are atomic (temp file, flush, rename), so a
/// crash mid-write leaves the last good file readable; each write is followed by a whole copy (path + "~"), and the
/// file ends with the CRC-32 of everything before it ("crc32", after "values"), so a file damaged on the disk is told
/// from a good one and replaced by its copy. A value that cannot be read is dropped alone, with a warning naming it;
/// the rest of the file is kept. <see cref="Save"/> writes in the background; <see cref="Flush"/> writes
/// synchronously. Thread-safe.
/// </summary>
public sealed class KeyValueStore
{
    // Digits: a text value that is the decimal digits of a long (a time stamp), kept as the long so that writing it
    // every second makes no string; it reads and is written to the file exactly as that text.
    private enum Kind : byte { Int, Float, String, Digits }

    private readonly record struct Entry(Kind Kind, long Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private int _version;        // bumped by every change
    private int _writtenVersion; // version last written to disk
    private Thread? _writer;     // the background writer while it runs
    private bool _saveRequested;
    private bool _writeNow;      // SaveNow and Flush: the writer skips its pause
    private bool _writing;       // the writer is in the middle of a write
    private bool _endWhenIdle;   // the game has quit: the writer ends as soon as nothing is asked for (EndWriter)
    private long _lastWriteTicks = long.MinValue / 2; // Environment.TickCount64 at the end of the last background write
    private long _lastWriteTook;                      // milliseconds the last background write took
    private long _firstAsked;                         // Environment.TickCount64 of the first request no write has taken yet

    /// <summary>
    /// Least time between two background writes. A store saved every frame (the play clock's stamps) is then
    /// written about once per interval instead of once per frame; <see cref="Flush"/> still writes at once.
    /// </summary>
    public TimeSpan MinWriteInterval { get; set; } = TimeSpan.FromSeconds(1);

    public KeyValueStore(string path)
    {
        FilePath = path;
        _file = new WholeFile(path);
        _temp = new WholeFile(path + ".tmp");
        _copy = new WholeFile(path + CopySuffix);
        _health = SaveHealth.Current;
        _folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        Load();
    }

    // made once: the store is written every few seconds for as long as the game runs
    private readonly WholeFile _file;
    private readonly WholeFile _temp;
    private readonly WholeFile _copy;
    private readonly SaveHealth _health; // told of every write, from whichever thread writes
    private readonly string _folder;

    /// <summary>The whole copy written after every write: path + this.</summary>
    public const string CopySuffix = "~";

    /// <summary>A store file larger than this is not read (no game writes one; a link to an endless device is damage).</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    public string FilePath { get; }

    /// <summary>Completed writes of the file (diagnostics, tests and benchmarks).</summary>
    public int WriteCount => Volatile.Read(ref _writeCount);

    private int _writeCount;

    /// <summary>Version 2 ends with the checksum; a version 1 file (written before it) is read without one.</summary>
    public const int FormatVersion = 2;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out Entry e))
                return defaultValue;
            return e.Kind switch
            {
                Kind.Int => (int)e.Int,
                Kind.Float => (int)e.Float,
                _ => defaultValue,
            };
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out Entry e))
                return defaultValue;
            return e.Kind switch
            {
                Kind.Float => e.Float,
                Kind.Int => e.Int,
                _ => defaultValue,
            };
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out Entry e))
                return defaultValue;
            return e.Kind switch
            {
                Kind.String => e.Text ?? defaultValue,
                Kind.Digits => e.Int.ToString(CultureInfo.InvariantCulture),
                _ => defaultValue,
            };
        }
    }

    /// <summary>
    /// A text value read as a long: one set by <see cref="SetDigits"/>, or text of decimal digits (an optional sign,
    /// blanks around). False, with 0, for a missing key, another kind of value or other text.
    /// </summary>
    public bool TryGetDigits(string key, out long value)
    {
        value = 0;
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out Entry e))
                return false;
            if (e.Kind == Kind.Digits)
            {
                value = e.Int;
                return true;
            }
            return e.Kind == Kind.String && long.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
        }
    }

    /// <summary>
    /// Sets the text value of <paramref name="value"/>'s decimal digits, as <see cref="SetString"/> with that text
    /// would, without making the text until it is read or written.
    /// </summary>
    public void SetDigits(string key, long value) => Set(key, new Entry(Kind.Digits, value, 0, null));

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? string.Empty));

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
                _version++;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _version++;
        }
    }

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // the same value again (a stamp that did not move) is no change: the file is not rewritten for it
            if (_values.TryGetValue(key, out Entry old) && old == e)
                return;
            _values[key] = e;
            _version++;
        }
    }

    /// <summary>Queues a background write of the current values (several requests coalesce).</summary>
    public void Save() => RequestWrite(now: false);

    /// <summary>
    /// Queues a background write that does not wait for <see cref="MinWriteInterval"/> (pause: the values reach the
    /// disk now, without holding the caller for the write).
    /// </summary>
    public void SaveNow() => RequestWrite(now: true);

    private void RequestWrite(bool now)
    {
        lock (_gate)
        {
            if (_version == _writtenVersion)
                return;
            if (!_saveRequested)
                _firstAsked = Environment.TickCount64;
            _saveRequested = true;
            _writeNow |= now;
            WakeWriter();
        }
    }

    /// <summary>
    /// Waits until no write is asked for or under way (a requested write lands, paced as always); false when that
    /// did not happen within <paramref name="timeout"/>.
    /// </summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_saveRequested || _writing)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0)
                    return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Writes synchronously, after any background write under way. Used at quit.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            // a writer pacing its next write goes at once; one in the middle of a write is waited for
            _writeNow = _saveRequested;
            Monitor.PulseAll(_gate);
            while (_writing)
                Monitor.Wait(_gate);
        }
        WriteIfChanged();
    }

    /// <summary>
    /// The game has quit: the writer writes what is asked for at once and ends, instead of waiting its idle while, and
    /// this waits for that (at most <paramref name="wait"/>). The thread carries the flow of the game that started it,
    /// so until it ends it keeps that whole game alive (in tests, a finished test's). A save after this starts a
    /// writer again.
    /// </summary>
    public void EndWriter(TimeSpan wait)
    {
        Thread? writer;
        lock (_gate)
        {
            _endWhenIdle = true;
            _writeNow |= _saveRequested;
            Monitor.PulseAll(_gate);
            writer = _writer;
        }
        if (writer != null && writer != Thread.CurrentThread)
            writer.Join(wait);
    }

    // Under _gate: one long-lived writer thread per store, started on the first request; it ends after a while
    // with nothing to write (a store saved every second keeps it, so a save makes no thread, task or timer).
    private void WakeWriter()
    {
        _endWhenIdle = false;
        if (_writer != null)
        {
            Monitor.PulseAll(_gate);
            return;
        }
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "store writer" };
        _writer.Start();
    }

    /// <summary>Time the writer allows for waking on a busy machine, on top of the last write's own time.</summary>
    private const int WakeAllowanceMs = 100;

    /// <summary>
    /// A writer with nothing to write for this long ends (the next save starts another): longer than the game's
    /// stamp period (30 s), so a game at rest keeps its one writer and makes no thread a period.
    /// </summary>
    private const int WriterIdleMs = 45_000;

    /// <summary>
    /// Under _gate: when the writer writes the waiting batch, in Environment.TickCount64 milliseconds: an interval
    /// after the last write, and never later than it still lands within the interval of the batch's first change.
    /// </summary>
    private long DueTick()
    {
        long interval = (long)MinWriteInterval.TotalMilliseconds;
        long allowance = Math.Min(_lastWriteTook + WakeAllowanceMs, interval / 2);
        return Math.Min(_lastWriteTicks + interval, _firstAsked + interval - allowance);
    }

    /// <summary>When the writer means to write the waiting batch, in Environment.TickCount64 milliseconds (the tests watch it).</summary>
    internal long NextWriteAt
    {
        get
        {
            lock (_gate)
                return DueTick();
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                // runs until no request is pending, so a save asked for during a write is never lost
                while (!_saveRequested)
                {
                    if (_endWhenIdle || (!Monitor.Wait(_gate, WriterIdleMs) && !_saveRequested))
                    {
                        _writer = null;
                        return;
                    }
                }
                // about one write per interval in steady play, landing within the interval of the first change it
                // holds even on a busy machine (it starts earlier by the last write's time and a waking allowance);
                // SaveNow and Flush cut the pause short
                while (!_writeNow)
                {
                    long wait = DueTick() - Environment.TickCount64;
                    if (wait <= 0)
                        break;
                    Monitor.Wait(_gate, (int)Math.Min(wait, int.MaxValue));
                }
                _writeNow = false;
                _saveRequested = false;
                _writing = true;
            }
            long start = Environment.TickCount64;
            try
            {
                WriteIfChanged();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Background store write");
            }
            finally
            {
                lock (_gate)
                {
                    _lastWriteTicks = Environment.TickCount64;
                    _lastWriteTook = _lastWriteTicks - start;
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    /// <summary>Writes when the values changed since the last write; true when something was written.</summary>
    private bool WriteIfChanged()
    {
        lock (_fileGate)
        {
            int version;
            lock (_gate)
            {
                if (_version == _writtenVersion)
                    return false;
                version = _version;
                Serialise();
            }
            try
            {
                WriteAtomically(_buffer.WrittenSpan);
                _health.Succeeded(FilePath);
                Interlocked.Increment(ref _writeCount);
                lock (_gate)
                    _writtenVersion = Math.Max(_writtenVersion, version);
                return true;
            }
            catch (Exception e)
            {
                Log.Error($"Could not write the store '{FilePath}': {e.Message}");
                _health.Failed(FilePath, e.Message);
                return false;
            }
        }
    }

    // Kept between writes (used under the file gate): a store stamped every frame is written about as often,
    // and a write should not rebuild a document tree and its text each time.
    private readonly List<KeyValuePair<string, Entry>> _sorted = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _json;

    private static readonly Comparison<KeyValuePair<string, Entry>> ByKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    /// <summary>Writes the values, keys in ordinal order, as indented JSON into the reused buffer.</summary>
    private void Serialise()
    {
        _sorted.Clear();
        foreach (KeyValuePair<string, Entry> p in _values)
            _sorted.Add(p);
        _sorted.Sort(ByKey);
        _buffer.ResetWrittenCount();
        if (_json == null)
            _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else
            _json.Reset(_buffer);
        Utf8JsonWriter w = _json;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        Span<char> number = stackalloc char[32];
        foreach ((string key, Entry e) in _sorted)
        {
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int:
                    w.WriteNumber("i", e.Int);
                    break;
                case Kind.Float:
                    if (e.Float.TryFormat(number, out int n, "R", CultureInfo.InvariantCulture))
                        w.WriteString("f", number[..n]);
                    else
                        w.WriteString("f", e.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case Kind.Digits:
                    e.Int.TryFormat(number, out int d, default, CultureInfo.InvariantCulture); // 20 characters at most
                    w.WriteString("s", number[..d]);
                    break;
                default:
                    if (e.Text == null)
                        w.WriteNull("s");
                    else
                        w.WriteString("s", e.Text);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        // the checksum covers every byte up to the end of the values
        w.Flush();
        w.WriteNumber(ChecksumName, Crc32.HashToUInt32(_buffer.WrittenSpan));
        w.WriteEndObject();
        w.Flush();
        _sorted.Clear();
    }

    /// <summary>
    /// The bytes to the temp file and to the disk, then the temp file renamed over the store's. The folder is made
    /// only when a write finds it gone (deleted while the game runs); the paths were made with the store.
    /// </summary>
    private void WriteAtomically(ReadOnlySpan<byte> bytes)
    {
        try
        {
            _temp.Write(bytes, durable: true);
        }
        catch (DirectoryNotFoundException) when (_folder.Length > 0)
        {
            Directory.CreateDirectory(_folder);
            _temp.Write(bytes, durable: true);
        }
        _temp.MoveOver(_file);
        // the main file is whole from the rename on; the copy is there for a main file damaged later
        _copy.Write(bytes, durable: true);
    }

    private const string ChecksumName = "crc32";

    /// <summary>What one file of the store held: the values it could read, and why it is not whole (null when it is).</summary>
    private sealed class FileRead
    {
        public readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
        public readonly List<string> Dropped = new(); // "name: reason" of each value left out
        public string? Damage;                        // the first reason the file is not whole, or null
        public bool Exists;

        public void Damaged(string why) => Damage ??= why;
    }

    private void Load()
    {
        string tmp = _temp.Path;
        if (File.Exists(tmp))
        {
            // A write that never reached its rename: the main file is still the last good one.
            Log.Warning($"Discarding an unfinished store write '{tmp}'");
            TryDelete(tmp);
        }
        FileRead main = ReadFile(FilePath);
        if (main.Exists && main.Damage == null)
        {
            Take(main);
            return;
        }
        FileRead copy = ReadFile(_copy.Path);
        if (!main.Exists && !copy.Exists)
            return;
        if (copy.Exists && copy.Damage == null)
        {
            // the copy is the last write whole: taken as it is, and the store file is made again from it at once
            Take(copy);
            if (main.Exists)
            {
                string aside = AsideFiles.KeepAside(FilePath);
                Log.Warning($"The store '{FilePath}' is damaged ({main.Damage}); restored from its copy '{_copy.Path}', the damaged file kept as '{aside}'");
            }
            else
            {
                Log.Warning($"The store '{FilePath}' is missing; restored from its copy '{_copy.Path}'");
            }
            _version++;
            WriteIfChanged();
            return;
        }
        // neither file is whole: every value either can read is kept, the store file's first
        Take(main);
        foreach ((string key, Entry e) in copy.Values)
            _values.TryAdd(key, e);
        foreach (string d in main.Dropped.Concat(copy.Dropped).Take(MaxDroppedLogged))
            Log.Warning($"The store '{FilePath}': a value could not be read and is left out ({d})");
        int more = main.Dropped.Count + copy.Dropped.Count - MaxDroppedLogged;
        if (more > 0)
            Log.Warning($"The store '{FilePath}': {more} more values could not be read and are left out");
        string kept = main.Exists ? AsideFiles.KeepAside(FilePath) : FilePath;
        string copyState = !copy.Exists ? "it has no copy" : "its copy is damaged too (" + copy.Damage + ")";
        Log.Warning($"The store '{FilePath}' is damaged ({main.Damage ?? "missing"}) and {copyState}; {_values.Count} values kept, the damaged file kept as '{kept}'");
        _version++; // the next save writes the store whole again
    }

    /// <summary>Lines naming the values left out of a damaged store, at most (the rest are counted).</summary>
    private const int MaxDroppedLogged = 20;

    private void Take(FileRead read)
    {
        foreach ((string key, Entry e) in read.Values)
            _values[key] = e;
    }

    /// <summary>
    /// Reads a store file value by value: a value that cannot be read (a name twice, the wrong kind, a number out of
    /// range) is left out alone, a file cut short keeps the values before the cut. The file is whole when it reads to
    /// its end with every value and (from version 2 on) its checksum matches.
    /// </summary>
    private static FileRead ReadFile(string path)
    {
        var read = new FileRead();
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return read;
            read.Exists = true;
            if (info.Length > MaxFileBytes)
            {
                read.Damaged($"{info.Length} bytes, more than a store holds");
                return read;
            }
            bytes = ReadCapped(path);
            if (bytes.Length > MaxFileBytes)
            {
                read.Damaged($"more than {MaxFileBytes} bytes");
                return read;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            read.Exists = File.Exists(path);
            read.Damaged("cannot be read: " + e.Message);
            return read;
        }
        try
        {
            ReadValues(bytes, read);
        }
        catch (JsonException e)
        {
            read.Damaged($"broken off at byte {e.BytePositionInLine ?? 0} of line {(e.LineNumber ?? 0) + 1}: {e.Message}");
        }
        catch (InvalidOperationException e)
        {
            read.Damaged(e.Message);
        }
        if (read.Dropped.Count > 0)
            read.Damaged($"{read.Dropped.Count} values unreadable, the first {read.Dropped[0]}");
        return read;
    }

    /// <summary>The file's bytes, one more than the cap at most (a file that grows as it is read, or an endless one).</summary>
    private static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var bytes = new MemoryStream();
        byte[] chunk = new byte[81920];
        int n;
        while (bytes.Length <= MaxFileBytes && (n = stream.Read(chunk, 0, chunk.Length)) > 0)
            bytes.Write(chunk, 0, n);
        return bytes.ToArray();
    }

    private static void ReadValues(byte[] bytes, FileRead read)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 1 << 20, CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            read.Damaged("not a JSON object");
            return;
        }
        long version = -1;
        long valuesEnd = -1;
        uint? checksum = null;
        bool sawValues = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            if (name == "version" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long v) && version < 0)
            {
                version = v;
            }
            else if (name == "values" && reader.TokenType == JsonTokenType.StartObject && !sawValues)
            {
                sawValues = true;
                ReadEntries(ref reader, read);
                valuesEnd = reader.BytesConsumed;
            }
            else if (name == ChecksumName && reader.TokenType == JsonTokenType.Number && reader.TryGetUInt32(out uint c) && checksum == null)
            {
                checksum = c;
            }
            else
            {
                read.Damaged($"an unexpected \"{name}\"");
                reader.Skip();
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject)
            read.Damaged("broken off");
        else if (reader.Read())
            read.Damaged("more after the end");
        if (!sawValues)
            read.Damaged("no \"values\" object");
        else if (checksum is uint stored)
        {
            if (Crc32.HashToUInt32(bytes.AsSpan(0, (int)valuesEnd)) != stored)
                read.Damaged("checksum mismatch");
        }
        else if (version != 1)
        {
            read.Damaged("no checksum");
        }
    }

    /// <summary>The entries of the "values" object, the reader on its start; it ends on the object's end.</summary>
    private static void ReadEntries(ref Utf8JsonReader reader, FileRead read)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            string? why;
            Entry entry;
            try
            {
                why = ReadEntry(ref reader, out entry);
            }
            catch (JsonException)
            {
                read.Dropped.Add(key + ": broken off");
                throw;
            }
            if (why != null)
                read.Dropped.Add(key + ": " + why);
            else if (!read.Values.TryAdd(key, entry))
                read.Dropped.Add(key + ": written twice, the first kept");
        }
        if (reader.TokenType != JsonTokenType.EndObject)
            throw new JsonException("the values are broken off");
    }

    /// <summary>One entry's value, the reader on its first token and left on its last; null, or why it cannot be read.</summary>
    private static string? ReadEntry(ref Utf8JsonReader reader, out Entry entry)
    {
        entry = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return "not an object";
        }
        string? why = null;
        int kinds = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string kind = reader.GetString()!;
            reader.Read();
            kinds++;
            switch (kind)
            {
                case "i" when reader.TokenType == JsonTokenType.Number:
                    if (reader.TryGetInt32(out int i))
                        entry = new Entry(Kind.Int, i, 0, null);
                    else
                        why ??= "a whole number out of range";
                    break;
                case "f" when reader.TokenType == JsonTokenType.String:
                    if (float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                        entry = new Entry(Kind.Float, 0, f, null);
                    else
                        why ??= "a number that does not read";
                    break;
                case "s" when reader.TokenType == JsonTokenType.String:
                    entry = new Entry(Kind.String, 0, 0, reader.GetString());
                    break;
                default:
                    why ??= $"\"{kind}\" holds a {reader.TokenType}";
                    reader.Skip();
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject)
            throw new JsonException("an entry is broken off");
        if (why == null && kinds != 1)
            why = kinds == 0 ? "no value" : "more than one value";
        return why;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not delete '{path}': {e.Message}");
        }
    }
}
