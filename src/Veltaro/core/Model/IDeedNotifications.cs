namespace Veltaro;

/// <summary>
/// The services a plot announces a newly built factory's first recipe with: the recipe interstitial advert and
/// the new-recipe panel with the player's bookkeeping. Unset, nothing is announced.
/// </summary>
public interface IDeedNotifications
{
    /// <summary>Asks for the recipe interstitial; <paramref name="shown"/> runs only when the advert was shown.</summary>
    void ShowRecipeInterstitial(Recipe recipe, Action shown);

    /// <summary>Shows the new-recipe panel for the plot and records the opened recipe for the player.</summary>
    void ShowNewRecipe(Deed deed, Recipe recipe);
}
