using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// Input set by tests: pointer position (y-down screen pixels), buttons, wheel, keys and typed text. Every change of a
/// button or key and every wheel step is queued as an event, as the desktop's window system reports them, so a test
/// can press and release within one frame.
/// </summary>
public sealed class HeadlessInput : IInputDevice
{
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<Key> _keys = new();
    private readonly List<char> _pendingChars = new();
    private readonly List<char> _frameChars = new();
    private readonly List<InputEvent> _events = new();

    public Vector2 MousePosition { get; set; }

    public IReadOnlyList<char> TypedChars => _frameChars;

    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button];

    public bool IsKeyDown(Key key) => _keys.Contains(key);

    /// <summary>Presses or releases a mouse button where the pointer is now.</summary>
    public void SetButton(int button, bool down)
    {
        if (_buttons[button] == down)
            return;
        _buttons[button] = down;
        _events.Add(new InputEvent(down ? InputEventKind.Press : InputEventKind.Release, button, MousePosition));
    }

    public void SetKey(Key key, bool down)
    {
        if (!(down ? _keys.Add(key) : _keys.Remove(key)))
            return;
        _events.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, (int)key, MousePosition));
    }

    /// <summary>A wheel step delivered with the next frame.</summary>
    public void AddWheel(float delta) => _events.Add(new InputEvent(InputEventKind.Wheel, 0, MousePosition, delta));

    public void Type(string text) => _pendingChars.AddRange(text);

    public void TakeEvents(List<InputEvent> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    internal void BeginFrame()
    {
        _frameChars.Clear();
        _frameChars.AddRange(_pendingChars);
        _pendingChars.Clear();
    }
}
