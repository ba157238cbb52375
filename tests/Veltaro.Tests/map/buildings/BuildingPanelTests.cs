/*
 * Drives the building dialog through its buttons in a small test country and checks what it shows,
 * what it charges and what it tells the player. Most tests place factories, open the dialog with
 * ShowPlot and press buttons through the event system; the target level is also tested directly on
 * a building. xUnit makes a new instance of the class, and so a new scene, for each case, so
 * money, levels and told texts do not carry over. Texts whose keys the scene does not load appear
 * as the key itself, which is why several expected values look like keys.
 */
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Tests.Model;
using Veltaro.UI.Components;

namespace Veltaro.Tests.buildings;

public sealed class BuildingPanelTests : IDisposable
{
    private readonly BuildingPanelScene _s = new();

    public void Dispose() => _s.Dispose();

    private BuildingPanel Panel => _s.Panel;

    // The farm: 10 levels, a level l -> l + 1 costs 10 x l (at star 0), three stars; milestones at levels 1 and 5.
    [Theory]
    [InlineData(3, null, 1000, 0, 3)]         // no step tab: the current level
    [InlineData(3, 1, 0, 0, 4)]
    [InlineData(3, 10, 0, 0, 10)]             // 13 is beyond the 10 levels
    [InlineData(9, 50, 0, 0, 10)]
    [InlineData(3, 0, 29, 0, 4)]              // max tab, not even one level affordable: one above
    [InlineData(3, 0, 75, 0, 5)]              // 30 + 40 affordable, 50 not
    [InlineData(3, 0, 1_000_000, 0, 10)]
    [InlineData(10, 0, 0, 0, 10)]             // star raise point: the highest affordable level (c == L) as is
    [InlineData(10, 0, 1_000_000, 1, 10)]
    [InlineData(10, 1, 0, 0, 10)]
    public void The_target_level_follows_the_step_tab(int level, int? step, long money, int star, int expected)
    {
        // A positive step is added to the level and capped at 10, so 9 with step 50 gives 10. Step
        // 0 goes as far as the money reaches: from 3 to 10 costs 10 x (3 + 4 + ... + 9) = 420,
        // well within 1,000,000.
        Building b = _s.World.Place(1, _s.World.Farm, level, star);
        _s.World.SetMoney(money);
        Assert.Equal(expected, BuildingPanel.UpToLevelFor(b, step));
    }

    /// <summary>
    /// Affordable and Short share one layout and differ only in the price's colour and the button's
    /// gray, hence four values for three states.
    /// </summary>
    public enum Section { Affordable, Short, StarRaise, FullyUpgraded }

    [Theory]
    [InlineData(3, 0, 1000, Section.Affordable)]
    [InlineData(3, 0, 29, Section.Short)]
    [InlineData(10, 0, 0, Section.StarRaise)]
    [InlineData(10, 2, 0, Section.FullyUpgraded)]
    public void The_level_up_section_shows_one_of_three_states(int level, int star, long money, Section expected)
    {
        Building b = _s.ShowPlot(1, _s.World.Farm, level, star, money);
        Assert.Equal(1, Panel.GetPicthOnUpLevelTab()!.level); // the country's saved step

        bool section = Panel.uplevelObject!.gameObject.activeSelf;
        bool tabs = Panel.upLevelTabGroup!.gameObject.activeSelf;
        bool maxTips = Panel.maxLevelTipsText!.gameObject.activeSelf;
        switch (expected)
        {
            // From level 3 with a step of 1 the target is 4 at a price of 30: 1000 covers it, 29
            // is one short.
            case Section.Affordable or Section.Short:
                Assert.Equal((true, true, false), (section, tabs, maxTips));
                Assert.Equal("to 4", Panel.goalUpLevelText!.text);
                Assert.Equal("30", Panel.uplevelCountText!.text);
                bool covered = expected == Section.Affordable;
                Assert.Equal(covered ? Color.White : Palette.Refusal, Panel.uplevelCountText.color);
                Assert.Equal(!covered, BuildingPanelScene.IsGray(Panel.uplevelButton));
                Assert.Equal(Panel.defaultUplevelVector2, Panel.uplevelObject.anchoredPosition);
                break;
            case Section.StarRaise:
                // At the top level with stars left, the section stays but the step tabs go, and
                // the price becomes that of the next star. The money is 0 here, so the price is
                // shown as refused.
                Assert.Equal((true, false, false), (section, tabs, maxTips));
                Assert.Equal("buildingui.CanUpsatr", Panel.goalUpLevelText!.text);
                Assert.Equal(b.GetNextUpStarCost().Symbolize(2), Panel.uplevelCountText!.text);
                Assert.Equal(Palette.Refusal, Panel.uplevelCountText.color);
                Assert.True(BuildingPanelScene.IsGray(Panel.uplevelButton));
                // With the tabs hidden the section sits at x 0 instead of its default position.
                Assert.Equal(0, Panel.uplevelObject.anchoredPosition.X);
                break;
            default:
                Assert.Equal((false, false, true), (section, tabs, maxTips));
                break;
        }
    }

