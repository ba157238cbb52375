using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>A pressable control: raises <see cref="onClick"/> when released over itself, with a short shrink while held.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public Button() => pressScale = 0.9f;

    /// <summary>Raised on a click while the button is interactable.</summary>
    public UiEvent onClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !isActiveAndEnabled || !IsInteractable())
            return;
        onClick.Invoke();
    }
}
