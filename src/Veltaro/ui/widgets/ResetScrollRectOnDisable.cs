using EventType = Veltaro.EventType;

namespace Veltaro.UI.Components;

/// <summary>Scrolls the scroll view on its object back to <see cref="resetPosition"/> when hidden.</summary>
public class ResetScrollRectOnDisable : Component
{
    /// <summary>Normalised position; (0, 1) is the top left.</summary>
    public Vector2 resetPosition = new(0, 1);

    protected override void OnDisable()
    {
        ScrollRect? scroll = GetComponent<ScrollRect>();
        if (scroll != null)
            scroll.normalizedPosition = resetPosition;
    }
}
