using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Veltaro;

public readonly partial struct BigInteger
{
    // ---------------------------------------------------------------- magnitude arithmetic

    private static int CompareMag(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b)
    {
        if (a.Length != b.Length)
            return a.Length < b.Length ? -1 : 1;
        for (int i = a.Length - 1; i >= 0; i--)
        {
            if (a[i] != b[i])
                return a[i] < b[i] ? -1 : 1;
        }
        return 0;
    }

    private static int BitLength(ReadOnlySpan<uint> mag) =>
        mag.Length == 0 ? 0 : (mag.Length - 1) * 32 + (32 - BitOperations.LeadingZeroCount(mag[^1]));

    private static ArithmeticException Overflow(string? message) =>
        message == null ? new ArithmeticException() : new ArithmeticException(message);

    /// <summary>Signed sum of two sign-magnitude values; an out-of-range result is an arithmetic error.</summary>
    private static BigInteger AddSigned(bool negA, ReadOnlySpan<uint> a, bool negB, ReadOnlySpan<uint> b, string? overflowMessage)
    {
        if (a.Length == 0)
            return b.Length == 0 ? new BigInteger() : SumMag(negB, b, default, overflowMessage);
        if (negA == negB || b.Length == 0)
            return SumMag(negA, a, b, overflowMessage);
        int c = CompareMag(a, b);
        if (c == 0)
            return new BigInteger();
        return c > 0 ? DiffMag(negA, a, b) : DiffMag(negB, b, a);
    }

    /// <summary>The value of sign and |a| + |b|, written straight into the result's own array.</summary>
    private static BigInteger SumMag(bool neg, ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, string? overflowMessage)
    {
        if (a.Length < b.Length)
        {
            ReadOnlySpan<uint> t = a;
            a = b;
            b = t;
        }
        int n = a.Length, m = b.Length;
        if (n <= 2)
        {
            ulong x = a[0] | (n > 1 ? (ulong)a[1] << 32 : 0);
            ulong y = m == 0 ? 0 : b[0] | (m > 1 ? (ulong)b[1] << 32 : 0);
            return FromMagnitude(neg, (UInt128)x + y);
        }
        uint[] r = new uint[n];
        // The loops run over the lengths checked above, so they index without bounds checks.
        ref uint ra = ref MemoryMarshal.GetReference(a);
        ref uint rb = ref MemoryMarshal.GetReference(b);
        ref uint rr = ref MemoryMarshal.GetArrayDataReference(r);
        ulong carry = 0;
        int i = 0;
        for (; i < m; i++)
        {
            carry += (ulong)Unsafe.Add(ref ra, i) + Unsafe.Add(ref rb, i);
            Unsafe.Add(ref rr, i) = (uint)carry;
            carry >>= 32;
        }
        for (; carry != 0 && i < n; i++)
        {
            carry += Unsafe.Add(ref ra, i);
            Unsafe.Add(ref rr, i) = (uint)carry;
            carry >>= 32;
        }
        if (i < n)
            a[i..].CopyTo(r.AsSpan(i));
        if (carry != 0)
        {
            if (n >= maxLength)
                throw Overflow(overflowMessage);
            uint[] grown = new uint[n + 1];
            r.CopyTo(grown, 0);
            grown[n] = 1;
            r = grown;
        }
        if (r.Length == maxLength && !InRange(neg, r))
            throw Overflow(overflowMessage);
        return new BigInteger(neg, r);
    }

    /// <summary>The value of sign and |a| - |b| for |a| &gt; |b| (never out of range).</summary>
    private static BigInteger DiffMag(bool neg, ReadOnlySpan<uint> a, ReadOnlySpan<uint> b)
    {
        int n = a.Length, m = b.Length;
        if (n <= 2)
        {
            ulong x = a[0] | (n > 1 ? (ulong)a[1] << 32 : 0);
            ulong y = m == 0 ? 0 : b[0] | (m > 1 ? (ulong)b[1] << 32 : 0);
            return FromMagnitude(neg, x - y);
        }
        uint[] r = new uint[n];
        ref uint ra = ref MemoryMarshal.GetReference(a);
        ref uint rb = ref MemoryMarshal.GetReference(b);
        ref uint rr = ref MemoryMarshal.GetArrayDataReference(r);
        long borrow = 0;
        int i = 0;
        for (; i < m; i++)
        {
            long d = (long)Unsafe.Add(ref ra, i) - Unsafe.Add(ref rb, i) + borrow;
            Unsafe.Add(ref rr, i) = unchecked((uint)d);
            borrow = d >> 32; // 0 or -1
        }
        for (; borrow != 0 && i < n; i++)
        {
            long d = (long)Unsafe.Add(ref ra, i) + borrow;
            Unsafe.Add(ref rr, i) = unchecked((uint)d);
            borrow = d >> 32;
        }
        if (i < n)
            a[i..].CopyTo(r.AsSpan(i));
        if (r[n - 1] != 0)
            return new BigInteger(neg, r);
        return Make(neg, r); // the top words cancelled: trimmed into a shorter copy
    }

    /// <summary>The value of sign and |a| x m for a one-word m &gt; 0; the result's array is sized before the pass.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BigInteger MulWord(bool neg, ReadOnlySpan<uint> a, uint m)
    {
        int n = a.Length;
        if (n <= 2)
            return FromMagnitude(neg, (UInt128)(a[0] | (n > 1 ? (ulong)a[1] << 32 : 0)) * m);
        // The carry into the top word is below m, so the top word alone tells whether the product may grow.
        ulong top = (ulong)a[n - 1] * m;
        int len = top + (m - 1) > uint.MaxValue ? n + 1 : n;
        if (len > maxLength)
            throw new ArithmeticException("Multiplication overflow.");
        uint[] r = new uint[len];
        ref uint ra = ref MemoryMarshal.GetReference(a);
        ref uint rr = ref MemoryMarshal.GetArrayDataReference(r);
        ulong carry = 0;
        for (int i = 0; i < n; i++)
        {
            carry += (ulong)Unsafe.Add(ref ra, i) * m;
            Unsafe.Add(ref rr, i) = (uint)carry;
            carry >>= 32;
        }
        if (len > n)
        {
            r[n] = (uint)carry;
            if (carry == 0)
                r = r[..n]; // the top word only came close
        }
        if (r.Length == maxLength && !InRange(neg, r))
            throw new ArithmeticException("Multiplication overflow.");
        return new BigInteger(neg, r);
    }
}
