/*
 * Plays leader hires on a started game session, partly by clicking interface paths and partly by
 * calling the hire dialog's static methods directly. Each scenario starts a session on the test's
 * own data folder, sets the coin balance to an exact figure, hires, and then compares coins,
 * contracts and the leader list with what they were before. Clicks are followed by a few played
 * frames, so the dialogs have reacted before anything is asserted. Coins, contracts, the leader
 * list and the configuration are reached through static objects, so the steps inside one scenario
 * build on each other and their order matters.
 */
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Leaders.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// Hiring leaders in the shipped game: through the leader tab's two buttons, the coin question and the hire
/// dialog's "again" button; the coin and contract rules; a relaunch finds the leaders, coins and contracts as left.
/// </summary>
public sealed class HirePlayTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, while two sessions started inside
    /// one test share it, which is what lets a relaunch find the first session's progress.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-hire-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects the messages raised through Feedback.Said; only the rules test subscribes it, and
    /// clears it before each refusal so that the exact list can be compared.
    /// </summary>
    private readonly List<string> _said = new();

    public void Dispose()
    {
        // Feedback.Said is static and would outlive this instance, so the handler is detached here
        // even when an assertion failed halfway; removing one that was never added does nothing.
        Feedback.Said -= _said.Add;
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>
    /// Empties the balance before adding, so the result is exactly n whatever the player held: with
    /// 300 held and n = 500 it removes 300, then adds 500.
    /// </summary>
    private static void SetCoins(int n)
    {
        Player p = Game.player!;
        p.RemoveCoins(p.Coins);
        p.AddCoins(n);
    }

    /// <summary>The country's first factory on the first free open plot, with the announcements closed.</summary>
    private static Deed BuildFirstFactory(CountryPlay play)
    {
        play.CloseAnnouncements();
        Deed plot = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
        Assert.True(plot.Construct(play.Country, Sample.ItemManager!.Get<Factory>(play.Country.firstFactoryId)));
        PreferencesFactory.Save();
        play.Frames(4);
        // Closed a second time so that an announcement raised by the construction is not left up
        // when the tests go on to click.
        play.CloseAnnouncements();
        return plot;
    }

    [Fact]
    public void LeaderTab_HiresWithTheStartingContract_ThenWithCoinsTwice_AndARelaunchFindsItAllAsLeft()
    {
        int leadersAfter;
        // The block disposes the first session before the second one starts on the same folder;
        // only leadersAfter is carried across for the comparison.
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            Deed plot = BuildFirstFactory(play);
            var leaders = LeaderManager.Inst;
            int before = leaders.GetLeaders().Count;
            Assert.Equal(1, Game.player!.Leaders);

            BuildingPanel.Instance!.Show(plot);
            play.Frames(15);
            play.Host.ClickPath(BuildingPanel.Instance.leaderTab!.tabManage!.gameObject.Path);
            play.Frames(3);
            BuilingLeaderTab tab = BuildingPanel.Instance.leaderTab;
            play.Host.ClickPath(tab.contractButton!.gameObject.Path);
            play.Frames(3);
            ObtainLeaderPanel hire = ObtainLeaderPanel.Instance!;
            Assert.True(hire.IsDisplaying);
            Assert.Equal(0, Game.player.Leaders);
            Assert.Equal(before + 1, leaders.GetLeaders().Count);
            // Same, not Equal: the dialog must show the very object the manager holds under that
            // id, not a lookalike.
            Assert.Same(leaders.GetLeaderById(hire.leader!.sid), hire.leader);
            play.Host.ClickPath(hire.closeButton!.gameObject.Path);
            play.Frames(3);
            Assert.False(hire.IsDisplaying);
            Assert.Contains(hire.leader, tab.Candidates);

            // Enough for exactly two hires at 500: the first leaves 500, the second 0.
            SetCoins(1000);
            play.Host.ClickPath(tab.goldButton!.gameObject.Path);
            play.Frames(3);
            Assert.Equal(Feedback.Format("leaderui.GlodExtractTips", 500), GeneralDialog.Instance!.Message);
            play.Host.ClickPath("GeneralDialog/Canvas/Panel/Buttons/OkButton");
            play.Frames(3);
            Assert.Equal(500, Game.player.Coins);
            // Kept before the click, because hiring again replaces the leader in this same dialog
            // object.
            Leader first = hire.leader!;
            // No OK click follows here: the "again" button takes the second 500 without the coin
            // question.
            play.Host.ClickPath(hire.continueExtractButton!.gameObject.Path);
            play.Frames(3);
            Assert.Equal(0, Game.player.Coins);
            Assert.NotSame(first, hire.leader);
            Assert.True(hire.IsDisplaying);
            play.Host.ClickPath(hire.closeButton!.gameObject.Path);
            play.Frames(3);
            Assert.Contains(hire.leader, tab.Candidates);
            leadersAfter = leaders.GetLeaders().Count;
            // One contract hire and two coin hires make three new leaders.
            Assert.Equal(before + 3, leadersAfter);
            Assert.Empty(play.Errors.Errors);
            play.Quit();
        }
        using (CountryPlay again = new CountryPlay(_data).Start())
        {
            Assert.Equal(leadersAfter, LeaderManager.Inst.GetLeaders().Count);
            Assert.Equal(0, Game.player!.Coins);
            Assert.Equal(0, Game.player.Leaders);
        }
    }

    // a hire by the leader tab's contract or coin button: the hire dialog's counter line of that way (its text
    // component) says what is left or what it cost, the other line is hidden
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHire_ShowsTheCounterOfItsWay_OnItsTextComponent(bool withCoins)
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Deed plot = BuildFirstFactory(play);
        SetCoins(1000);
        BuildingPanel.Instance!.Show(plot);
        play.Frames(15);
        play.Host.ClickPath(BuildingPanel.Instance.leaderTab!.tabManage!.gameObject.Path);
        play.Frames(3);
        BuilingLeaderTab tab = BuildingPanel.Instance.leaderTab;
        if (withCoins)
        {
            play.Host.ClickPath(tab.goldButton!.gameObject.Path);
            play.Frames(3);
            play.Host.ClickPath("GeneralDialog/Canvas/Panel/Buttons/OkButton");
        }
        else
            play.Host.ClickPath(tab.contractButton!.gameObject.Path);
        play.Frames(3);
        ObtainLeaderPanel hire = ObtainLeaderPanel.Instance!;
        Assert.True(hire.IsDisplaying);

        // Passing true includes inactive objects, without which the hidden line could not be
        // found; Single also fails the test if a name is missing or occurs twice.
        TextComponent Counter(string name) =>
            hire.gameObject.GetComponentsInChildren<TextComponent>(true).Single(c => c.gameObject.name == name);
        TextComponent shown = Counter(withCoins ? "GoldCount" : "ContractCount"), hidden = Counter(withCoins ? "ContractCount" : "GoldCount");
        // the starting contract is spent by a contract hire (1 - 1 = 0 left); a coin hire costs the configured 500
        string expected = withCoins ? Feedback.Format("leaderui.HirePrice", 500) : Feedback.Format("leaderui.Contracts", 0);
        Assert.True(shown.gameObject.activeInHierarchy);
        Assert.Equal(expected, shown.textComponent!.text);
        Assert.False(hidden.gameObject.activeInHierarchy);
        Assert.Empty(play.Errors.Errors);
    }

    /// <summary>
    /// Runs as one sequence in a single session, each step resetting the coins or contracts it
    /// depends on. The two null arguments are the success and completion callbacks, which these
    /// rules do not need.
    /// </summary>
    [Fact]
    public void HireRules_Coins_Contracts_TheLeaderLimit_AndAMissingTemplate()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Feedback.Said += _said.Add;
        play.CloseAnnouncements();
        LeaderManager leaders = LeaderManager.Inst;
        Player player = Game.player!;

        // One coin under the price is refused with the balance untouched; exactly 500 in the next
        // step is accepted.
        SetCoins(499);
        Assert.Null(ObtainLeaderPanel.CoinsExtract(null, null));
        Assert.Equal(499, player.Coins);
        SetCoins(500);
        Assert.NotNull(ObtainLeaderPanel.CoinsExtract(null, null));
        Assert.Equal(0, player.Coins);

        // coins spent while the question is open: the answer charges nothing
        SetCoins(500);
        Action<bool>? answer = null;
        // Stands in for the question dialog: it stores the answer callback and returns true, so
        // the test can change the balance before answering.
        ConfirmPrompt.Install((_, a) => { answer = a; return true; });
        int count = leaders.GetLeaders().Count;
        ObtainLeaderPanel.OnCilckCoinsExtract(null, null);
        player.RemoveCoins(1);
        // Says yes with 499 coins left, so the balance has to be checked again at the answer, not
        // only when the question opened.
        answer!(true);
        Assert.Equal(499, player.Coins);
        Assert.Equal(count, leaders.GetLeaders().Count);

        // at the most leaders a contract is kept, coins still hire
        while (leaders.GetLeaders().Count < Game.cfg!.maxLeaders)
            leaders.AddMade(new Leader { deletable = true }, Sample.ItemManager);
        // Adds the difference to reach exactly one contract: with 0 held it adds 1, with 1 held it
        // adds 0.
        player.AddLeaders(1 - player.Leaders);
        _said.Clear();
        Assert.Null(ObtainLeaderPanel.OnCilckContractExtract(null, null));
        Assert.Equal(1, player.Leaders);
        Assert.Equal([Feedback.Text("leader.ExtractFail")], _said);
        SetCoins(500);
        Assert.NotNull(ObtainLeaderPanel.CoinsExtract(null, null));
        Assert.Equal(0, player.Coins);

        // a missing template: refused, nothing paid
        Game.cfg.defaultCoinsSid = 987654;
        // The full price is in hand, so the refusal can only come from the template id changed
        // above; that change stays in the configuration, which is why this step is last.
        SetCoins(500);
        _said.Clear();
        Assert.Null(ObtainLeaderPanel.CoinsExtract(null, null));
        Assert.Equal(500, player.Coins);
        Assert.Equal([Feedback.Text("leader.ExtractFail")], _said);
    }

    [Fact]
    public void HireAgain_ThenClose_CompletesOnce_WithTheSecondLeader()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.CloseAnnouncements();
        var completed = new List<int>();
        int succeeded = 0;
        // Closes the dialog if it is already up when a hire succeeds, so hiring again can close it
        // in the middle of the exchange; that must not count as completion.
        void Succeed()
        {
            succeeded++;
            if (ObtainLeaderPanel.Instance is { IsDisplaying: true } p)
                p.CloseCanvas();
        }

        SetCoins(1000);
        Leader first = ObtainLeaderPanel.CoinsExtract(Succeed, completed.Add)!;
        play.Frames(2);
        ObtainLeaderPanel hire = ObtainLeaderPanel.Instance!;
        play.Host.ClickPath(hire.continueExtractButton!.gameObject.Path);
        play.Frames(2);
        Leader second = hire.leader!;
        Assert.NotSame(first, second);
        // Still empty after two hires: replacing the first leader does not report it as completed.
        Assert.Empty(completed);
        play.Host.ClickPath(hire.closeButton!.gameObject.Path);
        play.Frames(2);
        // Comparing the whole list checks both the count and the leader: a completion for the
        // first one would add a second entry.
        Assert.Equal([second.sid], completed);
        Assert.Equal(2, succeeded);
        Assert.Empty(play.Errors.Errors);
    }
}
