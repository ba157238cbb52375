namespace Veltaro;

/// <summary>
/// One order's saved state. Layout (big-endian): int32 version (written as 5), uint8 status; from version 2 int32
/// slot; from 3 bool delivered; from 4 bool kept stock; from 5 bool new. A field an older record lacks keeps the
/// value the order had before reading.
/// </summary>
public readonly record struct OrderRecord(OrderStatus Status, int Index, bool IsDelivered, bool IsKeepStock, bool IsNew)
{
    public const int DATA_VER = 5;

    /// <summary>The bytes of a version-5 record.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[4 + 1 + 4 + 3];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes, DATA_VER);
        bytes[4] = (byte)Status;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(5), Index);
        bytes[9] = IsDelivered ? (byte)1 : (byte)0;
        bytes[10] = IsKeepStock ? (byte)1 : (byte)0;
        bytes[11] = IsNew ? (byte)1 : (byte)0;
        return bytes;
    }

    /// <summary>
    /// Applies the record's bytes over <paramref name="before"/>; throws <see cref="InvalidDataException"/> for a
    /// record cut short, of no version, or of an unknown status.
    /// </summary>
    public static OrderRecord Apply(ReadOnlySpan<byte> bytes, OrderRecord before)
    {
        if (bytes.Length < 5)
            throw new InvalidDataException("order record of " + bytes.Length + " bytes");
        int version = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes);
        if (version < 1)
            throw new InvalidDataException("order record version " + version);
        byte status = bytes[4];
        if (!Enum.IsDefined((OrderStatus)status))
            throw new InvalidDataException("order record status " + status);
        OrderRecord r = before with { Status = (OrderStatus)status };
        int at = 5;
        if (version >= 2)
        {
            Need(bytes, at, 4);
            r = r with { Index = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes[at..]) };
            at += 4;
        }
        if (version >= 3)
        {
            Need(bytes, at, 1);
            r = r with { IsDelivered = bytes[at++] != 0 };
        }
        if (version >= 4)
        {
            Need(bytes, at, 1);
            r = r with { IsKeepStock = bytes[at++] != 0 };
        }
        if (version >= 5)
        {
            Need(bytes, at, 1);
            r = r with { IsNew = bytes[at] != 0 };
        }
        return r;
    }

    private static void Need(ReadOnlySpan<byte> bytes, int at, int count)
    {
        if (bytes.Length < at + count)
            throw new InvalidDataException("order record cut short at byte " + at);
    }
}
