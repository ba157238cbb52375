namespace Veltaro;

public sealed class MoneyChangedMessage : BaseMessage
{
    public readonly int moneyId;
    public readonly BigInteger oldValue;
    public readonly BigInteger newValue;

    public MoneyChangedMessage(int moneyId, BigInteger oldValue, BigInteger newValue)
    {
        this.moneyId = moneyId;
        this.oldValue = oldValue;
        this.newValue = newValue;
        DontShowInEditorLog = true;
    }

    public override string ToString() => $"MoneyId: {moneyId}, Old: {oldValue}, New: {newValue}";
}
