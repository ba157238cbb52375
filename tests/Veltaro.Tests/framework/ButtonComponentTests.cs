/*
 * Runs UI components against a headless test host: a click listener, a selectable tab and an
 * object that switches itself on or off. Each test builds its objects, steps the host so that
 * frame work happens, then clicks or sets properties and reads back counters, colours and event
 * reports. Objects that need fields set before they wake are built inside EngineCore.BeginBuild(),
 * and the scope's end wakes them. The host and canvas are instance fields, and xUnit creates a new
 * instance for each test case, so nothing clicked or selected in one case reaches another.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.framework;

public sealed class ButtonComponentTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Declared after _host because field initialisers run in textual order: the canvas is created
    /// once the host exists.
    /// </summary>
    private readonly Canvas _canvas = UiKit.Canvas("Ui");

    public void Dispose() => _host.Dispose();

    private sealed class CountingButton : OnButtonClick
    {
        public int Clicks;
        public Button? SeenAtWake;

        protected override void Awake()
        {
            base.Awake();
            // Read only after base.Awake(), so the test can check that the button is already known
            // at that point.
            SeenAtWake = button;
        }

        public override void OnClick() => Clicks++;
    }

    [Fact]
    public void OnButtonClick_listens_to_its_own_button_and_copies_listen_to_theirs()
    {
        Button b = UiKit.PrimaryButton(_canvas.gameObject, "Buy", "Buy");
        // The original sits at y 200 and its copy at y -200, so a click at the centre of one
        // cannot land on the other.
        b.Rect().anchoredPosition = new Vector2(0, 200);
        var counter = b.gameObject.AddComponent<CountingButton>();
        _host.Step();
        Assert.Same(b, counter.SeenAtWake);

        // Copied after the original has woken and begun listening. The counts below show that the
        // copy hears its own button and has not stayed attached to the original's.
        GameObject copyGo = EngineCore.Instantiate(b.gameObject, _canvas.gameObject);
        copyGo.Rect().anchoredPosition = new Vector2(0, -200);
        var copy = copyGo.GetComponent<CountingButton>()!;
        _host.Step();

        _host.ClickPath("Ui/Buy");
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(0, copy.Clicks);

        _host.Click(UiTestKit.Center(copyGo));
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(1, copy.Clicks);
    }

    [Fact]
    public void OnButtonClick_without_a_button_logs_an_error()
    {
        using var log = new LogCapture();
        // No build scope is open and no step follows, so the error has to be logged while
        // AddComponent runs.
        UiObject.Create("Bare", _canvas.gameObject).AddComponent<CountingButton>();
        Assert.Contains(log.Errors, e => e.Contains("CountingButton") && e.Contains("Ui/Bare"));
    }

    private static readonly Color Normal = Color.Hex("#B0BEC5");
    private static readonly Color Ink = Color.Hex("#263238");

    private SelectableButton Tab(string name, float x, bool selectBeforeWake = false)
    {
        // Waking waits for the end of this scope, which the return statement also passes through.
        // The caller therefore gets a tab that has woken with its colours, label and selection
        // already set.
        using (EngineCore.BeginBuild())
        {
            Button b = UiKit.SpriteButton(_canvas.gameObject, name, name, "white", new Vector2(160, 80));
            b.Rect().anchoredPosition = new Vector2(x, 0);
            b.GetComponent<Image>()!.color = Normal;
            UiKit.ButtonLabel(b)!.color = Ink;
            var tab = b.gameObject.AddComponent<SelectableButton>();
            tab.selectedBackground = Palette.Header;
            tab.selectedFrontend = Color.White;
            if (selectBeforeWake)
                tab.Selected = true;
            return tab;
        }
    }

    [Fact]
    public void A_click_selects_and_reports_while_setting_the_flag_reports_nothing()
    {
        SelectableButton a = Tab("A", -100), b = Tab("B", 100);
        var reports = new List<SelectableButton>();
        a.OnSelected = reports.Add;
        b.OnSelected = reports.Add;
        a.Attachment = 7;
        _host.Step();
        Assert.False(a.Selected);

        _host.ClickPath("Ui/A");
        Assert.True(a.Selected);
        Assert.Equal([a], reports);
        Assert.Equal(7, reports[0].Attachment);
        Assert.Equal(Palette.Header, a.GetComponent<Image>()!.color);
        Assert.Equal(Color.White, UiKit.ButtonLabel(a.GetComponent<Button>()!)!.color);

        // Setting the flag from code must leave the list at the one report from the click,
        // although B has a handler too.
        b.Selected = true;
        Assert.Equal([a], reports);
        Assert.Equal("B", b.Label);
        b.Label = "Orders";
        Assert.Equal("Orders", UiKit.ButtonLabel(b.GetComponent<Button>()!)!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the owner selects the tab while building it, before it woke
    public void Deselecting_restores_the_colours_it_had_at_wake_up(bool selectBeforeWake)
    {
        SelectableButton tab = Tab("A", 0, selectBeforeWake);
        _host.Step();
        Assert.Equal(selectBeforeWake, tab.Selected);
        // In the true case the tab is selected already, so this line changes nothing and only the
        // next one does. Normal must come back even then: a tab that stored its colours after
        // painting the selection would return to Palette.Header.
        tab.Selected = true;
        tab.Selected = false;
        Assert.Equal(Normal, tab.GetComponent<Image>()!.color);
        Assert.Equal(Ink, UiKit.ButtonLabel(tab.GetComponent<Button>()!)!.color);
    }

    /// <summary>
    /// The three numbers are running totals, not counts per stage. Enable gives 1 after the build,
    /// still 1 after a frame, and 2 once the object is switched off and on. Start gives 0 until the
    /// first step and then stays at 1, because re-enabling does not start it again.
    /// </summary>
    [Theory]
    [InlineData(ActivableObject.InitModeType.Awake, 1, 1, 1)]
    [InlineData(ActivableObject.InitModeType.Enable, 1, 1, 2)]
    [InlineData(ActivableObject.InitModeType.Start, 0, 1, 1)]
    [InlineData(ActivableObject.InitModeType.None, 0, 0, 0)]
    public void ActivableObject_applies_its_default_when_its_mode_says(ActivableObject.InitModeType mode, int afterBuild, int afterFrame, int afterReenable)
    {
        var seen = new List<bool>();
        ActivableObject switcher;
        using (EngineCore.BeginBuild())
        {
            switcher = new GameObject("Switch").AddComponent<ActivableObject>();
            // The mode must be set inside the scope, since Awake and Enable act as soon as it
            // closes.
            switcher.initMode = mode;
            switcher.defaultSetActive = false;
            switcher.OnSetActive.AddListener(seen.Add);
        }
        Assert.Equal(afterBuild, seen.Count);
        _host.Step();
        Assert.Equal(afterFrame, seen.Count);
        switcher.gameObject.SetActive(false);
        switcher.gameObject.SetActive(true);
        _host.Step();
        Assert.Equal(afterReenable, seen.Count);
        Assert.All(seen, Assert.False);

        // A direct call reports through the same event in all four modes. For None this is the
        // first entry in the list.
        switcher.SetActive(true);
        Assert.True(seen[^1]);
    }
}
