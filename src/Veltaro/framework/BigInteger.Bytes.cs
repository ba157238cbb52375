namespace Veltaro;

public readonly partial struct BigInteger
{
    // ---------------------------------------------------------------- byte form

    /// <summary>
    /// The byte form: big-endian, from the highest non-zero byte of the top significant word down; zero is
    /// empty; a negative value is its full two's complement of 280 bytes.
    /// </summary>
    public byte[] getBytes()
    {
        if (IsZero)
            return [];
        byte[] result = new byte[ByteCount()];
        WriteBytes(result);
        return result;
    }

    /// <summary>The length of <see cref="getBytes"/>.</summary>
    internal int ByteCount()
    {
        if (IsZero)
            return 0;
        if (_small < 0)
            return maxLength * 4;
        Span<uint> scratch = stackalloc uint[2];
        return (BitLength(Magnitude(scratch, out _)) + 7) / 8;
    }

    /// <summary>Writes the byte form of <see cref="getBytes"/> into <paramref name="dst"/> (at least <see cref="ByteCount"/> long); returns its length.</summary>
    internal int WriteBytes(Span<byte> dst)
    {
        if (IsZero)
            return 0;
        Span<uint> scratch = stackalloc uint[2];
        ReadOnlySpan<uint> mag = Magnitude(scratch, out bool neg);
        if (!neg)
        {
            int bytes = (BitLength(mag) + 7) / 8;
            for (int i = 0; i < bytes; i++)
                dst[bytes - 1 - i] = (byte)(mag[i / 4] >> (8 * (i % 4)));
            return bytes;
        }
        Span<uint> tc = stackalloc uint[maxLength];
        TwosComplement(mag, tc);
        for (int w = 0; w < maxLength; w++)
        {
            int at = (maxLength - 1 - w) * 4;
            uint v = tc[w];
            dst[at] = (byte)(v >> 24);
            dst[at + 1] = (byte)(v >> 16);
            dst[at + 2] = (byte)(v >> 8);
            dst[at + 3] = (byte)v;
        }
        return maxLength * 4;
    }

    /// <summary>dst (70 words) = 2^2240 - mag.</summary>
    private static void TwosComplement(ReadOnlySpan<uint> mag, Span<uint> dst)
    {
        ulong carry = 1;
        for (int i = 0; i < dst.Length; i++)
        {
            carry += ~(i < mag.Length ? mag[i] : 0u);
            dst[i] = (uint)carry;
            carry >>= 32;
        }
    }

    private static ReadOnlySpan<byte> Slice(byte[] inData, int inLen, int offset)
    {
        ArgumentNullException.ThrowIfNull(inData);
        if (offset < 0 || offset > inData.Length)
            throw new ArgumentOutOfRangeException(nameof(offset));
        if (inLen == -1)
            inLen = inData.Length - offset;
        if (inLen < 0 || inLen > inData.Length - offset)
            throw new ArgumentOutOfRangeException(nameof(inLen));
        return inData.AsSpan(offset, inLen);
    }

    private static BigInteger FromBytes(ReadOnlySpan<byte> bytes)
    {
        int words = (bytes.Length + 3) / 4;
        if (words > maxLength)
            throw new ArithmeticException("Byte overflow in constructor.");
        Span<uint> w = stackalloc uint[words];
        w.Clear();
        // The last four bytes are word 0.
        for (int i = 0; i < bytes.Length; i++)
        {
            int fromEnd = bytes.Length - 1 - i;
            w[fromEnd / 4] |= (uint)bytes[i] << (8 * (fromEnd % 4));
        }
        if (words == maxLength && (w[maxLength - 1] & 0x80000000u) != 0)
        {
            Span<uint> mag = stackalloc uint[maxLength];
            TwosComplement(w, mag);
            return Make(true, mag);
        }
        return Make(false, w);
    }
}
