/*
 * Plays the sciences in one long test over two runs of the game that share a save folder. The
 * first run goes from the locked module to a world science finished by advert and then by coins,
 * on to bought tech points and a country science that raises the wheat rate, and quits during a
 * study. The second run starts with its clock 20 s later and checks that the study went on. The
 * steps build on each other: coins bring the science to level 2 because the advert ended level 1,
 * so a step can't be moved or dropped alone.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Sciences.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression;

/// <summary>The sciences of the shipped game played end to end through their buttons and dialogs.</summary>
public sealed class SciencePlayTests : IDisposable
{
    /// <summary>
    /// Both runs get this folder, which is how the second finds the first one's save. The Guid
    /// keeps it apart from the folders of other test runs.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-science-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // xUnit calls this after the test body, when the using blocks have disposed both games, so
        // neither still works in the folder.
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private const string Panel = "SciencePanel/Canvas/Panel/";
    private const string Body = Panel + "Body/";
    private const string Study = Body + "InfoBar/StudyButton";

    /// <summary>
    /// Node(0), for example, is "SciencePanel/Canvas/Panel/Body/TreeView/Map/bar_0/Plate". The
    /// index is the node's place in the map, not the science's sid.
    /// </summary>
    private static string Node(int index) => Body + "TreeView/Map/bar_" + index + "/Plate";

    /// <summary>
    /// Builds the first entry of the build dialog on the first unlocked, empty plot, paid with
    /// money. The check sits in here so that a failed purchase shows at once and not later as a
    /// missing wheat rate.
    /// </summary>
    private static void BuildFarm(CountryPlay play)
    {
        DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        play.Tap(plot.GetComponentInChildren<Button>()!);
        play.Frames(15);
        play.Tap(BuildPanel.Instance!.GetFactoryBarByIndex(0)!.moneyBuildButton!.transform);
        Assert.True(plot.deed!.IsConstructed);
    }

    /// <summary>The module button, placed on a layer of its own (the module bar that will hold it is not in this build).</summary>
    private static ScienceButton PlaceButton()
    {
        ScienceButton button;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = UiKit.Canvas("Canvas", new GameObject("ModuleButtons"), 500);
            button = ScienceButton.Build(canvas.gameObject);
            // Equal anchors tie the button to a single point of the canvas, so anchoredPosition
            // alone sets its place, 60 units from there.
            button.Rect().anchorMin = button.Rect().anchorMax = new System.Numerics.Vector2(0.5f, 0);
            button.Rect().anchoredPosition = new System.Numerics.Vector2(0, 60);
        }
        return button;
    }

    [Fact]
    public void StudyCutFinishBuyAndRestart_ThroughTheButtons_TheStudyRunsOnWithTheTimeAway_AndTheRateRises()
    {
        var wall = new ManualClock();
        var said = new List<string>();
        // Declared outside the first using block because the second run compares its loaded study
        // with them.
        int scienceId;
        long remainingAtQuit;
        using (CountryPlay play = new CountryPlay(_data, clock: wall))
        {
            play.Start();
            Feedback.Said += said.Add;
            try
            {
                // The wheat rate measured near the end comes from this farm. With a rate of zero
                // the expected rate would be zero too, and the comparison would prove nothing.
                BuildFarm(play);
                ScienceButton button = PlaceButton();
                play.Host.Step();

                // locked: the button says how many plots are missing
                play.Tap(button.button!);
                Assert.False(SciencePanel.Instance!.IsDisplaying);
                Assert.Contains(said, s => s.Contains(ScienceButton.PlotsMissing().ToString(System.Globalization.CultureInfo.InvariantCulture)));

                Player.SetModuleUnlocked(GameModule.Science);
                play.Tap(button.button!);
                Assert.True(SciencePanel.Instance.IsDisplaying);
                play.Frames(15);
                // the world's tab, its first science, studied
                play.Host.ClickPath(Body + "Tabs/bar_0");
                play.Host.Step();
                ScienceTree tree = SciencePanel.Instance.ScienceTree!;
                // A null country marks the world's tab; tree.Manager belongs to the tab on show,
                // which is why it is read again after the switch to the country.
                Assert.Null(tree.country);
                var worldTree = (ScienceManager)tree.Manager!;
                Science first = worldTree.Sciences[0];
                int tech = Player.CreateSingleton().TechValue;
                play.Host.ClickPath(Node(0));
                play.Host.Step();
                Assert.Same(first, tree.scienceInfoBar!.science);
                play.Host.ClickPath(Study);
                play.Host.Step();
                Assert.Equal(first.sid, worldTree.scienceId);
                // Costs are indexed by the level already reached, so entry 0 is the price of going
                // from level 0 to 1.
                Assert.Equal(tech - first.leveLexpends[0].expendCount, Player.CreateSingleton().TechValue);

                // the speed-up dialog: the simulated advert cuts the study, which then ends
                play.Host.ClickPath(Study);
                play.Host.Step();
                Assert.True(ScienceAdvertPanel.Instance!.IsDisplaying);
                play.Frames(15);
                play.Host.ClickPath("ScienceAdvertPanel/Canvas/Panel/Footer/AdvertButton");
                play.Host.Step();
                Assert.True(AdvertisingTest.Instance!.IsDisplaying);
                // Closing the simulated advert is what brings the reward. The steps after it leave
                // time for the cut to arrive and for the study loop to end the study.
                play.Host.ClickPath("AdvertisingTest/Canvas/Panel/Buttons/CloseButton");
                play.Host.Step(3);
                Assert.False(ScienceAdvertPanel.Instance.IsDisplaying);
                Assert.Equal(1, first.level);
                Assert.True(worldTree.IsIdle);
                Assert.Contains(said, s => s == Feedback.Format("science.StudyFinish", first.Name, 1));

                // its next level, finished with coins
                play.Host.ClickPath(Study);
                play.Host.Step();
                // Read once the study has started, so that the difference below is the price of
                // finishing it and nothing else.
                int coins = Player.CreateSingleton().Coins;
                play.Host.ClickPath(Study);
                play.Host.Step();
                play.Frames(15);
                // The price follows from the remaining time, which shrinks with the frames, so it
                // is worked out right before the click that pays it.
                int price = ScienceManager.GetFinishByCoins(worldTree.RemainingTime);
                // Without this a price of zero would let the coin comparison pass with nothing
                // paid.
                Assert.True(price > 0);
                play.Host.ClickPath("ScienceAdvertPanel/Canvas/Panel/Footer/CoinButton");
                play.Host.Step();
                Assert.Equal(2, first.level);
                Assert.Equal(coins - price, Player.CreateSingleton().Coins);

                // tech points bought with crowns
                lock (play.Country.EconomyLock)
                    play.Country.Money!.Add(new BigInteger(10_000));
                play.Host.Step();
                int before = Player.CreateSingleton().TechValue;
                play.Host.ClickPath(Body + "TopBar/TechValue/TechBuyButton");
                play.Host.Step();
                Assert.True(TechBuyPanel.Instance!.IsDisplaying);
                play.Frames(15);
                TechCost crowns = Sample.ItemManager!.Get<TechCost>(92002)!;
                // Taken before the purchase, which moves buyCount on to the next step of the
                // ladder.
                int points = crowns.TechCostNode!.count;
                play.Host.ClickPath("TechBuyPanel/Canvas/Panel/Body/Rows/bar_0/BuyButton");
                play.Host.Step();
                Assert.Equal(before + points, Player.CreateSingleton().TechValue);
                Assert.Equal(2, crowns.buyCount);
                // Escape must close the upper dialog alone, as the next steps go on in the science
                // dialog.
                play.Host.PressKey(Key.Escape);
                Assert.False(TechBuyPanel.Instance.IsDisplaying);
                Assert.True(SciencePanel.Instance.IsDisplaying);

                // the country's tab: the wheat science, whose first level raises the farm's wheat by its effect
                play.Host.ClickPath(Body + "Tabs/bar_1");
                play.Host.Step();
                Assert.Same(play.Country, tree.country);
                var countryTree = (ScienceManager)tree.Manager!;
                Science wheatScience = countryTree.Sciences[0];
                Assert.Equal(ScienceType.RaiseProduct, wheatScience.scienceType);
                Product wheat = Sample.ItemManager!.Get<Product>(wheatScience.affectProductId)!;
                string rateBefore = wheat.ProducePerMinute.ToString();
                play.Host.ClickPath(Node(0));
                play.Host.Step();
                play.Host.ClickPath(Study);
                play.Host.Step();
                Assert.False(countryTree.IsIdle);
                // expendTime counts seconds; the two extra ones give the loop time to notice the
                // end.
                play.PlaySeconds(wheatScience.leveLexpends[0].expendTime + 2);
                Assert.Equal(1, wheatScience.level);
                play.PlaySeconds(2);
                // Follows whole-number arithmetic: the effect becomes a rounded percentage and the
                // division drops the remainder. A rate of 15 with an effect of 0.1 gives 15 * 110
                // / 100 = 16. Rounding before the cast matters, since a product of 109.99 would
                // otherwise be cut to 109.
                long expected = long.Parse(rateBefore) * (long)Math.Round(100 * (1 + wheatScience.leveLexpends[0].effectCount)) / 100;
                Assert.Equal(expected.ToString(), wheat.ProducePerMinute.ToString());

                // the next level is long enough to outlast the restart
                play.Host.ClickPath(Study);
                play.Host.Step();
                scienceId = countryTree.scienceId;
                Assert.Equal(wheatScience.sid, scienceId);
                remainingAtQuit = countryTree.RemainingTime;
                // The study has to outlast the 20 s away plus the start of the second run, or that
                // run would find it finished and could not compare a remaining time.
                Assert.True(remainingAtQuit > 30_000, "the study is too short to outlast the restart: " + remainingAtQuit);
                play.Quit();
                // Checked after Quit, so errors raised while quitting count as well.
                Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
            }
            finally
            {
                // Runs even when an assertion throws, so the static event does not keep this list.
                Feedback.Said -= said.Add;
            }
        }

        using (CountryPlay again = new CountryPlay(_data, clock: new ManualClock { UtcNow = wall.UtcNow + TimeSpan.FromSeconds(20) }))
        {
            again.Start();
            again.Host.Step(5);
            var tree = (ScienceManager)again.Country.scienceManager!;
            Assert.Equal(scienceId, tree.scienceId);
            Assert.False(tree.IsIdle);
            long remaining = tree.RemainingTime;
            // 20 s away counted (the restart itself takes a moment of game time)
            Assert.InRange(remaining, remainingAtQuit - 25_000, remainingAtQuit - 19_000);
            Assert.True(again.Errors.Errors.Count == 0, string.Join("\n", again.Errors.Errors));
        }
    }
}
