/*
 * Feeds InputController scripted mouse input and hand-made touches, and checks which gestures it
 * reports, in which order and with what data. The constructor builds the controller and subscribes
 * Record to six pointer events, which fills _events and _infos in step; pinches and wheel turns go
 * to lists of their own. Mouse tests play a text script through Run, which lets the host pass
 * frames. Multi-finger tests call UseHandFedTouches and then pass one array per frame to Touches,
 * because the host's single pointer can't act as two fingers.
 */
using System.Numerics;
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

public sealed class InputControllerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _events = new();
    private readonly List<PointerActionInfo> _infos = new();
    private readonly List<PinchInfo> _pinches = new();
    private readonly List<WheelInfo> _wheels = new();
    private readonly InputController _input;

    public InputControllerTests()
    {
        using (EngineCore.BeginBuild())
            _input = new GameObject("Input").AddComponent<InputController>();
        // An event can't be passed as a value in C#, so each lambda does the += itself and Record
        // supplies the handler and the name to log.
        Record(h => _input.Pressed += h, "Pressed");
        Record(h => _input.Released += h, "Released");
        Record(h => _input.Tapped += h, "Tapped");
        Record(h => _input.DragStart += h, "DragStart");
        Record(h => _input.HoldStart += h, "HoldStart");
        Record(h => _input.Dragging += h, "Dragging");
        _input.Pinched += p => _pinches.Add(p);
        _input.MouseWheel += w => _wheels.Add(w);
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// Both lists grow together, so _infos[i] belongs to the gesture named in _events[i].
    /// </summary>
    private void Record(Action<Action<PointerActionInfo>> subscribe, string name) => subscribe(p =>
    {
        _events.Add(name);
        _infos.Add(p);
    });

    /// <summary>A pointer script: "down x y", "move x y", "up x y" (a frame each) and "wait seconds" (holding still).</summary>
    private void Run(string script)
    {
        foreach (string step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] w = step.Split(' ');
            float a = float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture);
            Vector2 at = w.Length > 2 ? new Vector2(a, float.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture)) : default;
            switch (w[0])
            {
                case "down":
                    _host.PointerDown(at);
                    break;
                case "up":
                    _host.PointerUp(at);
                    break;
                case "move":
                    // MovePointer only sets the position, so the frame is stepped here, while a
                    // press or release passes its own.
                    _host.MovePointer(at);
                    _host.Step();
                    break;
                case "wait":
                    _host.StepSeconds(a);
                    break;
            }
        }
    }

    /// <summary>
    /// A press is a tap only if it is short and nearly still: a diagonal slip of about 1.4 pixels
    /// passes, 6 pixels make a drag. At 0.3 seconds it is too long for a tap and too short for a
    /// hold, so it reports neither. DragStart and the first Dragging come with the same move, and
    /// Tapped comes before Released.
    /// </summary>
    [Theory]
    [InlineData("down 100 100; up 100 100", "Pressed Tapped Released")]
    [InlineData("down 100 100; move 101 100; up 101 100", "Pressed Tapped Released")] // a 1-pixel slip is still a tap
    [InlineData("down 100 100; move 101 101; move 100 100; up 100 100", "Pressed Tapped Released")]
    [InlineData("down 100 100; move 110 100; move 120 100; up 120 100", "Pressed DragStart Dragging Dragging Released")]
    [InlineData("down 100 100; move 106 100; up 106 100", "Pressed DragStart Dragging Released")] // just past the threshold
    [InlineData("down 100 100; wait 0.3; up 100 100", "Pressed Released")] // too slow for a tap
    [InlineData("down 100 100; wait 0.7; wait 0.5; up 100 100", "Pressed HoldStart Released")] // the hold starts once
    [InlineData("down 100 100; wait 0.7; move 130 100; up 130 100", "Pressed HoldStart DragStart Dragging Released")]
    public void Mouse_presses_give_their_gestures_in_order(string script, string expected)
    {
        Run(script);
        Assert.Equal(expected, string.Join(' ', _events));
        Assert.All(_infos, p => Assert.Equal(0, ((MouseButtonInfo)p).mouseButtonId));
    }

    [Fact]
    public void A_drag_after_a_hold_clears_the_hold_and_remembers_it()
    {
        Run("down 100 100; wait 0.7");
        // The controller updates this object in place, so b shows the new state after each later
        // step of the script.
        MouseButtonInfo b = _input.MouseButtons[0];
        Assert.True(b.isHold && b.isDown);
        Assert.False(b.wasHold);

        Run("move 120 100; move 140 100");
        Assert.False(b.isHold);
        Assert.True(b.wasHold && b.isDrag);
        Assert.Equal(40f, b.totalMovement, 3);
        Assert.Equal(new Vector2(100, 100), b.startPosition);
        Assert.Equal(new Vector2(20, 0), b.delta);
        Assert.Equal(19.2f, b.flickVelocity.X, 3); // 16 after the first fast frame, then 16 * 0.2 + 20 * 0.8

        // Smoothing alone would leave 19.2 * 0.2 + 1 * 0.8 = 4.64, so a slow frame has to reset
        // the flick to zero.
        Run("move 141 100");
        Assert.Equal(Vector2.Zero, b.flickVelocity); // slow again: no flick
        Run("up 141 100");
        Assert.False(b.isDown);
    }

    [Fact]
    public void The_wheel_is_the_desktops_pinch_and_cursor_moves_are_reported()
    {
        var moves = new List<Vector2>();
        _input.MouseMoved += p => moves.Add(p.delta);
        _input.mouseWheelSensitivity = 2;
        // Puts the cursor at a known point first; that move is cleared from the list, so only
        // later ones count.
        _host.MovePointer(new Vector2(300, 400));
        _host.Step();
        moves.Clear();

        _host.Wheel(1);
        _host.Wheel(-3);
        _host.Step();
        // A notch gives 0.1 times the sensitivity of 2, so 1 becomes 0.2 and -3 becomes -0.6. The
        // two turns stay separate events, and rounding hides float error.
        Assert.Equal([0.2f, -0.6f], _wheels.Select(w => MathF.Round(w.zoomAmount, 4)));
        Assert.Empty(_pinches); // one pointer: no two-finger pinch on the desktop
        Assert.Empty(moves); // the pointer stood still
        Assert.False(_input.MouseMovedOnThisFrame);

        _host.MovePointer(new Vector2(303, 396));
        _host.Step();
        Assert.Equal([new Vector2(3, -4)], moves);
        Assert.True(_input.MouseMovedOnThisFrame);
    }

    [Fact]
    public void A_press_records_where_and_when_it_started_and_whether_it_was_over_the_interface()
    {
        _host.Step(10);
        Run("down 50 60");
        Assert.True(_input.MouseButtonPressedThisFrame);
        MouseButtonInfo b = _input.MouseButtons[0];
        Assert.Equal(new Vector2(50, 60), b.startPosition);
        // Holds because no frame has passed since the press; the ten frames before it keep the
        // clock away from its start value.
        Assert.Equal(Time.realtimeSinceStartup, b.startTime, 6);
        Assert.False(b.startedOverUI); // no interface on the screen
        _host.Step();
        Assert.False(_input.MouseButtonPressedThisFrame);
        Assert.Equal(2, _input.MouseButtons.Count);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture();
        // Sits between the recorder and the counter in the call order, so the count of 1 shows
        // that the handler after the failing one still ran.
        _input.Pressed += _ => throw new InvalidOperationException("boom");
        int after = 0;
        _input.Pressed += _ => after++;
        Run("down 10 10; up 10 10");
        Assert.Equal(1, after);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
        Assert.Equal("Pressed Tapped Released", string.Join(' ', _events));
    }

    [Fact]
    public void Removed_handlers_are_not_called()
    {
        int calls = 0;
        void Count(PointerActionInfo _) => calls++;
        _input.Tapped += Count;
        Run("down 10 10; up 10 10");
        _input.Tapped -= Count;
        Run("down 10 10; up 10 10");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Injected_axes_replace_the_engines_while_set()
    {
        _input.injectedMoveAxis = new Vector2(0.5f, -1);
        _input.injectedMouseAxis = new Vector2(3, 4);
        Assert.Equal((0.5f, -1f, 3f, 4f), (_input.GetAxis("Horizontal"), _input.GetAxis("Vertical"), _input.GetAxis("Mouse X"), _input.GetAxis("Mouse Y")));

        // Null hands the axis back to the engine: the left arrow gives -1, and the mouse, which
        // hasn't moved, gives 0.
        _input.injectedMoveAxis = null;
        _input.injectedMouseAxis = null;
        _host.InputState.SetKey(Key.Left, true);
        _host.Step();
        Assert.Equal(-1f, _input.GetAxis("Horizontal"));
        Assert.Equal(0f, _input.GetAxis("Mouse X"));
    }

    // ---- touches ----

    private static Touch Finger(int id, TouchPhase phase, float x, float y, float dx = 0, float dy = 0) =>
        new(id, new Vector2(x, y), new Vector2(dx, dy), phase, 1);

    /// <summary>Touch mode, fed by hand frame by frame (the desktop reports only one finger).</summary>
    private void Touches(params Touch[] frame)
    {
        _input.ProcessTouches(frame);
        _host.Step();
    }

    private void UseHandFedTouches()
    {
        // Disabling the controller stops its own frame update, which would otherwise read the
        // host's touches and take the hand-fed fingers for lost.
        _input.UseTouches();
        _input.enabled = false;
    }

    [Fact]
    public void Two_dragging_fingers_pinch_every_frame_and_one_finger_never_does()
    {
        UseHandFedTouches();
        Touches(Finger(0, TouchPhase.Began, 100, 100), Finger(1, TouchPhase.Began, 200, 200));
        Assert.Equal(2, _input.ActiveTouchCount);
        Assert.True(_input.TouchPressedThisFrame);
        Touches(Finger(0, TouchPhase.Moved, 103, 100, 3), Finger(1, TouchPhase.Moved, 197, 200, -3));
        Assert.Empty(_pinches); // 3 pixels each: not yet dragging
        // Travel adds up over frames: finger 0 reaches 3 + 2 = 5 and finger 1 reaches 3 + 7 = 10,
        // so both start dragging here and the first pinch comes.
        Touches(Finger(0, TouchPhase.Moved, 105, 100, 2), Finger(1, TouchPhase.Moved, 190, 200, -7));
        // Finger 1 rests, which gives no Dragging event, yet it still counts as dragging for the
        // second pinch.
        Touches(Finger(0, TouchPhase.Moved, 110, 100, 5), Finger(1, TouchPhase.Stationary, 190, 200));
        Assert.Equal(2, _pinches.Count);
        Assert.Equal((0, 1), (_pinches[1].touch1.touchId, _pinches[1].touch2.touchId));
        Assert.Equal(new Vector2(110, 100), _pinches[1].touch1.currentPosition);
        Assert.Equal(new Vector2(105, 100), _pinches[1].touch1.previousPosition);

        Touches(Finger(0, TouchPhase.Moved, 120, 100, 10), Finger(1, TouchPhase.Ended, 190, 200));
        Touches(Finger(0, TouchPhase.Moved, 130, 100, 10));
        Assert.Equal(2, _pinches.Count);
        Assert.Equal(1, _input.ActiveTouchCount);
        Assert.Equal("Pressed Pressed DragStart Dragging DragStart Dragging Dragging Dragging Released Dragging", string.Join(' ', _events));
    }

    [Theory]
    [InlineData(4.9f, "Pressed Tapped Released")]
    [InlineData(5f, "Pressed DragStart Dragging Released")] // a finger drags from the threshold itself
    public void A_finger_taps_below_the_drag_threshold(float travel, string expected)
    {
        UseHandFedTouches();
        Touches(Finger(3, TouchPhase.Began, 10, 10));
        Touches(Finger(3, TouchPhase.Moved, 10 + travel, 10, travel));
        Touches(Finger(3, TouchPhase.Ended, 10 + travel, 10));
        Assert.Equal(expected, string.Join(' ', _events));
        Assert.Equal(0, _input.ActiveTouchCount);
    }

    [Fact]
    public void A_finger_held_still_starts_a_hold_and_a_lost_finger_is_released()
    {
        UseHandFedTouches();
        Touches(Finger(0, TouchPhase.Began, 10, 10));
        // Enough frames to pass the hold time; the events below show the hold starting once, not
        // in every later frame.
        for (int i = 0; i < 45; i++)
            Touches(Finger(0, TouchPhase.Stationary, 10, 10));
        Assert.Equal("Pressed HoldStart", string.Join(' ', _events));
        Assert.True(_infos[^1].isHold);

        // An empty frame plays a finger that vanished without an Ended phase; it must be released,
        // or it would stay in the active count.
        Touches(); // the finger is no longer reported
        Assert.Equal("Pressed HoldStart Released", string.Join(' ', _events));
        Assert.Equal(0, _input.ActiveTouchCount);
    }

    [Fact]
    public void On_a_touch_screen_the_engines_touches_drive_the_controller()
    {
        _input.UseTouches();
        // The controller stays enabled here, so the host's pointer reaches it as a finger. The
        // cast below would fail if a press came as a mouse button.
        Run("down 100 100; up 100 100; down 100 100; move 120 100; up 120 100");
        Assert.Equal("Pressed Tapped Released Pressed DragStart Dragging Released", string.Join(' ', _events));
        Assert.All(_infos, p => Assert.Equal(0, ((TouchInfo)p).touchId));
        Assert.Empty(_wheels);
    }
}
