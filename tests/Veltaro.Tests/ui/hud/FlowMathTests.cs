using Veltaro.UI.Components;

namespace Veltaro.Tests.hud;

/// <summary>The flow column's sums: units, sign and colour, the balance and the per-second rate.</summary>
public sealed class FlowMathTests
{
    [Theory]
    // flow per minute, unit, shown amount, negative (red)
    [InlineData(-30, TimeType.S, "0", true)]     // a small loss rounds to 0 but stays red, never "+0"
    [InlineData(-30, TimeType.M, "-30", true)]
    [InlineData(-30, TimeType.H, "-1.8K", true)]
    [InlineData(0, TimeType.M, "+0", false)]
    [InlineData(90, TimeType.S, "+1", false)]
    [InlineData(90, TimeType.D, "+129K", false)]
    [InlineData(-90, TimeType.S, "-1", true)]
    public void FlowValue_SignAndColourFollowThePerMinuteFlow(long perMinute, TimeType unit, string shown, bool negative)
    {
        Assert.Equal(shown, FlowMath.FlowValue(new BigInteger(perMinute), unit, out bool red));
        Assert.Equal(negative, red);
    }

    [Theory]
    // made, used (per second), balance
    [InlineData(1, 2, -0.5f)]   // 90 against 120 per minute, remainders dropped
    [InlineData(3, 4, -0.25f)]
    [InlineData(4, 3, 0.25f)]
    [InlineData(0, 5, -1f)]
    [InlineData(5, 0, 1f)]
    [InlineData(0, 0, 0f)]
    [InlineData(3, 3, 0f)]
    [InlineData(3, 1000, -0.997f)]
    public void Balance_ComparesMadeWithUsed(long made, long used, float balance) =>
        Assert.Equal(balance, FlowMath.Balance(new BigInteger(made), new BigInteger(used)), 4);

    [Fact]
    public void Balance_OfTheWarehouseRow_DividesThePerMinuteRatesFirst() =>
        Assert.Equal(-0.5f, FlowMath.Balance(new BigInteger(90) / 60, new BigInteger(120) / 60), 4);

    [Theory]
    [InlineData(5, 3000, 1)]
    [InlineData(25, 2500, 10)]
    [InlineData(7, 0, 0)]      // a cycle of no time makes no rate
    [InlineData(7, -5, 0)]
    [InlineData(1, 1001, 0)]
    public void PerSecond_DropsTheRemainder(long perCycle, long cycleMillis, long perSecond) =>
        Assert.Equal(new BigInteger(perSecond), FlowMath.PerSecond(new BigInteger(perCycle), cycleMillis));
}
