namespace Veltaro;

public sealed class ProductCountChangedMessage : BaseMessage
{
    public int productId { get; private set; }
    public BigInteger oldValue { get; private set; }
    public BigInteger newValue { get; private set; }

    /// <summary>An empty message for the bus to lend out (<see cref="Messenger.Lend{T}"/>); <see cref="Set"/> fills it.</summary>
    public ProductCountChangedMessage()
    {
        DontShowInEditorLog = true;
    }

    public ProductCountChangedMessage(int productId, BigInteger oldValue, BigInteger newValue)
        : this()
    {
        Set(productId, oldValue, newValue);
    }

    /// <summary>Fills the message (one the bus lent out, before it is queued).</summary>
    public ProductCountChangedMessage Set(int productId, BigInteger oldValue, BigInteger newValue)
    {
        this.productId = productId;
        this.oldValue = oldValue;
        this.newValue = newValue;
        return this;
    }

    public override string ToString() => $"ProductId: {productId}, Old: {oldValue}, New: {newValue}";
}
