/*
 * Drives the props, prize and daily-coins widgets on a stepped headless host and reads back their
 * texts, active flags and side effects. A PrizeWorld per test class instance supplies the country,
 * player, samples and clock. Widgets are built inside an EngineCore.BeginBuild scope and then
 * initialised or stepped before anything is asserted, so whatever a widget reads at Init has to be
 * arranged first. Game.cfg, GuideHooks.mobileBinding and the Feedback and analytics events are
 * static, so what a test hangs there outlives the test until it is taken off.
 */
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Prizes.Components;
using Veltaro.PropsPanels.Components;
using Veltaro.Tests.Model.Prizes;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression.props;

/// <summary>The props dialogs' items and the running boosts, the prop prize's notes and the daily coins' binding route.</summary>
public sealed class PropsWidgetsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so each of them starts with
    /// its own world.
    /// </summary>
    private readonly PrizeWorld _p = new();

    public void Dispose()
    {
        // The binding hook is static: left in place, the fake of one test would still answer the
        // daily coins button in the next.
        GuideHooks.mobileBinding = null;
        _p.Dispose();
    }

    /// <summary>
    /// Builds one item on its own canvas and binds it to the prop. Sale flag, held count and coins
    /// must be set before this call, because the tests read the item straight after Init without
    /// stepping a frame.
    /// </summary>
    private PropsButtonItem Item(Props prop)
    {
        PropsButtonItem item;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = UiKit.Canvas("Canvas", new GameObject("Items"), 10);
            item = PropsButtonItem.Build(canvas.gameObject, "Item");
        }
        item.GameSetup();
        item.Init(_p.Country, prop, "label");
        return item;
    }

    /// <summary>
    /// The rows cover all eight combinations and come down to three rules: an item is shown when it
    /// is on sale or held, it offers use only when held, and the money icon follows the kind alone.
    /// Off sale but held is therefore still shown, with the use button.
    /// </summary>
    [Theory]
    // on sale, held, kind: shown, use (else buy), money icon
    [InlineData(true, false, false, true, false, false)]
    [InlineData(true, true, false, true, true, false)]
    [InlineData(false, false, false, false, false, false)]
    [InlineData(false, true, false, true, true, false)]
    [InlineData(true, false, true, true, false, true)]
    [InlineData(true, true, true, true, true, true)]
    [InlineData(false, false, true, false, false, true)]
    [InlineData(false, true, true, true, true, true)]
    public void AnItemShows_ByItsSale_ItsHeldCount_AndItsKind(bool sale, bool held, bool money, bool shown, bool use, bool moneyIcon)
    {
        Props prop = money ? _p.Samples.Get<InstantMoneyProp>(PrizeWorld.Cash)! : _p.Samples.Get<SellingPriceProp>(PrizeWorld.Triple)!;
        prop.sale = sale;
        if (held)
            prop.Add(2);
        PropsButtonItem item = Item(prop);
        Assert.Equal(shown, item.gameObject.activeSelf);
        Assert.Equal(use, item.buttonUse!.gameObject.activeSelf);
        // activeSelf is the button's own flag, not its visibility in the hierarchy, so the buy
        // button counts as active even in the rows where the whole item is hidden.
        Assert.Equal(!use, item.buttonBuy!.gameObject.activeSelf);
        Assert.Equal(use, item.counterObject!.activeSelf);
        Assert.Equal(moneyIcon, item.moneyIconImage!.gameObject.activeSelf);
        Assert.Equal(held ? Feedback.Format("props.RemainingCount", 2) : string.Empty, item.textCounter!.text);
        // The same label shows the cash worth for this country on a money prop and the running
        // time on a price prop, here 1800 s put through the hour and minute format.
        Assert.Equal(money ? _p.Samples.Get<InstantMoneyProp>(PrizeWorld.Cash)!.GetInstantMoney(_p.Country).Symbolize(2) : Utils.SecondsToHourMinutes(1800), item.moneyCountText!.text);
    }

    [Fact]
    public void TheLastHeldOffSaleProp_HidesItsItemWhenUsed()
    {
        SellingPriceProp offSale = _p.Samples.Get<SellingPriceProp>(PrizeWorld.OffSale)!;
        offSale.Add(1);
        PropsButtonItem item = Item(offSale);
        Assert.True(item.gameObject.activeSelf);
        // Using the only one held leaves count 0 and no sale, the one combination that hides an
        // item. The item has to refresh itself inside Use, as no frame is stepped before the
        // check.
        item.Use();
        Assert.Equal(0, offSale.Count);
        Assert.False(item.gameObject.activeSelf);
        // The effect has to be running although the prop that gave it is used up.
        Assert.NotNull(_p.Country.Effects.GetProps(5));
    }

    [Fact]
    public void TheBuyButton_ShortOfCoins_ShowsThePriceAsNeeded_AndBuysNothing()
    {
        SellingPriceProp triple = _p.Samples.Get<SellingPriceProp>(PrizeWorld.Triple)!;
        // One coin below the price of 20, the closest balance that must still be refused.
        _p.SetCoins(19);
        PropsButtonItem item = Item(triple);
        Assert.Equal(Feedback.Format("lbl.goldCoins", "20"), item.textPrice!.text);
        item.Buy();
        // Coins and effects are both checked, so neither a charge without a boost nor a boost
        // without a charge gets through.
        Assert.Equal(19, _p.Player.Coins);
        Assert.Null(_p.Country.Effects.GetProps(3));
    }

    /// <summary>
    /// The rows sit on both sides of each grade step: up to 2 is grade 0, 3 to 5 is 1, 6 to 10 is
    /// 2, 11 to 20 is 3 and from 21 on it is 4. The icon number equals the multiplier in these rows
    /// except the last, where 100 falls back to icon 50.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 2, 0)]
    [InlineData(3, 3, 1)]
    [InlineData(5, 5, 1)]
    [InlineData(6, 6, 2)]
    [InlineData(10, 10, 2)]
    [InlineData(11, 11, 3)]
    [InlineData(20, 20, 3)]
    [InlineData(21, 21, 4)]
    [InlineData(100, 50, 4)]
    public void ARunningBoost_ItsIconAndGrade_ByMultiplier(int multiplier, int icon, int grade)
    {
        Assert.Equal("Props/image_item_" + icon + "x300s", PropsArt.EffectIconName(multiplier));
        Assert.Equal(grade, PropsArt.EffectQualityIndex(multiplier));
        // The quality counts from one where the index counts from zero, so multiplier 6 has index
        // 2 and quality 3.
        Assert.Equal(grade + 1, PropsEffectItem.Multiplier2Quality(multiplier));
    }

    /// <summary>
    /// Builds the tab and binds it to the country. Effects that should be listed from the start,
    /// and the price multiplier in Game.cfg, are set before the call.
    /// </summary>
    private CurrentEffectsTab EffectsTab(out int relayouts)
    {
        // Only fills a missing configuration: replacing an existing one would throw away the
        // multiplier the test has just set.
        Game.cfg ??= new GameConfiguration();
        CurrentEffectsTab tab;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = UiKit.Canvas("Canvas", new GameObject("Effects"), 10);
            tab = CurrentEffectsTab.Build(canvas.gameObject, "Tab");
        }
        tab.GameSetup();
        tab.Init(_p.Country);
        relayouts = 0;
        return tab;
    }

    [Fact]
    public void NoBoostRunning_TheEmptyNoteShows_WithFiftyAboveAndBelow()
    {
        Game.cfg ??= new GameConfiguration();
        // A multiplier of 1 changes no price, so the configuration adds no boost of its own and
        // the tab can be empty.
        Game.cfg.boostInfo.sellingPrice.multiplier = 1f;
        CurrentEffectsTab tab = EffectsTab(out _);
        _p.W.Scene.Host.Step(3);
        Assert.False(tab.hasEffectItems);
        Assert.True(tab.emptyObject!.activeSelf);
        RectOffset pad = tab.layoutGroup!.padding;
        Assert.Equal((0, 0, 50, 50), (pad.left, pad.right, pad.top, pad.bottom));
    }

    [Fact]
    public void ABoostThatEnds_IsHidden_AndTheLayoutRebuiltInTheSameFrame()
    {
        Game.cfg ??= new GameConfiguration();
        Game.cfg.boostInfo.sellingPrice.multiplier = 1f;
        SellingPriceProp dbl = _p.Samples.Get<SellingPriceProp>(PrizeWorld.Double)!;
        // Ties the game's clock to the engine's frame time, so that stepping frames is what makes
        // the effect run out, independent of how fast the test machine is.
        Game.ElapsedOverride = () => (long)(Time.time * 1000);
        long now = Game.GetTimeMillis();
        // Starts a doubling that lasts one second from now; the loop below waits for now + 1000
        // ms.
        _p.Country.AddPropsEffect(dbl.sid, 2, 1, now);
        CurrentEffectsTab tab = EffectsTab(out _);
        int relayouts = 0;
        // Counting starts only after the tab is initialised, so layouts asked for during setup are
        // not in the number.
        tab.relayout = () => relayouts++;
        _p.W.Scene.Host.Step();
        PropsEffectItem item = tab.effectItems[2];
        Assert.True(item.gameObject.activeSelf);
        Assert.True(tab.hasEffectItems);
        Assert.False(tab.emptyObject!.activeSelf);
        // the effect's second runs out: the frame that passes its end hides it and asks for the layout once
        int before = relayouts;
        // Stops right after the step that reaches the end time. At 60 frames a second that takes
        // about 60 steps; the limit of 200 keeps a clock that stands still from hanging the test.
        for (int f = 0; f < 200 && Game.GetTimeMillis() < now + 1000; f++)
        {
            // Taken before each step, so after the loop it holds the count from just before the
            // final frame.
            before = relayouts;
            _p.W.Scene.Host.Step();
        }
        Assert.False(item.gameObject.activeSelf);
        // Exactly one more request in that final frame: none would leave a gap where the item was,
        // and two would mean the layout is done twice.
        Assert.Equal(before + 1, relayouts);
        Assert.True(tab.emptyObject.activeSelf);
        Assert.Equal(50, tab.layoutGroup!.padding.top);
    }

    [Fact]
    public void APrizeOfTwoProps_ShowsTwoNotes_APointTwoSecondsApart()
    {
        PropFreePrizeAdverDialog dialog;
        using (EngineCore.BeginBuild())
            dialog = PropFreePrizeAdverDialog.Build();
        _p.W.Scene.Host.Step();
        var said = new List<(string text, int frame)>();
        // Keeps the frame number with each text, since the distance between the notes is measured
        // in frames.
        void Hear(string s) => said.Add((s, Time.frameCount));
        Feedback.Said += Hear;
        try
        {
            dialog.Show(_p.Country, null);
            dialog.OnAdvertComplete();
            Assert.Equal(15, PropFreePrizeManager.Instance.LastGranted(_p.Country.sid));
            Reward r = _p.Samples.Get<Reward>(PrizeWorld.RewardTwoProps)!;
            Assert.Equal(2, r.props.Length);
            Assert.NotNull(r.props[0].Props);
            // Completing the advert only queues the notes; they are said while frames are stepped,
            // and 30 frames are half a second, enough for both.
            Assert.Equal(2, dialog.PendingNotes);
            _p.W.Scene.Host.Step(30);
            Assert.Equal(0, dialog.PendingNotes);
            // Other feedback may be said meanwhile, so notes are picked by the first five
            // characters of the prize text. This needs a text that opens with at least five fixed
            // characters before its first argument.
            var notes = said.Where(s => s.text.StartsWith(Feedback.Format("tips.getPrize", string.Empty, string.Empty)[..5], StringComparison.Ordinal)).ToList();
            Assert.Equal(2, notes.Count);
            // 0.2 s at 60 frames a second (a frame either way for the float sum)
            Assert.InRange(notes[1].frame - notes[0].frame, 12, 13);
            Assert.EndsWith("2", notes[1].text, StringComparison.Ordinal);
            Assert.False(dialog.IsDisplaying);
        }
        finally
        {
            // Removal works because both conversions of Hear give equal delegates; it stands in
            // finally so that a failed assertion does not leave the handler on the static event.
            Feedback.Said -= Hear;
        }
    }

    /// <summary>
    /// Stands in for the platform's binding: the two answers are fixed per theory row, and opening
    /// the information is only counted.
    /// </summary>
    private sealed class FakeBinding(bool enabled, bool bound) : IMobileBinding
    {
        public int Shown;
        public bool isBindingEnabled => enabled;
        public bool isMobileBound => bound;
        public bool hasInfoDialog => true;
        public void ShowInfoDialog() => Shown++;
    }

    [Theory]
    [InlineData(true, false, true)]  // may bind and has not: the binding information instead of the coins
    [InlineData(true, true, false)]  // bound already: the coins
    [InlineData(false, false, false)] // binding off: the coins
    public void TheDailyCoinsButton_OpensTheBindingInformation_ForAPlayerWhoMayBindAndHasNot(bool enabled, bool bound, bool binding)
    {
        Game.cfg ??= new GameConfiguration();
        Game.cfg.gameCustomVersion = Player.ModulesVersionCode;
        var fake = new FakeBinding(enabled, bound);
        GuideHooks.mobileBinding = fake;
        DailyFreeCoins dialog;
        OnClickShowDailyFreeCoins button;
        using (EngineCore.BeginBuild())
        {
            dialog = DailyFreeCoins.Build();
            button = new GameObject("DailyButton").AddComponent<OnClickShowDailyFreeCoins>();
        }
        _p.W.Scene.Host.Step();
        button.OnClick();
        // The two outcomes exclude each other: either the information is opened once and the coins
        // dialog stays shut, or the other way round.
        Assert.Equal(binding ? 1 : 0, fake.Shown);
        Assert.Equal(!binding, dialog.IsDisplaying);
    }
}

