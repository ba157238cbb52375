using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>A pending input or output of a building's running cycle: the product and the amount as decimal text.</summary>
public sealed class BigProductAmount
{
    [JsonInclude]
    public int productId;

    [JsonInclude]
    public string amount = "0";

    public BigProductAmount()
    {
    }

    public BigProductAmount(int productId, BigInteger amount)
    {
        this.productId = productId;
        BigInteger value = amount;
        this.amount = value.ToString();
        _value = value;
        _valueOf = this.amount;
    }

    // the number the text was made from, kept while the text is unchanged, so finishing a cycle reads no text
    private BigInteger? _value;
    private string? _valueOf;

    /// <summary>The amount; text that is not an amount (a damaged record) is logged and counts as 0.</summary>
    [JsonIgnore]
    public BigInteger Value
    {
        get
        {
            if (_value is { } held && ReferenceEquals(_valueOf, amount))
                return held;
            if (AmountText.TryRead(amount, out BigInteger value, out string? error))
                return value;
            GameDebug.LogError("Pending amount of product " + productId + ": " + error + "; 0 used");
            return new BigInteger();
        }
    }

    /// <summary>True when the amount is the one this entry was made with (its text unchanged since).</summary>
    internal bool HasValue(BigInteger value) => _value != null && ReferenceEquals(_valueOf, amount) && _value == value;

    public override string ToString() => productId.ToString(CultureInfo.InvariantCulture) + "," + amount;
}
