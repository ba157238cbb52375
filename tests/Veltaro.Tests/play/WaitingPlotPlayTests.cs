using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;

namespace Veltaro.Tests.play;

/// <summary>
/// A mill with no wheat waits: its ring on the map turns red, and the building dialog the player opens from the plot
/// says in words what the red ring means; a farm that runs shows no such line.
/// </summary>
public sealed class WaitingPlotPlayTests
{
    [Fact]
    public void AMillWithoutWheat_HasARedRing_AndItsDialogSaysWhatTheRingMeans()
    {
        using CountryPlay play = new CountryPlay().Start();
        play.CloseAnnouncements();
        Deed plot = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
        Assert.True(plot.Construct(play.Country, Sample.ItemManager!.Get<Factory>(40202)!)); // a mill, and no farm
        GameManager.SafeQueueMessage(new BuildingStateMessgae(BuildingMessage.refreshAll));
        play.Fast();
        play.PlaySeconds(20);
        play.Fast(1);
        play.Frames(5);
        play.CloseAnnouncements();
        DeedButton button = play.Map.deedButtons.First(b => b.deed == plot);
        Assert.True(play.Host.StepUntil(() => button.RingState == 3, 600), // waiting for inputs: red
            "the mill's ring is " + button.RingState + ", view " + button.CurrentView + ", shown " + button.isActiveAndEnabled);

        play.Tap(button.button!);
        play.Frames(15);
        BuildingPanel panel = BuildingPanel.Instance!;
        Assert.True(panel.IsDisplaying);
        GameObject waiting = panel.infoTab!.waitingObject!;
        Assert.True(waiting.activeInHierarchy, "the dialog does not say why the ring is red");
        Assert.StartsWith("Waiting for its inputs: the red ring", waiting.GetComponentInChildren<Veltaro.Engine.UI.Text>()!.text, StringComparison.Ordinal);
        Assert.Empty(play.Errors.Errors);
    }
}
