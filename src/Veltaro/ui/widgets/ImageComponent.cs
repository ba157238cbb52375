namespace Veltaro.UI.Components;

/// <summary>Holds an image and a label for a panel.</summary>
public class ImageComponent : Component
{
    public Image? imageComponent;
    public Text? textComponent;

    public void SetValue(Sprite? sprite, string value)
    {
        if (textComponent != null)
            textComponent.text = value ?? string.Empty;
        if (imageComponent != null)
            imageComponent.sprite = sprite;
    }
}
