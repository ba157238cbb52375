/*
 * Plays one long session on the country screen by clicking paths, then starts a second game on the
 * same save folder to read the result back. The steps form a chain: the plot built first gives the
 * manager its row, the leader hired in the appointment dialog fills that row, and the coin hire
 * and mass dismissal run while he is seated. The panels are reached through their static
 * instances, the leaders through LeaderManager, and the row found at the start is reused
 * throughout. Ids and totals pass between the two runs in locals, so reordering the steps changes
 * the counts expected later.
 */
using Veltaro.Engine;
using Veltaro.Leaders.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The shipped game's leader manager: opened by its module button, a leader hired with the starting contract from
/// the appointment dialog, appointed, its effect counted up on the row, recalled, appointed again; a second leader
/// hired with coins and dismissed for tech points by the mass dismissal, which leaves the appointed one seated; a
/// relaunch finds leaders, contracts, tech points and the plot's leader as left.
/// </summary>
public sealed class LeaderManagerPlayTests : IDisposable
{
    private const string ButtonPath = "HudCanvas/BottomBar/LeaderManagementButton";
    /// <summary>
    /// The random part gives each test instance its own folder, while both launches inside the test
    /// share it, which is what lets the second one find the first one's save.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-manager-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has ended, when both using blocks have already closed their
    /// games, so the folder is no longer in use by them.
    /// </summary>
    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Fact]
    public void ModuleButton_Manager_HireFromTheAppointmentDialog_Appoint_Animate_Recall_Dismiss_AndRelaunch()
    {
        // Declared outside the first using block because the second launch compares its own loaded
        // state with these values.
        int hiredId, plotId, techAfter, leadersAfter;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            play.CloseAnnouncements();
            Deed plot = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
            // Built through the model rather than the build dialog: the manager lists constructed
            // buildings, so without this there would be no row to work on.
            Assert.True(plot.Construct(play.Country, Sample.ItemManager!.Get<Factory>(play.Country.firstFactoryId)));
            PreferencesFactory.Save();
            plotId = plot.sid;
            Player.SetModuleUnlocked(GameModule.LeaderManagement);
            play.Frames(4);
            play.CloseAnnouncements();
            // the module's picture flies to the bar, and the button shows when it lands
            Assert.True(play.Host.StepUntil(() => play.Host.Get(ButtonPath).activeInHierarchy, 900), "the leaders' button did not show");
            play.Frames(30);
            play.CloseAnnouncements();

            play.Host.ClickPath(ButtonPath);
            play.Frames(3);
            LeaderManagerPanel manager = LeaderManagerPanel.Instance!;
            Assert.True(manager.IsDisplaying);
            // Collection equality in xUnit compares order as well as content, so the manager must
            // list the buildings in the country's own order.
            Assert.Equal(play.Country.GetIsConstructedBuildings(), manager.Deeds);
            // The row is kept for the rest of the first run, so the later checks also rely on the
            // manager refreshing this object instead of replacing it.
            LeaderManagerBar row = manager.Rows.Find(r => r.deed == plot)!;
            Assert.False(row.offlineText!.gameObject.activeSelf);
            Assert.True(row.notlLeaderObject!.activeSelf);

            play.Host.ClickPath(row.appointButton!.gameObject.Path);
            play.Frames(3);
            SelectLeaderPanel select = SelectLeaderPanel.Instance!;
            Assert.True(select.IsDisplaying);
            Assert.Empty(select.Choices);
            Assert.True(select.notLeaderObject!.activeSelf);

            play.Host.ClickPath(select.contractButton!.gameObject.Path);
            play.Frames(3);
            ObtainLeaderPanel hire = ObtainLeaderPanel.Instance!;
            Assert.True(hire.IsDisplaying);
            hiredId = hire.leader!.sid;
            // The hire used up the starting contracts completely; the relaunch expects the same
            // zero.
            Assert.Equal(0, Game.player!.Leaders);
            play.Host.ClickPath(hire.closeButton!.gameObject.Path);
            play.Frames(3);
            Assert.Equal(hiredId, select.Choices[0].Leader.sid);

            play.Host.ClickPath(select.Rows[0]!.appointButton!.gameObject.Path);
            play.Frames(1);
            Assert.Equal(hiredId, plot.building.leaderId);
            Assert.False(select.IsDisplaying);
            // Checked one frame after the press, while the count is still running; the 0.6 seconds
            // played below are enough to finish it.
            Assert.True(row.IsAnimating);
            // Taken from the same calculation the panel uses, so the row's final scale can be
            // compared exactly without writing the number here.
            float effect = LeaderManagerPanel.GetLeaderEffectBuilding(plot, hiredId);
            play.PlaySeconds(0.6f);
            Assert.False(row.IsAnimating);
            Assert.Equal(effect, row.scale);
            Assert.Equal(LeaderManagerPanel.LeaderOffLineToString(effect), row.offlineText.text);
            Assert.True(row.changeButton!.gameObject.activeSelf);

            play.Host.ClickPath(row.evacuateButton!.gameObject.Path);
            // A recall counts the effect down as well, so the row needs the same time before its
            // scale is exactly 0.
            play.PlaySeconds(0.6f);
            Assert.Equal(0, plot.building.leaderId);
            // The seat is recorded on both sides, the building's leaderId and the leader's deedId,
            // and a recall has to clear both.
            Assert.Equal(0, LeaderManager.Inst.GetLeaderById(hiredId)!.deedId);
            Assert.Equal(0f, row.scale);
            Assert.True(row.appointButton.gameObject.activeSelf);

            // appointed again, to find it after the relaunch
            play.Host.ClickPath(row.appointButton.gameObject.Path);
            play.Frames(3);
            play.Host.ClickPath(select.Rows[0]!.appointButton!.gameObject.Path);
            play.Frames(3);
            Assert.Equal(hiredId, plot.building.leaderId);

            // a second leader hired with coins from the appointment dialog, then every free leader up to "sss" dismissed
            Player player = Game.player!;
            // Adds the difference, so the balance is exactly the price whatever the player held
            // before. With a price of 50 and 20 coins held it would add 30, and the purchase
            // leaves 0.
            player.AddCoins(Game.cfg!.outlayCoins - player.Coins);
            int techBefore = player.TechValue;
            // The change button opens the same appointment dialog, used here for hiring; the
            // seated leader keeps his plot.
            play.Host.ClickPath(row.changeButton.gameObject.Path);
            play.Frames(3);
            Assert.True(select.IsDisplaying);
            play.Host.ClickPath(select.goldButton!.gameObject.Path);
            play.Frames(3);
            // Paying with coins asks for confirmation first, and the leader is made after this
            // press.
            play.Host.ClickPath("GeneralDialog/Canvas/Panel/Buttons/OkButton");
            play.Frames(3);
            Leader bought = hire.leader!;
            Assert.NotEqual(hiredId, bought.sid);
            Assert.Equal(0, player.Coins);
            play.Host.ClickPath(hire.closeButton!.gameObject.Path);
            play.Frames(3);
            // The first leader is missing from the choices because he is seated, which leaves the
            // new one alone in the list.
            Assert.Equal([bought], select.Choices.Select(c => c.Leader));

            play.Host.ClickPath(select.dismssalButton!.gameObject.Path);
            play.Frames(3);
            DismissesLaederPanel mass = DismissesLaederPanel.Instance!;
            Assert.True(mass.IsDisplaying);
            Assert.Equal("d", mass.maxQuality);
            // The last skill button raises the limit from "d" to "sss", so the new leader is
            // covered whatever his quality turned out to be.
            play.Host.ClickPath(mass.skills[^1]!.gameObject.Path);
            play.Frames(2);
            Assert.Equal("sss", mass.maxQuality);
            Assert.Equal([bought], mass.dismssLeaders);
            play.Host.ClickPath(mass.DismissalButton!.gameObject.Path);
            play.Frames(3);
            Assert.Null(LeaderManager.Inst.GetLeaderById(bought.sid));
            // The gain is the dismissed leader's own tech value, read from the object still held
            // here after the manager has dropped him.
            Assert.Equal(techBefore + bought.SkillTechValue, player.TechValue);
            Assert.Empty(select.Choices);
            Assert.Equal(hiredId, plot.building.leaderId);
            Assert.Equal(plotId, LeaderManager.Inst.GetLeaderById(hiredId)!.deedId);
            techAfter = player.TechValue;
            leadersAfter = LeaderManager.Inst.GetLeaders().Count;
            Assert.Empty(play.Errors.Errors);
            // Ends the first run before the second opens the same folder.
            play.Quit();
        }
        // Nothing is pressed in this run: what it finds comes from the save, and both sides of the
        // seat are checked again.
        using (CountryPlay again = new CountryPlay(_data).Start())
        {
            Deed plot = again.Plots.First(d => d.sid == plotId);
            Assert.Equal(hiredId, plot.building.leaderId);
            Assert.Equal(plotId, LeaderManager.Inst.GetLeaderById(hiredId)!.deedId);
            Assert.Equal(0, Game.player!.Leaders);
            Assert.Equal(techAfter, Game.player.TechValue);
            Assert.Equal(leadersAfter, LeaderManager.Inst.GetLeaders().Count);
            Assert.Equal(0, Game.player.Coins);
        }
    }
}
