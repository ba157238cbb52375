namespace Veltaro;

/// <summary>The star curve of a factory: one entry per star grade, star 0 first.</summary>
public sealed class BuildingStarCurve : Sample
{
    public BuildingStar[] points = [];

    public override string IdentifierBasePrefs => "BSTR";

    /// <summary>The number of star grades.</summary>
    public int StarsCount => points.Length;

    /// <summary>The entry of the star, clamped to the first and last entries; null without entries.</summary>
    public BuildingStar? GetMultiplier(int star) =>
        points.Length == 0 ? null : points[Math.Clamp(star, 0, points.Length - 1)];

    /// <summary>No higher star exists.</summary>
    public bool IsLastStar(int star) => star >= points.Length - 1;

    public override void OnLoad()
    {
        if (points.Length == 0)
            GameDebug.LogError(this + " has no stars");
    }
}
