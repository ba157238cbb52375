namespace Veltaro.Engine;

/// <summary>
/// When the C heap's free pages are worth handing back to the system while the game runs: looked at every
/// <see cref="CheckSeconds"/> of real time, a trim is due once the heap holds at least <see cref="WorthBytes"/> more
/// free than the least it held free since the last trim. Free chunks stay free chunks when their pages go back, so the
/// figure does not fall with a trim; it falls when allocations take those chunks again (their pages come back) and
/// rises when they are freed, which is what the least seen since catches.
/// </summary>
public sealed class NativeHeapTrimRule
{
    /// <summary>How often the heap's free bytes are read.</summary>
    public const double CheckSeconds = 5;

    /// <summary>What a trim must be able to hand back at the least to be worth its walk over the heap.</summary>
    public const long WorthBytes = 1 << 20;

    private double _lastCheck;
    private long _leastFree;

    /// <summary>The heap was trimmed at <paramref name="now"/> (seconds of real time), holding that much free after.</summary>
    public void Trimmed(double now, long freeBytes)
    {
        _lastCheck = now;
        _leastFree = freeBytes;
    }

    /// <summary>Whether the heap's free bytes are to be read now (every <see cref="CheckSeconds"/> after the last look).</summary>
    public bool CheckDue(double now) => now - _lastCheck >= CheckSeconds;

    /// <summary>Notes the heap's free bytes read at <paramref name="now"/> and says whether a trim is due.</summary>
    public bool ShouldTrim(double now, long freeBytes)
    {
        _lastCheck = now;
        _leastFree = Math.Min(_leastFree, freeBytes);
        return freeBytes - _leastFree >= WorthBytes;
    }
}