/// <summary>The timed prize's button and dialog, and the instant-cash offer, on the small country.</summary>
public sealed class PrizeDialogsTests : IDisposable
{
    private readonly PrizeWorld _p = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Sets the last claim to Start before the widgets are built, so the first wait of 300 s runs
    /// from there.
    /// </summary>
    private (TimedFreePrizeButton button, TimedFreePrizePanel panel) Timed()
    {
        TimedFreePrizeButton button;
        TimedFreePrizePanel panel;
        _p.ClaimedAt(PrizeWorld.Start);
        using (EngineCore.BeginBuild())
        {
            panel = TimedFreePrizePanel.Build();
            button = new GameObject("TimedButton").AddComponent<TimedFreePrizeButton>();
        }
        _p.W.Scene.Host.Step(2);
        return (button, panel);
    }

    [Fact]
    public void ThePanel_TakesTheTimeLeftFromTheButton_SoItNeverOffersTheAdvertEarly()
    {
        (TimedFreePrizeButton button, TimedFreePrizePanel panel) = Timed();
        _p.Clock.UtcNow = PrizeWorld.Start.AddSeconds(100);
        // told it is due, the panel still asks the button: 200 s are left
        panel.Show(button, PrizeWorld.RewardCoins, 0);
        Assert.False(panel.advertButton!.activeSelf);
        // 300 s of waiting less the 100 s gone by leaves 200 s, which is 3 minutes 20.
        Assert.Equal("00:03:20", panel.textInfo!.text);
        // Exactly 300 s is already due, and the open panel notices it in its own frame without
        // another Show.
        _p.Clock.UtcNow = PrizeWorld.Start.AddSeconds(300);
        _p.W.Scene.Host.Step();
        Assert.True(panel.advertButton.activeSelf);
    }

