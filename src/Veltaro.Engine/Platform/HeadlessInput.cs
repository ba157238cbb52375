using System.Numerics;

namespace Veltaro.Engine;

/// <summary>Input set by tests: pointer position (y-down screen pixels), buttons, wheel, keys and typed text.</summary>
public sealed class HeadlessInput : IInputDevice
{
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<Key> _keys = new();
    private readonly List<char> _pendingChars = new();
    private readonly List<char> _frameChars = new();
    private float _pendingWheel;

    public Vector2 MousePosition { get; set; }

    public float WheelDelta { get; private set; }

    public IReadOnlyList<char> TypedChars => _frameChars;

    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button];

    public bool IsKeyDown(Key key) => _keys.Contains(key);

    public void SetButton(int button, bool down) => _buttons[button] = down;

    public void SetKey(Key key, bool down)
    {
        if (down)
            _keys.Add(key);
        else
            _keys.Remove(key);
    }

    /// <summary>Wheel movement delivered with the next frame.</summary>
    public void AddWheel(float delta) => _pendingWheel += delta;

    public void Type(string text) => _pendingChars.AddRange(text);

    internal void BeginFrame()
    {
        WheelDelta = _pendingWheel;
        _pendingWheel = 0;
        _frameChars.Clear();
        _frameChars.AddRange(_pendingChars);
        _pendingChars.Clear();
    }

    internal void EndFrame() => WheelDelta = 0;
}
