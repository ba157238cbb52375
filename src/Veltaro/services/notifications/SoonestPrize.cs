namespace Veltaro.Notifications;

/// <summary>The timed free prize due soonest: how long until it is due and the name of its country.</summary>
public readonly record struct SoonestPrize(TimeSpan Remaining, string CountryName);
