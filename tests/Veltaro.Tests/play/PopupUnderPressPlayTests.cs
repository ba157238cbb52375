using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Settings.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// What pops up by itself on the shipped game (the news, a new recipe's announcement) while the player holds a
/// press: the press lands on the button it began on, and the pop-up shows after it.
/// </summary>
public sealed class PopupUnderPressPlayTests
{
    private const string Settings = "HudCanvas/SettingsButton";
    private const string SettingsClose = "SystemSettings/Canvas/Panel/Header/" + DialogShell.CloseButtonName;

    [Theory]
    [InlineData("news")]
    [InlineData("recipe")]
    public void APopUpThatComesDuringAPress_WaitsUntilThePressHasLandedOnItsButton(string popUp)
    {
        using var play = new CountryPlay().Start();
        Func<bool> shown;
        DeedButton? plot = null;
        if (popUp == "news")
            shown = () => Veltaro.News.NotificationPanel.Instance is { IsDisplaying: true };
        else
        {
            // the farm is being built: its recipe is announced when the construction ends
            plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
            play.Tap(plot.button!);
            play.Tap(BuildPanel.Instance!.GetFactoryBarByIndex(0)!.moneyBuildButton!.transform);
            shown = () => UnlockNewRecipePanel.Instance is { IsDisplaying: true };
        }
        Assert.False(shown());

        // the press goes down on the settings button and is held past the moment the pop-up is due
        Vector2 at = TestHost.Center(play.Host.Get(Settings));
        play.Host.PointerDown(at);
        // the news looks for something to tell from now on (it is muted while the plays start)
        Veltaro.News.NewsHooks.muted = popUp != "news";
        if (plot != null)
        {
            Recipe first = plot.deed!.building.factory!.GetFirstRecipe()!;
            Assert.True(play.Host.StepUntil(() => first.isAnnounced, 900), "the farm's recipe was not announced");
        }
        play.Host.StepSeconds(Veltaro.News.NotificationPanel.CheckSeconds + 1);
        Assert.False(shown(), "the " + popUp + " came up under the held press");
        play.Host.PointerUp(at);
        Assert.True(SystemSettings.Instance!.IsDisplaying, "the press did not land on the settings button");
        Assert.False(shown(), "the " + popUp + " came up over the dialog the press opened");

        // the pop-up is not lost: it shows once the player is done with the dialog
        play.Host.StepSeconds(1);
        play.Host.ClickPath(SettingsClose);
        Assert.True(play.Host.StepUntil(shown, 600), "the " + popUp + " never showed");
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
