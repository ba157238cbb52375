namespace Veltaro;

/// <summary>A wall clock that runs on the session's own time, whatever the device clock does during play.</summary>
public interface ITrustedClock
{
    /// <summary>The current UTC time; within a session it never goes back.</summary>
    DateTime UtcNow { get; }
}
