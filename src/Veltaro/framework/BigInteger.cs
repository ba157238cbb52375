using System.Globalization;
using System.Numerics;

namespace Veltaro;

/// <summary>
/// A signed integer of fixed width: 70 words of 32 bits in two's complement, so from -2^2239 to 2^2239 - 1.
/// Every money amount, stock count, price and cost of the game is one. Values are immutable: operators
/// return new objects and never change their operands.
/// </summary>
/// <remarks>
/// The value is held compactly: a value that fits in 64 bits lives in one long field; a wider one as a
/// trimmed little-endian magnitude with a sign. Every observable form (range, errors, word view, text and
/// byte form) is that of the 70-word two's complement number. Most amounts of a running game fit in the
/// 64-bit field, so the common arithmetic allocates only the result object.
/// </remarks>
public sealed class BigInteger : IComparable, IComparable<BigInteger>, IEquatable<BigInteger>
{
    /// <summary>Width in 32-bit words.</summary>
    public const int maxLength = 70;

    private const int MaxBits = maxLength * 32; // 2240

    // Canonical form: _mag == null exactly when the value fits in a long (then _small holds it).
    private readonly long _small;
    private readonly uint[]? _mag; // trimmed magnitude, little-endian, at most 70 words
    private readonly bool _neg;    // sign of _mag

    public BigInteger()
    {
    }

    public BigInteger(long value) => _small = value;

    public BigInteger(BigInteger bi)
    {
        ArgumentNullException.ThrowIfNull(bi);
        _small = bi._small;
        _mag = bi._mag; // shared: magnitudes are never written after construction
        _neg = bi._neg;
    }

    private BigInteger(bool neg, uint[] mag)
    {
        _neg = neg;
        _mag = mag;
    }

    /// <summary>Parses text in a radix (the game always uses 10); see <see cref="Parse(string, int)"/>.</summary>
    public BigInteger(string value, int radix)
    {
        (_small, _mag, _neg) = ParseParts(value, radix);
    }

    /// <summary>Reads the byte form (big-endian two's complement words) of <see cref="getBytes"/>.</summary>
    /// <param name="inData">The bytes.</param>
    /// <param name="inLen">Number of bytes to read; -1 means every byte after <paramref name="offset"/>.</param>
    /// <param name="offset">First byte to read.</param>
    public BigInteger(byte[] inData, int inLen, int offset)
        : this(Slice(inData, inLen, offset))
    {
    }

    /// <summary>Reads a whole byte form.</summary>
    public BigInteger(byte[] inData)
        : this(Slice(inData, -1, 0))
    {
    }

    public BigInteger(ReadOnlySpan<byte> bytes)
    {
        BigInteger v = FromBytes(bytes);
        _small = v._small;
        _mag = v._mag;
        _neg = v._neg;
    }

    public static implicit operator BigInteger(int value) => new(value);

    public static implicit operator BigInteger(long value) => new(value);

    // ---------------------------------------------------------------- views

    public bool IsZero => _mag == null && _small == 0;

    /// <summary>Negative (the top bit of word 69 is set).</summary>
    public bool IsNegative => _mag == null ? _small < 0 : _neg;

    /// <summary>-1, 0 or 1.</summary>
    public int Sign => _mag == null ? Math.Sign(_small) : (_neg ? -1 : 1);

    /// <summary>Number of significant words of the 70-word form (at least 1; a negative value keeps its leading all-ones words).</summary>
    public int dataLength
    {
        get
        {
            if (IsNegative)
                return maxLength;
            if (_mag != null)
                return _mag.Length;
            return _small > uint.MaxValue ? 2 : 1;
        }
    }

    /// <summary>Word 0 of the 70-word form as an int, no range check.</summary>
    public int IntValue() => unchecked((int)LowBits());

    /// <summary>Words 1 and 0 of the 70-word form as a long, no range check.</summary>
    public long LongValue() => unchecked((long)LowBits());

