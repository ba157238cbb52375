namespace Veltaro;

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
    public readonly int RandomValue() => RandomValue(GameContext.Current.Random);

    public readonly int RandomValue(Random random)
    {
        int lo = Math.Min(Min, Max), hi = Math.Max(Min, Max);
        return (int)random.NextInt64(lo, (long)hi + 1);
    }

    public override readonly string ToString() => Min + ".." + Max;
}
