using System.Numerics;

namespace Veltaro.Engine;

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>No touch (never reported by <see cref="Input.GetTouch"/>).</summary>
    None,
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
