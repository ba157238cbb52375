namespace Veltaro;

/// <summary>
/// A node of a production-line diagram: the chain it belongs to (the country, the star grade and the final
/// product) and its place in the diagram (x right, y down as negative values from the top-left corner).
/// </summary>
public abstract class ProductLine : Sample
{
    /// <summary>The country of the chain.</summary>
    public int fromCountry;

    /// <summary>The star grade of the chain.</summary>
    public int fromStar;

    /// <summary>The chain's final product.</summary>
    public int fromProduct;

    /// <summary>The node's centre in the diagram.</summary>
    public Vector2 position;

    private Country? _country;
    private Product? _fromProduct;
    private bool _countryLooked;
    private bool _productLooked;

    public override string IdentifierBasePrefs => "PL";

    /// <summary>The sample of <see cref="fromCountry"/>, looked up once.</summary>
    public Country? Country => Look(ref _country, ref _countryLooked, fromCountry);

    /// <summary>The sample of <see cref="fromProduct"/>, looked up once.</summary>
    public Product? FromProduct => Look(ref _fromProduct, ref _productLooked, fromProduct);

    /// <summary>The sample of that sid and type, kept once the samples exist.</summary>
    protected static T? Look<T>(ref T? cache, ref bool looked, int sid) where T : Sample
    {
        if (!looked && ItemManager is { } samples)
        {
            cache = samples.Get<T>(sid);
            looked = true;
        }
        return cache;
    }

    /// <summary>Reports a chain whose country or final product is missing.</summary>
    public override void OnLoad()
    {
        if (ItemManager is not { } samples)
            return;
        if (samples.Get<Country>(fromCountry) == null)
            GameDebug.LogError(this + ": country " + fromCountry + " not found");
        if (samples.Get<Product>(fromProduct) == null)
            GameDebug.LogError(this + ": final product " + fromProduct + " not found");
    }
}
