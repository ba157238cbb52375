using System.Numerics;

namespace Veltaro;

/// <summary>Where a pointer is and how it moved this frame, in y-up screen pixels. Reused from frame to frame.</summary>
public class PointerInfo
{
    public Vector2 currentPosition;
    public Vector2 previousPosition;
    public Vector2 delta;

    /// <summary>The press began over an interface object.</summary>
    public bool startedOverUI;
}

/// <summary>A pointer that presses: where and when the press began and what it has become (drag, hold).</summary>
public class PointerActionInfo : PointerInfo
{
    public Vector2 startPosition;

    /// <summary>Recent speed of a fast drag, pixels per frame, smoothed; zero when the pointer slows down.</summary>
    public Vector2 flickVelocity;

    /// <summary>Pixels travelled since the press (the length of the path, not the distance from the start).</summary>
    public float totalMovement;

    /// <summary>Real-time seconds since start-up at the press.</summary>
    public double startTime;

    public bool isDrag;
    public bool isHold;

    /// <summary>The press was held before it turned into a drag.</summary>
    public bool wasHold;

    internal void BeginPress(Vector2 at, double now, bool overUI)
    {
        currentPosition = previousPosition = startPosition = at;
        delta = Vector2.Zero;
        startTime = now;
        startedOverUI = overUI;
        totalMovement = 0;
        isDrag = isHold = wasHold = false;
        flickVelocity = Vector2.Zero;
    }
}

/// <summary>One tracked mouse button (0 primary, 1 secondary, ...).</summary>
public sealed class MouseButtonInfo : PointerActionInfo
{
    public bool isDown;
    public int mouseButtonId;
}

/// <summary>One finger on the screen, from the frame it is first seen until it lifts.</summary>
public sealed class TouchInfo : PointerActionInfo
{
    public int touchId;
}

/// <summary>The bare mouse cursor, pressed or not.</summary>
public sealed class MouseCursorInfo : PointerInfo
{
}

/// <summary>Two fingers dragging at once.</summary>
public readonly record struct PinchInfo(TouchInfo touch1, TouchInfo touch2);

/// <summary>A turn of the mouse wheel; positive away from the user.</summary>
public readonly record struct WheelInfo(float zoomAmount);
