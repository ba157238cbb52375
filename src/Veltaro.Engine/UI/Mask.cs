namespace Veltaro.Engine.UI;

/// <summary>
/// Clips the object's children to its rectangle (the screen bounds of it when rotated) for drawing and
/// pointer hits. The object's own graphic is drawn unless <see cref="showMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => this.Rect();
}
