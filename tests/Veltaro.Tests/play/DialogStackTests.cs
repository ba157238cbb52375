using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>The shipped country screen's dialogs: Esc, the header cross, the close sound and the redraws on money changes.</summary>
public sealed class DialogStackTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();
    private readonly List<AudioClip?> _sounds = new();

    public DialogStackTests() => Feedback.Played += OnPlayed;

    public void Dispose()
    {
        Feedback.Played -= OnPlayed;
        _play.Dispose();
    }

    private void OnPlayed(AudioClip? clip) => _sounds.Add(clip);

    private int CloseSounds => _sounds.Count(c => c != null && ReferenceEquals(c, Game.audios?.closeClip));

    private TestHost Host => _play.Host;

    /// <summary>Taps the first empty, unlocked plot (its build dialog opens) and lets the entrance finish.</summary>
    private BuildPanel OpenBuildDialog()
    {
        DeedButton plot = _play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        _play.Tap(plot.GetComponentInChildren<Button>()!);
        BuildPanel build = BuildPanel.Instance!;
        Assert.True(build.IsDisplaying, "the plot did not open the build dialog");
        Host.StepSeconds(0.3f);
        return build;
    }

    /// <summary>Presses the first row's first recipe in the build dialog: the recipe dialog opens over it.</summary>
    private RecipeInfoPanel OpenRecipeOver(BuildPanel build)
    {
        Veltaro.Countries.Components.RecipeBar recipe = build.GetFactoryBarByIndex(0)!.GetComponentInChildren<Veltaro.Countries.Components.RecipeBar>()!;
        Host.ClickPath(recipe.gameObject.Path);
        RecipeInfoPanel info = RecipeInfoPanel.Instance!;
        Assert.True(info.IsDisplaying, "the recipe did not open its dialog");
        Host.StepSeconds(0.3f);
        return info;
    }

    [Fact]
    public void Esc_closes_only_the_topmost_of_two_open_dialogs_with_one_close_sound_each_time()
    {
        BuildPanel build = OpenBuildDialog();
        RecipeInfoPanel info = OpenRecipeOver(build);
        Assert.Same(info, DialogStack.Topmost());
        _sounds.Clear();

        Host.PressKey(Key.Escape);

        Assert.False(info.IsDisplaying);
        Assert.True(build.IsDisplaying, "Esc closed the dialog under the topmost one too");
        Assert.Equal(1, CloseSounds);

        Host.PressKey(Key.Escape);

        Assert.False(build.IsDisplaying);
        Assert.Equal(2, CloseSounds);

        // nothing left to close: Esc does nothing and plays nothing
        Host.PressKey(Key.Escape);
        Assert.Equal(2, CloseSounds);
        Assert.Null(DialogStack.Topmost());
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void Esc_over_the_building_dialog_closes_the_star_dialog_first_and_the_building_dialog_after()
    {
        // build a farm through the build dialog's money button, then tap the plot for its building dialog
        DeedButton plot = _play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        BuildPanel build = OpenBuildDialog();
        Button pay = CountryPanelKit.ButtonOf(build.GetFactoryBarByIndex(0)!.moneyBuildButton)!;
        Host.ClickPath(pay.gameObject.Path);
        Assert.True(plot.deed!.IsConstructed);
        Assert.True(Host.StepUntil(() => BuildAminItem.Instance is not { IsIdle: false } && !plot.isPlayBuildAmin, 600), "the construction did not end");
        _play.CloseAnnouncements();
        _play.Tap(plot.button!);
        BuildingPanel building = BuildingPanel.Instance!;
        Assert.True(building.IsDisplaying, "the built plot did not open its building dialog");
        // the star dialog opens over it, as the level-up button does at a star-raise point
        bool raised = false;
        UpStarPanel stars = UpStarPanel.Instance!;
        stars.Show(plot.deed, () => raised = true);
        Host.StepSeconds(0.3f);
        Assert.Same(stars, DialogStack.Topmost());
        _sounds.Clear();

        Host.PressKey(Key.Escape);

        Assert.False(stars.IsDisplaying);
        Assert.Null(stars.eventCilck);
        Assert.True(building.IsDisplaying);
        Assert.Equal(1, CloseSounds);

        Host.PressKey(Key.Escape);

        Assert.False(building.IsDisplaying);
        Assert.Equal(2, CloseSounds);
        Assert.False(raised);
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void The_header_cross_pressed_by_path_closes_its_dialog_with_one_close_sound()
    {
        BuildPanel build = OpenBuildDialog();
        RecipeInfoPanel info = OpenRecipeOver(build);
        Assert.NotNull(info.closeButton);
        Assert.EndsWith("/Header/" + DialogShell.CloseButtonName, info.closeButton!.gameObject.Path, StringComparison.Ordinal);
        _sounds.Clear();

        Host.ClickPath(info.closeButton.gameObject.Path);

        Assert.False(info.IsDisplaying);
        Assert.True(build.IsDisplaying);
        Assert.Equal(1, CloseSounds);

        Host.ClickPath(build.closeButton!.gameObject.Path);

        Assert.False(build.IsDisplaying);
        Assert.Equal(2, CloseSounds);
    }

    [Fact]
    public void A_money_change_redraws_the_build_dialog_only_while_it_is_shown()
    {
        BuildPanel build = OpenBuildDialog();
        FactoryBar row = build.GetFactoryBarByIndex(0)!;
        Money money = _play.Country.Money!;
        BigInteger price = row.factory!.unlockValue.value;
        BigInteger start = money.Value;
        Assert.True(start >= price, "the first factory should be affordable at the start");
        Assert.True(row.moneyBuildButton!.activeSelf);

        // shown: the money drops under the price, and the row turns to the advert offer on the next delivery
        SetMoney(money, price - 1);
        Host.Step(2);
        Assert.False(row.moneyBuildButton.activeSelf);
        Assert.True(row.advertBuildButton!.activeSelf);
        string shortText = row.moneyCountText!.text;

        Host.ClickPath(build.closeButton!.gameObject.Path);
        Assert.False(build.IsDisplaying);

        // hidden: the money comes back, and the hidden row is left as it was
        SetMoney(money, start);
        Host.Step(2);
        Assert.True(row.advertBuildButton.activeSelf);
        Assert.Equal(shortText, row.moneyCountText.text);

        // shown again, it draws the money of now
        OpenBuildDialog();
        Assert.True(row.moneyBuildButton.activeSelf);
        Assert.NotEqual(shortText, row.moneyCountText.text);
    }

    private void SetMoney(Money money, BigInteger value)
    {
        lock (_play.Country.EconomyLock)
        {
            BigInteger now = money.Value;
            if (now > value)
                money.Remove(now - value);
            else if (now < value)
                money.Add(value - now);
        }
    }
}
