namespace Veltaro;

/// <summary>The answer of unlocking an area or a plot with money: the price in its own currency.</summary>
public sealed class UnlockOutcome : ActionOutcome
{
    public UnlockOutcome(ActionRefusal refusal, MoneyValue price)
        : base(refusal, refusal is ActionRefusal.None or ActionRefusal.NotEnoughMoney ? price.value : null)
    {
        Money = price.Money;
    }

    /// <summary>The currency of the price, or null when the price names none.</summary>
    public Money? Money { get; }
}
