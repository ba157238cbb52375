namespace Veltaro.Hints.Components;

/// <summary>
/// Sits on the idle guider's see-through backdrop: a press beside the card closes the card and goes on to what lies
/// under it, so a player who taps the map, a button or an order bubble gets what he tapped.
/// </summary>
public sealed class GuiderOutsidePress : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => GetComponentInParent<ProductGuiderPanel>()?.Dismiss();
}
