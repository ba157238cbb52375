/*
 * Checks the figures a country derives from its configuration, studied sciences, timed boosts and
 * running buildings. Tests alter the shared configuration in place or swap the science trees of
 * the world and the country, then ask the country for the result. Income tests feed production
 * rates through CalculateInputOutput, which sets the rates of the products and MoneyPerMinute; the
 * coin price of an unlock is in turn worked out from that income, so the rates must be set first.
 * Times are passed in as milliseconds, which keeps the results independent of a clock.
 */
namespace Veltaro.Tests.Model;

/// <summary>A country's science factors, selling-price multipliers, income and coin prices.</summary>
public sealed class CountryEconomyTests : IDisposable
{
    private readonly CountryWorld _world = new();
    private readonly GameConfiguration _cfg = new();

    /// <summary>
    /// Field initialisers run before this body, so the world is already loaded when the
    /// configuration is put in place. Tests can still change _cfg afterwards, because Game.cfg
    /// refers to the same object.
    /// </summary>
    public CountryEconomyTests() => Game.cfg = _cfg;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The country is looked up on each use. The tests depend on getting the same instance back,
    /// since they set a manager through one call and read its effect through another.
    /// </summary>
    private Country C => _world.Country;

    /// <summary>
    /// Called with no sciences it gives a tree that exists but has nothing studied, which is a
    /// different case from having no tree assigned.
    /// </summary>
    private FakeTree Studied(params FakeScience[] sciences)
    {
        var tree = new FakeTree();
        tree.Studied.AddRange(sciences);
        return tree;
    }

    [Fact]
    public void WithoutStudiedSciences_EveryScienceFactorIsNeutral()
    {
        Assert.Equal(1f, C.GetProduceMultiplier(0, 40201, 80201, 30201));
        Assert.Equal(1f, C.GetCycleMultiplier(40201, 80201));
        // Multipliers are neutral at 1, but a universal effect is a sum added to something else,
        // so its neutral value is 0.
        Assert.Equal(0f, C.GetUniversalTypeMultiplier(ScienceType.DelayRageTime));
        C.scienceManager = Studied();
        _world.World.scienceManager = Studied();
        Assert.Equal(1f, C.GetProduceMultiplier(0, 40201, 80201, 30201));
        Assert.Equal(1f, C.GetCycleMultiplier(40201, 80201));
    }

