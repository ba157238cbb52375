namespace Veltaro;

/// <summary>
/// One requirement of a bounty task: a recipe to run in a factory of the task's country. Written "recipeId,factoryId";
/// the three flags are worked out again on every refresh and never saved.
/// </summary>
public sealed class BountyTaskRely
{
    public int recipeId;
    public int factoryId;

    /// <summary>A built plot of the country runs the factory with the recipe.</summary>
    public bool isFinish;

    /// <summary>A built plot of the country runs the factory.</summary>
    public bool isHolBuilding;

    /// <summary>The task is collected, so the requirement shows as met.</summary>
    public bool isCoerceFinish;

    private Recipe? _recipe;
    private Factory? _factory;

    public Recipe? Recipe => _recipe ??= Sample.ItemManager?.Get(recipeId) as Recipe;

    public Factory? Factory => _factory ??= Sample.ItemManager?.Get(factoryId) as Factory;

    /// <summary>The factory offers the recipe at some star.</summary>
    public bool IsRecipeOfFactory()
    {
        foreach (FactoryLevelRecipe r in Factory?.levelRecipes ?? [])
        {
            if (r.recipeId == recipeId)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Reads "recipeId,factoryId" (the first number may carry a fraction, which is cut off); text that is not two
    /// numbers is logged and gives recipe and factory 0, which no plot runs.
    /// </summary>
    public static BountyTaskRely Parse(string? text)
    {
        string[] parts = (text ?? string.Empty).Split(',');
        if (parts.Length == 2
            && double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double recipe)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double factory)
            && recipe is >= 0 and <= int.MaxValue && factory is >= 0 and <= int.MaxValue)
            return new BountyTaskRely { recipeId = (int)recipe, factoryId = (int)factory };
        GameDebug.LogError("Bounty requirement \"" + text + "\" is not \"recipe,factory\"");
        return new BountyTaskRely();
    }

    public override string ToString() => "recipe " + recipeId.ToString(CultureInfo.InvariantCulture) + " in factory " + factoryId.ToString(CultureInfo.InvariantCulture);
}
