/*
 * Drives the science dialog of a started game and checks its tabs, study button, study loop,
 * tech-point dialog and module button. xUnit makes a new instance per test case, so the
 * constructor starts a fresh game, hooks recorders for texts, sounds and building messages, and
 * opens the module and its scopes. A test then brings the game into a state, acts by a clicked
 * path or a direct call, lets frames pass and compares the recorders with the game's state. The
 * recorders also catch what the setup causes, so a test that compares a whole list clears it just
 * before the act.
 */
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Sciences.Components;
using Veltaro.Tests.Modules;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression;

/// <summary>The science dialog, its study loop and its tech-point dialog on the shipped game.</summary>
public sealed class SciencePanelTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();
    private readonly List<string> _said = new();
    private readonly List<AudioClip?> _sounds = new();
    private readonly List<BuildingStateMessgae> _messages = new();

    public SciencePanelTests()
    {
        Feedback.Said += _said.Add;
        Feedback.Played += _sounds.Add;
        GameManager.SafeAddListener<BuildingStateMessgae>(m =>
        {
            _messages.Add((BuildingStateMessgae)m);
            return false;
        });
        Player.SetModuleUnlocked(GameModule.Science);
        // every scope open, so that only the prerequisites close a science
        foreach (Product p in _play.Country.Products)
            p.IsUnlocked = true;
        foreach (Factory f in _play.Country.Factories)
            f.IsUnlocked = true;
        foreach (Recipe r in Sample.ItemManager!.GetListAll<Recipe>())
            r.IsUnlocked = true;
    }

    /// <summary>
    /// The two Feedback events are static and outlive the test, so the lists are unhooked before
    /// the game goes. Each `_said.Add` makes a new delegate, yet `-=` finds the hooked one because
    /// delegates compare by target and method.
    /// </summary>
    public void Dispose()
    {
        Feedback.Said -= _said.Add;
        Feedback.Played -= _sounds.Add;
        _play.Dispose();
    }

    private static SciencePanel Panel => SciencePanel.Instance!;
    private static ScienceTree Tree => Panel.ScienceTree!;
    private World World => _play.Country.World!;
    private ScienceManager WorldTree => (ScienceManager)World.scienceManager!;
    private ScienceManager CountryTree => (ScienceManager)_play.Country.scienceManager!;
    /// <summary>
    /// Shares its name with the type, and C# chooses by member: `Player.TechValue` reads this
    /// instance, while the static `Player.SetModuleUnlocked` and the `Player.CreateSingleton` in
    /// this getter still bind to the type.
    /// </summary>
    private static Player Player => Player.CreateSingleton();

    private void Open()
    {
        Panel.Show();
        _play.Frames(15);
    }

    [Fact]
    public void ALockedCountrysTab_SaysSo_AndKeepsTheTree()
    {
        Open();
        CountryTab tab = Panel.countryTabGroup!.CountryTabOf!;
        Country locked = World.Countries.First(c => !c.IsUnlocked);
        tab.InitData(World, locked);
        tab.Refresh();
        // The world's tab goes first so that Tree.country is null before the click; finding it
        // still null afterwards shows that the refused tab left the tree alone.
        Panel.countryTabGroup.WorldTab!.OnCilckActivateTab();
        Assert.Null(Tree.country);
        _said.Clear();
        _play.Host.ClickPath("SciencePanel/Canvas/Panel/Body/Tabs/bar_1");
        Assert.Equal([Feedback.Format("unlock.CountryNotUnLock", locked.Name)], _said);
        Assert.Null(Tree.country);
        Assert.True(tab.notLockObject!.activeSelf);
        Assert.Contains(Game.audios!.wrongClip, _sounds);
    }

    public enum Case { MaxLevel, Studied, OtherRunning, NotOpen, TooFewPoints, Starts }

    /// <summary>
    /// A null key means that no text may be said: MaxLevel answers with the wrong-sound alone, and
    /// Studied by opening the advert dialog.
    /// </summary>
    [Theory]
    [InlineData(Case.MaxLevel, null)]
    [InlineData(Case.Studied, null)]
    [InlineData(Case.OtherRunning, "science.OnlyOne")]
    [InlineData(Case.NotOpen, "science.BeforeStudy")]
    [InlineData(Case.TooFewPoints, "science.PropNotEnough")]
    [InlineData(Case.Starts, "science.StudyStart")]
    public void TheStudyButton_AnswersEachCase(Case c, string? key)
    {
        Open();
        Science root = CountryTree.Sciences[0];
        // Names the root among its prerequisites, so it stays closed as long as the root has not
        // been studied.
        Science after = CountryTree.Sciences.First(s => s.prefixScience.Contains(root.sid));
        Science other = CountryTree.Sciences.First(s => s != root && s.IsStudy);
        Science chosen = root;
        // Starts has no branch because the untouched root is already its state. NotOpen alone
        // swaps the chosen science; the others change the root, the tree or the player's points.
        switch (c)
        {
            case Case.MaxLevel: root.level = root.MaxLevel; break;
            case Case.Studied: Assert.True(CountryTree.TryStudy(root)); break;
            case Case.OtherRunning: Assert.True(CountryTree.TryStudy(other)); break;
            case Case.NotOpen: chosen = after; break;
            case Case.TooFewPoints: Player.RemoeTechValue(Player.TechValue); break;
        }
        Tree.ShowScienceInfo(chosen, CountryTree);
        // Read after the setup, since TooFewPoints has just emptied the balance. The last
        // assertion then measures the button's own effect: the first level's price for Starts,
        // nothing for the others.
        int points = Player.TechValue;
        _said.Clear();
        _sounds.Clear();
        Tree.scienceInfoBar!.OnClickStudy();
        _play.Host.Step();
        Assert.Equal(key == null ? [] : [Feedback.Text(key)], _said);
        Assert.Equal(c == Case.Studied, ScienceAdvertPanel.Instance!.IsDisplaying);
        if (c == Case.MaxLevel)
            Assert.Equal([Game.audios!.wrongClip], _sounds);
        Assert.Equal(c == Case.Starts ? points - root.leveLexpends[0].expendCount : points, Player.TechValue);
    }

    [Fact]
    public void TheLoop_WaitsForAGuide_ThenEndsTheWorldsAndTheCountrysStudyInOneFrame_WithOneSoundAndOneMessage()
    {
        Science w = WorldTree.Sciences[0], c = CountryTree.Sciences[0];
        long now = Game.GetTimeMillis();
        // Both studies get a start 100 s in the past, so they are due at once and the guide is
        // what holds them back. No frame runs until the guide is in place, otherwise the loop
        // could end them too early.
        Assert.True(WorldTree.TryStudy(w, now - 100_000));
        Assert.True(CountryTree.TryStudy(c, now - 100_000));
        var guide = new FakeGuidePanel { isShowing = true };
        GuideHooks.guidePanel = guide;
        _play.Frames(3);
        Assert.False(WorldTree.IsIdle);
        _said.Clear();
        _sounds.Clear();
        _messages.Clear();
        guide.isShowing = false;
        _play.Host.Step(2);
        Assert.Equal((1, 1), (w.level, c.level));
        // Compared as an ordered list: the world's text has to come before the country's.
        Assert.Equal([Feedback.Format("science.StudyFinish", w.Name, 1), Feedback.Format("science.StudyFinish", c.Name, 1)], _said);
        // Two studies end here, so a sound or message sent per study would give two matches and
        // fail. The filters let unrelated sounds and messages pass.
        Assert.Single(_sounds, s => s == Game.audios!.studyFinishClip);
        Assert.Single(_messages, m => m.state == BuildingMessage.scienceChange);
    }

    [Fact]
    public void TheLoop_ClearsAStudyOfAMissingScience_WithoutAText()
    {
        // Loads a study whose sid belongs to no science and whose end time of 1 is long past, so
        // the loop finds it due but has no name to put in a text.
        CountryTree.FromJson("{\"scienceId\":99999,\"State\":1,\"studyEndTime\":1,\"studyDuration\":1}");
        _said.Clear();
        _play.Host.Step(2);
        Assert.True(CountryTree.IsIdle);
        Assert.Empty(_said);
    }

    [Fact]
    public void TheTechBurst_AimsAtTheTreesButton_OnlyWhileTheDialogShows()
    {
        TechBuyPanel.AimBurst();
        // GetValueOrDefault accepts both a missing entry and a null one as "no target".
        Assert.Null(FlyingTarget.Instance!.customTarget.GetValueOrDefault(FlyingTargetType.TechValue));
        Open();
        TechBuyPanel.AimBurst();
        Assert.Same(Tree.techValueBuyButton!.transform, FlyingTarget.Instance.customTarget[FlyingTargetType.TechValue]);
    }

    [Fact]
    public void TheTechDialog_TurnsAUsedUpLadderIntoSoldOut_AndTheBadgeFollowsTheMoney()
    {
        Open();
        TechCost crowns = Sample.ItemManager!.Get<TechCost>(92002)!;
        // Leaves one purchase on the ladder: the node still has a cost, which is the amount added
        // to the money below, and buying it makes the row sold out. The second click then gets the
        // sold-out text.
        crowns.buyCount = crowns.points.Length;
        lock (_play.Country.EconomyLock)
            _play.Country.Money!.Add(crowns.TechCostNode!.cost);
        _play.Host.Step(2);
        Assert.True(Tree.mayBuyTechObject!.activeSelf);
        TechBuyPanel.Instance!.Show();
        _play.Frames(15);
        // Nothing has been bought yet, so the money still suffices; the badge is off because the
        // tech dialog is showing.
        Assert.False(Tree.mayBuyTechObject.activeSelf, "the badge shows under the tech dialog");
        _play.Host.ClickPath("TechBuyPanel/Canvas/Panel/Body/Rows/bar_0/BuyButton");
        TechBuyBar row = TechBuyPanel.Instance.Rows[0]!;
        Assert.Equal(Feedback.Text("iap.Soldout"), row.costText!.text);
        Assert.Equal("0", row.countText!.text);
        _said.Clear();
        _play.Host.ClickPath("TechBuyPanel/Canvas/Panel/Body/Rows/bar_0/BuyButton");
        Assert.Equal([Feedback.Text("iap.SoldoutTips")], _said);
    }

    [Fact]
    public void TheModuleButton_ShowsItsBadgeAndCountsDownToTheEarliestEnd()
    {
        ScienceButton button;
        using (EngineCore.BeginBuild())
            button = ScienceButton.Build(UiKit.Canvas("Canvas", new GameObject("Buttons"), 500).gameObject);
        ScienceHints.SetScienceLessStudyEndTime(_play.Country);
        // The field holds the moment the earliest study ends, not a time span: 0 stands for no
        // study, and further down it equals studyEndTime.
        Assert.Equal(0, ScienceHints.scienceLessStudyTime);
        ScienceHints.CheckCanStudyScience(_play.Country);
        Assert.True(ScienceHints.isNewScienceStudy);
        _play.Host.Step();
        Assert.True(button.tipsobObject!.activeSelf);
        Assert.Equal(Feedback.Text("scienceui.ScienceTree"), button.studyTimetText!.text);

        Science s = CountryTree.Sciences[0];
        // Moves the start so that the study ends about an hour from now: 3,600,000 ms less 500 ms
        // per unit of expendTime, so an expendTime of 60 starts it 3,570,000 ms ahead. One step
        // later the label has just dropped below the hour.
        Assert.True(CountryTree.TryStudy(s, Game.GetTimeMillis() + 3_600_000 - s.leveLexpends[0].expendTime * 500L));
        ScienceHints.SetScienceLessStudyEndTime(_play.Country);
        Assert.Equal(CountryTree.studyEndTime, ScienceHints.scienceLessStudyTime);
        _play.Host.Step();
        Assert.StartsWith("00:59:", button.studyTimetText.text);
    }

    [Fact]
    public void ANodeOfAClosedScience_SaysWhatItWaitsFor()
    {
        Open();
        Science root = CountryTree.Sciences[0];
        Science after = CountryTree.Sciences.First(s => s.prefixScience.Contains(root.sid));
        _said.Clear();
        Tree.NodeOf(after.sid)!.OnClick();
        Assert.Equal([Feedback.Text("science.BeforeStudy")], _said);
        // The refused click must not load the closed science into the info bar either.
        Assert.NotSame(after, Tree.scienceInfoBar!.science);
    }
}
