namespace Veltaro;

/// <summary>A free leader offered for a plot: whether it may run it and its effect there (-1 when it may not).</summary>
public readonly record struct LeaderChoice(Leader Leader, bool Fits, float Scale);
