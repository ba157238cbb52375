using System.Numerics;

namespace Veltaro.Engine;

/// <summary>Raw input of one frame, in screen pixels (origin top left, y down).</summary>
public interface IInputDevice
{
    Vector2 MousePosition { get; }

    bool IsMouseButtonDown(int button);

    /// <summary>Wheel movement of this frame (positive away from the user).</summary>
    float WheelDelta { get; }

    bool IsKeyDown(Key key);

    /// <summary>Characters typed this frame.</summary>
    IReadOnlyList<char> TypedChars { get; }
}
