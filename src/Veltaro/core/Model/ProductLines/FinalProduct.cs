namespace Veltaro;

/// <summary>One entry of a country's chain list: a final product at a star grade.</summary>
public sealed class FinalProduct
{
    public readonly Product product;
    public readonly int star;

    public FinalProduct(Product product, int star)
    {
        this.product = product;
        this.star = star;
    }

    public override string ToString() => product + " *" + star;
}
