namespace Veltaro.Engine;

/// <summary>Colours at points of a 0..1 span, blended linearly between (colour over a particle's life).</summary>
public sealed class Gradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <param name="keys">Time (0..1) and colour pairs, in any order; at least one.</param>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A gradient needs at least one key", nameof(keys));
        (float Time, Color Color)[] sorted = keys.OrderBy(static k => k.Time).ToArray();
        _times = sorted.Select(static k => Math.Clamp(k.Time, 0, 1)).ToArray();
        _colors = sorted.Select(static k => k.Color).ToArray();
    }

    /// <summary>The colour throughout, fading out to transparent at the end.</summary>
    public static Gradient FadeOut(Color color) => new((0, color), (1, color.WithAlpha(0)));

    /// <summary>Fades in over the first <paramref name="fadeIn"/> and out from <paramref name="fadeOutFrom"/>.</summary>
    public static Gradient FadeInOut(Color color, float fadeIn = 0.1f, float fadeOutFrom = 0.6f) =>
        new((0, color.WithAlpha(0)), (fadeIn, color), (fadeOutFrom, color), (1, color.WithAlpha(0)));

    public Color Evaluate(float t)
    {
        if (t <= _times[0])
            return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last])
            return _colors[last];
        for (int i = 1; i <= last; i++)
        {
            if (t <= _times[i])
            {
                float span = _times[i] - _times[i - 1];
                return span <= 0 ? _colors[i] : Color.Lerp(_colors[i - 1], _colors[i], (t - _times[i - 1]) / span);
            }
        }
        return _colors[last];
    }
}
