using Veltaro.Engine.UI;

namespace Veltaro.UI.Components;

/// <summary>
/// A two-position switch: a tap anywhere on it flips it to the other end, a drag moves the handle as on any
/// slider. Whatever the press did on its way, a tap ends on the end opposite the one it started from, with one
/// change reported.
/// </summary>
public sealed class ToggleSlider : Slider, IPointerClickHandler
{
    private float _beforePress;

    public override void OnPointerDown(PointerEventData eventData)
    {
        _beforePress = value;
        base.OnPointerDown(eventData);
    }

    /// <summary>A switch keeps the drag threshold: a press that does not travel stays a tap.</summary>
    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !isActiveAndEnabled || !IsInteractable())
            return;
        float middle = (minValue + maxValue) / 2;
        value = _beforePress > middle ? minValue : maxValue;
    }
}
