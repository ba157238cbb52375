using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>
/// The build dialog of the shipped game, opened by pressing plots by path: a plot effect that holds production back
/// is drawn apart from one that helps it, and a factory the money does not reach shows its price in red.
/// </summary>
public sealed class BuildDialogLookTests : IDisposable
{
    // Old Town's plots of the first country: production time +10 % (slower) and -15 % (faster)
    private const int SlowerPlot = 20210;
    private const int FasterPlot = 20211;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-build-look-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>A first session that leaves every plot open up to the two, saved.</summary>
    private void SaveWithTheTwoPlotsOpen()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        foreach (Area a in play.Country.Areas)
        {
            a.IsUnlocked = true;
            a.UpdatePlayerPrefs();
            foreach (Deed d in a.Deeds)
            {
                d.IsUnlocked = true;
                d.UpdatePlayerPrefs();
            }
            if (a.Deeds.Any(d => d.sid == FasterPlot))
                break;
        }
        Game.player!.UpdatePlayerPrefs();
        PreferencesFactory.Save();
        play.Frames(2);
        play.Quit();
    }

    private static FactoryBar Open(CountryPlay play, int plot, int factory)
    {
        DeedButton? button = play.Map.GetDeedButton(plot);
        Assert.True(button != null, "no button for plot " + plot);
        play.Map.MoveToDeedButton(button);
        play.Frames(30);
        play.Host.ClickPath(button.button!.gameObject.Path);
        play.Frames(15);
        Assert.True(BuildPanel.Instance!.IsDisplaying, "the build dialog did not open");
        return BuildPanel.Instance.gameObject.GetComponentsInChildren<FactoryBar>().Single(b => b.factory?.sid == factory);
    }

    [Fact]
    public void APlotThatSlowsProduction_IsDrawnInRedWithItsOwnPicture_AndAShortPriceIsRed()
    {
        SaveWithTheTwoPlotsOpen();
        using CountryPlay play = new CountryPlay(_data).Start();
        play.CloseAnnouncements();
        Deed slower = play.Plots.Single(d => d.sid == SlowerPlot);
        Deed faster = play.Plots.Single(d => d.sid == FasterPlot);
        Assert.Equal((Deed.EffectType.ProductCycle, 10), (slower.effectType, slower.effectValue));
        Assert.Equal((Deed.EffectType.ProductCycle, -15), (faster.effectType, faster.effectValue));
        Money money = play.Country.Money!;
        money.Remove(money.Value);

        FactoryBar slow = Open(play, SlowerPlot, slower.affectedFactoryIds[0]);
        Assert.True(slow.effectText!.gameObject.activeInHierarchy);
        Assert.Equal("Production time +10%", slow.effectText.text);
        Assert.Equal(Palette.Refusal, slow.effectText.color);
        string slowPicture = slow.effectImage!.sprite!.name;
        // no money at all: every price is short, in the refusal colour
        Assert.Equal(Palette.Refusal, slow.moneyCountText!.color);
        play.Host.PressKey(Key.Escape);
        play.Frames(15);

        FactoryBar fast = Open(play, FasterPlot, faster.affectedFactoryIds[0]);
        Assert.Equal("Production time -15%", fast.effectText!.text);
        Assert.Equal(Palette.Success, fast.effectText.color);
        Assert.NotEqual(slowPicture, fast.effectImage!.sprite!.name);
        Assert.Empty(play.Errors.Errors);
    }
}
