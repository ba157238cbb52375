/*
 * Tests the game's BigInteger with hand-picked cases and with seeded samples checked against
 * System.Numerics, then the counters and MinMax. Samples supplies exact numbers, B turns them into
 * game numbers through text, S turns results back, and Expect compares or demands an exception
 * outside the range. Beyond arithmetic, the tests fix the exact error messages, the byte form and
 * the two's complement word views, so a change to any of these shows up here. CounterTests records
 * callbacks in order and compares the whole list.
 */
using System.Globalization;
using SN = System.Numerics.BigInteger;

namespace Veltaro.Tests.framework;

public class BigIntegerTests
{
    /// <summary>
    /// The ends of a signed number of 70 words of 32 bits; Min has no positive counterpart in the
    /// range.
    /// </summary>
    private static readonly SN Max = SN.Pow(2, 2239) - 1;
    private static readonly SN Min = -SN.Pow(2, 2239);

    private static BigInteger B(SN v) => new(v.ToString(CultureInfo.InvariantCulture), 10);

    private static BigInteger B(string s) => new(s, 10);

    /// <summary>
    /// Reads the result back through its decimal text, so an error in ToString shows up here as a
    /// wrong result.
    /// </summary>
    private static SN S(BigInteger v) => SN.Parse(v.ToString(), CultureInfo.InvariantCulture);

    /// <summary>Values of every size, from zero to the ends of the range, with the word and long boundaries.</summary>
    private static List<SN> Samples(int seed, int count)
    {
        var rnd = new Random(seed);
        // These fixed values come first and are always present. 2^2208 is the lowest bit of the
        // 70th word, since 69 * 32 = 2208.
        var list = new List<SN>
        {
            0, 1, -1, 2, -2, uint.MaxValue, (SN)uint.MaxValue + 1, -(SN)uint.MaxValue - 1, long.MaxValue, long.MinValue,
            (SN)long.MaxValue + 1, (SN)long.MinValue - 1, ulong.MaxValue, (SN)ulong.MaxValue + 1, -(SN)ulong.MaxValue - 1,
            Max, Min, Max - 1, Min + 1, SN.Pow(2, 2208), -SN.Pow(2, 2208), SN.Pow(10, 30), -SN.Pow(10, 30),
        };
        while (list.Count < count)
        {
            // Mostly amounts of a few words, some up to the full width.
            int bits = rnd.Next(4) == 0 ? rnd.Next(1, 2240) : rnd.Next(1, 200);
            // One byte more than the bits need, set to 0 below so that SN reads the value as
            // non-negative. The remainder then trims it to the wanted width: 12 bits take 2 random
            // bytes and the zero byte, and % 4096 leaves 0 to 4095.
            byte[] raw = new byte[(bits + 7) / 8 + 1];
            rnd.NextBytes(raw);
            raw[^1] = 0;
            SN v = new SN(raw) % SN.Pow(2, bits);
            if (rnd.Next(3) == 0)
                v = -v;
            if (v >= Min && v <= Max)
                list.Add(v);
        }
        return list;
    }

