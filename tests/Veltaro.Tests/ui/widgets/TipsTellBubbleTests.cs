/*
 * Covers the short-lived messages: queued tips spawned from templates, floating texts that rise
 * from a row pool, and two kinds of bubble that close at a touch. MakeTips and MakeTell build the
 * two message systems, and tests then show texts through the static Tips class or the dialog
 * itself and step the host frame by frame. Timing checks assume frames of 1/60 s. Queue, spawned
 * items, icon seam and time scale are static, so tests that change the last two put them back in a
 * finally block.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

public sealed class TipsTellBubbleTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// The field initialiser has already made the host when this runs. The context is static, so it
    /// is reset before the test and again after it, and a test does not start from what another
    /// left there.
    /// </summary>
    public TipsTellBubbleTests() => GameContext.Reset();

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// Offers two templates, a plain toast and one with an icon, at heights 200 and -200 so that a
    /// tip's place tells which template it came from. The toast entry names no parent and the icon
    /// entry does, which covers both ways of choosing where a tip hangs.
    /// </summary>
    private static Tips MakeTips()
    {
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = WidgetFixture.Canvas();
            DefaultTipsItem toast = DefaultTipsItem.Build(canvas.gameObject, "Toast", new Vector2(0, 100));
            RectTransform iconRt = WidgetFixture.Box(canvas.gameObject, "IconTip", Vector2.Zero, new Vector2(200, 60));
            UiKit.Label(iconRt.gameObject, "Text", "");
            Image icon = WidgetFixture.Box(iconRt.gameObject, "Icon", Vector2.Zero, new Vector2(40, 40)).gameObject.AddComponent<Image>();
            IconTipsItem iconTip = iconRt.gameObject.AddComponent<IconTipsItem>();
            iconTip.imageIcon = icon;
            // The icon template itself stays hidden; tests look at the spawned items.
            iconRt.gameObject.SetActive(false);
            Tips tips = UiObject.Create("Tips", canvas.gameObject).AddComponent<Tips>();
            tips.templates =
            [
                new Tips.TipsTemplate { template = toast, position = new Vector2(0, 200) },
                new Tips.TipsTemplate { template = iconTip, parent = canvas.transform, position = new Vector2(0, -200) },
            ];
            return tips;
        }
    }

    /// <summary>
    /// An entry may be inactive, so the active flag is what decides whether a tip counts as shown.
    /// </summary>
    private static List<TipsManager.SpawnedTipsItem> Shown() =>
        TipsManager.SpawnedItems.Where(e => e.Target.gameObject.activeSelf).ToList();

    /// <summary>
    /// All ten tips are queued before a single frame runs, so the spacing seen here comes from the
    /// queue and not from the calls.
    /// </summary>
    [Fact]
    public void A_burst_of_tips_goes_out_one_per_interval_in_queue_order()
    {
        Tips tips = MakeTips();
        for (int i = 0; i < 10; i++)
            Tips.Show(PromptStyle.Toast, "m" + i);
        var counts = new List<int>();
        // 24 frames are 0.4 s, enough for the ten tips to come out. Entry f holds the count after
        // f + 1 steps.
        for (int f = 0; f < 24; f++)
        {
            _host.Step();
            counts.Add(Shown().Count);
        }
        Assert.Equal(1, counts[0]); // the first at once
        // The count may stay or grow by one from frame to frame. It must not fall, so no tip may
        // vanish within this window either.
        for (int f = 1; f < counts.Count; f++)
            Assert.InRange(counts[f] - counts[f - 1], 0, 1);
        // 0.03 s is just under two frames of 1/60 s: one tip every second frame, all ten within 0.33 s.
        Assert.Equal(5, counts[8]);
        // Tips come at entries 0, 2, 4 and so on: entry 8 brings the fifth and entry 18 the tenth.
        Assert.Equal(10, counts[18]);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "m" + i), Shown().Select(e => e.Target.textComponent!.text));
        // The toast template left its parent open, and its tips then hang under the Tips object.
        Assert.All(Shown(), e => Assert.Same(tips.transform, e.Target.transform.parent));
        Assert.Empty(Tips.queueItems);
    }

    [Fact]
    public void A_reward_tip_gets_its_type_and_icon_and_a_style_without_template_is_dropped()
    {
        MakeTips();
        _host.Step();
        var sprite = new Sprite("coin", WidgetFixture.Solid(4, 4, Color.White));
        Tips.ShowReward(RewardType.Coins, "+100", sprite);
        _host.Step(3);
        // Single also proves that the reward came out as one tip and did not bring a toast along.
        var icon = Assert.IsType<IconTipsItem>(Assert.Single(Shown()).Target);
        Assert.Equal(RewardType.Coins, icon.rewardType);
        Assert.Same(sprite, icon.imageIcon!.sprite);
        Assert.Equal("+100", icon.textComponent!.text);
        // The template's own position is used, compared in X and Y as the local position carries a
        // third part.
        Assert.Equal(new Vector2(0, -200), new Vector2(icon.transform.localPosition.X, icon.transform.localPosition.Y));

        TipsManager.Reset(); // no templates any more: the queued item is spent and nothing shows
        Tips.Show(PromptStyle.IconX, "lost");
        _host.Step(3);
        Assert.Empty(Tips.queueItems);
        Assert.Empty(TipsManager.SpawnedItems);
    }

    [Fact]
    public void A_reward_type_picks_a_catalogue_icon_through_the_seam()
    {
        var order = new Sprite("order", WidgetFixture.Solid(2, 2, Color.White));
        // The delegate is static and would answer for later tests too, hence the finally block. It
        // knows Order alone, so Prop and None must come back as null.
        Tips.sampleIcon = t => t == RewardType.Order ? order : null;
        try
        {
            Assert.Same(order, Tips.DefaultIcon(RewardType.Order));
            Assert.Null(Tips.DefaultIcon(RewardType.Prop));
            Assert.Null(Tips.DefaultIcon(RewardType.None));
        }
        finally
        {
            Tips.sampleIcon = null;
        }
    }

    /// <summary>
    /// Builds a floating-text dialog whose pool starts with one row, then steps once so that the
    /// dialog is set up before a test shows anything. It is an instance method because it needs the
    /// host for that step.
    /// </summary>
    private Tell MakeTell()
    {
        Tell tell;
        using (EngineCore.BeginBuild())
        {
            GameObject root = UiObject.Create("TellDialog");
            Canvas canvas = UiObject.Create<Canvas>("Canvas", root);
            HashContainer pool = WidgetFixture.Box(canvas.gameObject, "Pool", Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<HashContainer>();
            RectTransform row = WidgetFixture.Box(pool.gameObject, BaseContainer.NAME + "0", new Vector2(0, -100), new Vector2(300, 50));
            UiKit.Label(row.gameObject, "Text", "");
            row.gameObject.AddComponent<TellItem>();
            tell = root.AddComponent<Tell>();
        }
        _host.Step();
        return tell;
    }

    /// <summary>
    /// Follows one text through its whole life of about 0.8 s: a rise of 320 that slows down, a
    /// stand at the top, then hiding and return to the start.
    /// </summary>
    [Fact]
    public void A_floating_text_rises_stays_and_goes_back_to_the_pool()
    {
        Tell tell = MakeTell();
        Tips.Show("Not enough money");
        Assert.Equal(320, tell.glodHeight);
        TellItem row = (TellItem)tell.queue!.lists[0];
        Assert.Equal("Not enough money", row.textComponent!.text);
        // The start height is the baseline: heights below are differences from it, so the figures
        // do not depend on where the pool stands.
        float y0 = tell.startPos.Y;
        Assert.Equal(y0, row.transform.position.Y);

        var risen = new List<float>();
        var shown = new List<bool>();
        // The lists are filled after each step, so entry f belongs to frame f + 1: entry 9 is
        // 10/60 s, which is 0.1667 s.
        for (int f = 0; f < 60; f++)
        {
            _host.Step();
            risen.Add(row.transform.position.Y - y0);
            shown.Add(row.gameObject.activeSelf);
        }
        // frame n has run n/60 s after the show
        Assert.InRange(risen[9], 140, 147);   // 0.1667 s: just past 0.4375 of the rise at 0.1625 s
        Assert.InRange(risen[19], 240, 247);  // 0.3333 s: just past 240 at 0.325 s
        // The rise must be strict up to entry 37, which is 38/60 or 0.633 s, just before the top
        // is reached at 0.65 s.
        for (int f = 1; f < 38; f++)
            Assert.True(risen[f] > risen[f - 1]);
        Assert.Equal(320, risen[38], 3);      // 0.65 s: at the top
        Assert.Equal(320, risen[46], 3);      // still standing at 0.7833 s
        Assert.True(shown[46]);
        Assert.False(shown[48]);              // 0.8167 s: gone (0.8 s itself is the boundary)
        Assert.Equal(0, risen[48], 3);        // back at the start once hidden

        Tips.Show("again");
        Assert.Single(tell.queue.lists);      // the hidden row is reused
    }

    [Fact]
    public void Texts_in_quick_succession_take_their_own_rows_and_pausing_does_not_stop_them()
    {
        Tell tell = MakeTell();
        tell.Show("a");
        // Five frames leave the first text in the middle of its rise, so its row is still in use
        // when the second one comes and a new row has to be made.
        _host.Step(5);
        // A scale of 0 stands for a paused game. The texts must run on unscaled time, or the rows
        // would still be showing after the 60 frames below, which are 1 s against a life of about
        // 0.8 s.
        Time.timeScale = 0;
        try
        {
            tell.Show("b");
            Assert.Equal(2, tell.queue!.lists.Count);
            _host.Step(60);
            Assert.All(tell.queue.lists, r => Assert.False(r.gameObject.activeSelf));
        }
        finally
        {
            // The time scale is global, so it goes back to 1 even when an assertion above fails.
            Time.timeScale = 1;
        }
    }

    [Fact]
    public void Showing_without_a_floating_text_dialog_does_nothing()
    {
        MakeTips();
        // A text with a position also belongs to the floating dialog, which does not exist here.
        // Ten frames give a wrongly queued toast time to appear.
        Tips.Show("nobody listens", new Vector2(1, 2));
        _host.Step(10);
        // no floating-text dialog is made for it, and it does not turn into a toast either
        Assert.Null(Tell.Instance);
        Assert.Empty(Shown());
    }

    /// <summary>
    /// A bubble of 300 by 200 on a screen of 720 by 1280 is placed by the middle of its lower edge.
    /// X therefore stays between 150 and 720 - 150 = 570, and Y between 0 and 1280 - 200 = 1080.
    /// </summary>
    [Theory]
    [InlineData(10, 500, 150, 500)]     // left edge
    [InlineData(700, 500, 570, 500)]    // right edge
    [InlineData(360, -20, 360, 0)]      // below the screen
    [InlineData(360, 1200, 360, 1080)]  // top: stands h below the top
    [InlineData(150, 0, 150, 0)]        // exactly touching is inside
    [InlineData(360, 640, 360, 640)]
    public void A_bubble_is_kept_on_screen(float px, float py, float x, float y) =>
        Assert.Equal(new Vector2(x, y), BubbleItemPanel.ScreenPlace(new Vector2(px, py), new Vector2(300, 200), new Vector2(720, 1280)));

    [Fact]
    public void The_bubble_switches_layouts_and_closes_at_the_next_touch()
    {
        BubbleItemPanel panel;
        Text name, info, info2;
        Image icon, money;
        using (EngineCore.BeginBuild())
        {
            GameObject root = UiObject.Create("Bubble");
            Canvas canvas = UiObject.Create<Canvas>("Canvas", root);
            RectTransform general = WidgetFixture.Box(canvas.gameObject, "General", Vector2.Zero, new Vector2(300, 200));
            RectTransform product = WidgetFixture.Box(canvas.gameObject, "Product", Vector2.Zero, new Vector2(400, 200));
            name = UiKit.Label(general.gameObject, "Name", "");
            info = UiKit.Label(general.gameObject, "Info", "");
            info2 = UiKit.Label(product.gameObject, "Info2", "");
            icon = WidgetFixture.Box(general.gameObject, "Icon", Vector2.Zero, new Vector2(40, 40)).gameObject.AddComponent<Image>();
            money = WidgetFixture.Box(product.gameObject, "Money", Vector2.Zero, new Vector2(40, 40)).gameObject.AddComponent<Image>();
            panel = root.AddComponent<BubbleItemPanel>();
            panel.general = general;
            panel.prodcut = product;
            // One entry is left null on purpose: filling the texts has to skip a hole in the
            // array.
            panel.nameText = [name, null];
            panel.infoText = [info];
            panel.InfoTextTwo = [info2];
            panel.iconImage = [icon];
            panel.moneyImage = money;
        }
        _host.Step();
        // After the first step the panel counts as displaying although both layouts are still
        // hidden; the layouts are switched separately.
        Assert.True(panel.IsDisplaying);
        Assert.False(panel.general!.gameObject.activeSelf || panel.prodcut!.gameObject.activeSelf);

        var s = new Sprite("s", WidgetFixture.Solid(2, 2, Color.White));
        var m = new Sprite("m", WidgetFixture.Solid(2, 2, Color.White));
        // The offset is added before the place is limited: Y becomes 300 + 20 = 320, while X is
        // pushed from 10 to 200 by the width of the product layout.
        BubbleItemPanel.Show(new Vector2(10, 300), new Vector2(0, 20), s, "Steel", "Hard", "lbl.MoneyGetInfo", m);
        Assert.True(panel.prodcut!.gameObject.activeSelf);
        Assert.False(panel.general.gameObject.activeSelf);
        Assert.Equal(new Vector2(200, 320), new Vector2(panel.prodcut.position.X, panel.prodcut.position.Y)); // half of 400 from the edge
        Assert.Equal(("Steel", "Hard", "lbl.MoneyGetInfo"), (name.text, info.text, info2.text));
        Assert.Same(s, icon.sprite);
        Assert.Same(m, money.sprite);

        // Without a money sprite the general layout has to take over and the product one must go,
        // so the two are not seen together. It is 300 wide, which moves X from 10 to 150.
        BubbleItemPanel.Show(new Vector2(10, 300), Vector2.Zero, s, "Coins", "Shiny", "lbl.CoinsGetInfo", null);
        Assert.True(panel.general.gameObject.activeSelf);
        Assert.False(panel.prodcut.gameObject.activeSelf);
        Assert.Equal(150, panel.general.position.X);

        panel.Close(); // stays shown
        Assert.True(panel.IsDisplaying);
        _host.Step(2);
        Assert.True(panel.general.gameObject.activeSelf);
        // The press alone closes the layout, so the check comes before the release. The release
        // then follows so that the pointer is not left down.
        _host.PointerDown(new Vector2(600, 1000));
        Assert.False(panel.general.gameObject.activeSelf || panel.prodcut.gameObject.activeSelf);
        _host.PointerUp(new Vector2(600, 1000));
    }

    /// <summary>
    /// The simple bubble has two ways out: a touch, and its component being disabled. Both must
    /// hide the whole object.
    /// </summary>
    [Fact]
    public void A_simple_bubble_hides_at_the_next_touch_and_when_switched_off()
    {
        BubbleItem bubble;
        using (EngineCore.BeginBuild())
        {
            RectTransform rt = WidgetFixture.Box(WidgetFixture.Canvas().gameObject, "Hint", Vector2.Zero, new Vector2(200, 100));
            bubble = rt.gameObject.AddComponent<BubbleItem>();
            bubble.nameText = UiKit.Label(rt.gameObject, "Title", "");
        }
        _host.Step();
        bubble.Show(Vector2.Zero, "Star up", "Needs 3 stars");
        Assert.Equal("Star up", bubble.nameText!.text);
        // Three frames without a touch must leave it standing.
        _host.Step(3);
        Assert.True(bubble.gameObject.activeSelf);
        _host.PointerDown(new Vector2(5, 5));
        Assert.False(bubble.gameObject.activeSelf);
        _host.PointerUp(new Vector2(5, 5));

        bubble.Show(Vector2.Zero, "again", "");
        bubble.enabled = false;
        Assert.False(bubble.gameObject.activeSelf);
    }
}
