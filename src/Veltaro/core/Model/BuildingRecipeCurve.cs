namespace Veltaro;

/// <summary>The recipe curve of a factory: the input and output factor of each level.</summary>
public sealed class BuildingRecipeCurve : Sample
{
    public BigInteger[] points = [];

    public override string IdentifierBasePrefs => "BRC";

    /// <summary>points[clamp(level − 1, 0, n − 1)]; 1 for a curve without points.</summary>
    public BigInteger GetMultiplier(int level) => CurveMath.ByLevel(points, level);

    public override void OnLoad() => CurveMath.CheckPoints(this, points);
}
