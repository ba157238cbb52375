/*
 * Checks how random customer orders are made up, stored in numbered slots and handed to the order
 * manager. Each test builds a fresh country world, sets which products are unlocked and what they
 * make, and feeds CreateOrder fixed rolls through QueuedRandom. Saving an order gives it a slot
 * and a sid, writes its JSON to EnginePrefs and, while there is room, puts it in progress. The
 * managers are static singletons, so they are forgotten around each test, and also inside a test
 * that must read the stored text again.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.Model.Orders;

/// <summary>Custom orders: the random order, the twenty slots and their JSON, and how they join the orders.</summary>
public sealed class CustomOrderTests : IDisposable
{
    private const int Country = CountryWorld.CountryId;
    /// <summary>
    /// The sid of a custom order is the country id times 1000 plus its slot, so slot 5 of country
    /// 60002 is 60002005.
    /// </summary>
    private const int Base = Country * 1000;

    private readonly CountryWorld _w;

    public CustomOrderTests()
    {
        // The singletons outlive a test, so they are dropped before the new world exists;
        // OrderManager starts last because it works on the loaded samples.
        OrderData.ForgetInstance();
        CustomOrderManager.ForgetInstance();
        _w = new CountryWorld(
            EconomyScene.S("Product", 30204, "price=\"70002,1\" fromCountryId=\"60002\""),
            EconomyScene.S("Product", 30205, "price=\"70002,1\" fromCountryId=\"60002\""));
        _w.Samples.SetGetSelectet<Country>(Country);
        OrderManager.Start(_w.Samples);
    }

    public void Dispose()
    {
        OrderData.ForgetInstance();
        CustomOrderManager.ForgetInstance();
        _w.Dispose();
    }

    /// <summary>The country's price multiplier, read off the product priced 1 (the money is counted at boosted prices).</summary>
    private long Boost => long.Parse(P(30204).GetBuffsPrice().ToString(), System.Globalization.CultureInfo.InvariantCulture);

    private Product P(int sid) => _w.Samples.Get<Product>(sid)!;

    /// <summary>
    /// Unlocks the first count products in the country's own order and locks the rest. The second
    /// argument of SetRates is the amount made a minute; products not named in rates keep the rates
    /// they had.
    /// </summary>
    private void Unlock(int count, params (int Sid, long Rate)[] rates)
    {
        int i = 0;
        foreach (Product p in _w.Country.Products)
            p.IsUnlocked = i++ < count;
        foreach ((int sid, long rate) in rates)
            P(sid).SetRates(new BigInteger(), new BigInteger(rate), new BigInteger(), new BigInteger());
    }

    /// <summary>
    /// The first roll decides the quality, and each later one is an index into the products not yet
    /// picked. Once the rolls run out the lowest value is returned, so further picks take the first
    /// candidate left.
    /// </summary>
    private CustomOrder Create(params int[] rolls)
    {
        CustomOrderManager.Instance.Random = new QueuedRandom(rolls);
        return CustomOrderManager.Instance.CreateOrder(Country)!;
    }

    [Fact]
    public void One_unlocked_product_before_a_locked_one_asks_for_one_item_of_quality_1_and_a_locked_pick_wants_250()
    {
        // The candidates are the unlocked wheat and the locked flour after it. Index 1 takes the
        // flour, which asks for a flat 250 and pays 250 x 9, its price, times the boost.
        Unlock(1, (30201, 0));
        CustomOrder o = Create(4, 1); // a quality-2 roll, held to 1; the locked flour picked
        Assert.Equal(1, o.quality);
        ProductAmount item = Assert.Single(o.items);
        Assert.Equal((30202, "250"), (item.productId, item.amount.ToString()));
        Assert.Equal((250 * 9 * Boost).ToString(System.Globalization.CultureInfo.InvariantCulture), o.moneyValue.ToString());
        Assert.Equal((0, 5, true), (o.coinsValue, o.techValue, o.enabled));
        Assert.Equal(0, o.sid);
    }

    [Fact]
    public void Quality_3_carries_the_last_rate_into_a_product_that_makes_nothing()
    {
        // At quality 3 the items with a rate ask for 15 minutes of it: 12 x 15 = 180 wheat and 4 x
        // 15 = 60 flour. 30204 makes nothing, yet asks for 45 because the rate of the pick before
        // it is carried over. The base value is 360 + 45 + 540 = 945.
        Unlock(5, (30201, 12), (30204, 0), (30202, 4));
        // candidates wheat, flour, bread, 30204, 30205: wheat, then 30204 (third of the four left), then flour
        CustomOrder o = Create(2, 0, 2, 0);
        Assert.Equal(3, o.quality);
        Assert.Equal(["30201:180", "30204:45", "30202:60"], o.items.Select(i => i.productId + ":" + i.amount));
        Assert.Equal(((180 * 2 + 45 * 1 + 60 * 9) * Boost).ToString(System.Globalization.CultureInfo.InvariantCulture), o.moneyValue.ToString());
        Assert.Equal((10, 0), (o.coinsValue, o.techValue));
    }

    [Theory]
    // 60 wheat made a minute and 45 used: a quality-1 order asks for a minute of production (60), not of surplus (15)
    [InlineData(45, 0, 0, "30201:60")]
    // 59 used and 30 in store of which another order keeps 25: within the order's 45 minutes the country has the 5
    // free and 45 x 1 of surplus, so it asks for 50, not the 60 it would if the kept stock were free
    [InlineData(59, 30, 25, "30201:50")]
    // everything made is used and the store is kept for another order: nothing to ask for
    [InlineData(60, 30, 30, null)]
    public void An_order_asks_for_minutes_of_production_held_to_what_the_country_has_free_within_the_orders_time(
        long used, long stock, long keptByOther, string? wanted)
    {
        // The expected amounts rest on 45 minutes, so a changed setting fails here first. In the
        // first row 45 x 15 of surplus is 675, well above 60, so the minute of production is the
        // limit.
        Assert.Equal(45, (Game.cfg ?? new GameConfiguration()).customOrderMinutes);
        Unlock(1);
        Product wheat = P(30201);
        wheat.SetRates(new BigInteger(used), new BigInteger(60), new BigInteger(), new BigInteger());
        wheat.Add(new BigInteger(stock));
        if (keptByOther > 0)
        {
            // The reservation is made the way the game makes it: a second custom order goes into
            // progress at once, since slots are free, and then keeps its stock.
            Assert.True(CustomOrderManager.Instance.Save(Country, new CustomOrder { enabled = true, items = [new ProductAmount(wheat, new BigInteger(keptByOther))] }));
            OrderManager.GetProcessingOrders(Country).Single().SetKeepStock(true);
            Assert.Equal(new BigInteger(keptByOther), wheat.Keeper);
        }
        CustomOrderManager.Instance.Random = new QueuedRandom(8, 0); // quality 1, the wheat picked
        // Called directly, not through Create, because the last row expects null when there is
        // nothing to ask for.
        CustomOrder? o = CustomOrderManager.Instance.CreateOrder(Country);
        Assert.Equal(wanted, o == null ? null : string.Join(", ", o.items.Select(i => i.productId + ":" + i.amount)));
    }

    [Fact]
    public void A_country_whose_first_product_is_locked_asks_for_that_product_alone()
    {
        Unlock(0);
        // Roll 1 would give quality 4, but with nothing unlocked the first product is the only
        // candidate, so quality and item count are held to 1.
        CustomOrder o = Create(1);
        Assert.Equal(1, o.quality);
        Assert.Equal(30201, Assert.Single(o.items).productId);
    }

    /// <summary>
    /// A higher roll gives a lower quality: 1 gives 4, 2 and 3 give 3, 4 and 7 give 2, and 8 and 15
    /// give 1. Quality is also the item count when enough products are unlocked; the two best
    /// levels pay coins and the others tech.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 20, 0)]
    [InlineData(2, 3, 10, 0)]
    [InlineData(3, 3, 10, 0)]
    [InlineData(4, 2, 0, 10)]
    [InlineData(7, 2, 0, 10)]
    [InlineData(8, 1, 0, 5)]
    [InlineData(15, 1, 0, 5)]
    public void The_roll_gives_the_quality_the_item_count_and_the_bonus(int roll, int quality, int coins, int tech)
    {
        Unlock(5);
        CustomOrder o = Create(roll);
        Assert.Equal((quality, quality, coins, tech), (o.quality, o.items.Length, o.coinsValue, o.techValue));
        // No picks are queued, so each pick takes index 0; distinct products show that a picked
        // one leaves the candidates.
        Assert.Equal(o.items.Length, o.items.Select(i => i.productId).Distinct().Count());
    }

    [Fact]
    public void A_slot_record_is_written_as_the_fixed_json_and_an_empty_or_unnumbered_slot_reads_with_its_own_sid()
    {
        var o = new CustomOrder { createdAt = 5, items = [new ProductAmount(30201, new BigInteger(250))], quality = 1, techValue = 5, enabled = true, moneyValue = new BigInteger(500), playedAt = 7000 };
        Assert.True(CustomOrderManager.Instance.Save(Country, o));
        Assert.Equal(Base, o.sid);
        // Compared as exact text, so renaming or reordering a field fails here. Big numbers are
        // stored as strings under _amount and _moneyValue.
        Assert.Equal("{\"sid\":60002000,\"createdAt\":5,\"items\":[{\"productId\":30201,\"_amount\":\"250\"}],\"quality\":1,\"coinsValue\":0,\"techValue\":5,\"enabled\":true,\"_moneyValue\":\"500\",\"playedAt\":7000}",
            EnginePrefs.GetString(CustomOrderManager.SlotKey(Country, 0)));

        EnginePrefs.SetString(CustomOrderManager.SlotKey(Country, 5), "{\"sid\":0,\"enabled\":true,\"_moneyValue\":\"12\"}");
        EnginePrefs.SetString(CustomOrderManager.SlotKey(Country, 6), "{ not json");
        // Without this the cached slots would answer and the texts just stored would not be read.
        // Slot 5 then gets its sid from its position, slot 6 fails to parse and reads as empty
        // with an error, and slot 9 was never written.
        CustomOrderManager.ForgetInstance();
        Assert.Equal((Base + 5, "12", true), (CustomOrderManager.Instance.GetByIndex(Country, 5).sid, CustomOrderManager.Instance.GetByIndex(Country, 5).moneyValue.ToString(), CustomOrderManager.Instance.GetByIndex(Country, 5).enabled));
        Assert.Equal((Base + 6, false), (CustomOrderManager.Instance.GetByIndex(Country, 6).sid, CustomOrderManager.Instance.GetByIndex(Country, 6).enabled));
        Assert.Equal((Base + 9, false), (CustomOrderManager.Instance.GetByIndex(Country, 9).sid, CustomOrderManager.Instance.GetByIndex(Country, 9).enabled));
        Assert.Contains(_w.Scene.Log.Errors, e => e.Contains("unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void Twenty_live_slots_refuse_the_next_and_a_collected_slot_is_reused_by_an_order_that_starts_afresh()
    {
        for (int i = 0; i < CustomOrderManager.MAX_COUNTRY_ORDER_COUNT; i++)
            Assert.True(CustomOrderManager.Instance.Save(Country, new CustomOrder { enabled = true, createdAt = i }));
        Assert.False(CustomOrderManager.Instance.HasFreeSlot(Country));
        Assert.False(CustomOrderManager.Instance.Save(Country, new CustomOrder { enabled = true }));
        // ten went into progress at once, the other ten wait hidden
        Assert.Equal(10, OrderManager.GetProcessingOrders(Country).Count);

        // Slot 3 is among the ten in progress. Collecting its order also clears enabled in the
        // slot, which is what makes the slot free again.
        Order first = OrderManager.GetProcessingOrders(Country).Single(o => o.sid == Base + 3);
        Assert.True(first.DeliveryAndSetArchive(force: false)); // no items: finished
        Assert.False(CustomOrderManager.Instance.GetByIndex(Country, 3).enabled);
        Assert.Equal(OrderStatus.Archived, first.Status);

        var again = new CustomOrder { enabled = true, createdAt = 100, items = [new ProductAmount(30201, new BigInteger(1))] };
        Assert.True(CustomOrderManager.Instance.Save(Country, again));
        // Slot 3 is the only free one, so the sid repeats. The Order object must still be a new
        // one, or the archived and delivered state of the first would show on it.
        Assert.Equal(Base + 3, again.sid);
        Order fresh = CustomOrderManager.Instance.GetCountryOrders(Country).Single(o => o.sid == Base + 3);
        Assert.NotSame(first, fresh);
        // the freed order slot went to the oldest hidden custom order, so this one waits hidden and new
        Assert.Equal((OrderStatus.Hidden, false, true), (fresh.Status, fresh.IsDelivered, fresh.isNew));
    }

    [Fact]
    public void A_listing_parses_nothing_twice_and_keeps_its_orders()
    {
        Assert.True(CustomOrderManager.Instance.Save(Country, new CustomOrder { enabled = true, createdAt = 2 }));
        var list = new List<Order>();
        CustomOrderManager.Instance.GetCountryOrders(Country, list);
        Order o = Assert.Single(list);
        // Were the slot parsed again, the bare {} would replace the enabled order. The second call
        // also passes the same list, so a single entry shows that the list is refilled, not added
        // to.
        EnginePrefs.SetString(CustomOrderManager.SlotKey(Country, 0), "{}"); // the cache stands in for the store
        CustomOrderManager.Instance.GetCountryOrders(Country, list);
        Assert.Same(o, Assert.Single(list));
    }
}
