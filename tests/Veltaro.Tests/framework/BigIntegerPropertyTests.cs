/*
 * Checks the game's BigInteger by working out each result a second time with System.Numerics and
 * comparing the two. Values builds a seeded pool of exact numbers from Edges and RandomValue, the
 * tests draw operands from it and convert them with B, and Same judges the outcome, including the
 * exception wanted when the exact result leaves the range. Because B goes through decimal text, a
 * parsing fault can also surface in an arithmetic test. The label test compares with
 * StringHelper.NumberSymbolize on the full text instead. A test's numbers depend on its seeds and
 * on the order of its random draws.
 */
using System.Globalization;
using SN = System.Numerics.BigInteger;

namespace Veltaro.Tests.framework;

/// <summary>
/// The game's number against System.Numerics on seeded random values, weighted to where the arithmetic has
/// separate paths: zero and the signs, the 64-bit boundary (where a value leaves the long field), words that
/// carry or borrow across their whole length, one-word prices and the ends of the 70-word range.
/// </summary>
public class BigIntegerPropertyTests
{
    /// <summary>
    /// The ends of a 2240-bit two's complement number, 70 words of 32 bits. The negative side
    /// reaches one further, so -Min is already out of range.
    /// </summary>
    private static readonly SN Max = SN.Pow(2, 2239) - 1;
    private static readonly SN Min = -SN.Pow(2, 2239);

