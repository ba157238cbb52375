/*
 * Reads mouse and keyboard from raylib at each Poll and keeps the state for queries until the next
 * one. Events come from the window's callbacks once Listen has supplied them, and otherwise from
 * comparing raylib's new state with the stored one. They gather over several polls until
 * TakeEvents moves them out, whereas typed characters last for one poll only.
 */
using System.Numerics;
using Raylib_cs;

namespace Veltaro.Engine;

internal sealed class RaylibInput : IInputDevice
{
    private readonly List<char> _chars = new();
    /// <summary>
    /// Serves both the polling and KeyOf; a key missing here never reads as down.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.F1, KeyboardKey.F1), (Key.F12, KeyboardKey.F12),
    ];
    /// <summary>
    /// Indexed by the Key value, so F12 has to stay the highest: at 11 it gives 12 entries.
    /// </summary>
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] _buttons = new bool[3];
    private readonly List<InputEvent> _events = new();
    private GlfwWindowEvents? _window;

    public Vector2 MousePosition { get; private set; }

    public IReadOnlyList<char> TypedChars => _chars;

    /// <summary>
    /// Button numbers outside 0 to 2 read as not pressed.
    /// </summary>
    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button];

    public bool IsKeyDown(Key key) => _keys[(int)key];

    /// <summary>The game's key for a raylib (GLFW) key code; <see cref="Key.None"/> for keys the game ignores.</summary>
    public static Key KeyOf(int code)
    {
        foreach ((Key k, KeyboardKey r) in Keys)
        {
            if ((int)r == code)
                return k;
        }
        return Key.None;
    }

    /// <summary>Takes the events from the window system's callbacks from now on instead of comparing polled states.</summary>
    internal void Listen(GlfwWindowEvents window) => _window = window;

    public void TakeEvents(List<InputEvent> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    internal void Poll()
    {
        MousePosition = Raylib.GetMousePosition();
        if (_window != null)
            _window.TakeEvents(_events);
        else
        {
            // raylib's own state: a change between two polls is one event, a press and release between them is lost
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0)
                _events.Add(new InputEvent(InputEventKind.Wheel, 0, MousePosition, wheel));
            for (int b = 0; b < _buttons.Length; b++)
            {
                bool down = Raylib.IsMouseButtonDown((MouseButton)b);
                // The stored state is still the previous poll's here, so a difference is a change;
                // holding a button adds nothing further.
                if (down != _buttons[b])
                    _events.Add(new InputEvent(down ? InputEventKind.Press : InputEventKind.Release, b, MousePosition));
            }
            foreach ((Key k, KeyboardKey r) in Keys)
            {
                bool down = Raylib.IsKeyDown(r);
                if (down != _keys[(int)k])
                    _events.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, (int)k, MousePosition));
            }
        }
        // Refreshed only after the comparison above, which would otherwise find no changes. This
        // also runs when events come from the window, to serve the state queries.
        for (int b = 0; b < _buttons.Length; b++)
            _buttons[b] = Raylib.IsMouseButtonDown((MouseButton)b);
        foreach ((Key k, KeyboardKey r) in Keys)
            _keys[(int)k] = Raylib.IsKeyDown(r);
        _chars.Clear();
        // raylib hands out queued characters one at a time and 0 once the queue is empty.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Code points from 0x10000 up do not fit in one char and are dropped.
            if (c is > 0 and < 0x10000)
                _chars.Add((char)c);
        }
    }
}
