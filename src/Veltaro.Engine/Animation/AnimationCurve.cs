namespace Veltaro.Engine;

/// <summary>
/// A curve through keyed values, smooth between keys (cubic Hermite through the keys' slopes) and flat before
/// the first and after the last key. Used for hand-shaped easing; an empty curve is 0 everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (Keyframe k in keys)
            AddKey(k);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public IReadOnlyList<Keyframe> keys => _keys;

    public int length => _keys.Count;

    /// <summary>Adds a key in time order; a key at the time of an existing one replaces it. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.time) || float.IsNaN(key.value))
            throw new ArgumentException("A key needs a time and a value that are numbers", nameof(key));
        int i = 0;
        while (i < _keys.Count && _keys[i].time < key.time)
            i++;
        if (i < _keys.Count && _keys[i].time == key.time)
            _keys[i] = key;
        else
            _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0)
            return 0;
        if (n == 1 || time <= _keys[0].time)
            return _keys[0].value;
        if (time >= _keys[n - 1].time)
            return _keys[n - 1].value;
        int hi = 1;
        while (_keys[hi].time < time)
            hi++;
        Keyframe a = _keys[hi - 1], b = _keys[hi];
        float dt = b.time - a.time;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
