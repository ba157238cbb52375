using System.Buffers;
using System.Runtime.InteropServices;

namespace Veltaro;

/// <summary>
/// The preference table: typed key/value pairs held in memory and kept in the record file "prefs".
/// Every access to the dictionary is made under one lock, so the background writer never sees a half-made
/// change of one entry. An operation that changes several entries together (a level-up pays, then sets the
/// plot) runs under the lock of its owner, its operation lock; <see cref="Write"/> takes every registered
/// operation lock before it copies the table, so the file holds whole operations only.
/// </summary>
/// <remarks>
/// Payload (after the record header, big-endian): int32 version 0, int32 count, then per entry the key
/// (string, never empty), the type byte (1 String, 2 Float, 4 Int) and the value of that type; the payload ends after
/// the last entry. An empty key, another type byte or bytes after the last entry mean the file is damaged.
/// </remarks>
public sealed class PersistentPrefs : IPrefsDataCallback
{
    public const int DATA_VER = 0;
    public const string Identifier = "prefs";

    private readonly object _lock = new();

    // one host's operation locks, held weakly: a dropped owner leaves the list by itself
    private sealed class OperationLockList
    {
        public readonly List<WeakReference<object>> Locks = new();
    }

    private static OperationLockList CurrentLocks => GameContext.Current.Part<OperationLockList>();

    // the locks of the game this table belongs to: the record writer copies the table on its own thread
    private readonly OperationLockList _operationLocks = CurrentLocks;

    private readonly Dictionary<string, KeyData> data = new(StringComparer.Ordinal);
    private readonly HashSet<string> _typeWarned = new(StringComparer.Ordinal);

    /// <summary>Creates the table and reads its record file from the current persistent data folder.</summary>
    public PersistentPrefs()
    {
        DataFolder = Application.persistentDataPath;
        prefs = new PrefsData(Identifier, 0, this, true);
    }

    /// <summary>The record file "prefs".</summary>
    public PrefsData prefs { get; }

    /// <summary>The persistent data folder the table was read from.</summary>
    public string DataFolder { get; }

    public int Count
    {
        get
        {
            lock (_lock)
                return data.Count;
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
            return data.ContainsKey(key);
    }

    /// <summary>The entry's slot of a type, or the default when the key is missing.</summary>
    public int GetInt(string key, int defaultValue)
    {
        lock (_lock)
            return data.TryGetValue(key, out KeyData? d) ? d.intValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        lock (_lock)
            return data.TryGetValue(key, out KeyData? d) ? d.floatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        lock (_lock)
            return data.TryGetValue(key, out KeyData? d) ? d.Text ?? string.Empty : defaultValue;
    }

    /// <summary>Entry type of the key (None when missing).</summary>
    public KeyData.DataType TypeOf(string key)
    {
        lock (_lock)
            return data.TryGetValue(key, out KeyData? d) ? d.dataType : KeyData.DataType.None;
    }

    public void SetInt(string key, int value)
    {
        lock (_lock)
            SetInt(Entry(key, KeyData.DataType.Int), value);
    }

    private void SetInt(KeyData d, int value)
    {
        if (d.intValue != value)
        {
            d.intValue = value;
            _version++;
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (_lock)
        {
            KeyData d = Entry(key, KeyData.DataType.Float);
            if (BitConverter.SingleToInt32Bits(d.floatValue) != BitConverter.SingleToInt32Bits(value))
            {
                d.floatValue = value;
                _version++;
            }
        }
    }

    public void SetString(string key, string? value)
    {
        lock (_lock)
            SetString(Entry(key, KeyData.DataType.String), value);
    }

    private void SetString(KeyData d, string? value)
    {
        value ??= string.Empty;
        if (d.record != null)
        {
            string held = d.record.Text;
            d.record = null;
            d.stringValue = value;
            if (!string.Equals(held, value, StringComparison.Ordinal))
                _version++;
            return;
        }
        if (!string.Equals(d.stringValue, value, StringComparison.Ordinal))
        {
            d.stringValue = value;
            _version++;
        }
    }

    /// <summary>
    /// Sets a text value kept as the owner's record: the record takes the source's state now (no text is made),
    /// and the text is made when the file is written or the value read. A change only when the state differs from
    /// the one the key held. The same record object serves the key every time (the owner keeps one).
    /// </summary>
    public void SetRecord<TSource>(string key, PrefsRecord<TSource> record, TSource source)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_lock)
            SetRecord(Entry(key, KeyData.DataType.String), record, source);
    }

