/*
 * Runs the advert button and the simulated advert inside a started game. The first tests choose an
 * answer through the advert.test.mode setting, build a hidden button, show it and read its label
 * and pressable state. The later ones call GameAdvert directly and record which callbacks run when
 * the advert is closed, skipped, failed or replaced. The mode has to be set before the button is
 * shown or the advert requested, because that is when it takes effect. Time moves only when a test
 * steps the host.
 */
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.services;

/// <summary>The advert button's states against the simulated advert and its test modes, on the shipped game.</summary>
public sealed class AdvertisingButtonTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test plays its own freshly started
    /// game.
    /// </summary>
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    private static void SetMode(string mode) => ConfigVar.Find("advert.test.mode")!.Value = mode;

    /// <summary>An advert price button on a canvas of its own, hidden until the test shows it.</summary>
    private AdvertisingButton MakeButton(AdvertType type, string? key = null)
    {
        // The button is built and deactivated inside one build scope, then the host steps once
        // while it is hidden. Tests can therefore set the mode first and decide themselves in
        // which frame the button appears. Without a key the price button gets btn.ViewAds, while
        // AdvertisingButton.On still receives null.
        AdvertisingButton ad;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = UiKit.Canvas("Canvas", new GameObject("TestRoot"), DialogOrder.Country);
            PriceButton price = PriceButton.Build(canvas.gameObject, "AdButton", PriceKind.Advert, key ?? "btn.ViewAds", new Vector2(250, 100), Vector2.Zero);
            ad = AdvertisingButton.On(price, type, key);
            price.gameObject.SetActive(false);
        }
        _play.Host.Step();
        return ad;
    }

    /// <summary>
    /// Activates the button and runs one host step, so the caller reads the state after its first
    /// visible frame.
    /// </summary>
    private void Show(AdvertisingButton ad)
    {
        ad.gameObject.SetActive(true);
        _play.Host.Step();
    }

    [Fact]
    public void WithTheTestProvider_TheButtonIsPressableInTheFrameItIsShown()
    {
        AdvertisingButton ad = MakeButton(AdvertType.LessenScienceStudyTime);
        // Activated directly and not through Show: no step runs before the asserts, so the button
        // must be ready within the activation itself.
        ad.gameObject.SetActive(true);
        Assert.True(ad.IsPressable);
        Assert.True(ad.isAdvertReady);
        Assert.Equal("Watch a video", ad.label!.text);
    }

    [Fact]
    public void NotReady_ThenANetworkFailure_GreysItWithNoConnection_UntilShownAgain()
    {
        SetMode(AdvertisingTest.ModeNetwork);
        AdvertisingButton ad = MakeButton(AdvertType.LessenScienceStudyTime);
        Show(ad);
        Assert.False(ad.IsPressable);
        Assert.Equal(AdvertErrorType.NetworkUnreachable, ad.Error);
        Assert.Equal(Feedback.Text("btn.NoNetwork"), ad.label!.text);
        // Adverts would work again from here, yet 30 more frames leave the button grey. It asks
        // again when it is deactivated and activated, not by watching the mode.
        SetMode(AdvertisingTest.ModeOk);
        _play.Frames(30);
        Assert.False(ad.IsPressable, "the button came back without being shown again");
        ad.gameObject.SetActive(false);
        Show(ad);
        Assert.True(ad.IsPressable);
    }

    [Fact]
    public void NotReady_ShowsLoading_UntilTheLoadFinishes()
    {
        SetMode(AdvertisingTest.ModeNotReady);
        AdvertisingButton ad = MakeButton(AdvertType.LessenScienceStudyTime);
        Show(ad);
        Assert.True(ad.IsLoading);
        Assert.False(ad.IsPressable);
        Assert.Equal(Feedback.Text("btn.Loading"), ad.label!.text);
        // The load ends by itself after some frames; 180 is the most the test waits before it
        // fails.
        Assert.True(_play.Host.StepUntil(() => ad.IsPressable, 180));
        Assert.Equal("Watch a video", ad.label.text);
    }

    [Fact]
    public void AFailedLoad_SaysTheVideoIsUnavailable()
    {
        SetMode(AdvertisingTest.ModeError);
        AdvertisingButton ad = MakeButton(AdvertType.LessenScienceStudyTime);
        Show(ad);
        Assert.False(ad.IsPressable);
        Assert.Equal(Feedback.Text("btn.AdsError"), ad.label!.text);
    }

    [Fact]
    public void AnOfflineRewardButton_ShowsTheMultiplierAsAWholeNumber()
    {
        Science offline = Sample.ItemManager!.Get<Science>(91007)!;
        // At level 1 the science brings the multiplier to 5.9. The label must show 5, so the
        // fraction is cut off; rounding would give 6. The level is written straight into the
        // field, so the level version is bumped before the multiplier is read.
        offline.leveLexpends[0].effectCount = 0.9f;
        offline.level = 1;
        Science.BumpLevelVersion();
        Assert.Equal(5.9f, _play.Country.GetScienceOfflineMultiplier(), 3);
        AdvertisingButton ad = MakeButton(AdvertType.OfflineRewards, "lbl.RemainingCount");
        Show(ad);
        Assert.Equal(Feedback.Format("lbl.RemainingCount", "5"), ad.label!.text);
    }

    [Fact]
    public void AnAnswerOfAnOlderCycle_IsDropped()
    {
        // The first showing starts a load that is still running when the button is hidden. The
        // second showing fails at once for lack of a network. When the old load finishes during
        // the 120 frames, its success must not overwrite the newer failure.
        SetMode(AdvertisingTest.ModeNotReady);
        AdvertisingButton ad = MakeButton(AdvertType.LessenScienceStudyTime);
        Show(ad);
        SetMode(AdvertisingTest.ModeNetwork);
        ad.gameObject.SetActive(false);
        Show(ad);
        _play.Frames(120); // the first cycle's load finishes meanwhile
        Assert.False(ad.IsPressable);
        Assert.Equal(Feedback.Text("btn.NoNetwork"), ad.label!.text);
    }

    // ---- the simulated advert's answers ----

    [Theory]
    [InlineData("close", "complete")]
    [InlineData("skip", "skipped")]
    [InlineData("error", "error")]
    [InlineData("esc", "skipped")]
    public void ARewardedAdvert_RunsOnlyTheAnswerChosen(string press, string expected)
    {
        // All three callbacks write to one list, so the final comparison also catches a second
        // callback or a wrong one, not just a missing one.
        var heard = new List<string>();
        GameAdvert.Show(AdvertType.LessenScienceStudyTime, () => heard.Add("complete"), () => heard.Add("skipped"), () => heard.Add("error"));
        _play.Host.Step();
        AdvertisingTest advert = AdvertisingTest.Instance!;
        Assert.True(advert.IsDisplaying);
        switch (press)
        {
            case "close": _play.Tap(Button(AdvertisingTest.CloseButtonName)); break;
            case "skip": _play.Tap(Button(AdvertisingTest.SkipButtonName)); break;
            case "error": _play.Tap(Button(AdvertisingTest.ErrorButtonName)); break;
            // Reached by the "esc" row: the Escape key counts as skipping a rewarded advert, not
            // as completing it.
            default: _play.Host.PressKey(Key.Escape); break;
        }
        Assert.Equal([expected], heard);
        Assert.False(advert.IsDisplaying);
    }

    [Fact]
    public void Esc_ClosesAnInterstitial_AndLeavesTheDialogUnderIt()
    {
        // The build dialog is opened first so that two things could react to Escape. One key press
        // must close the advert on top and go no further.
        BuildPanel build = OpenBuildDialog();
        bool closed = false;
        GameAdvert.ShowInterstitialAd(InterstitialAdType.Idle, () => closed = true, null, null, null);
        // it comes once the press that opened the dialog has landed
        Assert.True(_play.Host.StepUntil(() => AdvertisingTest.Instance!.IsDisplaying, 60), "the interstitial did not show");
        _play.Host.PressKey(Key.Escape);
        Assert.True(closed);
        Assert.False(AdvertisingTest.Instance!.IsDisplaying);
        Assert.True(build.IsDisplaying, "Esc on the advert closed the dialog under it too");
    }

    [Fact]
    public void ASecondAdvertWhileOneIsOpen_ReportsTheFirstAsNotShown_AndOnlyTheSecondPays()
    {
        var heard = new List<string>();
        // The first advert is still open when the second is requested. Its error callback runs and
        // its complete callback never does, so closing the advert on screen rewards the second
        // request alone.
        GameAdvert.Show(AdvertType.LessenScienceStudyTime, () => heard.Add("first complete"), null, () => heard.Add("first error"));
        _play.Host.Step();
        GameAdvert.Show(AdvertType.PropIncome, () => heard.Add("second complete"), null, () => heard.Add("second error"));
        _play.Host.Step();
        _play.Tap(Button(AdvertisingTest.CloseButtonName));
        Assert.Equal(["first error", "second complete"], heard);
    }

    [Fact]
    public void InTheErrorMode_AnAdvertFailsAtOnce()
    {
        SetMode(AdvertisingTest.ModeError);
        string? heard = null;
        GameAdvert.Show(AdvertType.LessenScienceStudyTime, () => heard = "complete", () => heard = "skipped", () => heard = "error");
        // One step is enough for the failure to arrive, and no advert is left on screen. Just the
        // error callback may run: a later one would overwrite the recorded word.
        _play.Host.Step();
        Assert.Equal("error", heard);
        Assert.False(AdvertisingTest.Instance!.IsDisplaying);
    }

    /// <summary>
    /// Looks the button up by name under the advert's object at the moment of the call, so an
    /// advert must exist by then. A wrong name fails here with a null reference and not in a later
    /// assert.
    /// </summary>
    private Button Button(string name) => AdvertisingTest.Instance!.gameObject.FindDeep(name)!.GetComponent<Button>()!;

    private BuildPanel OpenBuildDialog()
    {
        // Takes the first plot that is unlocked but has nothing built on it, since tapping such a
        // plot opens the build panel. First throws if the game starts without one.
        DeedButton plot = _play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        _play.Tap(plot.GetComponentInChildren<Button>()!);
        Assert.True(BuildPanel.Instance!.IsDisplaying);
        // Lets the dialog run for 0.3 seconds before the caller puts an advert over it.
        _play.Host.StepSeconds(0.3f);
        return BuildPanel.Instance;
    }
}
