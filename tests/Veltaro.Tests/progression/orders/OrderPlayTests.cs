/*
 * Plays the order feature through its own buttons in two sessions that share one data folder. The
 * first builds a farm and a mill until the orders module opens, takes the order a bubble brings,
 * reserves, produces and delivers it, then opens a configured order and reserves stock for that
 * one. The second starts from the saved data and checks that both orders are as they were left.
 * The steps lean on each other: money, stock and the open panel carry over from block to block, so
 * moving a step changes what the later ones start from.
 */
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Orders.Components;
using Veltaro.Tests.Model.Orders;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression.orders;

/// <summary>The orders of the shipped game played end to end through the order button, the bubbles and the order panel.</summary>
[Slow]
public sealed class OrderPlayTests : IDisposable
{
    /// <summary>
    /// These constants are scene paths from the root object down to the clicked node, so renaming a
    /// node in the scene means changing them here too.
    /// </summary>
    private const string OrderButton = "HudCanvas/BottomBar/OrderButton";
    private const string Panel = "OrderPanel/Canvas/Panel/";
    private const string Delivery = Panel + "Footer/DeliveryButton";
    private const string KeepStock = Panel + "Body/Details/KeepStock/Toggle";

    /// <summary>
    /// The Guid gives the test a folder of its own, and both sessions are started on it, which is
    /// how the second one finds what the first one saved.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-orders-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();

    /// <summary>
    /// xUnit calls this after a failed test too. Removing a handler that was never added does
    /// nothing, so it also works when the test stops before it subscribes.
    /// </summary>
    public void Dispose()
    {
        Feedback.Said -= _said.Add;
        // The bubble's random source is static, so the queued numbers would otherwise reach
        // whichever test runs next.
        CustomOrderItemBar.random = Random.Shared;
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private static void Give(CountryPlay play, long amount)
    {
        // The sum and its saving happen under the country's economy lock, so code that takes the
        // same lock can't come in between them. The two frames after it run outside the lock.
        lock (play.Country.EconomyLock)
        {
            play.Country.Money!.Add(new BigInteger(amount));
            play.Country.Money.UpdatePlayerPrefs();
        }
        play.Frames(2);
    }

    /// <summary>Builds the build dialog's row on the first empty plot (opening the next plot with money when none is free).</summary>
    internal static DeedButton Build(CountryPlay play, int row)
    {
        // The property pattern also passes over buttons whose deed is null, so the plot found here
        // has a deed.
        DeedButton? plot = play.Map.deedButtons.FirstOrDefault(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        if (plot == null)
        {
            // Opening a plot costs money, so the caller must have given enough first, and its area
            // must already be open. First throws when no such plot is left.
            plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: false } && b.area is { IsUnlocked: true });
            Assert.True(plot.deed!.UnlockWithMoney(play.Country, plot.area).Done);
            play.Frames(2);
        }
        // A plot button that is not active can't take the click below, so the map is moved to it
        // and one step is run before the press.
        if (!plot.isActiveAndEnabled)
        {
            play.Map.MoveToDeedButton(plot);
            play.Host.Step();
        }
        play.Host.ClickPath(plot.button!.gameObject.Path);
        play.Frames(2);
        Assert.True(BuildPanel.Instance!.IsDisplaying, "the build dialog did not open");
        play.Host.ClickPath(BuildPanel.Instance.GetFactoryBarByIndex(row)!.moneyBuildButton!.Path);
        // The wait ends as soon as the plot shows its built view; the 600 is an upper bound, so a
        // construction that hangs fails here with its own message.
        Assert.True(play.Host.StepUntil(() => plot.CurrentView == DeedButton.View.Built, 600), "the construction did not end");
        play.Frames(2);
        play.CloseAnnouncements();
        return plot;
    }

    /// <summary>
    /// Looks the product up on each call instead of keeping it, so the same helper reads the
    /// samples of whichever session is running.
    /// </summary>
    private static Product P(int sid) => Sample.ItemManager!.Get<Product>(sid)!;

