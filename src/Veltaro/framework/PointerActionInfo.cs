namespace Veltaro;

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
