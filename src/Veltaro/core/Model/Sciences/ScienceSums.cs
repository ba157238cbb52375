using System.Collections.Concurrent;

namespace Veltaro;

/// <summary>
/// The effect sums of the studied sciences of the world's tree and a country's own, for one set of levels. The
/// studied sciences are collected once; each sum is worked out at its first query and kept, so repeated queries
/// (the production step, the price views) are look-ups. Safe to read from the production worker and the main
/// thread at once.
/// </summary>
internal sealed class ScienceSums
{
    private readonly IScienceEffect[] _studied;
    private readonly float[] _universal;
    private readonly ConcurrentDictionary<(int, int, int), float> _produce = new();
    private readonly ConcurrentDictionary<(int, int), float> _cycle = new();
    private readonly ConcurrentDictionary<int, float> _price = new();

    public ScienceSums(IScienceTree? world, IScienceTree? own)
    {
        WorldVersion = world?.EffectVersion ?? 0;
        OwnVersion = own?.EffectVersion ?? 0;
        World = world;
        Own = own;
        var studied = new List<IScienceEffect>();
        if (world != null)
            studied.AddRange(world.StudiedSciences);
        if (own != null)
            studied.AddRange(own.StudiedSciences);
        _studied = studied.ToArray();
        ScienceType[] types = Enum.GetValues<ScienceType>();
        _universal = new float[types.Max(t => (int)t) + 1];
        foreach (ScienceType t in types)
        {
            float sum = 0f;
            foreach (IScienceEffect s in _studied)
                sum += s.GetUniversalTypeMultiplier(t);
            _universal[(int)t] = sum;
        }
    }

    public int WorldVersion { get; }

    public int OwnVersion { get; }

    /// <summary>Still the sums of these trees as they stand.</summary>
    public bool IsCurrent(IScienceTree? world, IScienceTree? own) =>
        ReferenceEquals(World, world) && ReferenceEquals(Own, own)
        && WorldVersion == (world?.EffectVersion ?? 0) && OwnVersion == (own?.EffectVersion ?? 0);

    public IScienceTree? World { get; }

    public IScienceTree? Own { get; }

    public float Universal(ScienceType type) => (int)type >= 0 && (int)type < _universal.Length ? _universal[(int)type] : 0f;

    public float Produce(int factoryId, int recipeId, int productId)
    {
        if (_studied.Length == 0)
            return 0f;
        return _produce.GetOrAdd((factoryId, recipeId, productId), static (k, all) =>
        {
            float sum = 0f;
            foreach (IScienceEffect s in all)
                sum += s.GetProduceMultiplier(k.Item1, k.Item2, k.Item3);
            return sum;
        }, _studied);
    }

    public float Cycle(int factoryId, int recipeId)
    {
        if (_studied.Length == 0)
            return 0f;
        return _cycle.GetOrAdd((factoryId, recipeId), static (k, all) =>
        {
            float sum = 0f;
            foreach (IScienceEffect s in all)
                sum += s.GetCycleMultiplier(k.Item1, k.Item2);
            return sum;
        }, _studied);
    }

    public float Price(int productId)
    {
        if (_studied.Length == 0)
            return 0f;
        return _price.GetOrAdd(productId, static (k, all) =>
        {
            float sum = 0f;
            foreach (IScienceEffect s in all)
                sum += s.GetPriceMultiplier(k);
            return sum;
        }, _studied);
    }
}
