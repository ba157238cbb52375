namespace Veltaro;

/// <summary>The answer of a sale by hand: how much was sold and what it earned, in which currency.</summary>
public sealed class SaleOutcome : ActionOutcome
{
    public SaleOutcome(ActionRefusal refusal, BigInteger sold, BigInteger earned, Money? money)
        : base(refusal, null)
    {
        Sold = sold;
        Earned = earned;
        Money = money;
    }

    /// <summary>Units taken from the stock (0 when refused).</summary>
    public BigInteger Sold { get; }

    /// <summary>Money paid in for them (0 when refused).</summary>
    public BigInteger Earned { get; }

    /// <summary>The currency of the product's price, or null when it names none.</summary>
    public Money? Money { get; }
}
