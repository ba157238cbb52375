using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Start of a horizontal fill (<see cref="Image.fillOrigin"/>).</summary>
public enum OriginHorizontal
{
    Left,
    Right,
}
