namespace Veltaro;

/// <summary>The effects of a leader on the building it manages.</summary>
public interface IBuildingLeader
{
    /// <summary>Factor of the cycle length (used when above 0).</summary>
    float cycleTimeMultiplyer { get; }

    /// <summary>Factor of the inputs (used when above 0).</summary>
    float rawMaterialMultiplyer { get; }

    /// <summary>Factor of the outputs (used when above 0).</summary>
    float productMultiplyer { get; }

    /// <summary>Country money paid for every finished cycle.</summary>
    BigInteger cycleReward { get; }

    /// <summary>Country money paid for every produced unit.</summary>
    BigInteger productReward { get; }
}
