/*
 * Tests the sale and warehouse dialogs on a small test country with fake managers instead of the
 * full game. The constructor sets up the static state, builds both dialogs and steps the scene;
 * the tests then set stock, money or rates on the products, move sliders or call the button
 * handlers, and read back the labels, icons and product values. Where a display is refreshed by
 * the scene, a Step has to come between the change and the check.
 */
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;
using Veltaro.UI.Components;
using Veltaro.Warehouse.Components;

namespace Veltaro.Tests.warehouse;

/// <summary>The sale and warehouse dialogs on a small country: counts, the greyed sell button, the automatic-sale toggle, the rows.</summary>
public sealed class SalePanelTests : IDisposable
{
    private readonly CountryWorld _world;
    private readonly SalePanel _sale;
    private readonly WarehousePanel _warehouse;

    public SalePanelTests()
    {
        // The order matters: the factory is in place before CountryWorld sets up its country, and
        // the configuration and the selected country before the dialogs are built.
        Country.ManagerFactory = new FakeManagers();
        _world = new CountryWorld();
        // This is the share a product starts with until its slider is moved; the per-product test
        // relies on the 0.3.
        Game.cfg = new GameConfiguration { saleScale = 0.3f };
        _world.Samples.SetGetSelectet<Country>(CountryWorld.CountryId);
        _warehouse = WarehousePanel.Build();
        _sale = SalePanel.Build();
        _world.Scene.Host.Step(2);
    }

    public void Dispose() => _world.Dispose();

    private Product Wheat => _world.Wheat;

    private void Step(int n = 1) => _world.Scene.Host.Step(n);

    [Theory]
    // stock, share, count shown, sell button greyed
    [InlineData(10, 0.3f, 3, false)]
    [InlineData(3, 0.3f, 0, true)]
    [InlineData(10, 1f, 10, false)]
    public void TheCountFollowsTheShare_AndNothingToSellGreysTheButton(long stock, float share, long count, bool greyed)
    {
        Wheat.Add(new BigInteger(stock));
        _sale.Show(Wheat);
        _sale.selectSaleSlider!.value = share;
        Step();
        Assert.Equal(new BigInteger(count), _sale.saleCount);
        // Grey is a swapped material on the button's image, so comparing materials tells the two
        // looks apart.
        Assert.Equal(greyed, _sale.selingButton!.GetComponent<Image>()!.material == ResManager.GetGrayMaterial());
        Assert.Equal(NumExtensions.Symbolize(new BigInteger(count) * Wheat.GetBuffsPrice(), 2), _sale.earningMoneyText!.text);
    }

    [Fact]
    public void SellingNothing_IsRefused()
    {
        var said = new List<string>();
        Feedback.Said += said.Add;
        try
        {
            // all of the stock is held for an order: none of it is for sale
            Wheat.Add(new BigInteger(5));
            // Held goods stay in the stock but are not for sale: 5 in stock less 5 held leaves 0.
            Wheat.AddKeeper(new BigInteger(5));
            _world.SetMoney(100);
            _sale.Show(Wheat);
            // Calls the handler directly, so the refusal has to come from the handler and not from
            // the greyed button.
            _sale.OnCilckSelling();
            // the refusal names why: all of it is held
            Assert.Equal([Feedback.Format("sell.AllHeld", NumExtensions.Symbolize(new BigInteger(5), 2))], said);
            Assert.Equal(new BigInteger(5), Wheat.Count);
            Assert.Equal(new BigInteger(100), _world.Money.Value);
        }
        finally
        {
            Feedback.Said -= said.Add;
        }
    }

