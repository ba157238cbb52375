namespace Veltaro;

/// <summary>
/// A recipe a factory offers from a star grade on. Written "recipeId,star" (a missing star is 0).
/// </summary>
public sealed class FactoryLevelRecipe
{
    public int recipeId;
    public int star;

    private Recipe? _recipe;
    private bool _recipeLooked;

    /// <summary>The recipe sample, looked up once; null when there is none.</summary>
    public Recipe? Recipe
    {
        get
        {
            if (!_recipeLooked)
            {
                SampleFactory? registry = Sample.ItemManager;
                if (registry != null)
                {
                    _recipe = registry.Get<Recipe>(recipeId);
                    _recipeLooked = true;
                }
            }
            return _recipe;
        }
    }

    /// <summary>Reads "recipeId,star"; text without a positive recipe id or a non-negative star is logged and gives recipe 0.</summary>
    public static FactoryLevelRecipe Parse(string? text)
    {
        string[] parts = (text ?? string.Empty).Split(',');
        int star = 0;
        if (parts.Length is 1 or 2 && AmountText.TryReadId(parts[0], out int id) && (parts.Length == 1 || AmountText.TryReadCount(parts[1], out star)))
            return new FactoryLevelRecipe { recipeId = id, star = star };
        GameDebug.LogError("FactoryLevelRecipe \"" + text + "\": expected a recipe id, a comma and a star grade");
        return new FactoryLevelRecipe();
    }

    public override string ToString() =>
        recipeId.ToString(CultureInfo.InvariantCulture) + "," + star.ToString(CultureInfo.InvariantCulture);
}
