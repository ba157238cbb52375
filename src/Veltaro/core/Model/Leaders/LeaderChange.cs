namespace Veltaro;

/// <summary>What an appointment did to the plot.</summary>
public enum LeaderChange
{
    None = 0,
    Appointed = 1,
    Replaced = 2,
    Recalled = 3,
}
