namespace Veltaro;

/// <summary>
/// Turns the pointer into gestures for the game's screens: press, release, tap, hold, drag (with a flick
/// speed), two-finger pinch, cursor moves and the wheel. With a mouse (the desktop) only the mouse buttons
/// are followed and the wheel stands in for the pinch; on a touch screen only the fingers. Handlers are
/// called in the order they were added; one that throws is logged and the others still run.
/// </summary>
public sealed class InputController : Singleton<InputController>
{
    /// <summary>Share of the newest movement in the flick speed.</summary>
    public const float kFlickAccumulationFactor = 0.8f;

    /// <summary>Pixels a finger travels before its press is a drag.</summary>
    public float dragThresholdTouch = 5f;

    /// <summary>
    /// Pixels the mouse travels while pressed before the press is a drag. A few pixels, so that the small
    /// slip of a click is still a click; the interface's own drag threshold is the same.
    /// </summary>
    public float dragThresholdMouse = 5f;

    /// <summary>Longest press, seconds, that still counts as a tap.</summary>
    public float tapTime = 0.2f;

    /// <summary>Seconds a press stays put before it is a hold.</summary>
    public float holdTime = 0.65f;

    public float mouseWheelSensitivity = 1f;

    /// <summary>Mouse buttons followed (ids 0 .. n-1).</summary>
    public int trackMouseButtons = 2;

    /// <summary>Pixels per frame above which a drag builds up flick speed.</summary>
    public float flickThreshold = 2f;

    public bool simulateMouseWithTouches;

    public bool multiTouchEnabled;

    private readonly Handlers<PointerActionInfo> _pressed = new();
    private readonly Handlers<PointerActionInfo> _released = new();
    private readonly Handlers<PointerActionInfo> _tapped = new();
    private readonly Handlers<PointerActionInfo> _dragStart = new();
    private readonly Handlers<PointerActionInfo> _holdStart = new();
    private readonly Handlers<PointerActionInfo> _dragging = new();
    private readonly Handlers<PinchInfo> _pinched = new();
    private readonly Handlers<PointerInfo> _mouseMoved = new();
    private readonly Handlers<WheelInfo> _mouseWheel = new();

    private List<MouseButtonInfo> m_MouseInfo = new();
    private List<TouchInfo> m_Touches = new();
    private readonly List<TouchInfo> _seen = new();
    private Touch[] _frameTouches = new Touch[4];

    public bool MouseButtonPressedThisFrame { get; private set; }

    public bool MouseMovedOnThisFrame { get; private set; }

    public bool TouchPressedThisFrame { get; private set; }

    /// <summary>The cursor; null when no mouse was found at set-up (a touch screen).</summary>
    public MouseCursorInfo? BasicMouseInfo { get; private set; }

    /// <summary>The tracked mouse buttons, by id.</summary>
    public IReadOnlyList<MouseButtonInfo> MouseButtons => m_MouseInfo;

    /// <summary>Fingers on the screen now.</summary>
    public int ActiveTouchCount => m_Touches.Count;

    /// <summary>While set, "Horizontal" and "Vertical" read this instead of the keys (scripted input).</summary>
    public Vector2? injectedMoveAxis;

    /// <summary>While set, "Mouse X" and "Mouse Y" read this instead of the pointer.</summary>
    public Vector2? injectedMouseAxis;

    public event Action<PointerActionInfo> Pressed { add => _pressed.Add(value); remove => _pressed.Remove(value); }

    public event Action<PointerActionInfo> Released { add => _released.Add(value); remove => _released.Remove(value); }

    public event Action<PointerActionInfo> Tapped { add => _tapped.Add(value); remove => _tapped.Remove(value); }

    public event Action<PointerActionInfo> DragStart { add => _dragStart.Add(value); remove => _dragStart.Remove(value); }

    public event Action<PointerActionInfo> HoldStart { add => _holdStart.Add(value); remove => _holdStart.Remove(value); }

    public event Action<PointerActionInfo> Dragging { add => _dragging.Add(value); remove => _dragging.Remove(value); }

    public event Action<PinchInfo> Pinched { add => _pinched.Add(value); remove => _pinched.Remove(value); }

    public event Action<PointerInfo> MouseMoved { add => _mouseMoved.Add(value); remove => _mouseMoved.Remove(value); }

    public event Action<WheelInfo> MouseWheel { add => _mouseWheel.Add(value); remove => _mouseWheel.Remove(value); }

