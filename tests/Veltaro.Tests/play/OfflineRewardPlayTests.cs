/*
 * Plays the welcome-back offer through whole sessions: a farm is built and earns, time passes on
 * the trusted clock alone, and the offer that follows is collected, refused or held back. Most
 * tests quit and launch again on the same data folder with a later clock, while the sleep test
 * moves LidClock.Shut within one session. BuildFarm, Launch and OfferReady hold the shared steps.
 * OfferReady leaves Time.timeScale at 0 so that balances can be compared exactly, and its callers
 * must set it back to 1 before play goes on.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Offline.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>The offline-income offer of the shipped game, played across relaunches through its buttons.</summary>
[Slow]
public sealed class OfflineRewardPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so the launches within one
    /// case share this folder and no two cases do.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-offline-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method, when its using blocks have already disposed the games that
    /// worked on the folder.
    /// </summary>
    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    internal const string Dialog = "OfflineRewardsPanel/Canvas/Panel/";
    internal const string Collect = Dialog + "Footer/CollectButton";
    internal const string Advert = Dialog + "Footer/AdvertButton";
    internal const string Cross = Dialog + "Header/CloseButton";
    internal const string AdvertClose = "AdvertisingTest/Canvas/Panel/Buttons/CloseButton";

    /// <summary>The trusted clock of a session kept open: a second of play is a second of the wall, and a shut lid adds its time.</summary>
    private sealed class LidClock(DateTime start) : ITrustedClock
    {
        public TimeSpan Shut;

        /// <summary>
        /// Worked out at each read, so setting Shut makes the clock jump: with 40 minutes, start +
        /// 100 s becomes start + 2500 s while Time.time stays at 100.
        /// </summary>
        public DateTime UtcNow => start + TimeSpan.FromSeconds(Time.time) + Shut;
    }

    /// <summary>
    /// Needs a started game with an unlocked, empty plot, or First throws. It returns as soon as
    /// the deed is constructed and does not wait for the map to show it.
    /// </summary>
    internal static void BuildFarm(CountryPlay play)
    {
        DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        play.Tap(plot.GetComponentInChildren<Button>()!);
        // Gives the dialog time to come up before its button is tapped.
        play.Frames(15);
        play.Tap(BuildPanel.Instance!.GetFactoryBarByIndex(0)!.moneyBuildButton!.transform);
        Assert.True(plot.deed!.IsConstructed);
    }

    /// <summary>A launch on the data folder with the trusted clock at <paramref name="wall"/>, run until the map is up.</summary>
    private CountryPlay Launch(DateTime wall)
    {
        // The launch has a clock of its own, so an absence is the difference between the times
        // given to two launches. The caller owns the returned game and must dispose it.
        var play = new CountryPlay(_data, clock: new ManualClock { UtcNow = wall });
        play.Start();
        return play;
    }

    /// <summary>Waits out the dialog's delay, then stops play time so no sale moves the money while the buttons are pressed.</summary>
    private static OfflineRewardsPanel OfferReady(CountryPlay play)
    {
        Assert.True(play.Host.StepUntil(() => OfflineRewardsPanel.Instance is { IsDisplaying: true }, 300), "no offline offer was shown");
        OfflineRewardsPanel panel = OfflineRewardsPanel.Instance!;
        // Checked first, since the button works once the wait below has run out.
        Assert.False(play.Host.CanClickPath(Collect, out _), "the collect button works before the wait");
        // The wait has to pass before play time is stopped on the next line.
        play.Host.StepSeconds(3.2f);
        Time.timeScale = 0;
        return panel;
    }

    [Fact]
    public void A_sleep_with_the_game_open_offers_its_time_away_with_the_welcome_back_dialog_as_a_close_and_a_start_would()
    {
        var clock = new LidClock(new ManualClock().UtcNow);
        using CountryPlay play = new CountryPlay(_data, clock: clock).Start();
        BuildFarm(play);
        play.Fast();
        play.PlaySeconds(60);
        // A country that earns nothing would have nothing to offer, so the income is checked
        // before the time away.
        Assert.True(play.Country.MoneyPerMinute.Sign > 0);
        Time.timeScale = 1;
        play.Frames(30);
        // Ordinary play brings no offer, so the one below must come from the clock's jump.
        Assert.False(OfflineRewardsPanel.Instance!.IsDisplaying);

        // the lid shut for forty minutes: the trusted clock ran on, the game clock stood still
        clock.Shut = TimeSpan.FromMinutes(40);
        OfflineRewardsPanel panel = OfferReady(play);
        OfflineOffer offer = CountryProcesser.Instance!.LastOffer!;
        Assert.Same(offer, panel.Offer);
        // Forty minutes are 2400 s; up to 2402 s is accepted, for the play around the jump.
        Assert.InRange(offer.CountedSeconds, 40 * 60, 40 * 60 + 2);
        Assert.True(offer.Rewards.Sign > 0);
        Money money = play.Country.Money!;
        BigInteger before = money.Value;
        play.Host.ClickPath(Collect);
        play.Host.Step();
        Assert.Equal(before + offer.Rewards, money.Value);
        Time.timeScale = 1;
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    /// <summary>
    /// Four launches share the folder, at T, T + 2 h, T + 2 h 5 s and T + 4 h: the first builds and
    /// earns, the second collects, the third must get no offer and the fourth takes the advert. The
    /// expected shares are 0.1 × 4 / 2 = 0.20 and 0.1 × 6 / 4 = 0.15.
    /// </summary>
    [Theory]
    // the shipped offline share 0.1, with the offline price's boosts 2 + 2 against the online sale's 2: 20 %; with
    // the advert's 2 running through the absence, 2 + 2 + 2 against 2 + 2: 15 %
    [InlineData(false, "20")]
    [InlineData(true, "15")]
    public void TwoHoursAway_OffersOneHour_CollectPaysItOnce_AndTheNextLaunchOffersNothing_WhileTheAdvertPaysTheLargerAmount(bool advertBoost, string percent)
    {
        DateTime wall = new ManualClock().UtcNow;
        using (CountryPlay play = Launch(wall))
        {
            Assert.False(OfflineRewardsPanel.Instance!.IsDisplaying);
            BuildFarm(play);
            play.Fast();
            play.PlaySeconds(60);
            Assert.True(play.Country.MoneyPerMinute.Sign > 0);
            // five adverts: two and a half hours of doubled prices
            for (int i = 0; advertBoost && i < 5; i++)
                play.Country.AddAdvertEffect();
            // The country's state goes to the preferences before they are saved, as the next
            // launch has only the data folder to read it from.
            play.Country.UpdatePlayerPrefs();
            PreferencesFactory.Save();
            play.Quit();
            Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
        }

        wall += TimeSpan.FromHours(2);
        using (CountryPlay play = Launch(wall))
        {
            OfflineRewardsPanel panel = OfferReady(play);
            OfflineOffer offer = CountryProcesser.Instance!.LastOffer!;
            Assert.Same(offer, panel.Offer);
            // The absence is about 7200 s, but only one hour of it is counted.
            Assert.Equal(3600, offer.CountedSeconds);
            Assert.Equal(offer.Rewards, panel.moneyRewards);
            Assert.True(panel.moneyRewards.Sign > 0);
            // the dialog says how long the player was away, how much of it is paid and the share paid
            Assert.InRange(offer.OfflineSeconds, 7140, 7200);
            // The expected text is built from the same localised formats, with the measured time
            // away, the one hour paid and the case's percentage, so it does not depend on the
            // wording.
            Assert.Equal(Feedback.Format("lbl.offline.desc1", Utils.SecondsToHourMinutes((int)offer.OfflineSeconds), Feedback.Format("lbl.Hours", 1),
                Feedback.Format("lbl.Percent", percent)), panel.descText!.text);
            Money money = play.Country.Money!;
            BigInteger before = money.Value;
            // taking the income is the dialog's main action: the orange face
            Assert.Equal("button_primary", Veltaro.Tests.framework.UiTestKit.Face(play.Host.Get(Collect)));
            play.Host.ClickPath(Collect);
            play.Host.Step();
            Assert.Equal(before + offer.Rewards, money.Value);
            Assert.False(panel.IsDisplaying);
            // pressed again (it is gone): nothing more
            panel.OnCilckCollect();
            Assert.Equal(before + offer.Rewards, money.Value);
            Time.timeScale = 1;
            play.Quit();
            Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
        }

        using (CountryPlay play = Launch(wall + TimeSpan.FromSeconds(5)))
        {
            play.Host.Step(120);
            Assert.False(OfflineRewardsPanel.Instance!.IsDisplaying);
            // Even five seconds away leave an offer object, so it is its WorthOffering that must
            // be false, not the offer that must be null.
            Assert.False(CountryProcesser.Instance!.LastOffer!.WorthOffering);
            play.Quit();
        }

        wall += TimeSpan.FromHours(2);
        using (CountryPlay play = Launch(wall))
        {
            OfflineRewardsPanel panel = OfferReady(play);
            Assert.True(panel.AdMoneyRewards > panel.moneyRewards);
            Money money = play.Country.Money!;
            BigInteger before = money.Value;
            play.Host.ClickPath(Advert);
            play.Host.Step();
            Assert.True(AdvertisingTest.Instance!.IsDisplaying);
            // The offer stays up beneath the advert and is expected to close only after the
            // advert's own close button is pressed.
            Assert.True(panel.IsDisplaying);
            play.Host.ClickPath(AdvertClose);
            play.Host.Step(2);
            // The advert's amount replaces the plain one and is not added to it: the balance rises
            // by AdMoneyRewards alone.
            Assert.Equal(before + panel.AdMoneyRewards, money.Value);
            Assert.False(panel.IsDisplaying);
            Time.timeScale = 1;
            play.Quit();
            Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
        }
    }

    [Fact]
    public void AReturnInTheMiddleOfTheFirstGuide_KeepsItsOffer_UntilTheGuideEnds_AndCollectPaysIt()
    {
        DateTime wall = new ManualClock().UtcNow;
        using (var play = new CountryPlay(_data, guides: true, clock: new ManualClock { UtcNow = wall }).Start())
        {
            // the welcome, the build button, the farm's row: the farm is built, then the player quits
            for (int id = 1; id <= 3; id++)
                Veltaro.Tests.map.guide.GuidePlayTests.Press(play, Veltaro.Tests.map.guide.GuidePlayTests.WaitForStep(play));
            play.CloseAnnouncements();
            // The guide chooses the plot, so it is looked up by its sid; quitting before it is
            // built would leave no income to offer later.
            Assert.True(play.Host.StepUntil(() => play.Plots.Single(d => d.sid == 20201).IsConstructed, 600));
            play.Fast();
            play.PlaySeconds(60);
            Assert.True(play.Country.MoneyPerMinute.Sign > 0);
            play.Quit();
        }

        wall += TimeSpan.FromHours(2);
        using (var play = new CountryPlay(_data, guides: true, clock: new ManualClock { UtcNow = wall }).Start())
        {
            // OfferReady does not fit here, because it waits for the dialog, which must stay
            // hidden for now. The offer itself is awaited instead.
            OfflineRewardsPanel panel = OfflineRewardsPanel.Instance!;
            // the guide goes on where it stopped; the offer that came meanwhile waits for it
            Assert.True(play.Host.StepUntil(() => CountryProcesser.Instance!.LastOffer is { WorthOffering: true }, TimeSpan.FromSeconds(20)), "no offer was made");
            var guide = Veltaro.Guides.Components.GuidePanel.Instance!;
            // Twenty steps at most, so that a guide that never ends fails the check below instead
            // of looping on. Before each press the offer must still be hidden.
            for (int n = 0; n < 20 && !GuideNodeManager.IsMasterGuideFinished(); n++)
            {
                Assert.False(panel.IsDisplaying, "the offer showed under the guide");
                Veltaro.Tests.map.guide.GuidePlayTests.Press(play, Veltaro.Tests.map.guide.GuidePlayTests.WaitForStep(play));
                play.CloseAnnouncements();
            }
            Assert.True(GuideNodeManager.IsMasterGuideFinished());
            // Both must hold in the same frame: the guide gone and the offer shown.
            Assert.True(play.Host.StepUntil(() => !guide.IsDisplaying && panel.IsDisplaying, 120), "the offer was lost with the guide");
            OfflineOffer offer = CountryProcesser.Instance!.LastOffer!;
            Assert.Same(offer, panel.Offer);
            // The same wait and stop of play time as in OfferReady, needed before Collect can be
            // pressed and the balance compared.
            play.Host.StepSeconds(3.2f);
            Time.timeScale = 0;
            Money money = play.Country.Money!;
            BigInteger before = money.Value;
            play.Host.ClickPath(Collect);
            play.Host.Step();
            Assert.Equal(before + offer.Rewards, money.Value);
            Time.timeScale = 1;
            Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
        }
    }
    [Fact]
    public void AGuideAskedForWhileTheWelcomeBackDialogShows_WaitsUntilItIsClosed()
    {
        DateTime wall = new ManualClock().UtcNow;
        using (var play = new CountryPlay(_data, guides: true, clock: new ManualClock { UtcNow = wall }))
        {
            // Set before Start, so that guide 1 already counts as finished when the game comes up
            // with guides on.
            GuideNodeManager.SetFinished(1, true);
            play.Start();
            BuildFarm(play);
            play.CloseAnnouncements();
            play.Fast();
            play.PlaySeconds(60);
            play.Quit();
        }

        wall += TimeSpan.FromHours(2);
        using (var play = new CountryPlay(_data, guides: true, clock: new ManualClock { UtcNow = wall }).Start())
        {
            OfflineRewardsPanel panel = OfferReady(play);
            // OfferReady stopped play time; unless it runs again, the guide's absence during the
            // next 12 seconds could be due to the stopped time alone.
            Time.timeScale = 1;
            var guide = Veltaro.Guides.Components.GuidePanel.Instance!;
            // the plot count that brings the warehouse's guide is reached while the welcome-back dialog is up
            GameConfiguration cfg = Game.cfg!;
            // The plot count is reported directly, which saves building that many plots.
            Player.OnFirstCountryPlotCount(cfg.deedCountWarehouse, cfg);
            play.Host.StepSeconds(12);
            Assert.False(guide.IsDisplaying, "the guide started over the welcome-back dialog");
            Assert.True(panel.IsDisplaying);
            // The guide is held back and not dropped: its request is still waiting.
            Assert.Equal(1, GuideHooks.PendingCount);

            play.Host.ClickPath(Collect);
            Assert.False(panel.IsDisplaying);
            Assert.True(play.Host.StepUntil(() => guide.IsWaitingForPress, 900), "the guide did not start once the dialog closed");
            // Type 11 at node 1 shows that a guide of the expected type starts, and from its first
            // step.
            Assert.Equal((11, 1), (guide.currentNode!.type, guide.currentNode.Id));
            Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
        }
    }
}
