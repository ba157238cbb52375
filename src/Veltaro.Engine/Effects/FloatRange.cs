namespace Veltaro.Engine;

/// <summary>A closed range of floats, picked from uniformly.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Largest => MathF.Max(Min, Max);

    /// <summary>The value at <paramref name="t"/> (0..1) between the ends.</summary>
    public float Lerp(float t) => Min + (Max - Min) * t;
}
