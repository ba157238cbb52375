namespace Veltaro;

/// <summary>One named int amount kept between a minimum and a maximum; its owner hears of every set.</summary>
public class IntCounter
{
    private int _amount;
    public ICounterIntChangedCallback? callbacks;
    public int minimumValue;
    public int maximumValue = int.MaxValue;
    public string identifier;

    public IntCounter(string identifier, ICounterIntChangedCallback? callbacks)
        : this(identifier, 0, int.MaxValue, callbacks)
    {
    }

    public IntCounter(string identifier, int minimumValue, ICounterIntChangedCallback? callbacks)
        : this(identifier, minimumValue, int.MaxValue, callbacks)
    {
    }

    public IntCounter(string identifier, int minimumValue, int maximumValue, ICounterIntChangedCallback? callbacks)
    {
        this.identifier = identifier;
        this.minimumValue = minimumValue;
        this.maximumValue = maximumValue;
        this.callbacks = callbacks;
    }

    /// <summary>
    /// The amount. Setting the current value does nothing; otherwise the value is clamped into
    /// [minimum, maximum] and the owner is told, even when the clamped amount equals the old one.
    /// </summary>
    public int Amount
    {
        get => _amount;
        set
        {
            if (value == _amount)
                return;
            int old = _amount;
            _amount = value < minimumValue ? minimumValue : value > maximumValue ? maximumValue : value;
            callbacks?.CounterIntChanged(this, old);
        }
    }

    public override string ToString() => identifier + "=" + _amount;
}