    [Fact]
    public void With_one_built_plot_both_arrows_are_gray_and_refuse()
    {
        _s.ShowPlot(1, _s.World.Farm, 3);
        Assert.True(BuildingPanelScene.IsGray(Panel.nextToBuildBuildingButton));
        Assert.True(BuildingPanelScene.IsGray(Panel.BeforeBuildBuildingButton));

        // A gray arrow still takes the press: it answers with a text and leaves the shown plot as
        // it was.
        _s.Press(Panel.nextToBuildBuildingButton);
        _s.Press(Panel.BeforeBuildBuildingButton);
        Assert.Equal(["building.NotNextToBuilding", "building.NotBeForeBuilding"], _s.Told);
        Assert.Same(_s.World.Plot(1), Panel.deed);

        // A second built plot, though in another area, is enough to turn the next arrow back to
        // normal.
        _s.World.Place(4, _s.World.Mill);
        Panel.Refresh();
        Assert.False(BuildingPanelScene.IsGray(Panel.nextToBuildBuildingButton));
    }

    [Fact]
    public void Previous_and_next_walk_the_built_plots_of_every_area_and_wrap()
    {
        _s.World.Place(3, _s.World.Mill);
        _s.World.Place(4, _s.World.Bakery); // the second area
        _s.ShowPlot(1, _s.World.Farm, 3);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            _s.Press(Panel.nextToBuildBuildingButton);
            seen.Add(Panel.deed!.sid);
        }
        // Plot 2 is empty and is skipped; the walk crosses into the second area and then wraps to
        // the first plot.
        Assert.Equal([20203, 20204, 20201], seen);
        Assert.Equal("Lv 3", Panel.infoTab!.levelText!.text);

