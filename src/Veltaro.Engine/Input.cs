using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// Input state of the current frame. Positions are in screen pixels with the origin at the
/// bottom left and y upwards (the UI space); the platform's y-down coordinates are flipped here.
/// </summary>
public static class Input
{
    private const int Buttons = 3;

    // one host's input of the frame
    private sealed class State
    {
        public readonly bool[] Down = new bool[Buttons];
        public readonly bool[] WasDown = new bool[Buttons];
        public readonly bool[] KeyNow = new bool[(int)Key.F12 + 1];
        public readonly bool[] KeyBefore = new bool[(int)Key.F12 + 1];
        public Vector2 Mouse;
        public Vector2 MouseDelta;
        public float Wheel;
        public string Typed = string.Empty;
        public Touch Touch;
        public bool MultiTouchEnabled;
        public int ScreenWidth;
        public int ScreenHeight;
        // events the platform reported that a frame has not replayed yet, oldest first
        public readonly List<InputEvent> Pending = new();
        public readonly bool[] ButtonMoved = new bool[Buttons];
        public readonly bool[] KeyMoved = new bool[(int)Key.F12 + 1];
        public bool Activity;
    }

    private static State S => EngineContext.Current.Part<State>();
    private static bool[] Down => S.Down;
    private static bool[] WasDown => S.WasDown;
    private static bool[] KeyNow => S.KeyNow;
    private static bool[] KeyBefore => S.KeyBefore;
    private static ref Vector2 _mouse => ref S.Mouse;
    private static ref Vector2 _mouseDelta => ref S.MouseDelta;
    private static ref float _wheel => ref S.Wheel;
    private static ref string _typed => ref S.Typed;
    private static ref Touch _touch => ref S.Touch;

    /// <summary>Pointer position, y-up screen pixels.</summary>
    public static Vector2 mousePosition => _mouse;

    /// <summary>Pointer movement since the previous frame.</summary>
    public static Vector2 mouseDelta => _mouseDelta;

    /// <summary>Wheel movement of this frame.</summary>
    public static float mouseScrollDelta => _wheel;

    public static string inputString => _typed;

    /// <summary>
    /// The player did something this frame: a button or key was pressed, released or is held, the pointer moved, the
    /// wheel turned or text was typed.
    /// </summary>
    public static bool anyActivity => S.Activity;

    /// <summary>Value of the pointer axes per pixel of movement and per step of the wheel.</summary>
    public const float AxisSensitivity = 0.1f;

