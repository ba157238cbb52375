using Veltaro.Engine;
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
        Feedback.Said -= _said.Add;
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ALockedPressSaysThePlotsMissing_AndOnceOpenThePressShowsTheScienceDialog()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        GameObject button = play.Host.Get(ButtonPath);
        Assert.True(button.activeInHierarchy, "the sciences are shown greyed while locked");
        Assert.NotNull(button.GetComponent<ScienceButton>());
        Assert.False(Player.IsModuleUnlocked(GameModule.Science));

        Feedback.Said += _said.Add;
        play.Host.ClickPath(ButtonPath);
        play.Frames(2);
        Assert.Equal([Feedback.Format("msg.moduleIsLocking01", ScienceButton.PlotsMissing(), Feedback.Text("lbl.Science"))], _said);
        Assert.False(SciencePanel.Instance!.IsDisplaying);

        Player.SetModuleUnlocked(GameModule.Science);
        play.Frames(30);
        play.Host.ClickPath(ButtonPath);
        play.Frames(20);
        Assert.True(SciencePanel.Instance.IsDisplaying);
        Assert.Single(_said);
        Assert.Empty(play.Errors.Errors);
    }
}
