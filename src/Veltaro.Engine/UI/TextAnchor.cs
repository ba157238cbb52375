using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Where content sits inside a rectangle (text alignment, child alignment of layouts).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
