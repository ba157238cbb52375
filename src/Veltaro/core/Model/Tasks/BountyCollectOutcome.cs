namespace Veltaro;

/// <summary>What a press of the bounty panel's collect button did.</summary>
public enum BountyCollectOutcome
{
    /// <summary>The reward was paid and the chain moved on.</summary>
    Collected,

    /// <summary>The task was collected before; nothing changed.</summary>
    AlreadyCollected,

    /// <summary>A requirement is not met (or the prefix task is open); nothing changed.</summary>
    NotReady,
}
