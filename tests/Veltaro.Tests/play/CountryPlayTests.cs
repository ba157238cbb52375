/*
 * Plays the game twice over one data folder to show that progress survives a relaunch. The first
 * session builds on an empty plot and raises its level by tapping the real buttons, then records
 * level, money and stock and quits. The second session starts from the same folder and compares
 * the loaded country with that record, then checks the level drawn on the map. The order matters:
 * the record has to be taken before the quit, and compared before production changes it.
 */
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.UI.Components;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>The shipped game played end to end through the country screen's buttons.</summary>
public sealed class CountryPlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Fact]
    public void BuildProduceAndLevelUpThroughTheButtons_ThenARelaunchFindsLevelMoneyAndStockAsTheyWere()
    {
        // Declared outside both sessions, since these values are all that carries over from the
        // first to the second.
        int plotId, level;
        string money;
        Dictionary<int, string> stock;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            // the first empty plot: its button opens the build dialog, whose first row builds a farm
            DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
            plotId = plot.deed!.sid;
            play.Tap(plot.GetComponentInChildren<Button>()!);
            Assert.True(BuildPanel.Instance!.IsDisplaying);
            play.Frames(15); // the dialog's entrance
            play.Tap(BuildPanel.Instance.GetFactoryBarByIndex(0)!.moneyBuildButton!.transform);
            Assert.True(plot.deed.IsConstructed);
            Assert.False(BuildPanel.Instance.IsDisplaying);

            Product wheat = play.Country.Products[0];
            wheat.AutomaticSelling = false; // keep some stock to find again
            wheat.UpdatePlayerPrefs();
            play.Fast();
            play.PlaySeconds(120);
            Building b = plot.deed.building;
            int before = b.level;
            string moneyBefore = play.Country.Money!.Value.ToString();
            play.CloseAnnouncements();
            play.Tap(plot.upLevelButton!);
            Assert.True(b.level > before, "the level-up button did not level the farm up");
            Assert.NotEqual(moneyBefore, play.Country.Money!.Value.ToString());

            play.PlaySeconds(30);
            // Holding the lock makes the three reads one snapshot: code that changes the economy
            // under the same lock cannot slip in between them.
            lock (play.Country.EconomyLock)
            {
                level = b.level;
                money = play.Country.Money!.Value.ToString();
                stock = play.Country.Products.ToDictionary(p => p.sid, p => p.Count.ToString());
            }
            // With every count at zero, the stock comparison after the relaunch would prove
            // little.
            Assert.Contains(stock.Values, s => s != "0");
            // Quitting before the error check lets an error logged during the quit fail the test
            // too.
            play.Quit();
            Assert.Empty(play.Errors.Errors);
        }

        using (CountryPlay again = new CountryPlay(_data))
        {
            GameScenes.Start();
            // compare before the country scene's production starts
            Assert.True(again.Host.StepUntil(() => Game.isBootstrap, 900), "start-up did not finish: " + Game.BootError);
            Country c = again.Country;
            // Looked up by sid because the first session's objects are not reused; Single also
            // fails if two plots share the sid.
            Deed d = c.Areas.SelectMany(a => a.Deeds).Single(x => x.sid == plotId);
            Assert.True(d.IsConstructed);
            Assert.Equal(level, d.building.level);
            Assert.Equal(money, c.Money!.Value.ToString());
            Assert.Equal(stock, c.Products.ToDictionary(p => p.sid, p => p.Count.ToString()));

            Assert.True(again.Host.StepUntil(() => CountryMap.Instance is { isInitialized: true }, 300));
            again.Host.Step(5);
            DeedButton shown = CountryMap.Instance!.GetDeedButton(plotId)!;
            Assert.Equal(Feedback.Format("buildingui.Level", level), shown.buildingLevel!.text);
            Assert.True(again.Errors.Errors.Count == 0, string.Join("\n", again.Errors.Errors));
        }
    }
}
