/*
 * Checks how a zoomable scroll view answers pinches, wheel turns, one-finger drags, announced zoom
 * limits and being hidden. The constructor builds an 800 x 800 content inside a 400 x 400 view and
 * steps the host once, so each test starts from a running view at zoom 1. Tests then drive the
 * view through simulated pointer input on the host or by calling OnPinched directly, and read back
 * the zoom, the content transform and the events raised. GameContext is static state shared
 * between tests, so it is reset both before and after each one.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

/// <summary>A zoomable view whose finger count the test decides (the headless pointer is a single finger).</summary>
public sealed class FingersZoomView : ZoomableScrollRect
{
    /// <summary>
    /// A negative value leaves the count to the base class; zero or more replaces it, which lets a
    /// test claim two fingers while the host still moves one pointer.
    /// </summary>
    public int fingers = -1;

    protected override int TouchCount => fingers >= 0 ? fingers : base.TouchCount;
}

public sealed class ZoomableScrollRectTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly FingersZoomView _view;
    private readonly RectTransform _content;
    private static readonly Vector2 Centre = new(360, 640);

    public ZoomableScrollRectTests()
    {
        GameContext.Reset();
        using (EngineCore.BeginBuild())
        {
            new GameObject("Input").AddComponent<InputController>();
            GameObject canvas = WidgetFixture.Canvas().gameObject;
            RectTransform view = WidgetFixture.Box(canvas, "Map", Vector2.Zero, new Vector2(400, 400));
            view.gameObject.AddComponent<Image>();
            _content = WidgetFixture.Box(view.gameObject, "Content", Vector2.Zero, new Vector2(800, 800));
            _view = view.gameObject.AddComponent<FingersZoomView>();
            _view.content = _content;
            // Unrestricted movement and no inertia keep the content exactly where a drag or pinch
            // puts it, so the tests can compare positions to three decimals.
            _view.movementType = ScrollRect.MovementType.Unrestricted;
            _view.inertia = false;
        }
        // The sizes that Start_takes_the_sizes reads are in place only after this step, so the
        // content must be assigned before it.
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// The fingers sit level, at equal distances either side of the centre, so their midpoint stays
    /// put and only the distance changes, from before to now.
    /// </summary>
    private static PinchInfo Pinch(Vector2 centre, float before, float now) => new(
        new TouchInfo { previousPosition = centre - new Vector2(before / 2, 0), currentPosition = centre - new Vector2(now / 2, 0) },
        new TouchInfo { previousPosition = centre + new Vector2(before / 2, 0), currentPosition = centre + new Vector2(now / 2, 0) });

    /// <summary>Finger distance change that moves the zoom by <paramref name="dz"/>.</summary>
    private static float Spread(float dz) => dz * (new Vector2(800, 800).Length() * 0.5f) / ZoomableScrollRect.PinchFactor;

    [Fact]
    public void Start_takes_the_sizes()
    {
        Assert.Equal(new Vector2(800, 800), _view.mapSize);
        Assert.Equal(new Vector2(400, 400), _view.boxSize);
        Assert.Equal(Vector3.One, _view.lastScale);
        Assert.Equal(1f, _view.scaleValue);
    }

    [Fact]
    public void Pinching_with_no_finger_on_the_view_changes_nothing()
    {
        _view.OnPinched(Pinch(Centre, 100, 100 + Spread(0.1f)));
        Assert.Equal(1f, _view.scaleValue);
        Assert.Equal(Vector3.One, _content.localScale);
    }

    /// <summary>
    /// A max of 0 means no limits are announced and the view keeps its own 0.5 to 1.2. A change of
    /// 0.5 from zoom 1 therefore stops at 1.2, but reaches 1.5 once 0.3 to 2 is announced; -0.9
    /// would give 0.1 and stops at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 1.1f)]
    [InlineData(0.5f, 0f, 0f, 1.2f)]     // stops at the largest zoom
    [InlineData(-0.8f, 0f, 0f, 0.5f)]    // and at the smallest
    [InlineData(0.5f, 0.3f, 2f, 1.5f)]   // announced limits
    [InlineData(-0.9f, 0.3f, 2f, 0.3f)]
    public void Pinching_zooms_within_the_limits(float dz, float min, float max, float expected)
    {
        if (max > 0)
        {
            using (EngineCore.BeginBuild())
            {
                var c = UiObject.Create<ScaleZoomController>("Limits");
                c.scaleMin = min;
                c.scaleMax = max;
            }
            _host.Step();
        }
        var zooms = new List<float>();
        _view.OnZoom.AddListener(zooms.Add);
        // The pinch counts only while a pointer is down on the view; without this press the zoom
        // would stay at 1.
        _host.PointerDown(Centre);
        _view.OnPinched(Pinch(Centre, 400, 400 + Spread(dz)));
        Assert.Equal(expected, _view.scaleValue, 3);
        Assert.Equal(expected, _content.localScale.X, 3);
        Assert.Equal(expected, _content.localScale.Y, 3);
        // One pinch raises one event, and it carries the clamped zoom rather than the requested
        // one.
        Assert.Equal(expected, Assert.Single(zooms), 3);
        _host.PointerUp(Centre);
    }

    [Fact]
    public void The_point_under_the_fingers_stays_in_place()
    {
        _host.PointerDown(Centre);
        Vector2 at = Centre + new Vector2(100, -60);
        _view.OnPinched(Pinch(at, 100, 100 + Spread(0.2f)));
        // the content point that was under the fingers (100, -60 at zoom 1) is under them again at zoom 1.2
        Vector3 p = _content.localPosition;
        // Holding the point still moves the content by offset x (1 - 1.2): 100 gives -20 and -60
        // gives 12.
        Assert.Equal(-20, p.X, 3);
        Assert.Equal(12, p.Y, 3);
        Assert.Equal(100, p.X + 100 * 1.2f, 3);
        _host.PointerUp(Centre);
    }

    [Fact]
    public void Content_smaller_than_the_view_is_centred()
    {
        // The default minimum of 0.5 would stop the content at 400, exactly the view's size, so
        // the limit is lowered to let it become smaller.
        _view.SetScaleMinMax(0.2f, 2f);
        _host.PointerDown(Centre + new Vector2(150, 150));
        // Holding the point under the fingers would put the content at 150 x (1 - 0.4) = 90, so
        // the 40 expected below shows that the rule for small content wins.
        _view.OnPinched(Pinch(Centre + new Vector2(150, 150), 400, 400 + Spread(-0.6f)));
        Assert.Equal(0.4f, _view.scaleValue, 3);
        // 800 x 0.4 = 320 in a 400 view: over = -80, so the content ends at 40 on each axis
        Assert.Equal(40, _content.localPosition.X, 3);
        Assert.Equal(40, _content.localPosition.Y, 3);
        _host.PointerUp(Centre);
    }

    [Theory]
    [InlineData(2f, 1.1f)]      // a wheel step is a twentieth of the zoom
    [InlineData(10f, 1.2f)]     // it stops at the largest zoom
    [InlineData(-4f, 0.8f)]
    [InlineData(-30f, 0.5f)]    // and at the smallest
    public void The_wheel_over_the_view_zooms_with_no_button_held_within_the_limits(float turn, float expected)
    {
        var zooms = new List<float>();
        _view.OnZoom.AddListener(zooms.Add);
        _host.MovePointer(Centre);
        _host.Wheel(turn);
        Assert.Equal(expected, _view.scaleValue, 3);
        Assert.Equal(expected, _content.localScale.X, 3);
        // This must come before the wheel is turned back, since a second zoom event would make
        // Assert.Single fail.
        Assert.Equal(expected, Assert.Single(zooms), 3);
        _host.Wheel(-turn); // back the other way: the clamped value is the start, not what was turned
        // A turn of 10 stops at 1.2, so turning back gives 1.2 - 0.5 = 0.7, not the starting 1.
        float back = Math.Clamp(expected - turn * Input.AxisSensitivity * ZoomableScrollRect.WheelFactor, 0.5f, 1.2f);
        Assert.Equal(back, _view.scaleValue, 3);
    }

    [Fact]
    public void The_wheel_off_the_view_changes_nothing()
    {
        var zooms = new List<float>();
        _view.OnZoom.AddListener(zooms.Add);
        _host.MovePointer(new Vector2(5, 5));
        _host.Wheel(4);
        Assert.Equal(1f, _view.scaleValue);
        Assert.Equal(Vector3.One, _content.localScale);
        Assert.Empty(zooms);
    }

    [Fact]
    public void Lifting_a_finger_of_a_pinch_does_not_make_the_content_jump()
    {
        _host.PointerDown(Centre);
        for (int i = 1; i <= 4; i++) // a one-finger drag scrolls
        {
            _host.MovePointer(Centre + new Vector2(10 * i, 0));
            _host.Step();
        }
        float afterDrag = _content.localPosition.X;
        // The pointer has moved 40, but only a lower bound is checked, so the test does not depend
        // on how much movement is used up before the drag begins.
        Assert.True(afterDrag > 10);

        _view.fingers = 2;
        for (int i = 5; i <= 10; i++)
        {
            _host.MovePointer(Centre + new Vector2(10 * i, 0));
            _host.Step();
        }
        Assert.Equal(afterDrag, _content.localPosition.X, 3); // pinching does not scroll
        Assert.Equal(2, _view.touchNum);

        // The move to 110 arrives in the same step as the drop to one finger and only sets a new
        // drag origin. The next move, to 130, scrolls by 20; measured from the old origin at 40,
        // the content would jump.
        _view.fingers = 1;
        _host.MovePointer(Centre + new Vector2(110, 0));
        _host.Step();
        Assert.Equal(afterDrag, _content.localPosition.X, 3); // the drag restarts here
        Assert.Equal(1, _view.touchNum);
        _host.MovePointer(Centre + new Vector2(130, 0));
        _host.Step();
        Assert.Equal(afterDrag + 20, _content.localPosition.X, 3);
        _host.PointerUp(Centre + new Vector2(130, 0));
    }

    [Fact]
    public void A_disabled_view_stops_hearing_the_limits()
    {
        _view.enabled = false;
        EventCenter.Broadcast(EventType.SetScaleMinMax, 0.1f, 5f);
        // These are also the default limits that the pinch and wheel cases count on.
        Assert.Equal((0.5f, 1.2f), (_view.scaleMin, _view.scaleMax));
        _view.enabled = true;
        EventCenter.Broadcast(EventType.SetScaleMinMax, 0.1f, 5f);
        Assert.Equal((0.1f, 5f), (_view.scaleMin, _view.scaleMax));
    }

    [Fact]
    public void Hiding_scrolls_back_to_the_reset_position()
    {
        _view.movementType = ScrollRect.MovementType.Clamped;
        ResetScrollRectOnDisable reset = _view.gameObject.AddComponent<ResetScrollRectOnDisable>();
        // This is the corner opposite the reset position, so the check after hiding cannot pass
        // unless the view really scrolled.
        _view.normalizedPosition = new Vector2(1, 0);
        _host.Step();
        Assert.Equal(new Vector2(1, 0), _view.normalizedPosition);
        _view.gameObject.SetActive(false);
        // No step runs after SetActive, so the reset has to happen during the deactivation itself.
        Assert.Equal(new Vector2(0, 1), _view.normalizedPosition);
        Assert.Equal(new Vector2(0, 1), reset.resetPosition);
    }
}
