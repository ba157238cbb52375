namespace Veltaro.UI.Components;

/// <summary>
/// A two-position switch: a tap anywhere on it flips it to the other end, a drag moves the handle as on any
/// slider. Whatever the press did on its way, a tap ends on the end opposite the one it started from, with one
/// change reported.
/// </summary>
public sealed class ToggleSlider : Slider, IPointerClickHandler
{
    private float _beforePress;

    /// <summary>
    /// Makes <paramref name="box"/> a switch, off at the left: a grey track rounded at its ends, and a round handle
    /// as tall as the track whose centre runs between the rounded ends, so that it stays on the track.
    /// </summary>
    public static ToggleSlider Build(RectTransform box)
    {
        float radius = box.sizeDelta.Y / 2;
        Image track = box.gameObject.AddComponent<Image>();
        track.color = Color.Hex("#E3E8EC");
        track.cornerRadius = radius;
        RectTransform area = UiKit.Stretched(box.gameObject, "Handle Slide Area");
        area.offsetMin = new Vector2(radius, 0);
        area.offsetMax = new Vector2(-radius, 0);
        Image h = ValueSlider.RoundHandle(area, 2 * radius, Palette.Secondary);
        ToggleSlider slider = box.gameObject.AddComponent<ToggleSlider>();
        slider.handleRect = h.rectTransform;
        slider.targetGraphic = h;
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.wholeNumbers = true;
        return slider;
    }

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
