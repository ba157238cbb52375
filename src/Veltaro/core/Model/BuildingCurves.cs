using System.Globalization;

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

/// <summary>The recipe curve of a factory: the input and output factor of each level.</summary>
public sealed class BuildingRecipeCurve : Sample
{
    public BigInteger[] points = [];

    public override string IdentifierBasePrefs => "BRC";

    /// <summary>points[clamp(level − 1, 0, n − 1)]; 1 for a curve without points.</summary>
    public BigInteger GetMultiplier(int level) => CurveMath.ByLevel(points, level);

    public override void OnLoad() => CurveMath.CheckPoints(this, points);
}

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

/// <summary>The step curve of a factory: the level milestones, each applying from its level to the next step's.</summary>
public sealed class BuildingStepCurve : Sample
{
    public BuildingStep[] points = [];

    public override string IdentifierBasePrefs => "BSTE";

    /// <summary>The step with the greatest level at or below the level (the first of equal levels); null when every step lies above.</summary>
    public BuildingStep? GetMultiplier(int level)
    {
        BuildingStep? best = null;
        foreach (BuildingStep s in points)
        {
            if (s.level <= level && (best == null || s.level > best.level))
                best = s;
        }
        return best;
    }

    /// <summary>No step lies above the level.</summary>
    public bool IsLastStep(int level)
    {
        foreach (BuildingStep s in points)
        {
            if (s.level > level)
                return false;
        }
        return true;
    }

    /// <summary>The steps with min &lt; level ≤ max, in curve order: the milestones a level-up from min to max passes.</summary>
    public List<BuildingStep> GetBuildingStepFromMinToMaxLevel(int min, int max)
    {
        var list = new List<BuildingStep>();
        foreach (BuildingStep s in points)
        {
            if (s.level > min && s.level <= max)
                list.Add(s);
        }
        return list;
    }

    public override void OnLoad()
    {
        if (points.Length == 0)
            GameDebug.LogError(this + " has no steps");
    }
}

/// <summary>
/// One star grade: the factor of the level-up cost, the factor of the inputs and outputs and the factor of the
/// cycle length. Written "levelUpCostMultiplier,recipeIOMultiplier,recipeCycleMultiplier".
/// </summary>
public sealed class BuildingStar
{
    public BigInteger levelUpCostMultiplier = new(1);
    public BigInteger recipeIOMultiplier = new(1);
    public int recipeCycleMultiplier = 1;

    /// <summary>Reads the three values; text that does not hold them is logged and gives the neutral grade (1, 1, 1).</summary>
    public static BuildingStar Parse(string? text)
    {
        if (TryParse(text, out BuildingStar star, out string? error))
            return star;
        GameDebug.LogError("BuildingStar \"" + text + "\": " + error);
        return new BuildingStar();
    }

    private static bool TryParse(string? text, out BuildingStar star, out string? error)
    {
        star = new BuildingStar();
        string[] parts = (text ?? string.Empty).Split(',');
        if (parts.Length != 3)
        {
            error = "expected three comma-separated values";
            return false;
        }
        if (!AmountText.TryRead(parts[0], out BigInteger? cost, out error) || !AmountText.TryRead(parts[1], out BigInteger? io, out error))
            return false;
        if (!CurveMath.TryReadFactor(parts[2], out int cycle))
        {
            error = "the cycle factor must be a positive integer";
            return false;
        }
        star = new BuildingStar { levelUpCostMultiplier = cost!, recipeIOMultiplier = io!, recipeCycleMultiplier = cycle };
        return true;
    }

    public override string ToString() =>
        levelUpCostMultiplier + "," + recipeIOMultiplier + "," + recipeCycleMultiplier.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// One level milestone: the level it starts at, the factor of the inputs and outputs and the factor of the cycle
/// length. Written "level,recipeIOMultiplier,recipeCycleMultiplier".
/// </summary>
public sealed class BuildingStep
{
    public int level;
    public BigInteger recipeIOMultiplier = new(1);
    public int recipeCycleMultiplier = 1;

    /// <summary>Reads the three values; text that does not hold them is logged and gives a neutral step at level 1.</summary>
    public static BuildingStep Parse(string? text)
    {
        if (TryParse(text, out BuildingStep step, out string? error))
            return step;
        GameDebug.LogError("BuildingStep \"" + text + "\": " + error);
        return new BuildingStep { level = 1 };
    }

    private static bool TryParse(string? text, out BuildingStep step, out string? error)
    {
        step = new BuildingStep();
        string[] parts = (text ?? string.Empty).Split(',');
        if (parts.Length != 3)
        {
            error = "expected three comma-separated values";
            return false;
        }
        if (!AmountText.TryReadId(parts[0], out int level))
        {
            error = "the level must be a positive integer";
            return false;
        }
        if (!AmountText.TryRead(parts[1], out BigInteger? io, out error))
            return false;
        if (!CurveMath.TryReadFactor(parts[2], out int cycle))
        {
            error = "the cycle factor must be a positive integer";
            return false;
        }
        step = new BuildingStep { level = level, recipeIOMultiplier = io!, recipeCycleMultiplier = cycle };
        return true;
    }

    public override string ToString() =>
        level.ToString(CultureInfo.InvariantCulture) + "," + recipeIOMultiplier + "," + recipeCycleMultiplier.ToString(CultureInfo.InvariantCulture);
}

internal static class CurveMath
{
    public static BigInteger ByLevel(BigInteger[] points, int level) =>
        points.Length == 0 ? new BigInteger(1) : points[Math.Clamp(level - 1, 0, points.Length - 1)];

    public static void CheckPoints(Sample curve, BigInteger[] points)
    {
        if (points.Length == 0)
            GameDebug.LogError(curve + " has no points");
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i].IsNegative)
                GameDebug.LogError(curve + ": point " + i + " is negative");
        }
    }

    /// <summary>A cycle-length factor: a positive int32.</summary>
    public static bool TryReadFactor(string text, out int factor) => AmountText.TryReadId(text, out factor);
}
