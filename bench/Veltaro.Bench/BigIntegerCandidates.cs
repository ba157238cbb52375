/*
 * Two alternative big-number classes with the operators, parsing and printing that the layout
 * benchmarks need. Fixed70 does its own arithmetic on 32-bit words, while NumericsWrapper hands
 * the work to System.Numerics and checks the range in its constructor. Both are used as immutable
 * values: an operator builds a new object and leaves its operands alone. Fixed70 code that writes
 * words must finish with Trim, because addition, multiplication, comparison and printing take
 * their loop bounds from the length it sets.
 */
using System.Globalization;
using System.Numerics;
using SN = System.Numerics.BigInteger;

namespace Veltaro.Bench;

/// <summary>
/// The straightforward layout of the 70-word number: every value owns a 70-word two's complement array and a
/// significant length. Kept here only as the alternative that the compact layout is measured against.
/// </summary>
public sealed class Fixed70
{
    private const int Width = 70;
    /// <summary>
    /// Lowest word first. The words from _length upwards are zero, and a negative value has its top
    /// word set, so its length is 70.
    /// </summary>
    private readonly uint[] _data = new uint[Width];
    private int _length = 1;

    public Fixed70()
    {
    }

    public Fixed70(long v)
    {
        _data[0] = (uint)v;
        _data[1] = (uint)(v >> 32);
        // Sign extension: -1 becomes 70 words of 0xFFFFFFFF, while a positive value keeps zeros
        // above word 1.
        if (v < 0)
            Array.Fill(_data, uint.MaxValue, 2, Width - 2);
        Trim(Width);
    }

    /// <summary>
    /// Lowers the length past zero words but never below 1, so zero has length 1. The caller must
    /// pass a len above which all words are zero.
    /// </summary>
    private void Trim(int len)
    {
        while (len > 1 && _data[len - 1] == 0)
            len--;
        _length = len;
    }

    private bool Negative => (_data[Width - 1] & 0x80000000u) != 0;

    public static Fixed70 operator +(Fixed70 a, Fixed70 b)
    {
        var r = new Fixed70();
        int len = Math.Max(a._length, b._length);
        ulong carry = 0;
        for (int i = 0; i < len; i++)
        {
            // Reading past the shorter operand is fine because its words there are zero. The sum
            // of two words and a carry of 1 fits in 64 bits.
            carry += (ulong)a._data[i] + b._data[i];
            r._data[i] = (uint)carry;
            carry >>= 32;
        }
        // 4294967295 + 1 leaves word 0 at 0 and puts the carry in word 1. At full width the carry
        // is dropped, which is how 5 + -5 gives 0.
        if (carry != 0 && len < Width)
            r._data[len++] = (uint)carry;
        r.Trim(len);
        // Two's complement overflow shows only when operands of one sign give a result of the
        // other.
        if (a.Negative == b.Negative && r.Negative != a.Negative)
            throw new ArithmeticException();
        return r;
    }

    private Fixed70 Negate()
    {
        // Inverts and adds 1 over all 70 words, as the sign fills the upper ones: 5 becomes
        // 0xFFFFFFFB below 69 words of 0xFFFFFFFF. Zero stays zero, the last carry falling away.
        var r = new Fixed70();
        ulong carry = 1;
        for (int i = 0; i < Width; i++)
        {
            carry += ~_data[i];
            r._data[i] = (uint)carry;
            carry >>= 32;
        }
        r.Trim(Width);
        return r;
    }

    public static Fixed70 operator *(Fixed70 a, Fixed70 b)
    {
        // Multiplies magnitudes and puts the sign back at the end, so short negative numbers do
        // not cost 70 words per row.
        bool na = a.Negative, nb = b.Negative;
        if (na)
            a = a.Negate();
        if (nb)
            b = b.Negate();
        var r = new Fixed70();
        for (int i = 0; i < a._length; i++)
        {
            ulong carry = 0;
            ulong ai = a._data[i];
            for (int j = 0; j < b._length; j++)
            {
                int k = i + j;
                if (k >= Width)
                {
                    // Beyond the top word only zero products without a carry may pass.
                    if (ai * b._data[j] != 0 || carry != 0)
                        throw new ArithmeticException("Multiplication overflow.");
                    continue;
                }
                // The largest product plus a word and a carry is exactly 2^64 - 1, so this cannot
                // overflow.
                carry += ai * b._data[j] + r._data[k];
                r._data[k] = (uint)carry;
                carry >>= 32;
            }
            if (carry != 0)
            {
                if (i + b._length >= Width)
                    throw new ArithmeticException("Multiplication overflow.");
                // Earlier rows have not reached this word, so it can be assigned instead of added
                // to.
                r._data[i + b._length] = (uint)carry;
            }
        }
        r.Trim(Math.Min(Width, a._length + b._length));
        if (r.Negative)
            throw new ArithmeticException("Multiplication overflow.");
        return na != nb ? r.Negate() : r;
    }