    [Fact]
    public void AnEarlyCompletion_PaysNothing_AndStillReportsThePrize_ThreeClaimsEndTheButtonAndTheDialog()
    {
        (TimedFreePrizeButton button, TimedFreePrizePanel panel) = Timed();
        var events = new List<string>();
        // Held in a variable so that the same delegate can be taken off the static event in
        // finally.
        AnalyticsHelper.CustomEvent hear = (name, _) => events.Add(name);
        AnalyticsHelper.OnCustomEvent += hear;
        try
        {
            int coins = _p.Player.Coins;
            // No time has passed since the claim at Start, so the completion is refused, yet its
            // analytics event is still sent.
            Assert.False(button.OnAdvertComplete());
            Assert.Equal(coins, _p.Player.Coins);
            Assert.Equal(["timedprize_98001"], events);
            bool removed = false;
            button.onAllFine = () => removed = true;
            DateTime t = PrizeWorld.Start;
            // Each wait counts from the claim before it, so the claims fall 300, 900 and 1800 s
            // after Start; the early attempt has not moved the first one.
            foreach (int wait in new[] { 300, 600, 900 })
            {
                t = t.AddSeconds(wait);
                _p.Clock.UtcNow = t;
                Assert.True(button.OnAdvertComplete());
            }
            // The sum over the three claims; the refused attempt adds nothing to it.
            Assert.Equal(coins + 30, _p.Player.Coins);
            Assert.True(removed);
            // The panel is checked only after a frame, whereas onAllFine has already been called
            // within the last claim.
            _p.W.Scene.Host.Step();
            Assert.False(panel.IsAlive);
            Assert.Equal("timedprize_98003", events[^1]);
        }
        finally
        {
            AnalyticsHelper.OnCustomEvent -= hear;
        }
    }