    [Fact]
    public void TheWorldsAndTheCountrysSciences_AddUp()
    {
        _world.World.scienceManager = Studied(new FakeScience { Produce = 0.2f, Universal = { [ScienceType.RaiseOnlineIncome] = 0.5f } });
        C.scienceManager = Studied(new FakeScience { Produce = 0.3f, Universal = { [ScienceType.RaiseOnlineIncome] = 0.25f } });
        // The effects are summed before 1 is added: 1 + 0.2 + 0.3 = 1.5. Multiplying the two
        // trees' factors would give 1.2 x 1.3 = 1.56 instead.
        Assert.Equal(1.5f, C.GetProduceMultiplier(0, 40201, 80201, 30201));
        Assert.Equal(0f, C.GetProduceMultiplier(0, 40201, 80201, 0) - 1f); // asked for every product: none applies
        // 0.5 and 0.25 are exact in binary, so the sum 0.75 can be compared without a tolerance.
        Assert.Equal(_cfg.advertSellingPrice.multiplier + 0.75f, C.GetAdvertSellingPriceMultiplier());
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.8f)]
    [InlineData(1e-8f, 1f)]      // about 0: exactly 1
    [InlineData(-0.5f, 2f)]
    [InlineData(-1f, 100f)]      // a divisor of 0 is held at the floor
    [InlineData(-7f, 100f)]      // so is a negative one
    public void TheCycleFactor_IsOneOverTheSciencesDivisor_KeptAboveItsFloor(float sum, float expected)
    {
        // The factor is 1 / (1 + sum): 0.25 gives 1 / 1.25 = 0.8, and -0.5 gives 1 / 0.5 = 2. For
        // -1 and -7 the divisor would be 0 and -6; both are held at 0.01, which gives 100.
        C.scienceManager = Studied(new FakeScience { Cycle = sum });
        Assert.Equal(expected, C.GetCycleMultiplier(40201, 80201), 4);
        // The error is expected exactly when the floor takes effect, that is for a sum below
        // -0.99, so a lengthened or normally shortened cycle must not log one.
        Assert.Equal(sum < -0.99f, _world.Scene.Log.Errors.Any(e => e.Contains("divisor", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Boosts are added, not multiplied. An online sale with everything running is 2 permanent + 2
    /// advert + 5 props + 0.2 chain = 9.2, and an offline reward has 2 more, 11.2. The props kind
    /// leaves out the chain buff, giving 9. Instant money and the offline display stay at 4
    /// whatever is running, and an unknown kind gives 1.
    /// </summary>
    public static TheoryData<SellingPriceType, bool, bool, bool, float> PriceCases => new()
    {
        // type, advert running, props running (2 + 3), chain buff running (0.1 x 2 producing), expected
        { SellingPriceType.OnlineSale, false, false, false, 2f },
        { SellingPriceType.OnlineSale, true, true, true, 0.2f + 2f + 5f + 2f },
        { SellingPriceType.ProductPrice, true, false, true, 0.2f + 2f + 2f },
        { SellingPriceType.InstantMoney, true, true, true, 4f },
        { SellingPriceType.OfflineDisplay, true, true, true, 4f },
        { SellingPriceType.OfflineReward, false, false, false, 4f },
        { SellingPriceType.OfflineReward, true, true, true, 0.2f + 2f + 5f + 2f + 2f },
        { SellingPriceType.Props, true, true, true, 2f + 5f + 2f },
        { SellingPriceType.Props, false, false, true, 2f },
        { (SellingPriceType)9, true, true, true, 1f },
    };

    [Theory]
    [MemberData(nameof(PriceCases))]
    public void TheSellingPriceMultiplier_AddsTheBoostsOfItsKind(SellingPriceType type, bool advert, bool props, bool chain, float expected)
    {
        const long now = 100_000;
        // Both products get a production rate because the chain buff grows with the number of
        // products being made: 0.1 x 2 = 0.2.
        _world.Wheat.SetRates(new BigInteger(), new BigInteger(5), new BigInteger(), new BigInteger(1));
        _world.Flour.SetRates(new BigInteger(), new BigInteger(1), new BigInteger(), new BigInteger(1));
        if (advert)
            C.AddAdvertEffect(now);
        if (props)
        {
            C.AddPropsEffect(1, 2, 60, now);
            C.AddPropsEffect(1, 3, 60, now);
        }
        // It starts at 95 000 and lasts one second, so it ended at 96 000, before the 100 000 at
        // which the price is asked for. Counting it would raise the props sum from 5 to 12.
        C.AddPropsEffect(1, 7, 1, now - 5000); // ended: never counts
        if (chain)
            C.AddIndustryChainBuffTime(60, now);
        Assert.Equal(expected, C.GetSellingPriceMultiplier(now, type, 30201, now), 4);

        // a studied price science multiplies every kind but the props kind
        C.scienceManager = Studied(new FakeScience { Price = 0.5f });
        // The range test relies on the numeric order of the enum, so a kind inserted between its
        // two ends would be expected to take the science factor as well. With everything running,
        // an online sale becomes 9.2 x 1.5 = 13.8.
        float a = type is >= SellingPriceType.OnlineSale and <= SellingPriceType.ProductPrice ? 1.5f : 1f;
        Assert.Equal(expected * a, C.GetSellingPriceMultiplier(now, type, 30201, now), 4);
    }

    [Theory]
    [InlineData(SellingPriceType.OnlineSale, 1.5f)]     // a chain buff of 0.5 alone counts one more
    [InlineData(SellingPriceType.OfflineReward, 1.5f)]
    [InlineData(SellingPriceType.Props, 1f)]            // never below 1, and no chain buff
    [InlineData(SellingPriceType.InstantMoney, 1f)]
    public void WithoutPermanentBoosts_ASmallBoostCountsOneMore(SellingPriceType type, float expected)
    {
        _cfg.boostInfo.sellingPrice.multiplier = 0f;
        _cfg.boostInfo.offlineRewards.multiplier = 0f;
        _cfg.IndustryChainBuffMultiplier = 0.5f;
        // One producing product at 0.5 gives a boost of 0.5, and the expected result is 1 + 0.5 =
        // 1.5 rather than a price cut to half. Kinds that ignore the chain buff have nothing to
        // add and stay at 1.
        _world.Wheat.SetRates(new BigInteger(), new BigInteger(5), new BigInteger(), new BigInteger(1));
        C.AddIndustryChainBuffTime(60, now: 0);
        Assert.Equal(expected, C.GetSellingPriceMultiplier(0, type, 30201, now: 0), 4);
    }

    /// <summary>
    /// 1.15f is really just under 1.15, so an exact product would be cut to 1149. Rounded to single
    /// precision the product is 1150, and that is what gets cut. 1.1499f stays well below the next
    /// whole number and gives 1149. NaN counts as a factor of 1.
    /// </summary>
    [Theory]
    [InlineData(1.15f, 1150)]
    [InlineData(0.1f, 100)]
    [InlineData(2.3f, 2300)]
    [InlineData(1.005f, 1005)]
    [InlineData(1.1499f, 1149)]
    [InlineData(-0.5f, -500)]
    [InlineData(float.NaN, 1000)]
    public void Thousandths_CutTheSinglePrecisionProduct(float multiplier, long expected) =>
        Assert.Equal(expected, EconomyMath.Thousandths(multiplier));

    /// <summary>Wheat (price 2) made at that rate per minute, nothing consumed, on a plain 1:1 shown-income multiplier.</summary>
    private void Income(long wheatPerMinute, float sellingBoost = 1f, float offlineIncome = 1f)
    {
        // All three settings are written on each call, so a later call in the same test does not
        // inherit the boost of an earlier one. With the defaults, income is simply 2 x
        // wheatPerMinute.
        _cfg.boostInfo.sellingPrice.multiplier = sellingBoost;
        _cfg.boostInfo.offlineRewards.multiplier = 0f;
        _cfg.offlineIncomeMultiplier = offlineIncome;
        var map = new Dictionary<int, SrcInputOutputs> { [30201] = new() { product = new BigInteger(wheatPerMinute), rP = new BigInteger(4) } };
        C.CalculateInputOutput(0, _world.Products, map);
    }

    [Fact]
    public void TheIncome_UsesTheShownIncomeMultiplierAndTheIncomeFactorInThousandths()
    {
        Income(1000, sellingBoost: 1.15f);
        Assert.Equal(new BigInteger(2300), C.MoneyPerMinute); // 2 x 1000 x 1150 / 1000, not 2298
        Assert.Equal(new BigInteger(1000), _world.Wheat.ProducePerMinute);
        Assert.Equal(new BigInteger(4), _world.Wheat.ProduceCycle);
        Assert.True(_world.Flour.Rates.ProducePerMinute.IsZero); // not in the map: set to 0

        // The selling boost is back at 1, so the same 2300 now comes from the offline factor
        // alone; with 0.1 it is 2 x 1000 x 100 / 1000 = 200.
        Income(1000, offlineIncome: 1.15f);
        Assert.Equal(new BigInteger(2300), C.MoneyPerMinute);
        Income(1000, offlineIncome: 0.1f);
        Assert.Equal(new BigInteger(200), C.MoneyPerMinute);

        // consuming more than is made shows no income, not a negative one
        var map = new Dictionary<int, SrcInputOutputs> { [30201] = new() { consume = new BigInteger(50), product = new BigInteger(10) } };
        C.CalculateInputOutput(0, _world.Products, map);
        Assert.True(C.MoneyPerMinute.IsZero);
    }

    /// <summary>Wheat and flour rates per minute as (produced, consumed) texts, from a few units to beyond 64 bits.</summary>
    public static TheoryData<string, string, string, string> RateCases => new()
    {
        { "1000", "0", "0", "0" },
        { "1000", "10", "3", "700" },                                     // a term below zero lowers the total
        { "9223372036854775807", "0", "0", "0" },                           // a term beyond 64 bits
        { "9223372036854775807", "-9223372036854775808", "5", "1" },        // a difference beyond 64 bits
        { "1000000000000000000000000000000000000000", "7", "1", "2" },    // wide rates
        { "5", "1000000000000000000000000000000000000000", "1", "0" },    // a wide loss: no income
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void TheIncome_IsTheSumOfEveryProductsTerm_AtEverySize(string wheatMade, string wheatUsed, string flourMade, string flourUsed)
    {
        _cfg.boostInfo.sellingPrice.multiplier = 1.15f;
        _cfg.boostInfo.offlineRewards.multiplier = 0f;
        _cfg.offlineIncomeMultiplier = 1f;
        var map = new Dictionary<int, SrcInputOutputs>
        {
            [30201] = new() { product = BigInteger.Parse(wheatMade), consume = BigInteger.Parse(wheatUsed) },
            [_world.Flour.sid] = new() { product = BigInteger.Parse(flourMade), consume = BigInteger.Parse(flourUsed) },
        };
        C.CalculateInputOutput(0, _world.Products, map);

        static System.Numerics.BigInteger N(string t) => System.Numerics.BigInteger.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
        // The expected value is worked out with the platform's own big integers, independently of
        // the game's type. Each product's term is multiplied before it is divided, and the
        // division cuts towards zero per product. In the second case wheat gives 2 x (1000 - 10) x
        // 1150 / 1000 = 2277.
        System.Numerics.BigInteger Term(Product p, string made, string used) =>
            N(p.price.value.ToString()) * (N(made) - N(used)) * 1150 / 1000;
        System.Numerics.BigInteger expected = Term(_world.Wheat, wheatMade, wheatUsed) + Term(_world.Flour, flourMade, flourUsed);
        // The floor applies to the total and not to each term, so a product that is used up faster
        // than it is made still lowers the income from the others.
        if (expected.Sign < 0)
            expected = 0;
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), C.MoneyPerMinute.ToString());
    }

    [Fact]
    public void TheRates_ComeFromTheRunningBuildingsOfUnlockedAreas()
    {
        _world.Place(1, _world.Farm, level: 2);           // 8 wheat / 4 s
        _world.Place(2, _world.Mill);                      // 3 wheat -> 1 (x1.2 on this plot) flour / 4 s
        Building stopped = _world.Place(3, _world.Farm);
        stopped.state = BuildingState.Stopped;
        C.CalculateInputOutputPerMinute(2000, _world.Products);
        // A cycle of 4 s runs 15 times a minute, so the farm makes 8 x 15 = 120 and the mill uses
        // 3 x 15 = 45. The stopped farm on plot 3 must add nothing to the 120.
        Assert.Equal(new BigInteger(120), _world.Wheat.ProducePerMinute);
        Assert.Equal(new BigInteger(45), _world.Wheat.ConsumePerMinute);
        Assert.Equal(new BigInteger(3), _world.Wheat.ConsumeCycle);
        // The plot's bonus makes it 1 x 1.2 = 1.2 per cycle, and the whole number 1 is what
        // remains.
        Assert.Equal(new BigInteger(1), _world.Flour.ProduceCycle);
        Assert.Equal(30201, C.GetProducingProduct().First().sid);
        Assert.Equal(0, C.GetCapacityMinProductId());
    }

    [Theory]
    [InlineData(0L, 6000L, 10000)]              // no income: the highest price
    [InlineData(100L, 0L, 1)]                   // nothing to pay: the lowest
    [InlineData(100L, 5999L, 1)]                // less than an hour of income
    [InlineData(100L, 6000L, 100)]              // 1 hour: 1 ^ 0.2 x 100
    [InlineData(100L, 192_000L, 200)]           // 32 hours: 2 x 100
    [InlineData(100L, 600_000_000_000_000L, 10000)] // beyond the range
    public void TheCoinPriceOfAnUnlock_GrowsWithTheHoursOfIncomeItCosts(long income, long cost, int coins)
    {
        // Wheat sells at 2, so half the wanted income is produced per minute. The income in each
        // case therefore has to be even.
        Income(income / 2);
        Assert.Equal(new BigInteger(income), C.MoneyPerMinute);
        // The hours are cost / (income x 60), and the price is hours ^ 0.2 x 100: 192 000 / 6000 =
        // 32 hours, whose fifth root is 2, gives 200. The last case is 1E11 hours, which would
        // come to about 15 800 coins and is held at 10 000.
        Assert.Equal(coins, C.GetCoinsUnlockCost(new BigInteger(cost)));
    }

    [Fact]
    public void TheCoinPrice_OfAnAmountBeyondEveryInteger_IsTheHighest()
    {
        Income(50);
        // 1E40 is beyond 64-bit integers and also beyond the largest single-precision number,
        // about 3.4E38, so converting it carelessly could overflow instead of reaching the top
        // price.
        Assert.Equal(10000, C.GetCoinsUnlockCost(StringHelper.ParseBigInteger("1E40")));
    }

    [Theory]
    // each advert bonus a science can raise: the world's tree gives 2, the country's 1, on top of the configured figure
    [InlineData(ScienceType.RaiseOnlineIncome)]
    [InlineData(ScienceType.RaiseNotlineIncome)]
    [InlineData(ScienceType.DelayAdBuffTime)]
    [InlineData(ScienceType.ReducePlayAdStudyTime)]
    [InlineData(ScienceType.DelayDeliverTime)]
    public void TheAdvertBonuses_TakeTheWorldsSciencesAndTheCountrys_OnTopOfTheConfiguration(ScienceType type)
    {
        // The last arm of this switch and of the one in Bonus catches every other type, so a new
        // case needs an arm in both or it will quietly test the order delay.
        float configured = type switch
        {
            ScienceType.RaiseOnlineIncome => _cfg.advertSellingPrice.multiplier,
            ScienceType.RaiseNotlineIncome => _cfg.AdverOfflineIncomeMultiplier,
            ScienceType.DelayAdBuffTime => _cfg.advertSellingPrice.duration,
            ScienceType.ReducePlayAdStudyTime => _cfg.advertLessenScienceStudyTime,
            _ => _cfg.advertOrderDelaySeconds,
        };
        // A local function rather than a value, because the bonus has to be asked for again after
        // each tree is assigned.
        float Bonus() => type switch
        {
            ScienceType.RaiseOnlineIncome => C.GetAdvertSellingPriceMultiplier(),
            ScienceType.RaiseNotlineIncome => C.GetScienceOfflineMultiplier(),
            ScienceType.DelayAdBuffTime => C.GetAdvertPriceDelayTime(),
            ScienceType.ReducePlayAdStudyTime => C.GetScienceReduceStudyTime(),
            _ => C.GetScienceOrderDelayTime(),
        };
        Assert.Equal(configured, Bonus());

        _world.World.scienceManager = Studied(new FakeScience { Universal = { [type] = 2f } });
        Assert.Equal(configured + 2f, Bonus());
        C.scienceManager = Studied(new FakeScience { Universal = { [type] = 1f } });
        Assert.Equal(configured + 3f, Bonus());
    }

    [Fact]
    public void TheDerivedDurations_CutTheScienceEffectsToWholeSeconds()
    {
        C.scienceManager = Studied(new FakeScience
        {
            Universal = { [ScienceType.ReducePlayAdStudyTime] = 2.9f, [ScienceType.DelayDeliverTime] = 0.9f, [ScienceType.DelayRageTime] = 15.5f },
        });
        Assert.Equal(_cfg.advertLessenScienceStudyTime + 2, C.GetScienceReduceStudyTime());
        Assert.Equal(_cfg.advertOrderDelaySeconds, C.GetScienceOrderDelayTime());
        // The science effect of 15.5 is cut to 15 before the doubling, giving (30 + 15) x 2 = 90;
        // cutting afterwards would give 91.
        Assert.Equal((30 + 15) * 2, C.CalFinalRageDuration());
        // No effect was set for this type, so the configured figure comes back unchanged.
        Assert.Equal(_cfg.AdverOfflineIncomeMultiplier, C.GetScienceOfflineMultiplier());
    }
}
