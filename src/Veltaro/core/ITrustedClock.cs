using System.Globalization;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>A wall clock the player cannot wind back to reopen timed rewards.</summary>
public interface ITrustedClock
{
    /// <summary>The current UTC time, never earlier than any time this clock handed out before.</summary>
    DateTime UtcNow { get; }
}
