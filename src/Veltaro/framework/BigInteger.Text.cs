using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Veltaro;

public readonly partial struct BigInteger
{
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
}
