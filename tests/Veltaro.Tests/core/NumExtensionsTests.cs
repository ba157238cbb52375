/*
 * Pins how numbers are shortened for display, both in Chinese myriad units applied to decimal text
 * and in the K-style symbols shared by int, long and BigInteger.
 */
namespace Veltaro.Tests;

public sealed class NumExtensionsTests
{
    /// <summary>
    /// Extra decimals are cut, not rounded: 123456 is 12.3456万 and shows 12.34万. Trailing zeros go
    /// too, so 120000 gives 12万.
    /// </summary>
    [Theory]
    [InlineData("123456", 2, "12.34万")]
    [InlineData("120000", 2, "12万")]
    [InlineData("1234", 2, "1234")]
    [InlineData("-123456789", 1, "-1.2亿")]
    [InlineData("12345678901234567", 0, "1京")]
    [InlineData("", 2, "")]
    public void MyriadUnits(string text, int decimals, string expected) =>
        Assert.Equal(expected, NumExtensions.NumberSymbolize(text, decimals));

    [Fact]
    public void TheThreeKinds_ShortenAlike()
    {
        Assert.Equal("1.5K", 1500.Symbolize(2));
        Assert.Equal(1500L.Symbolize(2), new BigInteger(1500).Symbolize(2));
        Assert.Equal(StringHelper.NumberSymbolize("0", 2, false), 0.Symbolize(2));
        Assert.Equal("无量大数", NumExtensions.GetGamePowerSymbol(69));
        Assert.Equal("不可思议", NumExtensions.GetGamePowerSymbol(68));
    }
}
