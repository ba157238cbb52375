namespace Veltaro.Status.Components;

/// <summary>What a status row counts down to: nothing, the advert boost's deadline (read anew) or its own deadline.</summary>
public enum StatusRowClock
{
    None = 0,
    Advert = 1,
    Deadline = 2,
}
