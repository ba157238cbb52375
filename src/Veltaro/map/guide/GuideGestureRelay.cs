using Veltaro.UI.Components;

namespace Veltaro.Guides.Components;

/// <summary>
/// On the guide's press surface during the zoom step: the map under the overlay gets the drags, the two fingers and
/// the wheel, and nothing else. A tap stays with the surface (it continues the step), so no button of the map or of
/// the head-up layer under the overlay is pressed. Switched on only while a zoom step shows; otherwise the surface
/// has no drag handler and a press that wanders a little is still a tap.
/// </summary>
public sealed class GuideGestureRelay : Component, IGestureRelay, IPointerDownHandler, IPointerUpHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The view the gestures go to (the map's scroll view).</summary>
    public GameObject? view;

    public GameObject? relayTarget => enabled && view != null && view.IsAlive && view.activeInHierarchy ? view : null;

    private void Relay<T>(PointerEventData d, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (relayTarget is { } target)
            EventSystem.Execute(target, d, call);
    }

    // the view learns that a finger is on it, for its pinch
    public void OnPointerDown(PointerEventData eventData) => Relay<IPointerDownHandler>(eventData, static (h, d) => h.OnPointerDown(d));

    public void OnPointerUp(PointerEventData eventData) => Relay<IPointerUpHandler>(eventData, static (h, d) => h.OnPointerUp(d));

    public void OnInitializePotentialDrag(PointerEventData eventData) =>
        Relay<IInitializePotentialDragHandler>(eventData, static (h, d) => h.OnInitializePotentialDrag(d));

    public void OnBeginDrag(PointerEventData eventData) => Relay<IBeginDragHandler>(eventData, static (h, d) => h.OnBeginDrag(d));

    public void OnDrag(PointerEventData eventData) => Relay<IDragHandler>(eventData, static (h, d) => h.OnDrag(d));

    public void OnEndDrag(PointerEventData eventData) => Relay<IEndDragHandler>(eventData, static (h, d) => h.OnEndDrag(d));

    public void OnScroll(PointerEventData eventData) => Relay<IScrollHandler>(eventData, static (h, d) => h.OnScroll(d));
}
