namespace Veltaro;

/// <summary>A product of a chain, between the factory that makes it and those that use it.</summary>
public sealed class ProductNode : ProductLine
{
    public int productId;

    private Product? _product;
    private bool _looked;

    public Product? Product => Look(ref _product, ref _looked, productId);

    public override void OnLoad()
    {
        base.OnLoad();
        if (ItemManager?.Get<Product>(productId) == null)
            GameDebug.LogError(this + ": product " + productId + " not found");
    }
}
