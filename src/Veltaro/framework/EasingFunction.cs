namespace Veltaro;

/// <summary>An eased value between <paramref name="start"/> and <paramref name="end"/> at progress <paramref name="value"/> (0..1).</summary>
public delegate float EasingFunction(float start, float end, float value);
