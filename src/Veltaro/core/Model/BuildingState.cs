namespace Veltaro;

/// <summary>Where a building's production stands.</summary>
public enum BuildingState
{
    /// <summary>A cycle runs: its inputs are taken, its outputs are added when it ends.</summary>
    Producing = 0,

    /// <summary>No cycle runs; every production step tries to start one.</summary>
    Waiting = 1,

    /// <summary>Stopped by the player: no production and no part in the rates.</summary>
    Stopped = 2,
}
