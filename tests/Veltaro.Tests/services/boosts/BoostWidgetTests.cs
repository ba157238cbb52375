/*
 * Covers the boosts on two levels. BoostRulesTests calls the calculations directly with chosen
 * numbers and time steps and needs no running game. BoostWidgetTests starts the game's country
 * screen, clicks the real buttons by their paths and compares the texts, rows and deadlines that
 * result. Many of those clicks follow a few frames of stepping, which give the widgets time to
 * update. Expected texts mostly come from Feedback, so they follow the language in use.
 */
using Veltaro.Boosts.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Status.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.services;

/// <summary>The rules of the boost widgets: their numbers, the offer's cycle, the blinking and the boost bars.</summary>
public sealed class BoostRulesTests
{
    [Theory]
    [InlineData(2f, "2")]
    [InlineData(2.5f, "2.5")]
    [InlineData(1.256f, "1.26")]
    [InlineData(28.999998f, "29")]
    [InlineData(float.NaN, "0")]
    public void Numbers_PrintWithTwoDecimalsAtMost_Invariant(float v, string shown)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a number formatted with the current culture would give
        // 2,5 and fail.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(shown, BoostText.Number(v));
        }
        finally
        {
            // Restored even when the assertion fails, so that later code on this thread does not
            // print German numbers.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The percentage is producing x factor x 100, for example 7 x 0.15 = 105%. Floats can land
    /// just below a whole number, so cutting off instead of rounding could lose a percent.
    /// </summary>
    [Theory]
    [InlineData(1, 0.29f, 29)]
    [InlineData(3, 0.1f, 30)]
    [InlineData(0, 0.1f, 0)]
    [InlineData(7, 0.15f, 105)]
    public void TheChainOffersBonus_IsRoundedToWholePercent(int producing, float factor, int percent) =>
        Assert.Equal(percent, BoostText.ChainPercent(producing, factor));

    /// <summary>
    /// A full cycle is 140 s hidden and 30 s shown. At 140.5 s the offer has 170 - 140.5 = 29.5 s
    /// left, and at 170.1 s it is hidden again.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0f)]
    [InlineData(139.9f, false, 0f)]
    [InlineData(140.5f, true, 29.5f)]
    [InlineData(169.9f, true, 0.1f)]
    [InlineData(170.1f, false, 0f)]
    public void TheChainOffer_HidesFor140s_ThenShowsFor30s(float at, bool visible, float remaining)
    {
        var cycle = new IndustryChainCycle();
        float step = 0.1f;
        // Adding 0.1 again and again drifts a little, so the bound has some slack to keep the last
        // step from being lost.
        for (float t = step; t <= at + 1e-3f; t += step)
            cycle.Step(true, step, 140, 30);
        Assert.Equal(visible, cycle.Visible);
        Assert.InRange(cycle.Remaining, remaining - 0.15f, remaining + 0.15f);
    }

    [Fact]
    public void TheChainOffer_StartsOverWhenItMayNotRun_AndAfterItsStay()
    {
        var cycle = new IndustryChainCycle();
        // A single step can jump past the hidden time: 150 s lies between 140 and 170, so the
        // offer shows.
        cycle.Step(true, 150, 140, 30);
        Assert.True(cycle.Visible);
        cycle.Step(false, 0.1f, 140, 30);
        Assert.False(cycle.Visible);
        Assert.Equal(0f, cycle.timer);
        cycle.Step(true, 150, 140, 30);
        cycle.Step(true, 25, 140, 30);
        Assert.False(cycle.Visible);
        // 150 + 25 = 175 is past the cycle's end, and the timer starts from 0 instead of carrying
        // over the extra 5 s.
        Assert.Equal(0f, cycle.timer);
        // A new cycle has the whole hidden time and the whole stay before it: 140 + 30.
        Assert.Equal(170f, new IndustryChainCycle().Countdown(140, 30));
    }

    [Fact]
    public void TheIndustryRow_BlinksInTheLast5s_Only()
    {
        var blink = new IndustryBlink();
        // Two seconds of frames, from 30 s left down to about 28, where the row keeps its full
        // colour.
        for (int i = 0; i < 120; i++)
            Assert.Equal(Color.White, blink.Step(30 - i / 60f, 1 / 60f));
        var alphas = new List<float>();
        // Four seconds of frames, from 5 s left down to about 1.
        for (int i = 0; i < 240; i++)
            alphas.Add(blink.Step(5 - i / 60f, 1 / 60f).a);
        Assert.True(alphas.Min() < 0.15f, "the row never fades");
        // The first second is skipped because the row may still be bright from before the
        // blinking; a high alpha after that means it has come back.
        Assert.True(alphas.Skip(60).Max() > 0.85f, "the row never comes back");
    }

    /// <summary>
    /// The shares are of a cap of 86400 s, and one advert adds 1800 s. With 3600 s left the next
    /// share is 5400 / 86400; with 86000 s left the sum passes the cap and stops at 1. A deadline
    /// already past counts as nothing left, not as a negative share.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1800f / 86400)]
    [InlineData(3600, 3600f / 86400, 5400f / 86400)]
    [InlineData(86400, 1f, 1f)]
    [InlineData(86000, 86000f / 86400, 1f)]
    [InlineData(-50, 0f, 1800f / 86400)]
    public void TheBoostBars_ShowTheShareOfTheCap_AndWhatOneMoreAdvertWouldMakeOfIt_StoppingAt1(long secondsLeft, float now, float next)
    {
        (float x, float n) = BoostPanel.Shares(1_000_000 + secondsLeft * 1000, 1_000_000, 86400, 1800);
        Assert.Equal(now, x, 5);
        Assert.Equal(next, n, 5);
    }

    /// <summary>
    /// The factor is cut down to a whole number, so 2.9 gives 2, and it is never shown below 1,
    /// even for a multiplier of 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 2)]
    [InlineData(2.9f, 2)]
    [InlineData(3f, 3)]
    [InlineData(1.5f, 1)]
    [InlineData(0f, 1)]
    public void TheRageRow_ShowsTheWholeFactorARageApplies(float multiplier, int factor)
    {
        var cfg = new GameConfiguration();
        cfg.boostInfo.rageDuration.multiplier = multiplier;
        Assert.Equal(factor, StatusRows.RageFactor(cfg));
    }
}