    private static string Text(SN v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Parsing throws for a value outside Min to Max, so callers check an operand's range first and
    /// leave overflow to the operation under test.
    /// </summary>
    private static BigInteger B(SN v) => new(Text(v), 10);

    /// <summary>Magnitudes around the 32- and 64-bit boundaries and the word edges, both signs.</summary>
    private static List<SN> Edges()
    {
        var m = new List<SN> { 0, 1, 2, 9, 10, 999_999_999, 1_000_000_000 };
        foreach (int k in new[] { 31, 32, 33, 62, 63, 64, 65, 95, 96, 127, 128, 129, 2207, 2208, 2238 })
        {
            SN p = SN.Pow(2, k);
            m.Add(p - 1);
            m.Add(p);
            m.Add(p + 1);
        }
        // 10^674 is the last power of ten within the range, since 2^2239 is about 1.014 * 10^674.
        foreach (int k in new[] { 18, 19, 20, 27, 36, 300, 674 })
        {
            SN p = SN.Pow(10, k);
            m.Add(p - 1);
            m.Add(p);
        }
        var all = new List<SN>();
        foreach (SN v in m)
        {
            all.Add(v);
            all.Add(-v);
        }
        all.Add(Max);
        all.Add(Min);
        all.Add(Max - 1);
        all.Add(Min + 1);
        // Zero and its negation are the same value, so Distinct drops the repeat.
        return all.Where(v => v >= Min && v <= Max).Distinct().ToList();
    }

    /// <summary>A random value of 1 to <paramref name="maxWords"/> words, often with all-ones or zero words.</summary>
    private static SN RandomValue(Random rnd, int maxWords)
    {
        int words = rnd.Next(1, maxWords + 1);
        byte[] raw = new byte[words * 4 + 1];
        // Style 0 sets every bit, style 1 mixes 0xFF, 0 and random bytes at about 3:2:4, and
        // styles 2 and 3 are uniformly random.
        int style = rnd.Next(4);
        for (int i = 0; i < words * 4; i++)
        {
            raw[i] = style switch
            {
                0 => 0xFF, // carries and borrows run the whole length
                1 => (byte)(rnd.Next(3) == 0 ? 0xFF : rnd.Next(3) == 0 ? 0 : rnd.Next(256)),
                _ => (byte)rnd.Next(256),
            };
        }
        SN v = new(raw); // the extra top byte is 0: non-negative
        // Seventy words hold 2240 bits, one more than a magnitude may use, so the remainder by
        // 2^2239 cuts the top bit. Sixty-nine words have 2208 bits and fit as they are. Min cannot
        // come out of this and enters the pool through Edges.
        if (words >= 70)
            v %= Max + 1;
        return rnd.Next(2) == 0 ? -v : v;
    }

    /// <summary>
    /// Starts with all the edge values and fills up to count with random ones, so a count below the
    /// number of edges would still return them all. One random value in five may use the full 70
    /// words whatever maxWords says, so even the narrow runs meet wide operands.
    /// </summary>
    private static List<SN> Values(int seed, int count, int maxWords)
    {
        var rnd = new Random(seed);
        List<SN> list = Edges();
        while (list.Count < count)
            list.Add(RandomValue(rnd, rnd.Next(5) == 0 ? 70 : maxWords));
        return list;
    }

    /// <summary>A one-word price or divisor of either sign (and the edges of the word).</summary>
    private static SN RandomWord(Random rnd)
    {
        // Next() yields only 31 bits, so the default case shifts them up and draws the lowest bit
        // separately, which reaches 4294967293. The largest word, uint.MaxValue, has its own case.
        // The value is built as a long because the negation below needs a signed type.
        long w = rnd.Next(6) switch
        {
            0 => uint.MaxValue,
            1 => 1,
            2 => 1_000_000_000,
            3 => rnd.Next(1, 1_000_000),
            _ => (long)(uint)rnd.Next() << 1 | (uint)rnd.Next(2),
        };
        return rnd.Next(2) == 0 ? -(SN)w : w;
    }

    /// <summary>The result equals the exact one, also in equality and hash with the same number read from text.</summary>
    private static void Same(SN expected, Func<BigInteger> actual, string what)
    {
        // An exact result outside the range must raise an arithmetic error, not wrap round. The
        // operation comes in as a delegate so that it runs inside this check; 2^2238 * 2, for
        // example, is Max + 1 and has to throw.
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
            // Rethrown with the operands in the text, since a bare exception from one of thousands
            // of random rounds would not show which values caused it.
            throw new Xunit.Sdk.XunitException($"{what}: expected {expected}, got {e.GetType().Name}: {e.Message}");
        }
        string text = r.ToString();
        if (text != Text(expected))
            throw new Xunit.Sdk.XunitException($"{what}: expected {expected}, got {text}");
        // A result can print correctly and still be held differently from the parsed number.
        // Equality, hash and ordering against a freshly parsed value would show that, for example
        // after a wide difference shrinks back into 64 bits.
        BigInteger parsed = B(expected);
        if (!r.Equals(parsed) || r != parsed || r.GetHashCode() != parsed.GetHashCode() || r.CompareTo(parsed) != 0)
            throw new Xunit.Sdk.XunitException($"{what}: {text} is not equal to the same number read from text");
        // The comparison with zero binds tighter than !=, so this reads as IsNegative differing
        // from (Sign < 0).
        if (r.IsNegative != expected.Sign < 0 || r.IsZero != expected.IsZero || r.Sign != expected.Sign)
            throw new Xunit.Sdk.XunitException($"{what}: wrong sign views for {text}");
    }

    [Theory]
    [InlineData(101, 3)]
    [InlineData(202, 12)]
    [InlineData(303, 70)]
    public void Add_subtract_and_compare_agree_with_exact_integers(int seed, int maxWords)
    {
        List<SN> xs = Values(seed, 300, maxWords);
        var rnd = new Random(seed + 1);
        for (int n = 0; n < 5000; n++)
        {
            SN a = xs[rnd.Next(xs.Count)], b = xs[rnd.Next(xs.Count)];
            // Near neighbours make the top words cancel.
            if (rnd.Next(5) == 0)
                b = a + rnd.Next(-3, 4);
            // Pool values are in range, so only a neighbour of Max or Min gets here; B would throw
            // on it before any operation was tested.
            if (b < Min || b > Max)
                continue;
            BigInteger x = B(a), y = B(b);
            string w = $"{a} op {b}";
            Same(a + b, () => x + y, "add " + w);
            Same(a - b, () => x - y, "sub " + w);
            Same(-a, () => -x, "neg " + a);
            // The ++ and -- operators assign to their operand, so they work on a local and leave x
            // unchanged for the checks that follow.
            Same(a + 1, () => { BigInteger t = x; t++; return t; }, "inc " + a);
            Same(a - 1, () => { BigInteger t = x; t--; return t; }, "dec " + a);
            int c = a.CompareTo(b);
            Assert.True((x < y) == (c < 0) && (x > y) == (c > 0) && (x <= y) == (c <= 0) && (x >= y) == (c >= 0), "compare " + w);
            // Only the sign of CompareTo is compared, because its size carries no meaning.
            Assert.Equal(Math.Sign(c), Math.Sign(x.CompareTo(y)));
            Assert.Equal(c == 0, x == y);
        }
    }

