namespace Veltaro.BuildingManager;

/// <summary>One product of the overview's lists: its picture and name.</summary>
public sealed class ProductInfo : Component
{
    public Text? textName;
    public Image? icon;
    public Product? product;
    public float timer;

    public void Init(Product p)
    {
        product = p;
        if (textName != null)
            textName.text = p.Name;
        if (icon != null)
            icon.sprite = p.GetIcon();
    }
}
