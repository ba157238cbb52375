using System.Numerics;

namespace Veltaro.Engine;

/// <summary>What happened to a button, a key or the wheel.</summary>
public enum InputEventKind
{
    Press,
    Release,
    KeyDown,
    KeyUp,
    Wheel,
}

/// <summary>
/// One input event as the platform saw it, in the order it came: a mouse button pressed or released (Code the button)
/// at a pointer position (y-down screen pixels), a key going down or up (Code the <see cref="Engine.Key"/>), or a
/// wheel step (Wheel, positive away from the user).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Position, float Wheel = 0f);