    [Fact]
    public void TapABubble_ProduceUntilCovered_Deliver_ReserveAnother_AndRestart_AllAsLeft()
    {
        const int wheat = 30201, flour = 30202;
        // Declared outside the using blocks because the second session compares the reloaded data
        // with these two values from the first.
        int customSid;
        BigInteger moneyAfterDelivery;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            Feedback.Said += _said.Add;
            // no order yet: the button is hidden until the mill's recipe opens the module
            Assert.False(play.Host.Get(OrderButton).activeInHierarchy);
            Give(play, 10_000);
            Build(play, 0); // the farm
            DeedButton millAt = Build(play, 1); // the mill: its flour recipe opens the orders
            // Checks that the mill's recipe is the one that opens the orders, so a changed id
            // fails here at once and not as a timeout in the next wait.
            Assert.Equal(Player.OrderRecipeId, millAt.deed!.building.recipe?.sid);
            Assert.True(play.Host.StepUntil(() => Player.IsModuleUnlocked(GameModule.Order), 600), "the mill's recipe did not open the orders");
            play.CloseAnnouncements();
            // Both conditions are needed: the button must be up and the module's flight to it
            // over. A missing ModuleFlying instance counts as not flying, because null is not
            // equal to true.
            Assert.True(play.Host.StepUntil(() => play.Host.Get(OrderButton).activeInHierarchy && ModuleFlying.Instance?.isFlying != true, 900),
                "the order button did not come up");
            play.Frames(10);
            play.CloseAnnouncements();

            // no order and no guide yet: the button only says so
            play.Host.ClickPath(OrderButton);
            play.Frames(2);
            Assert.False(OrderPanel.Instance!.IsDisplaying);
            Assert.Contains(Feedback.Text("lbl.NoOrdersNote"), _said);

            // a bubble comes once its time is there; it carries a flour order (roll 15: quality 1, the flour picked)
            CustomOrderManager.Instance.Random = new QueuedRandom(15, 1);
            // Both random sources are set before the wait, as the bubble can be made in any step
            // of it. The 2 queued here decides the flight path, checked below as Fly_2.
            CustomOrderItemBar.random = new QueuedRandom(2);
            CustomOrderCreater creater = EngineCore.FindFirst<CustomOrderCreater>()!;
            // The bound is the first attempt's seconds at 60 frames each plus 120 frames to spare,
            // so it follows the constant when that changes.
            Assert.True(play.Host.StepUntil(() => creater.lastBubble != null, (int)(CustomOrderCreater.FirstAttemptSeconds * 60) + 120),
                "no bubble came");
            CustomOrderItemBar bubble = creater.lastBubble!;
            Assert.Equal("Fly_2", bubble.path);
            play.Frames(240); // drifting in from the right edge
            Vector3 before = bubble.transform.position;
            play.Host.ClickPath(bubble.gameObject.Path);
            play.Host.Step();
            Assert.True(bubble.IsFlying);
            Assert.Contains(Feedback.Text("order.gainsQuality_1"), _said);
            Transform target = ModuleFlyTarget.Get(GameModule.Order)!;
            play.Frames(30);
            // Both distances are measured to the target's present position, so the check holds
            // only if the bubble itself has come nearer since the press.
            Assert.True(Vector3.Distance(bubble.transform.position, target.position) < Vector3.Distance(before, target.position));
            play.Frames(40);
            Assert.False(bubble.gameObject.IsAlive, "the bubble did not go once it landed");

            Order order = Assert.Single(OrderManager.GetProcessingOrders(play.Country.sid));
            Assert.NotNull(order.customOrder);
            Assert.Equal(flour, order.items.Single().productId);
            customSid = order.sid;
            // The first custom order takes the country's sid times 1000, so a country with sid
            // 60002 would give 60002000.
            Assert.Equal(play.Country.sid * 1000, customSid);

            // the flour would go to the automatic sale: the panel reserves it for the order
            play.Host.ClickPath(OrderButton);
            play.Frames(20);
            Assert.True(OrderPanel.Instance.IsDisplaying);
            Assert.Same(order, OrderPanel.Instance.lastSelected!.targetOrder);
            // not yet seen: its tag says so in a word
            GameObject fresh = OrderPanel.Instance.lastSelected.isNew!;
            Assert.True(fresh.activeInHierarchy);
            Assert.Equal("New", fresh.GetComponentInChildren<Text>()!.text);
            Assert.True(play.Host.Get(Panel + "Body/Details").activeSelf);
            Assert.False(play.Host.Get(Panel + "Body/Empty").activeSelf);
            play.Host.ClickPath(KeepStock);
            play.Frames(2);
            // Either result is right: if the flour in stock already covers the order, it can be
            // completed within these two frames.
            Assert.True(order.IsKeepStock || order.IsDelivered);
            play.Host.ClickPath(Panel + "Header/CloseButton");
            play.Frames(2);
            Assert.False(OrderPanel.Instance.IsDisplaying);
            Assert.False(order.isNew);

            // production covers it: the hint pass completes it and the badge lights
            play.Fast();
            // IsDelivered turns true once the stock covers the order. The reward is not paid yet
            // at that point: the status becomes Archived through the delivery button further down.
            Assert.True(play.Host.StepUntil(() => order.IsDelivered, 2400), "the order was never covered");
            play.Frames(4);
            Assert.True(play.Host.Get(OrderButton + "/Face/Badge").activeSelf, "no badge for the completed order");
            // Back to normal speed, so that the frame counts below stand for ordinary play time
            // again.
            Time.timeScale = 1;

            // the panel opens by its button on the completed order, delivered by the delivery button
            play.Host.ClickPath(OrderButton);
            play.Frames(20);
            Assert.True(OrderPanel.Instance.IsDisplaying);
            Assert.Same(order, OrderPanel.Instance.lastSelected!.targetOrder);
            // Money and tech are read before the press, to be compared with the values after it.
            BigInteger money = play.Country.Money!.Value;
            int tech = Player.CreateSingleton().TechValue;
            play.Host.ClickPath(Delivery);
            play.Frames(2);
            Assert.Equal(OrderStatus.Archived, order.Status);
            // The money is checked as a lower bound because sales can add to it during the same
            // frames, while the tech value must rise by exactly the order's amount.
            Assert.True(play.Country.Money.Value >= money + order.Reward!.moneyValue!.value);
            Assert.Equal(tech + order.customOrder!.techValue, Player.CreateSingleton().TechValue);
            // the prize's money flies onto the money bar
            Assert.Contains(FlyingTarget.Instance!.Pool(FlyingTargetType.MoneyValue), f => f.isFlying);
            play.Frames(120);
            Assert.DoesNotContain(FlyingTarget.Instance.Pool(FlyingTargetType.MoneyValue), f => f.isFlying);
            // The delivered order's slot is switched off, and the second session checks that this
            // was saved.
            Assert.False(CustomOrderManager.Instance.GetByIndex(play.Country.sid, 0).enabled);
            Assert.False(play.Host.Get(OrderButton + "/Face/Badge").activeSelf);

            // a configured order opened by a reward; its stock reserved by the switch
            new Reward { orderId = 960201 }.Award(false);
            play.Frames(4);
            Order configured = Sample.ItemManager!.Get<Order>(960201)!;
            Assert.Equal(OrderStatus.Processing, configured.Status);
            OrderBar bar = OrderPanel.Instance.orderGrid!.orderBarDic[960201];
            // The panel is still open from the delivery, so the new order's bar can be pressed
            // without going through the order button.
            play.Host.ClickPath(bar.button!.gameObject.Path);
            play.Frames(2);
            Assert.Same(bar, OrderPanel.Instance.lastSelected);
            // the mill stops, so the flour stays short and the order open; the wheat piles up for the automatic sale
            DeedButton millPlot = play.Map.deedButtons.First(b => b.deed?.building?.recipe?.sid == Player.OrderRecipeId);
            // One lock covers all four changes, so the economy can't produce or sell between them
            // and start from a half-made state.
            lock (play.Country.EconomyLock)
            {
                Assert.True(millPlot.deed!.building.SetToStop());
                // Removing the whole count leaves no flour. The order needs 30, so with the mill
                // stopped it can't complete by itself.
                P(flour).Remove(P(flour).Count);
                P(wheat).Add(new BigInteger(500));
                P(wheat).AutomaticSelling = true;
            }
            play.Host.ClickPath(KeepStock);
            play.Frames(2);
            Assert.True(configured.IsKeepStock);
            // The keeper is the amount the order asks for, not what is in stock: flour is held at
            // 30 although its stock has just been emptied.
            Assert.Equal(new BigInteger(120), P(wheat).Keeper);
            Assert.Equal(new BigInteger(30), P(flour).Keeper);
            play.Fast();
            play.PlaySeconds(30);
            Time.timeScale = 1;
            // Of the 500 wheat added, 120 are reserved, so at least 380 are free to be sold. The
            // count may end higher than 120, as the farm has not been stopped.
            Assert.True(P(wheat).Count >= new BigInteger(120), "the automatic sale sold reserved wheat: " + P(wheat).Count);
            Assert.False(configured.IsDelivered);
            play.Host.ClickPath(Panel + "Header/CloseButton"); // the orders it showed are seen
            play.Frames(2);
            Assert.False(OrderPanel.Instance.IsDisplaying);
            Assert.False(configured.isNew);
            moneyAfterDelivery = play.Country.Money.Value;
            Assert.Empty(play.Errors.Errors);
            play.Quit();
        }

        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            // The order is fetched again from the samples of this session, since the checks are
            // about what was loaded.
            Order configured = Sample.ItemManager!.Get<Order>(960201)!;
            Assert.Equal(OrderStatus.Processing, configured.Status);
            Assert.True(configured.IsKeepStock);
            Assert.False(configured.isNew);
            Assert.Equal(new BigInteger(120), P(wheat).Keeper);
            Assert.Equal(new BigInteger(30), P(flour).Keeper);
            Assert.False(CustomOrderManager.Instance.GetByIndex(play.Country.sid, 0).enabled);
            // The delivered order's record outlives the order: it is found by its sid as archived,
            // while the list of processing orders below holds the configured one alone.
            Assert.Equal(OrderStatus.Archived, OrderData.Instance.Get(customSid, default)!.Value.Status);
            Assert.True(play.Country.Money!.Value >= moneyAfterDelivery);
            Assert.Equal([configured], OrderManager.GetProcessingOrders(play.Country.sid));
            play.Host.ClickPath(OrderButton);
            play.Frames(10);
            Assert.True(OrderPanel.Instance!.IsDisplaying);
            Assert.Same(configured, OrderPanel.Instance.lastSelected!.targetOrder);
            Assert.Empty(play.Errors.Errors);
        }
    }
}