    /// <summary>Saturating conversion: above int.MaxValue gives int.MaxValue, below int.MinValue gives int.MinValue.</summary>
    public static explicit operator int(BigInteger value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value._mag != null)
            return value._neg ? int.MinValue : int.MaxValue;
        return value._small > int.MaxValue ? int.MaxValue : value._small < int.MinValue ? int.MinValue : (int)value._small;
    }

    /// <summary>Low 64 bits of the two's complement form.</summary>
    private ulong LowBits()
    {
        if (_mag == null)
            return unchecked((ulong)_small);
        ulong low = _mag[0] | (_mag.Length > 1 ? (ulong)_mag[1] << 32 : 0);
        return _neg ? unchecked(0UL - low) : low;
    }

    // ---------------------------------------------------------------- construction helpers

    private static BigInteger Make(bool neg, ReadOnlySpan<uint> mag)
    {
        int len = mag.Length;
        while (len > 0 && mag[len - 1] == 0)
            len--;
        if (len == 0)
            return new BigInteger();
        if (len <= 2)
        {
            ulong m = mag[0] | (len > 1 ? (ulong)mag[1] << 32 : 0);
            if (m <= long.MaxValue)
                return new BigInteger(neg ? -(long)m : (long)m);
            if (neg && m == 1UL << 63)
                return new BigInteger(long.MinValue);
        }
        return new BigInteger(neg, mag[..len].ToArray());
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
        if (_mag != null)
        {
            neg = _neg;
            return _mag;
        }
        neg = _small < 0;
        ulong m = neg ? unchecked(0UL - (ulong)_small) : (ulong)_small;
        scratch[0] = (uint)m;
        scratch[1] = (uint)(m >> 32);
        return scratch[..(m == 0 ? 0 : m > uint.MaxValue ? 2 : 1)];
    }

    // ---------------------------------------------------------------- magnitude arithmetic

    private static int CompareMag(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b)
    {
        if (a.Length != b.Length)
            return a.Length < b.Length ? -1 : 1;
        for (int i = a.Length - 1; i >= 0; i--)
        {
            if (a[i] != b[i])
                return a[i] < b[i] ? -1 : 1;
        }
        return 0;
    }

    /// <summary>r = a + b; r has room for max(len) + 1 words.</summary>
    private static void AddMag(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, Span<uint> r)
    {
        if (a.Length < b.Length)
        {
            ReadOnlySpan<uint> t = a;
            a = b;
            b = t;
        }
        ulong carry = 0;
        int i = 0;
        for (; i < b.Length; i++)
        {
            carry += (ulong)a[i] + b[i];
            r[i] = (uint)carry;
            carry >>= 32;
        }
        for (; i < a.Length; i++)
        {
            carry += a[i];
            r[i] = (uint)carry;
            carry >>= 32;
        }
        r[i] = (uint)carry;
    }

    /// <summary>r = a - b for a >= b; r has room for a.Length words.</summary>
    private static void SubMag(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, Span<uint> r)
    {
        long borrow = 0;
        int i = 0;
        for (; i < b.Length; i++)
        {
            long d = (long)a[i] - b[i] - borrow;
            r[i] = unchecked((uint)d);
            borrow = d < 0 ? 1 : 0;
        }
        for (; i < a.Length; i++)
        {
            long d = (long)a[i] - borrow;
            r[i] = unchecked((uint)d);
            borrow = d < 0 ? 1 : 0;
        }
    }

    private static int BitLength(ReadOnlySpan<uint> mag) =>
        mag.Length == 0 ? 0 : (mag.Length - 1) * 32 + (32 - BitOperations.LeadingZeroCount(mag[^1]));

    /// <summary>Signed sum of two sign-magnitude values; an out-of-range result is an arithmetic error.</summary>
    private static BigInteger AddSigned(bool negA, ReadOnlySpan<uint> a, bool negB, ReadOnlySpan<uint> b, string? overflowMessage)
    {
        Span<uint> r = stackalloc uint[Math.Max(a.Length, b.Length) + 1];
        bool neg;
        if (negA == negB || a.Length == 0 || b.Length == 0)
        {
            neg = a.Length == 0 ? negB : negA;
            AddMag(a, b, r);
        }
        else
        {
            int c = CompareMag(a, b);
            if (c == 0)
                return new BigInteger();
            if (c > 0)
            {
                neg = negA;
                SubMag(a, b, r);
            }
            else
            {
                neg = negB;
                SubMag(b, a, r);
            }
        }
        if (!InRange(neg, Trim(r)))
            throw overflowMessage == null ? new ArithmeticException() : new ArithmeticException(overflowMessage);
        return Make(neg, r);
    }

    // ---------------------------------------------------------------- operators

    public static BigInteger operator +(BigInteger bi1, BigInteger bi2)
    {
        ArgumentNullException.ThrowIfNull(bi1);
        ArgumentNullException.ThrowIfNull(bi2);
        if (bi1._mag == null && bi2._mag == null)
        {
            long x = bi1._small, y = bi2._small;
            long s = unchecked(x + y);
            if (((x ^ s) & (y ^ s)) >= 0)
                return new BigInteger(s);
        }
        Span<uint> s1 = stackalloc uint[2], s2 = stackalloc uint[2];
        ReadOnlySpan<uint> a = bi1.Magnitude(s1, out bool na), b = bi2.Magnitude(s2, out bool nb);
        return AddSigned(na, a, nb, b, null);
    }

    public static BigInteger operator -(BigInteger bi1, BigInteger bi2)
    {
        ArgumentNullException.ThrowIfNull(bi1);
        ArgumentNullException.ThrowIfNull(bi2);
        if (bi1._mag == null && bi2._mag == null)
        {
            long x = bi1._small, y = bi2._small;
            long d = unchecked(x - y);
            if (((x ^ y) & (x ^ d)) >= 0)
                return new BigInteger(d);
        }
        Span<uint> s1 = stackalloc uint[2], s2 = stackalloc uint[2];
        ReadOnlySpan<uint> a = bi1.Magnitude(s1, out bool na), b = bi2.Magnitude(s2, out bool nb);
        return AddSigned(na, a, !nb, b, null);
    }

    /// <summary>Negation; -(-2^2239) is out of range.</summary>
    public static BigInteger operator -(BigInteger bi1)
    {
        ArgumentNullException.ThrowIfNull(bi1);
        if (bi1._mag == null)
        {
            if (bi1._small != long.MinValue)
                return new BigInteger(-bi1._small);
            return new BigInteger(false, [0u, 0x80000000u]);
        }
        if (!InRange(!bi1._neg, bi1._mag))
            throw new ArithmeticException("Overflow in negation.");
        return Make(!bi1._neg, bi1._mag.AsSpan()); // 2^63 negated fits the long field
    }

    public static BigInteger operator --(BigInteger bi1)
    {
        ArgumentNullException.ThrowIfNull(bi1);
        if (bi1._mag == null && bi1._small != long.MinValue)
            return new BigInteger(bi1._small - 1);
        Span<uint> s1 = stackalloc uint[2];
        ReadOnlySpan<uint> a = bi1.Magnitude(s1, out bool na);
        return AddSigned(na, a, true, [1u], "Underflow in --.");
    }

    public static BigInteger operator ++(BigInteger bi1)
    {
        ArgumentNullException.ThrowIfNull(bi1);
        if (bi1._mag == null && bi1._small != long.MaxValue)
            return new BigInteger(bi1._small + 1);
        Span<uint> s1 = stackalloc uint[2];
        ReadOnlySpan<uint> a = bi1.Magnitude(s1, out bool na);
        return AddSigned(na, a, false, [1u], "Overflow in ++.");
    }

    public static BigInteger operator *(BigInteger bi1, BigInteger bi2)
    {
        ArgumentNullException.ThrowIfNull(bi1);
        ArgumentNullException.ThrowIfNull(bi2);
        if (bi1._mag == null && bi2._mag == null)
        {
            long high = Math.BigMul(bi1._small, bi2._small, out long low);
            if (high == (low >> 63))
                return new BigInteger(low);
        }
        Span<uint> s1 = stackalloc uint[2], s2 = stackalloc uint[2];
        ReadOnlySpan<uint> a = bi1.Magnitude(s1, out bool na), b = bi2.Magnitude(s2, out bool nb);
        if (a.Length == 0 || b.Length == 0)
            return new BigInteger();
        bool neg = na != nb;
        // The product has at least bits(a) + bits(b) - 1 bits: refuse clearly oversized products up front.
        if (BitLength(a) + BitLength(b) - 1 > MaxBits)
            throw new ArithmeticException("Multiplication overflow.");
        Span<uint> r = stackalloc uint[a.Length + b.Length];
        r.Clear();
        for (int i = 0; i < a.Length; i++)
        {
            ulong carry = 0;
            ulong ai = a[i];
            for (int j = 0; j < b.Length; j++)
            {
                carry += ai * b[j] + r[i + j];
                r[i + j] = (uint)carry;
                carry >>= 32;
            }
            r[i + b.Length] = (uint)carry;
        }
        if (!InRange(neg, Trim(r)))
            throw new ArithmeticException("Multiplication overflow.");
        return Make(neg, r);
    }

    /// <summary>Quotient truncated toward zero; a zero divisor raises a division-by-zero error.</summary>
    public static BigInteger operator /(BigInteger bi1, BigInteger bi2)
    {
        DivRem(bi1, bi2, out BigInteger q, out _, wantRemainder: false);
        return q;
    }

    /// <summary>Remainder of the truncating division; it takes the sign of the dividend.</summary>
    public static BigInteger operator %(BigInteger bi1, BigInteger bi2)
    {
        DivRem(bi1, bi2, out _, out BigInteger r, wantRemainder: true);
        return r;
    }

    private static void DivRem(BigInteger bi1, BigInteger bi2, out BigInteger quotient, out BigInteger remainder, bool wantRemainder)
    {
        ArgumentNullException.ThrowIfNull(bi1);
        ArgumentNullException.ThrowIfNull(bi2);
        if (bi2.IsZero)
            throw new DivideByZeroException();
        if (bi1._mag == null && bi2._mag == null && !(bi1._small == long.MinValue && bi2._small == -1))
        {
            quotient = new BigInteger(bi1._small / bi2._small);
            remainder = wantRemainder ? new BigInteger(bi1._small % bi2._small) : null!;
            return;
        }
        Span<uint> s1 = stackalloc uint[2], s2 = stackalloc uint[2];
        ReadOnlySpan<uint> a = bi1.Magnitude(s1, out bool na), b = bi2.Magnitude(s2, out bool nb);
        if (CompareMag(a, b) < 0)
        {
            quotient = new BigInteger();
            remainder = bi1;
            return;
        }
        Span<uint> q = stackalloc uint[a.Length - b.Length + 1];
        Span<uint> r = stackalloc uint[b.Length];
        q.Clear();
        r.Clear();
        if (b.Length == 1)
            r[0] = DivideShort(a, b[0], q);
        else
            DivideLong(a, b, q, r);
        bool negQ = na != nb;
        if (!InRange(negQ, Trim(q)))
            throw new ArithmeticException(); // -2^2239 / -1
        quotient = Make(negQ, q);
        remainder = wantRemainder ? Make(na, r) : null!;
    }

    /// <summary>q = a / d (q as long as a); returns the remainder.</summary>
    private static uint DivideShort(ReadOnlySpan<uint> a, uint d, Span<uint> q)
    {
        ulong rem = 0;
        for (int i = a.Length - 1; i >= 0; i--)
        {
            rem = (rem << 32) | a[i];
            q[i] = (uint)(rem / d);
            rem %= d;
        }
        return (uint)rem;
    }

    /// <summary>
    /// Normalised long division of magnitudes (divisor of two words or more, dividend not smaller):
    /// q gets a.Length - b.Length + 1 words, r gets b.Length words.
    /// </summary>
    private static void DivideLong(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, Span<uint> q, Span<uint> r)
    {
        int n = b.Length, m = a.Length - n;
        int s = BitOperations.LeadingZeroCount(b[n - 1]);
        Span<uint> vn = stackalloc uint[n];
        Span<uint> un = stackalloc uint[a.Length + 1];
        for (int i = n - 1; i > 0; i--)
            vn[i] = (b[i] << s) | (s == 0 ? 0 : b[i - 1] >> (32 - s));
        vn[0] = b[0] << s;
        un[a.Length] = s == 0 ? 0 : a[^1] >> (32 - s);
        for (int i = a.Length - 1; i > 0; i--)
            un[i] = (a[i] << s) | (s == 0 ? 0 : a[i - 1] >> (32 - s));
        un[0] = a[0] << s;

        const ulong Base = 1UL << 32;
        ulong vTop = vn[n - 1], vNext = vn[n - 2];
        for (int j = m; j >= 0; j--)
        {
            // Estimate the quotient word from the top two words, then correct it downward.
            ulong num = ((ulong)un[j + n] << 32) | un[j + n - 1];
            ulong qhat = num / vTop;
            ulong rhat = num - qhat * vTop;
            while (qhat >= Base || qhat * vNext > ((rhat << 32) | un[j + n - 2]))
            {
                qhat--;
                rhat += vTop;
                if (rhat >= Base)
                    break;
            }

            long k = 0;
            long t;
            for (int i = 0; i < n; i++)
            {
                ulong p = qhat * vn[i];
                t = un[i + j] - k - (long)(p & 0xFFFFFFFF);
                un[i + j] = unchecked((uint)t);
                k = (long)(p >> 32) - (t >> 32);
            }
            t = un[j + n] - k;
            un[j + n] = unchecked((uint)t);

            if (t < 0)
            {
                // The estimate was one too large: add the divisor back.
                qhat--;
                ulong c = 0;
                for (int i = 0; i < n; i++)
                {
                    c += (ulong)un[i + j] + vn[i];
                    un[i + j] = (uint)c;
                    c >>= 32;
                }
                un[j + n] = unchecked(un[j + n] + (uint)c);
            }
            q[j] = (uint)qhat;
        }
        for (int i = 0; i < n; i++)
            r[i] = (un[i] >> s) | (s == 0 ? 0 : (uint)((ulong)un[i + 1] << (32 - s)));
    }

    // ---------------------------------------------------------------- comparison

    /// <summary>Value equality; a null operand equals only another null.</summary>
    public static bool operator ==(BigInteger? bi1, BigInteger? bi2)
    {
        if (ReferenceEquals(bi1, bi2))
            return true;
        if (bi1 is null || bi2 is null)
            return false;
        return bi1.Equals(bi2);
    }

    public static bool operator !=(BigInteger? bi1, BigInteger? bi2) => !(bi1 == bi2);

    public static bool operator <(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) < 0;

    public static bool operator >(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) > 0;

    public static bool operator <=(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) <= 0;

    public static bool operator >=(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) >= 0;

    private static int Compare(BigInteger bi1, BigInteger bi2)
    {
        ArgumentNullException.ThrowIfNull(bi1);
        ArgumentNullException.ThrowIfNull(bi2);
        // A value held as a magnitude lies outside the long range, so it is beyond every long-held value.
        if (bi1._mag == null)
        {
            if (bi2._mag == null)
                return bi1._small.CompareTo(bi2._small);
            return bi2._neg ? 1 : -1;
        }
        if (bi2._mag == null)
            return bi1._neg ? -1 : 1;
        if (bi1._neg != bi2._neg)
            return bi1._neg ? -1 : 1;
        int c = CompareMag(bi1._mag, bi2._mag);
        return bi1._neg ? -c : c;
    }

    public bool Equals(BigInteger? other)
    {
        if (other is null)
            return false;
        if (_mag == null || other._mag == null)
            return _mag == null && other._mag == null && _small == other._small;
        return _neg == other._neg && _mag.AsSpan().SequenceEqual(other._mag);
    }

    public override bool Equals(object? obj) => obj is BigInteger b && Equals(b);

    /// <summary>Consistent with value equality (equal values, equal decimal text, equal hash).</summary>
    public override int GetHashCode()
    {
        if (_mag == null)
            return _small.GetHashCode();
        var h = new HashCode();
        h.Add(_neg);
        h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_mag.AsSpan()));
        return h.ToHashCode();
    }

    public int CompareTo(object? obj)
    {
        if (obj is null)
            return 1;
        if (obj is not BigInteger b)
            throw new ArgumentException("Object is not a BigInteger", nameof(obj));
        return Compare(this, b);
    }

    public int CompareTo(BigInteger? other) => other is null ? 1 : Compare(this, other);

    // ---------------------------------------------------------------- text

    public override string ToString() => ToString(10);

    /// <summary>
    /// The value in a radix from 2 to 36: digits 0-9 then A-Z, a leading "-" when negative; no grouping,
    /// leading zeros or plus sign.
    /// </summary>
    public string ToString(int radix)
    {
        if (radix < 2 || radix > 36)
            throw new ArgumentException("Radix must be >= 2 and <= 36");
        if (_mag == null && radix == 10)
            return _small.ToString(CultureInfo.InvariantCulture);
        if (IsZero)
            return "0";

        Span<uint> scratch = stackalloc uint[2];
        ReadOnlySpan<uint> mag = Magnitude(scratch, out bool neg);
        Span<uint> work = stackalloc uint[mag.Length];
        mag.CopyTo(work);
        Span<char> buf = stackalloc char[mag.Length * 32 + 1];
        int pos = radix == 10 ? WriteDecimal(work, buf) : WriteDigits(work, radix, buf);
        if (neg)
            buf[--pos] = '-';
        return new string(buf[pos..]);
    }

    /// <summary>
    /// Writes the digits of a magnitude (destroyed) right-aligned into buf; returns the first position.
    /// Repeatedly divides by the largest power of the radix that fits in a word.
    /// </summary>
    private static int WriteDigits(Span<uint> work, int radix, Span<char> buf)
    {
        (uint chunk, int digitsPerChunk) = ChunkFor(radix);
        int len = work.Length;
        int pos = buf.Length;
        while (len > 0)
        {
            uint rem = DivideShort(work[..len], chunk, work);
            while (len > 0 && work[len - 1] == 0)
                len--;
            for (int d = 0; d < digitsPerChunk && (len > 0 || rem != 0); d++)
            {
                uint digit = rem % (uint)radix;
                rem /= (uint)radix;
                buf[--pos] = (char)(digit < 10 ? '0' + digit : 'A' + digit - 10);
            }
        }
        return pos;
    }

    /// <summary>The radix-10 case of <see cref="WriteDigits"/> with constant divisors (the game's only radix).</summary>
    private static int WriteDecimal(Span<uint> work, Span<char> buf)
    {
        const uint Chunk = 1_000_000_000;
        int len = work.Length;
        int pos = buf.Length;
        while (len > 0)
        {
            ulong r = 0;
            for (int i = len - 1; i >= 0; i--)
            {
                r = (r << 32) | work[i];
                ulong q = r / Chunk;
                work[i] = (uint)q;
                r -= q * Chunk;
            }
            uint rem = (uint)r;
            while (len > 0 && work[len - 1] == 0)
                len--;
            if (len > 0)
            {
                for (int d = 0; d < 9; d++)
                {
                    uint q = rem / 10;
                    buf[--pos] = (char)('0' + (rem - q * 10));
                    rem = q;
                }
            }
            else
            {
                while (rem != 0)
                {
                    uint q = rem / 10;
                    buf[--pos] = (char)('0' + (rem - q * 10));
                    rem = q;
                }
            }
        }
        return pos;
    }

    private static (uint Chunk, int Digits) ChunkFor(int radix)
    {
        uint chunk = (uint)radix;
        int digits = 1;
        while ((ulong)chunk * (uint)radix <= uint.MaxValue)
        {
            chunk *= (uint)radix;
            digits++;
        }
        return (chunk, digits);
    }

    /// <summary>
    /// Parses text: upper-cased and trimmed, an optional leading "-", then digits 0-9 and A-Z below the radix.
    /// Errors (arithmetic): "Invalid string in constructor." for an empty text or a bad digit,
    /// "Negative underflow in constructor." for "-" with a zero value (so "-0" and "-" alone are rejected),
    /// "Multiplication overflow." for a value outside the 70-word range.
    /// </summary>
    public static BigInteger Parse(string value, int radix = 10)
    {
        (long small, uint[]? mag, bool neg) = ParseParts(value, radix);
        return mag == null ? new BigInteger(small) : new BigInteger(neg, mag);
    }

    private static (long Small, uint[]? Mag, bool Neg) ParseParts(string value, int radix)
    {
        ArgumentNullException.ThrowIfNull(value);
        // Letters are never digits below radix 11, so upper-casing cannot change the outcome there.
        string s = (radix > 10 ? value.ToUpperInvariant() : value).Trim();
        if (s.Length == 0)
            throw new ArithmeticException("Invalid string in constructor.");
        bool neg = s[0] == '-';
        ReadOnlySpan<char> digits = s.AsSpan(neg ? 1 : 0);
        BigInteger result;
        if (radix == 10)
        {
            if (digits.Length <= 18)
            {
                long v = 0;
                foreach (char c in digits)
                {
                    uint d = (uint)(c - '0');
                    if (d > 9)
                        throw new ArithmeticException("Invalid string in constructor.");
                    v = v * 10 + d;
                }
                if (neg && v == 0)
                    throw new ArithmeticException("Negative underflow in constructor.");
                return (neg ? -v : v, null, false);
            }
            result = ParseDecimal(neg, digits);
        }
        else
        {
            foreach (char c in digits)
            {
                int d = DigitValue(c);
                if (d < 0 || d >= radix)
                    throw new ArithmeticException("Invalid string in constructor.");
            }
            result = radix < 2 ? new BigInteger() : ParseDigits(neg, digits, radix); // below 2 only zeros are valid digits
        }
        if (neg && !result.IsNegative)
            throw new ArithmeticException("Negative underflow in constructor.");
        return (result._small, result._mag, result._neg);
    }

    private static readonly uint[] Pow10 = [1, 10, 100, 1_000, 10_000, 100_000, 1_000_000, 10_000_000, 100_000_000, 1_000_000_000];

    /// <summary>
    /// Radix 10 in nine-digit chunks, validating as it goes; a bad digit is reported before an overflow,
    /// whatever their order in the text.
    /// </summary>
    private static BigInteger ParseDecimal(bool neg, ReadOnlySpan<char> digits)
    {
        Span<uint> mag = stackalloc uint[maxLength + 1];
        int len = 0;
        bool overflow = false;
        int at = 0;
        int take = digits.Length % 9;
        if (take == 0)
            take = 9;
        while (at < digits.Length)
        {
            uint part = 0;
            for (int i = 0; i < take; i++)
            {
                uint d = (uint)(digits[at + i] - '0');
                if (d > 9)
                    throw new ArithmeticException("Invalid string in constructor.");
                part = part * 10 + d;
            }
            uint scale = Pow10[take];
            at += take;
            take = 9;
            if (overflow)
                continue;
            ulong carry = part;
            for (int i = 0; i < len; i++)
            {
                carry += (ulong)mag[i] * scale;
                mag[i] = (uint)carry;
                carry >>= 32;
            }
            if (carry != 0)
            {
                if (len == mag.Length)
                    overflow = true;
                else
                    mag[len++] = (uint)carry;
            }
        }
        if (overflow || !InRange(neg, mag[..len]))
            throw new ArithmeticException("Multiplication overflow.");
        return Make(neg, mag[..len]);
    }

    private static BigInteger ParseDigits(bool neg, ReadOnlySpan<char> digits, int radix)
    {
        (uint chunk, int per) = ChunkFor(radix);
        // One word beyond the width detects any overflow; longer texts of leading zeros stay at zero.
        Span<uint> mag = stackalloc uint[maxLength + 1];
        mag.Clear();
        int len = 0;
        int first = digits.Length % per;
        if (first == 0)
            first = per;
        int at = 0;
        int take = first;
        while (at < digits.Length)
        {
            uint part = 0;
            uint scale = 1;
            for (int i = 0; i < take; i++)
            {
                part = part * (uint)radix + (uint)DigitValue(digits[at + i]);
                scale *= (uint)radix;
            }
            at += take;
            take = per;
            // mag = mag * scale + part
            ulong carry = part;
            for (int i = 0; i < len; i++)
            {
                carry += (ulong)mag[i] * scale;
                mag[i] = (uint)carry;
                carry >>= 32;
            }
            if (carry != 0)
            {
                if (len == mag.Length)
                    throw new ArithmeticException("Multiplication overflow.");
                mag[len++] = (uint)carry;
            }
        }
        if (!InRange(neg, mag[..len]))
            throw new ArithmeticException("Multiplication overflow.");
        return Make(neg, mag[..len]);
    }

    private static int DigitValue(char c)
    {
        if (c >= '0' && c <= '9')
            return c - '0';
        if (c >= 'A' && c <= 'Z')
            return c - 'A' + 10;
        return -1;
    }

    /// <summary>Parses without raising; false (and null) for text that the constructor would reject.</summary>
    public static bool TryParse(string? value, out BigInteger? result, int radix = 10)
    {
        result = null;
        if (value == null)
            return false;
        try
        {
            result = Parse(value, radix);
            return true;
        }
        catch (ArithmeticException)
        {
            return false;
        }
    }

    // ---------------------------------------------------------------- byte form

    /// <summary>
    /// The byte form: big-endian, from the highest non-zero byte of the top significant word down; zero is
    /// empty; a negative value is its full two's complement of 280 bytes.
    /// </summary>
    public byte[] getBytes()
    {
        if (IsZero)
            return [];
        Span<uint> scratch = stackalloc uint[2];
        ReadOnlySpan<uint> mag = Magnitude(scratch, out bool neg);
        if (!neg)
        {
            int bytes = (BitLength(mag) + 7) / 8;
            byte[] result = new byte[bytes];
            for (int i = 0; i < bytes; i++)
                result[bytes - 1 - i] = (byte)(mag[i / 4] >> (8 * (i % 4)));
            return result;
        }
        Span<uint> tc = stackalloc uint[maxLength];
        TwosComplement(mag, tc);
        byte[] full = new byte[maxLength * 4];
        for (int w = 0; w < maxLength; w++)
        {
            int at = (maxLength - 1 - w) * 4;
            uint v = tc[w];
            full[at] = (byte)(v >> 24);
            full[at + 1] = (byte)(v >> 16);
            full[at + 2] = (byte)(v >> 8);
            full[at + 3] = (byte)v;
        }
        return full;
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
