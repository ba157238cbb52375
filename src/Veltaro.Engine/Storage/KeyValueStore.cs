using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Veltaro.Engine;

/// <summary>
/// A typed key-value store kept in one JSON file. Writes are atomic (temp file, flush, rename), so a
/// crash mid-write leaves the last good file readable. <see cref="Save"/> writes in the background;
/// <see cref="Flush"/> writes synchronously. Thread-safe.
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
        _folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        Load();
    }

    // made once: the store is written every few seconds for as long as the game runs
    private readonly WholeFile _file;
    private readonly WholeFile _temp;
    private readonly string _folder;

    public string FilePath { get; }

    /// <summary>Completed writes of the file (diagnostics, tests and benchmarks).</summary>
    public int WriteCount => Volatile.Read(ref _writeCount);

    private int _writeCount;

    public const int FormatVersion = 1;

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
                Interlocked.Increment(ref _writeCount);
                lock (_gate)
                    _writtenVersion = Math.Max(_writtenVersion, version);
                return true;
            }
            catch (Exception e)
            {
                Log.Error($"Could not write the store '{FilePath}': {e.Message}");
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
        if (!File.Exists(FilePath))
            return;
        try
        {
            string text = File.ReadAllText(FilePath);
            JsonNode? root = JsonNode.Parse(text);
            if (root?["values"] is not JsonObject values)
                throw new FormatException("no \"values\" object");
            foreach ((string key, JsonNode? node) in values)
            {
                if (node is not JsonObject o)
                    throw new FormatException($"value of '{key}' is not an object");
                if (o["i"] is JsonValue iv)
                    _values[key] = new Entry(Kind.Int, iv.GetValue<long>(), 0, null);
                else if (o["f"] is JsonValue fv)
                    _values[key] = new Entry(Kind.Float, 0, float.Parse(fv.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture), null);
                else if (o["s"] is JsonValue sv)
                    _values[key] = new Entry(Kind.String, 0, 0, sv.GetValue<string>());
                else
                    throw new FormatException($"value of '{key}' has no type");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // any damage (a name twice, a value of the wrong kind, bad text) starts the store empty, never the crash
            // of every later start; the file is kept for a look, under a name no later damage takes
            _values.Clear();
            string aside = AsideFiles.KeepAside(FilePath);
            Log.Warning($"The store '{FilePath}' is unreadable ({e.Message}); starting empty and keeping the damaged file as '{aside}'");
        }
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
