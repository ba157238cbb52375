namespace Veltaro;

/// <summary>What the last attempt to start a cycle ran.</summary>
public enum ProduceState
{
    /// <summary>No cycle was started.</summary>
    Waiting = 0,

    /// <summary>A full cycle of the building's own level and star.</summary>
    Saturation = 1,

    /// <summary>A reduced cycle of a lower level or star, because the stock was short.</summary>
    Unsaturated = 2,
}
