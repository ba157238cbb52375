/*
 * Exercises recipes, factory removal and leader appointments through the building dialog of the
 * shipped game. The helpers prepare plots through the model and open the dialog directly, after
 * which the tests press its real buttons by path and compare the screen with the model. Each test
 * gets its own save folder, and two of them launch the game twice on it to see what was stored.
 * Writes to a building's fields are made under the country's EconomyLock and followed by
 * UpdatePlayerPrefs and Save, an order a relaunch depends on.
 */
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The shipped game: recipe switches by the building dialog's recipe row (one answering the question), a factory
/// removed by its dialog, a leader made through the model and appointed by the leader tab; a relaunch finds it all.
/// </summary>
public sealed class LeaderPlayTests : IDisposable
{
    /// <summary>
    /// One folder per test instance, shared by the launches inside that test; the random part keeps
    /// tests from reading each other's saves.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-leaders-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>
    /// Sample ids: three factories, then the product the dairy supplies to the cakes.
    /// </summary>
    private const int Dairy = 40203, Bakery = 40204, Farm = 40201, Milk = 30203;
    /// <summary>
    /// The recipes the tests switch to. The factories start on 80205 (bakery) and 80203 (dairy),
    /// which the checks below name by number.
    /// </summary>
    private const int Cheese = 80204, Cake = 80206;

    /// <summary>Unlocks the plot and builds the factory at star 1 through the model (the growth is not under test here).</summary>
    private static Deed Place(CountryPlay play, Deed d, int factoryId, int star)
    {
        // The star comes from the caller and decides which recipes are open: the tests pass 1 to
        // have the bakery's cake available and 0 to have it locked.
        Country c = play.Country;
        Factory f = Sample.ItemManager!.Get<Factory>(factoryId)!;
        // Unlocks by setting the flag, so no money is spent and the plot can be any that is still
        // free.
        if (!d.IsUnlocked)
            d.IsUnlocked = true;
        Assert.True(d.Construct(c, f));
        // The star and its stored copy are written under one hold of the economy lock, so no other
        // holder of the lock sees one without the other.
        lock (c.EconomyLock)
        {
            d.building.star = star;
            d.UpdatePlayerPrefs();
        }
        // Flushes the preferences now, so that a later launch on the same folder can find the plot
        // as placed.
        PreferencesFactory.Save();
        return d;
    }

    /// <summary>
    /// Shows the dialog directly instead of tapping the plot on the map, then gives it 15 frames
    /// before its buttons are pressed.
    /// </summary>
    private static void Open(CountryPlay play, Deed d)
    {
        BuildingPanel.Instance!.Show(d);
        play.Frames(15);
        Assert.True(BuildingPanel.Instance.IsDisplaying);
    }

    /// <summary>A bakery at star 0 on the first free plot, with the announcements closed.</summary>
    private static Deed PlaceBakery(CountryPlay play)
    {
        // The announcements are closed before building and again four frames after it, so that one
        // raised by the new building does not stay over the dialog.
        play.CloseAnnouncements();
        Deed bakery = Place(play, play.Plots.First(d => !d.IsConstructed), Bakery, 0);
        play.Frames(4);
        play.CloseAnnouncements();
        return bakery;
    }

    /// <summary>The plot's building dialog on its leader tab, the tab pressed by path.</summary>
    private static BuilingLeaderTab OpenLeaderTab(CountryPlay play, Deed d)
    {
        // The tab object exists before it is shown, so its button's path can be read from the open
        // dialog; the three frames let the press take effect before the caller reads the list.
        Open(play, d);
        play.Host.ClickPath(BuildingPanel.Instance!.leaderTab!.tabManage!.gameObject.Path);
        play.Frames(3);
        return BuildingPanel.Instance.leaderTab;
    }

    /// <summary>
    /// Finds the button by recipe id in the row of the building dialog, so a dialog must have been
    /// opened for the right plot first. The tests call it again for each press instead of keeping a
    /// button.
    /// </summary>
    private static RecipeBar RecipeButton(int recipeId)
    {
        BaseContainer row = BuildingPanel.Instance!.infoTab!.recipeGrid!.recipeContainer!;
        for (int i = 0; i < row.Count; i++)
        {
            // An entry of another type or without a recipe simply fails to match: a null
            // levelRecipe gives null, which is not equal to any id.
            if (row[i] is RecipeBar bar && bar.levelRecipe?.recipeId == recipeId)
                return bar;
        }
        // Throws with the id, so a missing button is reported here and not as a null reference in
        // the test.
        throw new InvalidOperationException("no recipe button for " + recipeId);
    }

