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
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    internal static void BuildPlot(CountryPlay play, int row)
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
        play.CloseAnnouncements();
    }

    private static double ShownRate(ShowCountryMoneyValue bar) => ShownRate(bar.textOffline!.text);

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
        BuildPlot(play, 0);
        BuildPlot(play, 1);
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

        BigInteger before;
        lock (c.EconomyLock)
            before = c.Money.Value;
        double start = Time.time;
        play.PlaySeconds(90);
        BigInteger after;
        lock (c.EconomyLock)
            after = c.Money.Value;
        double seconds = Time.time - start;
        double gained = double.Parse((after - before).ToString(), System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(shown, ShownRate(bar));
        double expected = shown * seconds;
        string stock = string.Join("; ", c.Products.Where(p => p.ProducePerMinute.Sign > 0)
            .Select(p => p.sid + ": +" + p.ProducePerMinute + " -" + p.ConsumePerMinute + " a minute, " + p.Count + " held of a reserve " + CountryProduction.Reserve(p)));
        Assert.True(Math.Abs(gained - expected) <= expected * 0.10,
            "gained " + gained + " in " + seconds + " s under a line of " + bar.textOffline.text + " (" + expected + " expected); " + stock);
        Assert.Empty(play.Errors.Errors);
    }
}
