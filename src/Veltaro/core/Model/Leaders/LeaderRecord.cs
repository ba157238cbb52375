using System.Text;

namespace Veltaro;

/// <summary>
/// The record file "leaders" as read, before it is applied: version, the last id handed out and the leaders in list
/// order. Layout (big-endian, after the record header): int32 version 1, int32 lastLeaderId, int32 count, count
/// leader records (<see cref="Leader.Write"/>).
/// </summary>
public sealed class LeaderRecord
{
    /// <summary>The version written.</summary>
    public const int DATA_VER = 1;

    /// <summary>The owner tag of the record kind.</summary>
    public const long RecordTag = 10004;

    /// <summary>The smallest leader record (version 1, no skills): seven int32, three empty texts and a bool.</summary>
    public const int MinLeaderBytes = 7 * 4 + 3 * 2 + 1;

    public int Version { get; private init; }
    public int LastLeaderId { get; private init; }
    public IReadOnlyList<Leader> Leaders { get; private init; } = [];

    /// <summary>Reads the whole record; throws when it is cut short or impossible.</summary>
    public static LeaderRecord Read(IBufferReader r)
    {
        int version = r.ReadInt32();
        int last = r.ReadInt32();
        int count = r.ReadInt32();
        if (count < 0 || count > r.ReadableBytes() / MinLeaderBytes)
            throw new InvalidDataException("leaders record with " + count + " leaders in " + r.ReadableBytes() + " bytes");
        var list = new List<Leader>(count);
        for (int i = 0; i < count; i++)
            list.Add(Leader.Read(r));
        if (version == DATA_VER)
            PrefsData.ExpectEnd(r, "leaders");
        else
            GameDebug.LogWarning("Leaders record of version " + version + " read as version " + DATA_VER);
        return new LeaderRecord { Version = version, LastLeaderId = last, Leaders = list };
    }

    /// <summary>A uint16 byte count and that many UTF-8 bytes; a count past the end throws before allocating.</summary>
    internal static string ReadText(IBufferReader r)
    {
        int n = r.ReadUInt16();
        if (n == 0)
            return string.Empty;
        if (n > r.ReadableBytes())
            throw new InvalidDataException("leader text of " + n + " bytes with " + r.ReadableBytes() + " left");
        return Encoding.UTF8.GetString(r.ReadBytes(n));
    }

    /// <summary>An int32 count and that many int32; a count past the end throws before allocating.</summary>
    internal static int[] ReadInts(IBufferReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > r.ReadableBytes() / 4)
            throw new InvalidDataException("leader list of " + n + " ids with " + r.ReadableBytes() + " bytes left");
        if (n == 0)
            return [];
        var ids = new int[n];
        for (int i = 0; i < n; i++)
            ids[i] = r.ReadInt32();
        return ids;
    }
}
