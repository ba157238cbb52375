/*
 * Drives a simulated pointer over small UI scenes and checks which objects receive its events, in
 * what order and how often. A test builds canvases, buttons and images, steps the host so the new
 * scene is in force, then moves, presses or scrolls and reads either click counters or the log of
 * a Recorder. Recorder appends one word per event, so a whole gesture can be compared as a string,
 * and Compact folds repeated words for gestures that span several frames. Positions are worked out
 * from Mid, the screen centre, where elements placed at Vector2.Zero sit.
 */
using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

/// <summary>Writes the pointer events it receives, in order.</summary>
internal sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public readonly List<string> Events = new();

    /// <summary>
    /// Joined afresh at each read and cumulative, so a later assert repeats the words of the
    /// earlier one; it is the empty string before the first event.
    /// </summary>
    public string Log => string.Join(",", Events);

    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    /// <summary>
    /// The invariant culture keeps the text the same on any machine: 2 gives "scroll2" and 0.5
    /// gives "scroll0.5", where a decimal comma would put Log's own separator inside the word.
    /// </summary>
    public void OnScroll(PointerEventData e) => Events.Add("scroll" + e.scrollDelta.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

public sealed class EventSystemTests : IDisposable
{
    private static readonly Vector2 Mid = new(360, 640);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a host,
    /// and Dispose ends it even when an assert fails.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_topmost_graphic_gets_the_click_and_hidden_or_see_through_layers_are_skipped()
    {
        var clicks = new List<string>();
        // Created first but sorted above: the sort order decides, not the creation order.
        Canvas high = Canvas("High", 5);
        Button b = Button(high.gameObject, "B", Vector2.Zero, new Vector2(200, 100), () => clicks.Add("B"));
        Canvas low = Canvas("Low", 0);
        Button(low.gameObject, "A", Vector2.Zero, new Vector2(200, 100), () => clicks.Add("A"));
        // Shifted by 50 and 200 wide, A2 reaches from 310 to 510 and A from 260 to 460, so both
        // lie under the pointer at 360.
        Button a2 = Button(low.gameObject, "A2", new Vector2(50, 0), new Vector2(200, 100), () => clicks.Add("A2"));
        _host.Step();

        _host.Click(Mid);
        Assert.Equal(["B"], clicks);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());

        high.gameObject.SetActive(false); // a hidden canvas takes nothing
        _host.Click(Mid);
        Assert.Equal("A2", clicks[^1]); // the later sibling is drawn on top

        a2.GetComponent<Image>()!.raycastTarget = false; // a graphic that is not a target lets the ray through
        _host.Click(Mid);
        Assert.Equal("A", clicks[^1]);

        high.gameObject.SetActive(true);
        high.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        _host.Click(Mid);
        Assert.Equal("A", clicks[^1]);

        // The group goes only at the end of a frame, hence the step. With it still letting rays
        // through, the next click would reach A whether or not disabling the canvas worked.
        EngineCore.Destroy(high.GetComponent<CanvasGroup>()!);
        _host.Step();
        high.enabled = false; // a disabled canvas neither draws nor takes events
        _host.Click(Mid);
        Assert.Equal("A", clicks[^1]);

        high.enabled = true;
        b.gameObject.SetActive(false);
        _host.Click(Mid);
        Assert.Equal("A", clicks[^1]);
        // Six clicks were made and six counted: B, A2 and four times A. This rules out a click
        // that reached two buttons, which looking at the last entry alone would miss.
        Assert.Equal(6, clicks.Count);

        _host.MovePointer(new Vector2(10, 10));
        _host.Step();
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    /// <summary>
    /// The offset is the whole distance from press to release. Past the threshold the press becomes
    /// a drag: the up still comes, before the end of the drag, and no click follows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "enter,down,up,click")]
    [InlineData(1f, 0f, "enter,down,up,click")] // jitter stays a click
    [InlineData(3f, 3f, "enter,down,up,click")] // 4.2 px: still under the 5 px threshold
    [InlineData(0f, 30f, "enter,down,begin,drag*9,up,end")]
    public void A_press_is_a_click_until_it_moves_past_the_drag_threshold(float dx, float dy, string expected)
    {
        Canvas canvas = Canvas();
        RectTransform pad = Rect(canvas.gameObject, "Pad", Vector2.Zero, new Vector2(300, 300));
        pad.gameObject.AddComponent<Image>();
        var rec = pad.gameObject.AddComponent<Recorder>();
        var label = Rect(pad.gameObject, "Label", Vector2.Zero, new Vector2(100, 40)).gameObject.AddComponent<Text>();
        label.text = "press";
        _host.Step();

        // Pressed on the child label: events bubble to the nearest handler up the parents.
        _host.Drag(Mid, Mid + new Vector2(dx, dy), frames: 10);

        Assert.Equal(expected, Compact(rec.Events));
    }

    [Fact]
    public void Releasing_over_another_object_is_not_a_click_and_double_clicks_count()
    {
        Canvas canvas = Canvas();
        int clicks = 0;
        Button b = Button(canvas.gameObject, "B", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        _host.Step();

        _host.PointerDown(Mid);
        // The button reaches 50 from its centre vertically, so a release 300 away is well outside
        // it.
        _host.MovePointer(Mid + new Vector2(0, 300));
        _host.Step();
        _host.PointerUp(Mid + new Vector2(0, 300));
        Assert.Equal(0, clicks);

        // The half second separates the abandoned press from the two clicks below, whose run must
        // count exactly 2.
        _host.StepSeconds(0.5f);
        _host.Click(Mid);
        _host.Click(Mid);
        Assert.Equal(2, clicks);
        Assert.Equal(2, EventSystem.current!.pointer.clickCount);

        b.interactable = false;
        _host.Click(Mid);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_group_switching_interaction_on_a_still_screen_reaches_its_buttons_at_once()
    {
        Canvas canvas = Canvas();
        RectTransform outer = Rect(canvas.gameObject, "Outer", Vector2.Zero, new Vector2(400, 400));
        CanvasGroup outerGroup = outer.gameObject.AddComponent<CanvasGroup>();
        RectTransform inner = Rect(outer.gameObject, "Inner", Vector2.Zero, new Vector2(300, 300));
        CanvasGroup innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        int clicks = 0;
        Button b = Button(inner.gameObject, "B", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        _host.Step(10);
        Assert.Equal(Selectable.SelectionState.Normal, b.currentSelectionState);

        // each change, made on a still screen, is what the button shows and does on the very next press
        (Action Change, bool Interactable)[] changes =
        [
            (() => outerGroup.interactable = false, false),
            (() => innerGroup.ignoreParentGroups = true, true),
            (() => innerGroup.interactable = false, false),
            (() => innerGroup.interactable = true, true),
            (() => innerGroup.ignoreParentGroups = false, false),
            (() => outerGroup.interactable = true, true),
        ];
        // The changes build on one another, so their order matters: the outer group stays off from
        // the first entry until the last, and ignoreParentGroups on the inner group is what hides
        // that in between. The expected count runs 0, 1, 1, 2, 2, 3.
        int expectedClicks = 0;
        foreach ((Action change, bool interactable) in changes)
        {
            change();
            // Read before another frame has run, so the answer has to come from the groups as they
            // stand now.
            Assert.Equal(interactable, b.IsInteractable());
            _host.Click(Mid);
            expectedClicks += interactable ? 1 : 0;
            Assert.Equal(expectedClicks, clicks);
            // Idle frames make the screen still again, so the next change also starts from a
            // settled state.
            _host.Step(5);
        }
    }

    [Fact]
    public void Wheel_scrolls_the_object_under_the_pointer_and_pass_through_overlays_see_presses()
    {
        Canvas canvas = Canvas();
        RectTransform pad = Rect(canvas.gameObject, "Pad", Vector2.Zero, new Vector2(300, 300));
        pad.gameObject.AddComponent<Image>();
        var under = pad.gameObject.AddComponent<Recorder>();
        Canvas top = Canvas("Overlay", 10);
        RectTransform veil = Rect(top.gameObject, "Veil", Vector2.Zero, new Vector2(720, 1280));
        // The veil covers the whole screen above the pad. With passThrough it hears the press
        // along with the pad, but hover and wheel go to the pad alone, which is why its own log
        // holds no "enter" or "scroll2".
        veil.gameObject.AddComponent<Image>().passThrough = true;
        var over = veil.gameObject.AddComponent<Recorder>();
        _host.Step();

        _host.MovePointer(Mid);
        _host.Wheel(2);
        Assert.Equal("enter,scroll2", under.Log);

        _host.Click(Mid);
        Assert.Equal("enter,scroll2,down,up,click", under.Log);
        Assert.Equal("down,up,click", over.Log);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void Transparent_pixels_of_an_alpha_tested_image_pass_the_press_through()
    {
        Canvas canvas = Canvas();
        int back = 0, front = 0;
        Button(canvas.gameObject, "Back", Vector2.Zero, new Vector2(200, 200), () => back++);
        Button f = Button(canvas.gameObject, "Front", Vector2.Zero, new Vector2(200, 200), () => front++);
        // Left half opaque, right half clear.
        var img = new ImageData(4, 4);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
                img[x, y] = x < 2 ? Color.White : Color.Clear;
        }
        Image fi = f.GetComponent<Image>()!;
        fi.sprite = new Sprite("half", img);
        fi.alphaHitTestMinimumThreshold = 0.5f;
        _host.Step();

        // Across a picture 200 wide the two clicks fall at one quarter and three quarters, in the
        // opaque and the clear half. Clear pixels have alpha 0, below the 0.5 threshold, so the
        // second click goes on to Back beneath.
        _host.Click(Mid + new Vector2(-50, 0));
        _host.Click(Mid + new Vector2(50, 0));
        Assert.Equal((1, 1), (front, back));
    }

    [Fact]
    public void Pressing_a_button_shrinks_it_briefly_without_moving_its_hit_area()
    {
        Canvas canvas = Canvas();
        int clicks = 0;
        Button b = Button(canvas.gameObject, "B", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        Image img = b.GetComponent<Image>()!;
        _host.Step();

        // Press near the edge: the drawn button shrinks, the release there still clicks.
        Vector2 edge = Mid + new Vector2(97, 0);
        // The button reaches 100 from its centre but only 90 when drawn at 0.9, so the point at 97
        // ends up outside the drawn shape. The release still clicks because the hit area does not
        // follow _drawScale.
        _host.PointerDown(edge);
        _host.StepSeconds(0.05f);
        // Kept in a local because the next step goes on changing _drawScale: 0.05 s in it must lie
        // between the two sizes, 0.15 s in it must have arrived at 0.9.
        float half = b.rectTransform._drawScale;
        _host.StepSeconds(0.1f);
        Assert.InRange(half, 0.9f, 0.999f);
        Assert.Equal(0.9f, b.rectTransform._drawScale, 4);
        Assert.Equal(b.colors.pressedColor, img._tint);
        _host.PointerUp(edge);
        Assert.Equal(1, clicks);
        _host.StepSeconds(0.15f);
        Assert.Equal(1f, b.rectTransform._drawScale, 4);
        // Highlighted rather than normal, because the pointer is still over the button after the
        // release.
        Assert.Equal(b.colors.highlightedColor, img._tint);
    }

    [Fact]
    public void A_copied_button_starts_without_listeners_and_keeps_its_own()
    {
        Canvas canvas = Canvas();
        int template = 0, copy = 0;
        Button b = Button(canvas.gameObject, "Row", new Vector2(0, 200), new Vector2(200, 100), () => template++);
        Button c = EngineCore.Instantiate(b, canvas.gameObject);
        // The two buttons are 100 high and now 400 apart, so they do not overlap and a click shows
        // whose listeners ran.
        c.Rect().anchoredPosition = new Vector2(0, -200);
        c.onClick.AddListener(() => copy++);
        _host.Step();

        _host.Click(Mid + new Vector2(0, -200));
        Assert.Equal((0, 1), (template, copy));
        _host.Click(Mid + new Vector2(0, 200));
        Assert.Equal((1, 1), (template, copy));
        Assert.Same(c.GetComponent<Image>(), c.targetGraphic); // references point into the copy
    }

    /// <summary>
    /// Writes runs of equal events as one entry with a count: down, begin, drag, drag, up becomes
    /// "down,begin,drag*2,up". Equal events that are not neighbours stay separate, so the order is
    /// still visible.
    /// </summary>
    private static string Compact(List<string> events)
    {
        var parts = new List<string>();
        for (int i = 0; i < events.Count;)
        {
            // Starting at i, the inner loop matches at least that entry itself, so i = j moves
            // forward; the outer loop depends on this, as its header has no step.
            int j = i;
            while (j < events.Count && events[j] == events[i])
                j++;
            parts.Add(j - i > 1 ? $"{events[i]}*{j - i}" : events[i]);
            i = j;
        }
        return string.Join(",", parts);
    }
}
