namespace Veltaro;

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
        if (!AmountText.TryRead(parts[0], out BigInteger cost, out error) || !AmountText.TryRead(parts[1], out BigInteger io, out error))
            return false;
        if (!CurveMath.TryReadFactor(parts[2], out int cycle))
        {
            error = "the cycle factor must be a positive integer";
            return false;
        }
        star = new BuildingStar { levelUpCostMultiplier = cost, recipeIOMultiplier = io, recipeCycleMultiplier = cycle };
        return true;
    }

    public override string ToString() =>
        levelUpCostMultiplier + "," + recipeIOMultiplier + "," + recipeCycleMultiplier.ToString(CultureInfo.InvariantCulture);
}
