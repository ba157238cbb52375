/*
 * Uses props on one country and checks the timed price effects, the money paid out and the number
 * held. Times are passed in as plain millisecond values, so a test moves time by choosing another
 * number and needs no waiting. The price tests read the country's effect list and the multiplier
 * that results from it, while the money tests compare the world's balance before and after. The
 * sample rows are public because the reward tests load them too.
 */
namespace Veltaro.Tests.Model.Rewards;

/// <summary>Props on the small country: counts, the selling-price effect, instant money and the reward entries.</summary>
public sealed class PropsTests : IDisposable
{
    public const int Triple = 96001;
    public const int Sixfold = 96002;
    public const int Cash = 96003;

    /// <summary>
    /// Durations here are in seconds while deadlines are in milliseconds: 1800 becomes 1,800,000.
    /// The first row has a price and a quality; the tests of effects do not depend on them.
    /// </summary>
    public static readonly string[] Samples =
    [
        EconomyScene.S("SellingPriceProp", Triple, "multiplier=\"3\" duration=\"1800\" price=\"20\" quality=\"2\""),
        EconomyScene.S("SellingPriceProp", Sixfold, "multiplier=\"6\" duration=\"600\""),
        EconomyScene.S("InstantMoneyProp", Cash, "seconds=\"3600\" defaultValue=\"500\""),
    ];

    private readonly CountryWorld _w = new(Samples);

    public void Dispose() => _w.Dispose();

    private Country C => _w.Country;
    /// <summary>
    /// Looked up at every access, not kept in a field, so that after a relaunch the tests see the
    /// newly loaded prop and not the old object.
    /// </summary>
    private SellingPriceProp P3 => _w.Samples.Get<SellingPriceProp>(Triple)!;
    private SellingPriceProp P6 => _w.Samples.Get<SellingPriceProp>(Sixfold)!;
    private InstantMoneyProp Instant => _w.Samples.Get<InstantMoneyProp>(Cash)!;

    [Fact]
    public void ThreeTimesForHalfAnHour_UsedTwice_IsOneEffectOfAnHourFromNow()
    {
        // Using the same multiplier again extends the running effect: 10,000 + 2 x 1,800,000 =
        // 3,610,000. A second entry would add its 3 to the price again.
        P3.Apply(C, 0, 10_000);
        P3.Apply(C, 0, 10_000);
        Assert.Equal([new TimedEffect(3, 10_000 + 3_600_000)], C.propsEffects);
        // the record holds the running effect
        Assert.Equal([new TimedEffect(3, 3_610_000)], _w.BuiltRecord(10_000).Props);
    }

    [Fact]
    public void ThreeTimesThenSixTimes_RunSideBySide_AndBothAddToThePrice()
    {
        P3.Apply(C, 0, 1000);
        P6.Apply(C, 0, 1000);
        // Different multipliers are kept as separate entries with their own deadlines: 1000 +
        // 1,800,000 and 1000 + 600,000.
        Assert.Equal([new TimedEffect(3, 1_801_000), new TimedEffect(6, 601_000)], C.propsEffects);
        float Price(long t) => C.GetSellingPriceMultiplier(t, SellingPriceType.OnlineSale, 30203, t);
        // At 5,000,000 both effects are long over, so this is the country's multiplier without
        // props. The checks below are relative to it, and the effects add up: 3 + 6 = 9, not 18.
        float without = Price(5_000_000);
        Assert.Equal(without + 9f, Price(2000));
        // the 6x runs up to its deadline and has ended at it; the 3x still runs
        Assert.Equal(without + 9f, Price(600_999));
        Assert.Equal(without + 3f, Price(601_000));
        Assert.Equal(without + 3f, Price(700_000));
        Assert.Equal(without, Price(1_801_000));
    }

    [Fact]
    public void UsedAgainAfterItRanOut_StartsAFreshHalfHourFromNow()
    {
        P3.Apply(C, 0, 1000);
        // The first effect ended at 1,801,000 and this is 5 s later. The new deadline counts from
        // now, and the list holding one entry shows that the expired one is gone.
        long later = 1000 + 1_800_000 + 5000;
        P3.Apply(C, 0, later);
        Assert.Equal([new TimedEffect(3, later + 1_800_000)], C.propsEffects);
    }