    [Fact]
    public void TheAutomaticSaleButton_TurnsItOffAndOnAgain_AndTakesNewMinutesWhileOn()
    {
        _world.Country.SetAutomaticSale(Wheat, true, 5);
        _sale.Show(Wheat);
        // Opening the dialog brings the product's stored minutes into the slider.
        Assert.Equal(5, (int)_sale.selectKeepTimeSlider!.value);

        _sale.OnCilckSetAutoSale();
        Assert.False(Wheat.AutomaticSelling);
        Assert.False(_sale.autoSaleIcon!.activeSelf);
        _sale.OnCilckSetAutoSale();
        Assert.True(Wheat.AutomaticSelling);
        Assert.True(_sale.autoSaleIcon.activeSelf);

        // other minutes while on: the mark goes until they are set, and setting them keeps the sale on
        _sale.selectKeepTimeSlider.value = 42;
        Assert.False(_sale.autoSaleIcon.activeSelf);
        Assert.Equal(Feedback.Format("sell.KeepTime", 42), _sale.autoSaleText!.text);
        // The same button does a different job here: when the slider differs from the stored
        // minutes, a press stores the new ones; when they match, as in the first press, it turns
        // the sale off.
        _sale.OnCilckSetAutoSale();
        Assert.True(Wheat.AutomaticSelling);
        Assert.Equal(42, Wheat.keepMinutes);
        Assert.True(_sale.autoSaleIcon.activeSelf);
    }

    [Fact]
    public void TheKeepTimeSlider_RunsFromOneToSixtyMinutes()
    {
        _sale.Show(Wheat);
        // Values beyond either end are pulled to the nearest limit: 0 becomes the minimum and 500
        // the maximum.
        _sale.selectKeepTimeSlider!.value = 0;
        Assert.Equal(SalePanel.MinKeepMinutes, (int)_sale.selectKeepTimeSlider.value);
        _sale.selectKeepTimeSlider.value = 500;
        Assert.Equal(SalePanel.MaxKeepMinutes, (int)_sale.selectKeepTimeSlider.value);
    }

    [Fact]
    public void TheShareIsKeptPerProductForTheSession()
    {
        _sale.Show(Wheat);
        Assert.Equal(0.3f, _sale.Share);
        _sale.selectSaleSlider!.value = 0.8f;
        _sale.Show(_world.Flour);
        // Flour still has the starting share, so the 0.8 was stored for wheat and did not become a
        // common setting.
        Assert.Equal(0.3f, _sale.Share);
        _sale.Show(Wheat);
        Assert.Equal(0.8f, _sale.Share, 3);
    }

    [Fact]
    public void AWarehouseRow_ShowsStockFlowAndBalance_AndAStockMessageRedrawsOnlyItsRow()
    {
        // 90 made and 120 used per minute
        Wheat.SetRates(new BigInteger(120), new BigInteger(90), new BigInteger(), new BigInteger());
        _warehouse.Show();
        Step();
        ProductBar row = _warehouse.Row(Wheat.sid)!;
        Assert.Equal(Feedback.Format("lbl.PerMinute", "-30"), row.timeOutText!.text);
        Assert.Equal(ProductBar.FlowDown, row.timeOutText.color);
        Assert.False(row.enoughSlider!.gameObject.activeSelf);
        Assert.Equal(0.5f, row.notEnoughSlider!.value, 3);

        // the seconds tab: -0.5/s rounds to 0, still red
        _warehouse.tabGroup!.ActivateTab(_warehouse.tabGroup.tabs[0]);
        _warehouse.Refresh();
        Assert.Equal(Feedback.Format("lbl.PerSecond", "0"), row.timeOutText.text);
        // The colour follows the exact flow and not the rounded text, which by itself would look
        // balanced.
        Assert.Equal(ProductBar.FlowDown, row.timeOutText.color);

        ProductBar flour = _warehouse.Row(_world.Flour.sid)!;
        // A marker that a redraw of the flour row would overwrite. Its survival after the wheat
        // message shows that this row was left alone.
        flour.countText!.text = "stale";
        Wheat.Add(new BigInteger(7));
        Step(2); // the stock message is delivered
        Assert.Equal("7", row.countText!.text);
        Assert.Equal("stale", flour.countText.text);
    }
}