    public static bool operator <(Fixed70 a, Fixed70 b) => Compare(a, b) < 0;

    public static bool operator >(Fixed70 a, Fixed70 b) => Compare(a, b) > 0;

    private static int Compare(Fixed70 a, Fixed70 b)
    {
        bool na = a.Negative, nb = b.Negative;
        if (na != nb)
            return na ? -1 : 1;
        int len = Math.Max(a._length, b._length);
        // With equal signs, unsigned order from the top word down is also right for negatives: -1
        // ends in 0xFFFFFFFF, -2 in 0xFFFFFFFE.
        for (int i = len - 1; i >= 0; i--)
        {
            if (a._data[i] != b._data[i])
                return a._data[i] < b._data[i] ? -1 : 1;
        }
        return 0;
    }

    /// <summary>
    /// Expects an optional minus and then decimal digits; an empty string fails at s[0].
    /// </summary>
    public static Fixed70 Parse(string s)
    {
        bool neg = s[0] == '-';
        int at = neg ? 1 : 0;
        var r = new Fixed70();
        int len = 1;
        // The odd-sized group comes first so the rest have nine digits: "1234567890" is read as 1,
        // then 1 * 10^9 + 234567890.
        int first = (s.Length - at) % 9;
        int take = first == 0 ? 9 : first;
        while (at < s.Length)
        {
            uint part = 0, scale = 1;
            for (int i = 0; i < take; i++)
            {
                part = part * 10 + (uint)(s[at + i] - '0');
                scale *= 10;
            }
            at += take;
            take = 9;
            ulong carry = part;
            for (int i = 0; i < len; i++)
            {
                // Multiplies the value so far by the scale and adds the new group, which enters as
                // the first carry.
                carry += (ulong)r._data[i] * scale;
                r._data[i] = (uint)carry;
                carry >>= 32;
            }
            if (carry != 0)
            {
                if (len == Width)
                    throw new ArithmeticException("Multiplication overflow.");
                r._data[len++] = (uint)carry;
            }
        }
        r.Trim(len);
        return neg ? r.Negate() : r;
    }

    public override string ToString()
    {
        Fixed70 v = Negative ? Negate() : this;
        // Works on a copy, because the repeated division by 10^9 destroys the words.
        uint[] work = (uint[])v._data.Clone();
        int len = v._length;
        // A 32-bit word needs fewer than 10 decimal digits on average, so this leaves room for the
        // sign too.
        var sb = new char[len * 10 + 2];
        int pos = sb.Length;
        do
        {
            ulong rem = 0;
            for (int i = len - 1; i >= 0; i--)
            {
                rem = (rem << 32) | work[i];
                work[i] = (uint)(rem / 1_000_000_000);
                rem %= 1_000_000_000;
            }
            while (len > 1 && work[len - 1] == 0)
                len--;
            bool last = len == 1 && work[0] == 0;
            // Lower groups keep their zeros, the last one stops at its top digit: 1000000005 gives
            // "000000005", then "1".
            for (int d = 0; d < 9 && (!last || rem != 0); d++)
            {
                sb[--pos] = (char)('0' + rem % 10);
                rem /= 10;
            }
            if (last)
                break;
        }
        while (true);
        // Zero writes no digit in the loop, so it gets its single 0 here.
        if (pos == sb.Length)
            sb[--pos] = '0';
        if (Negative)
            sb[--pos] = '-';
        return new string(sb, pos, sb.Length - pos);
    }
}

/// <summary>
/// The other obvious layout: the framework type as a thin class over System.Numerics.BigInteger with the
/// 2240-bit range checked after every operation.
/// </summary>
public sealed class NumericsWrapper
{
    private static readonly SN Max = SN.Pow(2, 2239) - 1;
    private static readonly SN Min = -SN.Pow(2, 2239);
    private readonly SN _v;

    public NumericsWrapper(SN v)
    {
        // The bit length is a cheap first test; only values at or near the limits pay for the two
        // big comparisons.
        if (v.GetBitLength() >= 2239 && (v > Max || v < Min))
            throw new ArithmeticException();
        _v = v;
    }

    public static NumericsWrapper operator +(NumericsWrapper a, NumericsWrapper b) => new(a._v + b._v);

    public static NumericsWrapper operator *(NumericsWrapper a, NumericsWrapper b) => new(a._v * b._v);

    public static bool operator <(NumericsWrapper a, NumericsWrapper b) => a._v < b._v;

    public static bool operator >(NumericsWrapper a, NumericsWrapper b) => a._v > b._v;

    public static NumericsWrapper Parse(string s) => new(SN.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));

    public override string ToString() => _v.ToString(CultureInfo.InvariantCulture);
}
