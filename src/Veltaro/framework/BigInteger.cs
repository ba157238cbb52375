namespace Veltaro;

/// <summary>
/// A signed integer of fixed width: 70 words of 32 bits in two's complement, so from -2^2239 to 2^2239 - 1.
/// Every money amount, stock count, price and cost of the game is one. It is an immutable value (the default
/// is zero); operators never change their operands.
/// </summary>
/// <remarks>
/// The value is held compactly: a value that fits in 64 bits lives in one long field; a wider one as a
/// trimmed little-endian magnitude, the long field then holding only its sign (-1 or 1). Every observable
/// form (range, errors, word view, text and byte form) is that of the 70-word two's complement number.
/// Most amounts of a running game fit in the 64-bit field, so the common arithmetic allocates nothing; a
/// wider result allocates its exactly sized magnitude, nothing else.
/// <para>
/// A value is two fields, so a copy is not atomic: a field that one thread writes while another reads must
/// not be a bare <see cref="BigInteger"/>. Keep such a value in a <see cref="SharedBigInteger"/> (or read and
/// write it under one lock).
/// </para>
/// <para>
/// The parts live in files of their own beside this one: BigInteger.Construction (the canonical form),
/// .Magnitude (word arithmetic), .Operators, .Comparison, .Text (writing and parsing in a radix) and .Bytes.
/// </para>
/// </remarks>
public readonly partial struct BigInteger : IComparable, IComparable<BigInteger>, IEquatable<BigInteger>
{
    /// <summary>Width in 32-bit words.</summary>
    public const int maxLength = 70;

    private const int MaxBits = maxLength * 32; // 2240

    // Canonical form: _mag == null exactly when the value fits in a long (then _small holds it); otherwise
    // _mag is the trimmed magnitude (at least two words, at most 70) and _small is -1 or 1.
    private readonly long _small;
    private readonly uint[]? _mag;

    public BigInteger()
    {
    }

    public BigInteger(long value) => _small = value;

    public BigInteger(BigInteger bi)
    {
        _small = bi._small;
        _mag = bi._mag; // shared: magnitudes are never written after construction
    }

    /// <summary>A wide value; <paramref name="mag"/> is trimmed, in range and does not fit a long.</summary>
    private BigInteger(bool neg, uint[] mag)
    {
        _small = neg ? -1 : 1;
        _mag = mag;
    }

    /// <summary>Parses text in a radix (the game always uses 10); see <see cref="Parse(string, int)"/>.</summary>
    public BigInteger(string value, int radix)
    {
        (_small, _mag) = ParseParts(value, radix);
    }

    /// <summary>Reads the byte form (big-endian two's complement words) of <see cref="getBytes"/>.</summary>
    /// <param name="inData">The bytes.</param>
    /// <param name="inLen">Number of bytes to read; -1 means every byte after <paramref name="offset"/>.</param>
    /// <param name="offset">First byte to read.</param>
    public BigInteger(byte[] inData, int inLen, int offset)
        : this(Slice(inData, inLen, offset))
    {
    }

    /// <summary>Reads a whole byte form.</summary>
    public BigInteger(byte[] inData)
        : this(Slice(inData, -1, 0))
    {
    }

    public BigInteger(ReadOnlySpan<byte> bytes)
    {
        BigInteger v = FromBytes(bytes);
        _small = v._small;
        _mag = v._mag;
    }

    public static implicit operator BigInteger(int value) => new(value);

    public static implicit operator BigInteger(long value) => new(value);

    // ---------------------------------------------------------------- views

    public bool IsZero => _mag == null && _small == 0;

    /// <summary>Negative (the top bit of word 69 is set).</summary>
    public bool IsNegative => _small < 0;

    /// <summary>-1, 0 or 1.</summary>
    public int Sign => Math.Sign(_small);

    /// <summary>Number of significant words of the 70-word form (at least 1; a negative value keeps its leading all-ones words).</summary>
    public int dataLength
    {
        get
        {
            if (IsNegative)
                return maxLength;
            if (_mag != null)
                return _mag.Length;
            return _small > uint.MaxValue ? 2 : 1;
        }
    }

    /// <summary>Word 0 of the 70-word form as an int, no range check.</summary>
    public int IntValue() => unchecked((int)LowBits());

    /// <summary>Words 1 and 0 of the 70-word form as a long, no range check.</summary>
    public long LongValue() => unchecked((long)LowBits());

    /// <summary>The value as a long when it fits the 64-bit field (no allocation, no copy).</summary>
    internal bool TryGetSmall(out long value)
    {
        value = _small;
        return _mag == null;
    }

    /// <summary>Saturating conversion: above int.MaxValue gives int.MaxValue, below int.MinValue gives int.MinValue.</summary>
    public static explicit operator int(BigInteger value)
    {
        if (value._mag != null)
            return value._small < 0 ? int.MinValue : int.MaxValue;
        return value._small > int.MaxValue ? int.MaxValue : value._small < int.MinValue ? int.MinValue : (int)value._small;
    }

    /// <summary>Low 64 bits of the two's complement form.</summary>
    private ulong LowBits()
    {
        if (_mag == null)
            return unchecked((ulong)_small);
        ulong low = _mag[0] | ((ulong)_mag[1] << 32);
        return _small < 0 ? unchecked(0UL - low) : low;
    }
}
