/*
 * Checks the life of an order from hidden through queued and in progress to archived, together
 * with its stock, its reservations and its saved records. Tests open configured orders with
 * SetOrderActive, set the stock by hand and collect with DeliveryAndSetArchive, where force skips
 * the stock. At most ten orders run at once, and TryProcessingNext fills a freed slot. The
 * persistence tests flush the orders file, check or damage its bytes, then forget the singletons
 * and relaunch so that the state has to come from disk. QueuedRandom, which scripts the rolls for
 * custom orders, is defined here too.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.Model.Orders;

/// <summary>A random source that answers the queued values (each within the asked range) and then the lowest.</summary>
internal sealed class QueuedRandom(params int[] values) : Random
{
    private readonly Queue<int> _values = new(values);

    /// <summary>
    /// maxValue is exclusive, as in Random.Next. A queued value outside the asked range fails at
    /// the call that takes it, so a miscounted roll does not turn into a puzzling order later.
    /// </summary>
    public override int Next(int minValue, int maxValue)
    {
        if (_values.Count == 0)
            return minValue;
        int v = _values.Dequeue();
        Assert.InRange(v, minValue, maxValue - 1);
        return v;
    }
}

/// <summary>Orders of the small country: slots, the queue, completion, reservation, collection and their records.</summary>
public sealed class OrderTests : IDisposable
{
    private const int Country = CountryWorld.CountryId;

    // twelve configured orders; 4001..4003 want wheat, 4004 has no items; sort ids run against the sids
    private static readonly string[] Samples =
    [
        EconomyScene.S("Reward", 98101, "coinsValue=\"5\""),
        .. Enumerable.Range(1, 12).Select(i => EconomyScene.S("Order", 4000 + i,
            $"countryId=\"{Country}\" quality=\"{1 + i % 4}\" rewardId=\"98101\" sortId=\"{100 - i}\" " + (i == 4 ? "" : "items=\"30201,10|30202,5\""))),
        // a configured order whose sid has the custom form is left out
        EconomyScene.S("Order", Country * 1000 + 3, $"countryId=\"{Country}\" rewardId=\"98101\" items=\"30201,1\""),
    ];

    private readonly CountryWorld _w;

    public OrderTests()
    {
        // The managers are static, so an earlier test's orders would leak in if they were not
        // dropped before the world is built.
        OrderData.ForgetInstance();
        CustomOrderManager.ForgetInstance();
        _w = new CountryWorld(Samples);
        OrderManager.Start(_w.Samples);
    }

    public void Dispose()
    {
        OrderData.ForgetInstance();
        CustomOrderManager.ForgetInstance();
        _w.Dispose();
    }

    /// <summary>
    /// Takes the short number: O(4) is sid 4004, the one without items, and O(n) has sort id 100 -
    /// n.
    /// </summary>
    private Order O(int n) => _w.Samples.Get<Order>(4000 + n)!;

    /// <summary>
    /// Sets the stock outright. The old count is removed first because Add only adds: flour set to
    /// 4 and then to 5 ends at 5, not 9.
    /// </summary>
    private void Stock(Product p, long amount)
    {
        p.Remove(p.Count);
        p.Add(new BigInteger(amount));
    }

    [Fact]
    public void An_opened_order_takes_the_lowest_free_slot_and_the_eleventh_waits_in_the_queue()
    {
        foreach (int n in new[] { 1, 2, 3 })
            Assert.True(O(n).SetOrderActive(0));
        // free slot 2: the order in it is collected (it has items, so force it)
        Assert.True(O(3).DeliveryAndSetArchive(force: true));
        Assert.True(O(5).SetOrderActive(0));
        // Orders 1 and 2 hold slots 0 and 1, so the freed slot 2 is the lowest. Opening the same
        // order again is refused because it is already in progress.
        Assert.Equal(2, O(5).index);
        Assert.False(O(5).SetOrderActive(0));

        // Orders 1, 2 and 5 are running, and 6 to 12 fill the other seven slots, so 4 comes
        // eleventh and is queued.
        foreach (int n in new[] { 6, 7, 8, 9, 10, 11, 12, 4 })
            O(n).SetOrderActive(0);
        Assert.Equal(10, OrderManager.GetProcessingOrders(Country).Count);
        Assert.Equal(OrderStatus.InTheQueue, O(4).Status);
        Assert.Equal(Enumerable.Range(0, 10), OrderManager.GetProcessingOrders(Country).Select(o => o.index).Order());
        // Ten in progress and one queued; the archived order 3 is not counted.
        Assert.Equal(11, OrderManager.GetValidOrderCount(Country));
    }

    [Fact]
    public void A_freed_slot_goes_to_a_hidden_custom_order_before_the_queued_configured_order_of_lowest_sort_id()
    {
        foreach (int n in Enumerable.Range(1, 12))
            O(n).SetOrderActive(0);
        // the first ten opened run; 4011 and 4012 wait, listed by sort id (which falls as the sid rises)
        Assert.Equal([4012, 4011], OrderManager.GetInTheQueueOrders(Country).Select(o => o.sid));
        var custom = new CustomOrder { enabled = true, items = [new ProductAmount(30201, new BigInteger(1))], createdAt = 5 };
        // All ten slots are taken, so the save succeeds but the order stays hidden.
        Assert.True(CustomOrderManager.Instance.Save(Country, custom));
        Order stored = CustomOrderManager.Instance.GetCountryOrders(Country).Single();
        Assert.Equal(OrderStatus.Hidden, stored.Status);

        Order running = OrderManager.GetProcessingOrders(Country).First(o => o.sid != 4004);
        int freed = running.index;
        Assert.True(running.DeliveryAndSetArchive(force: true));
        // The custom order takes over the freed index, although 4011 and 4012 were already
        // waiting.
        Assert.True(OrderManager.TryProcessingNext(0, Country));
        Assert.Equal(OrderStatus.Processing, stored.Status);
        Assert.Equal(freed, stored.index);

        // The custom order just started is skipped, so that a configured order gives up its slot.
        // With no hidden custom order left, the queue is next in line.
        Order next = OrderManager.GetProcessingOrders(Country).First(o => o.sid is not 4004 && o.customOrder == null);
        Assert.True(next.DeliveryAndSetArchive(force: true));
        Assert.True(OrderManager.TryProcessingNext(0, Country));
        Assert.Equal(OrderStatus.Processing, O(12).Status); // sort id 88 before 4011's 89
        Assert.Equal(OrderStatus.InTheQueue, O(11).Status);
    }

    [Fact]
    public void GetOrders_lists_custom_orders_first_and_stops_at_the_limit()
    {
        foreach (int n in Enumerable.Range(1, 12))
            O(n).SetOrderActive(0);
        // Slot 0 gets createdAt 10 and slot 1 gets 9, so listing by age puts slot 1 first, against
        // the order of the sids.
        for (int i = 0; i < 2; i++)
            Assert.True(CustomOrderManager.Instance.Save(Country, new CustomOrder { enabled = true, createdAt = 10 - i }));
        var hidden = OrderManager.GetOrders(Country, OrderStatus.Hidden, 10);
        Assert.Equal([Country * 1000 + 1, Country * 1000 + 0], hidden.Select(o => o.sid)); // oldest first
        Assert.Equal(10, OrderManager.GetOrders(Country, OrderStatus.Processing, 10).Count);
        // A limit of 0 does not cut the list: both queued orders are returned.
        Assert.Equal(2, OrderManager.GetOrders(Country, OrderStatus.InTheQueue, 0).Count);
        Assert.DoesNotContain(OrderManager.Orders, o => o.sid == Country * 1000 + 3);
        Assert.Contains(_w.Scene.Log.Errors, e => e.Contains("form of a custom order", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hint_check_completes_one_covered_order_a_pass_and_shows_the_badge_while_one_waits()
    {
        O(1).SetOrderActive(0);
        O(2).SetOrderActive(0);
        OrderHints.CheckOrders(_w.Country);
        Assert.False(OrderHints.hasFinishedOrders);
        // 20 wheat and 10 flour cover both orders exactly (10 and 5 each), so only the one-a-pass
        // rule can keep the second one open.
        Stock(_w.Wheat, 20);
        Stock(_w.Flour, 10);
        OrderHints.CheckOrders(_w.Country);
        Assert.True(OrderHints.hasFinishedOrders);
        Order done = Assert.Single(new[] { O(1), O(2) }, o => o.IsDelivered);
        // the completed order waiting to be collected stops the scan: the other stays open
        OrderHints.CheckOrders(_w.Country);
        Assert.Single(new[] { O(1), O(2) }, o => o.IsDelivered);
        // Collecting the completed order lifts the block; the next check completes the other from
        // the 10 wheat and 5 flour left.
        Assert.True(done.DeliveryAndSetArchive(false));
        OrderHints.CheckOrders(_w.Country);
        Assert.True(OrderHints.hasFinishedOrders);
        Order other = done == O(1) ? O(2) : O(1);
        Assert.True(other.IsDelivered);
        Assert.True(other.DeliveryAndSetArchive(false));
        OrderHints.CheckOrders(_w.Country);
        Assert.False(OrderHints.hasFinishedOrders);
    }

    [Fact]
    public void Exact_stock_completes_the_order_leaving_none_and_freeing_its_reservation()
    {
        Order o = O(1);
        o.SetOrderActive(0);
        Stock(_w.Wheat, 10);
        Stock(_w.Flour, 4);
        o.SetKeepStock(true);
        Assert.Equal("10", _w.Wheat.Keeper.ToString());
        // Four of the five flour are there, so the order is still open and its wheat stays
        // reserved.
        Assert.False(o.IsFinished());
        Stock(_w.Flour, 5);
        // IsFinished is more than a question: once the stock covers the order it takes the items,
        // marks the order delivered and frees the reservation. The status changes only when the
        // order is collected below.
        Assert.True(o.IsFinished());
        Assert.True(o.IsDelivered);
        Assert.Equal("0", _w.Wheat.Count.ToString());
        Assert.Equal("0", _w.Flour.Count.ToString());
        Assert.Equal("0", _w.Wheat.Keeper.ToString());
        Assert.False(o.IsKeepStock);
        Assert.True(o.DeliveryAndSetArchive(force: false));
        Assert.Equal(OrderStatus.Archived, o.Status);
        // An archived order cannot be collected a second time.
        Assert.False(o.DeliveryAndSetArchive(force: false));
    }

    [Theory]
    // the order wants 10 wheat and 5 flour; reserved for it, reserved by something else, stock; what is left after
    [InlineData(false, 0, 15, 8, 5, 3, 0)]
    [InlineData(true, 0, 15, 8, 5, 3, 0)]
    [InlineData(true, 3, 15, 8, 5, 3, 3)]    // only the order's own 10 are released, the other 3 stay held
    [InlineData(false, 3, 13, 5, 3, 0, 3)]
    public void Delivering_takes_exactly_the_wanted_amounts_and_releases_only_the_orders_own_reservation(
        bool keep, long otherHeld, long wheat, long flour, long wheatLeft, long flourLeft, long keeperLeft)
    {
        Order o = O(1);
        o.SetOrderActive(0);
        Stock(_w.Wheat, wheat);
        Stock(_w.Flour, flour);
        _w.Wheat.AddKeeper(new BigInteger(otherHeld));
        o.SetKeepStock(keep);
        // AddKeeper stands for another holder, and the order's own 10 come on top: 3 + 10 = 13 in
        // the third row. In the last row 13 wheat less the 3 held leaves exactly the 10 wanted.
        Assert.Equal(new BigInteger(otherHeld + (keep ? 10 : 0)), _w.Wheat.Keeper);

        Assert.True(o.DeliveryAndSetArchive(force: false));

        Assert.Equal(new BigInteger(wheatLeft), _w.Wheat.Count);
        Assert.Equal(new BigInteger(flourLeft), _w.Flour.Count);
        Assert.Equal(new BigInteger(keeperLeft), _w.Wheat.Keeper);
        Assert.Equal(new BigInteger(), _w.Flour.Keeper);
        // The order's own list of kept items must empty along with the product's count, or the
        // same amount could be released twice.
        Assert.Empty(o.KeptItems);
    }

    [Fact]
    public void An_order_without_items_is_finished_in_any_status_but_collected_only_in_progress()
    {
        Order empty = O(4);
        // With nothing to deliver the order counts as finished while still hidden, but collecting
        // it is refused until it has been opened.
        Assert.True(empty.IsFinished());
        Assert.False(empty.DeliveryAndSetArchive(force: false));
        empty.SetOrderActive(0);
        Assert.True(empty.DeliveryAndSetArchive(force: false));
    }

    [Fact]
    public void An_advert_delivery_takes_no_stock_and_releases_the_reservation()
    {
        Order o = O(1);
        o.SetOrderActive(0);
        // 7 wheat is less than the 10 wanted, and there the order could not be delivered normally;
        // force delivers it and leaves the 7 in place.
        Stock(_w.Wheat, 7);
        o.SetKeepStock(true);
        Assert.True(o.DeliveryAndSetArchive(force: true));
        Assert.Equal("7", _w.Wheat.Count.ToString());
        Assert.Equal("0", _w.Wheat.Keeper.ToString());
        Assert.True(o.IsDelivered);
    }

    [Fact]
    public void A_version_3_record_sets_status_slot_and_delivered_and_keeps_the_rest()
    {
        var before = new OrderRecord(OrderStatus.Hidden, -1, false, true, false);
        byte[] v3 = [0, 0, 0, 3, 2, 0, 0, 0, 7, 1];
        OrderRecord r = OrderRecord.Apply(v3, before);
        // Status, slot and delivered come from the old record; the last two values are not in it
        // and are taken from before.
        Assert.Equal(new OrderRecord(OrderStatus.Processing, 7, true, true, false), r);
        // The first array ends too early for its version. The second has the full 12 bytes of a
        // current record, so its content is what gets it refused.
        Assert.Throws<InvalidDataException>(() => OrderRecord.Apply([0, 0, 0, 5, 2, 0, 0], before));
        Assert.Throws<InvalidDataException>(() => OrderRecord.Apply([0, 0, 0, 5, 3, 0, 0, 0, 0, 0, 0, 0], before));
    }

    [Fact]
    public void The_orders_file_holds_the_records_by_sid_behind_its_header_and_checksum_and_survives_a_relaunch()
    {
        // Opened in reverse, so 4002 gets slot 0 and 4001 slot 1; the file must still list them by
        // sid.
        O(2).SetOrderActive(0);
        O(1).SetOrderActive(0);
        O(1).SetKeepStock(true);
        PrefsData.FlushAll();
        byte[] file = File.ReadAllBytes(Path.Combine(PrefsData._baseDir, "orders" + PrefsData.Extension));
        string expected =
            "564C545245433032" // the format mark "VLTREC02"
            + "00000001" + "00000002" // version, two entries by sid
            + "00000FA1" + "000C" + "00000005" + "02" + "00000001" + "00" + "01" + "01"
            + "00000FA2" + "000C" + "00000005" + "02" + "00000000" + "00" + "00" + "01";
        // The last 8 bytes are left out here: they are the trailer, four for the CKSM mark and
        // four for the checksum.
        Assert.Equal(expected, Convert.ToHexString(file[..^8]));
        Assert.Equal("CKSM", System.Text.Encoding.ASCII.GetString(file, file.Length - 8, 4));
        // The checksum covers what lies between the 8-byte format mark and the 8-byte trailer,
        // hence the length less 16. It is stored big-endian.
        uint crc = System.IO.Hashing.Crc32.HashToUInt32(file.AsSpan(8, file.Length - 16));
        Assert.Equal(crc, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(file.Length - 4)));

        // The singletons are forgotten after the flush, so the state below can only come from the
        // file.
        OrderData.ForgetInstance();
        CustomOrderManager.ForgetInstance();
        _w.Relaunch();
        OrderManager.Start(_w.Samples);
        Assert.Equal((OrderStatus.Processing, 1, true), (O(1).Status, O(1).index, O(1).IsKeepStock));
        Assert.Equal("10", _w.Wheat.Keeper.ToString()); // rebuilt from the orders that hold it
        Assert.Equal(OrderStatus.Hidden, O(3).Status);
    }

    [Fact]
    public void Zeros_over_the_end_of_the_orders_file_are_read_from_its_copy_with_an_error()
    {
        O(1).SetOrderActive(0);
        O(2).SetOrderActive(0);
        PrefsData.FlushAll();
        string path = Path.Combine(PrefsData._baseDir, "orders" + PrefsData.Extension);
        byte[] file = File.ReadAllBytes(path);
        // The flush leaves an identical second copy beside the file, and only the main file is
        // damaged below.
        Assert.Equal(file, File.ReadAllBytes(path + PrefsData.TempSuffix));
        // 16 zero bytes: the trailer and the end of the last entry, order 4002's record
        Array.Clear(file, file.Length - 16, 16);
        File.WriteAllBytes(path, file);

        OrderData.ForgetInstance();
        CustomOrderManager.ForgetInstance();
        using var log = new Veltaro.Tests.framework.LogCapture();
        _w.Relaunch();
        OrderManager.Start(_w.Samples);
        Assert.Equal((OrderStatus.Processing, 0), (O(1).Status, O(1).index));
        // The zeros hit the record of 4002 in the main file, so getting it back whole with slot 1
        // shows that the copy was read.
        Assert.Equal((OrderStatus.Processing, 1), (O(2).Status, O(2).index));
        Assert.Contains(log.Errors, e => e.StartsWith("Error on read file orders :", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1_000_000, 12)] // more entries than the bytes could hold
    [InlineData(1, 100)] // an entry longer than the bytes left
    public void A_damaged_orders_file_is_refused_by_its_entry_count_or_length(int count, int length)
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        w.Write(1);
        w.Write(count);
        w.Write(4001);
        w.Write((ushort)length);
        // One record of 12 bytes is all that follows, so neither a million entries nor an entry of
        // 100 bytes can fit.
        w.Write(new OrderRecord(OrderStatus.Processing, 0, false, false, true).ToBytes(), 12);
        var reader = BufferReader.CreateMemory(w.ToArray());
        OrderData data = OrderData.UseDetached();
        Assert.Throws<InvalidDataException>(() => data.Read(reader));
        // A refused read must leave no entries behind, not even part of the damaged file.
        Assert.Equal(0, data.Count);
    }
}
