/*
 * Drives scroll lists and sliders through the host's simulated pointer and wheel, then checks the
 * content's position, the values and the reported changes. Two builders make the widgets, step
 * once so that layout has run before input arrives, and return the parts the tests look at. Both
 * widgets are centred on the screen, so pointer positions are plain screen pixels and map 1:1 to
 * canvas units. Each test is one sequence on one widget, so later checks depend on the position or
 * value that earlier input left behind.
 */
using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

public sealed class ScrollAndSliderTests : IDisposable
{
    /// <summary>
    /// The centre of the 720x1280 screen, and so also of the list.
    /// </summary>
    private static readonly Vector2 Mid = new(360, 640);
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A 300x400 vertical list (y 440..840) whose 1000-high content starts at the top, with a button in its first row.</summary>
    private (ScrollRect Scroll, RectTransform Content, Button Row) List(ScrollRect.MovementType movement, Action? onRowClick = null)
    {
        Canvas canvas = Canvas();
        RectTransform view = Rect(canvas.gameObject, "List", Vector2.Zero, new Vector2(300, 400));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // With anchor and pivot both at the top centre, anchoredPosition.Y is the distance
        // scrolled: 0 at the top, 1000 - 400 = 600 at the bottom.
        RectTransform content = Rect(view.gameObject, "Content", Vector2.Zero, new Vector2(300, 1000), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        Button row = Button(content.gameObject, "Row", new Vector2(0, -50), new Vector2(300, 100), onRowClick);
        // The Button helper anchors to the parent's centre. Moving the anchors to the top makes
        // the offset of -50 count from there, which puts the 100 high row at y 740..840, its
        // centre at 790.
        row.Rect().anchorMin = row.Rect().anchorMax = new Vector2(0.5f, 1);
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        _host.Step();
        return (scroll, content, row);
    }

    [Fact]
    public void A_drag_from_a_button_scrolls_the_list_instead_of_clicking()
    {
        int clicks = 0;
        (ScrollRect scroll, RectTransform content, Button row) = List(ScrollRect.MovementType.Clamped, () => clicks++);
        var rowCentre = new Vector2(360, 790);

        _host.Click(rowCentre + new Vector2(1, -1));
        Assert.Equal(1, clicks);

        // 60 px up in 6 px steps: the first step passes the 5 px threshold and starts the drag from there.
        scroll.inertia = false;
        _host.PointerDown(rowCentre);
        _host.Step(); // the press state shows in the frame after the press
        Assert.Equal(Selectable.SelectionState.Pressed, row.currentSelectionState);
        for (int i = 1; i <= 10; i++)
        {
            _host.MovePointer(rowCentre + new Vector2(0, 6 * i));
            _host.Step();
        }
        Assert.NotEqual(Selectable.SelectionState.Pressed, row.currentSelectionState); // the drag took the press away
        _host.PointerUp(rowCentre + new Vector2(0, 60));
        Assert.Equal(1, clicks);
        // The 6 px that started the drag are not scrolled, leaving 60 - 6. With inertia off
        // nothing is added after the release.
        Assert.Equal(54f, content.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    public void Dragging_past_either_end_stops_there(ScrollRect.MovementType movement)
    {
        (ScrollRect scroll, RectTransform content, _) = List(movement);
        var positions = new List<Vector2>();
        scroll.onValueChanged.AddListener(positions.Add);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3); // at the top

        // Moves 100 px a frame, far past the 600 px there are to scroll. The pointer ends at y
        // 2640, beyond the screen, and the drag still has to count.
        _host.Drag(Mid, Mid + new Vector2(0, 2000), frames: 20);
        // Read before time passes, because an elastic list springs back during the two seconds
        // that follow and the overshoot would be lost.
        float reached = content.anchoredPosition.Y;
        _host.StepSeconds(2f);
        Assert.Equal(600f, content.anchoredPosition.Y, 1); // 1000 - 400: the bottom end in view
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        if (movement == ScrollRect.MovementType.Clamped)
            Assert.Equal(600f, reached, 3);
        else
            Assert.InRange(reached, 600.5f, 1200f); // stretched past the end while held, then sprung back

        _host.Drag(Mid, Mid - new Vector2(0, 2000), frames: 20);
        _host.StepSeconds(2f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(positions);
        // Reports carry the normalized position, where 1 is the top, so the last one must match
        // the end the list came to rest at.
        Assert.Equal(1f, positions[^1].Y, 2);
        Assert.All(positions, p => Assert.Equal(0f, p.X)); // content as wide as the view
    }

    [Fact]
    public void A_flick_glides_on_slows_down_and_stops_at_the_end()
    {
        (ScrollRect scroll, RectTransform content, _) = List(ScrollRect.MovementType.Clamped);
        // 30 px a frame leaves the list with speed at the release, which the glide below depends
        // on.
        _host.Drag(Mid, Mid + new Vector2(0, 120), frames: 4);
        float atRelease = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 100, $"velocity {scroll.velocity.Y}");

        _host.Step(10);
        float later = content.anchoredPosition.Y;
        Assert.True(later > atRelease, $"{later} after release at {atRelease}");
        float speed = scroll.velocity.Y;
        _host.Step(10);
        Assert.True(scroll.velocity.Y < speed);
        _host.StepSeconds(10);
        // An exact comparison: the glide has to come to a real stop, not just fade towards zero.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, later, 600f);

        // The wheel scrolls by the sensitivity per step; clamped at the end.
        scroll.normalizedPosition = new Vector2(0, 1);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        _host.MovePointer(Mid);
        _host.Wheel(-2); // towards the user: further down the list
        Assert.Equal(2 * scroll.scrollSensitivity, content.anchoredPosition.Y, 2);
        _host.Wheel(-100);
        // A hundred steps ask for more than the content has, so the position holds at the bottom
        // end.
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
    }

    /// <summary>A 200 wide slider centred on the screen (x 260..460), with a fill and a handle.</summary>
    private (Slider Slider, RectTransform Fill, RectTransform Handle) NewSlider()
    {
        Canvas canvas = Canvas();
        RectTransform bar = Rect(canvas.gameObject, "Slider", Vector2.Zero, new Vector2(200, 20));
        bar.gameObject.AddComponent<Image>();
        // The fill has no size of its own. The slider moves its anchors, and the span between them
        // gives the fill its width.
        RectTransform fill = Rect(bar.gameObject, "Fill", Vector2.Zero, Vector2.Zero);
        fill.gameObject.AddComponent<Image>().raycastTarget = false;
        RectTransform handle = Rect(bar.gameObject, "Handle", Vector2.Zero, new Vector2(20, 0));
        handle.gameObject.AddComponent<Image>();
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        // The fill and handle are assigned after the slider was added, so a frame runs before a
        // test reads their anchors.
        _host.Step();
        return (slider, fill, handle);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_reports_each_change_once()
    {
        (Slider slider, RectTransform fill, RectTransform handle) = NewSlider();
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        _host.Click(new Vector2(410, 640));
        // The bar starts at x 260 and is 200 wide: (410 - 260) / 200 = 0.75.
        Assert.Equal(0.75f, slider.value, 4);
        Assert.Equal(0.75f, fill.anchorMax.X, 4);
        Assert.Equal(0.75f, handle.anchorMin.X, 4);
        // A click is a press and a release at the same place, yet it must report the value just
        // once.
        Assert.Equal([0.75f], values);

        // No threshold: the value follows from the first pixel; past the end it stays at the maximum.
        _host.Drag(new Vector2(310, 640), new Vector2(700, 640), frames: 5);
        Assert.Equal(1f, slider.value);
        // The entry after the click's 0.75 comes from pressing at x 310, (310 - 260) / 200 = 0.25,
        // before the pointer has moved.
        Assert.Equal(0.25f, values[1], 4);
        Assert.Equal(1f, values[^1]);
        int count = values.Count;

        slider.value = 1f;
        slider.SetValueWithoutNotify(0.1f);
        // Neither line may report: the first sets the value it already has, the second changes it
        // silently. The fill must still follow the silent change.
        Assert.Equal(count, values.Count);
        Assert.Equal(0.1f, fill.anchorMax.X, 4);

        slider.maxValue = 10;
        slider.wholeNumbers = true;
        // Drops anything reported while the range and rounding were changed, so the list holds
        // only what the next click causes.
        values.Clear();
        _host.Click(new Vector2(260 + 144, 640)); // 0.72 of the bar
        // 0.72 of a range of 10 is 7.2, which whole numbers round to 7.
        Assert.Equal([7f], values);

        slider.interactable = false;
        _host.Click(new Vector2(270, 640));
        // The click lies at 0.05 of the bar, far from 7, so an unchanged value shows that the
        // input was ignored.
        Assert.Equal(7f, slider.value);
    }
}
