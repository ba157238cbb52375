/*
 * Reads and writes unsigned 16, 32 and 64-bit numbers in a chosen byte order, so code that handles
 * a buffer can take a converter and stay the same for both orders. The abstract methods set the
 * contract, and two private nested classes fulfil it through BinaryPrimitives. Callers reach those
 * through the shared instances Big and Little, which hold no state and can be used from several
 * threads at once.
 */
using System.Buffers.Binary;
using System.Text;

namespace Veltaro;

/// <summary>Byte order of the multi-byte numbers of a buffer.</summary>
public abstract class EndianBitConverter
{
    /// <summary>Network order, most significant byte first: the order of every record file.</summary>
    public static readonly EndianBitConverter Big = new BigEndianConverter();

    /// <summary>
    /// Least significant byte first: the ushort 0x0102 is written as 02 01, where Big writes 01 02.
    /// </summary>
    public static readonly EndianBitConverter Little = new LittleEndianConverter();

    public abstract bool IsLittleEndian { get; }

    /// <summary>
    /// The overload, and so the number of bytes written, follows the static type of v: cast to the
    /// width the format needs. Bytes go to the start of dst; a span shorter than the value throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public abstract void Write(Span<byte> dst, ushort v);

    public abstract void Write(Span<byte> dst, uint v);

    public abstract void Write(Span<byte> dst, ulong v);

    /// <summary>
    /// Reads the first two bytes of src and ignores the rest, so the caller slices to the offset
    /// and advances it; a shorter span throws.
    /// </summary>
    public abstract ushort ToUInt16(ReadOnlySpan<byte> src);

    public abstract uint ToUInt32(ReadOnlySpan<byte> src);

    public abstract ulong ToUInt64(ReadOnlySpan<byte> src);

    private sealed class BigEndianConverter : EndianBitConverter
    {
        public override bool IsLittleEndian => false;

        public override void Write(Span<byte> dst, ushort v) => BinaryPrimitives.WriteUInt16BigEndian(dst, v);

        public override void Write(Span<byte> dst, uint v) => BinaryPrimitives.WriteUInt32BigEndian(dst, v);

        public override void Write(Span<byte> dst, ulong v) => BinaryPrimitives.WriteUInt64BigEndian(dst, v);

        public override ushort ToUInt16(ReadOnlySpan<byte> src) => BinaryPrimitives.ReadUInt16BigEndian(src);

        public override uint ToUInt32(ReadOnlySpan<byte> src) => BinaryPrimitives.ReadUInt32BigEndian(src);

        public override ulong ToUInt64(ReadOnlySpan<byte> src) => BinaryPrimitives.ReadUInt64BigEndian(src);
    }

    private sealed class LittleEndianConverter : EndianBitConverter
    {
        public override bool IsLittleEndian => true;

        public override void Write(Span<byte> dst, ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(dst, v);

        public override void Write(Span<byte> dst, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(dst, v);

        public override void Write(Span<byte> dst, ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(dst, v);

        public override ushort ToUInt16(ReadOnlySpan<byte> src) => BinaryPrimitives.ReadUInt16LittleEndian(src);

        public override uint ToUInt32(ReadOnlySpan<byte> src) => BinaryPrimitives.ReadUInt32LittleEndian(src);

        public override ulong ToUInt64(ReadOnlySpan<byte> src) => BinaryPrimitives.ReadUInt64LittleEndian(src);
    }
}
