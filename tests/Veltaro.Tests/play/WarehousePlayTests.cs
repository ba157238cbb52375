using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;
using Veltaro.Warehouse.Components;

namespace Veltaro.Tests.play;

/// <summary>The warehouse on the shipped game: it opens with the fourth plot, its icon flies to its button, and it sells.</summary>
[Slow]
public sealed class WarehousePlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-warehouse-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Fact]
    public void TheFourthPlotOpensTheWarehouse_ItsButtonSellsWheatByHand_AndTheAutomaticSaleSetThereIsKept()
    {
        int wheatId, keep;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            Product wheat = play.Country.Products[0];
            wheatId = wheat.sid;
            GameObject button = play.Host.Get("HudCanvas/BottomBar/WarehouseButton");
            Assert.False(button.activeSelf); // hidden while the module is locked

            var player = new ScriptedPlayer(play);
            play.Fast();
            for (int i = 0; i < 80 && !Player.IsModuleUnlocked(GameModule.Warehouse); i++)
                player.Play(15);
            Assert.True(Player.IsModuleUnlocked(GameModule.Warehouse), "the warehouse did not open while playing: " + play.Country.deedUnlockedCount + " plots open, " + play.BuiltPlots + " built, " + player.Clock + " s");
            Assert.True(play.Country.deedUnlockedCount >= 4);

            // the icon shows in the middle, then flies by itself to the button, which shows as it lands
            Time.timeScale = 1;
            ModuleFlying flying = ModuleFlying.Instance!;
            Assert.True(play.Host.StepUntil(() => flying.isFlying, 60), "the warehouse icon did not show");
            Assert.Equal(GameModule.Warehouse, flying.currentModule);
            Assert.True(play.Host.StepUntil(() => !flying.isFlying, 60 * 8), "the warehouse icon did not land");
            Assert.True(button.activeSelf);
            play.Host.Step(70); // the button grows in
            play.CloseAnnouncements();

            // the sale, with the clock held so that nothing else moves the money or the stock
            Time.timeScale = 0;
            play.Frames(2);
            play.Host.ClickPath("HudCanvas/BottomBar/WarehouseButton");
            play.Frames(20);
            WarehousePanel warehouse = WarehousePanel.Instance!;
            Assert.True(warehouse.IsDisplaying);
            Assert.Same(wheat, warehouse.Row(wheatId)!.product);
            play.Host.Tap(warehouse.Row(wheatId)!.openSalePanelButton!);
            play.Frames(20);
            SalePanel sale = SalePanel.Instance!;
            Assert.True(sale.IsDisplaying);
            Assert.Same(wheat, sale.product);
            Assert.True(wheat.AutomaticSelling);

            // automatic sale off with the minutes it had, so stock gathers to sell by hand
            play.Host.ClickPath("SalePanel/Canvas/Panel/Body/AutoSaleButton");
            play.Frames(1);
            Assert.False(wheat.AutomaticSelling);
            Assert.False(warehouse.Row(wheatId)!.autoSaleObject!.activeSelf);
            play.Fast();
            play.PlaySeconds(60);
            Time.timeScale = 0;
            play.Frames(2);

            Money money = play.Country.Money!;
            BigInteger before, count, price;
            lock (play.Country.EconomyLock)
            {
                before = money.Value;
                count = Country.ShareOf(wheat.Count, sale.Share);
                price = wheat.GetBuffsPrice();
            }
            Assert.True(count.Sign > 0, "no wheat to sell");
            play.Host.ClickPath("SalePanel/Canvas/Panel/Body/SellButton");
            play.Frames(1);
            Assert.Equal(before + count * price, money.Value);
            // the money flies from the sell button to the money bar
            FlyingInstance burst = FlyingTarget.Instance!.Pool(FlyingTargetType.MoneyValue).First(f => f.isFlying);
            Assert.Equal("MoneyValueLanding", burst.flyingTarget!.gameObject.name);

            play.Host.ClickPath("SalePanel/Canvas/Panel/Body/AutoSaleButton");
            play.Frames(1);
            Assert.True(wheat.AutomaticSelling);
            keep = wheat.keepMinutes;
            Assert.InRange(keep, SalePanel.MinKeepMinutes, SalePanel.MaxKeepMinutes);
            Assert.True(warehouse.Row(wheatId)!.autoSaleObject!.activeSelf);
            play.Quit();
            Assert.Empty(play.Errors.Errors);
        }

        using (CountryPlay again = new CountryPlay(_data))
        {
            GameScenes.Start();
            Assert.True(again.Host.StepUntil(() => Game.isBootstrap, 900), "start-up did not finish: " + Game.BootError);
            Product wheat = again.Country.Products.Single(p => p.sid == wheatId);
            Assert.True(wheat.AutomaticSelling);
            Assert.Equal(keep, wheat.keepMinutes);
            Assert.True(again.Host.StepUntil(() => CountryMap.Instance is { isInitialized: true }, 300));
            again.Host.Step(5);
            // the module stays open: its button shows at once
            Assert.True(again.Host.Get("HudCanvas/BottomBar/WarehouseButton").activeSelf);
        }
    }
}
