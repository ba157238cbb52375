using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// Where the money comes from, on the shipped country screen: a star raise that cuts a building's consumption
/// lets the automatic sale sell the stock kept in reserve for it in one step, and the money bar shows that sale
/// rising under it, with the income a second beneath the balance.
/// </summary>
public sealed class MoneyBarTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-moneybar-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private static DeedButton Build(CountryPlay play, int row)
    {
        DeedButton? plot = play.Map.deedButtons.FirstOrDefault(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        if (plot == null)
        {
            plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: false } && b.area is { IsUnlocked: true });
            Assert.True(plot.deed!.UnlockWithMoney(play.Country, plot.area).Done);
            play.Frames(2);
        }
        if (!plot.isActiveAndEnabled)
        {
            play.Map.MoveToDeedButton(plot);
            play.Host.Step();
        }
        play.Host.ClickPath(plot.button!.gameObject.Path);
        play.Frames(2);
        BuildPanel.Instance!.GetFactoryBarByIndex(row)!.MoneyBuildOnClick();
        Assert.True(play.Host.StepUntil(() => plot.CurrentView == DeedButton.View.Built, 600), "the construction did not end");
        return plot;
    }

    [Fact]
    public void AStarRaiseThatCutsConsumption_SellsTheReserveAtOnce_AndTheMoneyBarShowsTheSaleRising()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Country c = play.Country;
        lock (c.EconomyLock)
        {
            c.Money!.Add(new BigInteger(100_000_000));
            foreach (Product p in c.Products)
                p.AutomaticSelling = false;
        }
        Building farm = Build(play, 0).deed!.building;
        Building mill = Build(play, 1).deed!.building;
        play.CloseAnnouncements();
        Assert.True(farm.UpToLevel(farm.MaxLevel).Done);
        Assert.True(mill.UpToLevel(mill.MaxLevel).Done);
        Product wheat = c.Products.Single(p => p.sid == mill.recipe!.Inputs[0].productId);
        play.Fast();
        play.PlaySeconds(3);

        // the wheat kept for the full mill's 20 minutes, on automatic sale
        BigInteger reserveBefore, moneyBefore;
        lock (c.EconomyLock)
        {
            reserveBefore = CountryProduction.Reserve(wheat);
            wheat.Add(reserveBefore - wheat.Count);
            wheat.AutomaticSelling = true;
        }
        Assert.True(mill.UpStar().Done);
        lock (c.EconomyLock)
            moneyBefore = c.Money.Value;
        Assert.Equal(1, mill.level);
        play.PlaySeconds(2);

        BigInteger reserveAfter, moneyAfter;
        lock (c.EconomyLock)
        {
            reserveAfter = CountryProduction.Reserve(wheat);
            moneyAfter = c.Money.Value;
        }
        BigInteger released = (reserveBefore - reserveAfter) * wheat.price.value;
        // far more than the steady income of those two seconds: the jump the player saw with nothing on screen
        Assert.True(released > c.MoneyPerMinute / 30 * 10, "the raise should release a large reserve: " + reserveBefore + " -> " + reserveAfter);
        Assert.True(moneyAfter - moneyBefore >= released, "sold " + (moneyAfter - moneyBefore) + " of a released " + released);

        ShowCountryMoneyValue bar = EngineCore.FindAll<ShowCountryMoneyValue>().Single();
        Assert.True(bar.LastSaleShown >= released, "the bar showed " + bar.LastSaleShown + " of " + released);
        Assert.True(bar.saleTips!.isPaly || bar.saleTips.tipsText!.text.Length > 0);
        Assert.Equal("+" + bar.LastSaleShown.Symbolize(2), bar.saleTips.tipsText!.text);
        // the line under it: only the wheat sells, the full farm's 800 a cycle of 4 s (12000 a minute) less the raised
        // mill's 150 (2250), at 2 doubled by the configured selling-price boost: 9750 x 4 a minute = 650 a second
        Assert.Equal(Feedback.Format("lbl.CountryMoneyValue2", string.Empty, "650"), bar.textOffline!.text);
        Assert.Empty(play.Errors.Errors);
    }
}
