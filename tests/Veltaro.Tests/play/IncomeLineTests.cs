using Veltaro.Tests.progression.orders;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The money bar's income line on the shipped country screen tells the money that really comes in: played for a
/// minute and more, the balance grows by the line's rate times the time (within a tenth), with no boost and with
/// the advert and a price prop running.
/// </summary>
public sealed class IncomeLineTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-incomeline-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private static double ShownRate(ShowCountryMoneyValue bar) => ShownRate(bar.textOffline!.text);

    /// <summary>Plays that many seconds and answers the money the selected country gained and the game seconds it took.</summary>
    internal static (double Gained, double Seconds) Gained(CountryPlay play, float seconds)
    {
        Country c = play.Country;
        BigInteger before, after;
        lock (c.EconomyLock)
            before = c.Money!.Value;
        double start = Time.time;
        play.PlaySeconds(seconds);
        lock (c.EconomyLock)
            after = c.Money.Value;
        return (double.Parse((after - before).ToString(), System.Globalization.CultureInfo.InvariantCulture), Time.time - start);
    }

    /// <summary>The per-second figure a text shows after its last "+", read back ("1.23K/s" and the like).</summary>
    internal static double ShownRate(string text)
    {
        int plus = text.LastIndexOf('+');
        string figure = text[(plus + 1)..text.IndexOf('/', plus)].Trim();
        int digits = 0;
        while (digits < figure.Length && (char.IsDigit(figure[digits]) || figure[digits] is '.' or ','))
            digits++;
        double head = double.Parse(figure[..digits].Replace(',', '.'), System.Globalization.CultureInfo.InvariantCulture);
        string unit = figure[digits..];
        // 1K is a thousand, 1M a million ...
        for (int power = 0; power < 10; power++)
        {
            if (StringHelper.GameSymbol(power) == unit)
                return head * Math.Pow(1000, power);
        }
        throw new InvalidOperationException("no unit " + unit + " in " + text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OverAMinuteOfPlay_TheBalanceGrowsByTheShownRateTimesTheTime(bool boosted)
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Country c = play.Country;
        lock (c.EconomyLock)
            c.Money!.Add(new BigInteger(100_000_000));
        // a farm and the mill it feeds, both levelled
        OrderPlayTests.Build(play, 0);
        OrderPlayTests.Build(play, 1);
        foreach (Deed d in play.Plots.Where(d => d.IsConstructed))
            Assert.True(d.building.UpToLevel(10).Done);
        if (boosted)
        {
            c.AddAdvertEffect();
            c.AddPropsEffect(0, 2, 3600);
            Assert.True(c.GetSellingPriceMultiplier(Game.GetTimeMillis(), SellingPriceType.OnlineSale, c.Products[0].sid) >= 4);
        }
        play.Fast();
        // the wheat fills the mill's reserve first (five minutes of its use), then every step sells what it made
        play.PlaySeconds(1200);
        ShowCountryMoneyValue bar = EngineCore.FindAll<ShowCountryMoneyValue>().Single();
        double shown = ShownRate(bar);
        Assert.True(shown > 0, "the bar shows no income: " + bar.textOffline!.text);

        (double gained, double seconds) = Gained(play, 90);
        Assert.Equal(shown, ShownRate(bar));
        double expected = shown * seconds;
        string stock = string.Join("; ", c.Products.Where(p => p.ProducePerMinute.Sign > 0)
            .Select(p => p.sid + ": +" + p.ProducePerMinute + " -" + p.ConsumePerMinute + " a minute, " + p.Count + " held of a reserve " + CountryProduction.Reserve(p)));
        Assert.True(Math.Abs(gained - expected) <= expected * 0.10,
            "gained " + gained + " in " + seconds + " s under a line of " + bar.textOffline.text + " (" + expected + " expected); " + stock);
        Assert.Empty(play.Errors.Errors);
    }
    /// <summary>Plays that many seconds frame by frame: the figures the line showed and the money gained a second.</summary>
    private static (SortedSet<double> Shown, double PerSecond) Watch(CountryPlay play, float seconds)
    {
        ShowCountryMoneyValue bar = EngineCore.FindAll<ShowCountryMoneyValue>().Single();
        var shown = new SortedSet<double>();
        Country c = play.Country;
        BigInteger before;
        lock (c.EconomyLock)
            before = c.Money!.Value;
        double start = Time.time;
        while (Time.time - start < seconds)
        {
            play.Frames(1);
            shown.Add(ShownRate(bar));
        }
        BigInteger after;
        lock (c.EconomyLock)
            after = c.Money.Value;
        double gained = double.Parse((after - before).ToString(), System.Globalization.CultureInfo.InvariantCulture);
        return (shown, gained / (Time.time - start));
    }

    [Fact]
    public void OverHalfAnHourOfPlay_TheLineHoldsTheSteadyEarnings_WhileAReserveFills_AStockIsKeptForAnOrder_AndABoostEnds()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Country c = play.Country;
        lock (c.EconomyLock)
            c.Money!.Add(new BigInteger(100_000_000));
        // a farm and the mill it feeds at level 10: twenty times the level-1 cycles of 4 s, so the farm makes
        // 80 wheat and the mill turns 60 wheat into 20 flour every 4 s: 1200 wheat made and 900 used a minute,
        // 300 flour a minute; wheat sells at 2, flour at 9. The mill is built a second after the farm with wheat in
        // store, so it never waits for the farm and its cycle takes wheat between two of the farm's deliveries
        Product wheat = c.Products.Single(p => p.sid == 30201), flour = c.Products.Single(p => p.sid == 30202);
        OrderPlayTests.Build(play, 0);
        lock (c.EconomyLock)
            wheat.Add(new BigInteger(1000));
        play.PlaySeconds(1);
        OrderPlayTests.Build(play, 1);
        foreach (Deed d in play.Plots.Where(d => d.IsConstructed))
            Assert.True(d.building.UpToLevel(10).Done);
        play.CloseAnnouncements();
        lock (c.EconomyLock)
        {
            // the wheat starts at 1000, below its reserve of five minutes of the mill's use (4500)
            wheat.Remove(wheat.Count - new BigInteger(1000));
            c.AddPropsEffect(0, 2, 120);
        }
        play.Fast();

        // prices doubled, the wheat filling: only the flour sells, 300 x 9 x 2 a minute = 90 a second
        // the configured selling-price boost doubles every price, the prop doubles them again: only the flour sells
        // while the wheat fills, 300 x 9 x 4 a minute = 180 a second
        play.Frames(1);
        (SortedSet<double> shown, double gained) = Watch(play, 100);
        Assert.Equal([180d], shown);
        Assert.InRange(gained, 162, 198);

        // the prop's end moves the line in the step it ends: 300 x 9 x 2 a minute = 90 a second
        long end = Game.GetTimeMillis() + 20_000;
        ShowCountryMoneyValue bar = EngineCore.FindAll<ShowCountryMoneyValue>().Single();
        while (Game.GetTimeMillis() < end)
            play.Frames(1);
        play.Frames(1);
        Assert.Equal(90d, ShownRate(bar));
        // the wheat still fills (3250 of 4500 at minute 7.5): still 90 for five minutes
        (shown, gained) = Watch(play, 300);
        Assert.Equal([90d], shown);
        Assert.InRange(gained, 81, 99);

        // the reserve full from minute 12 on: the wheat's surplus of 300 a minute at 2 x 2 adds 20 a second, one
        // figure while the mill's cycles take the stock below the reserve and the farm's fill it again
        play.PlaySeconds(540);
        Assert.True(wheat.Count >= 4500, "the wheat's reserve is still filling: " + wheat.Count);
        (shown, gained) = Watch(play, 300);
        Assert.Equal([110d], shown);
        Assert.InRange(gained, 99, 121);

        // an order of 600 flour with its stock kept: the flour fills the kept stock and sells nothing, the wheat
        // goes on selling at 20 a second
        Assert.True(CustomOrderManager.Instance.Save(c.sid, new CustomOrder
        {
            items = [new ProductAmount(flour, new BigInteger(600))], quality = 1, enabled = true, createdAt = (int)TimeHelper.timestamp,
        }));
        Order order = OrderManager.GetProcessingOrders(c.sid).Single(o => o.customOrder != null);
        order.SetKeepStock(true);
        play.Frames(1);
        (shown, gained) = Watch(play, 60);
        Assert.Equal([20d], shown);
        Assert.InRange(gained, 18, 22);

        // two minutes of flour cover it; once it took its stock the flour sells again
        play.PlaySeconds(70);
        Assert.True(order.IsFinished(), "600 flour were not made in two minutes: " + flour.Count);
        play.Frames(1);
        (shown, gained) = Watch(play, 120);
        Assert.Equal([110d], shown);
        Assert.InRange(gained, 99, 121);
        Assert.Empty(play.Errors.Errors);
    }
    [Fact]
    public void AMillShortOfWheat_CountsOnlyTheFlourItsWheatMakes()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Country c = play.Country;
        lock (c.EconomyLock)
            c.Money!.Add(new BigInteger(100_000_000));
        // the farm at level 1 makes 4 wheat every 4 s, 60 a minute; the mill at level 10 would turn 60 wheat into
        // 20 flour every 4 s, so the farm's wheat runs one of its cycles a minute: 20 flour a minute at 9, doubled by
        // the configured selling-price boost, 360 a minute or 6 a second, and no wheat left to sell
        OrderPlayTests.Build(play, 0);
        Deed mill = OrderPlayTests.Build(play, 1).deed!;
        Assert.True(mill.building.UpToLevel(10).Done);
        play.CloseAnnouncements();
        play.Fast();
        play.PlaySeconds(120);
        (SortedSet<double> shown, double gained) = Watch(play, 300);
        Assert.Equal([6d], shown);
        Assert.InRange(gained, 5.4, 6.6);
        Assert.Empty(play.Errors.Errors);
    }
}
