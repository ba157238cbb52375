namespace Veltaro;

public sealed class ProductCountChangedMessage : BaseMessage
{
    public readonly int productId;
    public readonly BigInteger oldValue;
    public readonly BigInteger newValue;

    public ProductCountChangedMessage(int productId, BigInteger oldValue, BigInteger newValue)
    {
        this.productId = productId;
        this.oldValue = oldValue;
        this.newValue = newValue;
        DontShowInEditorLog = true;
    }

    public override string ToString() => $"ProductId: {productId}, Old: {oldValue}, New: {newValue}";
}