    /// <summary>The desktop's pointer is a mouse; a touch screen reports real touches.</summary>
    internal static bool MousePresent => !Input.touchSupported;

    private static double Now => Time.realtimeSinceStartup;

    protected override void GameSetup()
    {
        base.GameSetup();
        Input.multiTouchEnabled = multiTouchEnabled;
        m_Touches = new List<TouchInfo>();
        if (MousePresent)
            UseMouse(Input.mousePosition);
    }

    /// <summary>Follows the mouse from <paramref name="at"/> (set-up found one).</summary>
    internal void UseMouse(Vector2 at)
    {
        BasicMouseInfo = new MouseCursorInfo { currentPosition = at, previousPosition = at };
        m_MouseInfo = new List<MouseButtonInfo>();
        for (int i = 0; i < trackMouseButtons; i++)
            m_MouseInfo.Add(new MouseButtonInfo { mouseButtonId = i, currentPosition = at, previousPosition = at, startPosition = at });
    }

    /// <summary>Follows touches only (no mouse was found).</summary>
    internal void UseTouches()
    {
        BasicMouseInfo = null;
        m_MouseInfo = new List<MouseButtonInfo>();
    }

    protected override void Update()
    {
        PressGate.Observe();
        if (BasicMouseInfo != null)
        {
            ProcessMouse();
            return;
        }
        int n = Input.touchCount;
        if (_frameTouches.Length < n)
            _frameTouches = new Touch[n * 2];
        for (int i = 0; i < n; i++)
            _frameTouches[i] = Input.GetTouch(i);
        ProcessTouches(_frameTouches.AsSpan(0, n));
    }

