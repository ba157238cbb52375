namespace Veltaro;

/// <summary>The answer of buying a tech-point step: the money paid (or asked), its currency and the points given.</summary>
public sealed class TechBuyOutcome : ActionOutcome
{
    public TechBuyOutcome(ActionRefusal refusal, BigInteger? cost, Money? money, int points)
        : base(refusal, cost)
    {
        Money = money;
        Points = points;
    }

    public Money? Money { get; }

    public int Points { get; }
}
