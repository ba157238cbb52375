/*
 * Covers a product's rates, stock, reserve, saved state, boosted price and description. Most tests
 * get their product from LoadProduct and drive it directly. Stock changes travel as messages,
 * which the tests read after a Step of the scene; saved values pass through PreferencesFactory
 * once UpdatePlayerPrefs is called. Loading the product again after a Restart therefore shows what
 * was really stored.
 */
using static Veltaro.Tests.Model.EconomyScene;

namespace Veltaro.Tests.Model;

public sealed class ProductTests : IDisposable
{
    private readonly EconomyScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Loads the currency and a country with multiplier 2.5 beside the product, so the default
    /// price of 40 can be boosted. Other attributes replace the default ones entirely, which lets a
    /// test point at a missing country.
    /// </summary>
    private Product LoadProduct(string attributes = "price=\"70002,40\" fromCountryId=\"60002\"") =>
        _scene.Load(S("Money", 70002), S(nameof(TestCountry), 60002, "moneyId=\"70002\" priceMultiplier=\"2.5\""), S("Product", 30201, attributes))
            .Get<Product>(30201)!;

    /// <summary>
    /// The scale is production divided by consumption: 1 / 3 gives 0.333 and 9 / 4 gives 2.25. With
    /// no consumption there is nothing to divide by, so the scale is 1 and the status alone tells
    /// idle from unused output.
    /// </summary>
    [Theory]
    [InlineData(0, 0, ProductStatus.Normal, 1f)]
    [InlineData(10, 0, ProductStatus.NoConsumption, 1f)]
    [InlineData(7, 7, ProductStatus.Normal, 1f)]
    [InlineData(1, 3, ProductStatus.SeriousShortage, 0.333f)]
    [InlineData(0, 5, ProductStatus.SeriousShortage, 0f)]
    [InlineData(9, 4, ProductStatus.Overcapacity, 2.25f)]
    public void TheStatus_ComparesProductionWithConsumption(long produce, long consume, ProductStatus status, float scale)
    {
        Product p = LoadProduct();
        // SetRates takes consumption before production, the reverse of the test's own parameters;
        // the doubled values keep the per-cycle rates distinct from the per-minute ones.
        p.SetRates(consume, produce, consume * 2, produce * 2);
        Assert.Equal(status, p.GetStatus());
        Assert.Equal(scale, p.ProducePerScale, 3);
        Assert.Equal((consume, produce, consume * 2, produce * 2),
            (p.ConsumePerMinute.LongValue(), p.ProducePerMinute.LongValue(), p.ConsumeCycle.LongValue(), p.ProduceCycle.LongValue()));
    }

    [Fact]
    public void ProducePerScale_SaturatesInsteadOfWrapping()
    {
        Product p = LoadProduct();
        // 10^20 exceeds even a long, so narrowing the ratio without a limit would wrap. The
        // expected ceiling is int.MaxValue thousandths, about 2147483.6.
        p.SetRates(1, BigInteger.Parse("100000000000000000000"), 0, 0);
        Assert.Equal(int.MaxValue / 1000f, p.ProducePerScale, 3);
    }

    [Fact]
    public void RemovingMoreThanTheStock_LeavesZero_AndTheMessageCarriesOldAndNew()
    {
        Product p = LoadProduct();
        p.Add(30);
        p.Remove(50);
        p.Remove(1);       // already empty: nothing to announce
        p.AddKeeper(4);    // the reserve is never announced
        p.RemoveKeeper(9);
        // Messages are delivered by the step, so the collected list is read only after it.
        _scene.Step();

        Assert.True(p.Count.IsZero);
        Assert.True(p.Keeper.IsZero);
        // The second message says 30 to 0, not 30 to -20: it carries the stock after the cut at
        // zero.
        Assert.Equal([(0L, 30L), (30L, 0L)], _scene.StockMessages.Select(m => (m.oldValue.LongValue(), m.newValue.LongValue())));
        Assert.All(_scene.StockMessages, m => Assert.Equal(30201, m.productId));
    }

