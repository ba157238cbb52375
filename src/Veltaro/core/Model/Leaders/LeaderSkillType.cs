namespace Veltaro;

/// <summary>What a leader skill does to the building it manages.</summary>
public enum LeaderSkillType
{
    UNKNOWN = 0,

    /// <summary>Scales the cycle length (value in percent).</summary>
    CycleTime = 1,

    /// <summary>Scales both the inputs and the outputs (value in percent).</summary>
    Efficiency = 2,

    /// <summary>Scales the inputs (value in percent).</summary>
    RawMaterial = 3,

    /// <summary>Scales the outputs (value in percent).</summary>
    Product = 4,

    /// <summary>Country money per produced unit.</summary>
    ProductReward = 5,

    /// <summary>Country money per finished cycle.</summary>
    CycleReward = 6,
}
