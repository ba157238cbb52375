namespace Veltaro;

/// <summary>
/// A running total of <see cref="BigInteger"/> values added in place: while the total fits 128 bits it is summed
/// in a 128-bit field, beyond that each addition falls back to the number's operators.
/// </summary>
internal struct BigIntegerSum
{
    private Int128 _narrow;
    private BigInteger _wide;
    private bool _isWide;

    public BigIntegerSum(BigInteger start) => Set(start);

    /// <summary>Replaces the total.</summary>
    public void Set(BigInteger value)
    {
        _narrow = 0;
        _wide = default;
        _isWide = !value.TryGetSmall(out long small);
        if (_isWide)
            _wide = value;
        else
            _narrow = small;
    }

    /// <summary>The total is below zero.</summary>
    public readonly bool IsNegative => _isWide ? _wide.IsNegative : _narrow < 0;

    public void Add(long value) => Add(new BigInteger(value));

    public void Add(BigInteger value)
    {
        if (!_isWide && value.TryGetSmall(out long small))
        {
            Int128 s = _narrow + small;
            // sums of longs overflow 128 bits only after 2^64 additions; checked anyway
            if (((_narrow ^ s) & (small ^ s)) >= 0)
            {
                _narrow = s;
                return;
            }
        }
        _wide = (_isWide ? _wide : Widen(_narrow)) + value;
        _isWide = true;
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

    /// <summary>The total.</summary>
    public readonly BigInteger ToBigInteger() => _isWide ? _wide : Widen(_narrow);
}
