namespace Veltaro;

/// <summary>
/// An amount of one currency: the form of every price, cost and reward in the configuration data, written as the
/// money id, a comma and the value (decimal, or mantissa "E" exponent such as 15E3).
/// </summary>
public sealed class MoneyValue
{
    public int moneyId;
    public BigInteger value;

    private Money? _money;
    private bool _moneyLooked;

    public MoneyValue()
    {
        value = new BigInteger();
    }

    public MoneyValue(int moneyId, BigInteger value)
    {
        this.moneyId = moneyId;
        this.value = value;
    }

    /// <summary>The currency sample of <see cref="moneyId"/>, looked up once; null when there is none.</summary>
    public Money? Money
    {
        get
        {
            if (!_moneyLooked)
            {
                SampleFactory? registry = Sample.ItemManager;
                if (registry != null)
                {
                    _money = registry.Get<Money>(moneyId);
                    _moneyLooked = true;
                }
            }
            return _money;
        }
    }

    /// <summary>
    /// Reads "id,value". Text that is not exactly a positive integer id and a non-negative value (decimal or
    /// mantissa-E) is logged as an error and gives an amount of 0 of no currency, so that a typo in the data can
    /// never turn into a price the player does not see.
    /// </summary>
    public static MoneyValue Parse(string? text)
    {
        if (TryParse(text, out MoneyValue result, out string? error))
            return result;
        GameDebug.LogError("MoneyValue \"" + text + "\": " + error);
        return new MoneyValue();
    }

    /// <summary>Reads "id,value" without logging; false with the reason when the text is not one.</summary>
    public static bool TryParse(string? text, out MoneyValue result, out string? error)
    {
        result = new MoneyValue();
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "no text";
            return false;
        }
        string[] parts = text.Split(',');
        if (parts.Length != 2)
        {
            error = "expected the money id, a comma and the value";
            return false;
        }
        if (!AmountText.TryReadId(parts[0], out int moneyId))
        {
            error = "the money id must be a positive integer";
            return false;
        }
        if (!AmountText.TryRead(parts[1], out BigInteger value, out error))
            return false;
        result = new MoneyValue(moneyId, value);
        return true;
    }

    public override string ToString() => moneyId.ToString(CultureInfo.InvariantCulture) + "," + value;
}
