using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Leaders.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The leader dialogs of the shipped game say what a press would do: "Hire again" is grey once nothing is left to
/// pay with, the appointment's row says the profit on the line that announces it, and Recall has one colour in the
/// leader manager and in the building's leader tab.
/// </summary>
public sealed class LeaderStatesPlayTests
{
    private const string ButtonPath = "HudCanvas/BottomBar/LeaderManagementButton";

    private static string SpriteOf(Button b) => ((Image)b.targetGraphic!).sprite!.name;

    [Fact]
    public void HireAgainWithNothingToPay_IsGrey_TheProfitIsSaid_AndRecallLooksTheSameInBothDialogs()
    {
        using CountryPlay play = new CountryPlay().Start();
        play.CloseAnnouncements();
        Deed plot = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
        Assert.True(plot.Construct(play.Country, Sample.ItemManager!.Get<Factory>(play.Country.firstFactoryId)));
        Player.SetModuleUnlocked(GameModule.LeaderManagement);
        play.Frames(4);
        play.CloseAnnouncements();
        Assert.True(play.Host.StepUntil(() => play.Host.Get(ButtonPath).activeInHierarchy, 900), "the leaders' button did not show");
        play.Frames(30);
        play.CloseAnnouncements();

        play.Host.ClickPath(ButtonPath);
        play.Frames(3);
        LeaderManagerBar row = LeaderManagerPanel.Instance!.Rows.Find(r => r.deed == plot)!;
        play.Host.ClickPath(row.appointButton!.gameObject.Path);
        play.Frames(3);
        SelectLeaderPanel select = SelectLeaderPanel.Instance!;
        // the starting contract pays the hire; the 100 starting coins do not pay another (500)
        Assert.Equal(1, Game.player!.Leaders);
        Assert.True(Game.player.Coins < Game.cfg!.outlayCoins);
        play.Host.ClickPath(select.contractButton!.gameObject.Path);
        play.Frames(3);
        ObtainLeaderPanel hire = ObtainLeaderPanel.Instance!;
        Assert.True(hire.IsDisplaying);
        Assert.Equal(0, Game.player.Leaders);
        Assert.True(hire.continueExtractButton!.gameObject.activeInHierarchy);
        Assert.Equal(ResManager.GetGrayMaterial(), hire.continueExtractButton.targetGraphic!.material);
        play.Host.ClickPath(hire.closeButton!.gameObject.Path);
        play.Frames(3);

        Text profit = select.Rows[0]!.tipsText!;
        Assert.Matches(@"[0-9] ?%$", profit.text);
        play.Host.ClickPath(select.Rows[0]!.appointButton!.gameObject.Path);
        play.PlaySeconds(0.6f);
        Assert.NotEqual(0, plot.building.leaderId);
        string inManager = SpriteOf(row.evacuateButton!);
        play.Host.PressKey(Key.Escape);
        play.Frames(3);

        BuildingPanel.Instance!.Show(plot);
        play.Frames(15);
        play.Host.ClickPath(BuildingPanel.Instance.leaderTab!.tabManage!.gameObject.Path);
        play.Frames(3);
        LeaderBar seated = BuildingPanel.Instance.leaderTab.leaderBar!;
        Assert.Equal(Feedback.Text("leaderui.but.Evacuate"), seated.evacuateText!.text);
        Assert.Equal(inManager, SpriteOf(seated.evacuateButton!));
        Assert.Empty(play.Errors.Errors);
    }
}
