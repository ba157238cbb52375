namespace Veltaro;

/// <summary>
/// The running cycle of a building as one immutable value, published whenever production or an operation changes
/// it, so that views on the main thread read a consistent picture without the economy lock.
/// </summary>
public sealed record BuildingCycle(
    BuildingState State,
    ProduceState ProduceState,
    int RecipeId,
    int Level,
    int Star,
    int LeaderId,
    long LastTime,
    long NextTime,
    long LastCycle);
