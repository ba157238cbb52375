/*
 * Checks how money amounts are read from text and how a currency's balance starts, changes, is
 * saved and is announced. The parsing tests call MoneyValue directly, while the others load small
 * sample sets into an EconomyScene and look up the objects by sid. Balance messages are read from
 * the scene after a Step, and a Restart followed by a second load stands for the next launch.
 */
using static Veltaro.Tests.Model.EconomyScene;

namespace Veltaro.Tests.Model;

public sealed class MoneyTests : IDisposable
{
    private readonly EconomyScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The exponent appends zeros, so 15E3 is 15000, while 0E5 stays 0 and 007 loses its leading
    /// zeros. 1E30 is beyond a 64-bit integer, which is why values are compared as text.
    /// </summary>
    [Theory]
    [InlineData("70002,1500", 70002, "1500")]
    [InlineData(" 70002 , 15E3 ", 70002, "15000")]
    [InlineData("70002,2E0", 70002, "2")]
    [InlineData("70002,0E5", 70002, "0")]
    [InlineData("70002,007", 70002, "7")]
    [InlineData("70001,1E30", 70001, "1000000000000000000000000000000")]
    public void Parse_ReadsTheIdAndADecimalOrMantissaValue(string text, int id, string value)
    {
        MoneyValue v = MoneyValue.Parse(text);
        Assert.Equal((id, value), (v.moneyId, v.value.ToString()));
        Assert.Empty(_scene.Log.Errors);
    }

    /// <summary>
    /// Each row breaks one part of the "id,value" form: the mantissa, exponent, sign, field count
    /// or id. Refusal does not throw; it gives currency 0 with amount 0 and logs an error.
    /// </summary>
    [Theory]
    [InlineData("70002,1.5E3")]   // the framework reads a fractional mantissa as 0: a silent free price
    [InlineData("70002,3E-1")]
    [InlineData("70002,4a")]
    [InlineData("70002,-5")]
    [InlineData("70002,")]
    [InlineData("70002")]
    [InlineData("70002,5,6")]
    [InlineData("abc,5")]
    [InlineData("0,5")]
    [InlineData("-3,5")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("70002,1E700")]   // wider than the big integer
    public void Parse_RefusesBadText_WithAnErrorAndAZeroAmountOfNoCurrency(string? text)
    {
        MoneyValue v = MoneyValue.Parse(text);
        Assert.Equal((0, "0"), (v.moneyId, v.value.ToString()));
        Assert.Contains(_scene.Log.Errors, e => e.StartsWith("MoneyValue", StringComparison.Ordinal));
    }

    [Fact]
    public void APriceInTheData_IsReadAndFindsItsCurrency()
    {
        SampleFactory f = _scene.Load(S("Money", 70002), S("Factory", 40201, "unlockValue=\"70002,25E2\""));
        MoneyValue price = f.Get<Factory>(40201)!.unlockValue;
        Assert.Equal("2500", price.value.ToString());
        Assert.Same(f.Get(70002), price.Money);
    }

    /// <summary>
    /// 70002 belongs to the start-unlocked country and gets 5E3 = 5000. 70003 has a default of 900
    /// but its country is not start-unlocked, and 70004 has neither default nor country, so both
    /// hold zero.
    /// </summary>
    [Fact]
    public void TheStartBalance_IsTheDefaultOnlyForTheCurrencyOfAStartUnlockedCountry()
    {
        SampleFactory f = _scene.Load(
            S(nameof(TestCountry), 60002, "moneyId=\"70002\" _startUnlocked=\"true\""),
            S(nameof(TestCountry), 60003, "moneyId=\"70003\""),
            S("Money", 70002, "defaultValue=\"5E3\""),
            S("Money", 70003, "defaultValue=\"900\""),
            S("Money", 70004));

        Assert.Equal("5000", f.Get<Money>(70002)!.Value.ToString());
        Assert.True(f.Get<Money>(70003)!.Value.IsZero);
        Assert.True(f.Get<Money>(70004)!.Value.IsZero);
        // Setting a start balance must not count as a change; the step comes first so that a
        // pending message would show up.
        _scene.Step();
        Assert.Empty(_scene.MoneyMessages);
    }

    [Fact]
    public void ASavedBalance_WinsOverTheDefault_AfterARestart()
    {
        string[] samples = [S(nameof(TestCountry), 60002, "moneyId=\"70002\" _startUnlocked=\"true\""), S("Money", 70002, "defaultValue=\"5000\"")];
        Money m = _scene.Load(samples).Get<Money>(70002)!;
        // 5000 - 4999 leaves 1, which differs from both the default and zero, so reading 1 after
        // the restart proves that the saved balance was used.
        m.Remove(4999);
        m.UpdatePlayerPrefs();
        _scene.Restart();

        Assert.Equal("1", _scene.Load(samples).Get<Money>(70002)!.Value.ToString());
    }

    [Fact]
    public void Changes_AreAnnouncedWithOldAndNew_OnlyWhenTheBalanceReallyChanges()
    {
        Money m = _scene.Load(S(nameof(TestCountry), 60002, "moneyId=\"70002\" _startUnlocked=\"true\""), S("Money", 70002, "defaultValue=\"100\"")).Get<Money>(70002)!;

        // From 100, adding 0 announces nothing, adding 50 gives 150, removing 500 stops at 0 and
        // removing 5 from 0 announces nothing: four calls, two messages.
        m.Add(0);
        m.Add(50);
        m.Remove(500);  // more than held: 0
        m.Remove(5);    // nothing left to take: no change
        _scene.Step();

        Assert.True(m.Value.IsZero);
        Assert.Equal([(100L, 150L), (150L, 0L)], _scene.MoneyMessages.Select(x => (x.oldValue.LongValue(), x.newValue.LongValue())));
        Assert.All(_scene.MoneyMessages, x => Assert.Equal(70002, x.moneyId));
    }
}
