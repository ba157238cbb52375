using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Start of a radial fill.</summary>
public enum Origin360
{
    Bottom,
    Right,
    Top,
    Left,
}
