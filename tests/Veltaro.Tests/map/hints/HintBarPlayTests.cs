/*
 * Plays the country screen frame by frame and checks two linked views of one hint: the bar that
 * suggests the next plot to buy, and the guider panel that repeats the hint after a spell without
 * input. Each test drives its own started game through presses, keys and stepped time, then reads
 * panels, map and ring. Most tests first make a plot affordable with OfferAPlot, which also lets
 * the guider open, and those that need the guider on screen then call WaitForTheGuider. Waits are
 * derived from the configured guider interval, except one that checks a fixed 29 seconds.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Guides.Components;
using Veltaro.Hints.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.hints;

/// <summary>The hint bar on the shipped game's country screen.</summary>
public sealed class HintBarPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so money, plots and idle time
    /// in this game do not carry over to the next case.
    /// </summary>
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    private ProductStatusMessenger Bar => _play.Host.Get("HudCanvas/" + HintBarHud.Name).GetComponent<ProductStatusMessenger>()!;

    [Fact]
    public void WithAPlotToBuy_TheBarSaysSo_AndItsPressMovesTheMapOntoThatPlotAndRingsIt()
    {
        _play.CloseAnnouncements();
        // When the rules name no plot to unlock, the first locked one stands in; First throws if
        // every plot is already unlocked.
        Deed next = ProductStatusRules.GetCanUnlockDeed(_play.Country) ?? _play.Plots.First(d => !d.IsUnlocked);
        BigInteger price = next.unlockValue.value;
        // Twice the price is added, so the plot is affordable whatever the player already held.
        _play.Country.Money!.Add(price * 2);
        _play.Host.Step(12);
        ProductStatusMessenger bar = Bar;
        Assert.NotNull(bar);
        Assert.NotNull(bar.messageBar);
        Assert.True(bar.messageBar!.activeSelf);
        Assert.Equal(ProductHintCase.NewDeed, bar.shown.Case);
        Assert.Equal(next, bar.shown.TargetDeed);
        Assert.Equal(Feedback.Text("tips.NewDeedCanUnlock"), bar.textMessage!.text);
        // the bar is as wide as its text, its 20 px before and the 56 px after it where its star stands after the text
        RectF back = RectTransformUtility.GetScreenBounds(bar.messageBar.Rect());
        RectF line = RectTransformUtility.GetScreenBounds(bar.textMessage.rectTransform);
        RectF star = RectTransformUtility.GetScreenBounds(bar.textMessage.emojiImage!.rectTransform);
        // The 76 is 20 + 56, with 4 px of slack: a text 200 px wide needs a bar of 276 to 280 px.
        Assert.InRange(back.Width, bar.textMessage.preferredWidth + 76, bar.textMessage.preferredWidth + 80);
        // The gap is measured from the end of the text itself, not from the label's right edge,
        // and must be a quarter of the caption size, give or take 1 px.
        Assert.InRange(star.X - (line.X + bar.textMessage.preferredWidth), UiKit.CaptionSize / 4f - 1, UiKit.CaptionSize / 4f + 1);
        // With the hint unchanged, twelve more frames must not set the text again, so the counter
        // has to stand still.
        int sets = bar.TextSets;
        _play.Host.Step(12);
        Assert.Equal(sets, bar.TextSets);

        // the map looks elsewhere first
        CountryMap map = _play.Map;
        // The plot has to be off screen before the press, or the later on-screen check would pass
        // without the map having moved.
        map.transform.localPosition += new System.Numerics.Vector3(1200, 0, 0);
        _play.Host.Step(2);
        DeedButton plot = map.GetDeedButton(next.sid)!;
        Assert.False(GuidePlacement.OnScreen(plot.transform));
        _play.Host.ClickPath(HintBarHud.ButtonPath);
        _play.Host.Step(3);
        Assert.True(bar.ring!.gameObject.activeSelf, "no ring");
        Assert.True(GuidePlacement.OnScreen(plot.transform), "off screen " + map.transform.localPosition + " " + plot.gameObject.activeInHierarchy);
        Assert.True(bar.ring!.gameObject.activeSelf);
        Assert.Same(plot.transform, bar.ring.targetTransform);
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void LeftIdle_TheGuiderRepeatsThePlotHint_ItsButtonGoesToThePlot_AndTheBarComesBack()
    {
        Deed next = OfferAPlot();
        ProductStatusMessenger bar = Bar;
        ProductGuiderPanel guider = ProductGuiderPanel.Instance!;
        Assert.False(guider.IsDisplaying);

        // a press starts the count again
        _play.Host.StepSeconds(Game.cfg!.intervalGuider * 0.8f);
        _play.Host.PressKey(Veltaro.Engine.Key.Space);
        // By now 0.8 + 0.5 = 1.3 intervals have passed since the first wait began, but only half
        // of one since the key press, so a closed guider shows that the press restarted the count.
        _play.Host.StepSeconds(Game.cfg.intervalGuider * 0.5f);
        Assert.False(guider.IsDisplaying);
        // The limit is in frames, at 60 a second plus 30 spare: an interval of 10 seconds would
        // allow 630.
        Assert.True(_play.Host.StepUntil(() => guider.IsDisplaying, (int)(Game.cfg.intervalGuider * 60) + 30), "the guider did not open");
        Assert.Equal(Feedback.Text("guider.NewDeedCanUnlock"), guider.msgText!.text);
        Assert.False(bar.messageBar!.activeSelf);

        _play.Host.Step(20);
        _play.Host.ClickPath("ProductGuiderPanel/Canvas/Panel/Footer/GoButton");
        _play.Host.Step(3);
        Assert.False(guider.IsDisplaying);
        Assert.True(bar.messageBar.activeSelf);
        DeedButton plot = _play.Map.GetDeedButton(next.sid)!;
        Assert.Same(plot.transform, bar.ring!.targetTransform);
        Assert.True(GuidePlacement.OnScreen(plot.transform));
        Assert.Empty(_play.Errors.Errors);
    }

    /// <summary>Money for the next plot, and frames until the bar suggests buying it; the guider may open from then on.</summary>
    private Deed OfferAPlot()
    {
        _play.CloseAnnouncements();
        // This flag is static and outlives a single game, so it is cleared here rather than relied
        // on.
        ProductGuiderPanel.Suppressed = false;
        Deed next = ProductStatusRules.GetCanUnlockDeed(_play.Country) ?? _play.Plots.First(d => !d.IsUnlocked);
        _play.Country.Money!.Add(next.unlockValue.value * 2);
        _play.Host.Step(12);
        Assert.Equal(ProductHintCase.NewDeed, Bar.shown.Case);
        return next;
    }

    /// <summary>
    /// Call OfferAPlot first, since the guider needs a hint to repeat and must not be suppressed.
    /// The wait is one full interval plus 60 frames.
    /// </summary>
    private void WaitForTheGuider()
    {
        ProductGuiderPanel guider = ProductGuiderPanel.Instance!;
        Assert.True(_play.Host.StepUntil(() => guider.IsDisplaying, (int)(Game.cfg!.intervalGuider * 60) + 60), "the guider did not open");
    }

    [Fact]
    public void ThePlayerWhoWatches_IsNotAskedWithinHalfAMinute()
    {
        // The 29 seconds are fixed on purpose: a configured interval shorter than that makes this
        // test fail.
        OfferAPlot();
        // an idle game is watched: half a minute without input is no reason to interrupt
        _play.Host.StepSeconds(29);
        Assert.False(ProductGuiderPanel.Instance!.IsDisplaying, "the guider interrupted a player watching for less than half a minute");
    }

    /// <summary>
    /// Each input comes 2 seconds before the interval runs out, and 3 more seconds follow. Without
    /// a restart the count would reach interval + 1 and the guider would be open.
    /// </summary>
    [Theory]
    [InlineData("wheel")]
    [InlineData("drag")]
    [InlineData("key")]
    [InlineData("right button")]
    [InlineData("button held")]
    public void EveryKindOfInput_StartsTheIdleCountAgain(string input)
    {
        OfferAPlot();
        float interval = Game.cfg!.intervalGuider;
        var middle = new System.Numerics.Vector2(360, 640);
        _play.Host.StepSeconds(interval - 2);
        switch (input)
        {
            case "wheel":
                // The pointer is placed over the middle of the screen first, so the wheel turns
                // there.
                _play.Host.MovePointer(middle);
                _play.Host.Wheel(0.1f);
                break;
            case "drag":
                _play.Host.Drag(middle, middle + new System.Numerics.Vector2(4, 0), 30);
                break;
            case "key":
                _play.Host.PressKey(Veltaro.Engine.Key.Down);
                break;
            case "right button":
                _play.Host.InputState.SetButton(1, true);
                _play.Host.Step();
                _play.Host.InputState.SetButton(1, false);
                _play.Host.Step();
                break;
            case "button held":
                // a finger resting on the screen for longer than the whole wait
                _play.Host.InputState.SetButton(1, true);
                // Holding outlasts the whole interval, so a count restarted only at the moment of
                // pressing would run out before the release.
                _play.Host.StepSeconds(interval + 2);
                _play.Host.InputState.SetButton(1, false);
                _play.Host.Step();
                break;
        }
        _play.Host.StepSeconds(3);
        Assert.False(ProductGuiderPanel.Instance!.IsDisplaying, "the guider opened right after the " + input);
    }

    [Fact]
    public void APressBesideTheGuider_ReachesWhatWasPressed_AndTheGuiderStaysAwayUntilThePlayerActsOnTheMap()
    {
        Deed next = OfferAPlot();
        WaitForTheGuider();
        ProductGuiderPanel guider = ProductGuiderPanel.Instance!;

        // the boost button beside the card takes the press, and the card goes
        _play.Host.ClickPath("HudCanvas/BoostButton");
        _play.Host.Step();
        Assert.True(Veltaro.Boosts.Components.BoostPanel.Instance!.IsDisplaying, "the press beside the card did not reach the boost button");
        Assert.False(guider.IsDisplaying);
        _play.Host.PressKey(Veltaro.Engine.Key.Escape);
        _play.Host.Step(3);
        Assert.False(Veltaro.Boosts.Components.BoostPanel.Instance.IsDisplaying, "Esc did not close the boost dialog");

        // watching on: it does not come back, not even after twice its wait
        _play.Host.StepSeconds(Game.cfg!.intervalGuider * 2 + 2);
        Assert.False(guider.IsDisplaying, "the guider came back though the player did nothing on the map");

        // buying the plot is acting on the map: the next plot's hint may ask again
        DeedButton plot = _play.Map.GetDeedButton(next.sid)!;
        // The plot is brought into view first, because the click is made at its place on the
        // screen.
        _play.Map.MoveToDeedButton(plot);
        _play.Host.Step(2);
        _play.Host.ClickPath(plot.button!.gameObject.Path);
        _play.Host.Step();
        _play.Host.ClickPath(UnlockDeedPanel.Instance!.moneyUnlockButton!.gameObject.Path);
        _play.Host.Step(2);
        Assert.True(next.IsUnlocked);
        // The bought plot is now unlocked, so this offers a different one and pays for it.
        OfferAPlot();
        WaitForTheGuider();
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void AfterShowMe_TheRingedPlotTakesTheNextPress_HoweverLongThePlayerLooksFirst()
    {
        Deed next = OfferAPlot();
        WaitForTheGuider();
        _play.Host.ClickPath("ProductGuiderPanel/Canvas/Panel/Footer/GoButton");
        _play.Host.Step(3);
        DeedButton plot = _play.Map.GetDeedButton(next.sid)!;
        Assert.Same(plot.transform, Bar.ring!.targetTransform);
        // This outlasts the interval, so a guider that reopened after its own button was used
        // would be caught by the checks below.
        _play.Host.StepSeconds(Game.cfg!.intervalGuider + 5);
        _play.Host.ClickPath(plot.button!.gameObject.Path);
        _play.Host.Step();
        Assert.True(UnlockDeedPanel.Instance!.IsDisplaying, "the ringed plot did not take the press");
        Assert.False(ProductGuiderPanel.Instance!.IsDisplaying);
        Assert.Empty(_play.Errors.Errors);
    }
}