    private void SetRecord<TSource>(KeyData d, PrefsRecord<TSource> record, TSource source)
    {
        bool changed = record.Take(source);
        if (ReferenceEquals(d.record, record))
        {
            if (changed)
                _version++;
            return;
        }
        // the key held a text (read from the file) or another record: a change only when the text differs
        string? held = d.Text;
        d.record = record;
        d.stringValue = null;
        if (!string.Equals(held, record.Text, StringComparison.Ordinal))
            _version++;
    }

    /// <summary>
    /// Holds the table's lock for a group of sets, each made as its single set makes it: the production step saves
    /// a product or a plot (several keys) for every cycle that touches it, and takes the lock once for all of them.
    /// The writer copies the table between two groups, never inside one. Dispose the group to let the lock go.
    /// </summary>
    public Group BeginGroup()
    {
        Monitor.Enter(_lock);
        return new Group(this);
    }

    /// <summary>Sets made under one hold of the table's lock (<see cref="BeginGroup"/>).</summary>
    public readonly struct Group : IDisposable
    {
        private readonly PersistentPrefs _table;

        internal Group(PersistentPrefs table) => _table = table;

        /// <summary>The table's sets, through the owner's slot of the key (<see cref="Slot"/>), kept by the owner between saves.</summary>
        public void SetInt(ref Slot? slot, string key, int value) => _table.SetInt(_table.Entry(ref slot, key, KeyData.DataType.Int), value);

        public void SetBool(ref Slot? slot, string key, bool value) => SetInt(ref slot, key, value ? 1 : 0);

        public void SetString(ref Slot? slot, string key, string? value) =>
            _table.SetString(_table.Entry(ref slot, key, KeyData.DataType.String), value);

        public void SetRecord<TSource>(ref Slot? slot, string key, PrefsRecord<TSource> record, TSource source)
        {
            ArgumentNullException.ThrowIfNull(record);
            _table.SetRecord(_table.Entry(ref slot, key, KeyData.DataType.String), record, source);
        }

        public void Dispose() => Monitor.Exit(_table._lock);
    }

    /// <summary>Bumped by every change of the table; the record file is rewritten only when it moved.</summary>
    public long? ContentVersion
    {
        get
        {
            lock (_lock)
                return _version;
        }
    }

    private long _version;

