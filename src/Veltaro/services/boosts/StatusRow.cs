namespace Veltaro.Status.Components;

/// <summary>
/// One row of a status dialog: the sign or label, the description, the duration text, and what its duration
/// counts down to (a prop's deadline in game-clock milliseconds).
/// </summary>
public readonly record struct StatusRow(string A, string B, string C, StatusRowClock Clock = StatusRowClock.None, long Deadline = 0);
