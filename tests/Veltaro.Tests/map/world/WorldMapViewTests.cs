/*
 * Covers the screen side of the world map: the bar of a country, the size and first scroll of the
 * map, and the strip that lists the money of the countries. The constructor loads four countries
 * whose order in the world differs from both their ids and their heights, so a result in the wrong
 * order shows up. Components are built inside an `EngineCore.BeginBuild` scope and bound to their
 * data after it closes. Changes to money or ownership reach them through messages, so tests step
 * the host before reading the labels again.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;
using Veltaro.UI.Components;
using Veltaro.Worlds.Components;

namespace Veltaro.Tests.map.world;

/// <summary>The world map's bars, its size and first scroll, and the money strip's order.</summary>
public sealed class WorldMapViewTests : IDisposable
{
    private readonly EconomyScene _scene = new();

    public WorldMapViewTests() => Load("500,1000");

    /// <summary>
    /// The ladder is a parameter so that a test can load the world again with another price. 60002
    /// is the only open country and is listed second; 60005 is both last in the list and lowest on
    /// the map.
    /// </summary>
    private void Load(string ladder) => _scene.Load(
        EconomyScene.S("Money", 70002, "defaultValue=\"100\""),
        EconomyScene.S("Money", 70003, "defaultValue=\"0\""),
        EconomyScene.S("Money", 70004, "defaultValue=\"0\""),
        EconomyScene.S("Money", 70005, "defaultValue=\"0\""),
        EconomyScene.S("World", 90001, $"countryIds=\"60003,60002,60004,60005\" unlockCoins=\"{ladder}\""),
        EconomyScene.S("Country", 60002, "moneyId=\"70002\" _startUnlocked=\"true\" position=\"0,-1200\""),
        EconomyScene.S("Country", 60003, "moneyId=\"70003\" position=\"0,-680\""),
        EconomyScene.S("Country", 60004, "moneyId=\"70004\" position=\"0,-160\""),
        EconomyScene.S("Country", 60005, "moneyId=\"70005\" position=\"0,-1720\""));

    public void Dispose() => _scene.Dispose();

    private static World World => Sample.ItemManager!.Get<World>(90001)!;
    private static Country C(int sid) => Sample.ItemManager!.Get<Country>(sid)!;

    private static void Coins(int n)
    {
        Player p = Player.CreateSingleton();
        p.RemoveCoins(p.Coins);
        p.AddCoins(n);
    }

    /// <summary>
    /// `Init` comes after the build scope has ended; until then the bar has only its name and
    /// banner, not the country whose values it shows.
    /// </summary>
    private static CountryBar Bar(Country c)
    {
        CountryBar bar;
        using (EngineCore.BeginBuild())
            bar = CountryBarTemplate.Build("CountryBar" + c.sid, CountryBarTemplate.BannerName(c));
        bar.Init(c);
        return bar;
    }

    /// <summary>
    /// The fill is coins divided by price, capped at 1, and the coins shown are capped at the
    /// price: 250 of 500 gives 0.5, while 800 of 500 gives 1 and shows 500. A price of zero gives
    /// an empty fill, yet the bar can be unlocked. The text key changes as soon as the price can be
    /// met.
    /// </summary>
    [Theory]
    [InlineData("500", 0, 0f, "percentageE", 0, false)]
    [InlineData("500", 250, 0.5f, "percentageE", 250, false)]
    [InlineData("500", 800, 1f, "percentage", 500, true)]
    [InlineData("0", 0, 0f, "percentage", 0, true)]
    public void ALockedBar_ShowsTheCoinsAgainstThePrice(string ladder, int coins, float fill, string key, int shown, bool unlockable)
    {
        Load(ladder);
        Coins(coins);
        // Read after the reload, so it is the price of the ladder under test and not that of the
        // constructor's.
        int price = World.UnlcokCountryCoins;
        CountryBar bar = Bar(C(60003));
        Assert.Equal(fill, bar.progressUnlockImage!.fillAmount, 3);
        Assert.Equal(Feedback.Format(key, shown.Symbolize(2), price.Symbolize(2)), bar.moneyValue!.textValue!.text);
        Assert.Equal(unlockable, bar.isUnlockable);
        Assert.True(bar.lockObject!.activeSelf);
        Assert.True(bar.needTipsObject!.activeSelf);
        Assert.False(bar.deedUnlockRatio!.gameObject.activeSelf);
        Assert.False(bar.earningSecText!.gameObject.activeSelf);
    }

    [Fact]
    public void AnUnlockedBar_ShowsTheMoneyAndTheShares_AndRedrawsOnMessagesOnly()
    {
        CountryBar bar = Bar(C(60002));
        Assert.Equal("100", bar.moneyValue!.textValue!.text);
        Assert.False(bar.lockObject!.activeSelf);
        Assert.False(bar.progressUnlockImage!.gameObject.activeSelf);
        Assert.True(bar.deedUnlockRatio!.gameObject.activeSelf);
        Assert.StartsWith("+", bar.earningSecText!.text);
        // The counter is compared with its own earlier value, since building and binding the bar
        // may already have refreshed it.
        int before = bar.Refreshes;
        _scene.Host.Step(30);
        Assert.Equal(before, bar.Refreshes);
        // Money is changed under the country's economy lock. The two steps after it let the change
        // message arrive, and one change must cause exactly one redraw, from 100 to 123.
        lock (C(60002).EconomyLock)
            C(60002).Money!.Add(new BigInteger(23));
        _scene.Host.Step(2);
        Assert.Equal(before + 1, bar.Refreshes);
        Assert.Equal("123", bar.moneyValue.textValue.text);
    }

    /// <summary>
    /// The bar is built while the country is still locked, so the switch to the money view must
    /// come from the purchase reaching an existing bar.
    /// </summary>
    [Fact]
    public void ACountryBought_SwitchesItsBarToTheMoneyView()
    {
        Coins(600);
        CountryBar bar = Bar(C(60003));
        Assert.True(CountryUnlock.Unlock(World, C(60003), Player.CreateSingleton()).Done);
        _scene.Host.Step(2);
        Assert.True(bar.isJustUnlocked);
        Assert.False(bar.lockObject!.activeSelf);
        Assert.True(bar.deedUnlockRatio!.gameObject.activeSelf);
    }

    /// <summary>
    /// The tallest bar belongs to 60004, which sits near the top at -160, not to the lowest country
    /// 60005. The map height must therefore combine two separate maxima: 1720 + 620 = 2340, where
    /// the bar of 60005 itself would give only 2220.
    /// </summary>
    private static float Bars(Country c) => c.sid == 60004 ? 620 : 500;

    [Theory]
    [InlineData(1280, null, 2340f)] // the lowest country (-1720) and the tallest bar (620, not the last one's 500)
    [InlineData(1280, -2000f, 2620f)] // an extra object lower still
    [InlineData(3000, null, 3000f)] // shorter than the scene: the scene's size
    public void TheMapSize_ReachesTheLowestPlusTheTallestBar(float sceneHeight, float? extra, float height)
    {
        Vector2 size = WorldMapInitializer.GetMapSize(World, new Vector2(720, sceneHeight), extra, Bars);
        Assert.Equal(new Vector2(720, height), size);
    }

    [Fact]
    public void AWorldAboveTheTop_KeepsTheSceneSize()
    {
        // With each country at 200, above the top edge, there is no depth to add, so the height
        // stays at the 1156 of the scene.
        foreach (Country c in World.Countries)
            c.position = new Vector2(0, 200);
        Assert.Equal(new Vector2(720, 1156), WorldMapInitializer.GetMapSize(World, new Vector2(720, 1156), null, Bars));
    }

    /// <summary>
    /// Half the screen is 578 and half the bar 250. For -680 this gives 930 - 578 + 250 = 602. For
    /// -1720 it gives 1642, beyond the end of the map, so 1064 is used. For -160 the same sum would
    /// give 82, yet the result is 0, because a country that near the top needs no scroll.
    /// </summary>
    [Theory]
    [InlineData(-160, 0f)] // within half a screen of the top
    [InlineData(-680, 602f)] // |−680 − 250| − 578 + 250
    [InlineData(-1720, 1064f)] // clamped to the map's end (2220 − 1156)
    public void TheFirstScroll_BringsTheSelectedCountryIntoView(float countryY, float y)
    {
        Vector2 p = WorldMapInitializer.GetInitScrollRectPosition(new Vector2(720, 2220), new Vector2(720, 1156), countryY, 500);
        Assert.Equal(new Vector2(0, y), p);
    }

    /// <summary>
    /// 60002 leads because it is a start country, even though it is second in the world's list, and
    /// 60004 follows with the only purchase number.
    /// </summary>
    [Fact]
    public void TheMoneyStrip_PutsStartCountriesFirst_ThenTheUnlockOrder_TiesInTheWorldsOrder()
    {
        C(60004).unlcokSort = 1;
        // 60003 and 60005 were never bought: equal keys keep the world's order (60003 before 60005)
        Assert.Equal([60002, 60004, 60003, 60005], WorldNavigationBar.SortedCountries(World).Select(c => c.sid));
        Assert.Equal([60003, 60002, 60004, 60005], World.Countries.Select(c => c.sid)); // the world's list is left alone
    }

    [Fact]
    public void TheMoneyStrip_ShowsTheFirstTwo_AndEveryOneWithTheTab()
    {
        // The strip makes one entry for each of the four countries, including locked ones, and
        // hides those after the second. The tab works as a toggle: the first press shows the
        // hidden entries, the next one hides them again.
        GameObject canvas = new GameObject("Canvas");
        WorldNavigationBar bar;
        using (EngineCore.BeginBuild())
            bar = WorldNavigationBar.Build(canvas, 80);
        _scene.Host.Step(2);
        Assert.Equal(4, bar.moneyContainer.Length);
        Assert.Equal([true, true, false, false], bar.moneyContainer.Select(m => m.gameObject.activeSelf));
        Assert.Equal("100", bar.moneyContainer[0].textValue!.text); // the start country first
        bar.moneyChangeTab!.OnCilckActivateTab();
        Assert.All(bar.moneyContainer, m => Assert.True(m.gameObject.activeSelf));
        bar.moneyChangeTab.OnCilckActivateTab();
        Assert.Equal([true, true, false, false], bar.moneyContainer.Select(m => m.gameObject.activeSelf));
    }

    [Fact]
    public void CountriesWithoutABarTemplate_GetTheDefaultBar_AtTheirPositions()
    {
        WorldMap map;
        using (EngineCore.BeginBuild())
            map = WorldMapTemplate.Build("WorldMap90001", World);
        map.Init(World);
        // Bars follow the world's list, so index 1 is the start country 60002: it sits at -1200
        // and is the one drawn as unlocked.
        Assert.Equal(["CountryBar60003", "CountryBar60002", "CountryBar60004", "CountryBar60005"], map.counrtyBars.Select(b => b.gameObject.name));
        Assert.Equal(new Vector2(0, -1200), map.counrtyBars[1].Rect().anchoredPosition);
        // Building the map must not give a purchase number to a country that was never bought.
        Assert.Equal(Country.NotSorted, C(60003).unlcokSort);
        Assert.True(map.counrtyBars[1].unlockedImage!.gameObject.activeSelf);
        Assert.False(map.counrtyBars[0].unlockedImage!.gameObject.activeSelf);
    }

    [Fact]
    public void AWorldWithoutCountries_ShowsAnEmptyStrip_LoggedOnce()
    {
        World.countryIds = [];
        World.OnLoad(); // the country list is resolved again
        // The record of what was already logged is shared between maps, so it is cleared first;
        // otherwise an earlier map could have used up the warning expected here.
        WorldMap.ResetLogged();
        // A new map is built on each turn, so the single warning shows that the limit holds across
        // maps and not only within one.
        for (int i = 0; i < 2; i++)
        {
            WorldMap map;
            using (EngineCore.BeginBuild())
                map = WorldMapTemplate.Build("WorldMap90001", World);
            map.Init(World);
            Assert.Empty(map.counrtyBars);
        }
        Assert.Single(_scene.Log.Warnings, w => w.Contains("has no countries", StringComparison.Ordinal));
    }
}
