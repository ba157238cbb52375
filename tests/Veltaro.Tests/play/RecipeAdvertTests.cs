/*
 * Plays one construction through the build panel, with the first factory's recipe set to ask for
 * an advert, and checks the advert that should follow. The number of adverts already watched today
 * is seeded first, and it alone decides whether the advert shows. The recipe's mark and the total
 * count must then both move with the advert, or both stay.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>The recipe interstitial that follows a construction in the shipped game, within its caps.</summary>
public sealed class RecipeAdvertTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    [Theory]
    [InlineData(0, true)]
    [InlineData(GameAdvert.RecipeInterstitialDailyLimit - 1, true)]
    [InlineData(GameAdvert.RecipeInterstitialDailyLimit, false)] // today's adverts are used up
    public void BuildingAFactoryWhoseRecipeAsksForAnAdvert_ShowsItWithinTheCaps_AndClosingItMarksTheRecipe(int watchedToday, bool expected)
    {
        Player player = Player.CreateSingleton();
        player.UpCountToday(Player.CountType.VideoAdvertPlayCount, watchedToday);
        // Read after the seeding, so whatever that added is in the baseline and the last check
        // sees only this construction's advert.
        int before = player.GetTotalCount(Player.CountType.VideoAdvertPlayCount, 0);

        DeedButton plot = _play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        _play.Tap(plot.GetComponentInChildren<Button>()!);
        BuildPanel panel = BuildPanel.Instance!;
        Assert.True(panel.IsDisplaying);
        FactoryBar row = panel.GetFactoryBarByIndex(0)!;
        Recipe recipe = row.factory!.GetFirstRecipe()!;
        recipe.shouldShowAds = true; // the first farm's recipe asks for the advert in this run
        recipe.isAdvertShown = false;
        _play.Tap(row.moneyBuildButton!.GetComponent<Button>()!);
        Assert.True(plot.deed!.IsConstructed);
        // Half a second past the notification delay, so a missing advert at the limit means it was
        // refused, not that it is still to come.
        _play.Host.StepSeconds(Deed.NotificationDelaySeconds + 0.5f);

        AdvertisingTest advert = AdvertisingTest.Instance!;
        Assert.Equal(expected, advert.IsDisplaying);
        if (expected)
        {
            _play.Tap(advert.gameObject.FindDeep(AdvertisingTest.CloseButtonName)!.GetComponent<Button>()!);
            Assert.False(advert.IsDisplaying);
        }
        Assert.Equal(expected, recipe.isAdvertShown);
        Assert.Equal(before + (expected ? 1 : 0), player.GetTotalCount(Player.CountType.VideoAdvertPlayCount, 0));
        Assert.True(_play.Errors.Errors.Count == 0, string.Join("\n", _play.Errors.Errors));
    }
}
