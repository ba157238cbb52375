/*
 * Checks the rage bar at two levels: its pure rules with plain numbers, and the bar itself on a
 * running country. The long play test follows one path, from building plots until the module
 * opens, through the button, the prize dialog and the advert, to shorter cycles and a falling
 * fill. The other drives the bar by hand with a replaced clock and counts the ends it announces.
 * Both need the module unlocked and the selected world's rage switch on before the bar shows.
 */
using Veltaro.Adverts.Components;
using Veltaro.Engine;
using Veltaro.Rage.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.rage;

/// <summary>The rage bar's rules: when it shows, the readiness question and the share still to come.</summary>
public sealed class RageBarRulesTests
{
    /// <summary>
    /// The guide hides the bar only while modules are not enabled: rows two and four differ in
    /// modulesEnabled alone, and so in the result. The last three rows turn off advert, rage switch
    /// and module one at a time, and each is enough to hide it.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, false, true)]
    [InlineData(true, true, true, true, true, true)]
    [InlineData(true, true, true, false, false, true)]
    [InlineData(true, true, true, false, true, false)]
    [InlineData(false, true, true, true, false, false)]
    [InlineData(true, false, true, true, false, false)]
    [InlineData(true, true, false, true, false, false)]
    public void TheBar_ShowsOnlyWithAnAdvert_TheRageSwitch_AndTheModule_AndNotOverTheTutorialsGuide(
        bool advert, bool rage, bool module, bool modulesEnabled, bool guide, bool visible) =>
        Assert.Equal(visible, RageBarRules.IsVisible(advert, rage, module, modulesEnabled, guide));

    [Fact]
    public void WithoutAnAdvert_TheReadinessIsAskedEvery5s_AndWithOne_NotAtAll()
    {
        // The caller owns the interval and passes it by ref. Steps of 0.25 reach 5 seconds on
        // frame 20, where the answer is true and the count starts over.
        float interval = 0;
        var asked = new List<int>();
        for (int frame = 1; frame <= 120; frame++)
        {
            if (RageBarRules.StepReadiness(ref interval, false, 0.25f))
                asked.Add(frame);
        }
        Assert.Equal([20, 40, 60, 80, 100, 120], asked);
        interval = 3;
        // An advert in hand resets the count, so losing it later means a full wait again. A NaN
        // step must not be kept either, since a NaN sum would never reach the limit.
        Assert.False(RageBarRules.StepReadiness(ref interval, true, 10));
        Assert.Equal(0, interval);
        Assert.False(RageBarRules.StepReadiness(ref interval, false, float.NaN));
        Assert.Equal(0, interval);
    }

    /// <summary>
    /// Time left over the whole duration, with the duration in seconds and the times in
    /// milliseconds: 15,000 of 30,000 gives 0.5. A past end is held at 0, and a zero duration gives
    /// 0 as well.
    /// </summary>
    [Theory]
    [InlineData(30, 130_000, 100_000, 1f)]
    [InlineData(30, 115_000, 100_000, 0.5f)]
    [InlineData(30, 100_000, 100_000, 0f)]
    [InlineData(30, 90_000, 100_000, 0f)]
    [InlineData(0, 130_000, 100_000, 0f)]
    public void TheFill_IsTheShareOfTheRageStillToCome(int duration, long end, long now, float share)
    {
        var rage = new RageProduction(null, () => now) { duration = duration, endTime = end };
        Assert.Equal(share, RageBarRules.Remaining(rage, now), 4);
    }
}

