namespace Veltaro;

/// <summary>
/// The cost curve of a factory: one point per level. The maximum level is the number of points; levelling from
/// L to L + 1 costs the factory's base cost × point L (0-based, so point 0 is never used for costs).
/// </summary>
public sealed class BuildingCostCurve : Sample
{
    public BigInteger[] points = [];

    public override string IdentifierBasePrefs => "BCC";

    /// <summary>The highest level: the number of points.</summary>
    public int MaxLevel => points.Length;

    /// <summary>points[clamp(level − 1, 0, n − 1)]; 1 for a curve without points.</summary>
    public BigInteger GetMultiplier(int level) => CurveMath.ByLevel(points, level);

    public override void OnLoad() => CurveMath.CheckPoints(this, points);
}
