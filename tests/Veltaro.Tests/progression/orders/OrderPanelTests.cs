/*
 * Drives the order panel of a started country play through clicks on object paths and direct
 * calls, then compares order status, places, stock, money, texts and sounds with what was
 * expected. The test framework builds a new instance for each test, so the constructor starts a
 * fresh play on its own data folder and collects messages and clips through static Feedback events
 * that Dispose must release. A typical test activates orders with SetOrderActive, stocks their
 * items with Cover where they should count as finished, and then calls Open. Frames are stepped
 * where the panel needs time to react, and left out where a result must hold at once.
 */
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Orders.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression.orders;

/// <summary>The order panel on the shipped country screen: places, selection, delivery, the advert delivery and closing.</summary>
public sealed class OrderPanelTests : IDisposable
{
    /// <summary>
    /// The clicks and lookups below find objects by these paths, so renaming or moving one of these
    /// objects in the panel breaks the tests without a compile error.
    /// </summary>
    private const string Panel = "OrderPanel/Canvas/Panel/";
    private const string Delivery = Panel + "Footer/DeliveryButton";
    private const string AdButton = Panel + "Footer/AdButton";
    private const string Close = Panel + "Header/CloseButton";

    /// <summary>
    /// The random part keeps tests from reading each other's saved orders.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-order-panel-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();
    private readonly List<AudioClip?> _played = new();
    private readonly CountryPlay _play;

    public OrderPanelTests()
    {
        _play = new CountryPlay(_data).Start();
        // Subscribed only after the start, so messages and sounds from loading the country do not
        // end up in the lists that tests compare exactly.
        Feedback.Said += _said.Add;
        Feedback.Played += _played.Add;
        // no sale and no production in the way: the stock moves only by what a test does
        lock (Country.EconomyLock)
        {
            foreach (Product p in Country.Products)
                p.AutomaticSelling = false;
        }
    }

