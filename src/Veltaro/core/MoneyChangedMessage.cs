namespace Veltaro;

public sealed class MoneyChangedMessage : BaseMessage
{
    public int moneyId { get; private set; }
    public BigInteger oldValue { get; private set; }
    public BigInteger newValue { get; private set; }

    /// <summary>An empty message for the bus to lend out (<see cref="Messenger.Lend{T}"/>); <see cref="Set"/> fills it.</summary>
    public MoneyChangedMessage()
    {
        DontShowInEditorLog = true;
    }

    public MoneyChangedMessage(int moneyId, BigInteger oldValue, BigInteger newValue)
        : this()
    {
        Set(moneyId, oldValue, newValue);
    }

    /// <summary>Fills the message (one the bus lent out, before it is queued).</summary>
    public MoneyChangedMessage Set(int moneyId, BigInteger oldValue, BigInteger newValue)
    {
        this.moneyId = moneyId;
        this.oldValue = oldValue;
        this.newValue = newValue;
        return this;
    }

    public override string ToString() => $"MoneyId: {moneyId}, Old: {oldValue}, New: {newValue}";
}
