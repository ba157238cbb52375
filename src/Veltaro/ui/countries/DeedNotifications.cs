using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// Announces a new building's first recipe: the recipe interstitial when the recipe asks for one, else the
/// new-recipe dialog, which also lets the recipe open the modules it opens.
/// </summary>
public sealed class DeedNotifications : IDeedNotifications
{
    public void ShowRecipeInterstitial(Recipe recipe, Action shown) =>
        GameAdvert.ShowInterstitialAd(InterstitialAdType.Idle, shown, null, null, null);

    public void ShowNewRecipe(Deed deed, Recipe recipe)
    {
        UnlockNewRecipePanel.Instance?.Show(deed, recipe);
        Player.OnRecipeOpened(recipe);
    }
}
