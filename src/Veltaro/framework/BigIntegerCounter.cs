namespace Veltaro;

/// <summary>One named big amount kept at or above a minimum; its owner hears of every change.</summary>
public class BigIntegerCounter
{
    private BigInteger _amount = new();
    public ICounterBigIntegerChangedCallback? callbacks;
    public BigInteger minimumValue;
    public string identifier;

    public BigIntegerCounter(string identifier, ICounterBigIntegerChangedCallback? callbacks)
        : this(identifier, new BigInteger(), callbacks)
    {
    }

    public BigIntegerCounter(string identifier, BigInteger minimumValue, ICounterBigIntegerChangedCallback? callbacks)
    {
        this.identifier = identifier;
        this.minimumValue = minimumValue ?? new BigInteger();
        this.callbacks = callbacks;
    }

    /// <summary>
    /// The amount. Setting a value equal to the current one does nothing; a value below the minimum is
    /// raised to it; then the owner is told with the old amount. (The equality test compares the value
    /// asked for, so setting a too-low value twice reports twice.)
    /// </summary>
    public BigInteger Amount
    {
        get => _amount;
        set
        {
            if (value is null)
            {
                GameDebug.LogError("BigIntegerCounter " + identifier + ": null amount ignored");
                return;
            }
            if (value == _amount)
                return;
            BigInteger old = _amount;
            _amount = value < minimumValue ? minimumValue : value;
            callbacks?.CounterBigIntegerChanged(this, old);
        }
    }

    public override string ToString() => identifier + "=" + _amount;
}
