namespace Veltaro.UI.Components;

/// <summary>Which way a crossroads lets traffic through.</summary>
public enum PassageStaus
{
    EastWest = 0,
    NorthSouth = 1,
    Stop = 2,
}
