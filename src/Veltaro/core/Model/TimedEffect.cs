namespace Veltaro;

/// <summary>A timed boost of a country: its multiplier and the game-clock ms it ends at.</summary>
public readonly record struct TimedEffect(int multiplier, long deadline);
