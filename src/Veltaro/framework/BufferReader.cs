/*
 * Decodes typed values from the current position of a stream, each read moving that position
 * forward. Fixed-width integers are gathered into one scratch array and turned into numbers by the
 * byte-order converter; signed and floating-point reads reinterpret the bits of the unsigned ones,
 * and vectors, matrices and big numbers are composed from those smaller reads. The stream carries
 * no field names or types here, so the caller must read fields in exactly the order they were
 * written. Scratch array and position are shared by the reads, so one reader must not be used by
 * two threads at once.
 */
using System.Buffers.Binary;
using System.Text;

namespace Veltaro;

/// <summary>
/// Reads what a <see cref="BufferWriter"/> wrote. A field that runs past the end of the stream raises an
/// end-of-stream error "End of stream reached with N bytes left to read.".
/// </summary>
public sealed class BufferReader : IBufferReader, IDisposable
{
    private readonly EndianBitConverter bitConverter;
    private readonly Encoding encoding;
    /// <summary>
    /// Scratch for the fixed-width reads, which use at most 8 bytes of it; each read overwrites the
    /// last, so its content means nothing between calls.
    /// </summary>
    private readonly byte[] buffer = new byte[16];
    private readonly Stream stream;
    /// <summary>
    /// True for the memory streams made by CreateMemory; a stream handed to the public constructor
    /// stays open after Dispose and remains the caller's to close.
    /// </summary>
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
        // The second argument makes malformed UTF-8 raise an exception instead of decoding to
        // replacement characters.
        this.encoding = encoding ?? new UTF8Encoding(false, true);
        _ownsStream = ownsStream;
    }

    /// <summary>A reader over a copy-free memory stream of the bytes.</summary>
    public static BufferReader CreateMemory(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new BufferReader(new MemoryStream(data, writable: false), null, null, ownsStream: true);
    }

    /// <summary>A reader over part of an array (position 0 is <paramref name="offset"/>).</summary>
    public static BufferReader CreateMemory(byte[] data, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new BufferReader(new MemoryStream(data, offset, count, writable: false), null, null, ownsStream: true);
    }

    public Stream BaseStream => stream;

    /// <summary>
    /// Stream.Read may return fewer bytes than asked for before the end, hence the loop; only a
    /// result of zero means the end. Bytes taken before a failure stay consumed.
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

    public bool ReadBoolean() => ReadByte() != 0;

    public byte ReadByte()
    {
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

    /// <summary>
    /// Going through the integer read makes the float follow the converter's byte order.
    /// </summary>
    public float ReadSingle() => BitConverter.UInt32BitsToSingle(ReadUInt32());

    public double ReadDouble() => BitConverter.UInt64BitsToDouble(ReadUInt64());

    /// <summary>A uint16 byte count and the UTF-8 text; count 0 is the empty text.</summary>
    public string ReadString()
    {
        // The count is in bytes, not characters, so a text takes at most 65535 encoded bytes.
        int count = ReadUInt16();
        if (count == 0)
            return string.Empty;
        byte[] bytes = ReadBytes(count);
        return encoding.GetString(bytes);
    }

    public BigInteger ReadBigInteger() => new(ReadBytesAndSize());

    public byte[] ReadBytes(int count)
    {
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count));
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
        // Marker 251 announces four bytes, so the result fits 32 bits and the cast loses nothing.
        ulong v = ReadPacked(maxMarker: 251);
        return (uint)v;
    }

    public ulong ReadPackedUInt64() => ReadPacked(maxMarker: 255);

    /// <summary>
    /// The first byte is either the value itself (0 to 240) or a marker telling how the rest is
    /// stored.
    /// </summary>
    private ulong ReadPacked(int maxMarker)
    {
        byte a0 = ReadByte();
        if (a0 < 241)
            return a0;
        // Two bytes cover 240 to 2287: 242 then 10 gives 240 + 256 + 10 = 506.
        if (a0 <= 248)
            return 240 + 256UL * (ulong)(a0 - 241) + ReadByte();
        if (a0 == 249)
        {
            // High byte first, covering 2288 to 67823.
            byte hi = ReadByte();
            return 2288 + 256UL * hi + ReadByte();
        }
        if (a0 > maxMarker)
            throw new InvalidDataException("Packed number with the marker byte " + a0 + " is too large");
        // Markers 250 to 255 announce 3 to 8 bytes, lowest first whatever the converter's order:
        // 250, 1, 2, 0 gives 513.
        int n = a0 - 250 + 3;
        ulong v = 0;
        for (int i = 0; i < n; i++)
            v |= (ulong)ReadByte() << (8 * i);
        return v;
    }

    /// <summary>
    /// C# evaluates arguments left to right, so the components come off the stream in parameter
    /// order.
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
        // Checked before moving, because a seek beyond the end need not fail; on error the
        // position is unchanged. Needs a stream that supports Length and Seek.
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
