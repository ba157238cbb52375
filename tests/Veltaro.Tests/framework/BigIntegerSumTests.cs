/*
 * Feeds the same seeded numbers to a BigIntegerSum and to a System.Numerics total and compares the
 * two as decimal text. Draw picks values around the 64- and 128-bit edges, so that a total crosses
 * them in both directions. The tests cover both forms of Add, reading the total and then adding
 * more, and starting over with Set.
 */
using System.Globalization;
using SN = System.Numerics.BigInteger;

namespace Veltaro.Tests.framework;

/// <summary>The in-place running total against System.Numerics on seeded values across the 64- and 128-bit edges.</summary>
public class BigIntegerSumTests
{
    private static BigInteger B(SN v) => new(v.ToString(CultureInfo.InvariantCulture), 10);

    /// <summary>
    /// One value in four is negative. Subtracting 0 to 2 from 2^63 lands on both sides of the edge:
    /// 2^63 is the first value too large for a long, while -2^63 still fits.
    /// </summary>
    private static SN Draw(Random rng)
    {
        SN sign = rng.Next(4) == 0 ? -1 : 1;
        return rng.Next(5) switch
        {
            0 => sign * rng.Next(1000),
            1 => sign * (SN.Pow(2, 63) - rng.Next(3)),     // at the long field's edge
            2 => sign * (SN.Pow(2, 127) - rng.Next(3)),    // at the 128-bit edge
            3 => sign * SN.Pow(2, 64 + rng.Next(200)),      // wide values
            _ => sign * (SN)rng.NextInt64(),
        };
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 5)]
    [InlineData(3, 40)]
    [InlineData(4, 400)]
    public void Sums_as_System_Numerics_does(int seed, int count)
    {
        var rng = new Random(seed);
        for (int round = 0; round < 50; round++)
        {
            // Every third round starts from zero, the others from a drawn value. With a count of 0
            // the start itself must come back unchanged.
            SN start = round % 3 == 0 ? 0 : Draw(rng);
            SN expected = start;
            var sum = new BigIntegerSum(B(start));
            for (int i = 0; i < count; i++)
            {
                SN v = Draw(rng);
                expected += v;
                sum.Add(B(v));
            }
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), sum.ToBigInteger().ToString());
        }
    }

    [Theory]
    [InlineData(5, 40)]
    [InlineData(6, 400)]
    public void Longs_added_as_such_sum_as_System_Numerics_does_and_tell_the_sign(int seed, int count)
    {
        var rng = new Random(seed);
        for (int round = 0; round < 50; round++)
        {
            SN start = round % 3 == 0 ? 0 : Draw(rng);
            SN expected = start;
            var sum = new BigIntegerSum(B(start));
            for (int i = 0; i < count; i++)
            {
                // The last case spreads evenly over -(2^62 - 1) to 2^62 - 1. The others stay
                // within two of the ends of a long, so two of the same sign already overflow 64
                // bits.
                long v = rng.Next(3) switch { 0 => long.MaxValue - rng.Next(3), 1 => long.MinValue + rng.Next(3), _ => rng.NextInt64() - long.MaxValue / 2 };
                expected += v;
                // The argument is a long, so this goes through Add without building a BigInteger
                // first.
                sum.Add(v);
            }
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), sum.ToBigInteger().ToString());
            Assert.Equal(expected.Sign < 0, sum.IsNegative);
        }
    }

    [Fact]
    public void Many_long_values_pass_the_64_bit_edge_and_come_back()
    {
        var sum = new BigIntegerSum(default);
        SN expected = 0;
        for (int i = 0; i < 10; i++)
        {
            // Ten times 2^63 - 1 is 92233720368547758070; the second addition already leaves the
            // 64-bit range.
            sum.Add(new BigInteger(long.MaxValue));
            expected += long.MaxValue;
        }
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), sum.ToBigInteger().ToString());
        // Adding goes on after ToBigInteger has been called, so reading the total must not disturb
        // it.
        for (int i = 0; i < 10; i++)
            sum.Add(new BigInteger(-long.MaxValue));
        Assert.True(sum.ToBigInteger().IsZero);
    }

    [Theory]
    [InlineData("12")]
    [InlineData("-5")]
    [InlineData("123456789012345678901234567890")]
    [InlineData("1234567890123456789012345678901234567890123456789012345678901234567890")]
    public void Setting_the_total_starts_it_over(string text)
    {
        BigInteger value = BigInteger.Parse(text);
        var sum = new BigIntegerSum(value);
        sum.Add(value);
        Assert.Equal(value + value, sum.ToBigInteger());
        // Anything left of the doubled total would show in the next sum: with 12 the total goes
        // 24, then 0, then 12. The longer texts do the same for totals past 64 and past 128 bits.
        sum.Set(default);
        sum.Add(value);
        Assert.Equal(value, sum.ToBigInteger());
        sum.Set(value);
        sum.Add(new BigInteger(1));
        Assert.Equal(value + new BigInteger(1), sum.ToBigInteger());
    }
}
