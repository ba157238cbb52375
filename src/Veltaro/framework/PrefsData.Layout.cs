using System.Buffers.Binary;
using System.IO.Hashing;

namespace Veltaro;

public sealed partial class PrefsData
{
    /// <summary>Appends the checksum trailer of the payload to the header and payload in the buffer; the whole file's bytes.</summary>
    private static ReadOnlySpan<byte> AppendTrailer(MemoryStream buffer)
    {
        int length = checked((int)buffer.Length);
        Span<byte> trailer = stackalloc byte[TrailerLength];
        BinaryPrimitives.WriteInt32BigEndian(trailer, TrailerTag);
        BinaryPrimitives.WriteUInt32BigEndian(trailer[4..], Crc32.HashToUInt32(buffer.GetBuffer().AsSpan(8, length - 8)));
        buffer.Position = length;
        buffer.Write(trailer);
        return buffer.GetBuffer().AsSpan(0, length + TrailerLength);
    }

    /// <summary>
    /// Where the payload of a whole file lies: between the header and the trailer. A marked file must end with the
    /// trailer of its payload; a file written before the mark may end without one and then holds its payload to the
    /// end. Throws on a header of neither kind and on a trailer that is missing or does not match (a flipped, torn or
    /// zero-filled file).
    /// </summary>
    internal static (int Offset, int Length) PayloadOf(byte[] bytes)
    {
        if (bytes.Length < 8)
            throw new InvalidDataException("Invalid code");
        long header = BinaryPrimitives.ReadInt64BigEndian(bytes);
        if (header != MarkedHeader && header != Header)
            throw new InvalidDataException("Invalid code");
        int rest = bytes.Length - 8;
        if (rest < TrailerLength)
        {
            if (header == MarkedHeader)
                throw new InvalidDataException(rest == 0 ? "No payload after the header" : "No checksum trailer in " + bytes.Length + " bytes");
            return (8, rest);
        }
        int end = bytes.Length - TrailerLength;
        uint stored = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(end + 4));
        if (Crc32.HashToUInt32(bytes.AsSpan(8, end - 8)) == stored)
            return (8, end - 8); // a match, even when a flip hit the tag: the payload is intact
        int tagDistance = System.Numerics.BitOperations.PopCount((uint)(BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(end)) ^ TrailerTag));
        if (header == MarkedHeader)
            throw new InvalidDataException(tagDistance <= MaxTagDistance ? "Checksum mismatch" : "The checksum trailer is missing");
        // A tag within a few bits of "CKSM" is a trailer hit by the same damage as the payload; an older file's payload
        // ends there by chance about once in a million.
        if (tagDistance <= MaxTagDistance)
            throw new InvalidDataException("Checksum mismatch");
        return (8, rest);
    }

    /// <summary>
    /// Throws when bytes are left after a payload of a layout the reader knows whole (its own version): the payload
    /// must end where the reader's last field ends, so a zero-filled or torn end is damage, never read as entries.
    /// </summary>
    public static void ExpectEnd(IBufferReader r, string record)
    {
        ArgumentNullException.ThrowIfNull(r);
        long left = r.ReadableBytes();
        if (left != 0)
            throw new InvalidDataException(left + " bytes after the end of the " + record + " record");
    }
}
