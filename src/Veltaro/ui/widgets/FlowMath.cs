namespace Veltaro.UI.Components;

/// <summary>
/// The sums the flow views show, in whole numbers as the model keeps them: a flow in another time unit, the
/// production-to-consumption balance and the per-second rate of a per-cycle amount.
/// </summary>
public static class FlowMath
{
    /// <summary>A per-minute flow in the unit (the remainder dropped, towards zero).</summary>
    public static BigInteger InUnit(BigInteger perMinute, TimeType type) => type switch
    {
        TimeType.S => perMinute / 60,
        TimeType.H => perMinute * 60,
        TimeType.D => perMinute * (60 * 24),
        _ => perMinute,
    };

    /// <summary>The text key of a unit.</summary>
    public static string UnitKey(TimeType type) => type switch
    {
        TimeType.S => "lbl.PerSecond",
        TimeType.H => "lbl.PerHour",
        TimeType.D => "lbl.PerDay",
        _ => "lbl.PerMinute",
    };

    /// <summary>
    /// The shown flow: the sign and the colour follow the per-minute flow, so a small loss that rounds to 0 in the
    /// unit reads "0" in red (never "+0"); a gain or nothing reads "+" and the amount.
    /// </summary>
    public static string FlowValue(BigInteger perMinute, TimeType type, out bool negative)
    {
        negative = perMinute.IsNegative;
        string amount = NumExtensions.Symbolize(InUnit(perMinute, type), 2);
        return negative ? amount : "+" + amount;
    }

    /// <summary>
    /// The balance of what is made against what is used, from -1 (only used) to 1 (only made): 0 when both are 0;
    /// with made ≥ used ((made − used) × 1000 / made) / 1000, else the negative of ((used − made) × 1000 / used) / 1000,
    /// in whole numbers before the last division.
    /// </summary>
    public static float Balance(BigInteger made, BigInteger used)
    {
        bool noMade = made.Sign <= 0, noUsed = used.Sign <= 0;
        if (noMade && noUsed)
            return 0;
        if (noMade)
            return -1;
        if (noUsed)
            return 1;
        if (made >= used)
            return (int)((made - used) * 1000 / made) / 1000f;
        return -((int)((used - made) * 1000 / used) / 1000f);
    }

    /// <summary>Per-second rate of a per-cycle amount: amount × 1000 / cycle milliseconds; 0 for a cycle of no time.</summary>
    public static BigInteger PerSecond(BigInteger perCycle, long cycleMillis) => Country.PerSecond(perCycle, cycleMillis);
}
