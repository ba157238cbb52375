using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>How a graphic is coloured when drawn.</summary>
public enum GraphicLook
{
    Normal,

    /// <summary>Every colour turned to its luminance grey (disabled or unaffordable controls).</summary>
    Grey,

    /// <summary>A flat dark shape that keeps only the outline of the sprite (locked items).</summary>
    Silhouette,
}
