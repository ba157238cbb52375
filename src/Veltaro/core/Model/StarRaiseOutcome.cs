namespace Veltaro;

/// <summary>The answer of a building's star raise: the stars before and after, the price and the recipe it opened.</summary>
public sealed class StarRaiseOutcome : ActionOutcome
{
    public StarRaiseOutcome(ActionRefusal refusal, int fromStar, int toStar, BigInteger? cost, Recipe? openedRecipe)
        : base(refusal, cost)
    {
        FromStar = fromStar;
        ToStar = toStar;
        OpenedRecipe = openedRecipe;
    }

    /// <summary>The star before.</summary>
    public int FromStar { get; }

    /// <summary>The star after (the next star for a quote; the star before when refused).</summary>
    public int ToStar { get; }

    /// <summary>The recipe the new star opens, or null.</summary>
    public Recipe? OpenedRecipe { get; }
}
