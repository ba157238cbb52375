using System.Text;

namespace Veltaro;

/// <summary>The base shapes of generated icons.</summary>
public enum IconShape
{
    Circle,
    RoundedSquare,
    Hexagon,
    Drop,
    Gear,
    Crate,
    Leaf,
    Bolt,
}
