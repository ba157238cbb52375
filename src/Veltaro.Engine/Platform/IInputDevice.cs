using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// Raw input in screen pixels (origin top left, y down): the state now, and the events that led to it in order, so a
/// press and release between two frames is not lost.
/// </summary>
public interface IInputDevice
{
    Vector2 MousePosition { get; }

    bool IsMouseButtonDown(int button);

    bool IsKeyDown(Key key);

    /// <summary>Characters typed this frame.</summary>
    IReadOnlyList<char> TypedChars { get; }

    /// <summary>Moves the button, key and wheel events that came since the last call to the end of <paramref name="into"/>.</summary>
    void TakeEvents(List<InputEvent> into);
}