    /// <summary>"Horizontal"/"Vertical" and "Mouse X"/"Mouse Y" from the injected vectors while set, else the engine's axes.</summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Horizontal" when injectedMoveAxis is Vector2 m:
                return m.X;
            case "Vertical" when injectedMoveAxis is Vector2 m:
                return m.Y;
            case "Mouse X" when injectedMouseAxis is Vector2 p:
                return p.X;
            case "Mouse Y" when injectedMouseAxis is Vector2 p:
                return p.Y;
            default:
                return Input.GetAxis(name);
        }
    }

    // ---- mouse ----

    private void ProcessMouse()
    {
        MouseCursorInfo cursor = BasicMouseInfo!;
        cursor.previousPosition = cursor.currentPosition;
        cursor.currentPosition = Input.mousePosition;
        cursor.delta = cursor.currentPosition - cursor.previousPosition;
        MouseButtonPressedThisFrame = false;
        float moved = cursor.delta.LengthSquared();
        MouseMovedOnThisFrame = moved >= float.Epsilon;
        if (moved > float.Epsilon)
            _mouseMoved.Raise(cursor);

        double now = Now;
        for (int i = 0; i < m_MouseInfo.Count; i++)
        {
            MouseButtonInfo b = m_MouseInfo[i];
            b.previousPosition = cursor.previousPosition;
            b.currentPosition = cursor.currentPosition;
            b.delta = cursor.delta;
            bool down = Input.GetMouseButton(b.mouseButtonId);
            if (down && !b.isDown)
            {
                MouseButtonPressedThisFrame = true;
                b.isDown = true;
                b.BeginPress(cursor.currentPosition, now, OverUI(-1 - b.mouseButtonId));
                b.previousPosition = cursor.previousPosition;
                b.delta = cursor.delta;
                _pressed.Raise(b);
            }
            else if (down)
            {
                b.totalMovement += b.delta.Length();
                if (b.totalMovement > dragThresholdMouse)
                    Drag(b, b.delta.Length() > flickThreshold);
                else
                    HoldTest(b, now);
            }
            else if (b.isDown)
            {
                b.isDown = false;
                if (!b.isDrag && now - b.startTime < tapTime)
                    _tapped.Raise(b);
                _released.Raise(b);
            }
        }

        float wheel = GetAxis("Mouse ScrollWheel");
        if (MathF.Abs(wheel) > float.Epsilon)
            _mouseWheel.Raise(new WheelInfo(wheel * mouseWheelSensitivity));
    }

    private void Drag(PointerActionInfo p, bool fast)
    {
        bool wasDragging = p.isDrag;
        p.isDrag = true;
        if (p.isHold)
        {
            p.isHold = false;
            p.wasHold = true;
        }
        if (!wasDragging)
            _dragStart.Raise(p);
        _dragging.Raise(p);
        p.flickVelocity = fast
            ? p.flickVelocity * (1 - kFlickAccumulationFactor) + p.delta * kFlickAccumulationFactor
            : Vector2.Zero;
    }

    private void HoldTest(PointerActionInfo p, double now)
    {
        if (!p.isHold && !p.isDrag && now - p.startTime >= holdTime)
        {
            p.isHold = true;
            _holdStart.Raise(p);
        }
    }

    private static bool OverUI(int pointerId) => EventSystem.current?.IsPointerOverGameObject(pointerId) ?? false;

    // ---- touches ----

    /// <summary>One frame of touches (the engine's, or a test's).</summary>
    internal void ProcessTouches(ReadOnlySpan<Touch> touches)
    {
        TouchPressedThisFrame = false;
        double now = Now;
        _seen.Clear();
        foreach (Touch t in touches)
        {
            if (t.phase == TouchPhase.None)
                continue;
            TouchInfo? info = Find(t.fingerId);
            if (info == null)
            {
                info = new TouchInfo { touchId = t.fingerId };
                info.BeginPress(t.position, now, OverUI(t.fingerId));
                m_Touches.Add(info);
            }
            else if (t.phase == TouchPhase.Began)
            {
                // The finger lifted without us seeing it: this is a new press.
                info.BeginPress(t.position, now, OverUI(t.fingerId));
            }
            _seen.Add(info);

            switch (t.phase)
            {
                case TouchPhase.Began:
                    TouchPressedThisFrame = true;
                    _pressed.Raise(info);
                    break;
                case TouchPhase.Moved:
                {
                    Follow(info, t);
                    info.totalMovement += info.delta.Length();
                    // A finger drags from the threshold on (the mouse only past it).
                    if (info.totalMovement >= dragThresholdTouch)
                        Drag(info, info.delta.LengthSquared() > flickThreshold * flickThreshold);
                    else
                        HoldTest(info, now);
                    break;
                }
                case TouchPhase.Stationary:
                    Follow(info, t);
                    HoldTest(info, now);
                    info.flickVelocity = Vector2.Zero;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Follow(info, t);
                    End(info, now);
                    break;
            }
        }

        // A finger that is no longer reported (lost focus, a dropped event) ends as if it had lifted.
        for (int i = m_Touches.Count - 1; i >= 0; i--)
        {
            TouchInfo info = m_Touches[i];
            if (!_seen.Contains(info))
            {
                m_Touches.RemoveAt(i);
                _released.Raise(info);
            }
        }

        if (m_Touches.Count >= 2 && m_Touches[0].isDrag && m_Touches[1].isDrag)
            _pinched.Raise(new PinchInfo(m_Touches[0], m_Touches[1]));
    }

    private TouchInfo? Find(int fingerId)
    {
        foreach (TouchInfo t in m_Touches)
        {
            if (t.touchId == fingerId)
                return t;
        }
        return null;
    }

    private static void Follow(TouchInfo info, in Touch t)
    {
        info.previousPosition = info.currentPosition;
        info.currentPosition = t.position;
        info.delta = t.deltaPosition;
    }

    private void End(TouchInfo info, double now)
    {
        if (!info.isDrag && now - info.startTime < tapTime)
            _tapped.Raise(info);
        _released.Raise(info);
        m_Touches.Remove(info);
        _seen.Remove(info);
    }

    /// <summary>
    /// The handlers of one event. Raising goes over a snapshot, so handlers may add or remove handlers while
    /// it runs (the change counts from the next raise); raising allocates nothing.
    /// </summary>
    private sealed class Handlers<T>
    {
        private Action<T>[] _list = [];

        public void Add(Action<T>? handler)
        {
            if (handler == null)
                return;
            var next = new Action<T>[_list.Length + 1];
            _list.CopyTo(next, 0);
            next[^1] = handler;
            _list = next;
        }

        public void Remove(Action<T>? handler)
        {
            int i = Array.LastIndexOf(_list, handler);
            if (i < 0)
                return;
            var next = new Action<T>[_list.Length - 1];
            Array.Copy(_list, 0, next, 0, i);
            Array.Copy(_list, i + 1, next, i, _list.Length - i - 1);
            _list = next;
        }

        public void Raise(T arg)
        {
            Action<T>[] list = _list;
            foreach (Action<T> h in list)
            {
                try
                {
                    h(arg);
                }
                catch (Exception e)
                {
                    GameDebug.LogException(e, "Input handler " + h.Method.Name);
                }
            }
        }
    }
}
