using System.Numerics;

namespace Veltaro.Engine;

/// <summary>Keys the game reacts to.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F1,
    F12,
}
