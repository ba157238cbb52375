using System.Numerics;

namespace Veltaro.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie sweep around the centre.</summary>
    Radial360,
}
