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
