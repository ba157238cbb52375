using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Veltaro;

public readonly partial struct BigInteger
{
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
}