    public void Dispose()
    {
        // The events are static and would go on filling this instance's lists during later tests.
        // The play is disposed before its data folder is removed.
        Feedback.Said -= _said.Add;
        Feedback.Played -= _played.Add;
        _play.Dispose();
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private Country Country => _play.Country;

    private static OrderPanel P => OrderPanel.Instance!;

    private static Order O(int sid) => Sample.ItemManager!.Get<Order>(sid)!;

    /// <summary>
    /// Keeps the order of OrderManager.Orders, which the queue test relies on when it takes the
    /// first and last entry. It is evaluated anew on each enumeration unless the caller makes a
    /// list.
    /// </summary>
    private static IEnumerable<Order> Configured(int country) => OrderManager.Orders.Where(o => o.countryId == country);

    /// <summary>
    /// Adds exactly the amounts the order asks for to the stock, which makes it finished without
    /// delivering it. The economy lock is held because the stock belongs to the running country.
    /// </summary>
    private void Cover(Order order)
    {
        lock (Country.EconomyLock)
        {
            foreach (ProductAmount item in order.items)
                item.Product!.Add(item.amount);
        }
    }

    /// <summary>
    /// Reads the panel's own table of bars, so the order must already have a bar there: call it
    /// after Open, and after a frame or two for an order activated while the panel is open.
    /// </summary>
    private string BarPath(Order order) => P.orderGrid!.orderBarDic[order.sid].button!.gameObject.Path;

    private void Open()
    {
        P.Show();
        _play.Frames(20);
        Assert.True(P.IsDisplaying);
    }

    [Fact]
    public void An_order_without_a_slot_and_one_sharing_a_place_get_the_first_free_places_saved_and_the_advert_button_stays_hidden()
    {
        Order a = O(960201), b = O(960202), c = O(960203);
        foreach (Order o in new[] { a, b, c })
            Assert.True(o.SetOrderActive(0));
        // Places are handed out in the order of activation, starting at 0.
        Assert.Equal((0, 1, 2), (a.index, b.index, c.index));
        b.index = 0; // saved in a place another order holds
        b.Save();
        // An index of -1 means the order has no place. Together with b sharing place 0, this
        // leaves places 1 and 2 free when the panel opens.
        c.index = -1;
        c.Save();
        Open();
        OrderGrid grid = P.orderGrid!;
        Assert.Equal(3, grid.Bars.Count);
        // Order a keeps 0, b moves to the first free place, 1, and c then gets 2. These equal the
        // numbers before the damage, so the saved records are read as well, to show that the
        // repair was stored and not just made in memory.
        Assert.Equal((0, 1, 2), (a.index, b.index, c.index));
        Assert.Equal(1, OrderData.Instance.Get(b.sid, default)!.Value.Index);
        Assert.Equal(2, OrderData.Instance.Get(c.sid, default)!.Value.Index);
        Assert.Equal("Point1", grid.orderBarDic[b.sid].gameObject.parent!.name);
        Assert.Equal("o" + c.sid, grid.orderBarDic[c.sid].gameObject.name);
        Assert.False(_play.Host.Get(AdButton).activeSelf, "the default build hides the advert delivery");
        Assert.True(P.IsAdvertHidden);

        // a bar whose order leaves (collected elsewhere) takes the selection with it
        _play.Host.ClickPath(BarPath(b));
        _play.Frames(1);
        Assert.Same(b, P.lastSelected!.targetOrder);
        // Nothing covered b in this test, so the delivery is forced. It is called on the order
        // itself, not through the panel's button, so the panel has to notice by itself that the
        // order is gone.
        Assert.True(b.DeliveryAndSetArchive(force: true));
        _play.Frames(2);
        Assert.Null(P.lastSelected);
        Assert.All(P.requirements!.gameItems, row => Assert.False(row.gameObject.activeSelf));
        Assert.Equal(2, P.orderGrid!.Bars.Count);
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void A_custom_order_shows_the_played_time_it_has_left_and_a_configured_one_shows_none()
    {
        Order configured = O(960201);
        Assert.True(configured.SetOrderActive(0));
        // The time limit counts from playedAt, so it is set to the current played time to give the
        // order its full 45 minutes.
        Assert.True(CustomOrderManager.Instance.Save(Country.sid, new CustomOrder
        {
            enabled = true, createdAt = (int)TimeHelper.timestamp, playedAt = Game.GetTimeMillis(),
            items = [new ProductAmount(Country.Products[0], new BigInteger(5))],
        }));
        Order custom = OrderManager.GetProcessingOrders(Country.sid).Single(o => o.customOrder != null);
        Open();
        _play.Host.ClickPath(BarPath(custom));
        _play.Frames(1);
        Text left = P.textTimeLeft!;
        Assert.True(left.isActiveAndEnabled);
        // Still reads 45 although the frames of Open and of the click have run since the order was
        // stamped.
        Assert.Equal(Feedback.Format("order.timeLeft", Feedback.Format("lbl.Minutes", 45)), left.text);
        // ten minutes of play later, 35 are left
        _play.Fast();
        _play.PlaySeconds(600);
        Time.timeScale = 1;
        _play.Frames(1);
        Assert.Equal(Feedback.Format("order.timeLeft", Feedback.Format("lbl.Minutes", 35)), left.text);
        _play.Host.ClickPath(BarPath(configured));
        _play.Frames(1);
        Assert.False(left.gameObject.activeSelf, "a configured order has no time limit");
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void After_a_delivery_the_next_finished_order_is_selected_its_prize_paid_once_and_a_jump_keeps_a_finished_one()
    {
        Order a = O(960201), b = O(960202), c = O(960203);
        foreach (Order o in new[] { a, b, c })
            o.SetOrderActive(0);
        // Only a and c are covered; b stays unfinished between them, so the selection has to skip
        // it after the first delivery.
        Cover(a);
        Cover(c);
        Open();
        Assert.Same(a, P.lastSelected!.targetOrder); // the first finished one
        BigInteger money = Country.Money!.Value;
        _play.Host.ClickPath(Delivery);
        // No frames are stepped between the two clicks, so the first one must already have moved
        // the selection from a to c.
        _play.Host.ClickPath(Delivery); // a second tap on the next one, not on the same
        _play.Frames(2);
        Assert.Equal(OrderStatus.Archived, a.Status);
        Assert.Equal(OrderStatus.Archived, c.Status);
        // The exact sum of both rewards: a prize paid twice, or one left out, would change it.
        Assert.Equal(money + a.Reward!.moneyValue!.value + c.Reward!.moneyValue!.value, Country.Money.Value);
        // With no finished order left, the selection falls back to the unfinished b.
        Assert.Same(b, P.lastSelected!.targetOrder);
        // an unfinished order refuses with the wrong-action sound and pays nothing
        _played.Clear();
        _play.Host.ClickPath(Delivery);
        _play.Frames(2);
        Assert.Contains(Feedback.Text("msg.Nofinish"), _said);
        Assert.Contains(Game.audios!.wrongClip, _played);
        Assert.Equal(OrderStatus.Processing, b.Status);

        // a finished selection is kept by a jump, replaced by a tap
        Order d = O(960204);
        d.SetOrderActive(0);
        // Makes the selected b finished while d stays uncovered. The frames after it let the panel
        // add a bar for d before the table is read.
        Cover(b);
        _play.Frames(2);
        OrderBar bBar = P.orderGrid!.orderBarDic[b.sid], dBar = P.orderGrid.orderBarDic[d.sid];
        // A jump gives way to b because b is finished and waiting for delivery; the tap further
        // down selects d in the same situation.
        P.Select(dBar, isGoto: true);
        Assert.Same(bBar, P.lastSelected);
        _played.Clear();
        _play.Host.ClickPath(BarPath(d));
        _play.Frames(1);
        Assert.Same(dBar, P.lastSelected);
        Assert.True(dBar.IsSelected && !bBar.IsSelected);
        // selecting sets the reservation switch quietly: only the selection's own sound plays
        Assert.Equal([Game.audios.pitchOnClip], _played);
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void Closing_marks_only_the_shown_orders_seen_and_a_freed_place_is_taken_in_the_same_frame_by_the_queued_order()
    {
        // three custom orders and seven of the eight configured ones fill the ten places; the eighth waits
        for (int i = 0; i < 3; i++)
        {
            var custom = new CustomOrder { items = [new ProductAmount(Country.Products[^1], new BigInteger(5 + i))], enabled = true, createdAt = i + 1 };
            Assert.True(CustomOrderManager.Instance.Save(Country.sid, custom));
        }
        List<Order> configured = Configured(Country.sid).ToList();
        Assert.Equal(8, configured.Count);
        // Three custom orders leave seven of the ten places, so activating eight in list order
        // leaves the last one in the queue.
        foreach (Order o in configured)
            o.SetOrderActive(0);
        Order queued = configured[^1];
        Assert.Equal(OrderStatus.InTheQueue, queued.Status);
        Open();
        Assert.Equal(10, P.orderGrid!.Bars.Count);
        Assert.True(_play.Host.Get(Panel + "Body/Queue").activeSelf);
        Assert.Equal(Feedback.Format("lbl.OrderQueueSize", 1), P.textQueue!.text);
        _play.Host.ClickPath(Close);
        _play.Frames(2);
        Assert.All(OrderManager.GetProcessingOrders(Country.sid), o => Assert.False(o.isNew));
        Assert.True(queued.isNew, "an order the panel did not show keeps its mark");

        Order first = configured[0];
        Cover(first);
        Open();
        Assert.Same(first, P.lastSelected!.targetOrder);
        // Read before the delivery, as this is the place the queued order must take over.
        int place = first.index;
        _play.Host.ClickPath(Delivery);
        // the queued order took the freed place at once, while the delivered bar is still on its way out
        Assert.Equal(OrderStatus.Processing, queued.Status);
        Assert.Equal(place, queued.index);
        Assert.Equal("Point" + place, P.orderGrid.orderBarDic[queued.sid].gameObject.parent!.name);
        _play.Frames(2);
        Assert.False(_play.Host.Get(Panel + "Body/Queue").activeSelf);
        // One order left and one moved up, so the count is ten again. The check after it makes
        // sure the delivered bar has gone from the shared point.
        Assert.Equal(10, P.orderGrid.Bars.Count);
        Assert.Single(P.orderGrid.points[place].GetComponentsInChildren<OrderBar>());
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void Two_advert_completions_deliver_only_the_order_captured_when_asked_and_take_no_stock()
    {
        Game.cfg!.gameCustomVersion = "other"; // a build that offers the advert delivery
        Order a = O(960201), b = O(960202);
        a.SetOrderActive(0);
        b.SetOrderActive(0);
        Open();
        Assert.True(_play.Host.Get(AdButton).activeSelf);
        Assert.Same(a, P.lastSelected!.targetOrder);
        // Nothing covered a, so its later archiving shows that the advert delivery does not need
        // the items in stock.
        _play.Host.ClickPath(AdButton);
        _play.Frames(15);
        Assert.True(OrderAdvertDialog.Instance!.IsDisplaying);
        _play.Host.ClickPath("OrderAdvertDialog/Canvas/Panel/Footer/DoneButton");
        _play.Frames(2);
        Assert.True(OrderAdvertDialog.Instance.advertRunning);
        Assert.True(AdvertisingTest.Instance!.IsDisplaying);
        _played.Clear();
        // advertRunning is already true here, so the call must return without playing the advert
        // sound again.
        OrderAdvertDialog.Instance.Done(); // a second press while the advert runs starts nothing
        Assert.DoesNotContain(Game.audios!.advertClip, _played);
        // the selection moves on while the advert plays
        P.Select(P.orderGrid!.orderBarDic[b.sid], false);
        BigInteger wheat = Country.Products[0].Count;
        _play.Host.ClickPath("AdvertisingTest/Canvas/Panel/Buttons/CloseButton");
        _play.Frames(3);
        // The order is the one selected when the dialog was asked for, not b, which is selected
        // when the advert closes.
        Assert.Equal(OrderStatus.Archived, a.Status);
        Assert.Equal(OrderStatus.Processing, b.Status);
        Assert.Equal(wheat, Country.Products[0].Count);
        Assert.False(OrderAdvertDialog.Instance.IsDisplaying);
        BigInteger money = Country.Money!.Value;
        // Order a is archived by now, so the repeated completion must neither pay again nor pass
        // on to the selected b.
        P.OnAdvertComplete(a); // a second completion of the same advert
        _play.Frames(2);
        Assert.Equal(OrderStatus.Processing, b.Status);
        Assert.Equal(money, Country.Money.Value);
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void The_button_only_says_there_are_no_orders_until_the_order_guide_is_finished_then_opens_the_empty_panel()
    {
        const string button = "HudCanvas/BottomBar/OrderButton";
        Player.SetModuleUnlocked(GameModule.Order);
        // Unlocking sends the module flying to its button; a click before the flight ends or
        // before the button is active would not test the button itself.
        Assert.True(_play.Host.StepUntil(() => _play.Host.Get(button).activeInHierarchy && ModuleFlying.Instance?.isFlying != true, 900));
        _play.Frames(5);
        _play.Host.ClickPath(button);
        _play.Frames(2);
        Assert.False(P.IsDisplaying);
        Assert.Equal([Feedback.Text("lbl.NoOrdersNote")], _said);
        // Answers true for the order guide alone, so the same click now opens the panel although
        // there are still no orders.
        OrderHints.guideFinished = type => type == OrderHints.OrderGuideType;
        _play.Host.ClickPath(button);
        _play.Frames(5);
        Assert.True(P.IsDisplaying);
        Assert.True(_play.Host.Get(Panel + "Body/Empty").activeSelf);
        Assert.False(_play.Host.Get(Panel + "Body/Details").activeSelf);
        // The grey look is recognised by a material being set on the button's image.
        Assert.False(P.buttonDelivery!.gameObject.GetComponent<Image>()!.material == null, "nothing to deliver: the button is grey");
        // flying orders land on the button's icon; reward tips of an order show the order picture
        Transform icon = _play.Host.Get(button + "/Face/Icon").transform;
        Assert.All(FlyingTarget.Instance!.Pool(FlyingTargetType.Orders), f => Assert.Same(icon, f.target));
        Assert.NotNull(Tips.DefaultIcon(RewardType.Order));
        Assert.Same(ResManager.spriteOrder, Tips.DefaultIcon(RewardType.Order));
        Assert.Empty(_play.Errors.Errors);
    }
}
