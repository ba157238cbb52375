/*
 * Encodes and decodes values over a stream field by field, with no names or type tags in the
 * output, so a reader has to call its methods in the order, and for the types, the writer used.
 * For fixed-width numbers wider than a byte, the writer turns signed and floating-point values
 * into unsigned ones of the same width, a converter lays those out in a scratch array, and the
 * stream takes them. The reader goes the other way, filling its scratch array before converting
 * it. The byte order and text encoding are not recorded either, so both ends must be built with
 * the same ones.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>Byte order of the multi-byte numbers of a buffer.</summary>
public abstract class EndianBitConverter
{
    /// <summary>Network order, most significant byte first: the order of every record file.</summary>
    public static readonly EndianBitConverter Big = new BigEndianConverter();

    /// <summary>
    /// Least significant byte first: the ushort 258 becomes the bytes 2, 1 here and 1, 2 with Big.
    /// Both instances hold no state, so any number of readers and writers can share them.
    /// </summary>
    public static readonly EndianBitConverter Little = new LittleEndianConverter();

    public abstract bool IsLittleEndian { get; }

    /// <summary>
    /// The overload picks the width: 2, 4 or 8 bytes go to the front of the span and the rest of it
    /// stays as it was. A span shorter than the number raises an error.
    /// </summary>
    public abstract void Write(Span<byte> dst, ushort v);

    public abstract void Write(Span<byte> dst, uint v);

    public abstract void Write(Span<byte> dst, ulong v);

    /// <summary>
    /// Only the leading bytes the number needs are looked at, which is why callers can pass a whole
    /// scratch array that still holds old bytes further on.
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

/// <summary>The binary encoder of record files and in-memory records.</summary>
public interface IBufferWriter
{
    void Write(bool value);
    void Write(byte value);
    void Write(sbyte value);
    void Write(short value);
    void Write(ushort value);
    void Write(int value);
    void Write(uint value);
    void Write(long value);
    void Write(ulong value);
    void Write(float value);
    void Write(double value);
    /// <summary>
    /// Null is accepted but does not survive the round trip: it is stored like the empty text, and
    /// ReadString gives back an empty string.
    /// </summary>
    void Write(string? value);
    void Write(BigInteger value);
    /// <summary>
    /// The raw forms store no length, so the reader must know the count from elsewhere and pass it
    /// to ReadBytes; WriteBytesAndSize pairs with ReadBytesAndSize instead.
    /// </summary>
    void Write(byte[] buffer, int count);
    void Write(byte[] buffer, int offset, int count);
    void WriteBytesAndSize(byte[]? buffer, int count);
    void WriteBytesFull(byte[]? buffer);
    void WritePackedUInt32(uint value);
    void WritePackedUInt64(ulong value);
    void Write(Vector2 value);
    void Write(Vector3 value);
    void Write(Vector4 value);
    void Write(Quaternion value);
    void Write(Plane value);
    void Write(Matrix4x4 value);
    void Write(Color value);
    long Position();
}

/// <summary>The binary decoder mirroring <see cref="IBufferWriter"/>.</summary>
public interface IBufferReader
{
    bool ReadBoolean();
    byte ReadByte();
    sbyte ReadSByte();
    short ReadInt16();
    ushort ReadUInt16();
    int ReadInt32();
    uint ReadUInt32();
    long ReadInt64();
    ulong ReadUInt64();
    float ReadSingle();
    double ReadDouble();
    string ReadString();
    BigInteger ReadBigInteger();
    byte[] ReadBytes(int count);
    byte[] ReadBytesAndSize();
    /// <summary>
    /// Accepts what either packed write method produced as long as the number fits 32 bits; a
    /// longer form is an error, not a truncated number.
    /// </summary>
    uint ReadPackedUInt32();
    ulong ReadPackedUInt64();
    Vector2 ReadVector2();
    Vector3 ReadVector3();
    Vector4 ReadVector4();
    Quaternion ReadQuaternion();
    Plane ReadPlane();
    Matrix4x4 ReadMatrix4x4();
    Color ReadColor();
    long Position();
    /// <summary>
    /// Needs a stream that knows its length, as does Skip, which checks against this number.
    /// </summary>
    long ReadableBytes();
    void Skip(int count);
}

/// <summary>
/// Writes numbers, texts and blocks to a stream in a fixed byte order (big-endian unless another converter is
/// given) and UTF-8 text. A text or block carries a uint16 byte count, so it holds at most 65535 bytes; a
/// larger one is refused with an error rather than written in a form that could not be read back.
/// The stream belongs to the caller, except for a writer made by <see cref="CreateMemory"/>.
/// </summary>
public sealed class BufferWriter : IBufferWriter, IDisposable
{
    /// <summary>Largest byte count of a text or a sized block.</summary>
    public const int MaxBlockSize = ushort.MaxValue;

    private readonly EndianBitConverter bitConverter;
    private readonly Encoding encoding;
    /// <summary>
    /// Scratch space for one number at a time, overwritten by each multi-byte write; the widest
    /// number uses 8 of the 16 bytes. Because calls share it, one writer must not be used by two
    /// threads at once.
    /// </summary>
    private readonly byte[] buffer = new byte[16];
    private readonly Stream stream;
    /// <summary>
    /// Decides whether Dispose closes the stream; true only for a writer from CreateMemory.
    /// </summary>
    private readonly bool _ownsStream;

    public BufferWriter(Stream stream, EndianBitConverter? bitConverter = null, Encoding? encoding = null)
        : this(stream, bitConverter, encoding, ownsStream: false)
    {
    }

    private BufferWriter(Stream stream, EndianBitConverter? bitConverter, Encoding? encoding, bool ownsStream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanWrite)
            throw new ArgumentException("Stream is not writable", nameof(stream));
        this.stream = stream;
        this.bitConverter = bitConverter ?? EndianBitConverter.Big;
        // The second argument makes the encoding throw on text that is not valid UTF-16, such as
        // half of a surrogate pair, instead of quietly storing a replacement character.
        this.encoding = encoding ?? new UTF8Encoding(false, true);
        _ownsStream = ownsStream;
    }

    /// <summary>A writer over a new memory stream of its own.</summary>
    public static BufferWriter CreateMemory() => new(new MemoryStream(), null, null, ownsStream: true);

    /// <summary>
    /// Writes made directly on this stream land between the writer's own, since the writer holds
    /// nothing back and shares the stream's position.
    /// </summary>
    public Stream BaseStream => stream;

    public void Write(bool value) => stream.WriteByte(value ? (byte)1 : (byte)0);

    public void Write(byte value) => stream.WriteByte(value);

    public void Write(sbyte value) => stream.WriteByte(unchecked((byte)value));

    /// <summary>
    /// Signed numbers reuse the unsigned path with their bits unchanged: -2 becomes 65534, stored
    /// as FF FE in big-endian order, and ReadInt16 casts it back.
    /// </summary>
    public void Write(short value) => Write(unchecked((ushort)value));

    public void Write(ushort value)
    {
        bitConverter.Write(buffer, value);
        // The count must match the width the converter just filled; a larger one would also send
        // bytes left over from an earlier number.
        stream.Write(buffer, 0, 2);
    }

    public void Write(int value) => Write(unchecked((uint)value));

    public void Write(uint value)
    {
        bitConverter.Write(buffer, value);
        stream.Write(buffer, 0, 4);
    }

    public void Write(long value) => Write(unchecked((ulong)value));

    public void Write(ulong value)
    {
        bitConverter.Write(buffer, value);
        stream.Write(buffer, 0, 8);
    }

    /// <summary>
    /// The bit pattern is stored, not a rounded number, so negative zero and NaN bits are kept. 1.0
    /// is 3F800000, sent in the converter's byte order.
    /// </summary>
    public void Write(float value) => Write(BitConverter.SingleToUInt32Bits(value));

    public void Write(double value) => Write(BitConverter.DoubleToUInt64Bits(value));

    /// <summary>uint16 byte count then the UTF-8 bytes; null and empty are the count 0 alone.</summary>
    public void Write(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            Write((ushort)0);
            return;
        }
        byte[] bytes = encoding.GetBytes(value);
        // The limit is on encoded bytes, not characters: 40000 letters of two bytes each make
        // 80000 and are refused. Checking before the count is written leaves the stream untouched
        // on failure, and keeps the cast below from wrapping, where 65536 would become 0.
        if (bytes.Length > MaxBlockSize)
            throw new ArgumentException($"Text of {bytes.Length} bytes is too long for a record (at most {MaxBlockSize})", nameof(value));
        Write((ushort)bytes.Length);
        stream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>The number's byte form as a sized block.</summary>
    public void Write(BigInteger value)
    {
        ArgumentNullException.ThrowIfNull(value);
        byte[] bytes = value.getBytes();
        WriteBytesAndSize(bytes, bytes.Length);
    }

    /// <summary>The first <paramref name="count"/> bytes, no count written.</summary>
    public void Write(byte[] buffer, int count) => Write(buffer, 0, count);

    /// <summary>
    /// The range is left to the stream to check; a null array is refused here.
    /// </summary>
    public void Write(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        stream.Write(buffer, offset, count);
    }

    /// <summary>uint16 count then the bytes; a null buffer or a count of 0 is the count 0 alone.</summary>
    public void WriteBytesAndSize(byte[]? buffer, int count)
    {
        // This comes before the range checks, so with a null buffer the count is ignored, whatever
        // it is.
        if (buffer == null || count == 0)
        {
            Write((ushort)0);
            return;
        }
        // Both checks run before the first byte goes out, so a refused block never leaves a count
        // without its bytes in the stream.
        if (count < 0 || count > buffer.Length)
            throw new ArgumentOutOfRangeException(nameof(count), $"Block of {count} bytes from a buffer of {buffer.Length}");
        if (count > MaxBlockSize)
            throw new ArgumentException($"Block of {count} bytes is too long for a record (at most {MaxBlockSize})", nameof(count));
        Write((ushort)count);
        stream.Write(buffer, 0, count);
    }

    /// <summary>The whole buffer as a sized block.</summary>
    public void WriteBytesFull(byte[]? buffer) => WriteBytesAndSize(buffer, buffer?.Length ?? 0);

    /// <summary>
    /// Variable length: up to 240 in one byte; up to 2287 in two; up to 67823 as 249 and two bytes;
    /// above, a marker 250 + n - 3 and the n bytes it needs, low byte first.
    /// </summary>
    public void WritePackedUInt32(uint value) => WritePackedUInt64(value);

    /// <summary>
    /// The first byte tells the reader the form: 0 to 240 is the number itself, 241 to 248 starts
    /// the two-byte form, 249 the three-byte form, and 250 to 255 announce 3 to 8 bytes. The bytes
    /// are placed here by hand, so the converter's byte order has no effect on packed numbers.
    /// </summary>
    public void WritePackedUInt64(ulong value)
    {
        if (value <= 240)
        {
            Write((byte)value);
        }
        else if (value <= 2287)
        {
            // The first byte carries the high part shifted up to 241. 241 gives 241, 1 and the top
            // of the range, 2287, leaves 2047 and gives 248, 255.
            Write((byte)((value - 240) / 256 + 241));
            Write((byte)((value - 240) % 256));
        }
        else if (value <= 67823)
        {
            Write((byte)249);
            // Subtracting 2288, the first number this form holds, makes the rest fit two bytes,
            // high byte first: 67823 leaves 65535 and gives 249, 255, 255.
            Write((byte)((value - 2288) / 256));
            Write((byte)((value - 2288) % 256));
        }
        else
        {
            // Finds the fewest bytes, at least 3, that hold the number: 67824 keeps n at 3 and is
            // written as 250, 240, 8, 1, while 16777216 needs 4 and the marker 251. The n < 8 test
            // must stay, because shifting a ulong by 64 shifts by 0 and the loop would not end for
            // large numbers.
            int n = 3;
            while (n < 8 && value >> (8 * n) != 0)
                n++;
            Write((byte)(250 + n - 3));
            for (int i = 0; i < n; i++)
                Write((byte)(value >> (8 * i)));
        }
    }

    public void Write(Vector2 value)
    {
        // The component order is the format: ReadVector2 passes its reads to the constructor in
        // this same order. The same holds for the other vector types and the quaternion.
        Write(value.X);
        Write(value.Y);
    }

    public void Write(Vector3 value)
    {
        Write(value.X);
        Write(value.Y);
        Write(value.Z);
    }

    public void Write(Vector4 value)
    {
        Write(value.X);
        Write(value.Y);
        Write(value.Z);
        Write(value.W);
    }

    public void Write(Quaternion value)
    {
        Write(value.X);
        Write(value.Y);
        Write(value.Z);
        Write(value.W);
    }

    public void Write(Plane value)
    {
        // The normal's three numbers come first and the distance last, as ReadPlane expects.
        Write(value.Normal);
        Write(value.D);
    }

    public void Write(Matrix4x4 value)
    {
        // Row by row, 16 numbers with no size in front; ReadMatrix4x4 uses the same two loops, so
        // a change of order has to be made in both.
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
                Write(value[r, c]);
        }
    }

    public void Write(Color value)
    {
        // The overload follows the type of the channel, and ReadColor takes one byte for each, so
        // the two agree only while channels are written as single bytes.
        Write(value.R);
        Write(value.G);
        Write(value.B);
        Write(value.A);
    }

    public void Flush() => stream.Flush();

    /// <summary>
    /// The stream's own position, so it also counts bytes that were there before this writer was
    /// attached.
    /// </summary>
    public long Position() => stream.Position;

    public long Seek(long offset, SeekOrigin origin) => stream.Seek(offset, origin);

    /// <summary>
    /// Moves back without shortening the stream: later writes replace the old bytes, and what lies
    /// beyond them stays. Clear is the one that drops the content.
    /// </summary>
    public void SeekZero() => stream.Position = 0;

    /// <summary>Empties the stream.</summary>
    public void Clear()
    {
        stream.SetLength(0);
        // Set explicitly so that the next write starts at the beginning, without relying on what a
        // given stream does with its position when it is shortened.
        stream.Position = 0;
    }

    /// <summary>A copy of <paramref name="length"/> bytes written from <paramref name="offset"/>.</summary>
    public byte[] GetBytes(int offset, int length)
    {
        // Copies the whole stream before cutting out the range, so many small calls on a large
        // stream are costly. The offset counts from the stream's start, not from the current
        // position.
        byte[] all = ToArray();
        if (offset < 0 || length < 0 || offset + length > all.Length)
            throw new ArgumentOutOfRangeException(nameof(length), $"{length} bytes from {offset} of {all.Length}");
        return all.AsSpan(offset, length).ToArray();
    }

    /// <summary>A new array with everything in the stream.</summary>
    public byte[] ToArray()
    {
        // A memory stream hands out its full content whatever its position is, so nothing needs to
        // be moved.
        if (stream is MemoryStream ms)
            return ms.ToArray();
        // Other streams must be readable and seekable here. The position is put back after the
        // copy so that later writes continue where they were.
        long pos = stream.Position;
        stream.Position = 0;
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        stream.Position = pos;
        return copy.ToArray();
    }

    public void Dispose()
    {
        // A caller's stream is neither closed nor flushed here; that remains the caller's task.
        if (_ownsStream)
            stream.Dispose();
    }
}

/// <summary>
/// Reads what a <see cref="BufferWriter"/> wrote. A field that runs past the end of the stream raises an
/// end-of-stream error "End of stream reached with N bytes left to read.".
/// </summary>
public sealed class BufferReader : IBufferReader, IDisposable
{
    private readonly EndianBitConverter bitConverter;
    private readonly Encoding encoding;
    /// <summary>
    /// Scratch space for one number, refilled by each multi-byte read, so a reader must not be
    /// shared by threads at the same time.
    /// </summary>
    private readonly byte[] buffer = new byte[16];
    private readonly Stream stream;
    private readonly bool _ownsStream;

    public BufferReader(Stream stream, EndianBitConverter? bitConverter = null, Encoding? encoding = null)
        : this(stream, bitConverter, encoding, ownsStream: false)
    {
    }

    private BufferReader(Stream stream, EndianBitConverter? bitConverter, Encoding? encoding, bool ownsStream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead)
            throw new ArgumentException("Stream is not readable", nameof(stream));
        this.stream = stream;
        this.bitConverter = bitConverter ?? EndianBitConverter.Big;
        // Throws on bytes that are not valid UTF-8 instead of putting replacement characters into
        // the text.
        this.encoding = encoding ?? new UTF8Encoding(false, true);
        _ownsStream = ownsStream;
    }

    /// <summary>A reader over a copy-free memory stream of the bytes.</summary>
    public static BufferReader CreateMemory(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The array itself is read, so changing it later changes what the reader returns. The
        // stream is read-only, so nobody can alter the array through BaseStream.
        return new BufferReader(new MemoryStream(data, writable: false), null, null, ownsStream: true);
    }

    public Stream BaseStream => stream;

    /// <summary>
    /// Fills the whole span or throws. One Read may deliver fewer bytes than asked for even before
    /// the end, hence the loop. If 4 bytes are wanted and the stream ends after 3, the error
    /// reports 1 left, and those 3 stay consumed. An empty span returns without touching the
    /// stream.
    /// </summary>
    private void Fill(Span<byte> dst)
    {
        int done = 0;
        while (done < dst.Length)
        {
            int n = stream.Read(dst[done..]);
            if (n <= 0)
                throw EndOfStream(dst.Length - done);
            done += n;
        }
    }

    private static EndOfStreamException EndOfStream(int missing) =>
        new($"End of stream reached with {missing} byte{(missing == 1 ? "" : "s")} left to read.");

    /// <summary>
    /// Any byte other than 0 counts as true, although the writer stores only 0 or 1.
    /// </summary>
    public bool ReadBoolean() => ReadByte() != 0;

    public byte ReadByte()
    {
        // The stream answers -1 at its end, so the test has to come before the cast, which would
        // turn it into 255.
        int b = stream.ReadByte();
        if (b < 0)
            throw EndOfStream(1);
        return (byte)b;
    }

    public sbyte ReadSByte() => unchecked((sbyte)ReadByte());

    public short ReadInt16() => unchecked((short)ReadUInt16());

    public ushort ReadUInt16()
    {
        Fill(buffer.AsSpan(0, 2));
        return bitConverter.ToUInt16(buffer);
    }

    public int ReadInt32() => unchecked((int)ReadUInt32());

    public uint ReadUInt32()
    {
        Fill(buffer.AsSpan(0, 4));
        return bitConverter.ToUInt32(buffer);
    }

    public long ReadInt64() => unchecked((long)ReadUInt64());

    public ulong ReadUInt64()
    {
        Fill(buffer.AsSpan(0, 8));
        return bitConverter.ToUInt64(buffer);
    }

    public float ReadSingle() => BitConverter.UInt32BitsToSingle(ReadUInt32());

    public double ReadDouble() => BitConverter.UInt64BitsToDouble(ReadUInt64());

    /// <summary>A uint16 byte count and the UTF-8 text; count 0 is the empty text.</summary>
    public string ReadString()
    {
        int count = ReadUInt16();
        if (count == 0)
            return string.Empty;
        byte[] bytes = ReadBytes(count);
        return encoding.GetString(bytes);
    }

    /// <summary>
    /// Reads the sized block that Write(BigInteger) stores and hands its bytes to the constructor.
    /// </summary>
    public BigInteger ReadBigInteger() => new(ReadBytesAndSize());

    public byte[] ReadBytes(int count)
    {
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count));
        // A new array for each call, so the caller may keep or change it.
        byte[] bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    /// <summary>A uint16 count and that many bytes; count 0 gives an empty block.</summary>
    public byte[] ReadBytesAndSize()
    {
        int count = ReadUInt16();
        return count == 0 ? [] : ReadBytes(count);
    }

    public uint ReadPackedUInt32()
    {
        // Marker 251 announces 4 bytes, the most a uint can hold, so the cast below cannot lose
        // bits.
        ulong v = ReadPacked(maxMarker: 251);
        return (uint)v;
    }

    public ulong ReadPackedUInt64() => ReadPacked(maxMarker: 255);

    /// <summary>
    /// Undoes WritePackedUInt64, choosing the form by the first byte. maxMarker is the highest
    /// marker the caller's type can hold; a higher one is refused before any of its bytes are read.
    /// </summary>
    private ulong ReadPacked(int maxMarker)
    {
        byte a0 = ReadByte();
        if (a0 < 241)
            return a0;
        // 248 followed by 255 gives 240 + 256 * 7 + 255 = 2287, the largest number of this form.
        if (a0 <= 248)
            return 240 + 256UL * (ulong)(a0 - 241) + ReadByte();
        if (a0 == 249)
        {
            // Read into a variable first, since the high byte precedes the low one: 249, 1, 0 is
            // 2288 + 256 = 2544.
            byte hi = ReadByte();
            return 2288 + 256UL * hi + ReadByte();
        }
        if (a0 > maxMarker)
            throw new InvalidDataException("Packed number with the marker byte " + a0 + " is too large");
        // Marker 250 means 3 bytes and 255 means 8.
        int n = a0 - 250 + 3;
        ulong v = 0;
        // Low byte first. The cast to ulong comes before the shift because a plain byte would be
        // shifted as a 32-bit int and lose everything from the fifth byte on.
        for (int i = 0; i < n; i++)
            v |= (ulong)ReadByte() << (8 * i);
        return v;
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so the reads happen in the order X, Y that the
    /// writer used; the readers below depend on this too.
    /// </summary>
    public Vector2 ReadVector2() => new(ReadSingle(), ReadSingle());

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Vector4 ReadVector4() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    public Quaternion ReadQuaternion() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    public Plane ReadPlane() => new(ReadVector3(), ReadSingle());

    public Matrix4x4 ReadMatrix4x4()
    {
        var m = new Matrix4x4();
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
                m[r, c] = ReadSingle();
        }
        return m;
    }

    public Color ReadColor() => new(ReadByte(), ReadByte(), ReadByte(), ReadByte());

    public long Position() => stream.Position;

    /// <summary>Bytes between the position and the end.</summary>
    public long ReadableBytes() => stream.Length - stream.Position;

    public void Skip(int count)
    {
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count));
        // Checked beforehand because a seek past the end can succeed silently, and the error would
        // surface only at a later read. Skipping 10 with 4 left reports 6 missing.
        long left = ReadableBytes();
        if (count > left)
            throw EndOfStream((int)Math.Min(int.MaxValue, count - left));
        stream.Seek(count, SeekOrigin.Current);
    }

    public long Seek(long offset, SeekOrigin origin) => stream.Seek(offset, origin);

    public void Dispose()
    {
        if (_ownsStream)
            stream.Dispose();
    }
}
