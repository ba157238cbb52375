using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.ProductLines.Components;
using Veltaro.UI.Components;
using Veltaro.Worlds.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The world map on the shipped game, pressed by path: a country's bar tells what it earns a second (the money
/// gained while the map shows grows by it), and the unlock dialog's products button shows the country's chains.
/// </summary>
public sealed class WorldMapPlayTests : IDisposable
{
    private const string WorldButtonPath = "HudCanvas/BottomBar/WorldButton";
    private const string MapPath = "WorldCanvas/MapView/WorldMap90001";
    private const int First = 60002;
    private const int Second = 60003;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-worldmap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>Opens the world module as the plots would and waits for its button to fly in.</summary>
    private static void OpenTheWorld(CountryPlay play)
    {
        Player.SetModuleUnlocked(GameModule.World);
        GameObject button = play.Host.Get(WorldButtonPath);
        Assert.True(play.Host.StepUntil(() => button.activeSelf, 60 * 10), "the world button did not show");
        play.Host.Step(70);
        play.CloseAnnouncements();
    }

    private static void Travel(CountryPlay play)
    {
        play.CloseAnnouncements();
        play.Host.ClickPath(WorldButtonPath);
        Assert.True(play.Host.StepUntil(() => WorldMap.Instance is { counrtyBars.Count: 3 }, 300), "the world map did not open");
        play.Frames(30);
    }

    [Fact]
    public void TheUnlockDialogsProductsButton_ShowsTheCountrysChainsOnTheWorldMap()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        OpenTheWorld(play);
        Travel(play);
        Country second = Sample.ItemManager!.Get<Country>(Second)!;
        play.Host.ClickPath(MapPath + "/CountryBar" + Second);
        play.Frames(15);
        Assert.True(UnlockCountryPanel.Instance!.IsDisplaying);
        play.Host.ClickPath("UnlockCountryPanel/Canvas/Panel/Footer/ProductLineButton");
        play.Frames(15);
        ProductLinePanel? lines = ProductLinePanel.Instance;
        Assert.True(lines is { IsDisplaying: true }, "the products button showed nothing");
        Assert.Same(second, lines!.country);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void TheFirstCountrysBar_ShowsWhatItEarnsASecond_AsTheMoneyGainedWhileTheMapShows()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Country c = play.Country;
        Assert.Equal(First, c.sid);
        lock (c.EconomyLock)
            c.Money!.Add(new BigInteger(100_000_000));
        Veltaro.Tests.progression.orders.OrderPlayTests.Build(play, 0);
        Veltaro.Tests.progression.orders.OrderPlayTests.Build(play, 1);
        foreach (Deed d in play.Plots.Where(d => d.IsConstructed))
            Assert.True(d.building.UpToLevel(10).Done);
        OpenTheWorld(play);
        play.Fast();
        // the wheat fills the mill's reserve, then every step sells what it made
        play.PlaySeconds(1200);
        Time.timeScale = 1;
        Travel(play);
        play.Fast();
        play.PlaySeconds(5);

        CountryBar bar = WorldMap.Instance!.counrtyBars.Single(b => b.country?.sid == First);
        double shown = IncomeLineTests.ShownRate(bar.earningSecText!.text);
        Assert.True(shown > 0, "the bar shows no income: " + bar.earningSecText.text);
        (double gained, double seconds) = IncomeLineTests.Gained(play, 90);
        double expected = shown * seconds;
        Assert.True(Math.Abs(gained - expected) <= expected * 0.10,
            "gained " + gained + " in " + seconds + " s on the world map under a bar of " + bar.earningSecText.text);
        // the same bar tells what the country earned since the player left it: at least the 90 s just measured,
        // and no more than those plus the first 5 s on the map (and the frames of the journey)
        string earned = bar.earnedText!.text;
        const string Head = "Earned since you left: ";
        Assert.StartsWith(Head, earned);
        Assert.True(bar.earnedText.gameObject.activeInHierarchy, "the earned line is hidden");
        double shownEarned = IncomeLineTests.ShownRate("+" + earned[Head.Length..] + "/s");
        Assert.InRange(shownEarned, gained * 0.99, (gained + shown * 10) * 1.01);
        Assert.Empty(play.Errors.Errors);
    }

    /// <summary>
    /// The first country's open area sells its plots at 300, 1200 and 3000 (its first is free): the bar tells how
    /// many of them the money buys one after another, else the next plot's price against the money.
    /// </summary>
    [Theory]
    [InlineData(1600, "Plots to buy now: 2")]
    [InlineData(4500, "Plots to buy now: 3")]
    [InlineData(299, "Next plot: 300 (you have 299)")]
    public void TheFirstCountrysBar_TellsThePlotsItsMoneyBuysNow(int money, string line)
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Country c = play.Country;
        OpenTheWorld(play);
        Time.timeScale = 0;
        lock (c.EconomyLock)
        {
            c.Money!.Remove(c.Money.Value);
            c.Money.Add(new BigInteger(money));
        }
        Travel(play);
        CountryBar bar = WorldMap.Instance!.counrtyBars.Single(b => b.country?.sid == First);
        Assert.Equal(line, bar.toBuyText!.text);
        Assert.True(play.Host.Get(MapPath + "/CountryBar" + First + "/Banner/Away/ToBuy").activeInHierarchy, "the line is hidden");
        Assert.Empty(play.Errors.Errors);
    }
}