    /// <summary>
    /// Takes the operation as a delegate, so that an exception it throws can be expected for a
    /// result outside Min to Max, or reported together with the operands for a result inside.
    /// </summary>
    private static void Expect(SN expected, Func<BigInteger> actual, string what)
    {
        if (expected < Min || expected > Max)
        {
            Assert.ThrowsAny<ArithmeticException>(() => actual());
            return;
        }
        BigInteger r;
        try
        {
            r = actual();
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"{what}: expected {expected}, got {e.GetType().Name}: {e.Message}");
        }
        if (S(r) != expected)
            throw new Xunit.Sdk.XunitException($"{what}: expected {expected}, got {r}");
    }

    [Fact]
    public void Arithmetic_and_comparison_agree_with_exact_integers_across_the_range()
    {
        List<SN> xs = Samples(7, 260);
        var rnd = new Random(11);
        for (int n = 0; n < 6000; n++)
        {
            // Both are drawn from the same 260 values, so over 6000 rounds the same one is picked
            // twice about 23 times, which gives the equality and hash checks below something to
            // work on.
            SN a = xs[rnd.Next(xs.Count)], b = xs[rnd.Next(xs.Count)];
            BigInteger x = B(a), y = B(b);
            string w = $"{a} op {b}";
            Expect(a + b, () => x + y, "add " + w);
            Expect(a - b, () => x - y, "sub " + w);
            Expect(a * b, () => x * y, "mul " + w);
            // Zero divisors are skipped because the reference would throw as well; they have their
            // own test.
            if (!b.IsZero)
            {
                Expect(SN.Divide(a, b), () => x / y, "div " + w);
                Expect(SN.Remainder(a, b), () => x % y, "rem " + w);
            }
            Assert.Equal(a < b, x < y);
            Assert.Equal(a <= b, x <= y);
            Assert.Equal(a > b, x > y);
            Assert.Equal(a >= b, x >= y);
            Assert.Equal(a == b, x == y);
            Assert.Equal(a == b, x.Equals(y));
            Assert.Equal(Math.Sign(a.CompareTo(b)), Math.Sign(x.CompareTo(y)));
            if (a == b)
                Assert.Equal(x.GetHashCode(), y.GetHashCode());
        }
    }

    [Fact]
    public void Word_views_are_those_of_the_two_complement_form()
    {
        foreach (SN a in Samples(3, 300))
        {
            BigInteger x = B(a);
            // The mask on an SN works on its two's complement form, so it gives the low word of
            // negative values too: -1 becomes 0xFFFFFFFF and reads as -1 again. High words are
            // dropped without an error.
            Assert.Equal((int)(uint)(a & uint.MaxValue), x.IntValue());
            Assert.Equal((long)(ulong)(a & ulong.MaxValue), x.LongValue());
            // The cast to int clamps to the nearest end of the int range, unlike IntValue, which
            // keeps the low bits.
            int saturated = a > int.MaxValue ? int.MaxValue : a < int.MinValue ? int.MinValue : (int)a;
            Assert.Equal(saturated, (int)x);
            // A negative number fills all 70 words with its sign. Others take their bit length
            // rounded up to whole words: 32 bits give 63 / 32 = 1 word, 33 bits give 2, and zero,
            // with no bits, still counts as 1.
            int expectedLength = a.Sign < 0 ? 70 : Math.Max(1, (int)((a.GetBitLength() + 31) / 32));
            Assert.Equal(expectedLength, x.dataLength);
        }
    }

    [Theory]
    [InlineData(3, 5, "-2")]
    [InlineData(0, 1, "-1")]
    [InlineData(5, -7, "12")]
    [InlineData(-5, 7, "-12")]
    [InlineData(1, 4294967296L, "-4294967295")]
    public void Subtraction_of_short_operands_goes_negative(long a, long b, string expected)
    {
        BigInteger r = new BigInteger(a) - new BigInteger(b);
        Assert.Equal(expected, r.ToString());
        Assert.Equal(long.Parse(expected, CultureInfo.InvariantCulture), r.LongValue());
        // Even a small negative result such as -2 has the full width of 70 words, or 280 bytes.
        // The constructor needs all of them to read the bytes as negative.
        if (r.IsNegative)
        {
            Assert.Equal(70, r.dataLength);
            Assert.Equal(280, r.getBytes().Length);
            Assert.Equal(r, new BigInteger(r.getBytes(), -1, 0));
        }
    }

    [Theory]
    [InlineData(5, -7, "-2")]
    [InlineData(-3, 1, "-2")]
    [InlineData(-4294967296L, 1, "-4294967295")]
    [InlineData(-1, -1, "-2")]
    [InlineData(-1, 1, "0")]
    public void Mixed_sign_addition_of_short_operands(long a, long b, string expected)
    {
        // The second operand stays a long, so this also covers mixing the two types in one
        // expression. In -4294967296 + 1 the change runs across a word boundary.
        BigInteger r = new BigInteger(a) + b;
        Assert.Equal(expected, r.ToString());
        Assert.Equal(B(expected), r);
    }

    [Theory]
    [InlineData("0", 10, "0")]
    [InlineData(" 12a ", 16, "298")]
    [InlineData("\t-ff\n", 16, "-255")]
    [InlineData("zz", 36, "1295")]
    [InlineData("-9223372036854775808", 10, "-9223372036854775808")]
    [InlineData("000000000000000000000000000000042", 10, "42")]
    [InlineData("1010", 2, "10")]
    public void Parses_text_in_a_radix(string text, int radix, string expectedDecimal)
    {
        // Blanks at both ends, tabs and line ends included, are ignored, and letters count in
        // lower case: "12a" is 256 + 32 + 10 = 298 and "zz" is 35 * 36 + 35 = 1295.
        Assert.Equal(expectedDecimal, new BigInteger(text, radix).ToString());
    }

    [Theory]
    [InlineData("12a", 10, "Invalid string in constructor.")]
    [InlineData("", 10, "Invalid string in constructor.")]
    [InlineData("   ", 10, "Invalid string in constructor.")]
    [InlineData("+5", 10, "Invalid string in constructor.")]
    [InlineData("1 2", 10, "Invalid string in constructor.")]
    [InlineData("2", 2, "Invalid string in constructor.")]
    [InlineData("-0", 10, "Negative underflow in constructor.")]
    [InlineData("-", 10, "Negative underflow in constructor.")]
    [InlineData("-000", 16, "Negative underflow in constructor.")]
    public void Rejects_bad_text_with_the_exact_message(string text, int radix, string message)
    {
        // A minus sign must be followed by a value other than zero, which is why "-0" and a lone
        // "-" share a message. A digit equal to the radix, such as "2" in radix 2, is a bad digit.
        ArithmeticException e = Assert.ThrowsAny<ArithmeticException>(() => new BigInteger(text, radix));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Prints_in_every_radix_and_refuses_radices_outside_2_to_36()
    {
        foreach (SN a in Samples(5, 120))
        {
            BigInteger x = B(a);
            foreach (int radix in new[] { 2, 7, 10, 16, 36 })
            {
                string text = x.ToString(radix);
                // Printing and parsing in the same radix must give the number back, negative ones
                // included.
                Assert.Equal(x, new BigInteger(text, radix));
                Assert.DoesNotContain('+', text);
                // No leading zeros may be printed, so that a number has one text per radix; zero
                // itself is the exception.
                Assert.True(text == "0" || text.TrimStart('-')[0] != '0', text);
            }
            Assert.Equal(a.ToString(CultureInfo.InvariantCulture), x.ToString());
        }
        Assert.Equal("12A", new BigInteger(298).ToString(16));
        // Negative numbers print as a minus and the magnitude, not as two's complement bits: -3 is
        // "-11" in binary.
        Assert.Equal("-11", new BigInteger(-3).ToString(2));
        foreach (int radix in new[] { 1, 37, 0, -10 })
            Assert.Equal("Radix must be >= 2 and <= 36", Assert.Throws<ArgumentException>(() => new BigInteger(5).ToString(radix)).Message);
    }

    [Fact]
    public void The_ends_of_the_range_round_trip_through_text_and_beyond_them_overflow()
    {
        Assert.Equal(675, Max.ToString(CultureInfo.InvariantCulture).Length);
        Assert.Equal(Max, S(B(Max)));
        Assert.Equal(Min, S(B(Min)));
        // Max fits its hexadecimal text exactly, 560 digits starting with 7.
        Assert.Equal(Max, S(new BigInteger(Max.ToString("X", CultureInfo.InvariantCulture), 16)));
        foreach (SN outside in new[] { Max + 1, Min - 1, SN.Pow(10, 700) })
        {
            Assert.Equal("Multiplication overflow.", Assert.ThrowsAny<ArithmeticException>(() => B(outside)).Message);
            // SN writes a negative number in hexadecimal as two's complement without a minus. Min
            // - 1 therefore arrives as a large positive number, which is beyond the range as well.
            Assert.Equal("Multiplication overflow.", Assert.ThrowsAny<ArithmeticException>(() => new BigInteger(outside.ToString("X", CultureInfo.InvariantCulture), 16)).Message);
        }
        // A bad digit is reported as such even in a text too long for the width.
        string tooLong = new('7', 700);
        // The bad character is tried before and after the 700 digits, so the error must be the
        // same whether or not the overflow is met first.
        Assert.Equal("Invalid string in constructor.", Assert.ThrowsAny<ArithmeticException>(() => B("x" + tooLong)).Message);
        Assert.Equal("Invalid string in constructor.", Assert.ThrowsAny<ArithmeticException>(() => B(tooLong + "x")).Message);
    }

    [Fact]
    public void Overflow_errors_at_the_ends_of_the_range()
    {
        BigInteger max = B(Max), min = B(Min);
        // Min / -1 is the one quotient that can overflow, because its exact value is Max + 1.
        Assert.ThrowsAny<ArithmeticException>(() => max + 1);
        Assert.ThrowsAny<ArithmeticException>(() => min - 1);
        Assert.ThrowsAny<ArithmeticException>(() => min / -1);
        Assert.Equal("Overflow in negation.", Assert.ThrowsAny<ArithmeticException>(() => -min).Message);
        BigInteger p1200 = B(SN.Pow(2, 1200));
        Assert.Equal("Multiplication overflow.", Assert.ThrowsAny<ArithmeticException>(() => p1200 * p1200).Message);
        Assert.Equal("Multiplication overflow.", Assert.ThrowsAny<ArithmeticException>(() => min * -1).Message);
        // Products that land exactly on Min must be accepted: 2^2238 * -2 is -2^2239.
        Assert.Equal(min, min * 1);
        Assert.Equal(min, B(SN.Pow(2, 2238)) * -2);
        // A separate variable, since -- and ++ assign to their operand and min and max should stay
        // as they are.
        BigInteger m = min;
        Assert.Equal("Underflow in --.", Assert.ThrowsAny<ArithmeticException>(() => m--).Message);
        BigInteger t = max;
        Assert.Equal("Overflow in ++.", Assert.ThrowsAny<ArithmeticException>(() => t++).Message);
        BigInteger zero = 0;
        zero--;
        Assert.Equal("-1", zero.ToString());
    }

    [Theory]
    [InlineData(123_456_789L)]
    [InlineData(-5L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_sum_or_difference_with_zero_is_the_operand(long v)
    {
        BigInteger x = v, zero = new();
        Assert.Equal(x, x + zero);
        Assert.Equal(x, zero + x);
        Assert.Equal(x, x - zero);
        // zero minus a value is its negation, a new number
        if (v != long.MinValue)
            Assert.Equal((-v).ToString(System.Globalization.CultureInfo.InvariantCulture), (zero - x).ToString());
    }

    [Theory]
    [InlineData(-7, 2, "-3")]
    [InlineData(7, -2, "-3")]
    [InlineData(-7, -2, "3")]
    [InlineData(1, 3, "0")]
    [InlineData(long.MinValue, -1, "9223372036854775808")]
    public void Division_truncates_toward_zero(long a, long b, string expected)
    {
        // -7 / 2 is -3, where rounding down would give -4. The last case has a quotient of 2^63,
        // one more than a long can hold, so the result has to widen.
        Assert.Equal(expected, (new BigInteger(a) / new BigInteger(b)).ToString());
        Assert.Throws<DivideByZeroException>(() => new BigInteger(a) / 0);
    }

    [Fact]
    public void Conversions_to_int_saturate_and_word_views_do_not()
    {
        BigInteger tera = B("1000000000000");
        Assert.Equal(int.MaxValue, (int)tera);
        Assert.Equal(int.MinValue, (int)B("-1000000000000"));
        Assert.Equal(-5, (int)new BigInteger(-5));
        Assert.Equal(5, (B("4294967296") + 5).IntValue());
        // 10^12 modulo 2^32 is 3567587328, which as a signed int is -727379968.
        Assert.Equal(-727379968, tera.IntValue());
        Assert.Equal(7, B(SN.Pow(2, 64) + 7).LongValue());
    }

    [Fact]
    public void Byte_form_matches_the_examples()
    {
        Assert.Equal(Enumerable.Repeat((byte)0xFF, 280), new BigInteger(-1).getBytes());
        Assert.Empty(new BigInteger().getBytes());
        Assert.Equal(new byte[] { 0x01, 0x00 }, new BigInteger(256).getBytes());
        // 549755813888 is 2^39, so its first byte has the top bit set. No sign byte is put in
        // front, because a form shorter than 280 bytes counts as positive.
        Assert.Equal(new byte[] { 0x80, 0, 0, 0, 0 }, B("549755813888").getBytes());
        // Min is the sign bit alone, 0x80 followed by 279 zero bytes.
        byte[] min = B(Min).getBytes();
        Assert.Equal(280, min.Length);
        Assert.Equal(0x80, min[0]);
        Assert.All(min.Skip(1), b => Assert.Equal(0, b));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFE }, new BigInteger(-2).getBytes()[^4..]);
    }

    [Fact]
    public void Byte_form_round_trips_and_reads_ranges()
    {
        foreach (SN a in Samples(9, 300))
        {
            BigInteger x = B(a);
            byte[] bytes = x.getBytes();
            Assert.Equal(x, new BigInteger(bytes, -1, 0));
            // Only positive numbers can be compared this way: negative ones are in two's
            // complement, which an unsigned reading would turn into something else.
            if (a.Sign > 0)
                Assert.Equal(a, new SN(bytes, isUnsigned: true, isBigEndian: true));
            // The second argument is the byte count and the third the offset, so the 9s in front
            // and the 7 behind must be left out. For zero the count is 0, and the result must
            // still be zero.
            byte[] padded = [9, 9, 9, .. bytes, 7];
            Assert.Equal(x, new BigInteger(padded, bytes.Length, 3));
        }
        // Fewer than 280 bytes are never negative; leading zero bytes are dropped.
        Assert.Equal("4294967295", new BigInteger([0xFF, 0xFF, 0xFF, 0xFF]).ToString());
        Assert.Equal("5", new BigInteger([0, 0, 0, 0, 0, 5]).ToString());
        Assert.Equal("5", new BigInteger(new byte[] { 1, 2, 0, 5 }, -1, 2).ToString());
        Assert.Equal("0", new BigInteger([], -1, 0).ToString());
        // The number of bytes is limited, not the value: 281 bytes are refused although they are
        // all zero. A length of -1 takes everything from the offset on.
        Assert.Equal("Byte overflow in constructor.", Assert.ThrowsAny<ArithmeticException>(() => new BigInteger(new byte[281], -1, 0)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new BigInteger(new byte[4], 5, 0));
    }

    [Fact]
    public void Equality_with_absent_values()
    {
        BigInteger x = 5;
        BigInteger? none = null;
        Assert.True(x != none);
        Assert.False(x == none);
        Assert.True(none == null);
        Assert.Equal(new BigInteger(x), x);
        // An absent value sorts before every number, so the comparison gives 1. An object of
        // another type is refused.
        Assert.Equal(1, x.CompareTo(null));
        Assert.Equal(0, x.CompareTo((object)new BigInteger(5)));
        Assert.Throws<ArgumentException>(() => x.CompareTo("5"));
    }
}

/// <summary>
/// Fixes when the counters report a change, and that MinMax includes both of its ends.
/// </summary>
public class CounterTests
{
    /// <summary>
    /// Writes each callback down as "identifier:old-&gt;new". The new amount is read from the
    /// counter during the call, so the counter must have stored it before it calls back.
    /// </summary>
    private sealed class Owner : ICounterBigIntegerChangedCallback, ICounterIntChangedCallback
    {
        public readonly List<string> Calls = new();

        public void CounterBigIntegerChanged(BigIntegerCounter counter, BigInteger oldAmount) =>
            Calls.Add($"{counter.identifier}:{oldAmount}->{counter.Amount}");

        public void CounterIntChanged(IntCounter counter, int oldAmount) =>
            Calls.Add($"{counter.identifier}:{oldAmount}->{counter.Amount}");
    }

    [Fact]
    public void Big_counter_clamps_to_its_minimum_and_reports_each_set()
    {
        var owner = new Owner();
        var c = new BigIntegerCounter("money", owner) { Amount = 7 };
        c.Amount = 7;
        c.Amount = -5;
        c.Amount = -5;
        c.Amount = new BigInteger(0);
        // Setting the amount it already has is not reported: the second 7 and the final 0 are
        // missing. Setting -5 is reported each time, even as 0->0, since the value asked for
        // differs from the current one before clamping.
        Assert.Equal(["money:0->7", "money:7->0", "money:0->0"], owner.Calls);
        Assert.Equal(new BigInteger(0), c.Amount);

        var floor = new BigIntegerCounter("stock", new BigInteger(10), owner);
        floor.Amount = 3;
        Assert.Equal("10", floor.Amount.ToString());
    }

    [Fact]
    public void Int_counter_clamps_both_ways_and_reports_even_an_unchanged_clamp()
    {
        var owner = new Owner();
        var c = new IntCounter("coins", owner);
        c.Amount = -3;
        Assert.Equal(0, c.Amount);
        var capped = new IntCounter("props", 1, 5, owner);
        capped.Amount = 9;
        capped.Amount = 5;
        capped.Amount = 8;
        // The capped counter's first report starts at 0, below its minimum of 1, so the minimum is
        // not applied on creation. Setting 5 again is silent, while 8 is clamped to 5 and reported
        // as 5->5.
        Assert.Equal(["coins:0->0", "props:0->5", "props:5->5"], owner.Calls);
    }

    [Fact]
    public void MinMax_random_value_reaches_both_ends()
    {
        var range = new MinMax(70, 210);
        Assert.Equal(140, range.Difference);
        var rnd = new Random(1);
        var seen = new HashSet<int>();
        // With 141 possible values, 20000 draws make it practically certain that both ends appear,
        // and the fixed seed makes each run the same.
        for (int i = 0; i < 20000; i++)
        {
            int v = range.RandomValue(rnd);
            Assert.InRange(v, 70, 210);
            seen.Add(v);
        }
        Assert.Contains(70, seen);
        Assert.Contains(210, seen);
        // Here the maximum is the largest int, so an exclusive upper bound of maximum + 1 would
        // overflow.
        Assert.Equal(int.MaxValue, new MinMax(int.MaxValue, int.MaxValue).RandomValue());
    }
}
