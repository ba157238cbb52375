using System.Globalization;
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
        this.amount = (amount ?? new BigInteger()).ToString();
    }

    /// <summary>The amount; text that is not an amount (a damaged record) is logged and counts as 0.</summary>
    [JsonIgnore]
    public BigInteger Value
    {
        get
        {
            if (AmountText.TryRead(amount, out BigInteger? value, out string? error))
                return value!;
            GameDebug.LogError("Pending amount of product " + productId + ": " + error + "; 0 used");
            return new BigInteger();
        }
    }

    public override string ToString() => productId.ToString(CultureInfo.InvariantCulture) + "," + amount;
}