    [Fact]
    public void StockChangesNobodyListensTo_CostNothing_AndAListenerAddedLaterHearsTheNextOne()
    {
        Product p = LoadProduct();
        Messenger bus = GameManager.Messenger!;
        bus.Clear(); // the scene's collector goes: nobody listens to stock changes now
        // One change each way before measuring keeps first-call allocations out of the count and
        // leaves the stock at 0.
        p.Add(1);
        p.Remove(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            p.Add(3);
            p.Remove(2);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Each round nets one unit, 3 in and 2 out, so 500 rounds leave 500 and prove the silent
        // changes were still applied.
        Assert.Equal(500, p.Count.LongValue());

        var heard = new List<(long Old, long New)>();
        bus.AddListener<ProductCountChangedMessage>(m =>
        {
            var c = (ProductCountChangedMessage)m;
            heard.Add((c.oldValue.LongValue(), c.newValue.LongValue()));
            return true;
        });
        p.Add(7);
        _scene.Step();
        // The listener gets just the change made after it joined, 500 + 7; the earlier ones are
        // not replayed.
        Assert.Equal([(500L, 507L)], heard);
    }

    /// <summary>
    /// The held amount replaces the old reserve and is not added to it: 12 with 5 held becomes 5. A
    /// negative amount counts as zero.
    /// </summary>
    [Theory]
    [InlineData(12, 5, 5)]
    [InlineData(0, 5, 5)]
    [InlineData(7, 0, 0)]
    [InlineData(7, -3, 0)]
    public void TheReserve_IsRebuiltFromWhatTheOrdersHold(long drifted, long held, long expected)
    {
        Product p = LoadProduct();
        p.AddKeeper(drifted);
        p.RebuildKeeper(new BigInteger(held));
        Assert.Equal(expected, p.Keeper.LongValue());
    }

    [Fact]
    public void AFirstStart_HasTheDefaults_AndKeepMinutesIsFiveWithoutAStoredValue()
    {
        Product p = LoadProduct();
        Assert.Equal((true, 5, false), (p.AutomaticSelling, p.keepMinutes, p.IsUnlocked));
        Assert.True(p.Count.IsZero);
        // A product without rates shares the one Zero object, so the check is for the same
        // reference.
        Assert.Same(p.Rates, ProductRates.Zero);
    }

    [Fact]
    public void TheState_SurvivesARestart_WithoutAnnouncingTheSetUp()
    {
        Product p = LoadProduct();
        // Thirty digits do not fit a long, so the stock must be stored at full precision.
        p.Add(BigInteger.Parse("123456789012345678901234567890"));
        p.AddKeeper(12);
        p.AutomaticSelling = false;
        p.keepMinutes = 30;
        p.IsUnlocked = true;
        p.UpdatePlayerPrefs();
        _scene.Step();
        _scene.Restart();
        // Drops the messages of the first session, so that the later check sees only what the
        // second load announces.
        _scene.StockMessages.Clear();

        Product again = LoadProduct();
        _scene.Step();
        Assert.Equal(("123456789012345678901234567890", "12"), (again.Count.ToString(), again.Keeper.ToString()));
        Assert.Equal((false, 30, true), (again.AutomaticSelling, again.keepMinutes, again.IsUnlocked));
        Assert.Empty(_scene.StockMessages);
    }

    /// <summary>
    /// A product that remembers what it last saved could skip unchanged values. These cases take
    /// entries away behind its back, and the next save must still leave the table complete.
    /// </summary>
    [Theory]
    [InlineData("its keys deleted")]
    [InlineData("the table cleared")]
    [InlineData("the table read again")]
    public void ASaveAfterTheSavedEntriesLeftTheTable_PutsEveryValueBack(string how)
    {
        Product p = LoadProduct();
        p.Add(new BigInteger(77));
        p.keepMinutes = 9;
        p.UpdatePlayerPrefs(); // the product has set its keys once
        string count = p.PrefsKey(Product.CountPrefsKey), minutes = p.PrefsKey(Product.KeepMinutesPrefsKey);
        switch (how)
        {
            case "its keys deleted":
                PreferencesFactory.DeleteKey(count);
                PreferencesFactory.DeleteKey(minutes);
                break;
            case "the table cleared":
                PreferencesFactory.DeleteAll();
                break;
            default:
                _scene.Restart();
                break;
        }

        p.Add(new BigInteger(1));
        p.keepMinutes = 8;
        p.UpdatePlayerPrefs();

        // 77 + 1 units and 8 minutes, read back from the table the game saves
        Assert.Equal("78", PreferencesFactory.GetBigInteger(count, new BigInteger(-1)).ToString());
        // The fallback -1 differs from the saved values, so a missing key cannot pass for a stored
        // one.
        Assert.Equal(8, PreferencesFactory.GetInt(minutes, -1));
        // Selling was not changed between the saves, so after the table was cleared this holds
        // only if unchanged values are written again too.
        Assert.True(PreferencesFactory.GetBool(p.PrefsKey(Product.AutomaticSellingPrefsKey), false));
    }

    [Fact]
    public void TheBoostedPrice_AppliesTheCountrysMultiplierInHundredths()
    {
        Product p = LoadProduct();
        Assert.Equal("100", p.GetBuffsPrice().ToString());                              // 40 × 250 / 100
        // Without a price source no multiplier applies, not even the country's 2.5.
        Assert.Equal("40", p.GetBuffsPrice(null, 0).ToString());
        Assert.Equal("40", p.GetBuffsPrice(new FixedPrice(1.004f), 0).ToString());     // 1.004 is 100 hundredths
        Assert.Equal("48", p.GetBuffsPrice(new FixedPrice(1.205f), 0).ToString());     // 40 × 120 / 100
        Assert.Equal("13", p.GetBuffsPrice(new FixedPrice(0.333f), 0).ToString());     // 40 × 33 / 100, cut
    }

    [Fact]
    public void TheBoostedPrice_OfAProductWhoseCountryIsMissing_IsThePlainPrice_WithAnError()
    {
        Product p = LoadProduct("price=\"70002,40\" fromCountryId=\"60099\"");
        Assert.Equal("40", p.GetBuffsPrice().ToString());
        Assert.Equal("40", p.GetBuffsPrice().ToString());
        // The price is asked for twice but the missing country is logged once, so a price read
        // repeatedly does not flood the log.
        Assert.Single(_scene.Log.Errors, e => e.Contains("60099", StringComparison.Ordinal));
    }

    /// <summary>
    /// 1.005f times 100 rounds up to 100.5 in float arithmetic and would give 101, so the product
    /// has to be formed in a wider type. NaN and infinity fall back to 100, a multiplier of one,
    /// while a finite value too large is held at long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 150L)]
    [InlineData(-0.5f, -50L)]
    [InlineData(0.125f, 13L)]     // an exact half rounds away from zero
    [InlineData(-0.125f, -13L)]
    [InlineData(1.005f, 100L)]    // the float lies just below 1.005
    [InlineData(2.345f, 235L)]    // and this one just above 2.345
    [InlineData(0f, 0L)]
    [InlineData(float.NaN, 100L)]
    [InlineData(float.PositiveInfinity, 100L)]
    [InlineData(1e30f, long.MaxValue)]
    public void FloatValue100_IsTheMultiplierInHundredths(float v, long expected) =>
        Assert.Equal(expected, EconomyMath.FloatValue100(v));

    [Fact]
    public void TheDescription_NamesTheFactoriesThatMakeIt_AndTheirUnlockDecidesWithFactoriesUnlock()
    {
        SampleFactory f = _scene.Load(
            S("Factory", 40201, "_name=\"#!factory.Farm!#\""), S("Factory", 40202, "_name=\"#!factory.Mill!#\""),
            S("Product", 30201, "fromFactoryIds=\"40201,40299,40202\" _info=\"#!product.Plain!#\""),
            S("Product", 30202, "_info=\"#!product.Plain!#\""));
        Product p = f.Get<Product>(30201)!;

        // The unknown id 40299 is left out of the text without a gap. Product 30202 names no
        // factories, so its description comes from its own info.
        Assert.Equal("factory.Farm factory.Mill", p.GetDescription());   // no text table: the keys, no format
        Assert.Equal("product.Plain", f.Get<Product>(30202)!.GetDescription());
        Assert.False(p.WithFactoriesUnlock);
        f.Get<Factory>(40201)!.IsUnlocked = true;
        f.Get<Factory>(40202)!.IsUnlocked = true;
        Assert.False(p.WithFactoriesUnlock);  // 40299 is no factory, so it is never unlocked
        // With no factories listed there is nothing left to unlock, so the answer is true at once.
        Assert.True(f.Get<Product>(30202)!.WithFactoriesUnlock);
    }

    /// <summary>
    /// Gives the same multiplier whatever the time, type or product, so the price depends only on
    /// the number under test.
    /// </summary>
    private sealed class FixedPrice(float m) : ISellingPriceSource
    {
        public float GetSellingPriceMultiplier(long time, SellingPriceType type, int productId) => m;
    }
}
