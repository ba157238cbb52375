namespace Veltaro;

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
        if (!AmountText.TryRead(parts[1], out BigInteger io, out error))
            return false;
        if (!CurveMath.TryReadFactor(parts[2], out int cycle))
        {
            error = "the cycle factor must be a positive integer";
            return false;
        }
        step = new BuildingStep { level = level, recipeIOMultiplier = io, recipeCycleMultiplier = cycle };
        return true;
    }

    public override string ToString() =>
        level.ToString(CultureInfo.InvariantCulture) + "," + recipeIOMultiplier + "," + recipeCycleMultiplier.ToString(CultureInfo.InvariantCulture);
}