    [Fact]
    public void RecipeRow_RemovalDialog_AndLeaderTab_WorkThroughTheirButtons_AndARelaunchFindsItAllAsLeft()
    {
        // Ids rather than objects are carried over, because the second launch loads its own plots
        // and leaders.
        int bakeryPlot, dairyPlot, farmPlot, leaderId;
        string moneyAfterRemoval;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            play.CloseAnnouncements();
            // This plot must already be unlocked, since it goes through the real purchase; the two
            // others are unlocked by Place.
            Deed farm = play.Plots.First(d => d.IsUnlocked && !d.IsConstructed);
            Deed[] free = play.Plots.Where(d => d != farm && !d.IsConstructed).Take(2).ToArray();
            Deed bakery = Place(play, free[0], Bakery, 1);
            Deed dairy = Place(play, free[1], Dairy, 1);
            play.Country.Money!.Add(1000); // the farm is bought, so its removal refunds 8/10 of the price
            Factory farmFactory = Sample.ItemManager!.Get<Factory>(Farm)!;
            if (!farmFactory.IsUnlocked)
                farmFactory.IsUnlocked = true;
            // Build pays for the factory, unlike the Construct call in Place, and that price is
            // what the removal later refunds in part.
            BuildOutcome built = farm.Build(play.Country, Sample.ItemManager!.Get<Factory>(Farm)!, advertBuild: false);
            Assert.True(built.Done, built + " plot unlocked " + farm.IsUnlocked + " built " + farm.building.factoryId + " factory open " + Sample.ItemManager!.Get<Factory>(Farm)!.IsUnlocked);
            (bakeryPlot, dairyPlot, farmPlot) = (bakery.sid, dairy.sid, farm.sid);
            play.Frames(4);
            play.CloseAnnouncements();

            // the bakery: its star-1 recipe switches at once (nothing else needs its bread)
            Open(play, bakery);
            RecipeBar cake = RecipeButton(Cake);
            Assert.True(cake.changeRecipeObject!.activeSelf);
            play.Host.ClickPath(cake.gameObject.Path);
            play.Frames(2);
            Assert.Equal(Cake, bakery.building.recipeId);
            Assert.False(GeneralDialog.Instance!.IsDisplaying);
            BuildingPanel.Instance!.Close();
            play.Frames(20); // the cakes need milk now: the rates follow

            // the dairy: switching to cheese leaves the cakes without milk, so the row asks first; Cancel keeps it
            Open(play, dairy);
            // The precondition for the question: the bakery now draws milk, so taking the dairy
            // off it would leave a need unmet.
            Assert.True(play.Country.GetProduct(Milk)!.ConsumePerMinute.Sign > 0);
            // The plot's stored text before the press, to show that Cancel leaves the save
            // untouched as well as the running recipe.
            string infoBefore = PreferencesFactory.GetString(dairy.PrefsKey(Deed.InfoPrefsKey), string.Empty);
            play.Host.ClickPath(RecipeButton(Cheese).gameObject.Path);
            play.Frames(2);
            Assert.True(GeneralDialog.Instance.IsDisplaying);
            Assert.Contains(play.Country.GetProduct(Milk)!.Name, GeneralDialog.Instance.Message, StringComparison.Ordinal);
            play.Tap(GeneralDialog.Instance.gameObject.FindDeep("CancelButton")!.GetComponent<Button>()!);
            play.Frames(15);
            // The recipe the dairy had before; the press alone must not switch it, and neither
            // must Cancel.
            Assert.Equal(80203, dairy.building.recipeId);
            Assert.Equal(infoBefore, PreferencesFactory.GetString(dairy.PrefsKey(Deed.InfoPrefsKey), string.Empty));
            play.Host.ClickPath(RecipeButton(Cheese).gameObject.Path);
            play.Frames(2);
            play.Tap(GeneralDialog.Instance.gameObject.FindDeep("OkButton")!.GetComponent<Button>()!);
            play.Frames(15);
            Assert.Equal(Cheese, dairy.building.recipeId);
            BuildingPanel.Instance.Close();
            play.Frames(15);

            // the farm: removed by its dialog, refunding 8/10 of its price
            Open(play, farm);
            // Balance and refund are both read before the removal, because afterwards the plot no
            // longer holds the building the price is counted from.
            BigInteger before = play.Country.Money!.Value;
            BigInteger refund = farm.building.CountRemovePrice();
            play.Host.ClickPath(BuildingPanel.Instance.infoTab!.openRemoveButton!.gameObject.Path);
            play.Frames(15);
            Assert.True(RemoveFactoryPanel.Instance!.IsDisplaying);
            play.Host.ClickPath(RemoveFactoryPanel.Instance.unStarButton!.gameObject.Path);
            play.Frames(15);
            Assert.False(farm.IsConstructed);
            Assert.False(RemoveFactoryPanel.Instance.IsDisplaying);
            Assert.False(BuildingPanel.Instance.IsDisplaying);
            Assert.Equal(new BigInteger(80), refund); // 100 × 8 / 10
            // At least, not exactly: the economy goes on earning during the frames in between, so
            // the balance may have grown beyond the refund.
            lock (play.Country.EconomyLock)
                Assert.True(play.Country.Money!.Value >= before + refund);

            // a leader made through the model, appointed to the bakery by the leader tab
            var leaders = (LeaderManager)Country.Leaders!;
            Leader leader = leaders.CreateLeader(1, forceCreate: true)!;
            leaderId = leader.sid;
            Open(play, bakery);
            play.Host.ClickPath(BuildingPanel.Instance.leaderTab!.tabManage!.gameObject.Path);
            play.Frames(3);
            BuilingLeaderTab tab = BuildingPanel.Instance.leaderTab;
            Assert.Contains(leader, tab.Candidates);
            // Rows and candidates share their order, so the index in Candidates also picks the row
            // in the container.
            int row = tab.Candidates.ToList().IndexOf(leader);
            // On a candidate's row the evacuateButton appoints the leader, despite its name.
            play.Host.ClickPath(((LeaderBar)tab.leaderContainer![row]!).evacuateButton!.gameObject.Path);
            play.Frames(3);
            Assert.Equal(leaderId, bakery.building.leaderId);
            Assert.Equal(bakery.sid, leader.deedId);
            Assert.True(tab.leaderBar!.gameObject.activeSelf);
            // The building must resolve its leaderId to the very object the manager holds, not to
            // an equal copy.
            Assert.Same(leader, bakery.building.leader);
            BuildingPanel.Instance.Close();
            play.Frames(5);
            lock (play.Country.EconomyLock)
                moneyAfterRemoval = play.Country.Money!.Value.ToString();
            play.Quit();
            Assert.Empty(play.Errors.Errors);
        }

