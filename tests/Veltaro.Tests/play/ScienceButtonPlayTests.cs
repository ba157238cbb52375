/*
 * Drives the science button of a running game through pointer presses and checks what the player
 * is told or shown. Both tests start a CountryPlay on the data folder of their own test instance,
 * which Dispose removes. The first presses while the module is locked, collecting messages from
 * Feedback.Said in _said, then unlocks the module and expects the dialog in place of a second
 * message. The second builds a farm first, because the science it reads belongs to the farm's
 * wheat, then picks that science in the tree and reads its name and effect text.
 */
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Sciences.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>The science button on the shipped country screen's module bar: locked it says how far the player is, open it shows the sciences.</summary>
public sealed class ScienceButtonPlayTests : IDisposable
{
    private const string ButtonPath = "HudCanvas/BottomBar/ScienceButton";

    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-science-button-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();

    public void Dispose()
    {
        // Said is reached through the type, so a handler left on it would outlast this test and
        // keep collecting. Removing it is harmless in the test that never subscribed, since taking
        // an absent handler off an event does nothing.
        Feedback.Said -= _said.Add;
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Fact]
    public void ALockedPressSaysThePlotsMissing_AndOnceOpenThePressShowsTheScienceDialog()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        GameObject button = play.Host.Get(ButtonPath);
        Assert.True(button.activeInHierarchy, "the sciences are shown greyed while locked");
        Assert.NotNull(button.GetComponent<ScienceButton>());
        Assert.False(Player.IsModuleUnlocked(GameModule.Science));

        // Subscribed only now, after start-up, because the list is compared whole below and an
        // earlier message would break the match.
        Feedback.Said += _said.Add;
        play.Host.ClickPath(ButtonPath);
        play.Frames(2);
        // The expected text is built from the same message key and PlotsMissing, so the check
        // follows the current count and wording instead of fixing either.
        Assert.Equal([Feedback.Format("msg.moduleIsLocking01", ScienceButton.PlotsMissing(), Feedback.Text("lbl.Science"))], _said);
        Assert.False(SciencePanel.Instance!.IsDisplaying);

        Player.SetModuleUnlocked(GameModule.Science);
        play.Frames(30);
        play.Host.ClickPath(ButtonPath);
        play.Frames(20);
        Assert.True(SciencePanel.Instance.IsDisplaying);
        // The list still holds the one message from the locked press, so the press that opened the
        // dialog said nothing.
        Assert.Single(_said);
        Assert.Empty(play.Errors.Errors);
    }

    /// <summary>
    /// A science of one product or factory names it plainly before its effect, "Wheat: Output", never as a bracketed
    /// placeholder ("[Wheat] Output"); a science of the whole country shows its effect alone.
    /// </summary>
    [Fact]
    public void TheCountrysSciences_NameWhatTheyRaisePlainly()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        // the farm on the free plot: its wheat opens the wheat science
        DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        play.Tap(plot.GetComponentInChildren<Button>()!);
        play.Frames(15);
        play.Tap(BuildPanel.Instance!.GetFactoryBarByIndex(0)!.moneyBuildButton!.transform);
        play.Frames(60);
        play.CloseAnnouncements();
        Player.SetModuleUnlocked(GameModule.Science);
        play.Frames(30);
        play.Host.ClickPath(ButtonPath);
        play.Frames(20);
        const string body = "SciencePanel/Canvas/Panel/Body/";
        play.Host.ClickPath(body + "Tabs/bar_1");
        play.Frames(2);
        ScienceTree tree = SciencePanel.Instance!.ScienceTree!;
        var sciences = ((ScienceManager)tree.Manager!).Sciences;
        Science wheatScience = sciences[0];
        Assert.Equal(ScienceType.RaiseProduct, wheatScience.scienceType);
        Assert.Equal("Wheat", Sample.ItemManager!.Get<Product>(wheatScience.affectProductId)!.Name);
        // Single throws unless exactly one bar in the map carries this science, so a missing or
        // doubled node fails here rather than at the click.
        ScienceBar node = play.Host.Get(body + "TreeView/Map").GetComponentsInChildren<ScienceBar>().Single(b => b.science == wheatScience);
        play.Host.ClickPath(node.gameObject.Path + "/Plate");
        play.Frames(2);
        Assert.Same(wheatScience, tree.scienceInfoBar!.science);
        Text name = tree.scienceInfoBar!.scienceNameText!;
        Assert.StartsWith("Wheat: Output", name.text);
        Assert.DoesNotContain("[", name.text);
        Assert.StartsWith("Now: Wheat: output +", tree.scienceInfoBar.scienceInfoText!.text);
        Assert.Empty(play.Errors.Errors);
    }
}
