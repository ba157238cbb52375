/*
 * Checks the widgets that switch something on or off at a click: tabs and their groups, check
 * boxes, toggle boxes, scaling buttons and click tips. MakeTab builds a tab with its state
 * children and page, and States, Shows and ShowsOff read the outcome back from the flags and the
 * objects' active state. Tab tests call GameSetup on the group or the lone tab before reading it,
 * then click by path through the host. The group cases also fix which tabs a group accepts and how
 * it answers when nothing matches.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

public sealed class TabAndButtonTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A tab button with "PitchOn"/"NotPitchOn" children (unless <paramref name="stateChildren"/> is false) and a page it controls.</summary>
    private static Tab MakeTab(GameObject parent, string name, Vector2 pos, TabGroup? group, bool stateChildren = true)
    {
        // The tab sits on a real button, so the host can click it by its path. The parent decides
        // that path, and the group is handed over separately, which lets a test place a tab under
        // one object and assign it to another.
        Button b = WidgetFixture.Button(parent, name, pos);
        if (stateChildren)
        {
            // A child with neither state name stands first, so the state objects have to be found
            // by name and not by position.
            WidgetFixture.Box(b.gameObject, "Other", Vector2.Zero, Vector2.One);
            WidgetFixture.Box(b.gameObject, CheckBox.PitchOnName, Vector2.Zero, Vector2.One);
            WidgetFixture.Box(b.gameObject, CheckBox.NotPitchOnName, Vector2.Zero, Vector2.One);
        }
        Tab tab = b.gameObject.AddComponent<Tab>();
        tab.tabGroup = group;
        // The page is a sibling of the tab and not its child, placed 400 below the parent's
        // centre, clear of the row of tabs.
        tab.controlObjects = [WidgetFixture.Box(parent, name + "Page", new Vector2(0, -400), new Vector2(10, 10)).gameObject];
        return tab;
    }

    /// <summary>
    /// Writes the selection as one digit per tab in list order: "010" means that the middle one of
    /// three is on.
    /// </summary>
    private static string States(TabGroup g) => string.Concat(g.tabs.Select(t => t.isPitchOn ? '1' : '0'));

    /// <summary>
    /// Takes the on mark, the off mark and the page together, so a tab that switched just some of
    /// them counts as not showing.
    /// </summary>
    private static bool Shows(Tab t) =>
        t.gameObject.Find(CheckBox.PitchOnName)!.activeSelf && !t.gameObject.Find(CheckBox.NotPitchOnName)!.activeSelf && t.controlObjects[0]!.activeSelf;

    /// <summary>
    /// Stricter than the negation of Shows: a half-switched tab fails both helpers.
    /// </summary>
    private static bool ShowsOff(Tab t) =>
        !t.gameObject.Find(CheckBox.PitchOnName)!.activeSelf && t.gameObject.Find(CheckBox.NotPitchOnName)!.activeSelf && !t.controlObjects[0]!.activeSelf;

    /// <summary>
    /// In the longest row, "1 1 2 0", the second click on tab 1 hits the selected tab and stays
    /// silent, so four clicks raise three events.
    /// </summary>
    [Theory]
    // clicks by tab index -> selection after each click and the number of click events raised in total
    [InlineData("1", "010", 1)]
    [InlineData("0", "100", 0)] // the selected tab: nothing changes, nothing raised
    [InlineData("1 1 2 0", "010 010 001 100", 3)]
    public void Clicking_tabs_of_a_group_keeps_one_selected(string clicks, string expected, int raised)
    {
        TabGroup group;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = WidgetFixture.Canvas();
            group = WidgetFixture.Box(canvas.gameObject, "Tabs", Vector2.Zero, new Vector2(600, 100)).gameObject.AddComponent<TabGroup>();
            // Tab 0 alone starts on, and the three stand 200 apart at -200, 0 and 200, so a click
            // on one does not land on a neighbour.
            for (int i = 0; i < 3; i++)
                MakeTab(group.gameObject, "Tab" + i, new Vector2(-200 + 200 * i, 0), group).isPitchOn = i == 0;
        }
        // Setup comes before the listeners are added, since the loop below needs the filled tab
        // list. Anything raised during setup or the first step therefore stays out of the count.
        group.GameSetup();
        _host.Step();
        Assert.Equal("100", States(group));
        int events = 0;
        foreach (Tab t in group.tabs)
            t.AddListener(() => events++);

        string[] steps = expected.Split(' ');
        string[] idx = clicks.Split(' ');
        // The two split arrays run in parallel: entry i of the expected states is the selection
        // right after click i.
        for (int i = 0; i < idx.Length; i++)
        {
            _host.ClickPath("Canvas/Tabs/Tab" + idx[i]);
            Assert.Equal(steps[i], States(group));
        }
        Assert.Equal(raised, events);
        // Reads the last three digits of the expected text, which are the final selection: index
        // ^3 is tab 0 and ^1 is tab 2. Comparing the objects as well proves that marks and pages
        // followed the flags.
        for (int i = 0; i < 3; i++)
            Assert.True(expected[^(3 - i)] == '1' ? Shows(group.tabs[i]) : ShowsOff(group.tabs[i]));
        Assert.Same(group.tabs[expected[^3..].IndexOf('1')], group.GetPitchOnTab());
    }

    /// <summary>
    /// Without a group the second click on the same tab switches it off again and raises too,
    /// whereas in a group that click is ignored.
    /// </summary>
    [Fact]
    public void A_free_standing_tab_toggles_and_raises_on_every_click()
    {
        Tab tab;
        using (EngineCore.BeginBuild())
            tab = MakeTab(WidgetFixture.Canvas().gameObject, "Solo", Vector2.Zero, null);
        tab.GameSetup();
        _host.Step();
        int events = 0;
        tab.AddListener(() => events++);
        Assert.True(ShowsOff(tab));
        _host.ClickPath("Canvas/Solo");
        Assert.True(tab.isPitchOn && Shows(tab));
        _host.ClickPath("Canvas/Solo");
        Assert.True(!tab.isPitchOn && ShowsOff(tab));
        Assert.Equal(2, events);
    }

    /// <summary>
    /// Covers a duplicate name, a tab of another group and a tab of no group. The list must hold
    /// the first "Same" alone from setup until the removal.
    /// </summary>
    [Fact]
    public void Tabs_are_told_apart_by_name_and_foreign_tabs_are_refused()
    {
        TabGroup group, other;
        Tab a, twin, foreign, free;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = WidgetFixture.Canvas();
            group = WidgetFixture.Box(canvas.gameObject, "G", Vector2.Zero, new Vector2(600, 100)).gameObject.AddComponent<TabGroup>();
            other = WidgetFixture.Box(canvas.gameObject, "H", new Vector2(0, 300), new Vector2(600, 100)).gameObject.AddComponent<TabGroup>();
            a = MakeTab(group.gameObject, "Same", new Vector2(-200, 0), group);
            twin = MakeTab(group.gameObject, "Same", new Vector2(0, 0), group);
            // Hangs under the canvas and names the other group as its own, so adding it to this
            // group has to be refused. The tab after it names no group and is refused as well.
            foreign = MakeTab(canvas.gameObject, "Foreign", new Vector2(0, 200), other);
            free = MakeTab(canvas.gameObject, "Free", new Vector2(0, -200), null);
        }
        group.GameSetup();
        Assert.Equal([a], group.tabs);

        group.ActivateTab(twin);
        // The test did not switch this tab on itself, so its selection comes from the group.
        Assert.True(a.isPitchOn);
        Assert.False(twin.isPitchOn); // not listed, so not switched

        group.AddTab(foreign);
        group.AddTab(free);
        Assert.Equal([a], group.tabs);

        group.RemoveTab(twin); // removes the listed tab of that name
        Assert.Empty(group.tabs);
        // With the last tab gone there is no selection, and the group answers null instead of
        // failing.
        Assert.Null(group.GetPitchOnTab());
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "T0")]
    [InlineData(1, "T1")]
    [InlineData(2, null)]
    public void GetTabByIndex_answers_null_outside_the_list(int index, string? expected)
    {
        TabGroup group;
        using (EngineCore.BeginBuild())
        {
            group = WidgetFixture.Box(WidgetFixture.Canvas().gameObject, "G", Vector2.Zero, new Vector2(600, 100)).gameObject.AddComponent<TabGroup>();
            MakeTab(group.gameObject, "T0", new Vector2(-100, 0), group);
            MakeTab(group.gameObject, "T1", new Vector2(100, 0), group);
        }
        group.GameSetup();
        // The null-conditional access turns a missing tab into a null name, so one assertion
        // covers both the hits and the indexes -1 and 2 just outside the two tabs.
        Assert.Equal(expected, group.GetTabByIndex(index)?.name);
    }

    /// <summary>
    /// Runs both starting states with and without an off object. The on object has to follow the
    /// flag in all four, and the off object shows the opposite where it exists.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void CheckBox_switches_what_it_has(bool initial, bool hasOff, bool expectOn)
    {
        CheckBox box;
        GameObject on;
        GameObject? off = null;
        using (EngineCore.BeginBuild())
        {
            box = WidgetFixture.Box(WidgetFixture.Canvas().gameObject, "Box", Vector2.Zero, new Vector2(50, 50)).gameObject.AddComponent<CheckBox>();
            on = WidgetFixture.Box(box.gameObject, CheckBox.PitchOnName, Vector2.Zero, Vector2.One).gameObject;
            if (hasOff)
                off = WidgetFixture.Box(box.gameObject, CheckBox.NotPitchOnName, Vector2.Zero, Vector2.One).gameObject;
        }
        // The flag is set before GameSetup, which must bring the objects in line with it.
        box.isPitchOn = initial;
        box.GameSetup();
        Assert.Equal(expectOn, on.activeSelf);
        // Also covers the missing child: both sides are then null, so the box must not have picked
        // up some other object.
        Assert.Same(off, box.notPitchOnObject);
        if (off != null)
            Assert.Equal(!expectOn, off.activeSelf);
        box.SetPitchOn(!initial);
        Assert.Equal(!expectOn, on.activeSelf);
        if (off != null)
            Assert.Equal(expectOn, off.activeSelf);
    }

    /// <summary>
    /// The owner is told the object's name and not the new state, so switching on and switching off
    /// send the same text.
    /// </summary>
    [Fact]
    public void ToggleBox_flips_on_click_and_names_itself_to_the_owner()
    {
        ToggleBox toggle;
        GameObject mark;
        using (EngineCore.BeginBuild())
        {
            Button b = WidgetFixture.Button(WidgetFixture.Canvas().gameObject, "Skill2", Vector2.Zero);
            mark = WidgetFixture.Box(b.gameObject, "Check", Vector2.Zero, Vector2.One).gameObject;
            toggle = b.gameObject.AddComponent<ToggleBox>();
            toggle.checkmark = mark;
            toggle.isOn = false;
        }
        var told = new List<string>();
        toggle.OnCilck = told.Add;
        _host.Step();
        Assert.False(mark.activeSelf);
        _host.ClickPath("Canvas/Skill2");
        Assert.True(toggle.isOn && mark.activeSelf);
        _host.ClickPath("Canvas/Skill2");
        Assert.False(toggle.isOn || mark.activeSelf);
        Assert.Equal(["Skill2", "Skill2"], told);
    }

    /// <summary>
    /// The button's target shrinks to nine tenths of its own scale and gets that scale back on
    /// release. A button without a target logs an error and must survive a click.
    /// </summary>
    [Fact]
    public void ScaleButton_shrinks_while_pressed_and_complains_without_a_target()
    {
        ScaleButton scale, broken;
        RectTransform zoom;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = WidgetFixture.Canvas();
            Button b = WidgetFixture.Button(canvas.gameObject, "Big", Vector2.Zero);
            b.pressScale = 1f;
            zoom = WidgetFixture.Box(b.gameObject, "Zoom", Vector2.Zero, new Vector2(10, 10));
            // Starts at 2 so that a relative shrink can be told from an absolute one: 2 times 0.9
            // gives 1.8, while setting a fixed 0.9 would fail. Z stays at 1.
            zoom.localScale = new Vector3(2, 2, 1);
            scale = b.gameObject.AddComponent<ScaleButton>();
            scale.zoom = zoom;
            Button c = WidgetFixture.Button(canvas.gameObject, "Empty", new Vector2(0, 300));
            broken = c.gameObject.AddComponent<ScaleButton>();
        }
        // Opened before the first step, because the complaint comes during that step and would
        // otherwise be missed.
        using var log = new ErrorLog();
        _host.Step();
        Assert.Contains("Empty: the scale button has nothing to scale", log.Errors);

        Vector2 at = UiTestKit.Center(scale.gameObject);
        // Press and release are sent apart, since the shrunk scale exists just between them.
        _host.PointerDown(at);
        Assert.Equal(new Vector3(1.8f, 1.8f, 1), zoom.localScale);
        _host.PointerUp(at);
        Assert.Equal(new Vector3(2, 2, 1), zoom.localScale);
        _host.ClickPath("Canvas/Empty"); // does nothing, and does not fail
    }

    [Fact]
    public void A_tip_shows_on_click_and_goes_at_the_next_touch()
    {
        OnClickShowTips tips;
        GameObject tip;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = WidgetFixture.Canvas();
            Button b = WidgetFixture.Button(canvas.gameObject, "Info", Vector2.Zero);
            tip = WidgetFixture.Box(canvas.gameObject, "Tip", new Vector2(0, 200), new Vector2(100, 100)).gameObject;
            tips = b.gameObject.AddComponent<OnClickShowTips>();
            tips.tipsTarget = tip;
        }
        // The first step has to hide the tip, which the build left as it was.
        _host.Step();
        Assert.False(tip.activeSelf);
        _host.ClickPath("Canvas/Info");
        Assert.True(tip.activeSelf && tips.isTipsTargetActived);
        _host.Step(3); // within the grace: the release of the showing click must not hide it
        Assert.True(tip.activeSelf);
        // Time alone must not take the tip away, so it still stands after another 0.2 s without a
        // touch. The click that follows comes well after the grace.
        _host.StepSeconds(0.2f);
        Assert.True(tip.activeSelf);
        _host.Click(new Vector2(50, 50)); // anywhere
        Assert.False(tip.activeSelf || tips.isTipsTargetActived);
    }
}
