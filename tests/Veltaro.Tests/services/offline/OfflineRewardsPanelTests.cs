/*
 * Plays the offline-income dialog inside a running country and checks what it pays, when it shows
 * and when an interstitial follows. A play test hands an offer to CountryProcesser, steps a frame
 * so the panel takes it, waits until the buttons accept clicks, presses one and compares the money
 * with the balance read before. Two theories call the pure rules in OfflineRewardRules without
 * touching the dialog. The panel instance, guide hook and time scale are static, so what one test
 * leaves in them reaches the next.
 */
using Veltaro.Engine;
using Veltaro.Offline.Components;
using Veltaro.Tests.Modules;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.services;

/// <summary>The offline-income dialog on the shipped game's country screen: amounts, paying once, closing, the interstitial.</summary>
public sealed class OfflineRewardsPanelTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose()
    {
        // The hook outlives the country, so a fake guide left in it would hold back the dialog in
        // later tests.
        GuideHooks.guidePanel = null;
        _play.Dispose();
    }

    private const string Collect = OfflineRewardPlayTests.Collect;
    private const string Advert = OfflineRewardPlayTests.Advert;

    /// <summary>
    /// Looked up on each use, since one test destroys the panel and builds another.
    /// </summary>
    private OfflineRewardsPanel Panel => OfflineRewardsPanel.Instance!;

    private Money Money => _play.Country.Money!;

    /// <summary>An offer of <paramref name="rewards"/> after <paramref name="absenceSeconds"/> away, announced as the production loop does.</summary>
    private OfflineOffer Announce(long rewards, long absenceSeconds = 7200)
    {
        // The third argument is capped at an hour, the fourth is not, both in milliseconds: 7200
        // seconds away gives 3,600,000 and 7,200,000.
        var offer = new OfflineOffer(_play.Country.sid, new BigInteger(rewards), Math.Min(absenceSeconds, 3600) * 1000, absenceSeconds * 1000);
        CountryProcesser.Instance!.Offer(offer);
        _play.Host.Step();
        return offer;
    }

    /// <summary>Waits out the delay with play time stopped afterwards, so only the dialog moves the money.</summary>
    private void WaitForButtons()
    {
        // The clock stops only after the wait, as the delay has to run out first. It stays stopped
        // until a test sets timeScale again.
        _play.Host.StepSeconds(3.2f);
        Time.timeScale = 0;
        Assert.True(_play.Host.CanClickPath(Collect, out string why), why);
    }

    /// <summary>
    /// The factor is cut to whole thousandths and the divided product is cut again: 2.9999 becomes
    /// 2999, and 3 × 700 / 1000 gives 2. The float 0.7 lies slightly below 0.7 yet must count as
    /// 700, not 699. A negative factor yields 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 5.0f, 5000)]
    [InlineData(1000, 2.9999f, 2999)]
    [InlineData(1000, 0.7f, 700)]
    [InlineData(3, 0.7f, 2)]
    [InlineData(1000, -1f, 0)]
    public void TheAdvertAmount_IsThePlainAmountTimesTheFactorInThousandths(long rewards, float factor, long expected) =>
        Assert.Equal(new BigInteger(expected), OfflineRewardRules.AdvertAmount(new BigInteger(rewards), factor));

    /// <summary>
    /// Both limits are inclusive, and the row with nine returns shows that returns after the fifth
    /// can qualify too.
    /// </summary>
    [Theory]
    [InlineData(5, 3600, 0, true)]
    [InlineData(4, 3600, 0, false)]
    [InlineData(5, 3599, 0, false)]
    [InlineData(5, 3600, 1, false)]
    [InlineData(9, 86400, 0, true)]
    public void TheInterstitial_FollowsTheFifthReturnOfTheDay_AfterAnHourAway_WithNoVideoToday(int n, long absence, int videos, bool shows) =>
        Assert.Equal(shows, OfflineRewardRules.ShowsInterstitial(n, absence, videos, new GameConfiguration()));

    [Fact]
    public void TheOffer_CountsThePermanentBoostOnce_InTheLoopsAmount()
    {
        Announce(1000);
        Assert.True(Panel.IsDisplaying);
        // the loop's amount already holds the offline boost of 2: it is not doubled again
        Assert.Equal(new BigInteger(1000), Panel.moneyRewards);
        Assert.Equal(OfflineRewardRules.AdvertAmount(new BigInteger(1000), _play.Country.GetScienceOfflineMultiplier()), Panel.AdMoneyRewards);
        // Pins the country's offline factor at 5; the line above alone would hold for whatever
        // factor the country returned.
        Assert.Equal(new BigInteger(5000), Panel.AdMoneyRewards);
    }

    [Fact]
    public void AnAdvertCollection_PaysOnce_TheButtonsAreOffWhileItPlays_AndAPlainPressAfterwardsPaysNothing()
    {
        Announce(1000);
        WaitForButtons();
        BigInteger before = Money.Value;
        _play.Host.ClickPath(Advert);
        _play.Host.Step();
        Assert.True(Panel.IsAdvertPlaying);
        Assert.False(Panel.collectButton!.interactable);
        // a press that reached the button while the advert plays pays nothing
        Panel.OnCilckCollect();
        Assert.Equal(before, Money.Value);
        _play.Host.ClickPath(OfflineRewardPlayTests.AdvertClose);
        _play.Host.Step(2);
        // The advert amount replaces the plain 1000 and is not added to it.
        Assert.Equal(before + 5000, Money.Value);
        Assert.False(Panel.IsDisplaying);
        // Called directly, past the host's check for clickable buttons, so the closed panel itself
        // has to refuse.
        Panel.OnCilckCollect();
        Panel.AdvertDblRewards();
        Assert.Equal(before + 5000, Money.Value);
    }

    [Fact]
    public void ASkippedAdvert_PaysNothing_AndTheOfferStaysOpenForAPlainCollection()
    {
        Announce(1000);
        WaitForButtons();
        BigInteger before = Money.Value;
        _play.Host.ClickPath(Advert);
        _play.Host.Step();
        _play.Host.ClickPath("AdvertisingTest/Canvas/Panel/Buttons/SkipButton");
        _play.Host.Step(2);
        Assert.True(Panel.IsDisplaying);
        Assert.Equal(before, Money.Value);
        _play.Host.ClickPath(Collect);
        _play.Host.Step();
        Assert.Equal(before + 1000, Money.Value);
    }

    [Fact]
    public void WithAGuideOnScreen_TheOfferWaits_AndShowsOnceTheGuideHasGone_ToBePaidOnce()
    {
        var guide = new FakeGuidePanel { isShowing = true };
        GuideHooks.guidePanel = guide;
        BigInteger before = Money.Value;
        OfflineOffer offer = Announce(1000);
        _play.Host.Step(30);
        Assert.False(Panel.IsDisplaying);
        // The claim is made when the panel takes the offer, not when it pays; until the guide
        // goes, the offer sits in Waiting.
        Assert.True(offer.IsClaimed);
        Assert.Same(offer, Panel.Waiting);
        guide.isShowing = false;
        _play.Host.Step();
        Assert.True(Panel.IsDisplaying);
        Assert.Same(offer, Panel.Offer);
        WaitForButtons();
        _play.Host.ClickPath(Collect);
        _play.Host.Step();
        // The balance was read before the guide and the button wait, so this also needs those
        // frames to bring in no other income.
        Assert.Equal(before + 1000, Money.Value);
        // announced again, the claimed offer is not shown twice
        CountryProcesser.Instance!.Offer(offer);
        _play.Host.Step(5);
        Assert.False(Panel.IsDisplaying);
        Assert.Equal(before + 1000, Money.Value);
    }

    [Fact]
    public void TheCloseButton_PaysNothing_AndShowsNoInterstitial_EvenOnTheFifthReturn()
    {
        // Ten returns and two hours away would satisfy the interstitial's rule, so its absence
        // below is down to the close button.
        Player.CreateSingleton().UpCountToday(Player.CountType.OfflineTimes, 10);
        Announce(1000, absenceSeconds: 7200);
        WaitForButtons();
        BigInteger before = Money.Value;
        _play.Host.ClickPath(OfflineRewardPlayTests.Cross);
        _play.Host.Step(2);
        Assert.False(Panel.IsDisplaying);
        Assert.False(AdvertisingTest.Instance!.IsDisplaying);
        Assert.Equal(before, Money.Value);
    }

    [Fact]
    public void Esc_LeavesTheDialogOpen()
    {
        Announce(1000);
        WaitForButtons();
        _play.Host.PressKey(Key.Escape);
        Assert.True(Panel.IsDisplaying);
        Assert.NotNull(Panel.Offer);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void APlainCollection_OnTheFifthReturnAfterAnHour_ShowsTheInterstitial(int returnsToday, bool shows)
    {
        // Stops one short of the target, because the game counts the announced return itself: 4 +
        // 1 reaches the fifth, 3 + 1 does not.
        Player.CreateSingleton().UpCountToday(Player.CountType.OfflineTimes, returnsToday - 1);
        Announce(1000, absenceSeconds: 3600);
        WaitForButtons();
        _play.Host.ClickPath(Collect);
        // an interstitial comes once the press on the button has landed
        _play.Host.StepSeconds(PressGate.MomentSeconds + 0.1f);
        Assert.Equal(shows, AdvertisingTest.Instance!.IsDisplaying);
        if (shows)
            Assert.False(AdvertisingTest.Instance.CanSkip);
    }

    [Fact]
    public void EveryShowing_WaitsBeforeItsButtonsWork()
    {
        Announce(1000);
        WaitForButtons();
        // Undoes the stop made by WaitForButtons, so the refused click below is due to the new
        // showing's delay and not to a halted clock.
        Time.timeScale = 1;
        _play.Host.ClickPath(OfflineRewardPlayTests.Cross);
        _play.Host.Step();
        Announce(2000);
        Assert.True(Panel.IsDisplaying);
        Assert.False(_play.Host.CanClickPath(Collect, out _), "a second showing in the run works at once");
        WaitForButtons();
    }

    [Fact]
    public void AnOfferMadeBeforeTheDialogExisted_IsShownWhenItStarts()
    {
        EngineCore.DestroyImmediate(Panel.gameObject);
        _play.Host.Step();
        Assert.Null(OfflineRewardsPanel.Instance);
        var offer = new OfflineOffer(_play.Country.sid, new BigInteger(1234), 600_000, 600_000);
        // No panel exists to take the offer here, so it has to be held outside the dialog until
        // Build creates one.
        CountryProcesser.Instance!.Offer(offer);
        _play.Host.Step();
        OfflineRewardsPanel.Build();
        _play.Host.Step(2);
        Assert.True(OfflineRewardsPanel.Instance is { IsDisplaying: true });
        Assert.Same(offer, OfflineRewardsPanel.Instance!.Offer);
    }
}
