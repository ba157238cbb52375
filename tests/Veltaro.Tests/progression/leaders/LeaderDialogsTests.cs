/*
 * Drives the leader dialogs of the shipped game by clicks, wheel turns and frames, and checks the
 * leaders, plots, payments, texts and sounds that result. Most tests call Start, which begins a
 * play in the test's own data folder and builds a factory on one plot, and then Made, which adds
 * leaders with chosen skills. What the game says and plays collects in _said and _played, which a
 * test clears just before the action it measures. Observers and faults set on shared objects are
 * taken off again in Dispose or in a finally block.
 */
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Leaders.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression;

/// <summary>
/// The leaders' dialogs in the shipped game: recall and replacement from the manager and the appointment list, the
/// single and the mass dismissal, the granted leaders' presentation, the leader card of a template, the skills of one
/// type, a leader's factories, the appointment list that makes rows only for the leaders in view, and the dialogs
/// that stay across a scene load. Leaders are made with the shipped skills (650TG: type T, grade G; techValue 1, 2,
/// 4, 8 ... for the grades d, c, b, a ...).
/// </summary>
public sealed class LeaderDialogsTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for every test case, so the GUID gives each case a folder of its
    /// own.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-leaderdialogs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();
    private readonly List<AudioClip?> _played = new();

    /// <summary>
    /// Runs after a test whether it passed or failed, and after the play, which the test's own
    /// using statement disposes first. Delegates compare by target and method, so the method groups
    /// written here match the ones Start added.
    /// </summary>
    public void Dispose()
    {
        Feedback.Said -= _said.Add;
        Feedback.Played -= _played.Add;
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>
    /// Returns a running play with a factory built on the given plot; the caller must dispose the
    /// play. Announcements are closed once more after the last frames, so that one opened meanwhile
    /// does not lie over the dialog a test is about to click.
    /// </summary>
    private CountryPlay Start(out Deed plot)
    {
        // the feedback's observers belong to the game, so they are added once the play has made its game
        CountryPlay play = new CountryPlay(_data);
        Feedback.Said += _said.Add;
        Feedback.Played += _played.Add;
        play.Start();
        play.CloseAnnouncements();
        // First throws when no plot is both unlocked and empty, so each test that uses Start
        // relies on the shipped game beginning with such a plot.
        plot = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
        Assert.True(plot.Construct(play.Country, Sample.ItemManager!.Get<Factory>(play.Country.firstFactoryId)));
        PreferencesFactory.Save();
        play.Frames(4);
        play.CloseAnnouncements();
        return play;
    }

    /// <summary>A leader of the selected country (or of <paramref name="country"/>) with these shipped skills.</summary>
    private static Leader Made(int[] skills, bool deletable = true, int country = 0, int[]? factories = null)
    {
        // Country 0 stands for the selected country, so a play must be running before this is
        // called. An empty factory list leaves the leader free to take the built plot, while a
        // filled one confines the leader to the factories in it.
        var l = new Leader
        {
            name = "leader.name_1",
            skillIds = skills,
            countryId = country != 0 ? country : Sample.ItemManager!.GetSelected<Country>()!.sid,
            deletable = deletable,
            factoryIds = factories ?? [],
        };
        LeaderManager.Inst.AddMade(l, Sample.ItemManager);
        return l;
    }

    [Fact]
    public void Recall_FromAManagerRow_FreesBothSides_WithOneSaveAndOneRefreshMessage_AndTheTwoSounds()
    {
        using CountryPlay play = Start(out Deed plot);
        Leader l = Made([65012]);
        Assert.True(LeaderManager.Inst.Appoint(l, play.Country, plot).Done);
        LeaderManagerPanel.Instance!.Show();
        play.Frames(3);
        LeaderManagerBar row = LeaderManagerPanel.Instance.Rows.Find(r => r.deed == plot)!;
        int messages = 0;
        GameManager.SafeAddListener<BuildingStateMessgae>(_ =>
        {
            messages++;
            return false;
        });
        // One frame passes before the count is reset, so messages left over from the appointment
        // are not counted as the recall's.
        play.Frames(1);
        messages = 0;
        // Both counters have been running since before the recall, so it is measured by
        // difference: each must rise by exactly one, however many parts of the state the recall
        // touches.
        int prefsSaves = PreferencesFactory.Table.prefs.SaveRequests, recordSaves = LeaderManager.Inst.Record!.SaveRequests;
        _played.Clear();

        play.Host.ClickPath(row.evacuateButton!.gameObject.Path);
        play.Frames(2);

        Assert.Equal(0, plot.building.leaderId);
        Assert.Equal(0, l.deedId);
        Assert.Equal(prefsSaves + 1, PreferencesFactory.Table.prefs.SaveRequests);
        Assert.Equal(recordSaves + 1, LeaderManager.Inst.Record.SaveRequests);
        Assert.Equal(1, messages);
        AudioRegistry sounds = Game.audios!;
        // The filter drops other sounds but keeps order and number: the removal clip must come
        // first, the ordinary one second, and neither twice.
        Assert.Equal([sounds.leaderRemovalClip, sounds.ordinaryClip], _played.Where(c => c == sounds.leaderRemovalClip || c == sounds.ordinaryClip));
        Assert.Equal([Feedback.Text("leader.RemoveSuccess")], _said);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void AForcedBindFailure_AfterTheOldLeaderLeft_SeatsTheOldLeaderAgain_AndSaysSo()
    {
        using CountryPlay play = Start(out Deed plot);
        Leader old = Made([65011]);
        Leader candidate = Made([65014]);
        Assert.True(LeaderManager.Inst.Appoint(old, play.Country, plot).Done);
        SelectLeaderPanel select = SelectLeaderPanel.Instance!;
        select.Show(plot);
        play.Frames(3);
        SelectLeaderBar row = select.Rows.Find(r => r.leader == candidate)!;
        // The fault hits the candidate alone. The old leader has to leave the plot before the
        // candidate is bound, and seating the old one again must still be able to succeed.
        LeaderManager.Inst.BindFault = (l, _) => l == candidate;
        try
        {
            _said.Clear();
            play.Host.ClickPath(row.appointButton!.gameObject.Path);
            play.Frames(2);
        }
        finally
        {
            // Cleared even when the click throws, because the fault sits on the shared manager and
            // would otherwise outlive this test.
            LeaderManager.Inst.BindFault = null;
        }
        // A seat is recorded on both sides, the building naming the leader and the leader naming
        // the plot, so both must be back as they were. The dialog stays open, which leaves the
        // player free to choose someone else.
        Assert.Equal(old.sid, plot.building.leaderId);
        Assert.Equal(plot.sid, old.deedId);
        Assert.Equal(0, candidate.deedId);
        Assert.Equal([Feedback.Text("leader.NotAppoint")], _said);
        Assert.True(select.IsDisplaying);
    }

    [Fact]
    public void MassDismissal_ChoosesByGrade_RemembersIt_AndPaysOnlyForTheLeadersItRemoves()
    {
        using CountryPlay play = Start(out Deed plot);
        Leader d = Made([65011]);                          // d: 1 point
        Leader b = Made([65013, 65021]);                   // b and d: 5 points
        Made([65014]);                                     // a
        Made([65011], deletable: false);                   // never dismissed
        Made([65011], country: 60003);                     // another country
        // As low in grade as the first leader, but left out of the choice for as long as it holds
        // a plot.
        Leader seated = Made([65011]);
        Assert.True(LeaderManager.Inst.Appoint(seated, play.Country, plot).Done);
        int succeeded = 0;
        DismissesLaederPanel mass = DismissesLaederPanel.Instance!;
        mass.Show(() => succeeded++);
        play.Frames(3);

        Assert.Equal(Leader.GradeNames, mass.skills.Select(t => t!.name));
        Assert.Equal("d", mass.maxQuality);
        Assert.Equal([d], mass.dismssLeaders);
        Assert.Equal([true, false, false, false, false, false, false], mass.skills.Select(t => t!.isOn));

        // The toggles run from the lowest grade up, so index 2 is b. Choosing it lights d and c as
        // well, since the choice means that grade and everything below it.
        play.Host.ClickPath(mass.skills[2]!.gameObject.Path);
        play.Frames(2);
        Assert.Equal("b", mass.maxQuality);
        Assert.Equal([true, true, true, false, false, false, false], mass.skills.Select(t => t!.isOn));
        Assert.Equal(new HashSet<Leader> { d, b }, mass.dismssLeaders.ToHashSet());
        // The d-grade leader is worth 1 point and the other 4 + 1 = 5, which makes 6 for the two
        // chosen.
        Assert.Equal(6, mass.SkillTechValue());
        Assert.Equal(Feedback.Format("leaderui.DismssLeaderCount", 2, 4), mass.dismsalText!.text);

        play.Host.ClickPath(mass.closeButton!.gameObject.Path);
        play.Frames(2);
        // Both Show calls pass a callback that raises the same counter, so the value of 1 expected
        // after one dismissal also proves that the first callback is no longer held.
        mass.Show(() => succeeded++);
        play.Frames(2);
        Assert.Equal("b", mass.maxQuality);

        // b takes the plot's seat meanwhile, freeing the d-grade leader there: the button chooses again and pays
        // for the two d-grade leaders it removes, not for b
        Assert.True(LeaderManager.Inst.Appoint(b, play.Country, plot).Done);
        // Read after the seats changed. The two leaders now free at grade d bring 1 point each, so
        // the total must rise by 2; paying for the choice made when the dialog opened would have
        // given 6.
        int tech = Game.player!.TechValue;
        _said.Clear();
        // a dismissal cannot be undone: the red face, as the factory's removal has
        Assert.Equal("button_refusal", Veltaro.Tests.framework.UiTestKit.Face(mass.DismissalButton!.gameObject));
        Assert.Equal("button_refusal", Veltaro.Tests.framework.UiTestKit.Face(RemoveFactoryPanel.Instance!.unStarButton!.gameObject));
        play.Host.ClickPath(mass.DismissalButton!.gameObject.Path);
        play.Frames(2);
        Assert.Null(LeaderManager.Inst.GetLeaderById(d.sid));
        Assert.Null(LeaderManager.Inst.GetLeaderById(seated.sid));
        Assert.Equal(plot.sid, b.deedId);
        Assert.Equal(tech + 2, Game.player.TechValue);
        Assert.Equal(1, succeeded);
        Assert.Equal([Feedback.Format("leader.DismissSuccess", 2)], _said);
        Assert.Empty(mass.dismssLeaders);

        // nothing left at or below b: refused, nothing paid
        _said.Clear();
        // Each leader still there is ruled out by a different rule: one is of grade a, one may not
        // be dismissed, one belongs to another country and b now holds the plot.
        play.Host.ClickPath(mass.DismissalButton.gameObject.Path);
        play.Frames(2);
        Assert.Equal(tech + 2, Game.player.TechValue);
        Assert.Equal(1, succeeded);
        Assert.Equal([Feedback.Text("leaderui.NotDismssLeader")], _said);
    }

    /// <summary>
    /// Covers both ends of the single dismissal. A leader that may not go is refused at the row's
    /// button, before the confirming dialog opens; one without skills goes through that dialog and
    /// is removed for 0 points.
    /// </summary>
    [Fact]
    public void SingleDismissal_FromTheLeaderTab_ALeaderWithoutSkillsPaysNothing_AndOneThatMayNotGoIsRefused()
    {
        using CountryPlay play = Start(out Deed plot);
        Leader plain = Made([]);
        Leader kept = Made([65012], deletable: false);
        BuildingPanel panel = BuildingPanel.Instance!;
        panel.Show(plot);
        play.Frames(15);
        play.Host.ClickPath(panel.leaderTab!.tabManage!.gameObject.Path);
        play.Frames(3);
        BuilingLeaderTab tab = panel.leaderTab;
        // Looks the row up afresh at each call, because the rows change as leaders come and go.
        // First throws when the leader has no row at the moment.
        LeaderBar Row(Leader l) => Enumerable.Range(0, tab.leaderContainer!.Count).Select(i => (LeaderBar)tab.leaderContainer[i]!).First(r => r.leader == l);

        _said.Clear();
        // The leader made second stands first, so the list does not simply follow the order in
        // which leaders were made.
        Assert.Equal([kept, plain], tab.Candidates);
        play.Host.ClickPath(Row(kept).dissmissButton!.gameObject.Path);
        play.Frames(2);
        Assert.False(DismissalLeaderPanel.Instance!.IsDisplaying);
        Assert.Equal([Feedback.Text("leader.NotDismiss")], _said);

        // the second row is under the list's end: the wheel brings it up
        play.Host.MovePointer(TestHost.Center(tab.scrollRect!.gameObject));
        for (int i = 0; i < 4; i++)
            play.Host.Wheel(-3);
        // Gives the list time to finish scrolling; the click that follows aims at the row's place
        // on the screen.
        play.Frames(30);
        play.Host.ClickPath(Row(plain).dissmissButton!.gameObject.Path);
        play.Frames(3);
        DismissalLeaderPanel dismissal = DismissalLeaderPanel.Instance;
        Assert.True(dismissal.IsDisplaying);
        Assert.Same(plain, dismissal.leader);
        Assert.Contains(Game.audios!.leaderDismissalClip, _played);
        int tech = Game.player!.TechValue;
        _said.Clear();
        Assert.Equal("button_refusal", Veltaro.Tests.framework.UiTestKit.Face(dismissal.dismisButton!.gameObject));
        Assert.Equal("button_refusal", Veltaro.Tests.framework.UiTestKit.Face(Row(plain).dissmissButton!.gameObject));
        play.Host.ClickPath(dismissal.dismisButton!.gameObject.Path);
        play.Frames(3);
        Assert.False(dismissal.IsDisplaying);
        Assert.Null(LeaderManager.Inst.GetLeaderById(plain.sid));
        // No skills means no points, so the player's total stays as it was and the message names
        // 0, yet the leader is gone all the same.
        Assert.Equal(tech, Game.player.TechValue);
        Assert.Equal([Feedback.Format("leader.DismissSuccess", 0)], _said);
        Assert.DoesNotContain(plain, tab.Candidates);
        Assert.Contains(kept, tab.Candidates);
    }

    [Fact]
    public void TheLeaderTabsRowButton_Appoints_TheSeatedBarRecalls_AndALeaderOfAnotherFactoryIsGreyedAndRefused()
    {
        using CountryPlay play = Start(out Deed plot);
        // Any factory but the one on the plot will do: a leader confined to it can then never suit
        // this plot.
        int otherFactory = play.Country.factoryIds.First(f => f != plot.building.factoryId);
        Leader plain = Made([65012]);
        Leader limited = Made([65012], factories: [otherFactory]);
        BuildingPanel panel = BuildingPanel.Instance!;
        panel.Show(plot);
        play.Frames(15);
        play.Host.ClickPath(panel.leaderTab!.tabManage!.gameObject.Path);
        play.Frames(3);
        BuilingLeaderTab tab = panel.leaderTab;
        LeaderBar Row(Leader l) => Enumerable.Range(0, tab.leaderContainer!.Count).Select(i => (LeaderBar)tab.leaderContainer[i]!).First(r => r.leader == l);
        // The confined leader is listed too, although this plot cannot take it; the difference
        // shows on its button and in the answer to a click.
        Assert.Equal([plain, limited], tab.Candidates);
        Assert.Equal("Appoint", Row(plain).evacuateText!.text);

        _said.Clear();
        play.Host.ClickPath(Row(plain).evacuateButton!.gameObject.Path);
        play.Frames(3);
        Assert.Equal(plain.sid, plot.building.leaderId);
        Assert.Equal(plot.sid, plain.deedId);
        Assert.Equal([Feedback.Text("leader.AppointSuccess")], _said);
        // An appointed leader moves out of the list and into the seated bar, whose button carries
        // the opposite action. The recall below reverses this: the bar is hidden and the leader
        // returns to its former place in the list.
        Assert.True(tab.leaderBar!.gameObject.activeSelf);
        Assert.Same(plain, tab.leaderBar.leader);
        Assert.Equal("Recall", tab.leaderBar.evacuateText!.text);
        Assert.Equal([limited], tab.Candidates);

        _said.Clear();
        play.Host.ClickPath(tab.leaderBar.evacuateButton!.gameObject.Path);
        play.Frames(3);
        Assert.Equal(0, plot.building.leaderId);
        Assert.Equal(0, plain.deedId);
        Assert.Equal([Feedback.Text("leader.RemoveSuccess")], _said);
        Assert.False(tab.leaderBar.gameObject.activeSelf);
        Assert.Equal([plain, limited], tab.Candidates);

        LeaderBar other = Row(limited);
        // The button is greyed by the shared gray material but still takes clicks, so the player
        // gets a message saying why nothing happened instead of no answer.
        Assert.Same(ResManager.GetGrayMaterial(), ((Veltaro.Engine.UI.Image)other.evacuateButton!.targetGraphic!).material);
        _said.Clear();
        play.Host.ClickPath(other.evacuateButton.gameObject.Path);
        play.Frames(3);
        Assert.Equal(0, plot.building.leaderId);
        Assert.Equal(0, limited.deedId);
        Assert.Equal([Feedback.Text("leader.NotAppoint")], _said);
        Assert.Empty(play.Errors.Errors);
    }

    /// <summary>
    /// Follows the queue behind the presentation dialog: the first leader shows at once, the others
    /// wait, and each press of the OK button brings up the next until none is left.
    /// </summary>
    [Fact]
    public void GrantedLeaders_ArePresentedOneByOne_ThoseGrantedMeanwhileWaitBehind_AndTheLastCloseLeavesItClosed()
    {
        using CountryPlay play = Start(out _);
        List<Leader> granted = [Made([65011]), Made([65012]), Made([65013])];
        Leader later = Made([65014]);
        InfoLeaderPanel info = InfoLeaderPanel.Instance!;
        Assert.True(LeaderGrants.Present(granted));
        play.Frames(2);
        Assert.True(info.IsDisplaying);
        Assert.Same(granted[0], info.leader);
        // While a grant is presented the animation is on and the turning rays are hidden; a leader
        // that is merely looked at gets the reverse, as the end of the test checks.
        Assert.True(info.animator!.activeSelf);
        Assert.False(info.rotateRect[0]!.gameObject.activeSelf);

        // Added while the first leader is on show, it must neither replace that one nor overtake
        // the two still waiting.
        InfoLeaderPanel.Enqueue(later);
        var seen = new List<Leader?> { info.leader };
        // Four leaders need four presses, but the first three each reveal another leader, so the
        // dialog must still be open after them. The fourth, after the loop, finds the queue empty
        // and closes it.
        for (int i = 0; i < 3; i++)
        {
            play.Host.ClickPath(info.okButton!.gameObject.Path);
            play.Frames(2);
            Assert.True(info.IsDisplaying);
            seen.Add(info.leader);
        }
        Assert.Equal([.. granted, later], seen);
        play.Host.ClickPath(info.okButton!.gameObject.Path);
        play.Frames(2);
        Assert.False(info.IsDisplaying);

        // a leader only looked at stands before the turning rays
        info.Show(later, false);
        play.Frames(1);
        // The rays must turn by themselves, so the angle is read twice with ten frames between and
        // no input.
        float before = info.rotateRect[0]!.localRotationZ;
        play.Frames(10);
        Assert.True(info.rotateRect[0]!.gameObject.activeInHierarchy);
        Assert.False(info.animator.activeSelf);
        Assert.NotEqual(before, info.rotateRect[0]!.localRotationZ);
    }

    [Fact]
    public void TheCard_OfATemplate_ShowsItsSlotsWithoutMakingALeader()
    {
        using CountryPlay play = Start(out _);
        // The count before the card opens is the baseline: previewing a template must not add a
        // leader to the manager.
        int leaders = LeaderManager.Inst.GetLeaders().Count;
        ExhibitionLeaderPanel card = ExhibitionLeaderPanel.Instance!;
        LeaderTemplate hire = Sample.ItemManager!.Get<LeaderTemplate>(1)!;
        card.Show(hire);
        play.Frames(2);
        Assert.True(card.IsDisplaying);
        Assert.Equal(Feedback.Text("leaderui.RandomName"), card.nameText!.text);
        Assert.Equal(2, card.DrawnSlots.Count);
        Assert.Empty(card.FixedSkills);
        // the contract hire never draws a grade above s: those candidates have weight 0
        Assert.All(card.DrawnSlots, s => Assert.DoesNotContain(s.Candidates, k => k.quality > 5));
        Assert.Equal(4, card.Slots[0]!.rangeContainer!.Count);
        Assert.Equal(leaders, LeaderManager.Inst.GetLeaders().Count);

        // a fixed skill stays as it is; a later draw cannot give its type again
        var mixed = new LeaderTemplate { skillId_1 = "65013", skillId_2 = "65011,65021,65047:5,5,0" };
        // The ids before the colon pair up with the weights after it. 65011 falls out because the
        // fixed 65013 already takes type 1, and 65047 because its weight is 0, which leaves 65021
        // as the one candidate.
        card.Show(mixed);
        play.Frames(1);
        Assert.Equal([65013], card.FixedSkills.Select(s => s.sid));
        Assert.Equal([65021], card.DrawnSlots.Single().Candidates.Select(s => s.sid));

        // and a leader shows as itself
        Leader l = Made([65012, 65041]);
        card.Show(l);
        play.Frames(1);
        Assert.Equal(l.Name, card.nameText.text);
        Assert.Equal(l.Skills, card.FixedSkills);
        Assert.Empty(card.DrawnSlots);
    }

    [Fact]
    public void TheSkillsOfOneType_LowestGradeFirst_TheTappedOneLit_AndRewardsNameTheCurrency()
    {
        using CountryPlay play = Start(out Deed plot);
        Leader l = Made([65013]);
        BuildingPanel panel = BuildingPanel.Instance!;
        panel.Show(plot);
        play.Frames(15);
        play.Host.ClickPath(panel.leaderTab!.tabManage!.gameObject.Path);
        play.Frames(3);
        // The play has a single leader to offer, so its row is the first; the assertion below
        // makes sure of that before a skill in it is clicked.
        LeaderBar row = (LeaderBar)panel.leaderTab.leaderContainer![0]!;
        Assert.Same(l, row.leader);
        play.Host.ClickPath(row.skillContainer![0]!.gameObject.Path);
        play.Frames(3);
        SameSkillsPanel same = SameSkillsPanel.Instance!;
        Assert.True(same.IsDisplaying);
        Assert.Equal([65011, 65012, 65013, 65014, 65015, 65016, 65017], same.Shown.Select(s => s.sid));
        // The tapped skill, 65013, is third from the bottom of its type, so the third row alone is
        // lit.
        Assert.Equal([false, false, true, false, false, false, false], Enumerable.Range(0, same.Rows.Count).Select(i => same.Rows[i]!.IsLight));

        // This id does not fit the 650TG pattern, yet the skill belongs to type 5. The type
        // therefore has to come from the skill's own field, not from the digits of its id.
        same.Show(Sample.ItemManager!.Get<LeaderSkill>(66253)!);
        play.Frames(1);
        string currency = play.Country.Money!.Name;
        SameSkillBar lit = Enumerable.Range(0, same.Rows.Count).Select(i => same.Rows[i]!).Single(r => r.IsLight);
        Assert.Contains("10 " + currency, lit.infoText!.text);
        Assert.All(same.Shown, s => Assert.Equal(5, s.typeId));
        // Compares the list with its own copy sorted by quality, so it holds however many grades
        // the type has.
        Assert.Equal(same.Shown.OrderBy(s => s.quality).Select(s => s.quality), same.Shown.Select(s => s.quality));
    }

    /// <summary>
    /// The cases cover a placeholder that is filled, a percent sign that needs no escaping, a
    /// placeholder with no argument, an unclosed brace and an empty text. The two that cannot be
    /// formatted come back exactly as written and leave a warning, so a bad text never stops a
    /// dialog from showing.
    /// </summary>
    [Theory]
    [InlineData("Pays 5 {0} per unit", "Pays 5 crowns per unit", false)]
    [InlineData("Cycles 5% shorter", "Cycles 5% shorter", false)]
    [InlineData("Pays {1} per unit", "Pays {1} per unit", true)]
    [InlineData("Pays {0 per unit", "Pays {0 per unit", true)]
    [InlineData("", "", false)]
    public void ASkillText_IsFilledWithTheCurrency_OrShownAsWrittenAndLogged(string format, string expected, bool logged)
    {
        var warnings = new List<string>();
        void OnLog(LogKind kind, string message, string? _)
        {
            // Matching on the format text keeps warnings from elsewhere out of the count.
            if (kind == LogKind.Warning && message.Contains(format, StringComparison.Ordinal))
                warnings.Add(message);
        }
        Log.MessageLogged += OnLog;
        try
        {
            Assert.Equal(expected, SkillText.Format(format, "crowns"));
        }
        finally
        {
            // The log event is static, so the handler must be removed even when the assertion
            // throws, or it would go on listening during later tests.
            Log.MessageLogged -= OnLog;
        }
        Assert.Equal(logged && format.Length > 0, warnings.Count > 0);
    }

    [Fact]
    public void TheCard_TheGrantedLeaders_AndTheSkills_StayAcrossASceneLoad()
    {
        using CountryPlay play = Start(out _);
        // These three dialogs must be the very same objects after the load. The appointment dialog
        // is the contrast: it belongs to the scene and is made anew.
        ExhibitionLeaderPanel card = ExhibitionLeaderPanel.Instance!;
        InfoLeaderPanel info = InfoLeaderPanel.Instance!;
        SameSkillsPanel skills = SameSkillsPanel.Instance!;
        SelectLeaderPanel select = SelectLeaderPanel.Instance!;
        Leader l = Made([65012]);
        info.Show(l, true);
        SceneManager.LoadScene(GameScenes.Country);
        // A new appointment dialog is the sign that the load is complete. The old reference alone
        // would not tell, hence both the null check and the comparison; the limit of 300 makes a
        // load that never ends fail the test.
        Assert.True(play.Host.StepUntil(() => SelectLeaderPanel.Instance != null && SelectLeaderPanel.Instance != select, 300));
        play.Frames(5);
        Assert.Same(card, ExhibitionLeaderPanel.Instance);
        Assert.Same(info, InfoLeaderPanel.Instance);
        Assert.Same(skills, SameSkillsPanel.Instance);
        // The presentation was open when the scene changed and must still be open, with the same
        // leader on it.
        Assert.True(info.IsDisplaying);
        Assert.Same(l, info.leader);
        skills.Show(l.Skills[0]);
        play.Frames(1);
        Assert.True(skills.IsDisplaying);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void TheAppointmentList_OfAThousandLeaders_MakesRowsOnlyForThoseInView_AndTheWheelScrollsIt()
    {
        using CountryPlay play = Start(out Deed plot);
        // The remainder runs from 0 to 4, so the leaders are spread evenly over the five skills
        // 65011 to 65015, 200 of each.
        for (int i = 0; i < 1000; i++)
            Made([65011 + i % 5]);
        SelectLeaderPanel select = SelectLeaderPanel.Instance!;
        select.Show(plot);
        play.Frames(3);
        Assert.Equal(1000, select.Choices.Count);
        // The extra row allows for a list that is scrolled part of the way, with a cut row at both
        // ends. A view 500 high with 120 from row to row gives 4.17, rounded up to 5, and so at
        // most 6 rows.
        int rowsInView = (int)MathF.Ceiling(select.scrollRect!.viewRect.rect.Height / (SelectLeaderPanel.RowHeight + SelectLeaderPanel.RowSpacing)) + 1;
        Assert.InRange(select.List.RowCount, 1, rowsInView);
        // Counts the rows that were made, not just those in use, and allows one spare. With a
        // thousand choices, a list that made a row per leader would miss this by far.
        Assert.True(select.leadersContainer!.Size <= rowsInView + 1, "rows made: " + select.leadersContainer.Size);
        Assert.Same(select.Choices[0].Leader, select.Rows[0]!.leader);

        play.Host.MovePointer(TestHost.Center(select.scrollRect.gameObject));
        for (int i = 0; i < 5; i++)
            play.Host.Wheel(-3);
        play.Frames(30);
        int first = select.List.FirstIndex;
        Assert.True(first > 0, "the wheel did not scroll the list");
        // The rows are reused while scrolling, so the first row must now show the leader at the
        // first visible index, not the one it started with.
        Assert.Same(select.Choices[first].Leader, select.Rows[0]!.leader);
        Assert.True(select.leadersContainer.Size <= rowsInView + 1);
    }

    [Fact]
    public void ALeaderForOtherFactories_ShowsTheirIcons_ATapOpensAFactorysBubble_AndTheCaptionTheirList()
    {
        using CountryPlay play = Start(out Deed plot);
        // Taken from the country's own factories but not the one on the plot, so the leader is
        // limited and the row has to say to what.
        Factory other = play.Country.Factories.First(f => f.sid != plot.building.factoryId);
        Leader limited = Made([65011], factories: [other.sid]);
        SelectLeaderPanel select = SelectLeaderPanel.Instance!;
        select.Show(plot);
        play.Frames(3);
        SelectLeaderBar row = select.Rows.Find(r => r.leader == limited)!;
        Assert.True(row.buldingGuids!.gameObject.activeSelf);
        Assert.Equal(1, row.buldingGuids.Count);
        var icon = (GridBuildingBar)row.buldingGuids[0]!;
        Assert.Same(other, icon.factory);

        play.Host.ClickPath(icon.gameObject.Path);
        play.Frames(2);
        BubbleItemPanel bubble = BubbleItemPanel.Instance!;
        Assert.True(bubble.general!.gameObject.activeSelf);
        Assert.Contains(bubble.nameText, t => t?.text == other.Name);
        // While open, the bubble has to lie above the dialog it was opened from. Once hidden it
        // must drop back to its normal order, or it would keep its raised place over later
        // dialogs.
        Assert.True(bubble.DrawOrder > select.DrawOrder, "the bubble is drawn under the appointment dialog");
        // the next touch hides it, and it goes back under the dialogs
        play.Host.Click(new Vector2(20, 20));
        play.Frames(2);
        Assert.False(bubble.general.gameObject.activeSelf);
        Assert.Equal(DialogOrder.Bubble, bubble.DrawOrder);

        // The caption is a second way to the same facts: it opens a dialog with all the leader's
        // factories, here just the one.
        play.Host.ClickPath(row.limitButton!.gameObject.Path);
        play.Frames(3);
        ShowBulidingsPanel list = ShowBulidingsPanel.Instance!;
        Assert.True(list.IsDisplaying);
        Assert.Equal([other], list.Factories);
        Assert.Equal(other.Name, list.Rows[0]!.nameImage!.text);
    }

    [Fact]
    public void TheFourLeaderSounds_AreTheirOwn_AudibleClips_ThatStartAndEndAtSilence()
    {
        AudioClip[] clips = [LeaderSounds.Appoint(), LeaderSounds.Removal(), LeaderSounds.Dismissal(), LeaderSounds.Obtain()];
        foreach (AudioClip c in clips)
        {
            ReadOnlySpan<float> d = c.Data;
            float peak = 0;
            foreach (float v in d)
                peak = MathF.Max(peak, MathF.Abs(v));
            // The lower bound makes the clip loud enough to hear, and the upper bound keeps its
            // samples within full scale.
            Assert.InRange(peak, 0.3f, 1f);
            // A sound that starts or stops away from zero gives an audible click, so the first and
            // last samples must lie within 0.02 of it.
            Assert.True(MathF.Abs(d[0]) < 0.02f && MathF.Abs(d[^1]) < 0.02f, c.name + " does not start and end at silence");
            Assert.InRange(c.length, 0.2f, 1.5f);
        }
        Assert.Equal(clips.Length, clips.Select(c => c.name).Distinct().Count());
        AudioRegistry set = AudioRegistry.Synthesise();
        // Compared by name, which the line above the registry has shown to be different for all
        // four, so two clips swapped in the registry would be noticed.
        Assert.Equal(clips.Select(c => c.name), new[] { set.leaderAppointClip, set.leaderRemovalClip, set.leaderDismissalClip, set.leaderObtainPanelClip }.Select(c => c!.name));
    }
}