    [Theory]
    [InlineData(404, 3)]
    [InlineData(505, 12)]
    [InlineData(606, 70)]
    public void Multiply_and_divide_by_a_one_word_value_agree_with_exact_integers(int seed, int maxWords)
    {
        List<SN> xs = Values(seed, 300, maxWords);
        var rnd = new Random(seed + 1);
        for (int n = 0; n < 5000; n++)
        {
            SN a = xs[rnd.Next(xs.Count)];
            SN m = RandomWord(rnd);
            BigInteger x = B(a), y = B(m);
            string w = $"{a} op {m}";
            Same(a * m, () => x * y, "mul " + w);
            // The one-word operand is tried on both sides, as an operator may treat left and right
            // differently.
            Same(m * a, () => y * x, "mul " + w + " (word first)");
            Same(SN.Divide(a, m), () => x / y, "div " + w);
            Same(SN.Remainder(a, m), () => x % y, "rem " + w);
            // Here a becomes the divisor, so zero is left out. Mostly a is the longer operand,
            // which gives a quotient of 0 and a remainder of m.
            if (!a.IsZero)
            {
                Same(SN.Divide(m, a), () => y / x, "div word by " + a);
                Same(SN.Remainder(m, a), () => y % x, "rem word by " + a);
            }
        }
    }

    [Fact]
    public void One_word_products_and_quotients_at_the_ends_of_the_range()
    {
        // Same expects exact results for the products and quotients that end on Max or Min, such
        // as -2^2238 * 2 = Min, and an exception for those one step past, such as Min * -1 =
        // 2^2239.
        BigInteger max = B(Max), min = B(Min);
        Same(Max * 1, () => max * 1, "max x 1");
        Same(Min * 1, () => min * 1, "min x 1");
        Same(Min * -1, () => min * -1, "min x -1");
        Same(Max * 2, () => max * 2, "max x 2");
        Same(SN.Pow(2, 2238) * 2, () => B(SN.Pow(2, 2238)) * 2, "2^2238 x 2");
        Same(-SN.Pow(2, 2238) * 2, () => B(-SN.Pow(2, 2238)) * 2, "-2^2238 x 2");
        Same(Min / -1, () => min / -1, "min / -1");
        Same(Min / 1, () => min / 1, "min / 1");
        Same(Min / uint.MaxValue, () => min / uint.MaxValue, "min / word");
        Same(SN.Remainder(Min, -7), () => min % -7, "min % -7");
        // Assert.Throws wants this exact type, while the ThrowsAny in Same would accept any kind
        // of ArithmeticException.
        Assert.Throws<DivideByZeroException>(() => max / 0);
        Assert.Throws<DivideByZeroException>(() => max % 0);
        Assert.Equal("Multiplication overflow.", Assert.Throws<ArithmeticException>(() => max * uint.MaxValue).Message);
    }

    [Theory]
    [InlineData(707)]
    [InlineData(808)]
    public void General_products_and_quotients_agree_with_exact_integers(int seed)
    {
        // Two values of 40 words can need 2560 bits, so the products fall on both sides of the
        // 2239-bit limit.
        List<SN> xs = Values(seed, 200, 40);
        var rnd = new Random(seed + 1);
        for (int n = 0; n < 3000; n++)
        {
            SN a = xs[rnd.Next(xs.Count)], b = xs[rnd.Next(xs.Count)];
            BigInteger x = B(a), y = B(b);
            string w = $"{a} op {b}";
            Same(a * b, () => x * y, "mul " + w);
            if (!b.IsZero)
            {
                Same(SN.Divide(a, b), () => x / y, "div " + w);
                Same(SN.Remainder(a, b), () => x % y, "rem " + w);
            }
        }
    }

