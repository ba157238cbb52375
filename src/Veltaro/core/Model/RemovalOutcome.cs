namespace Veltaro;

/// <summary>The answer of removing a factory from its plot: the refund (its <see cref="ActionOutcome.Cost"/>) in the country's money.</summary>
public sealed class RemovalOutcome : ActionOutcome
{
    public RemovalOutcome(ActionRefusal refusal, BigInteger? refund, Money? money)
        : base(refusal, refund)
    {
        Money = money;
    }

    /// <summary>The currency of the refund, or null when the country has none.</summary>
    public Money? Money { get; }
}
