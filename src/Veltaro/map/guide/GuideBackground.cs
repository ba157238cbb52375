namespace Veltaro.Guides.Components;

/// <summary>The screen-wide press surface under the guide's widgets; a press raises <see cref="OnClick"/>.</summary>
public sealed class GuideBackground : Component, IPointerClickHandler
{
    public event Action? OnClick;

    public Image? image;

    /// <summary>Hands the map its drags and wheel during the zoom step (switched off otherwise).</summary>
    public GuideGestureRelay? relay;

    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke();
}
