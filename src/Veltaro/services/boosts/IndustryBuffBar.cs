namespace Veltaro.Status.Components;

/// <summary>One product whose price the industry-chain buff raises: its icon.</summary>
public sealed class IndustryBuffBar : DisplayObject
{
    public Product? product;
    public Image? iconImage;

    public void Refresh()
    {
        if (iconImage != null && product != null)
            iconImage.sprite = product.GetIcon();
    }
}
