using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Veltaro;

public readonly partial struct BigInteger
{
    // ---------------------------------------------------------------- comparison

    /// <summary>Value equality.</summary>
    public static bool operator ==(BigInteger bi1, BigInteger bi2) => bi1.Equals(bi2);

    public static bool operator !=(BigInteger bi1, BigInteger bi2) => !bi1.Equals(bi2);

    public static bool operator <(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) < 0;

    public static bool operator >(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) > 0;

    public static bool operator <=(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) <= 0;

    public static bool operator >=(BigInteger bi1, BigInteger bi2) => Compare(bi1, bi2) >= 0;

    // Two values that fit in a long (most amounts of a game's first hours) are compared where they are asked for;
    // only wider values take the call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Compare(BigInteger bi1, BigInteger bi2) =>
        bi1._mag == null && bi2._mag == null ? bi1._small.CompareTo(bi2._small) : CompareWide(bi1, bi2);

    private static int CompareWide(BigInteger bi1, BigInteger bi2)
    {
        uint[]? m1 = bi1._mag, m2 = bi2._mag;
        long s1 = bi1._small, s2 = bi2._small;
        // A value held as a magnitude lies outside the long range, so it is beyond every long-held value.
        if (m1 == null)
            return s2 < 0 ? 1 : -1;
        if (m2 == null || s1 != s2)
            return s1 < 0 ? -1 : 1;
        // Amounts of one size mostly differ in their top word already, so that is looked at before the loop.
        int c;
        if (m1.Length != m2.Length)
            c = m1.Length < m2.Length ? -1 : 1;
        else if (m1[^1] != m2[^1])
            c = m1[^1] < m2[^1] ? -1 : 1;
        else
            c = CompareMag(m1, m2);
        return s1 < 0 ? -c : c;
    }

    public bool Equals(BigInteger other)
    {
        if (_small != other._small)
            return false;
        if (_mag == null || other._mag == null)
            return _mag == other._mag;
        return _mag.AsSpan().SequenceEqual(other._mag);
    }

    public override bool Equals(object? obj) => obj is BigInteger b && Equals(b);

    /// <summary>Consistent with value equality (equal values, equal decimal text, equal hash).</summary>
    public override int GetHashCode()
    {
        if (_mag == null)
            return _small.GetHashCode();
        var h = new HashCode();
        h.Add(_small);
        h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_mag.AsSpan()));
        return h.ToHashCode();
    }

    public int CompareTo(object? obj)
    {
        if (obj is null)
            return 1;
        if (obj is not BigInteger b)
            throw new ArgumentException("Object is not a BigInteger", nameof(obj));
        return Compare(this, b);
    }

    public int CompareTo(BigInteger other) => Compare(this, other);
}
