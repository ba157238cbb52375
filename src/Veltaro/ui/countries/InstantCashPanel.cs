namespace Veltaro.Countries.Components;

/// <summary>
/// The instant-cash offer opened instead of a shortage text when the country holds an instant-money prop.
/// The offer needs the props dialog, which this build does not have, so it never opens: callers fall back
/// to their shortage texts.
/// </summary>
public static class InstantCashPanel
{
    /// <summary>Whether the offer may open now.</summary>
    public static bool IsShow => false;

    /// <summary>Opens the offer; returns whether it opened.</summary>
    public static bool Show() => false;
}