/// <summary>The boost widgets and status dialogs on the shipped game's country screen.</summary>
public sealed class BoostWidgetTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    private Country Country => _play.Country;

    /// <summary>
    /// Joins a row's first two texts into one string for comparing. The countdown in textC is left
    /// out because it changes as the game runs.
    /// </summary>
    private static string[] Texts(StatusPanel panel) =>
        panel.ShownRows.Select(r => r.textA!.text + "|" + r.textB!.text).ToArray();

    [Fact]
    public void TheBoostButtonsAdvert_StartsTheBoost_AndItsCountdown()
    {
        Text label = _play.Host.Get("HudCanvas/BoostButton").GetComponent<BoostButton>()!.textLabel!;
        _play.Host.Step(10);
        Assert.Equal(Feedback.Text("menu.Boost"), label.text);
        _play.Host.ClickPath("HudCanvas/BoostButton");
        _play.Host.Step();
        Assert.True(BoostPanel.Instance!.IsDisplaying);
        Assert.Equal(Feedback.Format("percentageBoost", "00:00:00"), BoostPanel.Instance.textCountdown!.text);
        _play.Host.Step(5);
        _play.Host.ClickPath("BoostPanel/Canvas/Panel/Footer/AdvertButton");
        _play.Host.Step();
        _play.Host.ClickPath("AdvertisingTest/Canvas/Panel/Buttons/CloseButton");
        _play.Host.Step(3);
        long now = Game.GetTimeMillis();
        long left = Country.Effects.Advert.deadline - now;
        // One advert gives 1800 s. The range allows for up to 10 s of game time spent on the
        // frames since the advert ended.
        Assert.InRange(left, 1_790_000, 1_800_000);
        // The prefix accepts 50 to 59 seconds. It matches only while the localised text has
        // nothing after the time.
        Assert.StartsWith(Feedback.Format("percentageBoost", "00:29:5"), BoostPanel.Instance.textCountdown.text);
        // 1800 / 86400 is about 0.0208, so the limit of 0.02 sits just below one advert's share.
        Assert.True(BoostPanel.Instance.sliderDuration!.value > 0.02f);
        BoostPanel.Instance.Close();
        _play.Host.Step(10);
        Assert.StartsWith("00:29:5", label.text);
    }

    [Fact]
    public void ABoostAtTheCap_StaysAtTheCap_AfterAnotherAdvert()
    {
        long now = Game.GetTimeMillis();
        // Sixty adverts would add up to 108,000 s; 48 already fill the cap of 86,400 s. The same
        // now is passed each time, so the deadline can be compared exactly.
        for (int i = 0; i < 60; i++)
            BoostActions.AddAdvertBoost(Country, now);
        Assert.Equal(now + 86_400_000, Country.Effects.Advert.deadline);
        BoostActions.AddAdvertBoost(Country, now);
        Assert.Equal(now + 86_400_000, Country.Effects.Advert.deadline);
    }

    [Fact]
    public void TheSellingPriceStatus_ShowsTheBoostAndTwoProps_AndTheirSum7_AndAPropThatEndsLosesItsRow()
    {
        long now = Game.GetTimeMillis();
        // Effects are added under the country's economy lock; keep to that when adding them in
        // further tests.
        lock (Country.EconomyLock)
        {
            // A factor of 2 for 2 s, and below it a factor of 3 for 600 s, so that just the first
            // ends during the test.
            Country.AddPropsEffect(0, 2, 2, now);
            Country.AddPropsEffect(0, 3, 600, now);
        }
        _play.Host.Step(25);
        _play.Host.ClickPath("HudCanvas/BuffStatusBar/BuffEffect");
        _play.Host.Step();
        StatusPanel panel = StatusPanel.Instance!;
        Assert.True(panel.IsDisplaying);
        // The factors are added, not multiplied: the permanent 2, then 2 and 3 from the props.
        string total = "=|" + Feedback.Format("status.BuffEffectCount", "7");
        Assert.Equal(new[]
        {
            Feedback.Text("status.lbl.Upgrade") + "|",
            "+|" + Feedback.Format("status.AlwaysBuffEffect", "2"),
            "+|" + Feedback.Format("status.BuffEffect", "2"),
            "+|" + Feedback.Format("status.BuffEffect", "3"),
            total,
        }, Texts(panel));
        Assert.Equal(2, panel.propsItems.Count);
        // This outlasts the first prop. Its row goes while the panel is open, but the total still
        // reads 7, because the sum is worked out when the panel is shown.
        _play.Host.StepSeconds(2.5f);
        Assert.Equal(new[]
        {
            Feedback.Text("status.lbl.Upgrade") + "|",
            "+|" + Feedback.Format("status.AlwaysBuffEffect", "2"),
            "+|" + Feedback.Format("status.BuffEffect", "3"),
            total,
        }, Texts(panel));
        // opened again, the sum is new and the rows are the ones made before
        int children = panel.container!.gameObject.ChildCount;
        panel.Show(StatusPanelType.BuffEffect);
        Assert.Equal("=|" + Feedback.Format("status.BuffEffectCount", "5"), Texts(panel)[^1]);
        // An unchanged child count shows that the rows were used again and not added a second
        // time.
        Assert.Equal(children, panel.container.gameObject.ChildCount);
    }

    [Fact]
    public void PropDeadlines_CountDownToTheSecond_LateInALongGame()
    {
        // 250 days of play: a deadline kept in single precision would be off by seconds here
        const long late = 21_600_000_000L;
        // The override adds the game's own time to the late start, so the clock still moves with
        // each frame. At this size neighbouring floats are 2048 ms apart.
        Game.ElapsedOverride = () => late + (long)(Time.time * 1000);
        long now = Game.GetTimeMillis();
        lock (Country.EconomyLock)
            Country.AddPropsEffect(0, 4, 5, now);
        StatusPanel panel = StatusPanel.Instance!;
        panel.Show(StatusPanelType.BuffEffect);
        Assert.Equal(now + 5000, panel.propsItemsDeadline.Single());
        _play.Host.Step();
        // After one frame slightly less than 5 s is left, which is cut down to 4.
        Assert.Equal("00:00:04", panel.propsItems.Single().textC!.text);
    }

    [Fact]
    public void TheIndustryChainOffer_ComesAfter140s_ItsAdvertStartsTheChainBuff_AndTheOfferGoes()
    {
        Player.SetModuleUnlocked(GameModule.IndustryBuff);
        // The bonus depends on how many products are being made, so the country needs a working
        // farm first.
        OfflineRewardPlayTests.BuildFarm(_play);
        GameObject offer = _play.Host.Get("HudCanvas/IndustryChainBuff").GetComponent<IndustryChainBuffBar>()!.industryChainObject!;
        _play.Fast();
        // 130 s is still within the hidden time of 140 s; the further 15 s bring the cycle to
        // about 145, inside the 30 s in which the offer shows.
        _play.PlaySeconds(130);
        Assert.False(offer.activeSelf);
        _play.PlaySeconds(15);
        Assert.True(offer.activeSelf);
        // Back to normal speed before the clicks, or the offer's 30 s could run out between them.
        Time.timeScale = 1;
        _play.CloseAnnouncements();
        _play.Host.ClickPath("HudCanvas/IndustryChainBuff/Offer");
        _play.Host.Step();
        Adverts.Components.AdvertPrizeDialog dialog = Adverts.Components.AdvertPrizeDialog.Instance!;
        Assert.True(dialog.IsDisplaying);
        Assert.Equal(AdvertType.IndustryBuff, dialog.AdvertKind);
        int n = Country.GetProducingProduct().Count;
        Assert.Equal(Feedback.Format("info.ads.industry", BoostText.ChainPercent(n, Game.cfg!.IndustryChainBuffMultiplier)), dialog.infoText!.text);
        // The dialog takes over what is left of the offer's stay. It was opened about 145 s into a
        // cycle of 170, so at most 25 s remain.
        Assert.InRange(dialog.remainingSeconds, 1, 25);
        _play.Host.ClickPath(Adverts.Components.AdvertPrizeDialog.AdvertButtonPath);
        _play.Host.Step();
        _play.Host.ClickPath("AdvertisingTest/Canvas/Panel/Buttons/CloseButton");
        _play.Host.Step(2);
        Assert.True(Country.IsEnableIndustryChainBuff);
        // The buff's time is kept in milliseconds: 30 s, less what the frames since the advert
        // have used.
        Assert.InRange(Country.industryChainBuffResidueTime, 25_000, 30_000);
        Assert.False(dialog.IsDisplaying);
        Assert.False(offer.activeSelf);
    }

    /// <summary>
    /// A factor of 0.5 halves the study time and gets its own row between the heading and the
    /// total. Factors of 1 and 0 both count as no change, so 0 does not mean a saving of 100%.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, "50%")]
    [InlineData(1f, false, "0%")]
    [InlineData(0f, false, "0%")]
    public void TheStudyTimeStatus_ShowsItsRowOnlyForAFactorBetween0And1(float m, bool row, string total)
    {
        Game.cfg!.boostInfo.scienceCycle.multiplier = m;
        StatusPanel.Instance!.Show(StatusPanelType.ScienceCycle);
        string[] rows = Texts(StatusPanel.Instance);
        Assert.Equal(row ? 3 : 2, rows.Length);
        if (row)
            Assert.Equal("-|" + Feedback.Format("status.ScienceCycle", "50%"), rows[1]);
        Assert.Equal("=|" + Feedback.Format("status.ScienceCycle", total), rows[^1]);
    }

    /// <summary>A chip of the boost column says only "x2": the dialog it opens says in words what the boost does.</summary>
    [Theory]
    [InlineData("SellingPrice", "Every sale earns its price times this factor")]
    [InlineData("OfflineRewards", "While you are away, your factories earn")]
    [InlineData("ScienceCycle", "Every study takes")]
    [InlineData("RageDuration", "A rush lasts")]
    public void ABoostChipsDialog_SaysInWordsWhatTheBoostDoes(string chip, string says)
    {
        _play.Host.Step(25);
        _play.Host.ClickPath("HudCanvas/BuffStatusBar/" + chip);
        _play.Host.Step();
        StatusPanel panel = StatusPanel.Instance!;
        Assert.True(panel.IsDisplaying);
        Assert.True(panel.textInfo!.isActiveAndEnabled);
        Assert.StartsWith(says, panel.textInfo.text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBuffStatusBar_ShowsThePermanentBoosts_AndTheChainBuffWhileItRuns()
    {
        _play.Host.Step(25);
        string Row(string name) => _play.Host.Get("HudCanvas/BuffStatusBar/" + name + "/Value").GetComponent<Text>()!.text;
        Assert.Equal("x2", Row("SellingPrice"));
        Assert.Equal("x2", Row("OfflineRewards"));
        // The study boost shortens a time, so its chip shows a reduction in percent, where the
        // others show a factor.
        Assert.Equal("-50%", Row("ScienceCycle"));
        Assert.Equal("x2", Row("RageDuration"));
        Assert.False(_play.Host.Get("HudCanvas/BuffStatusBar/IndustryChain").activeSelf);
        BoostActions.AddIndustryChainBuff(Country);
        _play.Host.Step(25);
        bool producing = Country.GetProducingProduct().Count > 0;
        // The buff alone does not bring up the chip: the country must also be producing something,
        // so the expected state is read from the country.
        Assert.Equal(producing, _play.Host.Get("HudCanvas/BuffStatusBar/IndustryChain").activeSelf);
    }

    [Fact]
    public void AnAdvertButtonsLabel_FollowsTheLanguage()
    {
        BoostPanel.Instance!.Show();
        _play.Host.Step(3);
        Text label = BoostPanel.Instance.advertButton!.label!;
        Assert.Equal(Feedback.Text("btn.ViewAds"), label.text);
        string before = label.text;
        // French is tried only when German cannot be set; the test needs just one language other
        // than the current one.
        Assert.True(GlobalLocalisation.SetLanguage("German") || GlobalLocalisation.SetLanguage("French"));
        _play.Host.Step(2);
        // Checked as well as the text itself, because the next comparison alone would also pass if
        // the language had not changed at all.
        Assert.NotEqual(before, label.text);
        Assert.Equal(Feedback.Text("btn.ViewAds"), label.text);
    }
}
