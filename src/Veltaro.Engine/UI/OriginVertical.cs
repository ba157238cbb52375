using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Start of a vertical fill.</summary>
public enum OriginVertical
{
    Bottom,
    Top,
}
