using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;
using Veltaro.Warehouse.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The sale dialog on the shipped game tells what its button sells: with part of the stock held for an order it
/// shows the free units and their earning, which a press pays; with all of it held the button is greyed and a
/// press says why and sells nothing.
/// </summary>
public sealed class HeldStockSalePlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-heldsale-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Theory]
    // stock, held for an order, sold by a press of the whole share
    [InlineData(100, 60, 40)]
    [InlineData(100, 100, 0)]
    public void TheSaleShowsWhatAPressSells_AndGreysWhenAllIsHeld(long stock, long held, long sold)
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Country c = play.Country;
        Product wheat = c.Products[0];
        // the farm makes wheat a product of the warehouse
        Veltaro.Tests.progression.orders.OrderPlayTests.Build(play, 0);
        // the warehouse opens as the fourth plot would open it; its icon flies to the bar
        Player.SetModuleUnlocked(GameModule.Warehouse);
        GameObject button = play.Host.Get("HudCanvas/BottomBar/WarehouseButton");
        Assert.True(play.Host.StepUntil(() => button.activeSelf, 60 * 10), "the warehouse button did not show");
        play.Host.Step(70);
        play.CloseAnnouncements();
        // the clock held, so nothing else moves the stock or the money
        Time.timeScale = 0;
        play.Frames(2);
        lock (c.EconomyLock)
        {
            wheat.AutomaticSelling = false;
            wheat.Add(new BigInteger(stock) - wheat.Count);
            wheat.AddKeeper(new BigInteger(held) - wheat.Keeper);
        }

        play.Host.ClickPath("HudCanvas/BottomBar/WarehouseButton");
        play.Frames(20);
        WarehousePanel warehouse = WarehousePanel.Instance!;
        Assert.True(warehouse.IsDisplaying, "the warehouse did not open");
        play.Host.Tap(warehouse.Row(wheat.sid)!.openSalePanelButton!);
        play.Frames(20);
        SalePanel sale = SalePanel.Instance!;
        Assert.True(sale.IsDisplaying);
        sale.selectSaleSlider!.value = SalePanel.ALL_SCALE;
        play.Frames(1);

        BigInteger price = wheat.GetBuffsPrice();
        BigInteger pays = new BigInteger(sold) * price;
        Assert.Equal(Feedback.Format("sell.SaleCount", NumExtensions.Symbolize(new BigInteger(sold), 2)), sale.saleProductText!.text);
        Assert.Equal(NumExtensions.Symbolize(pays, 2), sale.earningMoneyText!.text);
        bool greyed = sale.selingButton!.GetComponent<Image>()!.material == ResManager.GetGrayMaterial();
        Assert.Equal(sold == 0, greyed);

        var said = new List<string>();
        Feedback.Said += said.Add;
        BigInteger before = c.Money!.Value;
        try
        {
            play.Host.ClickPath("SalePanel/Canvas/Panel/Body/SellButton");
            play.Frames(1);
        }
        finally
        {
            Feedback.Said -= said.Add;
        }
        Assert.Equal(before + pays, c.Money.Value);
        Assert.Equal(new BigInteger(stock - sold), wheat.Count);
        if (sold == 0)
            Assert.Equal([Feedback.Format("sell.AllHeld", NumExtensions.Symbolize(new BigInteger(stock), 2))], said);
        Assert.Empty(play.Errors.Errors);
    }
}
