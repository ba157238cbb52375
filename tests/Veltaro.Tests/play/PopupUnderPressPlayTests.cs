using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Settings.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// What pops up by itself on the shipped game (the news, a new recipe's announcement, the advert that follows the
/// construction of a factory whose recipe asks for one) while the player holds a press: the press lands on the button
/// it began on, and the pop-up shows after it.
/// </summary>
public sealed class PopupUnderPressPlayTests
{
    private const string Settings = "HudCanvas/SettingsButton";
    private const string SettingsClose = "SystemSettings/Canvas/Panel/Header/" + DialogShell.CloseButtonName;

    [Theory]
    [InlineData("news")]
    [InlineData("recipe")]
    [InlineData("advert")]
    public void APopUpThatComesDuringAPress_WaitsUntilThePressHasLandedOnItsButton(string popUp)
    {
        using var play = new CountryPlay().Start();
        Func<bool> shown;
        DeedButton? plot = null;
        if (popUp == "news")
            shown = () => Veltaro.News.NotificationPanel.Instance is { IsDisplaying: true };
        else
        {
            // the farm is being built: its recipe is announced when the construction ends (or, when the recipe asks
            // for one, the advert shows then)
            plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
            play.Tap(plot.button!);
            FactoryBar row = BuildPanel.Instance!.GetFactoryBarByIndex(0)!;
            if (popUp == "advert")
            {
                Recipe recipe = row.factory!.GetFirstRecipe()!;
                recipe.shouldShowAds = true;
                recipe.isAdvertShown = false;
            }
            play.Tap(row.moneyBuildButton!.transform);
            shown = popUp == "advert"
                ? () => AdvertisingTest.Instance is { IsDisplaying: true }
                : () => UnlockNewRecipePanel.Instance is { IsDisplaying: true };
        }
        Assert.False(shown());

        // the press goes down on the settings button and is held past the moment the pop-up is due
        Vector2 at = TestHost.Center(play.Host.Get(Settings));
        play.Host.PointerDown(at);
        // the news looks for something to tell from now on (it is muted while the plays start)
        Veltaro.News.NewsHooks.muted = popUp != "news";
        if (popUp == "recipe")
        {
            Recipe first = plot!.deed!.building.factory!.GetFirstRecipe()!;
            Assert.True(play.Host.StepUntil(() => first.isAnnounced, 900), "the farm's recipe was not announced");
        }
        else if (popUp == "advert")
        {
            Assert.True(play.Host.StepUntil(() => plot!.CurrentView == DeedButton.View.Built, 900), "the construction did not end");
            play.Host.StepSeconds(Deed.NotificationDelaySeconds + 0.5f);
        }
        play.Host.StepSeconds(Veltaro.News.NotificationPanel.CheckSeconds + 1);
        Assert.False(shown(), "the " + popUp + " came up under the held press");
        play.Host.PointerUp(at);
        Assert.True(SystemSettings.Instance!.IsDisplaying, "the press did not land on the settings button");
        Assert.False(shown(), "the " + popUp + " came up over the dialog the press opened");

        // the pop-up is not lost: it shows once the press has landed (the advert over the dialog), or once the player is
        // done with the dialog
        if (popUp == "advert")
        {
            Assert.True(play.Host.StepUntil(shown, 120), "the advert never showed");
            Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
            return;
        }
        play.Host.StepSeconds(1);
        play.Host.ClickPath(SettingsClose);
        Assert.True(play.Host.StepUntil(shown, 600), "the " + popUp + " never showed");
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
