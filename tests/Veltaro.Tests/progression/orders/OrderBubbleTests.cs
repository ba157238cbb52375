using System.Numerics;
using Veltaro.Engine;
using Veltaro.Orders.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression.orders;

/// <summary>The order bubbles of the shipped country screen: when they come, what holds them back, and a refused tap.</summary>
[Slow]
public sealed class OrderBubbleTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-order-bubbles-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();
    private readonly CountryPlay _play;
    private readonly CustomOrderCreater _creater;

    public OrderBubbleTests()
    {
        _play = new CountryPlay(_data).Start();
        Feedback.Said += _said.Add;
        Player.SetModuleUnlocked(GameModule.Order);
        Assert.True(_play.Host.StepUntil(() => ModuleFlying.Instance?.isFlying != true && ModuleFlyTarget.Get(GameModule.Order) is { gameObject.activeInHierarchy: true }, 900));
        _creater = EngineCore.FindFirst<CustomOrderCreater>()!;
        _creater.random = new Random(7);
        // a farm whose wheat nothing uses: the country makes something an order can ask for
        OrderPlayTests.Build(_play, 0);
        _play.Fast();
        _play.PlaySeconds(30);
        Time.timeScale = 1;
        _play.CloseAnnouncements();
        Assert.True(Wheat.ProducePerMinute.Sign > 0);
        _said.Clear();
    }

    private static Product Wheat => Sample.ItemManager!.Get<Product>(30201)!;

    public void Dispose()
    {
        Feedback.Said -= _said.Add;
        CustomOrderItemBar.random = Random.Shared;
        _play.Dispose();
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private int CountryId => _play.Country.sid;

    private static int Bubbles(CustomOrderCreater c) => c.Layer.gameObject.GetComponentsInChildren<CustomOrderItemBar>().Count(b => b.gameObject.IsAlive);

    private void Due() => _creater.nextCreatedAt = Time.realtimeSinceStartup;

    private void FillSlots(int n, int minutesOld = 0)
    {
        int then = (int)TimeHelper.timestamp - minutesOld * 60;
        for (int i = 0; i < n; i++)
        {
            var order = new CustomOrder { items = [new ProductAmount(_play.Country.Products[^1], new BigInteger(1))], enabled = true, createdAt = then - n + i,
                playedAt = Game.GetTimeMillis() - minutesOld * 60_000L };
            Assert.True(CustomOrderManager.Instance.Save(CountryId, order));
        }
    }

    [Fact]
    public void An_open_dialog_holds_the_bubble_back_without_moving_the_attempt_and_it_comes_once_the_dialog_closes()
    {
        Due();
        double due = _creater.nextCreatedAt;
        Veltaro.Warehouse.Components.WarehousePanel.Instance!.Show();
        _play.Frames(30);
        Assert.Equal(0, Bubbles(_creater));
        Assert.Equal(due, _creater.nextCreatedAt);
        Veltaro.Warehouse.Components.WarehousePanel.Instance.Close();
        _play.Frames(2);
        Assert.Equal(1, Bubbles(_creater));
        GameConfiguration cfg = Game.cfg!;
        double wait = _creater.nextCreatedAt - Time.realtimeSinceStartup;
        Assert.InRange(wait, cfg.customOrderInterval.Min - 1, cfg.customOrderInterval.Max);
        // the device clock moving on a day brings no bubble: the attempts run on the time since start-up
        TimeHelper.offsetTimeMillis += 86_400_000;
        try
        {
            _play.Frames(30);
            Assert.Equal(1, Bubbles(_creater));
        }
        finally
        {
            TimeHelper.offsetTimeMillis -= 86_400_000;
        }
        Assert.Empty(_play.Errors.Errors);
    }

    [Theory]
    [InlineData(CustomOrderManager.MAX_COUNTRY_ORDER_COUNT, 20)] // every slot taken
    [InlineData(2, 2)] // the pool of queued and running orders is full
    public void No_bubble_comes_while_the_slots_or_the_pool_are_full_and_the_next_attempt_is_a_minute_later(int filled, int poolMax)
    {
        Game.cfg!.customOrderPoolMax = poolMax;
        FillSlots(filled);
        Due();
        _play.Frames(2);
        Assert.Equal(0, Bubbles(_creater));
        Assert.InRange(_creater.nextCreatedAt - Time.realtimeSinceStartup, CustomOrderCreater.RetrySeconds - 1, CustomOrderCreater.RetrySeconds);
    }

    [Theory]
    [InlineData(46, 0, 0, 1)] // played past the 45 minutes an order waits: every one leaves, the player is told, a bubble comes
    [InlineData(40, 0, 20, 0)] // still in their time: they stay and no bubble comes
    [InlineData(40, 24, 20, 0)] // the device clock a day ahead counts for nothing: only played time does
    public void Slots_full_of_orders_nobody_delivered_are_freed_once_the_orders_played_time_is_over(int minutesPlayed, int deviceHoursAhead, int slotsLeft, int bubbles)
    {
        Assert.Equal(45, Game.cfg!.customOrderMinutes);
        FillSlots(CustomOrderManager.MAX_COUNTRY_ORDER_COUNT);
        Order kept = OrderManager.GetProcessingOrders(CountryId)[0];
        kept.SetKeepStock(true);
        Product asked = kept.items[0].Product!;
        Assert.Equal(new BigInteger(1), asked.Keeper);
        _play.Fast();
        _play.PlaySeconds(minutesPlayed * 60);
        Time.timeScale = 1;
        TimeHelper.offsetTimeMillis += deviceHoursAhead * 3_600_000L;
        try
        {
            Due();
            _play.Frames(2);
        }
        finally
        {
            TimeHelper.offsetTimeMillis -= deviceHoursAhead * 3_600_000L;
        }
        Assert.Equal(slotsLeft, Enumerable.Range(0, 20).Count(i => CustomOrderManager.Instance.GetByIndex(CountryId, i).enabled));
        Assert.Equal(bubbles, Bubbles(_creater));
        // a withdrawn order gives back the stock it held, and the player reads that the orders went
        Assert.Equal(new BigInteger(slotsLeft == 0 ? 0 : 1), asked.Keeper);
        Assert.Equal(slotsLeft == 0, _said.Contains(Feedback.Format("order.withdrawn", "20")));
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void Every_bubble_asks_for_minutes_of_the_farms_wheat_by_its_quality_or_a_quarter_of_the_amount_before_of_a_product_nobody_makes()
    {
        // the farm makes 4 wheat every 4 s, 60 a minute; the products after it are made by nobody
        Assert.Equal(new BigInteger(60), Wheat.ProducePerMinute);
        var minutes = new Dictionary<int, int> { [1] = 1, [2] = 5, [3] = 15, [4] = 30 };
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            Due();
            _play.Frames(2);
            CustomOrder order = _creater.lastBubble!.custom!;
            Assert.Equal(order.quality, order.items.Length);
            long carried = 1000;
            BigInteger money = new();
            foreach (ProductAmount item in order.items)
            {
                seen.Add(item.productId);
                long wanted = item.productId == 30201 ? 60 * minutes[order.quality] : carried / 4;
                if (item.productId == 30201)
                    carried = wanted;
                Assert.Equal(wanted.ToString(System.Globalization.CultureInfo.InvariantCulture), item.amount.ToString());
                money += item.amount * item.Product!.GetBuffsPrice();
            }
            Assert.Equal(money, order.moneyValue);
        }
        // the products nobody makes are asked for too (the next one to build among them)
        Assert.Contains(30201, seen);
        Assert.True(seen.Count > 1, "only " + string.Join(", ", seen) + " asked for");
        Assert.Empty(_play.Errors.Errors);
    }

    private static bool OnTop(CustomOrderItemBar bubble, Vector2 at)
    {
        var hits = new List<Veltaro.Engine.UI.RaycastResult>();
        Veltaro.Engine.UI.EventSystem.current!.RaycastAll(at, hits);
        Veltaro.Engine.UI.RaycastResult? top = hits.FirstOrDefault(h => h.graphic is not { passThrough: true });
        for (GameObject? g = top?.gameObject; g != null; g = g.parent)
        {
            if (g == bubble.gameObject)
                return true;
        }
        return false;
    }

    [Fact]
    public void A_bubble_under_the_pointer_holds_still_past_its_time_and_a_slow_press_on_it_takes_its_order()
    {
        Due();
        _play.Frames(2);
        CustomOrderItemBar bubble = _creater.lastBubble!;
        _play.Host.Step(120);
        // a moment when no plot lies over the bubble's middle (the plots take the presses over them)
        Vector2 at = TestHost.ScreenRect(bubble.gameObject).Center;
        for (int i = 0; i < 60 * 20 && !OnTop(bubble, at); i += 10)
        {
            _play.Host.Step(10);
            at = TestHost.ScreenRect(bubble.gameObject).Center;
        }
        Assert.True(OnTop(bubble, at), "no plot-free moment on the bubble's path");
        _play.Host.MovePointer(at);
        _play.Host.Step(2);
        Vector2 held = TestHost.ScreenRect(bubble.gameObject).Center;
        // longer than the configured 32 s a bubble lives
        _play.Host.Step(60 * 40);
        Assert.True(bubble.gameObject.IsAlive, "the bubble went while the pointer was on it");
        Assert.Equal(held, TestHost.ScreenRect(bubble.gameObject).Center);
        // a press held for a second and a half is released where it began, on the bubble
        _play.Host.PointerDown(at);
        _play.Host.Step(90);
        _play.Host.PointerUp(at);
        _play.Host.Step(2);
        Assert.True(bubble.IsFlying || !bubble.gameObject.IsAlive, "the slow press missed the bubble");
        Assert.Single(CustomOrderManager.Instance.GetCountryOrders(CountryId));
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void A_tap_that_finds_every_slot_taken_is_refused_and_the_bubble_does_not_fly()
    {
        FillSlots(CustomOrderManager.MAX_COUNTRY_ORDER_COUNT - 1);
        CustomOrderItemBar.random = new Veltaro.Tests.Model.Orders.QueuedRandom(2); // in from the right, over the middle
        Due();
        _play.Frames(2);
        CustomOrderItemBar bubble = _creater.lastBubble!;
        FillSlots(1); // the last slot goes while the bubble drifts
        _play.Frames(300);
        _play.Host.ClickPath(bubble.gameObject.Path);
        _play.Frames(2);
        Assert.Equal([Feedback.Text("order.SlotsFull")], _said);
        Assert.False(bubble.IsFlying);
        Assert.True(bubble.gameObject.IsAlive);
        Assert.Equal(CustomOrderManager.MAX_COUNTRY_ORDER_COUNT, Enumerable.Range(0, 20).Count(i => CustomOrderManager.Instance.GetByIndex(CountryId, i).enabled));
        // an untapped bubble goes after its time and takes its order with it, once the pointer has left it
        _play.Host.MovePointer(new Vector2(-100, -100));
        _play.Frames(Game.cfg!.customOrderFlySeconds * 60 + 10);
        Assert.False(bubble.gameObject.IsAlive);
    }
}
