/*
 * Puts the player in a game where neither way of hiring a leader can be paid for, then presses
 * both buttons and compares the messages raised. The setup constructs a plot directly, since the
 * leader tab is reached through that building's panel, and replaces the player's coins and
 * contracts with known amounts. The presses are collected through Feedback.Said into _said, and
 * the test ends by checking that no dialog opened and that neither leaders nor coins changed.
 */
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Leaders.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The leader tab's hire buttons on the shipped game when the player cannot pay: greyed, and a press says what a
/// hire takes and what the player has, instead of doing nothing.
/// </summary>
public sealed class ShortHirePlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-shorthire-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();

    public void Dispose()
    {
        Feedback.Said -= _said.Add;
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>
    /// Judged by the material the image draws with, not by whether the button is interactable:
    /// these buttons must look grey and still answer a press.
    /// </summary>
    private static bool Greyed(Button b) => b.GetComponent<Image>()!.material == ResManager.GetGrayMaterial();

    [Theory]
    // coins held; a coin hire costs 500 in the shipped configuration
    [InlineData(380)]
    [InlineData(0)]
    public void WithTooFewCoinsOrNoContract_TheHireButtonsLookUnavailable_AndSayWhatAHireTakes(int coins)
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.CloseAnnouncements();
        Deed plot = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
        Assert.True(plot.Construct(play.Country, Sample.ItemManager!.Get<Factory>(play.Country.firstFactoryId)));
        play.Frames(4);
        play.CloseAnnouncements();
        Player player = Game.player!;
        // The whole balance is taken away before the wanted amount is added, so the result is
        // exactly 380 or 0 whatever the game started with or the setup changed.
        player.RemoveCoins(player.Coins);
        player.AddCoins(coins);
        player.RemoveLeaders(player.Leaders);
        int leaders = LeaderManager.Inst.GetLeaders().Count;

        BuildingPanel.Instance!.Show(plot);
        play.Frames(15);
        play.Host.ClickPath(BuildingPanel.Instance.leaderTab!.tabManage!.gameObject.Path);
        play.Frames(3);
        BuilingLeaderTab tab = BuildingPanel.Instance.leaderTab;
        Assert.True(Greyed(tab.goldButton!), "the coin hire looks pressable with " + coins + " coins");
        Assert.True(Greyed(tab.contractButton!), "the contract hire looks pressable without a contract");

        Feedback.Said += _said.Add;
        play.Host.ClickPath(tab.goldButton!.gameObject.Path);
        play.Frames(3);
        play.Host.ClickPath(tab.contractButton!.gameObject.Path);
        play.Frames(3);
        // Compared in press order, coin hire first. With 380 coins the first message is formatted
        // with 500 and 380, the second with 1 and 0.
        Assert.Equal([
            Feedback.Format("leaderui.CoinsShort", "500", coins.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Feedback.Format("leaderui.ContractsShort", "1", "0"),
        ], _said);
        Assert.False(GeneralDialog.Instance!.IsDisplaying);
        Assert.False(ObtainLeaderPanel.Instance!.IsDisplaying);
        Assert.Equal(leaders, LeaderManager.Inst.GetLeaders().Count);
        Assert.Equal(coins, player.Coins);
        Assert.Empty(play.Errors.Errors);
    }
}