        // Going back from the first plot wraps the other way, to the last built one.
        _s.Press(Panel.BeforeBuildBuildingButton);
        Assert.Equal(20204, Panel.deed!.sid);
        Assert.Same(_s.World.Plot(4), Panel.infoTab.deed);
        Assert.Empty(_s.Told);
    }

    [Fact]
    public void A_level_up_the_money_does_not_cover_pays_and_saves_nothing()
    {
        Building b = _s.ShowPlot(1, _s.World.Farm, 3, money: 29);
        // The setup is saved before the first snapshot, so that a difference found later comes
        // from the press.
        PreferencesFactory.Save();
        Dictionary<string, string> before = BuildingPanelScene.Stored();

        _s.Press(Panel.uplevelButton);

        Assert.Equal(3, b.level);
        Assert.Equal(new BigInteger(29), _s.World.Money.Value);
        Assert.Equal(before, BuildingPanelScene.Stored());
        Assert.Equal(["short of " + _s.World.Money.Name], _s.Told);
    }

    // Milestones at levels 1 and 5; above 5 the next milestone is the last one, already passed.
    [Theory]
    [InlineData(3, 4, false)]
    [InlineData(4, 5, true)]
    [InlineData(6, 7, false)]
    public void A_level_up_pays_its_price_once_and_marks_a_milestone_only_when_it_is_crossed(int from, int to, bool crossed)
    {
        Building b = _s.ShowPlot(1, _s.World.Farm, from, money: 1000);
        // The price is taken before the press changes the building: 30 from level 3, 40 from 4 and
        // 60 from 6, which leaves 970, 960 and 940.
        BigInteger price = b.GetLevelUpCost(from, to);

        _s.Press(Panel.uplevelButton);

        Assert.Equal(to, b.level);
        Assert.Equal(new BigInteger(1000) - price, _s.World.Money.Value);
        // Only the step from 4 to 5 reaches a milestone; the level-up effect below plays in all
        // three cases.
        Assert.Equal(crossed, Panel.infoTab!.isFinishStepUpLevel);
        Assert.True(Panel.upleveEffect!.activeSelf);
        Assert.Equal("Lv " + to, Panel.infoTab.levelText!.text);
    }

    [Fact]
    public void Only_a_change_of_the_plots_own_currency_redraws_the_level_up_section()
    {
        _s.ShowPlot(1, _s.World.Farm, 3, money: 10);
        Assert.Equal(Palette.Refusal, Panel.uplevelCountText!.color);
        _s.World.Money.Add(new BigInteger(1000)); // queued, not yet delivered

        // This message carries another currency's id and is delivered at once, ahead of the queued
        // one, so the price has to stay refused.
        Assert.True(GameManager.SafeTriggerMessage(new MoneyChangedMessage(70099, new BigInteger(0), new BigInteger(5000))));
        Assert.Equal(Palette.Refusal, Panel.uplevelCountText.color);
        Assert.True(BuildingPanelScene.IsGray(Panel.uplevelButton));

        // The step delivers the queued change; 10 + 1000 now covers the price of 30.
        _s.Host.Step();
        Assert.Equal(Color.White, Panel.uplevelCountText.color);
        Assert.False(BuildingPanelScene.IsGray(Panel.uplevelButton));
    }

    [Fact]
    public void After_a_star_raise_the_star_row_shows_the_new_star_one_second_later_and_the_effect_goes_at_1_7_seconds()
    {
        Building b = _s.ShowPlot(1, _s.World.Farm, 10, money: 1_000_000);
        // At level 10 the button opens the star dialog instead of raising the level; the star is
        // bought by the second press, there.
        _s.Press(Panel.uplevelButton);
        Assert.True(_s.Stars.IsDisplaying);

        _s.Press(_s.Stars.unStarbutton);
        // A star raise sets the level back to 1.
        Assert.Equal((1, 1), (b.star, b.level));
        Assert.False(_s.Stars.IsDisplaying);
        BuildingInfoTab tab = Panel.infoTab!;
        Assert.Equal(0, tab.shownStar);
        Assert.Equal("Lv 1", tab.levelText!.text); // the rest of the dialog is up to date at once
        Assert.True(Panel.upstarEffectObject!.activeSelf);
        FlyingStar flight = BuildingEffectManager.Instance!.flyingStarCamera!;
        Assert.True(flight.isFlying);

        // Press waits before it taps, not after, so these steps count from the raise. They add up
        // to 0.9, 1.1, 1.6 and 1.8 seconds, one on each side of the star's change at 1 and the
        // effect's end at 1.7.
        _s.Host.StepSeconds(0.9f);
        Assert.Equal(0, tab.shownStar);
        _s.Host.StepSeconds(0.2f);
        Assert.Equal(1, tab.shownStar);
        Assert.True(Panel.upstarEffectObject.activeSelf);
        _s.Host.StepSeconds(0.5f);
        Assert.True(Panel.upstarEffectObject.activeSelf);
        _s.Host.StepSeconds(0.2f);
        Assert.False(Panel.upstarEffectObject.activeSelf);
        Assert.False(flight.gameObject.activeSelf); // landed, the layer is hidden again
    }

    [Fact]
    public void The_stop_button_stops_then_resumes_and_reports_each()
    {
        Building b = _s.ShowPlot(1, _s.World.Farm, 3);
        _s.Press(Panel.infoTab!.stopWorkingButton);
        Assert.Equal(BuildingState.Stopped, b.state);
        _s.Press(Panel.infoTab.stopWorkingButton);
        // Any state other than Stopped counts as resumed, as the state after it depends on the
        // building.
        Assert.NotEqual(BuildingState.Stopped, b.state);
        Assert.Equal(["building.StopSuccess", "building.ResumeSuccess"], _s.Told);
    }

    // Milestones at levels 1 (factor q) and 5 (factor 6); at level 3 with the step of one level the target is 4.
    [Theory]
    [InlineData(2, "5:x3")]
    [InlineData(0, "5:x6")] // a zero factor is not divided by
    public void The_milestone_line_shows_the_gain_and_the_progress_now_and_at_the_target(int q, string expected)
    {
        // The factors are changed before the dialog is shown, so that its first drawing already
        // uses them. The gain is the next factor over the current one: 6 / 2 gives x3, while a
        // current factor of 0 shows the next factor itself, x6.
        BuildingStep[] steps = _s.World.Farm.StepCurve!.points;
        steps[0].recipeIOMultiplier = new BigInteger(q);
        steps[1].recipeIOMultiplier = new BigInteger(6);
        _s.ShowPlot(1, _s.World.Farm, 3);

        BuildingInfoTab tab = Panel.infoTab!;
        Assert.True(tab.latelyBigLevelText!.gameObject.activeSelf);
        Assert.Equal(expected, tab.latelyBigLevelText.text);
        // Progress runs from milestone 1 to milestone 5: level 3 is (3 - 1) / 4 = 0.5 and the
        // target 4 is 3 / 4 = 0.75, compared to three decimals.
        Assert.Equal(0.5f, tab.stepBigSlider!.value, 3);
        Assert.Equal(0.75f, tab.predicBigSlider!.value, 3);
    }

    [Fact]
    public void After_the_shown_factory_is_removed_the_arrows_find_the_others_or_refuse()
    {
        _s.World.Place(3, _s.World.Mill);
        _s.ShowPlot(1, _s.World.Farm, 3);
        // The dialog stays on plot 1 after its factory is gone, so the next arrow has to search
        // from a plot that is no longer among the built ones.
        Assert.True(_s.World.Plot(1).Deconstruct());
        Panel.Refresh(); // nothing to draw for an empty plot, and no failure

        _s.Press(Panel.nextToBuildBuildingButton);
        Assert.Equal(20203, Panel.deed!.sid);
        Assert.True(BuildingPanelScene.IsGray(Panel.nextToBuildBuildingButton)); // the only one left

        // Now the dialog's plot is empty again and no built plot remains, so the arrow can only
        // refuse.
        Assert.True(_s.World.Plot(3).Deconstruct());
        Assert.Equal(0, _s.Country.GetFactoryCount());
        _s.Press(Panel.BeforeBuildBuildingButton);
        // One text in all: the earlier move to plot 3 succeeded without telling anything.
        Assert.Equal(["building.NotBeForeBuilding"], _s.Told);
    }
}
