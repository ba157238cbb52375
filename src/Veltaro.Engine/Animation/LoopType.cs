using System.Numerics;

namespace Veltaro.Engine;

/// <summary>How a repeating tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,

    /// <summary>Runs back to the start value, then forward again.</summary>
    Yoyo,
}