    /// <summary>
    /// A named input axis of this frame: "Horizontal" and "Vertical" from the arrow keys (-1, 0 or 1);
    /// "Mouse X" and "Mouse Y" from the pointer movement and "Mouse ScrollWheel" from the wheel, each
    /// <see cref="AxisSensitivity"/> per pixel or wheel step. Other names are 0.
    /// </summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => (GetKey(Key.Right) ? 1 : 0) - (GetKey(Key.Left) ? 1 : 0),
        "Vertical" => (GetKey(Key.Up) ? 1 : 0) - (GetKey(Key.Down) ? 1 : 0),
        "Mouse X" => _mouseDelta.X * AxisSensitivity,
        "Mouse Y" => _mouseDelta.Y * AxisSensitivity,
        "Mouse ScrollWheel" => _wheel * AxisSensitivity,
        _ => 0f,
    };

    public static bool GetMouseButton(int button) => button is >= 0 and < Buttons && Down[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && Down[button] && !WasDown[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && !Down[button] && WasDown[button];

    public static bool GetKey(Key key) => KeyNow[(int)key];

    public static bool GetKeyDown(Key key) => KeyNow[(int)key] && !KeyBefore[(int)key];

    public static bool GetKeyUp(Key key) => !KeyNow[(int)key] && KeyBefore[(int)key];

    /// <summary>
    /// Touches of this frame. The desktop has no touch screen: the primary mouse button acts as finger 0
    /// (began on the press frame, moved or stationary while held, ended on the release frame).
    /// </summary>
    public static int touchCount => _touch.phase == TouchPhase.None ? 0 : 1;

    /// <summary>The touch at <paramref name="index"/> (0 .. touchCount - 1).</summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || _touch.phase == TouchPhase.None)
            throw new ArgumentOutOfRangeException(nameof(index), $"No touch {index} this frame ({touchCount} active)");
        return _touch;
    }

    /// <summary>False: touches are simulated from the mouse.</summary>
    public static bool touchSupported => false;

    public static bool multiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }

    public static int screenWidth { get => S.ScreenWidth; private set => S.ScreenWidth = value; }

    public static int screenHeight { get => S.ScreenHeight; private set => S.ScreenHeight = value; }

    /// <summary>
    /// Replays the platform's queued events in order. A frame takes each button's and each key's first change only;
    /// a second change of the same one (the release of a click that came between two frames) waits for the next
    /// frame, with everything after it, so every press and release is seen and a double click is two clicks. The
    /// pointer stands where the frame's last button event happened, else where it is now.
    /// </summary>
    internal static void BeginFrame(IPlatform platform)
    {
        State s = S;
        IInputDevice d = platform.Input;
        screenWidth = platform.ScreenWidth;
        screenHeight = platform.ScreenHeight;
        Array.Copy(Down, WasDown, Buttons);
        Array.Copy(KeyNow, KeyBefore, KeyNow.Length);
        Array.Clear(s.ButtonMoved);
        Array.Clear(s.KeyMoved);
        d.TakeEvents(s.Pending);
        Vector2? at = null;
        float wheel = 0;
        int used = 0;
        for (; used < s.Pending.Count; used++)
        {
            InputEvent e = s.Pending[used];
            if (e.Kind == InputEventKind.Wheel)
            {
                wheel += e.Wheel;
                continue;
            }
            bool button = e.Kind is InputEventKind.Press or InputEventKind.Release;
            bool[] moved = button ? s.ButtonMoved : s.KeyMoved;
            if (e.Code < 0 || e.Code >= moved.Length || (!button && e.Code == 0))
                continue;
            if (moved[e.Code])
                break;
            moved[e.Code] = true;
            if (button)
            {
                Down[e.Code] = e.Kind == InputEventKind.Press;
                at = e.Position;
            }
            else
                KeyNow[e.Code] = e.Kind == InputEventKind.KeyDown;
        }
        s.Pending.RemoveRange(0, used);
        if (s.Pending.Count == 0)
        {
            // nothing left to replay: what the events did not say (a device that reports none) is read from the state
            for (int i = 0; i < Buttons; i++)
            {
                if (!s.ButtonMoved[i])
                    Down[i] = d.IsMouseButtonDown(i);
            }
            for (int k = 1; k < KeyNow.Length; k++)
            {
                if (!s.KeyMoved[k])
                    KeyNow[k] = d.IsKeyDown((Key)k);
            }
        }
        Vector2 raw = at ?? d.MousePosition;
        var flipped = new Vector2(raw.X, platform.ScreenHeight - raw.Y);
        _mouseDelta = Time.frameCount <= 1 ? Vector2.Zero : flipped - _mouse;
        _mouse = flipped;
        _wheel = wheel;
        UpdateTouch();
        IReadOnlyList<char> chars = d.TypedChars;
        _typed = chars.Count == 0 ? string.Empty : new string(chars.ToArray());
        s.Activity = used > 0 || wheel != 0 || _mouseDelta != Vector2.Zero || chars.Count > 0 || Array.IndexOf(Down, true) >= 0 || Array.IndexOf(KeyNow, true) >= 0;
    }

    private static void UpdateTouch()
    {
        bool down = Down[0], was = WasDown[0];
        TouchPhase phase;
        if (down && !was)
            phase = TouchPhase.Began;
        else if (down)
            phase = _mouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        else if (was)
            phase = TouchPhase.Ended;
        else
            phase = TouchPhase.None;
        _touch = new Touch(0, _mouse, phase == TouchPhase.Began ? Vector2.Zero : _mouseDelta, phase, phase == TouchPhase.None ? 0 : 1);
    }

    internal static void Reset()
    {
        _touch = default;
        Array.Clear(Down);
        Array.Clear(WasDown);
        Array.Clear(KeyNow);
        Array.Clear(KeyBefore);
        _mouse = _mouseDelta = Vector2.Zero;
        _wheel = 0;
        _typed = string.Empty;
        S.Activity = false;
        S.Pending.Clear();
    }
}