    [Theory]
    [InlineData(909)]
    [InlineData(1010)]
    public void Text_round_trips_and_matches_exact_integers(int seed)
    {
        var rnd = new Random(seed);
        foreach (SN v in Values(seed, 1500, 70))
        {
            string text = Text(v);
            BigInteger x = new(text, 10);
            Assert.Equal(text, x.ToString());
            Assert.Equal(text, x.ToString(10));
            Assert.Equal(text, BigInteger.Parse(text).ToString());
            Same(v, () => x, "parse " + text);
            // Blanks around and leading zeros change nothing.
            string zeros = new('0', rnd.Next(0, 25));
            // The zeros must go between the sign and the digits, so the minus is cut off and put
            // back: -42 with three zeros becomes "-00042". Zero gets no sign, because "-0" is
            // refused.
            string padded = "  " + (v.Sign < 0 ? "-" + zeros + text[1..] : zeros + text) + "\t";
            Same(v, () => new BigInteger(padded, 10), "parse padded " + padded);
        }
    }

    [Theory]
    [InlineData("-0000000000000000000000000", "Negative underflow in constructor.")]
    [InlineData("-0", "Negative underflow in constructor.")]
    [InlineData("-", "Negative underflow in constructor.")]
    [InlineData("   ", "Invalid string in constructor.")]
    [InlineData("12345678901234567890x", "Invalid string in constructor.")]
    [InlineData("1234567890123456789 0", "Invalid string in constructor.")]
    [InlineData("+12345678901234567890", "Invalid string in constructor.")]
    public void Long_decimal_text_is_refused_with_the_exact_message(string text, string message) =>
        Assert.Equal(message, Assert.Throws<ArithmeticException>(() => new BigInteger(text, 10)).Message);

    [Fact]
    public void Decimal_text_beyond_the_range_overflows_unless_a_digit_is_bad()
    {
        // 800 digits are more than the 675 of Max, yet the value is 0, so length alone must not
        // count as overflow.
        Assert.Equal("0", new BigInteger(new string('0', 800), 10).ToString());
        Assert.Equal(Text(Min), new BigInteger(Text(Min), 10).ToString());
        // Max + 1 has as many digits as Max, so only the value can tell them apart.
        Assert.Equal("Multiplication overflow.", Assert.Throws<ArithmeticException>(() => new BigInteger(Text(Max + 1), 10)).Message);
        Assert.Equal("Multiplication overflow.", Assert.Throws<ArithmeticException>(() => new BigInteger(Text(Min - 1), 10)).Message);
        Assert.Equal("Multiplication overflow.", Assert.Throws<ArithmeticException>(() => new BigInteger(new string('9', 800), 10)).Message);
        // The bad character comes after the number has already overflowed, and it still decides
        // the message.
        Assert.Equal("Invalid string in constructor.", Assert.Throws<ArithmeticException>(() => new BigInteger(new string('9', 800) + "x", 10)).Message);
    }

    [Theory]
    [InlineData(1111)]
    [InlineData(1212)]
    public void Short_labels_of_wide_amounts_match_the_shortened_full_text(int seed)
    {
        var rnd = new Random(seed);
        var values = new List<SN>(Values(seed, 400, 70));
        for (int k = 1; k <= 674; k++)
        {
            // For k = 6 and draws of 3 and 7 the last value is 1,370,000. For k = 1 the hundredth
            // is 0 by integer division, so that term drops out.
            SN p = SN.Pow(10, k);
            values.Add(p);
            values.Add(p - 1);
            values.Add(-(p + p / 2));
            values.Add(p + p / 10 * rnd.Next(10) + p / 100 * rnd.Next(10));
        }
        // At k = 674 the values around 1.5 * 10^674 pass the ends of the range and are dropped
        // here, before B would throw on them.
        foreach (SN v in values.Where(v => v >= Min && v <= Max))
        {
            BigInteger x = B(v);
            for (int decimals = 0; decimals <= 3; decimals++)
            {
                string expected = StringHelper.NumberSymbolize(Text(v), decimals, false);
                Assert.True(expected == x.Symbolize(decimals), $"{v} with {decimals} decimals: expected {expected}, got {x.Symbolize(decimals)}");
            }
        }
    }
}
