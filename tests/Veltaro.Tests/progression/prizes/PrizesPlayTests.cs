/*
 * Plays the props dialog, the timed prize, the daily coins and the offers at the left edge by
 * pressing their buttons and then reading coins, effects, saved preferences and the state of the
 * scene. Each test starts a game in a folder of its own and, where the feature belongs to a
 * module, opens that module first. Adverts appear as a test dialog whose close button counts as
 * watched and whose skip button does not. Waiting is done by stepping frames, by moving the manual
 * clock on or by setting a cycle's timer, depending on which of them the feature counts by.
 */
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Prizes.Components;
using Veltaro.PropsPanels.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression.prizes;

/// <summary>The props dialog, the timed prize and the daily coins of the shipped game, played through their buttons.</summary>
public sealed class PrizesPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so no two of them share saved
    /// coins, props or claimed prizes.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-prizes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private const string PropsList = "PropsPanel/Canvas/Panel/Body/View/List/";
    private const string AdvertWatched = "AdvertisingTest/Canvas/Panel/Buttons/CloseButton";

    /// <summary>
    /// Reads the current clock on each use, so it is the one the running game has. The cast throws
    /// if that is not a manual clock; setting its UtcNow is how the tests move prize time on.
    /// </summary>
    private static ManualClock Clock => (ManualClock)TrustedClock.Current;

    /// <summary>
    /// Expects the advert to be on screen already, so callers run at least one step after the press
    /// that starts it. The close button ends it as watched, and the steps after it let the reward
    /// be paid.
    /// </summary>
    private static void WatchAdvert(CountryPlay play)
    {
        Assert.True(AdvertisingTest.Instance!.IsDisplaying, "the advert did not show");
        play.Host.ClickPath(AdvertWatched);
        play.Host.Step(3);
    }

    /// <summary>
    /// Opens a module and gets its announcement out of the way. The 20 steps let the flight start
    /// before it is closed, and the wait then runs until nothing flies, so the caller's first click
    /// doesn't land in the middle of it. A missing ModuleFlying instance passes as not flying.
    /// </summary>
    private static void UnlockQuietly(CountryPlay play, GameModule module)
    {
        Player.SetModuleUnlocked(module);
        play.Host.Step(20);
        ModuleFlying.Instance?.Close();
        Assert.True(play.Host.StepUntil(() => ModuleFlying.Instance is not { isFlying: true }, 600));
        play.Host.Step(5);
    }

    [Fact]
    public void PropsDialog_UseAndBuyThroughItsButtons_TheBoostsCountDown_AndTheInstantCashPays()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Country country = play.Country;
        var samples = Sample.ItemManager!;
        SellingPriceProp x2 = samples.GetListAll<SellingPriceProp>().First(p => p.multiplier == 2);
        InstantMoneyProp cash = samples.GetListAll<InstantMoneyProp>().First();
        // One of each prop is added, which makes the 2 that the hint pass has to count below.
        x2.Add(1);
        cash.Add(1);
        UnlockQuietly(play, GameModule.Props);
        // the hint pass counts the held props and the button's badge lights
        Assert.True(play.Host.StepUntil(() => Game.hints is { propsCount: 2 }, 300), "the hint pass did not count the props");
        // While the button or its badge can't be found the pattern gets null and doesn't match, so
        // the wait goes on instead of throwing.
        Assert.True(play.Host.StepUntil(() => GameObject.Find("HudCanvas/BottomBar/PropsButton")?.FindPath("Face/Badge") is { activeSelf: true }, 60), "the props badge is off");

        play.Host.ClickPath("HudCanvas/BottomBar/PropsButton");
        play.Host.Step(10);
        Assert.True(PropsPanel.Instance!.IsDisplaying);

        // a held prop: its use button, the boost runs and its item counts down
        play.Host.ClickPath(PropsList + "SellingPrice/Items/prop_" + x2.sid + "/UseButton");
        play.Host.Step(2);
        Assert.Equal(0, x2.Count);
        // The running boost is looked up by its multiplier, not by the prop's sid.
        TimedEffect? running = country.Effects.GetProps(2);
        Assert.NotNull(running);
        GameObject item = play.Host.Get(PropsList + "CurrentEffects/Effects/Effect2x");
        Assert.True(item.activeInHierarchy);
        Text timer = item.Find("Timer")!.GetComponent<Text>()!;
        string first = timer.text;
        // Just the length is compared: it pins down the format of the timer without depending on
        // the exact second at which the text was read.
        Assert.Equal(TimeHelper.ConvertToTimeString(x2.duration - 1, true).Length, first.Length);
        // 2.1 seconds cross at least two whole seconds, so a timer that runs must show another
        // text.
        play.Host.StepSeconds(2.1f);
        Assert.NotEqual(first, timer.text);

        // none held now: the buy button, which takes the coins once and extends the running boost
        int coins = Player.CreateSingleton().Coins;
        // The old deadline is kept because the purchase must add to it. The deadline is in
        // milliseconds and the duration in seconds, so a prop of 60 s would move it by 60,000.
        long deadline = running!.Value.deadline;
        play.Host.ClickPath(PropsList + "SellingPrice/Items/prop_" + x2.sid + "/BuyButton");
        play.Host.Step(2);
        Assert.Equal(coins - x2.price, Player.CreateSingleton().Coins);
        // The bought prop is used at once and never stays in stock, so the count is still 0.
        Assert.Equal(0, x2.Count);
        Assert.Equal(deadline + x2.duration * 1000L, country.Effects.GetProps(2)!.Value.deadline);

        // instant money: the currency grows by what the prop pays
        var before = new Veltaro.BigInteger(country.Money!.Value);
        // the instant money is at the bottom of the list: scrolled to as a player would
        System.Numerics.Vector2 mid = TestHost.Center(play.Host.Get("PropsPanel/Canvas/Panel/Body/View"));
        play.Host.Drag(mid, mid + new System.Numerics.Vector2(0, 700), 20);
        // The drag moves the list 700 units up, and these steps let it come to rest before the
        // button is pressed at its new place.
        play.Host.Step(30);
        play.Host.ClickPath(PropsList + "InstantMoney/Items/instant_money_0/UseButton");
        play.Host.Step(2);
        Assert.Equal(0, cash.Count);
        // A lower bound, as the country's business can earn money during the same steps.
        Assert.True(country.Money.Value >= before + cash.defaultValue);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void TimedPrize_OpensEarlyWithoutTheAdvert_ThenTheClockMovesOn_AndTheWatchedAdvertPays()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Country country = play.Country;
        UnlockQuietly(play, GameModule.TimedFreePrize);
        // The -1 stands for no prize taken yet, the same default that the saved last id is read
        // with below. The prize's reward tells how many coins to expect at the end.
        FreePrize firstPrize = FreePrizeSchedule.Next(country.sid, -1)!;
        Reward reward = Sample.ItemManager!.Get<Reward>(firstPrize.rewardId)!;

        play.Host.ClickPath("HudCanvas/SideColumn/TimedFreePrizeButton");
        play.Host.Step(5);
        TimedFreePrizePanel panel = TimedFreePrizePanel.Instance!;
        Assert.True(panel.IsDisplaying);
        // The dialog opens before the prize is due, but without its advert button, so there is
        // nothing to claim yet.
        Assert.False(panel.advertButton!.activeSelf);
        panel.Close();
        play.Host.Step(3);

        // Moves the clock by the prize's full waiting time. The steps after it give the button
        // time to take the new time in.
        Clock.UtcNow = Clock.UtcNow.AddSeconds(firstPrize.seconds);
        play.Host.Step(40);
        // The remaining time can fall below zero once the prize is due, so anything negative is
        // taken as 0.
        Assert.Equal(0, Math.Max(0, TimedFreePrizeButton.Instance!.RemainingSeconds));
        int coins = Player.CreateSingleton().Coins;
        play.Host.ClickPath("HudCanvas/SideColumn/TimedFreePrizeButton");
        play.Host.Step(15);
        Assert.True(panel.advertButton.activeSelf);
        // a skipped advert changes nothing
        play.Host.ClickPath("TimedFreePrizePanel/Canvas/Panel/Footer/AdvertButton");
        play.Host.Step();
        play.Host.ClickPath("AdvertisingTest/Canvas/Panel/Buttons/SkipButton");
        play.Host.Step(15);
        Assert.True(panel.IsDisplaying);
        Assert.Equal(coins, Player.CreateSingleton().Coins);
        // The last id is still unset after the skipped advert, so the same prize can be claimed
        // again in the same open dialog.
        Assert.Equal(-1, PreferencesFactory.GetInt(FreePrizeSchedule.LastIdKey(country.sid), -1));
        play.Host.ClickPath("TimedFreePrizePanel/Canvas/Panel/Footer/AdvertButton");
        play.Host.Step();
        WatchAdvert(play);
        Assert.False(panel.IsDisplaying);
        Assert.Equal(coins + reward.coinsValue, Player.CreateSingleton().Coins);
        // The claimed prize's sid is saved as the last one, and the button has moved on to another
        // prize.
        Assert.Equal(firstPrize.sid, PreferencesFactory.GetInt(FreePrizeSchedule.LastIdKey(country.sid), -1));
        Assert.NotSame(firstPrize, TimedFreePrizeButton.Instance.Prize);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void DailyCoins_OnceClaimed_TheDialogsAdvertLooksUnavailable_AndTheDialogSaysToComeBackTomorrow()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.Host.ClickPath("HudCanvas/PrizeColumn/DailyCoinsButton");
        play.Host.Step(15);
        // The same object is checked again after the dialog has been closed and reopened, so the
        // two looks can be compared directly.
        GameObject advert = play.Host.Get("DailyFreeCoins/Canvas/Panel/Footer/CoinsButton");
        // No material means the button is drawn in its normal colours; after the claim it carries
        // the grey one.
        Assert.Null(advert.GetComponent<Image>()!.material);
        Assert.Equal(Feedback.Text("prize.DailyInfo"), play.Host.Get("DailyFreeCoins/Canvas/Panel/Body/About").GetComponent<Text>()!.text);
        play.Host.ClickPath("DailyFreeCoins/Canvas/Panel/Footer/CoinsButton");
        play.Host.Step();
        WatchAdvert(play);

        play.Host.ClickPath("HudCanvas/PrizeColumn/DailyCoinsButton");
        play.Host.Step(15);
        // The dialog still opens after the claim: its advert button's look and its text are what
        // change.
        Assert.True(DailyFreeCoins.Instance!.IsDisplaying);
        Assert.Equal(ResManager.GetGrayMaterial(), advert.GetComponent<Image>()!.material);
        Assert.Equal(Feedback.Text("msg.DailyCoinsUnavailable"), play.Host.Get("DailyFreeCoins/Canvas/Panel/Body/About").GetComponent<Text>()!.text);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void DailyCoins_ClaimedThroughTheButton_RefusedTheSameDay_ClaimedAgainTheNext()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        var said = new List<string>();
        // The event is static, so the finally block takes the handler off again even when an
        // assertion fails.
        Feedback.Said += said.Add;
        try
        {
            int coins = Player.CreateSingleton().Coins;
            play.Host.ClickPath("HudCanvas/PrizeColumn/DailyCoinsButton");
            play.Host.Step(15);
            Assert.True(DailyFreeCoins.Instance!.IsDisplaying);
            play.Host.ClickPath("DailyFreeCoins/Canvas/Panel/Footer/CoinsButton");
            play.Host.Step();
            WatchAdvert(play);
            Assert.Equal(coins + DailyCoins.Coins, Player.CreateSingleton().Coins);
            Assert.False(DailyFreeCoins.Instance.IsDisplaying);

            play.Host.ClickPath("HudCanvas/PrizeColumn/DailyCoinsButton");
            play.Host.Step(15);
            play.Host.ClickPath("DailyFreeCoins/Canvas/Panel/Footer/CoinsButton");
            play.Host.Step(2);
            // The second press on the same day stops before the advert: it gives the message and
            // leaves the coins as they were.
            Assert.False(AdvertisingTest.Instance!.IsDisplaying);
            Assert.Contains(Feedback.Text("msg.DailyCoinsUnavailable"), said);
            Assert.Equal(coins + DailyCoins.Coins, Player.CreateSingleton().Coins);
            // The refused press leaves the dialog open, so it is closed before the button in the
            // prize column is used again.
            DailyFreeCoins.Instance.Close();
            play.Host.Step(3);

            // Sets the clock to one minute past the next local midnight. The bracket is the offset
            // of local time from UTC, worked out before the clock changes: two hours ahead of UTC,
            // 00:01 local time becomes 22:01 UTC of the day before.
            Clock.UtcNow = PrizeClock.LocalToday.AddDays(1).AddMinutes(1) - (PrizeClock.LocalNow - Clock.UtcNow);
            play.Host.ClickPath("HudCanvas/PrizeColumn/DailyCoinsButton");
            play.Host.Step(15);
            play.Host.ClickPath("DailyFreeCoins/Canvas/Panel/Footer/CoinsButton");
            play.Host.Step();
            WatchAdvert(play);
            Assert.Equal(coins + 2 * DailyCoins.Coins, Player.CreateSingleton().Coins);
        }
        finally
        {
            Feedback.Said -= said.Add;
        }
    }

    /// <summary>
    /// The leader's and the prop's prize in the prize column: hidden while its interval runs, then shown for its
    /// 30 s stay with the time left under it; a press opens that prize's dialog.
    /// </summary>
    [Theory]
    [InlineData(GameModule.LeaderPrize, "LeaderPrize", "LeaderFreePrizeAdverDialog", 110)]
    [InlineData(GameModule.PropsPrize, "PropPrize", "PropFreePrizeAdverDialog", 90)]
    public void CountryPrize_ShownAfterItsInterval_CountsItsStayDown_AndItsButtonOpensItsDialog(GameModule module, string holder, string dialog, float interval)
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        UnlockQuietly(play, module);
        string path = "HudCanvas/PrizeColumn/" + holder + "/Button";
        // The Button child is what gets shown and hidden, so it is held by reference and its own
        // active flag can be read while it is off.
        GameObject face = play.Host.Get("HudCanvas/PrizeColumn/" + holder).Find("Button")!;
        Assert.False(face.activeSelf);
        play.Fast();
        // For the leader's 110 s this plays 90 s, and the 25 s below bring it to 115, 5 s into the
        // stay with 25 left. Time spent while opening the module comes on top, which is why the
        // caption may show as little as 5.
        play.PlaySeconds(interval - 20);
        Assert.False(face.activeSelf);
        // the interval has run since the module opened: shown, with 30 s of stay less the 5 to 25 s gone
        play.PlaySeconds(25);
        Assert.True(face.activeSelf);
        double left = TimeSpan.Parse(face.Find("Caption")!.GetComponent<Text>()!.text, System.Globalization.CultureInfo.InvariantCulture).TotalSeconds;
        Assert.InRange(left, 5, 25);
        // Normal speed again before the press, so the stay doesn't run out while the dialog opens.
        play.Fast(1);
        play.Host.ClickPath(path);
        play.Host.Step(15);
        Assert.True(play.Host.Get(dialog + "/Canvas").activeInHierarchy, "the prize's dialog did not open");
        Assert.Empty(play.Errors.Errors);
    }
    /// <summary>
    /// The chests and the industry-chain offer at the left edge, pressed just before their stay ends and held past
    /// it: they stay under the finger until the press lands, and the press opens their dialog.
    /// </summary>
    [Theory]
    [InlineData(GameModule.LeaderPrize, "HudCanvas/PrizeColumn/LeaderPrize/Button", "LeaderFreePrizeAdverDialog")]
    [InlineData(GameModule.PropsPrize, "HudCanvas/PrizeColumn/PropPrize/Button", "PropFreePrizeAdverDialog")]
    [InlineData(GameModule.IndustryBuff, "HudCanvas/IndustryChainBuff/Offer", "AdvertPrizeDialog")]
    public void ALeftEdgeOffer_PressedAsItsStayEnds_StaysUntilThePressLands_AndOpensItsDialog(GameModule module, string path, string dialog)
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        UnlockQuietly(play, module);
        GameObject offer = play.Host.Get(path);
        play.Fast();
        // The offer has to come up through its own cycle first; the timer is set by hand only
        // after that, at normal speed.
        Assert.True(play.Host.StepUntil(() => offer.activeSelf, 3000), "the offer never showed");
        play.Fast(1);
        // a fifth of a second of its stay is left
        GameConfiguration cfg = Game.cfg!;
        // The timer runs on from the interval into the stay, so the stay ends at the sum of both.
        // With an interval of 110 s and a stay of 30 s it is set to 139.8.
        switch (module)
        {
            case GameModule.LeaderPrize:
                play.Host.Get("HudCanvas/PrizeColumn/LeaderPrize").GetComponent<LeaderFreePrizeButton>()!.cycle.timer = cfg.LeaderPrizeInterval + cfg.LeaderPrizeStay - 0.2f;
                break;
            case GameModule.PropsPrize:
                play.Host.Get("HudCanvas/PrizeColumn/PropPrize").GetComponent<PropFreePrizeButton>()!.cycle.timer = cfg.PropPrizeInterval + cfg.PropPrizeStay - 0.2f;
                break;
            // The industry chain is the remaining case of the test data. A further module would
            // end up here, so it needs a case of its own.
            default:
                play.Host.Get("HudCanvas/IndustryChainBuff").GetComponent<Veltaro.Boosts.Components.IndustryChainBuffBar>()!.cycle.timer = cfg.IndustryChainInterval + cfg.IndustryChainStay - 0.2f;
                break;
        }
        System.Numerics.Vector2 at = TestHost.Center(offer);
        play.Host.PointerDown(at);
        // Holding for 0.3 s with 0.2 s left puts the end of the stay under the held press, about
        // 0.1 s before the release.
        play.Host.StepSeconds(0.3f);
        Assert.True(offer.activeSelf, "the offer went from under the press");
        play.Host.PointerUp(at);
        play.Host.Step(15);
        Assert.True(play.Host.Get(dialog + "/Canvas").activeInHierarchy, "the press on the offer opened nothing");
        // once the press has landed its stay is over
        Assert.True(play.Host.StepUntil(() => !offer.activeSelf, 60), "the offer stayed after its stay");
        Assert.Empty(play.Errors.Errors);
    }
}
