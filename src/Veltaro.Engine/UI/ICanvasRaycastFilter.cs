using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Lets a component veto pointer hits on its object's graphic at a screen point.</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>False when a pointer at <paramref name="screenPoint"/> (y-up pixels) should pass through.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
