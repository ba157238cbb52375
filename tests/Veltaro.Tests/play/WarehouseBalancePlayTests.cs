using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;
using Veltaro.Warehouse.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The warehouse's balance bar is a gauge from its middle mark, not a stock level: wheat that a farm makes and nobody
/// uses (all of it sold, whatever the stock) fills only the right half, from the middle to the end.
/// </summary>
public sealed class WarehouseBalancePlayTests
{
    [Fact]
    public void AProductMadeAndNotUsed_FillsTheBalanceBarFromItsMiddleToTheRight()
    {
        using CountryPlay play = new CountryPlay().Start();
        play.CloseAnnouncements();
        Deed plot = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
        Assert.True(plot.Construct(play.Country, Sample.ItemManager!.Get<Factory>(40201)!)); // a farm, and no mill
        GameManager.SafeQueueMessage(new BuildingStateMessgae(BuildingMessage.refreshAll));
        Player.SetModuleUnlocked(GameModule.Warehouse);
        Assert.True(play.Host.StepUntil(() => play.Host.Get("HudCanvas/BottomBar/WarehouseButton").activeInHierarchy, 900), "the warehouse button did not show");
        play.Fast();
        play.PlaySeconds(20);
        play.Fast(1);
        play.Frames(70);
        play.CloseAnnouncements();

        play.Host.ClickPath("HudCanvas/BottomBar/WarehouseButton");
        play.Frames(20);
        ProductBar wheat = WarehousePanel.Instance!.Row(30201)!;
        Slider surplus = wheat.enoughSlider!;
        Assert.True(surplus.gameObject.activeInHierarchy);
        Assert.Equal(1f, surplus.value); // made, not used
        RectF track = TestHost.ScreenRect(surplus.gameObject);
        RectF fill = TestHost.ScreenRect(surplus.fillRect!.gameObject);
        Assert.InRange(fill.X, track.Center.X - 1, track.Center.X + 1);
        Assert.InRange(fill.XMax, track.XMax - 1, track.XMax + 1);
        Assert.Empty(play.Errors.Errors);
    }
}
