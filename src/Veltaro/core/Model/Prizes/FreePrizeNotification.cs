namespace Veltaro;

/// <summary>The answer of the soonest-prize query: the country whose timed prize is due next (or none) and the seconds to wait.</summary>
public readonly record struct FreePrizeNotification(Country? country, int remaining);