/// <summary>The rage bar on the shipped game's country screen.</summary>
[Slow]
public sealed class RageBarPlayTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    private RageBar Bar => _play.Host.Get("HudCanvas/" + RageHud.Name).GetComponent<RageBar>()!;

    private World World => Sample.ItemManager!.GetSelected<World>()!;

    [Fact]
    public void SevenPlotsBuiltThroughTheButtons_OpenTheRage_ItsAdvertShortensTheRunningCycles_AndTheBarCountsDown()
    {
        _play.Fast();
        var player = new ScriptedPlayer(_play);
        // The clock limit ends the loop when building stalls, and the assertion after it then
        // reports the failure.
        while (_play.BuiltPlots < 7 && player.Clock < 3600)
            player.Play(30);
        Assert.True(_play.BuiltPlots >= 7, "seven plots were not built in an hour of play");
        Assert.True(Player.IsModuleUnlocked(GameModule.RageWorking));
        // the module just opened flies to its button first (on real time), over whatever is on screen; a player waits
        // for it, here with the game's clock held so the cycles under way stay under way
        Time.timeScale = 0;
        // A missing instance counts as landed too, as the pattern matches only an existing one in
        // flight.
        Assert.True(_play.Host.StepUntil(() => Veltaro.UI.Components.ModuleFlying.Instance is not { isFlying: true }, 900),
            "the opened module never reached its button");
        Time.timeScale = 1;
        _play.CloseAnnouncements();
        // the first country's world has no rage until a second country is opened
        World.isRage = true;
        _play.Host.Step(3);
        RageBar bar = Bar;
        Assert.True(bar.rageBarObject!.activeSelf);
        Assert.True(bar.disableTargets[0].activeSelf);

        long now = Game.GetTimeMillis();
        // Cycles with two seconds or less to go are passed over: one that ended by itself would
        // start anew with a later nextTime and spoil the comparison.
        Building[] producing = _play.Plots.Where(d => d.IsConstructed && d.building.state == BuildingState.Producing && d.building.nextTime > now + 2000)
            .Select(d => d.building).ToArray();
        Assert.NotEmpty(producing);
        // Copies the numbers now, because the buildings' nextTime changes in place.
        long[] before = producing.Select(b => b.nextTime).ToArray();

        _play.Host.ClickPath(RageHud.ButtonPath);
        _play.Host.Step();
        AdvertPrizeDialog dialog = AdvertPrizeDialog.Instance!;
        Assert.True(dialog.IsDisplaying);
        Assert.Equal(AdvertType.Rage, dialog.AdvertKind);
        Assert.Equal(Feedback.Text("title.ads.rage"), dialog.titleText!.text);
        // The promised factor is the configured one plus the country's science bonus, added and
        // not multiplied.
        Assert.Equal(Feedback.Format("info.ads.rage", Status.Components.BoostText.Number(Game.cfg!.rageInfo.multiplyer
            + _play.Country.GetUniversalTypeMultiplier(ScienceType.DelayRageMultiplier))), dialog.infoText!.text);
        Assert.Equal(Feedback.Format("lbl.keep.duration0", Utils.SecondsToHourMinutes(_play.Country.CalFinalRageDuration())), dialog.descText!.text);
        _play.Host.ClickPath(AdvertPrizeDialog.AdvertButtonPath);
        _play.Host.Step();
        _play.Host.ClickPath("AdvertisingTest/Canvas/Panel/Buttons/CloseButton");
        _play.Host.Step(3);

        IRageProduction rage = _play.Country.rageProduction!;
        Assert.True(rage.IsInRage(Game.GetTimeMillis()));
        Assert.False(dialog.IsDisplaying);
        for (int i = 0; i < producing.Length; i++)
            Assert.True(producing[i].nextTime < before[i], producing[i] + " kept its cycle end");
        Assert.True(bar.rageingTargets[0].activeSelf);
        Assert.False(bar.disableTargets[0].activeSelf);
        Assert.Equal(Feedback.Format("rageui.RageMultiplyer", Status.Components.BoostText.Number(rage.multiplyer)), bar.rageMultiplierText!.text);
        float first = bar.rageProgressImage!.fillAmount;
        // Slightly below full is allowed, since some frames have passed since the rage began.
        Assert.InRange(first, 0.8f, 1f);
        _play.PlaySeconds(5);
        Assert.True(bar.rageProgressImage.fillAmount < first, "the bar does not count down");
        // a language chosen meanwhile: the factor keeps its word, in the new language
        Assert.True(GlobalLocalisation.SetLanguage("German"));
        _play.Host.Step(3);
        Assert.Equal("Ansturm x" + Status.Components.BoostText.Number(rage.multiplyer), bar.rageMultiplierText.text);
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void ARageThatEnds_IsAnnouncedOnce_AlsoWhileTheBarIsHidden_AndATapDuringItDoesNothing()
    {
        Player.SetModuleUnlocked(GameModule.RageWorking);
        World.isRage = true;
        _play.Host.Step(3);
        RageBar bar = Bar;
        long now = 1_000_000;
        // The lambda captures the local variable, so each change to now moves the bar's time
        // without waiting.
        bar.clock = () => now;
        bar.isAdverReady = true;
        var rage = (RageProduction)_play.Country.rageProduction!;
        rage.duration = 30;
        rage.endTime = now + 30_000;
        // This step sees the rage running and sets isNotifyRageing, the note that an end is still
        // to be announced.
        bar.Step(0.1f);
        Assert.True(bar.rageBarObject!.activeSelf);
        Assert.True(bar.isNotifyRageing);
        bar.OnClickAdverRage();
        _play.Host.Step();
        Assert.False(AdvertPrizeDialog.Instance!.IsDisplaying);

        // hidden while it runs out: announced once all the same
        World.isRage = false;
        // Ten seconds past the end. The first step reports it and clears the note; the second
        // shows that it is not reported again.
        now += 40_000;
        bar.Step(0.1f);
        bar.Step(0.1f);
        Assert.False(bar.rageBarObject.activeSelf);
        Assert.Equal(1, bar.RageEndsSent);
        Assert.False(bar.isNotifyRageing);
        World.isRage = true;
        bar.Step(0.1f);
        Assert.Equal(1, bar.RageEndsSent);

        // a second rage, ending while shown
        rage.endTime = now + 30_000;
        // With now at 1,040,000 this rage ends at 1,070,000. The bar has to see it running first;
        // the next time, 1,071,000, lies past the end and brings the count to 2.
        bar.Step(0.1f);
        now += 31_000;
        bar.Step(0.1f);
        bar.Step(0.1f);
        Assert.Equal(2, bar.RageEndsSent);
    }
}
