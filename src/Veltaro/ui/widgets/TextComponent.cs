namespace Veltaro.UI.Components;

/// <summary>Holds a label for a panel.</summary>
public class TextComponent : Component
{
    public Text? textComponent;

    public void SetText(string value)
    {
        if (textComponent != null)
            textComponent.text = value ?? string.Empty;
    }
}
