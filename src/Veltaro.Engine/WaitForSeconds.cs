namespace Veltaro.Engine;

/// <summary>Waits the given seconds of scaled frame time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) : TimedWait(seconds)
{
    private protected override double Now => Time.time;
}
