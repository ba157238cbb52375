using System.Collections;

namespace Veltaro.Engine;

/// <summary>Waits the given seconds of scaled frame time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until = -1;
    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Time.time + Seconds;

    internal override bool IsReady() => Time.time >= _until - 1e-9;
}
