namespace Veltaro;

/// <summary>
/// A running total of <see cref="BigInteger"/> values added in place: while the total fits 128 bits nothing is
/// allocated, beyond that each addition falls back to the immutable operators. <see cref="ToBigInteger"/> hands
/// back the previous result object when the total has not changed, so a sum that comes out the same step after
/// step allocates nothing at all.
/// </summary>
internal struct BigIntegerSum
{
    private Int128 _narrow;
    private BigInteger? _wide;

    public BigIntegerSum(BigInteger? start) => Set(start);

    /// <summary>Replaces the total (null counts as 0).</summary>
    public void Set(BigInteger? value)
    {
        _wide = null;
        _narrow = 0;
        if (value == null)
            return;
        if (value.TryGetSmall(out long small))
            _narrow = small;
        else
            _wide = value;
    }

    /// <summary>The total is below zero.</summary>
    public readonly bool IsNegative => _wide != null ? _wide.IsNegative : _narrow < 0;

    public void Add(long value)
    {
        if (_wide == null)
        {
            Int128 s = _narrow + value;
            if (((_narrow ^ s) & (value ^ s)) >= 0)
            {
                _narrow = s;
                return;
            }
        }
        _wide = (_wide ?? Widen(_narrow)) + new BigInteger(value);
    }

    public void Add(BigInteger value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_wide == null && value.TryGetSmall(out long small))
        {
            Int128 s = _narrow + small;
            // sums of longs overflow 128 bits only after 2^64 additions; checked anyway
            if (((_narrow ^ s) & (small ^ s)) >= 0)
            {
                _narrow = s;
                return;
            }
        }
        _wide = (_wide ?? Widen(_narrow)) + value;
    }

    private static BigInteger Widen(Int128 v)
    {
        if (v >= long.MinValue && v <= long.MaxValue)
            return new BigInteger((long)v);
        // v = high × 2^64 + low, the high half signed, the low one unsigned
        var high = new BigInteger((long)(v >> 64));
        var low = new BigInteger(unchecked((long)(ulong)v));
        if (low.IsNegative)
            low += TwoTo64;
        return high * TwoTo64 + low;
    }

    private static readonly BigInteger TwoTo64 = BigInteger.Parse("18446744073709551616");

    /// <summary>The total; <paramref name="previous"/> itself when it holds the same value.</summary>
    public readonly BigInteger ToBigInteger(BigInteger? previous)
    {
        if (_wide != null)
            return previous != null && previous == _wide ? previous : _wide;
        if (_narrow >= long.MinValue && _narrow <= long.MaxValue)
        {
            long v = (long)_narrow;
            if (previous != null && previous.TryGetSmall(out long p) && p == v)
                return previous;
            return new BigInteger(v);
        }
        BigInteger made = Widen(_narrow);
        return previous != null && previous == made ? previous : made;
    }
}
