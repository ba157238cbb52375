/*
 * Checks how a building is raised from its button on the map: the step chosen, the level aimed at,
 * the price, refusals, holding, the star raise, and the tabs, star row and tips around it. Most
 * tests put up a farm with PlotScene.Built, set the country's saved step and the money, step the
 * scene, then press and read the building, messages and texts. Forget is called before a press so
 * that what the set-up produced is not counted. A step of 0 means as many levels as the money
 * buys.
 */
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.plots;

// The farm: level-up base cost 10, cost points 0..9 (from level L to L+1 costs 10 × L at star 0), 10 levels,
// three star grades (the next star costs 10 × 2 × 1000 = 20000 at star 0), level steps at 1 and 5.
public sealed class UpLevelButtonTests : IDisposable
{
    private readonly PlotScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The step is cut so that level + step does not pass max: from 230 with max 250, 50 becomes
    /// 20, and at 250 nothing is left. A step of 0 stays 0 here; it is not turned into a number of
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(230, 50, 250, 20)]
    [InlineData(200, 50, 250, 50)]
    [InlineData(249, 10, 250, 1)]
    [InlineData(250, 10, 250, 0)]
    [InlineData(5, 0, 10, 0)]
    public void Step_is_cut_to_the_levels_left(int level, int step, int max, int expected) =>
        Assert.Equal(expected, UpLevelButton.ClampStep(level, step, max));

    // level, step, money, star, the level a press aims at (the farm: from L to L + 1 costs 10 x L)
    [Theory]
    [InlineData(8, 1, 0L, 0, 9)]
    [InlineData(9, 2, 0L, 0, 10)]         // cut to the 10 levels
    [InlineData(5, 0, 180L, 0, 8)]        // the Max step: 50 + 60 + 70 reach level 8
    [InlineData(5, 0, 49L, 0, 6)]         // not even one level: the next one, whose price the face shows
    [InlineData(10, 0, 1_000_000L, 0, 10)] // at the star-raise point no level above
    public void Target_level_of_a_press(int level, int step, long money, int star, int expected)
    {
        DeedButton b = _s.Built(1, _s.World.Farm, level, star);
        // A fixed step aims without regard to money: with 0 in hand, 8 + 1 still gives 9. The step
        // 0 does look at it, and the limit is inclusive, as 180 pays exactly for 50 + 60 + 70.
        _s.World.SetMoney(money);
        Assert.Equal(expected, b.deed!.building.StepTarget(step));
    }

    // saved step of the country, level, expected chosen step (steps configured: 1, 10, 50, 0)
    [Theory]
    [InlineData(10, 3, 7)]
    [InlineData(50, 8, 2)]
    [InlineData(0, 2, 0)]
    [InlineData(7, 2, 1)]
    public void Chosen_step_comes_from_the_saved_choice_when_it_is_configured(int saved, int level, int expected)
    {
        DeedButton b = _s.Built(1, _s.World.Farm, level);
        _s.Country.selectUplevel = saved;
        // The saved step is cut to the levels left: 10 at level 3 gives 7, 50 at level 8 gives 2.
        // A saved 7 is not configured, so 1 is used. The Max step comes back as 0, for StepTarget
        // to weigh against the money.
        Assert.Equal(expected, b.upLevelButton!.GetSelectUpLevel());
    }

    [Fact]
    public void Chosen_step_follows_the_selected_tab()
    {
        DeedButton b = _s.Built(1, _s.World.Farm, 8);
        UpLevelTab tab = new GameObject("Tab").AddComponent<UpLevelTab>();
        tab.level = 50;
        // The selected tab is reached through a static delegate. Its step of 50 is cut like a
        // saved one, leaving the 2 levels above 8.
        UpLevelButton.SelectedTab = () => tab;
        Assert.Equal(2, b.upLevelButton!.GetSelectUpLevel());
    }

    [Fact]
    public void Tap_with_the_maximum_step_raises_to_the_highest_affordable_level_and_pays_for_it()
    {
        DeedButton b = _s.Built(1, _s.World.Farm, 2);
        _s.Country.selectUplevel = 0;
        // The 5 left over does not cover the 50 that level 6 costs, so the press buys exactly
        // three levels.
        _s.World.SetMoney(20 + 30 + 40 + 5); // levels 3, 4 and 5
        _s.Step();
        _s.Forget();

        b.upLevelButton!.OnClick();

        Assert.Equal(5, b.deed!.building.level);
        Assert.Equal(new BigInteger(5), _s.World.Money.Value);
        // Level and money are right as soon as OnClick returns; the message and the tip are read
        // after one more step.
        _s.Step();
        Assert.Contains(_s.StateMessages, m => m.state == BuildingMessage.upLevel && m.deedId == b.deed.sid);
        // Three levels bought in one press give a single tip, which names the level reached.
        Assert.Equal(["buildingui.Level 5"], _s.ShownTips());
        Assert.Equal("buildingui.Level 5", b.buildingLevel!.text);
    }

    // level, step, money, star, what the press is told
    [Theory]
    [InlineData(3, 1, 29L, 0, "building.UnlevelFail")]
    [InlineData(3, 0, 29L, 0, "building.UnlevelFail")]
    [InlineData(10, 1, 1_000_000L, 2, "buildingui.Maxlevel")]
    [InlineData(10, 1, 1_000_000L, 0, "building.CanUpStar")]
    public void A_refusal_pays_and_saves_nothing(int level, int step, long money, int star, string told)
    {
        DeedButton b = _s.Built(1, _s.World.Farm, level, star);
        _s.Country.selectUplevel = step;
        _s.World.SetMoney(money);
        _s.Step();
        PreferencesFactory.Save();
        // The building's whole text form is kept, so a refusal that changed some other value it
        // prints would show up too, not just a changed level.
        string stored = _s.World.Plot(1).building.ToString();
        _s.Forget();

        // The result false says that no level was raised. With 29 the farm is one short of the 30
        // that level 3 costs; the Max step still aims at level 4 there, so it is refused like the
        // fixed one.
        Assert.False(b.upLevelButton!.LongOnClick());

        Assert.Equal(level, b.deed!.building.level);
        Assert.Equal(new BigInteger(money), _s.World.Money.Value);
        Assert.Equal(stored, b.deed.building.ToString());
        Assert.Empty(_s.StateMessages);
        // Single also proves that the refusal is told once; the text is compared by its beginning,
        // so it may carry more after the key.
        Assert.StartsWith(told, Assert.Single(_s.Said));
        Assert.Equal([Game.audios?.wrongClip], _s.Sounds);
    }

    // from level, step, a step milestone crossed (steps at 1 and 5)
    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(4, 1, true)]
    [InlineData(1, 10, true)]
    [InlineData(5, 1, false)]
    [InlineData(7, 1, false)]
    public void Step_effect_and_text_come_only_when_a_milestone_is_crossed(int from, int step, bool crossed)
    {
        DeedButton b = _s.Built(1, _s.World.Farm, from);
        _s.Country.selectUplevel = step;
        // Enough for every row, so money cuts no step: the dearest, from level 1 to 10, costs 10 ×
        // (1 + 2 + … + 9) = 450.
        _s.World.SetMoney(1_000);
        _s.Step();
        _s.Forget();

        b.upLevelButton!.OnClick();

        Assert.Equal(Math.Min(from + step, 10), b.deed!.building.level);
        // A milestone counts when it lies above the starting level and not above the level
        // reached. From 4 to 5 and from 1 to 10 the 5 is crossed; from 5 to 6 it is where the
        // press began.
        Assert.Equal(crossed, b.isFinishUpLevel);
        Assert.Equal(crossed, b.stepLevelEffectObject!.activeSelf);
        Assert.Equal(crossed ? 1 : 0, _s.Said.Count(t => t.StartsWith("uplevel.step", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_step_effect_plays_on_the_buttons_own_plot_even_when_the_map_does_not_know_it()
    {
        DeedButton b = _s.Built(1, _s.World.Farm, 4);
        // Off the map's list, the plot can no longer be found by its id, so the effect has to come
        // through the button's own Plot.
        _s.Map.deedButtons.Remove(b);
        _s.Country.selectUplevel = 1;
        _s.World.SetMoney(1_000);
        _s.Step();
        _s.Forget();

        b.upLevelButton!.OnClick();

        Assert.Equal(5, b.deed!.building.level);
        Assert.Same(b, b.upLevelButton.Plot);
        Assert.True(b.isFinishUpLevel);
        Assert.True(b.stepLevelEffectObject!.activeSelf);
        Assert.Null(_s.Map.GetDeedButton(b.deed.sid));
    }

    [Fact]
    public void Long_press_repeats_after_two_seconds_and_stops_at_the_first_refusal()
    {
        DeedButton b = _s.Built(1, _s.World.Farm, 1);
        _s.Country.selectUplevel = 1;
        _s.World.SetMoney(10 + 20 + 30 + 5); // three levels
        _s.Step();
        _s.Forget();
        UpLevelButton up = b.upLevelButton!;

        up.OnPointerDown(new PointerEventData(null));
        // Holding starts to buy after two seconds: at 1.9 s the level is unchanged, and the next
        // 0.2 s crosses the limit and buys one level.
        _s.StepSeconds(1.9f);
        Assert.Equal(1, b.deed!.building.level);
        _s.StepSeconds(0.2f);
        Assert.Equal(2, b.deed.building.level);
        // Levels gained while the press is held bring no tip yet; the loop below collects a single
        // one, for the last level reached.
        Assert.Empty(_s.ShownTips());

        var tips = new List<string>();
        int shown = 0;
        // Runs eight seconds at 60 frames each, with the release after six. The money is gone well
        // before that, so the loop also covers holding on after the refusal.
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            if (frame == 6 * 60)
                up.OnPointerUp(new PointerEventData(null));
            _s.Step();
            List<string> now = _s.ShownTips();
            // ShownTips returns what is on show at that moment, so the entries past the last count
            // are the new ones, and a tip that stays up for many frames is recorded once.
            tips.AddRange(now.Skip(shown));
            shown = now.Count;
        }

        Assert.Equal(4, b.deed.building.level);
        // One refusal, although the press was held on for seconds, shows that the repeat ended
        // there.
        Assert.Single(_s.Said, t => t.StartsWith("building.UnlevelFail", StringComparison.Ordinal));
        Assert.Equal(["buildingui.Level 4"], tips);
        Assert.Equal(new BigInteger(5), _s.World.Money.Value);
        Assert.False(up.isExecute); // the release that ends the press is not also a tap
    }

    [Fact]
    public void At_a_star_raise_holding_does_not_repeat_and_a_tap_opens_the_star_dialog()
    {
        DeedButton b = _s.Built(1, _s.World.Farm, 10, star: 0);
        _s.World.SetMoney(20_000);
        _s.Step();
        UpLevelButton up = b.upLevelButton!;
        Assert.Equal(UpLevelButton.Face.Star, up.CurrentFace);

        up.OnPointerDown(new PointerEventData(null));
        // On the star face a press does not start the repeat: isUnseal stays false, and three
        // seconds of holding, past the usual two, leave the level at 10.
        Assert.False(up.isUnseal);
        _s.StepSeconds(3f);
        up.OnPointerUp(new PointerEventData(null));
        Assert.Equal(10, b.deed!.building.level);

        UpStarPanel panel = UpStarPanel.Build();
        up.OnClick();
        // The tap raises nothing by itself: it hands the plot and a callback to the panel, which
        // has to exist by then and is therefore built just before.
        Assert.Same(b.deed, panel.deed);
        Assert.NotNull(panel.eventCilck);
    }

    // level, star, money, expected face, map notice lit
    [Theory]
    [InlineData(3, 0, 1_000L, UpLevelButton.Face.Level, false)]
    [InlineData(3, 0, 0L, UpLevelButton.Face.LevelGray, false)]
    [InlineData(10, 0, 20_000L, UpLevelButton.Face.Star, true)]
    [InlineData(10, 0, 19_999L, UpLevelButton.Face.StarGray, false)]
    [InlineData(10, 2, 1_000_000L, UpLevelButton.Face.Hidden, false)]
    public void Face_and_the_maps_star_notice_follow_the_building(int level, int star, long money, UpLevelButton.Face face, bool notice)
    {
        DeedButton b = _s.Built(1, _s.World.Farm, level, star);
        _s.World.SetMoney(money);
        _s.Step();

        UpLevelButton up = b.upLevelButton!;
        // The price itself is enough: 20000 gives Star and lights the notice, 19999 gives StarGray
        // and leaves it dark. At star 2, the last of the three grades, no sum helps and the button
        // is hidden.
        Assert.Equal(face, up.CurrentFace);
        Assert.Equal(notice, _s.Notice.notifyMap!.activeSelf);
        Assert.Equal(face is UpLevelButton.Face.Star or UpLevelButton.Face.StarGray, up.upStaroObject!.activeSelf);
        Assert.Equal(face is UpLevelButton.Face.Level or UpLevelButton.Face.LevelGray, up.upleveloObject!.activeSelf);
    }

    [Fact]
    public void Star_notice_stays_lit_while_any_plot_offers_a_raise()
    {
        _s.World.SetMoney(20_000);
        DeedButton star = _s.Built(1, _s.World.Farm, 10, 0);
        DeedButton level = _s.Built(2, _s.World.Farm, 3, 0);
        _s.Step();
        Assert.True(_s.Notice.notifyMap!.activeSelf);

        _s.Map.deedButtons.Remove(star); // out of the map's care, so its culling does not show it again
        // An inactive button no longer counts as an offer. The second plot, at level 3, has no
        // star to raise, so the notice must go dark.
        star.gameObject.SetActive(false);
        _s.Step();
        Assert.False(_s.Notice.notifyMap.activeSelf);
        // Shows that the notice went out for want of an offer, not because no button was left
        // active.
        Assert.True(level.isActiveAndEnabled);
    }

    [Fact]
    public void Step_tabs_take_the_configured_steps_and_select_the_saved_one()
    {
        _s.Country.selectUplevel = 50;
        UpLevelTabGroup.CurrentCountry = () => _s.Country;
        try
        {
            UpLevelTabGroup group = UpLevelTabGroup.Build(_s.Canvas.gameObject);
            group.GameSetup();
            int[] levels = group.tabs.Select(t => ((UpLevelTab)t).level).ToArray();
            Assert.Equal([1, 10, 50, 0], levels);
            // The step 0 gets the text for the maximum instead of a number.
            Assert.Equal(["buildingui.UplevelNumber 1", "buildingui.UplevelNumber 10", "buildingui.UplevelNumber 50", "buildingui.UplevelMax"],
                group.tabs.Select(t => ((UpLevelTab)t).levelTexts[0].text).ToArray());
            Assert.Equal(50, ((UpLevelTab)group.GetPitchOnTab()!).level);

            _s.Step();
            var first = (UpLevelTab)group.tabs[0];
            first.OnCilckActivateTab();
            // Activating a tab writes its step to the country, where GetSelectUpLevel finds it
            // later.
            Assert.Equal(1, _s.Country.selectUplevel);
        }
        finally
        {
            // The delegate is static and would go on returning this scene's country after the
            // test, so the usual lookup is put back even on failure.
            UpLevelTabGroup.CurrentCountry = static () => Sample.ItemManager?.GetSelected<Country>();
        }
    }

    // lit stars, star curve points, reachable mark: slots shown, lit slots, the marked slot (-1 none)
    [Theory]
    [InlineData(0, 3, true, 2, 0, 0)]
    [InlineData(1, 3, false, 2, 1, -1)]
    [InlineData(1, 3, true, 2, 1, 1)]
    [InlineData(2, 3, true, 2, 2, -1)]
    [InlineData(0, 1, false, 0, 0, -1)]
    [InlineData(3, 5, false, 4, 3, -1)]
    public void Star_row_keeps_one_slot_fewer_than_the_grades(int star, int points, bool upStar, int slots, int lit, int marked)
    {
        StarGrid grid = StarGrid.Build(_s.Canvas.gameObject, "Stars", 24);
        grid.GameSetup();
        // Six curve points give five slots, and SlotCount must still say 5 after the smaller row
        // is shown.
        grid.Show(4, 6, false); // more slots first: shrinking hides, never destroys
        grid.Show(star, points, upStar);

        var shown = Enumerable.Range(0, grid.SlotCount).Select(grid.GetSlot).Where(c => c!.gameObject.activeSelf).ToList();
        // Star 0 needs no slot, so three points give two. Slot i stands for star i + 1, which puts
        // the next star at index star: with star 1 lit, the mark sits on slot 1. At star 2 of
        // three points no slot is left, so nothing is marked even with upStar true.
        Assert.Equal(slots, shown.Count);
        Assert.Equal(5, grid.SlotCount);
        Assert.Equal(lit, shown.Count(c => c!.isPitchOn));
        for (int i = 0; i < shown.Count; i++)
            Assert.Equal(i == marked, ((StarBar)shown[i]!).canUpStarObject!.activeSelf);
        Assert.Equal(marked >= 0, _s.Notice.notifyUI!.activeSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Level_tip_drifts_from_its_plot_by_a_distance_scaled_with_the_map(float mapScale)
    {
        DeedButton b = _s.Built(1, _s.World.Farm, 3);
        _s.Map.transform.localScale = new System.Numerics.Vector3(mapScale, mapScale, 1);
        _s.Step();

        UplevelTipsManager.Show("tip", b.deed!.sid);
        UplevelTipsBar tip = _s.Tips.GetComponentsInChildren<UplevelTipsBar>().Single(t => t.gameObject.activeInHierarchy);
        System.Numerics.Vector3 start = b.transform.position;
        _s.StepSeconds(1f); // half of the two seconds

        float travelled = tip.transform.position.Y - start.Y;
        // The way grows evenly with time: distance.Y × map scale × timer / time, so at scale 2 the
        // tip travels twice as far. The comparison is to one decimal.
        Assert.Equal(tip.distance.Y * mapScale * tip.timer / tip.time, travelled, 1);
        Assert.InRange(tip.timer, 0.95f, 1.05f);

        // This brings the total to about 2 s, past the 1.8 s at which the tip ends.
        _s.StepSeconds(1f); // gone after 90 % of its time, back in the pool
        Assert.False(tip.gameObject.activeSelf);
        Assert.Contains(tip, _s.Tips.uplevelTipsBars);
    }

    [Fact]
    public void Level_tip_for_a_plot_without_button_is_skipped()
    {
        _s.Built(1, _s.World.Farm, 3);
        _s.Step();
        // No plot has this id; the call must neither throw nor bring up a tip at some other place.
        UplevelTipsManager.Show("tip", 999_999);
        _s.Step();
        Assert.DoesNotContain(_s.Tips.GetComponentsInChildren<UplevelTipsBar>(), t => t.gameObject.activeInHierarchy);
    }
}
