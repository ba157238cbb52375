namespace Veltaro.UI.Components;

/// <summary>The way a vehicle drives.</summary>
public enum DrivingDirectionType
{
    EastWest = 0,
    NorthSouth = 1,
}
