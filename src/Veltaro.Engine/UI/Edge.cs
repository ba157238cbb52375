/*
 * Names four sides, valued 0 to 3 by declaration order, so reordering renumbers them.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public enum Edge
{
    Left,
    Right,
    Top,
    Bottom,
}
