namespace Veltaro;

public readonly partial struct BigInteger
{
    // ---------------------------------------------------------------- construction helpers

    /// <summary>The value of a sign and a 64-bit magnitude.</summary>
    private static BigInteger FromMagnitude(bool neg, ulong m)
    {
        if (m <= long.MaxValue)
            return new BigInteger(neg ? -(long)m : (long)m);
        if (neg && m == 1UL << 63)
            return new BigInteger(long.MinValue);
        return new BigInteger(neg, [(uint)m, (uint)(m >> 32)]);
    }

    /// <summary>The value of a sign and a magnitude of up to 128 bits (always in range).</summary>
    private static BigInteger FromMagnitude(bool neg, UInt128 m)
    {
        ulong high = (ulong)(m >> 64), low = (ulong)m;
        if (high == 0)
            return FromMagnitude(neg, low);
        uint[] mag = (high >> 32) != 0
            ? [(uint)low, (uint)(low >> 32), (uint)high, (uint)(high >> 32)]
            : [(uint)low, (uint)(low >> 32), (uint)high];
        return new BigInteger(neg, mag);
    }

    /// <summary>The value of a sign and a trimmed magnitude that is in range; keeps the array when it is wide.</summary>
    private static BigInteger FromTrimmed(bool neg, uint[] mag)
    {
        if (mag.Length > 2)
            return new BigInteger(neg, mag);
        if (mag.Length == 0)
            return new BigInteger();
        return FromMagnitude(neg, mag[0] | (mag.Length > 1 ? (ulong)mag[1] << 32 : 0));
    }

    /// <summary>The value of a sign and any magnitude that is in range (trimmed and copied as needed).</summary>
    private static BigInteger Make(bool neg, ReadOnlySpan<uint> mag)
    {
        mag = Trim(mag);
        if (mag.Length <= 2)
            return mag.Length == 0 ? new BigInteger() : FromMagnitude(neg, mag[0] | (mag.Length > 1 ? (ulong)mag[1] << 32 : 0));
        return new BigInteger(neg, mag.ToArray());
    }

    /// <summary>True when a sign and trimmed magnitude lie in the 70-word two's complement range.</summary>
    private static bool InRange(bool neg, ReadOnlySpan<uint> mag)
    {
        if (mag.Length < maxLength)
            return true;
        if (mag.Length > maxLength)
            return false;
        uint top = mag[maxLength - 1];
        if (top < 0x80000000u)
            return true;
        if (!neg || top != 0x80000000u)
            return false;
        return mag[..(maxLength - 1)].IndexOfAnyExcept(0u) < 0; // exactly -2^2239
    }

    private static ReadOnlySpan<uint> Trim(ReadOnlySpan<uint> mag)
    {
        int len = mag.Length;
        while (len > 0 && mag[len - 1] == 0)
            len--;
        return mag[..len];
    }

    /// <summary>The magnitude of the value; a long is spread into <paramref name="scratch"/> (two words).</summary>
    private ReadOnlySpan<uint> Magnitude(Span<uint> scratch, out bool neg)
    {
        neg = _small < 0;
        if (_mag != null)
            return _mag;
        ulong m = neg ? unchecked(0UL - (ulong)_small) : (ulong)_small;
        scratch[0] = (uint)m;
        scratch[1] = (uint)(m >> 32);
        return scratch[..(m == 0 ? 0 : m > uint.MaxValue ? 2 : 1)];
    }

    private static ulong Abs(long v) => v < 0 ? unchecked(0UL - (ulong)v) : (ulong)v;
}
