namespace Veltaro;

/// <summary>
/// The record file "orders": every order's saved state by sid, configured and custom orders in one map (custom
/// sids are the country sid × 1000 plus the slot). A record is replaced when its order changes and is never
/// removed. The background writer snapshots the map under <see cref="Gate"/>.
/// </summary>
/// <remarks>
/// Layout (big-endian, behind the record header): int32 version (1; a record of this version ends after its last entry), int32 count, and per
/// entry int32 sid, uint16 length and that many bytes of <see cref="OrderRecord"/>.
/// </remarks>
public sealed class OrderData : IPrefsDataCallback
{
    public const string RecordName = "orders";
    public const long RecordTag = 10003;
    public const int DATA_VER = 1;

    // one host's record, made on first use
    private sealed class Holder
    {
        public OrderData? Instance;
    }

    private static ref OrderData? s_inst => ref GameContext.Current.Part<Holder>().Instance;

    /// <summary>The map's named lock, held by every change and by the writer's snapshot.</summary>
    public readonly object Gate = new();

    private readonly Dictionary<int, byte[]> _records = new();
    private readonly PrefsData? _file;
    private long _version;

    private OrderData(bool openFile)
    {
        if (openFile)
            _file = new PrefsData(RecordName, RecordTag, this, initialize: true);
    }

    /// <summary>The game's record, made and read on first use.</summary>
    public static OrderData Instance
    {
        get
        {
            ref OrderData? inst = ref s_inst;
            return inst ??= new OrderData(openFile: true);
        }
    }

    /// <summary>A record without a file (tests and benchmarks); it becomes <see cref="Instance"/> until the next reset.</summary>
    internal static OrderData UseDetached() => s_inst = new OrderData(openFile: false);

    /// <summary>Forgets the record, as a relaunch does; the next use reads the file again.</summary>
    internal static void ForgetInstance() => s_inst = null;

    public PrefsData? File => _file;

    public int Count
    {
        get
        {
            lock (Gate)
                return _records.Count;
        }
    }

    /// <summary>The saved state of an order, or null when it has none.</summary>
    public OrderRecord? Get(int sid, OrderRecord before)
    {
        byte[]? bytes;
        lock (Gate)
            _records.TryGetValue(sid, out bytes);
        if (bytes == null || bytes.Length == 0)
            return null;
        try
        {
            return OrderRecord.Apply(bytes, before);
        }
        catch (InvalidDataException e)
        {
            GameDebug.LogError("Order " + sid.ToString(CultureInfo.InvariantCulture) + ": record unreadable (" + e.Message + "); it starts afresh");
            return null;
        }
    }

    /// <summary>Replaces an order's record and schedules the file write.</summary>
    public void Put(int sid, OrderRecord record)
    {
        byte[] bytes = record.ToBytes();
        lock (Gate)
        {
            if (_records.TryGetValue(sid, out byte[]? old) && old.AsSpan().SequenceEqual(bytes))
                return;
            _records[sid] = bytes;
            _version++;
        }
        _file?.Save();
    }

    public long? ContentVersion
    {
        get
        {
            lock (Gate)
                return _version;
        }
    }

    public bool AlwaysWritesPayload => true;

    public bool Write(IBufferWriter w)
    {
        KeyValuePair<int, byte[]>[] snapshot;
        lock (Gate)
            snapshot = _records.OrderBy(static e => e.Key).ToArray();
        w.Write(DATA_VER);
        w.Write(snapshot.Length);
        foreach ((int sid, byte[] bytes) in snapshot)
        {
            w.Write(sid);
            w.Write((ushort)bytes.Length);
            w.Write(bytes, bytes.Length);
        }
        return true;
    }

    public void Read(IBufferReader r)
    {
        int version = r.ReadInt32();
        int count = r.ReadInt32();
        // every entry takes at least its sid and length
        if (count < 0 || count > r.ReadableBytes() / 6)
            throw new InvalidDataException("orders record of " + count + " entries in " + r.ReadableBytes() + " bytes");
        var read = new Dictionary<int, byte[]>(count);
        for (int i = 0; i < count; i++)
        {
            int sid = r.ReadInt32();
            int length = r.ReadUInt16();
            if (length > r.ReadableBytes())
                throw new InvalidDataException("order " + sid + " record of " + length + " bytes in " + r.ReadableBytes());
            read[sid] = r.ReadBytes(length);
        }
        if (version == DATA_VER)
            PrefsData.ExpectEnd(r, RecordName);
        lock (Gate)
        {
            _records.Clear();
            foreach (KeyValuePair<int, byte[]> e in read)
                _records[e.Key] = e.Value;
            _version++;
        }
    }
}