    [Fact]
    public void TheInstantCashOffer_OpensWithAHeldProp_UntilItsToggleMutesItForToday()
    {
        Veltaro.Countries.Components.InstantCashPanel panel;
        using (EngineCore.BeginBuild())
            panel = Veltaro.Countries.Components.InstantCashPanel.Build();
        _p.W.Scene.Host.Step(2);
        // Without a held cash prop there is nothing to offer.
        Assert.False(Veltaro.Countries.Components.InstantCashPanel.TryShow(_p.Country));
        _p.Samples.Get<InstantMoneyProp>(PrizeWorld.Cash)!.Add(1);
        Assert.True(Veltaro.Countries.Components.InstantCashPanel.TryShow(_p.Country));
        _p.W.Scene.Host.Step(20);
        Assert.True(panel.IsDisplaying);
        // Goes through a real tap, so the toggle's wiring to the mute is tested along with the
        // mute itself.
        _p.W.Scene.Host.Tap(panel.IsTips!.gameObject);
        _p.W.Scene.Host.Step();
        Assert.True(InstantCashMute.IsMuted);
        panel.Close();
        // The prop is still held, so only the mute can be refusing here.
        Assert.False(Veltaro.Countries.Components.InstantCashPanel.TryShow(_p.Country));
        // The first moment of the next date is enough to lift the mute; it goes by the calendar
        // day.
        _p.Clock.UtcNow = PrizeWorld.Start.Date.AddDays(1);
        Assert.True(Veltaro.Countries.Components.InstantCashPanel.TryShow(_p.Country));
    }
}
