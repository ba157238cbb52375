/*
 * Plays the country screen to check the hint that a new plot can be bought, from its text to the
 * map movement it triggers. Both tests give the country enough money, step the game until the bar
 * shows the hint, and then follow it to the plot: one by pressing the bar, the other through the
 * guider panel that opens after idle time. Each ends by checking that the ring targets the plot's
 * button and that no errors were logged.
 */
using Veltaro.Countries.Components;
using Veltaro.Guides.Components;
using Veltaro.Hints.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.hints;

/// <summary>The hint bar on the shipped game's country screen.</summary>
public sealed class HintBarPlayTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    private ProductStatusMessenger Bar => _play.Host.Get("HudCanvas/" + HintBarHud.Name).GetComponent<ProductStatusMessenger>()!;

    [Fact]
    public void WithAPlotToBuy_TheBarSaysSo_AndItsPressMovesTheMapOntoThatPlotAndRingsIt()
    {
        _play.CloseAnnouncements();
        // Falls back to the first locked plot when the rules name none yet; the money added below
        // then makes it affordable.
        Deed next = ProductStatusRules.GetCanUnlockDeed(_play.Country) ?? _play.Plots.First(d => !d.IsUnlocked);
        BigInteger price = next.unlockValue.value;
        _play.Country.Money!.Add(price * 2);
        _play.Host.Step(12);
        ProductStatusMessenger bar = Bar;
        Assert.NotNull(bar);
        Assert.NotNull(bar.messageBar);
        Assert.True(bar.messageBar!.activeSelf);
        Assert.Equal(ProductHintCase.NewDeed, bar.shown.Case);
        Assert.Equal(next, bar.shown.TargetDeed);
        Assert.Equal(Feedback.Text("tips.NewDeedCanUnlock"), bar.textMessage!.text);
        // The count must stand still over the next twelve steps: an unchanged hint may not set its
        // text again.
        int sets = bar.TextSets;
        _play.Host.Step(12);
        Assert.Equal(sets, bar.TextSets);

        // the map looks elsewhere first
        CountryMap map = _play.Map;
        // Pushes the plot off the screen, which is asserted before the press, so that finding it
        // on screen afterwards proves the press moved the map.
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
        _play.CloseAnnouncements();
        ProductGuiderPanel.Suppressed = false;
        Deed next = ProductStatusRules.GetCanUnlockDeed(_play.Country) ?? _play.Plots.First(d => !d.IsUnlocked);
        _play.Country.Money!.Add(next.unlockValue.value * 2);
        _play.Host.Step(12);
        ProductStatusMessenger bar = Bar;
        Assert.Equal(ProductHintCase.NewDeed, bar.shown.Case);
        ProductGuiderPanel guider = ProductGuiderPanel.Instance!;
        Assert.False(guider.IsDisplaying);

        // a press starts the count again
        _play.Host.StepSeconds(Game.cfg!.intervalGuider * 0.8f);
        _play.Host.PressKey(Veltaro.Engine.Key.Space);
        _play.Host.StepSeconds(Game.cfg.intervalGuider * 0.5f);
        Assert.False(guider.IsDisplaying);
        // The limit is one full interval at 60 steps a second plus 30 steps to spare.
        Assert.True(_play.Host.StepUntil(() => guider.IsDisplaying, (int)(Game.cfg.intervalGuider * 60) + 30), "the guider did not open");
        Assert.Equal(Feedback.Text("guider.NewDeedCanUnlock"), guider.msgText!.text);
        // The bar gives way while the guider is open and must return once the button has closed
        // it.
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
}
