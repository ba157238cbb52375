namespace Veltaro.Countries.Components;

/// <summary>
/// Announces a new building's first recipe: the recipe interstitial when the recipe asks for one, else the
/// new-recipe dialog, which also lets the recipe open the modules it opens.
/// </summary>
public sealed class DeedNotifications : IDeedNotifications
{
    /// <summary>
    /// The recipe interstitial within its caps (so many in all, so many a day); <paramref name="shown"/> runs once
    /// the advert was watched, and not when the caps skip it or it fails, so a later construction asks again.
    /// </summary>
    public void ShowRecipeInterstitial(Recipe recipe, Action shown) =>
        GameAdvert.TryShowInterstitialAd4Recipe(InterstitialAdType.Idle, watched =>
        {
            if (watched)
                shown();
        });

    public void ShowNewRecipe(Deed deed, Recipe recipe)
    {
        UnlockNewRecipePanel.Instance?.Announce(deed, recipe);
        Player.OnRecipeOpened(recipe);
    }
}