    /// <summary>
    /// The entry of a key, created with the given type when missing. An entry keeps the type it was made
    /// with, so a value of another type only changes that slot in memory and is not saved; that is warned
    /// about once per key.
    /// </summary>
    private KeyData Entry(string key, KeyData.DataType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!data.TryGetValue(key, out KeyData? d))
        {
            d = new KeyData(type);
            data.Add(key, d);
            _version++;
        }
        else if (d.dataType != type && _typeWarned.Add(key))
        {
            GameDebug.LogWarning("Preference " + key + " holds a " + d.dataType + " value; the " + type + " value set on it is not saved");
        }
        return d;
    }

    public bool DeleteKey(string key)
    {
        lock (_lock)
        {
            if (!data.Remove(key))
                return false;
            _version++;
            _removals++;
            return true;
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            data.Clear();
            _version++;
            _removals++;
        }
    }

    // moved on whenever an entry leaves the table (a key deleted, the table cleared); entries are never replaced
    // otherwise (a read adds only the keys the table lacks), so an entry a slot holds is its key's entry still while
    // this has not moved
    private long _removals;

    /// <summary>
    /// An owner's hold on the entry of one of its keys in one table (<see cref="Group"/>'s sets with a slot): the
    /// next set finds the entry without looking the key up. It is used and refreshed under the table's lock only; a
    /// slot of another table is replaced, never changed.
    /// </summary>
    public sealed class Slot
    {
        internal Slot(PersistentPrefs table) => Table = table;

        internal readonly PersistentPrefs Table;
        internal string? Key;
        internal long Removals;
        internal KeyData? Data;
    }

    /// <summary>The entry of a key through the owner's slot: the one the slot holds while it is still the key's, else looked up (and held).</summary>
    private KeyData Entry(ref Slot? slot, string key, KeyData.DataType type)
    {
        Slot? held = slot;
        if (held != null && ReferenceEquals(held.Table, this) && ReferenceEquals(held.Key, key) && held.Removals == _removals
            && held.Data is { } kept && kept.dataType == type)
            return kept;
        KeyData d = Entry(key, type);
        if (held == null || !ReferenceEquals(held.Table, this))
            slot = held = new Slot(this);
        held.Key = key;
        held.Removals = _removals;
        held.Data = d;
        return d;
    }

    /// <summary>Every key in table order (a copy).</summary>
    public string[] Keys()
    {
        lock (_lock)
            return data.Keys.ToArray();
    }

    /// <summary>Asks for a write at once (after an operation).</summary>
    public void Save() => prefs.Save();

    /// <summary>Asks for a write that may wait for the coalescing pause (the stamps, a slider being dragged).</summary>
    public void SaveCoalesced() => prefs.SaveCoalesced();

    /// <summary>Notes what production alone changed: it lands with the next write (<see cref="PrefsData.SaveDeferred"/>).</summary>
    public void SaveDeferred() => prefs.SaveDeferred();

    /// <summary>
    /// Run on the writing thread before each write of the table, outside its locks: the game sets here the stamps that
    /// tell when the state being written was made (and puts them on disk first), so the time away counted at the
    /// next start begins where the saved production ends.
    /// </summary>
    public Action? WriteStamps { get; set; }

    void IPrefsDataCallback.BeforeWrite() => WriteStamps?.Invoke();

    /// <summary>The table always writes its version and count.</summary>
    public bool AlwaysWritesPayload => true;

    /// <summary>
    /// Registers the lock under which a group of changes to the table is made as one operation (a country's
    /// economy lock). The writer takes it before copying the table, so it copies between operations only. The
    /// registration holds the lock weakly: a dropped owner leaves the list by itself.
    /// </summary>
    public static void AddOperationLock(object gate)
    {
        ArgumentNullException.ThrowIfNull(gate);
        List<WeakReference<object>> locks = CurrentLocks.Locks;
        lock (locks)
        {
            locks.RemoveAll(static w => !w.TryGetTarget(out _));
            foreach (WeakReference<object> w in locks)
            {
                if (w.TryGetTarget(out object? g) && ReferenceEquals(g, gate))
                    return;
            }
            locks.Add(new WeakReference<object>(gate));
        }
    }

    private static void OperationLocks(List<WeakReference<object>> locks, List<object> gates)
    {
        gates.Clear();
        lock (locks)
        {
            foreach (WeakReference<object> w in locks)
            {
                if (w.TryGetTarget(out object? g))
                    gates.Add(g);
            }
        }
    }

    // what a write copies the table into, kept for the next write (the table is written every few seconds of play):
    // a write takes it, so two writes at once never share it
    private sealed class WriteScratch
    {
        public readonly List<object> Gates = new();
        public CopiedEntry[] Entries = [];

        // the texts of the records that wrote themselves as UTF-8 (an entry names its part)
        public readonly ArrayBufferWriter<byte> Utf8 = new(4096);
    }

    // one entry as copied: a text, or the part of the scratch's UTF-8 bytes a record wrote (Utf8Length >= 0)
    private readonly record struct CopiedEntry(string Key, KeyData.DataType Type, string? Text, float Float, int Int, int Utf8Start, int Utf8Length);

    private WriteScratch? _scratch;

    /// <summary>
    /// Writes version, count and every entry: the table is copied under every operation lock (in the order they
    /// were registered) and the table lock, then written from the copy.
    /// </summary>
    public bool Write(IBufferWriter w)
    {
        WriteScratch scratch = Interlocked.Exchange(ref _scratch, null) ?? new WriteScratch();
        try
        {
            scratch.Utf8.ResetWrittenCount();
            int count = CopyEntries(scratch);
            WriteEntries(w, scratch, count);
        }
        finally
        {
            // the copy holds no texts past the write
            Array.Clear(scratch.Entries);
            scratch.Gates.Clear();
            _scratch = scratch;
        }
        return true;
    }

    private int CopyEntries(WriteScratch scratch)
    {
        List<object> gates = scratch.Gates;
        OperationLocks(_operationLocks.Locks, gates);
        int taken = 0;
        try
        {
            for (; taken < gates.Count; taken++)
                Monitor.Enter(gates[taken]);
            lock (_lock)
            {
                if (scratch.Entries.Length < data.Count)
                    scratch.Entries = new CopiedEntry[data.Count + data.Count / 4];
                CopiedEntry[] copy = scratch.Entries;
                ArrayBufferWriter<byte> utf8 = scratch.Utf8;
                int i = 0;
                // a record's text is taken here, under the operation locks like every other value: as UTF-8 straight
                // from its state when it can (no text made), else its text, made once per change
                foreach ((string key, KeyData d) in data)
                {
                    // the reader takes an empty key for damage: such an entry stays in memory only
                    if (key.Length == 0)
                        continue;
                    int start = utf8.WrittenCount;
                    if (d.dataType == KeyData.DataType.String && d.record != null && d.record.TryWriteUtf8(utf8))
                        copy[i++] = new CopiedEntry(key, d.dataType, null, d.floatValue, d.intValue, start, utf8.WrittenCount - start);
                    else
                        copy[i++] = new CopiedEntry(key, d.dataType, d.Text, d.floatValue, d.intValue, 0, -1);
                }
                return i;
            }
        }
        finally
        {
            while (taken > 0)
                Monitor.Exit(gates[--taken]);
        }
    }

    private static void WriteEntries(IBufferWriter w, WriteScratch scratch, int count)
    {
        CopiedEntry[] copy = scratch.Entries;
        w.Write(DATA_VER);
        w.Write(count);
        for (int i = 0; i < count; i++)
        {
            (string key, KeyData.DataType type, string? text, float f, int n, int utf8Start, int utf8Length) = copy[i];
            w.Write(key);
            w.Write((byte)type);
            switch (type)
            {
                case KeyData.DataType.String when utf8Length >= 0:
                    WriteUtf8Text(w, scratch.Utf8, utf8Start, utf8Length);
                    break;
                case KeyData.DataType.String:
                    w.Write(text ?? string.Empty);
                    break;
                case KeyData.DataType.Float:
                    w.Write(f);
                    break;
                case KeyData.DataType.Int:
                    w.Write(n);
                    break;
            }
        }
    }

    /// <summary>A text as <see cref="IBufferWriter.Write(string)"/> writes it (its byte count, then its UTF-8), from bytes a record wrote.</summary>
    private static void WriteUtf8Text(IBufferWriter w, ArrayBufferWriter<byte> utf8, int start, int length)
    {
        if (length > BufferWriter.MaxBlockSize)
            throw new ArgumentException($"Text of {length} bytes is too long for a record (at most {BufferWriter.MaxBlockSize})");
        if (!MemoryMarshal.TryGetArray(utf8.WrittenMemory, out ArraySegment<byte> written))
            throw new InvalidOperationException("The record texts are not held in an array");
        w.Write((ushort)length);
        if (length > 0)
            w.Write(written.Array!, written.Offset + start, length);
    }

    /// <summary>
    /// Reads the whole table first and applies it only when complete; a key read twice keeps its first entry. An entry
    /// the table never writes (an empty key, no type or an unknown one) and bytes after the last entry are damage: the
    /// zeros of a file extended but never filled would otherwise read as entries and push real ones out of the count.
    /// </summary>
    public void Read(IBufferReader r)
    {
        int version = r.ReadInt32();
        int count = r.ReadInt32();
        if (count < 0)
            throw new InvalidDataException("Negative entry count " + count);
        var read = new List<(string Key, KeyData Data)>(Math.Min(count, 4096));
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString();
            if (key.Length == 0)
                throw new InvalidDataException("Entry " + i + " of " + count + " has an empty key");
            var type = (KeyData.DataType)r.ReadByte();
            var d = new KeyData(type);
            switch (type)
            {
                case KeyData.DataType.String:
                    d.stringValue = r.ReadString();
                    break;
                case KeyData.DataType.Float:
                    d.floatValue = r.ReadSingle();
                    break;
                case KeyData.DataType.Int:
                    d.intValue = r.ReadInt32();
                    break;
                default:
                    throw new InvalidDataException("Unknown value type " + (byte)type + " for key " + key);
            }
            read.Add((key, d));
        }
        if (version == DATA_VER)
            PrefsData.ExpectEnd(r, Identifier);
        lock (_lock)
        {
            foreach ((string key, KeyData d) in read)
                data.TryAdd(key, d);
            _version++;
        }
    }
}
