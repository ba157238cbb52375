namespace Veltaro;

/// <summary>Told about every real change of a <see cref="BigIntegerCounter"/>.</summary>
public interface ICounterBigIntegerChangedCallback
{
    void CounterBigIntegerChanged(BigIntegerCounter counter, BigInteger oldAmount);
}

/// <summary>Told about every change of an <see cref="IntCounter"/>.</summary>
public interface ICounterIntChangedCallback
{
    void CounterIntChanged(IntCounter counter, int oldAmount);
}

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

/// <summary>An int range, both ends included.</summary>
public struct MinMax
{
    public int Min;
    public int Max;

    public MinMax(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public readonly int Difference => Max - Min;

    /// <summary>A uniform random int from Min to Max, both included (ends given the wrong way round are swapped).</summary>
    public readonly int RandomValue() => RandomValue(Random.Shared);

    public readonly int RandomValue(Random random)
    {
        int lo = Math.Min(Min, Max), hi = Math.Max(Min, Max);
        return (int)random.NextInt64(lo, (long)hi + 1);
    }

    public override readonly string ToString() => Min + ".." + Max;
}
