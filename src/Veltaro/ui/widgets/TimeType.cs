namespace Veltaro.UI.Components;

/// <summary>The time unit of a flow column: per second, minute, hour or day.</summary>
public enum TimeType
{
    S = 0,
    M = 1,
    H = 2,
    D = 3,
}
