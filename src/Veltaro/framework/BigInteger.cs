using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Veltaro;

/// <summary>
/// A signed integer of fixed width: 70 words of 32 bits in two's complement, so from -2^2239 to 2^2239 - 1.
/// Every money amount, stock count, price and cost of the game is one. It is an immutable value (the default
/// is zero); operators never change their operands.
/// </summary>
/// <remarks>
/// The value is held compactly: a value that fits in 64 bits lives in one long field; a wider one as a
/// trimmed little-endian magnitude, the long field then holding only its sign (-1 or 1). Every observable
/// form (range, errors, word view, text and byte form) is that of the 70-word two's complement number.
/// Most amounts of a running game fit in the 64-bit field, so the common arithmetic allocates nothing; a
/// wider result allocates its exactly sized magnitude, nothing else.
/// <para>
/// A value is two fields, so a copy is not atomic: a field that one thread writes while another reads must
/// not be a bare <see cref="BigInteger"/>. Keep such a value in a <see cref="SharedBigInteger"/> (or read and
/// write it under one lock).
/// </para>
/// </remarks>
public readonly struct BigInteger : IComparable, IComparable<BigInteger>, IEquatable<BigInteger>
{
    /// <summary>Width in 32-bit words.</summary>
    public const int maxLength = 70;

    private const int MaxBits = maxLength * 32; // 2240

    // Canonical form: _mag == null exactly when the value fits in a long (then _small holds it); otherwise
    // _mag is the trimmed magnitude (at least two words, at most 70) and _small is -1 or 1.
    private readonly long _small;
    private readonly uint[]? _mag;

    public BigInteger()
    {
    }

    public BigInteger(long value) => _small = value;

    public BigInteger(BigInteger bi)
    {
        _small = bi._small;
        _mag = bi._mag; // shared: magnitudes are never written after construction
    }

    /// <summary>A wide value; <paramref name="mag"/> is trimmed, in range and does not fit a long.</summary>
    private BigInteger(bool neg, uint[] mag)
    {
        _small = neg ? -1 : 1;
        _mag = mag;
    }

    /// <summary>Parses text in a radix (the game always uses 10); see <see cref="Parse(string, int)"/>.</summary>
    public BigInteger(string value, int radix)
    {
        (_small, _mag) = ParseParts(value, radix);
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
    }

    public static implicit operator BigInteger(int value) => new(value);

    public static implicit operator BigInteger(long value) => new(value);

    // ---------------------------------------------------------------- views

    public bool IsZero => _mag == null && _small == 0;

    /// <summary>Negative (the top bit of word 69 is set).</summary>
    public bool IsNegative => _small < 0;

    /// <summary>-1, 0 or 1.</summary>
    public int Sign => Math.Sign(_small);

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

    /// <summary>The value as a long when it fits the 64-bit field (no allocation, no copy).</summary>
    internal bool TryGetSmall(out long value)
    {
        value = _small;
        return _mag == null;
    }

    /// <summary>Saturating conversion: above int.MaxValue gives int.MaxValue, below int.MinValue gives int.MinValue.</summary>
    public static explicit operator int(BigInteger value)
    {
        if (value._mag != null)
            return value._small < 0 ? int.MinValue : int.MaxValue;
        return value._small > int.MaxValue ? int.MaxValue : value._small < int.MinValue ? int.MinValue : (int)value._small;
    }

    /// <summary>Low 64 bits of the two's complement form.</summary>
    private ulong LowBits()
    {
        if (_mag == null)
            return unchecked((ulong)_small);
        ulong low = _mag[0] | ((ulong)_mag[1] << 32);
        return _small < 0 ? unchecked(0UL - low) : low;
    }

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

    private static int BitLength(ReadOnlySpan<uint> mag) =>
        mag.Length == 0 ? 0 : (mag.Length - 1) * 32 + (32 - BitOperations.LeadingZeroCount(mag[^1]));

    private static ArithmeticException Overflow(string? message) =>
        message == null ? new ArithmeticException() : new ArithmeticException(message);

    /// <summary>Signed sum of two sign-magnitude values; an out-of-range result is an arithmetic error.</summary>
    private static BigInteger AddSigned(bool negA, ReadOnlySpan<uint> a, bool negB, ReadOnlySpan<uint> b, string? overflowMessage)
    {
        if (a.Length == 0)
            return b.Length == 0 ? new BigInteger() : SumMag(negB, b, default, overflowMessage);
        if (negA == negB || b.Length == 0)
            return SumMag(negA, a, b, overflowMessage);
        int c = CompareMag(a, b);
        if (c == 0)
            return new BigInteger();
        return c > 0 ? DiffMag(negA, a, b) : DiffMag(negB, b, a);
    }

    /// <summary>The value of sign and |a| + |b|, written straight into the result's own array.</summary>
    private static BigInteger SumMag(bool neg, ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, string? overflowMessage)
    {
        if (a.Length < b.Length)
        {
            ReadOnlySpan<uint> t = a;
            a = b;
            b = t;
        }
        int n = a.Length, m = b.Length;
        if (n <= 2)
        {
            ulong x = a[0] | (n > 1 ? (ulong)a[1] << 32 : 0);
            ulong y = m == 0 ? 0 : b[0] | (m > 1 ? (ulong)b[1] << 32 : 0);
            return FromMagnitude(neg, (UInt128)x + y);
        }
        uint[] r = new uint[n];
        // The loops run over the lengths checked above, so they index without bounds checks.
        ref uint ra = ref MemoryMarshal.GetReference(a);
        ref uint rb = ref MemoryMarshal.GetReference(b);
        ref uint rr = ref MemoryMarshal.GetArrayDataReference(r);
        ulong carry = 0;
        int i = 0;
        for (; i < m; i++)
        {
            carry += (ulong)Unsafe.Add(ref ra, i) + Unsafe.Add(ref rb, i);
            Unsafe.Add(ref rr, i) = (uint)carry;
            carry >>= 32;
        }
        for (; carry != 0 && i < n; i++)
        {
            carry += Unsafe.Add(ref ra, i);
            Unsafe.Add(ref rr, i) = (uint)carry;
            carry >>= 32;
        }
        if (i < n)
            a[i..].CopyTo(r.AsSpan(i));
        if (carry != 0)
        {
            if (n >= maxLength)
                throw Overflow(overflowMessage);
            uint[] grown = new uint[n + 1];
            r.CopyTo(grown, 0);
            grown[n] = 1;
            r = grown;
        }
        if (r.Length == maxLength && !InRange(neg, r))
            throw Overflow(overflowMessage);
        return new BigInteger(neg, r);
    }

    /// <summary>The value of sign and |a| - |b| for |a| &gt; |b| (never out of range).</summary>
    private static BigInteger DiffMag(bool neg, ReadOnlySpan<uint> a, ReadOnlySpan<uint> b)
    {
        int n = a.Length, m = b.Length;
        if (n <= 2)
        {
            ulong x = a[0] | (n > 1 ? (ulong)a[1] << 32 : 0);
            ulong y = m == 0 ? 0 : b[0] | (m > 1 ? (ulong)b[1] << 32 : 0);
            return FromMagnitude(neg, x - y);
        }
        uint[] r = new uint[n];
        ref uint ra = ref MemoryMarshal.GetReference(a);
        ref uint rb = ref MemoryMarshal.GetReference(b);
        ref uint rr = ref MemoryMarshal.GetArrayDataReference(r);
        long borrow = 0;
        int i = 0;
        for (; i < m; i++)
        {
            long d = (long)Unsafe.Add(ref ra, i) - Unsafe.Add(ref rb, i) + borrow;
            Unsafe.Add(ref rr, i) = unchecked((uint)d);
            borrow = d >> 32; // 0 or -1
        }
        for (; borrow != 0 && i < n; i++)
        {
            long d = (long)Unsafe.Add(ref ra, i) + borrow;
            Unsafe.Add(ref rr, i) = unchecked((uint)d);
            borrow = d >> 32;
        }
        if (i < n)
            a[i..].CopyTo(r.AsSpan(i));
        if (r[n - 1] != 0)
            return new BigInteger(neg, r);
        return Make(neg, r); // the top words cancelled: trimmed into a shorter copy
    }

    /// <summary>The value of sign and |a| x m for a one-word m &gt; 0; the result's array is sized before the pass.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BigInteger MulWord(bool neg, ReadOnlySpan<uint> a, uint m)
    {
        int n = a.Length;
        if (n <= 2)
            return FromMagnitude(neg, (UInt128)(a[0] | (n > 1 ? (ulong)a[1] << 32 : 0)) * m);
        // The carry into the top word is below m, so the top word alone tells whether the product may grow.
        ulong top = (ulong)a[n - 1] * m;
        int len = top + (m - 1) > uint.MaxValue ? n + 1 : n;
        if (len > maxLength)
            throw new ArithmeticException("Multiplication overflow.");
        uint[] r = new uint[len];
        ref uint ra = ref MemoryMarshal.GetReference(a);
        ref uint rr = ref MemoryMarshal.GetArrayDataReference(r);
        ulong carry = 0;
        for (int i = 0; i < n; i++)
        {
            carry += (ulong)Unsafe.Add(ref ra, i) * m;
            Unsafe.Add(ref rr, i) = (uint)carry;
            carry >>= 32;
        }
        if (len > n)
        {
            r[n] = (uint)carry;
            if (carry == 0)
                r = r[..n]; // the top word only came close
        }
        if (r.Length == maxLength && !InRange(neg, r))
            throw new ArithmeticException("Multiplication overflow.");
        return new BigInteger(neg, r);
    }

    // ---------------------------------------------------------------- operators

    // A sum or difference with zero is the other operand itself, so adding a zero rate or amount to a wide value
    // keeps its magnitude rather than copying it.
    public static BigInteger operator +(BigInteger bi1, BigInteger bi2)
    {
        if (bi1._mag == null && bi2._mag == null)
        {
            long x = bi1._small, y = bi2._small;
            if (y == 0)
                return bi1;
            if (x == 0)
                return bi2;
            long s = unchecked(x + y);
            if (((x ^ s) & (y ^ s)) >= 0)
                return new BigInteger(s);
        }
        return AddWide(bi1, bi2, subtract: false);
    }

    public static BigInteger operator -(BigInteger bi1, BigInteger bi2)
    {
        if (bi1._mag == null && bi2._mag == null)
        {
            long x = bi1._small, y = bi2._small;
            if (y == 0)
                return bi1;
            long d = unchecked(x - y);
            if (((x ^ y) & (x ^ d)) >= 0)
                return new BigInteger(d);
        }
        return AddWide(bi1, bi2, subtract: true);
    }

    /// <summary>Sum or difference beyond the long field (kept apart so the long case stays small).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BigInteger AddWide(BigInteger bi1, BigInteger bi2, bool subtract)
    {
        if (bi1._mag == null && bi2._mag == null)
        {
            Int128 w = subtract ? (Int128)bi1._small - bi2._small : (Int128)bi1._small + bi2._small;
            return FromMagnitude(w < 0, (UInt128)(w < 0 ? -w : w));
        }
        Span<uint> s1 = stackalloc uint[2], s2 = stackalloc uint[2];
        ReadOnlySpan<uint> a = bi1.Magnitude(s1, out bool na), b = bi2.Magnitude(s2, out bool nb);
        return AddSigned(na, a, nb != subtract, b, null);
    }

    /// <summary>Negation; -(-2^2239) is out of range.</summary>
    public static BigInteger operator -(BigInteger bi1)
    {
        if (bi1._mag == null)
        {
            if (bi1._small != long.MinValue)
                return new BigInteger(-bi1._small);
            return new BigInteger(false, [0u, 0x80000000u]);
        }
        bool neg = bi1._small > 0;
        if (!InRange(neg, bi1._mag))
            throw new ArithmeticException("Overflow in negation.");
        return FromTrimmed(neg, bi1._mag); // 2^63 negated fits the long field
    }

    public static BigInteger operator --(BigInteger bi1)
    {
        if (bi1._mag == null && bi1._small != long.MinValue)
            return new BigInteger(bi1._small - 1);
        Span<uint> s1 = stackalloc uint[2];
        ReadOnlySpan<uint> a = bi1.Magnitude(s1, out bool na);
        return AddSigned(na, a, true, [1u], "Underflow in --.");
    }

    public static BigInteger operator ++(BigInteger bi1)
    {
        if (bi1._mag == null && bi1._small != long.MaxValue)
            return new BigInteger(bi1._small + 1);
        Span<uint> s1 = stackalloc uint[2];
        ReadOnlySpan<uint> a = bi1.Magnitude(s1, out bool na);
        return AddSigned(na, a, false, [1u], "Overflow in ++.");
    }

    public static BigInteger operator *(BigInteger bi1, BigInteger bi2)
    {
        if (bi1._mag == null && bi2._mag == null)
        {
            long x = bi1._small, y = bi2._small;
            // Two factors that fit an int cannot overflow a long.
            if ((ulong)(x + 0x80000000L) <= uint.MaxValue && (ulong)(y + 0x80000000L) <= uint.MaxValue)
                return new BigInteger(x * y);
            long high = Math.BigMul(x, y, out long low);
            if (high == (low >> 63))
                return new BigInteger(low);
            return FromMagnitude((x < 0) != (y < 0), (UInt128)Abs(x) * Abs(y));
        }
        // A wide amount times a one-word price: one pass, straight into the result's array.
        if (bi2._mag == null && Abs(bi2._small) <= uint.MaxValue)
            return bi2._small == 0 ? new BigInteger() : MulWord((bi1._small < 0) != (bi2._small < 0), bi1._mag, (uint)Abs(bi2._small));
        if (bi1._mag == null && Abs(bi1._small) <= uint.MaxValue)
            return bi1._small == 0 ? new BigInteger() : MulWord((bi1._small < 0) != (bi2._small < 0), bi2._mag!, (uint)Abs(bi1._small));
        return MulWide(bi1, bi2);
    }

    /// <summary>Schoolbook product of two values of which neither is a one-word factor.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BigInteger MulWide(BigInteger bi1, BigInteger bi2)
    {
        Span<uint> s1 = stackalloc uint[2], s2 = stackalloc uint[2];
        ReadOnlySpan<uint> a = bi1.Magnitude(s1, out bool na), b = bi2.Magnitude(s2, out bool nb);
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
        if (bi2._mag == null && bi2._small != 0)
        {
            long x = bi1._small, y = bi2._small;
            if (bi1._mag == null)
            {
                // Int-sized operands divide as words; otherwise as longs, except the one quotient beyond a long.
                if ((ulong)(x + 0x80000000L) <= uint.MaxValue && (ulong)(y + 0x80000000L) <= uint.MaxValue)
                {
                    uint q32 = (uint)Abs(x) / (uint)Abs(y);
                    return new BigInteger((x ^ y) < 0 ? -(long)q32 : q32);
                }
                if (x != long.MinValue || y != -1)
                    return new BigInteger(x / y);
            }
            else if (Abs(y) <= uint.MaxValue)
            {
                return DivWord(x < 0, bi1._mag, y, out _);
            }
        }
        DivRem(bi1, bi2, out BigInteger q, out _, wantRemainder: false);
        return q;
    }

    /// <summary>Remainder of the truncating division; it takes the sign of the dividend.</summary>
    public static BigInteger operator %(BigInteger bi1, BigInteger bi2)
    {
        DivRem(bi1, bi2, out _, out BigInteger r, wantRemainder: true);
        return r;
    }

    /// <summary>
    /// The quotient of a wide magnitude by a one-word divisor, in one pass from the top word into an array of
    /// the quotient's exact length; <paramref name="remainder"/> gets the remainder's magnitude.
    /// </summary>
    private static BigInteger DivWord(bool negA, uint[] a, long divisor, out uint remainder, bool quotientWanted = true)
    {
        uint d = (uint)Abs(divisor);
        bool neg = negA != (divisor < 0);
        int n = a.Length;
        // The top quotient word is the top dividend word over d: zero exactly when that word is smaller.
        int qlen = a[n - 1] >= d ? n : n - 1;
        // Division by an invariant word: the divisor is shifted to have its top bit set,
        // the dividend is shifted with it word by word, and each quotient word comes from one multiplication
        // by a precomputed reciprocal plus small corrections instead of a hardware division.
        int s = BitOperations.LeadingZeroCount(d);
        uint dn = d << s;
        uint v = (uint)(ulong.MaxValue / dn - (1UL << 32));
        ref uint ra = ref MemoryMarshal.GetArrayDataReference(a);
        uint rem = s == 0 ? 0 : a[n - 1] >> (32 - s);
        int i = n - 1;
        uint[]? r = qlen > 2 ? new uint[qlen] : null;
        ulong q64 = 0;
        for (; i >= 0; i--)
        {
            uint w = Unsafe.Add(ref ra, i);
            uint u0 = s == 0 ? w : (w << s) | (i > 0 ? Unsafe.Add(ref ra, i - 1) >> (32 - s) : 0);
            ulong est = (ulong)v * rem + (((ulong)rem << 32) | u0);
            uint q = unchecked((uint)(est >> 32) + 1);
            uint rr = unchecked(u0 - q * dn);
            if (rr > (uint)est)
            {
                q = unchecked(q - 1);
                rr = unchecked(rr + dn);
            }
            if (rr >= dn)
            {
                q++;
                rr -= dn;
            }
            rem = rr;
            if (r != null)
            {
                if (i < qlen)
                    r[i] = q;
            }
            else
            {
                q64 = (q64 << 32) | q;
            }
        }
        remainder = rem >> s;
        if (r == null)
            return FromMagnitude(neg, q64);
        if (qlen == maxLength && !InRange(neg, r))
        {
            if (!quotientWanted)
                return default;
            throw new ArithmeticException(); // -2^2239 / -1
        }
        return new BigInteger(neg, r);
    }

    private static void DivRem(BigInteger bi1, BigInteger bi2, out BigInteger quotient, out BigInteger remainder, bool wantRemainder)
    {
        if (bi2.IsZero)
            throw new DivideByZeroException();
        if (bi1._mag == null && bi2._mag == null && !(bi1._small == long.MinValue && bi2._small == -1))
        {
            quotient = new BigInteger(bi1._small / bi2._small);
            remainder = wantRemainder ? new BigInteger(bi1._small % bi2._small) : default;
            return;
        }
        if (bi1._mag != null && bi2._mag == null && Abs(bi2._small) <= uint.MaxValue)
        {
            quotient = DivWord(bi1._small < 0, bi1._mag, bi2._small, out uint rem, quotientWanted: !wantRemainder);
            remainder = wantRemainder ? new BigInteger(bi1._small < 0 ? -(long)rem : rem) : default;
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
        {
            if (!wantRemainder)
                throw new ArithmeticException(); // -2^2239 / -1
            quotient = default; // only the remainder is asked for, and it is 0
        }
        else
        {
            quotient = Make(negQ, q);
        }
        remainder = wantRemainder ? Make(na, r) : default;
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

    /// <summary>Value equality.</summary>
    public static bool operator ==(BigInteger bi1, BigInteger bi2) => bi1.Equals(bi2);

    public static bool operator !=(BigInteger bi1, BigInteger bi2) => !bi1.Equals(bi2);

    public static bool operator <(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) < 0;

    public static bool operator >(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) > 0;

    public static bool operator <=(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) <= 0;

    public static bool operator >=(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) >= 0;

    private static int Compare(BigInteger bi1, BigInteger bi2)
    {
        uint[]? m1 = bi1._mag, m2 = bi2._mag;
        long s1 = bi1._small, s2 = bi2._small;
        if (m1 == null && m2 == null)
            return s1.CompareTo(s2);
        // A value held as a magnitude lies outside the long range, so it is beyond every long-held value.
        if (m1 == null)
            return s2 < 0 ? 1 : -1;
        if (m2 == null || s1 != s2)
            return s1 < 0 ? -1 : 1;
        int c = CompareMag(m1, m2);
        return s1 < 0 ? -c : c;
    }

    public bool Equals(BigInteger other)
    {
        if (_small != other._small)
            return false;
        if (_mag == null || other._mag == null)
            return _mag == other._mag;
        return _mag.AsSpan().SequenceEqual(other._mag);
    }

    public override bool Equals(object? obj) => obj is BigInteger b && Equals(b);

    /// <summary>Consistent with value equality (equal values, equal decimal text, equal hash).</summary>
    public override int GetHashCode()
    {
        if (_mag == null)
            return _small.GetHashCode();
        var h = new HashCode();
        h.Add(_small);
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

    public int CompareTo(BigInteger other) => Compare(this, other);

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
        return FormatWide(radix);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private string FormatWide(int radix)
    {
        Span<uint> scratch = stackalloc uint[2];
        ReadOnlySpan<uint> mag = Magnitude(scratch, out bool neg);
        if (radix == 10)
            return FormatDecimal(neg, mag);
        Span<uint> work = stackalloc uint[mag.Length];
        mag.CopyTo(work);
        Span<char> buf = stackalloc char[mag.Length * 32 + 1];
        int pos = WriteDigits(work, radix, buf);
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

    private const uint Billion = 1_000_000_000;

    /// <summary>Room for the nine-digit groups of any magnitude of the width (675 digits), taken four at a time.</summary>
    private const int MaxGroups = 76;

    /// <summary>
    /// Splits a non-zero magnitude into nine-digit groups, lowest first, with no zero group on top; returns
    /// their count. Each pass over the words divides by 10^36 as four chained divisions by 10^9 (each takes
    /// the quotient words of the one before as they come), so the four carry chains overlap in time.
    /// </summary>
    private static int ToBillions(ReadOnlySpan<uint> mag, Span<uint> groups)
    {
        Span<uint> work = stackalloc uint[mag.Length];
        mag.CopyTo(work);
        ref uint rw = ref MemoryMarshal.GetReference(work);
        int len = work.Length;
        int count = 0;
        while (len > 0)
        {
            ulong r1 = 0, r2 = 0, r3 = 0, r4 = 0;
            for (int i = len - 1; i >= 0; i--)
            {
                // Every quotient word stays below 2^32 because every remainder is below 10^9.
                ulong x = (r1 << 32) | Unsafe.Add(ref rw, i);
                ulong q = x / Billion;
                r1 = x - q * Billion;
                x = (r2 << 32) | q;
                q = x / Billion;
                r2 = x - q * Billion;
                x = (r3 << 32) | q;
                q = x / Billion;
                r3 = x - q * Billion;
                x = (r4 << 32) | q;
                q = x / Billion;
                r4 = x - q * Billion;
                Unsafe.Add(ref rw, i) = (uint)q;
            }
            groups[count] = (uint)r1;
            groups[count + 1] = (uint)r2;
            groups[count + 2] = (uint)r3;
            groups[count + 3] = (uint)r4;
            count += 4;
            while (len > 0 && work[len - 1] == 0)
                len--;
        }
        while (count > 1 && groups[count - 1] == 0)
            count--;
        return count;
    }

    private static int DigitCount(ulong v)
    {
        int n = 1;
        while (v >= 10)
        {
            v /= 10;
            n++;
        }
        return n;
    }

    private static ReadOnlySpan<byte> DigitPairs =>
        "00010203040506070809101112131415161718192021222324252627282930313233343536373839404142434445464748495051525354555657585960616263646566676869707172737475767778798081828384858687888990919293949596979899"u8;

    private static void WritePair(Span<char> dst, int at, uint pair)
    {
        dst[at] = (char)DigitPairs[(int)pair * 2];
        dst[at + 1] = (char)DigitPairs[(int)pair * 2 + 1];
    }

    /// <summary>Writes a group below 10^9 as exactly nine digits.</summary>
    private static void WriteNine(Span<char> dst, uint g)
    {
        uint hi = g / 10_000, lo = g - hi * 10_000; // hi below 10^5
        uint h2 = hi / 100, h1 = hi - h2 * 100;
        uint top = h2 / 100, h3 = h2 - top * 100;
        uint l2 = lo / 100, l1 = lo - l2 * 100;
        dst[0] = (char)('0' + top);
        WritePair(dst, 1, h3);
        WritePair(dst, 3, h1);
        WritePair(dst, 5, l2);
        WritePair(dst, 7, l1);
    }

    /// <summary>Decimal text of a sign and a non-zero magnitude, built in one buffer of its exact length.</summary>
    private static string FormatDecimal(bool neg, ReadOnlySpan<uint> mag)
    {
        Span<uint> groups = stackalloc uint[MaxGroups];
        int count = ToBillions(mag, groups);
        uint top = groups[count - 1];
        int topDigits = DigitCount(top);
        int sign = neg ? 1 : 0;
        Span<char> buf = stackalloc char[sign + topDigits + 9 * (count - 1)];
        if (neg)
            buf[0] = '-';
        for (int p = sign + topDigits - 1; p >= sign; p--)
        {
            uint q = top / 10;
            buf[p] = (char)('0' + (top - q * 10));
            top = q;
        }
        int at = sign + topDigits;
        for (int g = count - 2; g >= 0; g--, at += 9)
            WriteNine(buf[at..], groups[g]);
        return new string(buf);
    }

    /// <summary>
    /// The number of decimal digits of the value's magnitude (1 for zero), writing its first
    /// min(that, <paramref name="lead"/>.Length) digits into <paramref name="lead"/> (at most 8). The work is
    /// linear in the length: one division by a power of ten leaves a quotient of a few digits.
    /// </summary>
    internal int LeadingDecimalDigits(Span<char> lead)
    {
        if (lead.Length > 8)
            throw new ArgumentOutOfRangeException(nameof(lead));
        ulong head;
        int skipped = 0;
        if (_mag == null)
        {
            head = Abs(_small);
        }
        else
        {
            // The value is at least 2^(bits-1), so it has more than floor((bits-1) log10 2) digits. Dropping
            // 9m digits with 9m at most that bound less lead.Length keeps at least lead.Length digits, and
            // the magnitude has at most three digits more than the bound, so the rest fits 64 bits.
            int atLeast = (int)((BitLength(_mag) - 1) * 0.30102999566398119) - 1;
            int m = Math.Max(0, (atLeast - lead.Length) / 9);
            head = m == 0 ? _mag[0] | ((ulong)_mag[1] << 32) : DivideByBillions(_mag, m);
            skipped = 9 * m;
        }
        Span<char> buf = stackalloc char[20];
        head.TryFormat(buf, out int written, default, CultureInfo.InvariantCulture);
        buf[..Math.Min(written, lead.Length)].CopyTo(lead);
        return skipped + written;
    }

    /// <summary>floor(a / 10^(9m)) for a quotient known to fit 64 bits.</summary>
    private static ulong DivideByBillions(ReadOnlySpan<uint> a, int m)
    {
        uint[] p = PowersOfBillion.Get(m);
        Span<uint> q = stackalloc uint[a.Length - p.Length + 1];
        q.Clear();
        if (p.Length == 1)
        {
            DivideShort(a, p[0], q);
        }
        else
        {
            Span<uint> r = stackalloc uint[p.Length];
            DivideLong(a, p, q, r);
        }
        return q[0] | (q.Length > 1 ? (ulong)q[1] << 32 : 0);
    }

    /// <summary>10^(9m) as magnitudes for m up to the width's 75 groups, built on first use.</summary>
    private static class PowersOfBillion
    {
        private static readonly uint[][] Table = Build();

        public static uint[] Get(int m) => Table[m];

        private static uint[][] Build()
        {
            var table = new uint[MaxGroups][];
            table[0] = [1u];
            for (int m = 1; m < table.Length; m++)
            {
                uint[] prev = table[m - 1];
                uint[] next = new uint[prev.Length + 1];
                ulong carry = 0;
                for (int i = 0; i < prev.Length; i++)
                {
                    carry += (ulong)prev[i] * Billion;
                    next[i] = (uint)carry;
                    carry >>= 32;
                }
                next[prev.Length] = (uint)carry;
                table[m] = carry == 0 ? next[..prev.Length] : next;
            }
            return table;
        }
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
    public static BigInteger Parse(string value, int radix = 10) => new(value, radix);

    /// <summary>The two fields of the parsed value, without building an intermediate number.</summary>
    private static (long Small, uint[]? Mag) ParseParts(string value, int radix)
    {
        // Letters are never digits below radix 11, so upper-casing cannot change the outcome there.
        ReadOnlySpan<char> s = radix > 10 ? value.ToUpperInvariant().AsSpan().Trim() : value.AsSpan().Trim();
        if (s.Length == 0)
            throw new ArithmeticException("Invalid string in constructor.");
        bool neg = s[0] == '-';
        ReadOnlySpan<char> digits = s[(neg ? 1 : 0)..];
        if (radix == 10)
        {
            if (digits.Length > 18)
                return ParseDecimal(neg, digits);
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
            return (neg ? -v : v, null);
        }
        foreach (char c in digits)
        {
            int d = DigitValue(c);
            if (d < 0 || d >= radix)
                throw new ArithmeticException("Invalid string in constructor.");
        }
        BigInteger result = radix < 2 ? new BigInteger() : ParseDigits(neg, digits, radix); // below 2 only zeros are valid digits
        if (neg && !result.IsNegative)
            throw new ArithmeticException("Negative underflow in constructor.");
        return (result._small, result._mag);
    }

    private static readonly ulong[] Pow10 =
    [
        1, 10, 100, 1_000, 10_000, 100_000, 1_000_000, 10_000_000, 100_000_000, 1_000_000_000, 10_000_000_000,
        100_000_000_000, 1_000_000_000_000, 10_000_000_000_000, 100_000_000_000_000, 1_000_000_000_000_000,
        10_000_000_000_000_000, 100_000_000_000_000_000, 1_000_000_000_000_000_000,
    ];

    /// <summary>64-bit words that hold the width with one to spare (an overflow shows as a carry out of them).</summary>
    private const int ParseLimbs = maxLength / 2 + 1;

    /// <summary>
    /// Radix 10 in eighteen-digit chunks over 64-bit words, validating as it goes; a bad digit is reported
    /// before an overflow, whatever their order in the text. The result's array is allocated once, at its size.
    /// </summary>
    private static (long Small, uint[]? Mag) ParseDecimal(bool neg, ReadOnlySpan<char> digits)
    {
        Span<ulong> limbs = stackalloc ulong[ParseLimbs];
        int len = 0;
        bool overflow = false;
        int at = 0;
        int take = digits.Length % 18;
        if (take == 0)
            take = 18;
        while (at < digits.Length)
        {
            ulong part = 0;
            foreach (char c in digits.Slice(at, take))
            {
                uint d = (uint)(c - '0');
                if (d > 9)
                    throw new ArithmeticException("Invalid string in constructor.");
                part = part * 10 + d;
            }
            ulong scale = Pow10[take];
            at += take;
            take = 18;
            if (overflow)
                continue;
            ulong carry = part;
            for (int i = 0; i < len; i++)
            {
                ulong hi = Math.BigMul(limbs[i], scale, out ulong lo);
                lo += carry;
                carry = hi + (lo < carry ? 1UL : 0UL);
                limbs[i] = lo;
            }
            if (carry != 0)
            {
                if (len == limbs.Length)
                    overflow = true;
                else
                    limbs[len++] = carry;
            }
        }
        if (overflow)
            throw new ArithmeticException("Multiplication overflow.");
        if (len <= 1)
        {
            ulong m = len == 0 ? 0 : limbs[0];
            if (m == 0)
            {
                if (neg)
                    throw new ArithmeticException("Negative underflow in constructor.");
                return (0, null);
            }
            if (m <= long.MaxValue)
                return (neg ? -(long)m : (long)m, null);
            if (neg && m == 1UL << 63)
                return (long.MinValue, null);
            return (neg ? -1 : 1, [(uint)m, (uint)(m >> 32)]);
        }
        int words = len * 2 - ((limbs[len - 1] >> 32) == 0 ? 1 : 0);
        uint[] mag = new uint[words];
        for (int i = 0; i < words; i++)
            mag[i] = (uint)(limbs[i >> 1] >> (32 * (i & 1)));
        if (!InRange(neg, mag))
            throw new ArithmeticException("Multiplication overflow.");
        return (neg ? -1 : 1, mag);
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

    /// <summary>Parses without raising; false (and zero) for text that the constructor would reject.</summary>
    public static bool TryParse(string? value, out BigInteger result, int radix = 10)
    {
        result = default;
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
