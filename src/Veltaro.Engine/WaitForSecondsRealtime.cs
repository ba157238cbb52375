using System.Collections;

namespace Veltaro.Engine;

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until = -1;
    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Time.unscaledTime + Seconds;

    internal override bool IsReady() => Time.unscaledTime >= _until - 1e-9;
}
