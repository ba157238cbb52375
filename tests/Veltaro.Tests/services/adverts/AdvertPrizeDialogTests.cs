/*
 * Plays the started game a frame at a time to check the two ways an advert comes up: offered by
 * the prize dialog, or started by the game itself after idle time. The dialog tests open an offer
 * through Open, click its advert button, end the advert on the AdvertisingTest panel and count how
 * often the prize callback ran. The idle tests call Idle first, which puts AdvertAutomatic on the
 * clock held in _now; At then moves that clock and runs a frame so the game can react. The advert
 * mode and the guide panel are static, so Dispose puts them back before it ends the game.
 */
using Veltaro.Adverts.Components;
using Veltaro.Engine;
using Veltaro.Tests.Modules;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.services;

/// <summary>The advert prize dialog and the idle interstitials on the shipped game.</summary>
public sealed class AdvertPrizeDialogTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose()
    {
        GuideHooks.guidePanel = null;
        // A test that sets the error mode can stop at a failed assertion before it sets the mode
        // back, so it is restored here too.
        ConfigVar.Find("advert.test.mode")!.Value = AdvertisingTest.ModeOk;
        _play.Dispose();
    }

    private AdvertPrizeDialog Dialog => AdvertPrizeDialog.Instance!;

    private const string Close = "AdvertisingTest/Canvas/Panel/Buttons/CloseButton";

    /// <summary>
    /// Leaving out seconds passes -1, which means an offer without a countdown.
    /// </summary>
    private void Open(Action done, float seconds = -1) =>
        Dialog.Show(AdvertType.Rage, done, null, "title", "info", "desc", seconds);

    [Fact]
    public void TheAdvert_PlaysWithTheDialogOpen_AndItsCompletion_GivesThePrizeOnce_ThenCloses()
    {
        int given = 0;
        Open(() => given++);
        _play.Host.Step();
        _play.Host.ClickPath(AdvertPrizeDialog.AdvertButtonPath);
        _play.Host.Step();
        Assert.True(AdvertisingTest.Instance!.IsDisplaying);
        Assert.True(Dialog.IsDisplaying);
        // Starting the advert earns nothing yet; the prize is due only once the advert has been
        // closed.
        Assert.Equal(0, given);
        _play.Host.ClickPath(Close);
        _play.Host.Step();
        Assert.Equal(1, given);
        Assert.False(Dialog.IsDisplaying);
    }

    [Fact]
    public void ACompletionAfterClose_GivesNothing_NotEvenTheNextOffersPrize_WhichKeepsItsOwn()
    {
        int first = 0, second = 0;
        Open(() => first++);
        _play.Host.Step();
        Dialog.OnAdvertButtonClick();
        _play.Host.Step();
        Dialog.Close();
        // another offer opens while the advert of the closed one still plays, then that advert ends
        Open(() => second++);
        // This ends the advert started for the first offer while the second offer is showing. The
        // completion belongs to neither count: the first offer is closed, and the second has not
        // played its own advert.
        AdvertisingTest.Instance!.PressClose();
        _play.Host.Step();
        Assert.Equal((0, 0), (first, second));
        Assert.True(Dialog.IsDisplaying);
        Dialog.OnAdvertButtonClick();
        _play.Host.Step();
        AdvertisingTest.Instance.PressClose();
        _play.Host.Step();
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void ASkippedAdvert_GivesNothing_AndTheOfferStaysOpen()
    {
        int given = 0;
        Open(() => given++);
        _play.Host.Step();
        _play.Host.ClickPath(AdvertPrizeDialog.AdvertButtonPath);
        _play.Host.Step();
        _play.Host.ClickPath("AdvertisingTest/Canvas/Panel/Buttons/SkipButton");
        _play.Host.Step(2);
        Assert.Equal(0, given);
        Assert.True(Dialog.IsDisplaying);
        // The reason the button cannot be clicked, if there is one, becomes the assertion's
        // message.
        Assert.True(_play.Host.CanClickPath(AdvertPrizeDialog.AdvertButtonPath, out string why), why);
    }

    [Fact]
    public void TheCountdown_FallsToZero_AndTheOfferStaysOpen_WithItsAdvert()
    {
        int given = 0;
        Open(() => given++, 2);
        Assert.Equal(Feedback.Format("time.remaining", "00:00:02"), Dialog.timerText!.text);
        _play.Host.StepSeconds(1.2f);
        // After 1.2 of the 2 seconds 0.8 s is left. The text cuts that down to whole seconds and
        // shows zero, while the offer has not timed out yet.
        Assert.Equal(Feedback.Format("time.remaining", "00:00:00"), Dialog.timerText.text);
        Assert.False(Dialog.isTimeout);
        _play.Host.StepSeconds(1f);
        Assert.True(Dialog.isTimeout);
        // By now 2.2 s have passed, and the remainder stops at 0 instead of falling to -0.2.
        Assert.Equal(0f, Dialog.remainingSeconds);
        Assert.True(Dialog.IsDisplaying);
        _play.Host.ClickPath(AdvertPrizeDialog.AdvertButtonPath);
        _play.Host.Step();
        _play.Host.ClickPath(Close);
        _play.Host.Step();
        Assert.Equal(1, given);
    }

    [Fact]
    public void WithoutACountdown_TheTimerTextIsEmpty()
    {
        // The first offer has a countdown so that there is a text for the second one to clear.
        Open(() => { }, 5);
        Open(() => { });
        Assert.Equal(-1f, Dialog.remainingSeconds);
        Assert.Equal(string.Empty, Dialog.timerText!.text);
    }

    // ---- idle interstitials ----

    private double _now;

    /// <summary>The idle advert's wait at its rule's 120 s (the shipped configuration waits longer), clock at 0.</summary>
    private AdvertAutomatic Idle()
    {
        Game.cfg!.autoAdvertIdleSeconds = AdvertAutomatic.DefaultIdleSeconds;
        // The lambda reads the field at each call, so a later assignment to _now is enough to move
        // the clock.
        AdvertAutomatic.ClockOverride = () => _now;
        AdvertAutomatic idle = AdvertAutomatic.Instance!;
        _now = 0;
        idle.isAdvertPlaying = false;
        // With the clock at 0 and a wait of 120 s the first advert is due at 300, so the offset
        // adds 180 s to the first wait.
        idle.ResetNextAdvertTime(AdvertAutomatic.FirstOffset);
        return idle;
    }

    /// <summary>Moves the idle clock to <paramref name="at"/> seconds and runs a frame.</summary>
    private void At(double at)
    {
        _now = at;
        _play.Host.Step();
    }

    [Fact]
    public void LeftAlone_TheFirstIdleAdvertComesAt300s_APressAt250sMovesItTo370s()
    {
        AdvertAutomatic idle = Idle();
        Assert.Equal(300, idle.nextAdvertAt, 3);
        At(299.9);
        Assert.False(AdvertisingTest.Instance!.IsDisplaying);
        // Set without At, so no frame runs at 250 before the key press. The press makes the due
        // time 250 + 120 = 370.
        _now = 250;
        _play.Host.PressKey(Key.Space);
        Assert.Equal(370, idle.nextAdvertAt, 3);
        At(369.9);
        Assert.False(AdvertisingTest.Instance.IsDisplaying);
        At(370);
        Assert.True(AdvertisingTest.Instance.IsDisplaying);
        Assert.True(idle.isAdvertPlaying);
        // closed: the next one a full idle time later
        AdvertisingTest.Instance.PressClose();
        At(371);
        Assert.False(idle.isAdvertPlaying);
        // The advert was closed while the clock still stood at 370, so the wait counts from there
        // and not from the frame at 371.
        Assert.Equal(370 + 120, idle.nextAdvertAt, 0);
    }

    [Fact]
    public void TheWheel_CountsAsActivity()
    {
        AdvertAutomatic idle = Idle();
        _now = 100;
        _play.Host.Wheel(1);
        _play.Host.Step();
        // 100 + 120 is earlier than the 300 set at the start: activity replaces the due time, even
        // when that brings it forward.
        Assert.Equal(220, idle.nextAdvertAt, 3);
    }

    [Fact]
    public void AFailedIdleAdvert_IsTriedAgain5sLater()
    {
        AdvertAutomatic idle = Idle();
        ConfigVar.Find("advert.test.mode")!.Value = AdvertisingTest.ModeError;
        At(300);
        Assert.False(idle.isAdvertPlaying);
        Assert.Equal(305, idle.nextAdvertAt, 3);
        ConfigVar.Find("advert.test.mode")!.Value = AdvertisingTest.ModeOk;
        At(304.9);
        Assert.False(AdvertisingTest.Instance!.IsDisplaying);
        At(305);
        Assert.True(AdvertisingTest.Instance.IsDisplaying);
    }

    [Fact]
    public void DuringAGuide_NoIdleAdvertStarts_AndPressesDoNotPushTheTimeBack()
    {
        AdvertAutomatic idle = Idle();
        GuideHooks.guidePanel = new FakeGuidePanel { isShowing = true };
        // The clock is past the due time of 300 here, so only the guide keeps the advert from
        // starting.
        At(400);
        _now = 410;
        _play.Host.PressKey(Key.Space);
        Assert.False(AdvertisingTest.Instance!.IsDisplaying);
        Assert.Equal(300, idle.nextAdvertAt, 3);
        // the guide closes on the press of its last step: the wait starts again then, so no advert answers that press
        GuideHooks.guidePanel = null;
        At(411);
        Assert.False(AdvertisingTest.Instance.IsDisplaying);
        Assert.Equal(411 + 120, idle.nextAdvertAt, 3);
        At(531);
        Assert.True(AdvertisingTest.Instance.IsDisplaying);
    }

    [Fact]
    public void APressHeldOrJustReleased_HoldsTheIdleAdvertBack_TheWaitStartsAgainOnceItHasLanded()
    {
        AdvertAutomatic idle = Idle();
        var at = new System.Numerics.Vector2(Input.screenWidth / 2f, Input.screenHeight / 2f);
        _now = 290;
        // The press at 290 makes the advert due at 410, so the frames at 420 and 430 are both past
        // that time.
        _play.Host.PointerDown(at);
        // the wait (120 s from the press) runs out while the press is held
        At(420);
        At(430);
        Assert.False(AdvertisingTest.Instance!.IsDisplaying, "the advert came under a held press");
        _play.Host.PointerUp(at);
        At(431);
        Assert.False(AdvertisingTest.Instance.IsDisplaying, "the advert answered a press");
        // This lets game time pass the gate's moment while _now stays at 431, which is why the new
        // wait ends at 431 + 120 = 551.
        _play.Host.StepSeconds(PressGate.MomentSeconds + 0.1f);
        Assert.Equal(431 + 120, idle.nextAdvertAt, 3);
        At(551);
        Assert.True(AdvertisingTest.Instance.IsDisplaying);
    }

    [Fact]
    public void TheShippedGameWaitsFifteenIdleMinutesForItsAdvert_TheCodesDefaultStaysAt120s()
    {
        Assert.Equal(900, Game.cfg!.autoAdvertIdleSeconds);
        Assert.Equal(120, new GameConfiguration().autoAdvertIdleSeconds);
        AdvertAutomatic idle = AdvertAutomatic.Instance!;
        AdvertAutomatic.ClockOverride = () => 1000;
        idle.ResetNextAdvertTime(0);
        // With no offset the due time is the clock plus the configured wait: 1000 + 900.
        Assert.Equal(1900, idle.nextAdvertAt, 3);
    }
}
