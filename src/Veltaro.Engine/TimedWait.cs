namespace Veltaro.Engine;

/// <summary>Waits the given seconds on the clock a subclass reads.</summary>
public abstract class TimedWait(float seconds) : YieldInstruction
{
    private double _until = -1;
    public float Seconds { get; } = seconds;

    /// <summary>The clock's reading now, in seconds.</summary>
    private protected abstract double Now { get; }

    internal override void Begin() => _until = Now + Seconds;

    internal override bool IsReady() => Now >= _until - 1e-9;
}
