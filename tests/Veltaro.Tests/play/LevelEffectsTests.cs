using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.play;

/// <summary>
/// The level-up and level-step bursts on the shipped country screen: the scene makes both, and a level-up by the
/// plot's button and by the building dialog's button (pressed by path) plays the burst over what was pressed;
/// a milestone reached from either plays the step burst too.
/// </summary>
public sealed class LevelEffectsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-fx-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private static (DeedButton plot, Deed deed) BuildFirstPlot(CountryPlay play)
    {
        DeedButton plot = play.BuildFirstFreePlot(1_000_000_000);
        return (plot, plot.deed!);
    }

    private static void ClickByPath(CountryPlay play, GameObject target)
    {
        play.CloseAnnouncements(); // the new recipe's announcement comes a while after the build
        Assert.Same(target, play.Host.Get(target.Path));
        play.Host.ClickPath(target.Path);
        play.Frames(1);
    }

    private static Vector2 Centre(Component c)
    {
        var corners = new Vector3[4];
        c.Rect().GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>The burst plays: its camera runs a copy of the effect and its picture shows over <paramref name="over"/>.</summary>
    private static void AssertPlaying<T>(SingleEffectPlayer<T> fx, Component over) where T : SingleEffectPlayer<T>
    {
        Assert.True(fx.playStarted);
        Assert.True(fx.player!.gameObject.activeSelf);
        Assert.Contains(fx.player.playTargetPool, g => g.activeSelf);
        RawImage picture = fx.picture!.GetComponent<RawImage>()!;
        Assert.True(picture.enabled && picture.gameObject.activeInHierarchy);
        Assert.True(picture.texture.IsValid, "the picture shows no camera texture");
        Assert.True(Vector2.Distance(Centre(picture), Centre(over)) < 1f, "the burst is not over " + over.gameObject.Path);
    }

    private static void Level(CountryPlay play, Building b, int level)
    {
        lock (play.Country.EconomyLock)
            b.level = level;
        GameManager.SafeQueueMessage(new BuildingStateMessgae(0, BuildingMessage.refreshAll));
        play.Frames(2);
    }

    [Fact]
    public void The_plots_button_and_the_dialogs_button_play_the_level_up_burst_and_a_milestone_plays_the_step_burst()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        UplevelEffect up = Assert.IsType<UplevelEffect>(UplevelEffect.Instance);
        UpstepEffect step = Assert.IsType<UpstepEffect>(UpstepEffect.Instance);
        Assert.False(up.playStarted);
        Assert.False(up.picture!.GetComponent<RawImage>()!.enabled); // nothing shows until a level-up
        (DeedButton plot, Deed deed) = BuildFirstPlot(play);
        Building b = deed.building;

        // the plot's level-up button, no milestone
        BuildingStep next = b.GetLateBigLevel()!;
        Assert.True(next.level > b.level + 1);
        ClickByPath(play, plot.upLevelButton!.gameObject);
        AssertPlaying(up, plot.upLevelButton);
        Assert.False(step.playStarted);
        play.PlaySeconds(2.5f);
        Assert.False(up.playStarted);
        Assert.False(up.player!.gameObject.activeSelf);

        // the plot's level-up button onto a milestone: the step burst over the plot's step bar
        Level(play, b, b.GetLateBigLevel()!.level - 1);
        Vector2 c0 = Centre(plot.upLevelButton);
        string hit = EventSystem.current!.Raycast(new Vector2(c0.X, 1280 - c0.Y)).gameObject?.Path + " / " + EventSystem.current!.Raycast(c0).gameObject?.Path;
        var said = new List<string>();
        Feedback.Said += said.Add;
        ClickByPath(play, plot.upLevelButton.gameObject);
        Feedback.Said -= said.Add;
        Assert.True(next.level == b.level,  hit + string.Join("|", said) + " " + b.IsCanUpStar + " " + b.QuoteLevelUp(b.level + 1));
        AssertPlaying(step, plot.stepLevelSlider!);
        play.PlaySeconds(2.5f);

        // the dialog's level-up button: the burst over the dialog's picture, and a milestone's step burst
        ClickByPath(play, plot.button!.gameObject);
        BuildingPanel dialog = BuildingPanel.Instance!;
        Assert.True(dialog.IsDisplaying);
        play.Frames(30); // the dialog's entrance
        ClickByPath(play, dialog.uplevelButton!.gameObject);
        AssertPlaying(up, dialog.infoTab!.factroyIcon!);
        Assert.False(step.playStarted);
        play.PlaySeconds(2.5f);
        Level(play, b, b.GetLateBigLevel()!.level - 1);
        ClickByPath(play, dialog.uplevelButton.gameObject);
        AssertPlaying(step, dialog.infoTab.stepBigSlider!);
        Assert.True(dialog.infoTab.stepLevelEffectObject!.activeSelf);
        play.PlaySeconds(1.5f);
        Assert.False(step.playStarted);
        Assert.False(dialog.infoTab.stepLevelEffectObject.activeSelf);
        Assert.Empty(play.Errors.Errors);
    }
}
