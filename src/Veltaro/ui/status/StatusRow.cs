namespace Veltaro.Status.Components;

/// <summary>What a status row counts down to: nothing, the advert boost's deadline (read anew) or its own deadline.</summary>
public enum StatusRowClock
{
    None = 0,
    Advert = 1,
    Deadline = 2,
}

/// <summary>
/// One row of a status dialog: the sign or label, the description, the duration text, and what its duration
/// counts down to (a prop's deadline in game-clock milliseconds).
/// </summary>
public readonly record struct StatusRow(string A, string B, string C, StatusRowClock Clock = StatusRowClock.None, long Deadline = 0);
