namespace Veltaro;

/// <summary>
/// The task statuses of a country record kept as they were read, for a country whose task manager is not there:
/// the block is written back unchanged, so the statuses survive until a manager takes them.
/// </summary>
/// <remarks>
/// Layout (big-endian): int32 version, int32 count, then per task int32 sid, uint8 status and, from version 2 on,
/// one byte 0 or 1 for the news flag.
/// </remarks>
public sealed class StoredTaskBlock
{
    public const int Version = 2;

    /// <summary>A block holds at most this many entries; a larger count means the record is damaged.</summary>
    public const int MaxEntries = 1 << 20;

    public readonly record struct Entry(int Sid, byte Status, bool NewsPresented);

    private readonly Entry[] _entries;

    public StoredTaskBlock(IReadOnlyList<Entry>? entries = null, int version = Version)
    {
        _entries = entries?.ToArray() ?? [];
        BlockVersion = version;
    }

    /// <summary>The version the block was read with; it is written back with it (a version-1 block has no news flags).</summary>
    public int BlockVersion { get; }

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Reads one block; a negative or impossible count throws (the record is damaged).</summary>
    public static StoredTaskBlock Read(IBufferReader r)
    {
        int version = r.ReadInt32();
        int count = r.ReadInt32();
        if (count < 0 || count > MaxEntries || (long)count * (version >= 2 ? 6 : 5) > r.ReadableBytes())
            throw new InvalidDataException("task block with " + count + " entries in " + r.ReadableBytes() + " bytes");
        var list = new List<Entry>(Math.Min(count, 1024));
        for (int i = 0; i < count; i++)
        {
            int sid = r.ReadInt32();
            byte status = r.ReadByte();
            bool news = version >= 2 && r.ReadBoolean();
            list.Add(new Entry(sid, status, news));
        }
        return new StoredTaskBlock(list, version >= 2 ? Version : 1);
    }

    public void Write(IBufferWriter w)
    {
        w.Write(BlockVersion);
        w.Write(_entries.Length);
        foreach (Entry e in _entries)
        {
            w.Write(e.Sid);
            w.Write(e.Status);
            if (BlockVersion >= 2)
                w.Write(e.NewsPresented);
        }
    }

    /// <summary>The block as bytes (to hand it to a task manager's reader).</summary>
    public byte[] ToBytes()
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        Write(w);
        return w.ToArray();
    }
}
