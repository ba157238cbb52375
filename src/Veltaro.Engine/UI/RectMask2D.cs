namespace Veltaro.Engine.UI;

/// <summary>Clips the object's children to its rectangle, with no graphic of its own needed.</summary>
public sealed class RectMask2D : Component
{
    public RectTransform rectTransform => this.Rect();
}
