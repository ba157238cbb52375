using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>
/// An amount of one product. In the configuration data it is written as the product id, a comma and the amount
/// (decimal or mantissa-E), lists of them separated by "|". Inside saved JSON records it is an object with
/// "productId" and "_amount" (the amount as decimal text).
/// </summary>
public sealed class ProductAmount : IJsonOnSerializing, IJsonOnDeserialized
{
    [JsonInclude]
    public int productId;

    [JsonIgnore]
    public BigInteger amount;

    /// <summary>The saved text of <see cref="amount"/>, set just before writing and read back just after reading.</summary>
    [JsonInclude]
    public string _amount;

    private Product? _product;
    private bool _productLooked;

    public ProductAmount()
    {
        amount = new BigInteger();
        _amount = "0";
    }

    public ProductAmount(Product product, BigInteger amount)
    {
        ArgumentNullException.ThrowIfNull(product);
        productId = product.sid;
        _product = product;
        _productLooked = true;
        this.amount = amount;
        _amount = this.amount.ToString();
    }

    public ProductAmount(int productId, BigInteger amount)
    {
        this.productId = productId;
        this.amount = amount;
        _amount = this.amount.ToString();
    }

    /// <summary>The product sample, looked up once; null when there is none.</summary>
    [JsonIgnore]
    public Product? Product
    {
        get
        {
            if (!_productLooked)
            {
                SampleFactory? registry = Sample.ItemManager;
                if (registry != null)
                {
                    _product = registry.Get<Product>(productId);
                    _productLooked = true;
                }
            }
            return _product;
        }
    }

    /// <summary>
    /// Reads "id,amount". Text that is not a positive product id and a non-negative amount is logged as an error
    /// and gives an amount of 0 of no product (which every user skips).
    /// </summary>
    public static ProductAmount Parse(string? text)
    {
        string[] parts = (text ?? string.Empty).Split(',');
        string? error;
        if (parts.Length != 2)
            error = "expected the product id, a comma and the amount";
        else if (!AmountText.TryReadId(parts[0], out int id))
            error = "the product id must be a positive integer";
        else if (AmountText.TryRead(parts[1], out BigInteger value, out error))
            return new ProductAmount(id, value);
        GameDebug.LogError("ProductAmount \"" + text + "\": " + error);
        return new ProductAmount();
    }

    /// <summary>A "|"-separated list of <see cref="Parse"/> entries; blank entries are skipped.</summary>
    public static ProductAmount[] ParseList(string? text) => AmountText.ReadList(text, Parse);

    /// <summary>A copy with the same product (and cached sample) and amount.</summary>
    public ProductAmount Copy()
    {
        var copy = new ProductAmount(productId, amount) { _product = _product, _productLooked = _productLooked };
        return copy;
    }

    void IJsonOnSerializing.OnSerializing() => _amount = amount.ToString();

    void IJsonOnDeserialized.OnDeserialized()
    {
        if (AmountText.TryRead(_amount, out BigInteger value, out string? error))
        {
            amount = value;
            return;
        }
        GameDebug.LogError("ProductAmount of product " + productId + ": saved amount " + error + "; 0 used");
        amount = new BigInteger();
        _amount = "0";
    }

    public override string ToString() => productId.ToString(CultureInfo.InvariantCulture) + "," + amount;
}
