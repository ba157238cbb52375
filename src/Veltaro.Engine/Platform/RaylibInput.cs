using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Veltaro.Engine;

internal sealed class RaylibInput : IInputDevice
{
    private readonly List<char> _chars = new();
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.F1, KeyboardKey.F1), (Key.F12, KeyboardKey.F12),
    ];
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] _buttons = new bool[3];

    public Vector2 MousePosition { get; private set; }

    public float WheelDelta { get; private set; }

    public IReadOnlyList<char> TypedChars => _chars;

    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button];

    public bool IsKeyDown(Key key) => _keys[(int)key];

    internal void Poll()
    {
        MousePosition = Raylib.GetMousePosition();
        WheelDelta = Raylib.GetMouseWheelMove();
        _buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        _buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        _buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        foreach ((Key k, KeyboardKey r) in Keys)
            _keys[(int)k] = Raylib.IsKeyDown(r);
        _chars.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and < 0x10000)
                _chars.Add((char)c);
        }
    }
}
