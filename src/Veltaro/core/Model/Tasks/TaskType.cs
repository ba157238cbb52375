namespace Veltaro;

/// <summary>The kind of a task's goal.</summary>
public enum TaskType
{
    Unknown = 0,

    /// <summary>Own that many unlocked plots (each area counted up to its first locked plot).</summary>
    Deed = 1,

    /// <summary>Own that many buildings of a factory at a star grade and level.</summary>
    Building = 2,

    /// <summary>Hold that much of a product.</summary>
    Product = 3,

    /// <summary>Hold that much of the country's money.</summary>
    MoneyStock = 4,

    /// <summary>Earn that much a second (the money bar's income line).</summary>
    Revenue = 5,
}
