namespace Veltaro;

/// <summary>Where an order stands; stored as one byte in its record.</summary>
public enum OrderStatus : byte
{
    /// <summary>Not offered: a configured order not yet opened, or a custom order waiting for a slot.</summary>
    Hidden = 0,

    /// <summary>An opened configured order waiting for a free slot.</summary>
    InTheQueue = 1,

    /// <summary>In progress in one of the ten slots.</summary>
    Processing = 2,

    /// <summary>Delivered and collected; never offered again.</summary>
    Archived = 9,
}
