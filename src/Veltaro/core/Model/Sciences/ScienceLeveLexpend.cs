namespace Veltaro;

/// <summary>
/// One level of a science: the tech points that start its study, the study seconds and the effect once reached
/// (the level's value, not an increment). Written "cost,seconds,effect"; levels separated by "|".
/// </summary>
public sealed class ScienceLeveLexpend
{
    public int expendCount;
    public int expendTime;
    public float effectCount;

    /// <summary>Reads one level; text that does not hold three numbers is logged and gives a free, instant level without effect.</summary>
    public static ScienceLeveLexpend Parse(string? text)
    {
        string[] parts = (text ?? string.Empty).Split(',');
        if (parts.Length == 3
            && double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double cost)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            && float.TryParse(parts[2].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float effect)
            && double.IsFinite(cost) && double.IsFinite(seconds) && float.IsFinite(effect))
        {
            return new ScienceLeveLexpend
            {
                expendCount = Truncate(cost),
                expendTime = Truncate(seconds),
                effectCount = effect,
            };
        }
        GameDebug.LogError("ScienceLeveLexpend \"" + text + "\": expected three comma-separated numbers (cost, seconds, effect)");
        return new ScienceLeveLexpend();
    }

    private static int Truncate(double v) => v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)Math.Truncate(v);

    public override string ToString() => expendCount + "," + expendTime + "," + effectCount.ToString(CultureInfo.InvariantCulture);
}