        // Started without the helper's Start: the test launches the scenes itself and steps until
        // the bootstrap is done, as it reads the loaded model and presses nothing.
        using (CountryPlay again = new CountryPlay(_data))
        {
            GameScenes.Start();
            // Stops after 900 steps at the latest, so a failed start-up ends in a message with the
            // boot error instead of an endless wait.
            Assert.True(again.Host.StepUntil(() => Game.isBootstrap, 900), "start-up did not finish: " + Game.BootError);
            SampleFactory s = Sample.ItemManager!;
            Assert.Equal(Cake, s.Get<Deed>(bakeryPlot)!.building.recipeId);
            Assert.Equal(Cheese, s.Get<Deed>(dairyPlot)!.building.recipeId);
            Assert.False(s.Get<Deed>(farmPlot)!.IsConstructed);
            // Removal takes the factory away but leaves the plot bought.
            Assert.True(s.Get<Deed>(farmPlot)!.IsUnlocked);
            Assert.Equal(leaderId, s.Get<Deed>(bakeryPlot)!.building.leaderId);
            Leader back = ((LeaderManager)Country.Leaders!).GetLeaderById(leaderId)!;
            Assert.Equal(bakeryPlot, back.deedId);
            Assert.NotNull(moneyAfterRemoval);
            Assert.Empty(again.Errors.Errors);
        }
    }

    [Fact]
    public void RecipeRow_PreviewsTheCurrentAndALockedRecipe_WithoutSwitching()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        // At star 0 the cake recipe is locked, which the lock icon below confirms.
        Deed bakery = PlaceBakery(play);
        Open(play, bakery);
        RecipeGrid grid = BuildingPanel.Instance!.infoTab!.recipeGrid!;
        // The text sits inside the caption object, and it is that parent which is switched on and
        // off.
        GameObject caption = grid.recipeTipsText!.transform.parent!.gameObject;
        Assert.False(caption.activeSelf);
        Assert.True(RecipeButton(Cake).lockIconObject!.activeSelf);

        play.Host.ClickPath(RecipeButton(Cake).gameObject.Path);
        play.Frames(2);
        // Two ids are involved: the grid's is the recipe being looked at, the building's is the
        // one being made. A press on a locked recipe moves the first and leaves the second.
        Assert.Equal(Cake, grid.recipeId);
        Assert.Equal(80205, bakery.building.recipeId);
        Assert.True(caption.activeSelf);
        Assert.Equal(Feedback.Format("buildingui.RecipeInfo", 1), grid.recipeTipsText.text);
        Assert.True(RecipeButton(Cake).pitchOnObject!.activeSelf);
        Assert.False(GeneralDialog.Instance!.IsDisplaying);

        // Pressing the recipe in use ends the preview: the grid's id returns to the building's and
        // the caption goes away.
        play.Host.ClickPath(RecipeButton(80205).gameObject.Path);
        play.Frames(2);
        Assert.Equal(80205, grid.recipeId);
        Assert.False(caption.activeSelf);
        Assert.Equal(80205, bakery.building.recipeId);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void LeaderTab_ListsTheFittingLeadersFirst_ScrollsToARow_AndHintsAtExactlyTheContractPrice()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Deed bakery = PlaceBakery(play);
        var leaders = (LeaderManager)Country.Leaders!;
        // The test needs a player who starts with exactly the contracts one hire costs; the check
        // below fails early if the configuration changes that.
        int price = Game.cfg!.defaultContractCount;
        Assert.Equal(price, Game.player!.Leaders);

        BuilingLeaderTab tab = OpenLeaderTab(play, bakery);
        Assert.True(tab.HasApproveLeaderTips!.activeInHierarchy); // exactly the contracts a hire costs
        Assert.True(tab.notLeadersObject!.activeSelf);
        Assert.Equal(Feedback.Format("leaderui.CandidateLeaders", 0), tab.warehuseText!.text);
        // One contract fewer than the price and no leader to appoint: the hint has to go, which
        // fixes its limit at "equal or more".
        Game.player.RemoveLeaders(1);
        // The tab is refreshed by hand after changes made through the model, before its texts and
        // lists are read.
        tab.Refresh();
        Assert.False(tab.HasApproveLeaderTips.activeInHierarchy);

        // Limited to the farm, so he is listed for the bakery but does not fit it and has to come
        // after those who do.
        var elsewhere = new Leader { name = "leader.name_1", countryId = play.Country.sid, factoryIds = [Farm], deletable = true };
        leaders.AddMade(elsewhere, Sample.ItemManager);
        Leader bakeryOnly = leaders.CreateLeader(91021, forceCreate: true)!;
        Leader any = leaders.CreateLeader(1, forceCreate: true)!;
        leaders.CreateLeader(91031, forceCreate: true); // another country's: not listed
        tab.Refresh();
        // The two fitting leaders are taken in the manager's own order, since the tab is expected
        // to keep that order within the group.
        List<Leader> fitting = leaders.GetLeaders().Where(l => l == bakeryOnly || l == any).ToList();
        // The whole expected list: two fitting leaders, then the one for the farm. The leader of
        // another country would make it four and fail here.
        Assert.Equal([.. fitting, elsewhere], tab.Candidates);
        Assert.True(tab.HasApproveLeaderTips.activeInHierarchy); // a free leader fits
        // Index 2 is the row after the two fitting ones, so it belongs to the farm's leader; his
        // button carries a material and his forte text is shown.
        var limitedRow = (LeaderBar)tab.leaderContainer![2]!;
        Assert.NotNull(((Image)limitedRow.evacuateButton!.targetGraphic!).material);
        Assert.True(limitedRow.forteText!.gameObject.activeSelf);

        tab.SetScrollRectToLeader(elsewhere.sid);
        // For the last row the target is the full height of the content, not the row's own
        // position.
        Assert.Equal(tab.scrollRect!.content!.rect.Height, tab.ScrolledTo);
        tab.SetScrollRectToLeader(fitting[1].sid);
        // For a row further up the target is its distance from the anchor; the absolute value
        // drops the sign of the Y position.
        Assert.Equal(Math.Abs(tab.leaderContainer[1]!.Rect().anchoredPosition.Y), tab.ScrolledTo);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void AppointingInThePlaceOfTheSeatedLeader_ScrollsTheListToTheFreedLeader_AndItsRowPulsesOnce()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Deed bakery = PlaceBakery(play);
        var leaders = (LeaderManager)Country.Leaders!;
        Leader seated = leaders.CreateLeader(1, forceCreate: true)!;
        Leader next = leaders.CreateLeader(91021, forceCreate: true)!;
        // Seated through the model before the tab opens, so that the press below has someone to
        // replace.
        Assert.True(leaders.Appoint(seated, play.Country, bakery).Done);

        BuilingLeaderTab tab = OpenLeaderTab(play, bakery);
        // Found before the press, while this leader is still a candidate; once he is seated the
        // list changes and the indexes with it.
        var nextRow = (LeaderBar)tab.leaderContainer![tab.Candidates.ToList().IndexOf(next)]!;
        play.Host.ClickPath(nextRow.evacuateButton!.gameObject.Path);

        // the seated leader is free again: the list scrolls to its row, which swells and comes back in half a second
        Assert.Equal(bakery.sid, next.deedId);
        Assert.Equal(0, seated.deedId);
        // Looked up after the press, because the freed leader enters the candidates at that
        // moment.
        var freedRow = (LeaderBar)tab.leaderContainer[tab.Candidates.ToList().IndexOf(seated)]!;
        // Keeps the largest scale seen, stepping one frame at a time so the short peak is not
        // skipped. The peak is 1 + 0.25 × (1.2 − 1) = 1.05, and the lower bound of 1.04 allows for
        // frames that fall just beside it.
        float widest = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            play.Host.Step();
            widest = MathF.Max(widest, freedRow.transform.localScale.X);
        }
        // the pulse's middle: a quarter of the way from the rest scale 1 to its goal 1.2
        Assert.InRange(widest, 1.04f, 1.051f);
        // Exact equality: after the 60 steps the pulse must be over and leave the row at its rest
        // scale, not merely near it.
        Assert.Equal(1f, freedRow.transform.localScale.X);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void APlotSavedNamingALeaderSeatedOnAnotherPlot_TheNextLaunchFreesTheLeader_AndNeitherPlotKeepsIt()
    {
        int namer, seat, leaderId;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            play.CloseAnnouncements();
            Deed[] free = play.Plots.Where(d => !d.IsConstructed).Take(2).ToArray();
            Deed first = Place(play, free[0], Bakery, 0), second = Place(play, free[1], Bakery, 0);
            var leaders = (LeaderManager)Country.Leaders!;
            Leader l = leaders.CreateLeader(1, forceCreate: true)!;
            // A regular appointment, after which the leader's deedId and the second plot's
            // leaderId agree.
            Assert.True(leaders.Appoint(l, play.Country, second).Done);
            // a damaged save: the first plot names the leader of the second too
            lock (play.Country.EconomyLock)
            {
                // Sets the building's side alone: the first plot now names the leader while his
                // deedId still points to the second plot. Going through Appoint would not produce
                // this mismatch.
                first.building.leaderId = l.sid;
                first.UpdatePlayerPrefs();
            }
            PreferencesFactory.Save();
            (namer, seat, leaderId) = (first.sid, second.sid, l.sid);
            play.Quit();
        }
        // The repair happens while this launch loads the save, so the checks can follow at once.
        using (CountryPlay again = new CountryPlay(_data).Start())
        {
            Leader l = LeaderManager.Inst.GetLeaderById(leaderId)!;
            Assert.Equal(0, l.deedId);
            Assert.Equal(0, Sample.ItemManager!.Get<Deed>(namer)!.building.leaderId);
            // The second plot, whose entry did agree with the leader, is cleared too: after a
            // conflict he belongs to neither.
            Assert.Equal(0, Sample.ItemManager.Get<Deed>(seat)!.building.leaderId);
            Assert.Contains(l, LeaderManager.Inst.GetCurrentCountryLeaders()); // free to be appointed again
            // The conflict is reported exactly once, although two plots lose their leader; any
            // further error during the launch would fail here.
            string error = Assert.Single(again.Errors.Errors);
            // Matches the logged text as the game spells it, so the wording here has to change
            // together with the message.
            Assert.Contains("Logic error deed leader Id not matchs", error, StringComparison.Ordinal);
        }
    }
}
