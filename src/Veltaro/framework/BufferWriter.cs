using System.Buffers.Binary;
using System.Text;

namespace Veltaro;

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
    private readonly byte[] buffer = new byte[16];
    private byte[]? _text; // a text's UTF-8 bytes; as long as the longest text written so far (at most MaxBlockSize)
    private readonly Stream stream;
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
        this.encoding = encoding ?? new UTF8Encoding(false, true);
        _ownsStream = ownsStream;
    }

    /// <summary>A writer over a new memory stream of its own.</summary>
    public static BufferWriter CreateMemory() => new(new MemoryStream(), null, null, ownsStream: true);

    public Stream BaseStream => stream;

    public void Write(bool value) => stream.WriteByte(value ? (byte)1 : (byte)0);

    public void Write(byte value) => stream.WriteByte(value);

    public void Write(sbyte value) => stream.WriteByte(unchecked((byte)value));

    public void Write(short value) => Write(unchecked((ushort)value));

    public void Write(ushort value)
    {
        bitConverter.Write(buffer, value);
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
        // encoded into the writer's own buffer, kept for its next texts: a record file writes every key and text of its
        // table each time, and the shared pool is no place to keep one, as it lets its buffers go when memory runs
        // short and the next text would then make a new one
        int length = encoding.GetByteCount(value);
        if (length > MaxBlockSize)
            throw new ArgumentException($"Text of {length} bytes is too long for a record (at most {MaxBlockSize})", nameof(value));
        if (_text == null || _text.Length < length)
            _text = new byte[Math.Min(Math.Max(length, (_text?.Length ?? 16) * 2), MaxBlockSize)];
        encoding.GetBytes(value, _text);
        Write((ushort)length);
        stream.Write(_text, 0, length);
    }

    /// <summary>The number's byte form as a sized block.</summary>
    public void Write(BigInteger value)
    {
        byte[] bytes = value.getBytes();
        WriteBytesAndSize(bytes, bytes.Length);
    }

    /// <summary>The first <paramref name="count"/> bytes, no count written.</summary>
    public void Write(byte[] buffer, int count) => Write(buffer, 0, count);

    public void Write(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        stream.Write(buffer, offset, count);
    }

    /// <summary>uint16 count then the bytes; a null buffer or a count of 0 is the count 0 alone.</summary>
    public void WriteBytesAndSize(byte[]? buffer, int count)
    {
        if (buffer == null || count == 0)
        {
            Write((ushort)0);
            return;
        }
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

    public void WritePackedUInt64(ulong value)
    {
        if (value <= 240)
        {
            Write((byte)value);
        }
        else if (value <= 2287)
        {
            Write((byte)((value - 240) / 256 + 241));
            Write((byte)((value - 240) % 256));
        }
        else if (value <= 67823)
        {
            Write((byte)249);
            Write((byte)((value - 2288) / 256));
            Write((byte)((value - 2288) % 256));
        }
        else
        {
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
        Write(value.Normal);
        Write(value.D);
    }

    public void Write(Matrix4x4 value)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
                Write(value[r, c]);
        }
    }

    public void Write(Color value)
    {
        Write(value.R);
        Write(value.G);
        Write(value.B);
        Write(value.A);
    }

    public void Flush() => stream.Flush();

    public long Position() => stream.Position;

    public long Seek(long offset, SeekOrigin origin) => stream.Seek(offset, origin);

    public void SeekZero() => stream.Position = 0;

    /// <summary>Empties the stream.</summary>
    public void Clear()
    {
        stream.SetLength(0);
        stream.Position = 0;
    }

    /// <summary>A copy of <paramref name="length"/> bytes written from <paramref name="offset"/>.</summary>
    public byte[] GetBytes(int offset, int length)
    {
        byte[] all = ToArray();
        if (offset < 0 || length < 0 || offset + length > all.Length)
            throw new ArgumentOutOfRangeException(nameof(length), $"{length} bytes from {offset} of {all.Length}");
        return all.AsSpan(offset, length).ToArray();
    }

    /// <summary>A new array with everything in the stream.</summary>
    public byte[] ToArray()
    {
        if (stream is MemoryStream ms)
            return ms.ToArray();
        long pos = stream.Position;
        stream.Position = 0;
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        stream.Position = pos;
        return copy.ToArray();
    }

    public void Dispose()
    {
        if (_ownsStream)
            stream.Dispose();
    }
}
