/*
 * Checks the panel from which a factory is chosen for a plot: which rows are open, what their
 * money and advert buttons show, and how a build is paid or refused. Show binds country and plot
 * and fills the rows; a row then builds through MoneyBuildOnClick or AdvertBuild. A build that
 * succeeds unlocks the next factory, and no further one starts while the construction animation
 * runs. An advert ends when the test calls Adverts.Complete, so things can change in between.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.countries;

public sealed class BuildPanelTests : IDisposable
{
    // a factory whose only recipe opens at star 1: it has nothing to run when built
    private readonly CountryPanelScene _s = new(BuildingWorld.Factory(40209, "80203,1", 10, 10));

    public void Dispose() => _s.Dispose();

    private CountryWorld W => _s.World;

    private FactoryBar Row(int index) => _s.Build.GetFactoryBarByIndex(index)!;

    private static bool Gray(GameObject? go) => go!.GetComponent<Image>()!.look == GraphicLook.Grey;

    [Fact]
    public void A_fresh_country_opens_its_first_factory_and_shows_it_buildable()
    {
        W.SetMoney(100);
        // Locked before Show and unlocked after it: opening the panel is what unlocks the first
        // factory and its recipe.
        Assert.False(W.Farm.IsUnlocked);

        _s.Build.Show(_s.Country, W.Plot(1));

        Assert.True(_s.Build.IsDisplaying);
        Assert.True(W.Farm.IsUnlocked);
        Assert.True(W.Farm.GetFirstRecipe()!.IsUnlocked);
        // Farm, mill and bakery have rows; the extra factory from the scene's set-up has none,
        // though Samples knows it.
        Assert.Equal(3, _s.Build.buildingContainer!.Count);
        FactoryBar farm = Row(0);
        Assert.Same(W.Farm, farm.factory);
        Assert.True(farm.moneyBuildButton!.activeSelf);
        Assert.False(Gray(farm.moneyBuildButton));
        Assert.False(farm.advertBuildButton!.activeSelf);
        Assert.Equal("100", farm.moneyCountText!.text);
        Assert.Null(farm.iconImage!.material);

        // the mill is still locked: a silhouette with a grayed money button and no advert
        FactoryBar mill = Row(1);
        Assert.Equal(GraphicLook.Silhouette, mill.iconImage!.look);
        Assert.True(Gray(mill.moneyBuildButton));
        Assert.False(mill.advertBuildButton!.activeSelf);
        Assert.Same(mill, _s.Build.GetFactoryOnClickTheScope(W.Mill.sid));
        // An index past the last row gives null and does not throw.
        Assert.Null(_s.Build.GetFactoryBarByIndex(3));
    }

    [Theory]
    [InlineData(99, "99 / 100", true)]
    [InlineData(0, "0 / 100", true)]
    [InlineData(100, "100", false)]
    [InlineData(250, "100", false)]
    public void The_row_shows_the_shortfall_and_only_the_advert_button_when_money_is_short(long money, string text, bool isShort)
    {
        // The farm costs 100 and the limit is inclusive: with exactly 100 the text is the bare
        // price and the money button shows, while 99 gives "99 / 100" and the advert button.
        W.SetMoney(money);
        _s.Build.Show(_s.Country, W.Plot(1));

        FactoryBar farm = Row(0);
        Assert.Equal(text, farm.moneyCountText!.text);
        Assert.Equal(isShort, farm.advertBuildButton!.activeSelf);
        Assert.Equal(!isShort, farm.moneyBuildButton!.activeSelf);
    }

    [Fact]
    public void A_money_build_puts_the_factory_up_pays_it_and_opens_the_next_factory()
    {
        W.SetMoney(150);
        _s.Build.Show(_s.Country, W.Plot(1));

        Row(0).MoneyBuildOnClick();
        _s.Step();

        Assert.Equal(W.Farm.sid, W.Plot(1).building.factoryId);
        Assert.True(W.Plot(1).BuildPricePaid);
        // 150 less the farm's price of 100.
        Assert.Equal(50, W.Money.Value.LongValue());
        Assert.True(W.Mill.IsUnlocked);
        // One build opens just the next factory in line, not the one after it.
        Assert.False(W.Bakery.IsUnlocked);
        Assert.Equal(1, _s.Count<DeedBuildMessage>());
        Assert.False(_s.Build.IsDisplaying);
        Assert.Contains(W.Farm.Name + " built", _s.Texts);
    }

    [Fact]
    public void A_second_build_during_the_construction_animation_is_refused_until_it_ends()
    {
        // Leaves 1000 after the farm, exactly the mill's price, so the running animation is the
        // one thing that can refuse the second build.
        W.SetMoney(1100);
        _s.Build.Show(_s.Country, W.Plot(1));
        Row(0).MoneyBuildOnClick();
        // the plot button plays the construction when it hears of the build
        _s.Animation.PlayAmin(null, null);
        W.Plot(2).IsUnlocked = true;
        _s.Build.Show(_s.Country, W.Plot(2));

        FactoryBar farm = Row(0);
        Assert.Equal("Owned 1", farm.holdText!.text);
        Assert.True(farm.holdText.transform.parent!.gameObject.activeSelf);
        // The parent of the count text is hidden for a factory the country does not own yet.
        Assert.False(Row(1).holdText!.transform.parent!.gameObject.activeSelf);
        FactoryBar mill = Row(1);
        Assert.True(Gray(mill.moneyBuildButton));
        mill.MoneyBuildOnClick();

        Assert.Contains("Busy building", _s.Texts);
        Assert.Equal(0, W.Plot(2).building.factoryId);
        Assert.Equal(1000, W.Money.Value.LongValue());

        // Outlasts the whole animation. The mill's button then loses its gray without another
        // Show, and the same row can build.
        _s.Host.StepSeconds(1.1f);
        Assert.True(_s.Animation.IsIdle);
        Assert.False(Gray(mill.moneyBuildButton));
        mill.MoneyBuildOnClick();
        Assert.Equal(W.Mill.sid, W.Plot(2).building.factoryId);
        Assert.Equal(0, W.Money.Value.LongValue());
    }

    [Fact]
    public void The_animation_runs_its_callback_once_after_the_build_time_and_ignores_plays_while_running()
    {
        int done = 0, other = 0;
        _s.Animation.PlayAmin(() => done++, null);
        // A play during a running one is dropped, not queued: its callback has still not run when
        // the animation is idle again.
        _s.Animation.PlayAmin(() => other++, null);
        _s.Host.StepSeconds(0.4f);
        Assert.Equal(0, done);
        // Now at 0.6 s: the callback has run, yet the animation stays busy for a while after it.
        // Code that waits for IsIdle therefore waits longer than code in the callback.
        _s.Host.StepSeconds(0.2f);
        Assert.Equal(1, done);
        Assert.False(_s.Animation.IsIdle);
        _s.Host.StepSeconds(0.5f);
        Assert.True(_s.Animation.IsIdle);
        Assert.Equal((1, 0), (done, other));
    }

    /// <summary>
    /// Each value names the one condition the test spoils while it leaves the others met.
    /// </summary>
    public enum Refusal { PlotBuilt, PlotLocked, FactoryLocked, MoneyShort, NothingToRun }

    [Theory]
    [InlineData(Refusal.PlotBuilt, ActionRefusal.NotPossible)]
    [InlineData(Refusal.PlotLocked, ActionRefusal.NotPossible)]
    [InlineData(Refusal.FactoryLocked, ActionRefusal.NotPossible)]
    [InlineData(Refusal.MoneyShort, ActionRefusal.NotEnoughMoney)]
    [InlineData(Refusal.NothingToRun, ActionRefusal.NotPossible)]
    public void A_refused_construction_keeps_the_money(Refusal refusal, ActionRefusal expected)
    {
        // This factory's only recipe opens at star 1, so a new building would have nothing to run.
        Factory factory = refusal == Refusal.NothingToRun ? W.Samples.Get<Factory>(40209)! : W.Mill;
        factory.IsUnlocked = refusal != Refusal.FactoryLocked;
        // One less than the mill's price of 1000; the other cases get ample money, so it cannot be
        // the cause there.
        W.SetMoney(refusal == Refusal.MoneyShort ? 999 : 5000);
        Deed plot = W.Plot(2);
        plot.IsUnlocked = refusal != Refusal.PlotLocked;
        if (refusal == Refusal.PlotBuilt)
            W.Place(2, W.Farm);
        long before = W.Money.Value.LongValue();
        // Read after Place, because in the PlotBuilt case the plot already holds the farm and has
        // to keep it.
        int builtBefore = plot.building.factoryId;

        Assert.Equal(expected, FactoryBar.TryBuild(_s.Country, plot, factory, advertBuild: false).Refusal);

        Assert.Equal(before, W.Money.Value.LongValue());
        Assert.Equal(builtBefore, plot.building.factoryId);
        // Building the mill would unlock the bakery, so a bakery still locked shows that no part
        // of the build went through.
        Assert.False(W.Bakery.IsUnlocked);
    }

    [Fact]
    public void An_advert_build_is_free_once_the_advert_is_watched()
    {
        // Less than the farm's 100, so the row offers the advert; the sum must still be 40 at the
        // end.
        W.SetMoney(40);
        _s.Build.Show(_s.Country, W.Plot(1));

        Row(0).AdvertBuild();
        // the advert button asked for an advert to be loaded when the row showed it
        Assert.Equal(["Load Construction", "Show Construction"], _s.Adverts.Calls);
        // Asking for the advert builds nothing yet; the plot is filled when the advert completes.
        Assert.Equal(0, W.Plot(1).building.factoryId);
        _s.Adverts.Complete!();
        _s.Step();

        Assert.Equal(W.Farm.sid, W.Plot(1).building.factoryId);
        // The plot remembers that no price was paid for this building.
        Assert.False(W.Plot(1).BuildPricePaid);
        Assert.Equal(40, W.Money.Value.LongValue());
        Assert.True(W.Mill.IsUnlocked);
        Assert.Equal(1, _s.Count<DeedBuildMessage>());
    }

    /// <summary>
    /// What may happen between the start of an advert and its completion; the first two must stop
    /// the build, the third must not redirect it.
    /// </summary>
    public enum Meanwhile { PlotBuilt, AnimationRunning, PanelRebound }

    [Theory]
    [InlineData(Meanwhile.PlotBuilt)]
    [InlineData(Meanwhile.AnimationRunning)]
    [InlineData(Meanwhile.PanelRebound)]
    public void A_late_advert_completion_checks_the_plot_and_the_animation_again(Meanwhile meanwhile)
    {
        W.SetMoney(40);
        W.Plot(2).IsUnlocked = true;
        _s.Build.Show(_s.Country, W.Plot(1));
        Row(0).AdvertBuild();

        switch (meanwhile)
        {
            case Meanwhile.PlotBuilt:
                W.Place(1, W.Farm);
                break;
            case Meanwhile.AnimationRunning:
                _s.Animation.PlayAmin(null, null);
                break;
            case Meanwhile.PanelRebound:
                // the rows now serve another plot: the advert still pays for the plot it was shown for
                _s.Build.Show(_s.Country, W.Plot(2));
                break;
        }
        // Read after the change, since PlotBuilt has put up a farm by then. The late completion
        // must leave this value as it is.
        int built = W.Plot(1).building.factoryId;
        _s.Adverts.Complete!();
        _s.Step();

        if (meanwhile == Meanwhile.PanelRebound)
        {
            Assert.Equal(W.Farm.sid, W.Plot(1).building.factoryId);
            Assert.Equal(0, W.Plot(2).building.factoryId);
            Assert.Equal(1, _s.Count<DeedBuildMessage>());
        }
        else
        {
            Assert.Equal(built, W.Plot(1).building.factoryId);
            Assert.Equal(0, _s.Count<DeedBuildMessage>());
            // Place does not unlock the mill, so a locked mill shows that the completion did not
            // go through with the build.
            Assert.False(W.Mill.IsUnlocked);
        }
        Assert.Equal(40, W.Money.Value.LongValue());
    }

    [Fact]
    public void A_locked_factory_names_the_factory_that_opens_it()
    {
        // Enough for the bakery's row to be refused for its lock and not for want of money.
        W.SetMoney(5000);
        _s.Build.Show(_s.Country, W.Plot(1));

        Row(2).MoneyBuildOnClick();

        Assert.Contains("Build " + W.Mill.Name + " before " + W.Bakery.Name, _s.Texts);
        Assert.Equal(0, W.Plot(1).building.factoryId);
        Assert.Equal(5000, W.Money.Value.LongValue());
    }

    [Fact]
    public void A_copy_of_the_template_binds_the_buttons_of_its_rows()
    {
        // The scene's own panel goes first, so that BuildPanel.Instance can name the copy made
        // below.
        EngineCore.DestroyImmediate(_s.Build.gameObject);
        GameTemplates.Register();
        GameObject copy = EngineCore.Instantiate(Prefabs.Get("BuildPanel")!);
        _s.Step();
        BuildPanel panel = BuildPanel.Instance!;
        Assert.Same(copy, panel.gameObject);
        W.SetMoney(100);
        panel.Show(_s.Country, W.Plot(1));

        // row 1 was cloned from row 0 by the list: one listener each, none lost, none doubled
        foreach (FactoryBar row in new[] { panel.GetFactoryBarByIndex(0)!, panel.GetFactoryBarByIndex(1)! })
        {
            Assert.Equal(1, row.moneyBuildButton!.GetComponent<Button>()!.onClick.listenerCount);
            Assert.Equal(1, row.advertBuildButton!.GetComponent<Button>()!.onClick.listenerCount);
        }
        // Lets the panel finish its opening spin, with 0.05 s to spare, before the tap.
        _s.Host.StepSeconds(UiKit.SpinInSeconds + 0.05f);
        // Goes through the host's input instead of calling the handler, so it proves that the
        // copied button is really wired to its own row.
        _s.Host.Tap(panel.GetFactoryBarByIndex(0)!.moneyBuildButton!);
        Assert.Equal(W.Farm.sid, W.Plot(1).building.factoryId);
        Assert.False(panel.IsDisplaying);
    }
}
