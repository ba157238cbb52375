namespace Veltaro;

/// <summary>One named big amount kept at or above a minimum; its owner hears of every change.</summary>
public class BigIntegerCounter
{
    // read by the display while the production step writes it
    private SharedBigInteger _amount;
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
        this.minimumValue = minimumValue;
        this.callbacks = callbacks;
    }

    /// <summary>
    /// The amount. Setting a value equal to the current one does nothing; a value below the minimum is
    /// raised to it; then the owner is told with the old amount. (The equality test compares the value
    /// asked for, so setting a too-low value twice reports twice.)
    /// </summary>
    public BigInteger Amount
    {
        get => _amount.Value;
        set
        {
            BigInteger old = _amount.Value;
            if (value == old)
                return;
            _amount.Value = value < minimumValue ? minimumValue : value;
            callbacks?.CounterBigIntegerChanged(this, old);
        }
    }

    public override string ToString() => identifier + "=" + _amount;
}