    [Fact]
    public void InstantMoney_WithNoIncome_PaysExactlyItsMinimum()
    {
        Assert.Equal(new BigInteger(500), Instant.GetInstantMoney(C, 1000));
        // Starting from 7 shows that the payment is added to the balance: 7 + 500 = 507.
        _w.SetMoney(7);
        Instant.Apply(C, 0, false, 1000);
        Assert.Equal(new BigInteger(507), _w.Money.Value);
    }

    [Fact]
    public void InstantMoney_PaysTheGivenCountrysIncome_WithoutAProductionLoop()
    {
        // bread 60 a minute at 60: 3600 a minute, x4 by the permanent selling-price and offline boosts, a tenth of it
        // counted as income: 1440 a minute, an hour 86,400
        _w.Bread.SetRates(new BigInteger(), new BigInteger(60), new BigInteger(), new BigInteger());
        Assert.Equal(new BigInteger(86_400), Instant.GetInstantMoney(C, 1000));
        // running price props do not raise it
        P3.Apply(C, 0, 1000);
        Assert.Equal(new BigInteger(86_400), Instant.GetInstantMoney(C, 2000));
        _w.SetMoney(0);
        // The balance ends at 86,400 and not 86,900: the defaultValue of 500 is a lower bound and
        // is not paid on top of the income.
        Instant.Apply(C, 0, false, 2000);
        Assert.Equal(new BigInteger(86_400), _w.Money.Value);
    }

    [Fact]
    public void TheCount_StopsAtZeroAndAtTheTop_OpensTheModule_AndIsKeptAcrossALaunch()
    {
        // Removing from an empty stock leaves 0, never a negative count.
        P3.Remove(1);
        Assert.Equal(0, P3.Count);
        P3.Add(int.MaxValue);
        // The count sticks at int.MaxValue; plain int addition would wrap to a negative number
        // here.
        P3.Add(5);
        Assert.Equal(int.MaxValue, P3.Count);
        Assert.True(Player.IsModuleUnlocked(GameModule.Props));
        // Leaves int.MaxValue - (int.MaxValue - 3) = 3, a small value that is easy to recognise in
        // the preferences and after the relaunch.
        P3.Remove(int.MaxValue - 3);
        P3.UpdatePlayerPrefs();
        Assert.Equal(3, PreferencesFactory.GetInt("PROP" + Triple + ".C.I.Count"));
        _w.Relaunch();
        Assert.Equal(3, P3.Count);
    }

    [Fact]
    public void AHeldInstantMoneyProp_IsSeenByTheCountry()
    {
        Assert.False(C.IsHoldInstantMoneyProp());
        P3.Add(1);
        // A price prop in stock must not count: the question is about instant money props alone.
        Assert.False(C.IsHoldInstantMoneyProp());
        Instant.Add(1);
        Assert.True(C.IsHoldInstantMoneyProp());
    }

    /// <summary>
    /// Spaces around the numbers are ignored. If either part is missing or unreadable, both fields
    /// are 0, so a half-read entry such as id 7 with no count cannot arise.
    /// </summary>
    [Theory]
    [InlineData("7,2", 7, 2)]
    [InlineData(" 12 , 5 ", 12, 5)]
    [InlineData("7", 0, 0)]
    [InlineData("a,2", 0, 0)]
    public void PropsAmount_ReadsTheIdThenTheCount(string text, int id, int amount)
    {
        PropsAmount p = PropsAmount.Parse(text);
        Assert.Equal((id, amount), (p.propsId, p.amount));
    }

    [Fact]
    public void PropsAmount_ListsSplitOnBars_AndFindTheirProp()
    {
        // The blank entry between the two bars is skipped and gives no element with id 0.
        PropsAmount[] list = PropsAmount.ParseList(Triple + ",2| |" + Cash + ",1");
        Assert.Equal([(Triple, 2), (Cash, 1)], list.Select(p => (p.propsId, p.amount)));
        Assert.Same(P3, list[0].Props);
        // The entry itself parses well, so an unknown id shows up as a null Props, which callers
        // have to check for.
        Assert.Null(PropsAmount.Parse("99999,1").Props);
    }
}
