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
}
