using static Veltaro.Engine.Synth;

namespace Veltaro;

/// <summary>
/// White noise through a one-pole low-pass filter whose cutoff may move every sample: the rush of air and the
/// rustle of paper. The same seed gives the same noise on every run.
/// </summary>
internal struct SweptNoise(uint seed)
{
    private uint _rng = seed;
    private float _y;

    /// <summary>The next sample, filtered at <paramref name="cutoff"/> Hz for a clip of <paramref name="rate"/> samples a second.</summary>
    public float Next(float cutoff, int rate)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / rate);
        _y += a * (White(ref _rng) - _y);
        return _y;
    }
}
