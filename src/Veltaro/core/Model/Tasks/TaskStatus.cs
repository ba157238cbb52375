namespace Veltaro;

/// <summary>Where a task stands; saved as one byte in the country record.</summary>
public enum TaskStatus : byte
{
    /// <summary>Waiting for its pre-tasks.</summary>
    Hidden = 0,

    /// <summary>Open: its goal is checked.</summary>
    Processing = 1,

    /// <summary>Goal met, prize not collected.</summary>
    Finished = 2,

    /// <summary>Collected.</summary>
    Awarded = 3,
}
