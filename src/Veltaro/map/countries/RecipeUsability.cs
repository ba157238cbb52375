using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>Whether a recipe can run in a country: it is open and every input is being produced there.</summary>
public static class RecipeUsability
{
    public static bool IsProduced(Product? product) => product != null && product.ProducePerMinute.Sign > 0;

    /// <summary>Every input of the recipe is produced (a recipe without inputs always is).</summary>
    public static bool InputsProduced(Recipe recipe)
    {
        foreach (ProductAmount input in recipe.Inputs)
        {
            if (!IsProduced(input.Product))
                return false;
        }
        return true;
    }

    public static bool IsUsable(Recipe? recipe) => recipe != null && recipe.IsUnlocked && InputsProduced(recipe);
}
