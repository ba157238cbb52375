namespace Veltaro;

/// <summary>
/// The running cycle of a building as one value, published whenever production or an operation changes it, so that
/// views on the main thread read a consistent picture without the economy lock. A value type: publishing a cycle
/// makes nothing, and a reader gets its own copy (see <see cref="Building.Cycle"/>).
/// </summary>
public readonly record struct BuildingCycle(
    BuildingState State,
    ProduceState ProduceState,
    int RecipeId,
    int Level,
    int Star,
    int LeaderId,
    long LastTime,
    long NextTime,
    long LastCycle);
