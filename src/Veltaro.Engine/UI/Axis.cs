/*
 * Names the two layout directions; ContentSizeFitter casts its axis index, 0 or 1, to them.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
