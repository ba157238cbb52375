/*
 * Drives the dialogs of a plot by real presses and compares what they show with values computed
 * from the same Building. Each test starts a CountryPlay on a data folder of its own, and those
 * that need a factory get it from Build and reach its dialog through OpenDialog, closing the
 * announcements of the construction on the way. Give and KeepStock set the economy up under the
 * country's EconomyLock, so that amounts can be compared exactly. Presses go through ClickByPath,
 * which also runs the frames the labels need to catch up. The relaunch test depends on several
 * plays in a row sharing the one folder.
 */
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;
using Vector3 = System.Numerics.Vector3;

namespace Veltaro.Tests.play;

/// <summary>
/// The plot's level-up button and the dialogs around a built plot on the shipped country screen, started through
/// the real start-up and pressed by path through the event system.
/// </summary>
public sealed class PlotPanelsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own folder.
    /// Plays started one after another within a case share it, which is how a relaunch finds the
    /// earlier save.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-panels-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has returned, when its `using` plays are already disposed, so the
    /// folder goes once the game has finished with it.
    /// </summary>
    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>Clicks the object by its path, after checking the path leads to it, and lets the messages arrive.</summary>
    private static void ClickByPath(CountryPlay play, GameObject target)
    {
        // The path is taken from the object and looked up again because a path need not be unique:
        // if another object answered to it, the press would land there and the test would check
        // the wrong button.
        string path = target.Path;
        Assert.Same(target, play.Host.Get(path));
        play.Host.ClickPath(path);
        play.Frames(2);
    }

    /// <summary>
    /// Adds the money and writes it to the preferences under one hold of EconomyLock, so no other
    /// holder of the lock sees one without the other. The frames run after the lock is released and
    /// bring the labels up to the new amount.
    /// </summary>
    private static void Give(CountryPlay play, long amount)
    {
        lock (play.Country.EconomyLock)
        {
            play.Country.Money!.Add(new BigInteger(amount));
            play.Country.Money.UpdatePlayerPrefs();
        }
        play.Frames(2);
    }

    /// <summary>No automatic sale, so the money moves only by what the test does.</summary>
    private static void KeepStock(CountryPlay play)
    {
        // Covers the products listed at the time of the call. Tests that compare money before and
        // after a press call this first, as a sale in between would change the difference.
        lock (play.Country.EconomyLock)
        {
            foreach (Product p in play.Country.Products)
                p.AutomaticSelling = false;
        }
    }

    /// <summary>Builds the factory of the build dialog's row on the first empty plot through its buttons, and waits for the construction.</summary>
    private static DeedButton Build(CountryPlay play, int row = 0)
    {
        // A plot that is already built does not match, so calling Build twice in one test gives
        // two different plots.
        DeedButton? plot = play.Map.deedButtons.FirstOrDefault(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        if (plot == null)
        {
            // open the next plot of an open area with money
            plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: false } && b.area is { IsUnlocked: true });
            // This spends the country's money, so a test that builds more than one factory has to
            // give enough beforehand; a refusal fails here rather than later at the build dialog.
            Assert.True(plot.deed!.UnlockWithMoney(play.Country, plot.area).Done);
            play.Frames(2);
        }
        // A plot that is not active cannot take a press, so the map is moved to it first and one
        // step is run for the move to take effect.
        if (!plot.isActiveAndEnabled)
        {
            play.Map.MoveToDeedButton(plot);
            play.Host.Step();
        }
        ClickByPath(play, plot.button!.gameObject);
        Assert.True(BuildPanel.Instance!.IsDisplaying, "the build dialog did not open");
        // Calls the row's handler directly, so the row does not have to be within reach of the
        // pointer. The row index chooses the factory: the tests use 0 for the farm and 1 for the
        // mill.
        BuildPanel.Instance.GetFactoryBarByIndex(row)!.MoneyBuildOnClick();
        // Waits for the view and not for the deed's state, because callers go on to press the
        // built plot. The limit of 600 counts steps, not seconds.
        Assert.True(play.Host.StepUntil(() => plot.CurrentView == DeedButton.View.Built, 600), "the construction did not end");
        play.Frames(2);
        return plot;
    }

    /// <summary>
    /// Needs a built plot with nothing lying over its button. The panel is one shared instance, so
    /// the check on its deed proves that it shows this plot and not one left from an earlier
    /// opening.
    /// </summary>
    private static BuildingPanel OpenDialog(CountryPlay play, DeedButton plot)
    {
        ClickByPath(play, plot.button!.gameObject);
        BuildingPanel dialog = BuildingPanel.Instance!;
        Assert.True(dialog.IsDisplaying, "the building dialog did not open");
        Assert.Same(plot.deed, dialog.deed);
        return dialog;
    }

    /// <summary>
    /// The target level and its quote are taken from the building before the press; the label, the
    /// level reached and the money spent are then all held against that one quote.
    /// </summary>
    [Fact]
    public void WithTheMaxStep_TheButtonsFace_ShowsThePriceOfWhatATapBuys()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton plot = Build(play);
        play.CloseAnnouncements();
        KeepStock(play);
        Give(play, 20_000);

        BuildingPanel dialog = OpenDialog(play, plot);
        // The step is chosen in the dialog, but it is the plot's own button that is checked
        // afterwards, so the choice has to carry over once the dialog is closed.
        UpLevelTab max = dialog.upLevelTabGroup!.tabs.OfType<UpLevelTab>().Single(t => t.isMax);
        ClickByPath(play, max.gameObject);
        Assert.Same(max, dialog.GetPicthOnUpLevelTab());
        ClickByPath(play, dialog.closeButton!.gameObject);
        Assert.False(dialog.IsDisplaying);

        Building b = plot.deed!.building;
        UpLevelButton up = plot.upLevelButton!;
        int target = b.GetMaxUpLevelCount();
        // If the money reached just one level, Max would buy the same as the x1 step and the test
        // could not tell them apart: from level 1 the target has to be 3 or more.
        Assert.True(target > b.level + 1, "the money should reach several levels, reaches " + target);
        // The quote has to come before the press, since the press raises the level that the price
        // is counted from.
        LevelUpOutcome quote = b.QuoteLevelUp(target);
        Assert.True(quote.Done, quote.ToString());
        Assert.Equal(quote.Cost!.Symbolize(2), up.costText!.text);

        // With automatic selling off, the purchase is the one thing expected to move the money, so
        // an exact difference can be asserted below.
        BigInteger before = play.Country.Money!.Value;
        ClickByPath(play, up.gameObject);
        Assert.Equal(target, b.level);
        Assert.Equal(before - quote.Cost, play.Country.Money!.Value);

        // with money for not even one level, the face shows the next level's price
        lock (play.Country.EconomyLock)
            play.Country.Money.Remove(play.Country.Money.Value);
        // The label is refreshed by the running frames, not by the removal itself, so it would
        // still show the old price without them.
        play.Frames(2);
        Assert.Equal(b.GetLevelUpCost(b.level, b.level + 1).Symbolize(2), up.costText.text);
        Assert.Empty(play.Errors.Errors);
    }

    // the plot's level-up button and the dialog's, each with the Max step chosen and the money short of even one
    // level, while the player holds an instant-cash prop: each shows the next level's price, and each press is
    // refused as short of money, which offers the instant cash
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithTheMaxStep_AndTooLittleMoney_APressIsRefusedForThePriceShown_AndOffersTheInstantCash(bool byDialog)
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton plot = Build(play);
        play.CloseAnnouncements();
        KeepStock(play);
        Sample.ItemManager!.GetListAll<InstantMoneyProp>().First().Add(1);

        BuildingPanel dialog = OpenDialog(play, plot);
        UpLevelTab max = dialog.upLevelTabGroup!.tabs.OfType<UpLevelTab>().Single(t => t.isMax);
        ClickByPath(play, max.gameObject);
        Assert.Same(max, dialog.GetPicthOnUpLevelTab());
        // Emptying and refilling happen under one hold of the lock, so that nothing is earned in
        // between and the balance is exactly 49, one short of the price of 50.
        lock (play.Country.EconomyLock)
        {
            play.Country.Money!.Remove(play.Country.Money.Value);
            play.Country.Money.Add(new BigInteger(49));
        }
        play.Frames(2);

        // the farm at level 1: the next level costs its base 50 x the cost point of level 1 (1) x the first star's 1
        Building b = plot.deed!.building;
        // The fixed price of 50 below holds at level 1 alone, so a farm that had already been
        // raised should fail here with a clear cause.
        Assert.Equal(1, b.level);
        Assert.Equal("50", dialog.uplevelCountText!.text);
        GameObject button = dialog.uplevelButton!.gameObject;
        // The dialog's button is the default target. For the plot's button the dialog has to be
        // closed first, because it would otherwise lie over the plot.
        if (!byDialog)
        {
            ClickByPath(play, dialog.closeButton!.gameObject);
            UpLevelButton up = plot.upLevelButton!;
            Assert.Equal("50", up.costText!.text);
            // Gray is a look and not a block: the button still takes the press below, and that
            // press is what leads to the offer.
            Assert.Equal(UpLevelButton.Face.LevelGray, up.CurrentFace);
            button = up.gameObject;
        }
        // Checked before the press, so that finding the panel open afterwards can be put down to
        // the press.
        Assert.False(InstantCashPanel.Instance!.IsDisplaying);

        ClickByPath(play, button);
        play.Frames(20);

        // A refusal must leave both level and money as they were; the 49 also shows that the
        // instant cash was offered and not paid out.
        Assert.Equal(1, b.level);
        Assert.Equal(new BigInteger(49), play.Country.Money!.Value);
        Assert.True(InstantCashPanel.Instance.IsDisplaying, "the refused press did not offer the instant cash");
        // the offer says what the prop pays before it is used: an hour of the offline income
        Assert.Equal(Feedback.Format("props.InstantMoneyPays", Feedback.Format("lbl.Hours", 1)),
            InstantCashPanel.Instance.instantMoneyTab!.propsItems[93011].textName!.text);
        Assert.Empty(play.Errors.Errors);
    }

    /// <summary>What one building uses (consumed) or makes of a product per second now.</summary>
    private static BigInteger OwnPerSecond(Building b, int productId, bool consumed)
    {
        // Calculates the recipe at the building's present star and level, then turns the amount
        // per cycle into a rate through the cycle time. Single throws if the product is missing
        // from the chosen side, so `consumed` has to match the role the building has for it.
        RecipeData rd = b.CalculateRecipeInputOutput(Game.GetTimeMillis(), b.recipeId, b.star, b.level);
        return Country.PerSecond((consumed ? rd.consume : rd.outputs).Single(a => a.productId == productId).amount, rd.cycleTime);
    }

    /// <summary>The balance bar of a row shows the balance: green when the country makes at least what it uses, red otherwise.</summary>
    private static void AssertBar(ProductBar row, float balance)
    {
        // The sign picks the slider and the size fills it: a balance of -0.4 expects the red
        // slider at 0.4 with the green one hidden. Zero counts as enough, so it expects the green
        // slider, empty.
        Assert.Equal(balance, row.Balance);
        Assert.Equal(balance >= 0, row.enoughSlider!.gameObject.activeInHierarchy);
        Assert.Equal(balance < 0, row.notEnoughSlider!.gameObject.activeInHierarchy);
        Slider shown = balance >= 0 ? row.enoughSlider : row.notEnoughSlider;
        Assert.Equal(Math.Abs(balance), shown.value, 3);
        Color fill = shown.fillRect!.GetComponent<Image>()!.color;
        // The alpha is set to 1 before comparing, so a translucent fill still passes as long as
        // its colour is right.
        Assert.Equal(balance >= 0 ? Palette.Success : Palette.Refusal, fill.WithAlpha(1));
    }

    /// <summary>
    /// Farm and mill are both built because the wheat row sets what the one makes against what the
    /// other uses. The expected figures come from the buildings, and the same balance must appear
    /// in both their dialogs.
    /// </summary>
    [Fact]
    public void TheMillsDialog_ShowsItsWheatAgainstTheFarmsAndItsFlour_PerCycleOrPerSecondByTheSwitch()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        KeepStock(play);
        Give(play, 100_000);
        DeedButton farmPlot = Build(play, 0);
        play.CloseAnnouncements();
        DeedButton millPlot = Build(play, 1);
        play.CloseAnnouncements();
        Building farm = farmPlot.deed!.building, mill = millPlot.deed!.building;
        Recipe recipe = mill.recipe!;
        // Single makes the test depend on a mill recipe with exactly one input and one output; the
        // rows are read by index 0 further down for the same reason.
        int wheatId = recipe.Inputs.Single().productId, flourId = recipe.Outputs.Single().productId;
        Assert.Contains(farm.recipe!.Outputs, a => a.productId == wheatId);
        // a mill some levels up uses whole units of wheat a second (a new one uses less than one)
        Give(play, 100_000_000);
        // Stopping one level below the maximum leaves a next level, so the dialog still has a gain
        // to show. At the maximum the building would be ready for a star instead, which the next
        // line rules out.
        Assert.True(mill.UpToLevel(mill.MaxLevel - 1).Done);
        Assert.False(mill.IsCanUpStar);
        play.Frames(2);

        BuildingPanel dialog = OpenDialog(play, millPlot);
        play.Frames(15); // the dialog's opening has settled: the switch stands where a press finds it
        RecipeGrid recipes = dialog.infoTab!.recipeGrid!;
        ProductGrid flows = recipes.productGrid!;
        Assert.Equal(recipe.Name, recipes.recipeNameText!.text);
        Assert.True(flows.SrcBarObject!.activeInHierarchy);
        Assert.Equal(1, flows.consumeContainer!.Count);
        Assert.Equal(1, flows.outputContainer!.Count);
        var wheat = (ProductBar)flows.consumeContainer[0]!;
        var flour = (ProductBar)flows.outputContainer[0]!;
        Assert.True(wheat.gameObject.activeInHierarchy && flour.gameObject.activeInHierarchy);
        Assert.Equal(wheatId, wheat.productAmount!.productId);
        Assert.Equal(flourId, flour.productAmount!.productId);
        Assert.Equal(play.Country.GetProduct(wheatId)!.Name, wheat.nameText!.text);
        Assert.Equal(play.Country.GetProduct(flourId)!.Name, flour.nameText!.text);

        // per cycle: the mill's own amounts; the balance compares the farm's wheat with the mill's use of it
        RecipeData now = mill.CalculateRecipeInputOutput(Game.GetTimeMillis(), mill.recipeId, mill.star, mill.level);
        Assert.Equal(Feedback.Format("lbl.PerCycle", NumExtensions.Symbolize(now.consume[0].amount, 2)), wheat.countText!.text);
        Assert.Equal(Feedback.Format("lbl.PerCycle", NumExtensions.Symbolize(now.outputs[0].amount, 2)), flour.countText!.text);
        // Rates are whole numbers, so a use of less than one unit a second would come out as zero.
        // The check that follows makes sure that both sides really count before the bar is
        // compared.
        BigInteger made = OwnPerSecond(farm, wheatId, consumed: false), used = OwnPerSecond(mill, wheatId, consumed: true);
        Assert.True(made.Sign > 0 && used.Sign > 0, "farm " + made + "/s, mill " + used + "/s");
        Assert.Equal(made, wheat.productOutputCount);
        Assert.Equal(used, wheat.productInputCount);
        AssertBar(wheat, FlowMath.Balance(made, used));
        Assert.InRange(wheat.Balance, -0.999f, 0.999f); // both sides count: neither a lone maker's nor a lone user's bar
        AssertBar(flour, 1); // nobody else makes or uses flour
        Assert.True(flour.productOutputCount.Sign > 0 && flour.productInputCount.Sign == 0);
        // the level the dialog buys (x1) raises the amounts: the gain shows in green
        Assert.True(flour.diffCountText!.gameObject.activeInHierarchy);
        // The gain is the difference between the row's amount after the purchase and its amount
        // now: 12 after and 10 now would read as +2 per cycle.
        Assert.Equal(Feedback.Format("lbl.PerCycle", "+" + NumExtensions.Symbolize(flour.upLevelAmount!.amount - flour.productAmount!.amount, 2)), flour.diffCountText.text);

        // the switch turns the rows per second, and back
        ClickByPath(play, flows.selectScrollbar!.gameObject);
        // The scrollbar serves as a two-way switch: 0 stands for per cycle and 1 for per second,
        // and a press moves it to the other end.
        Assert.Equal(1, flows.selectScrollbar.value);
        Assert.True(flows.amplifybBox!.isPitchOn);
        Assert.Equal(Feedback.Format("lbl.PerSecond", NumExtensions.Symbolize(used, 2)), wheat.countText.text);
        Assert.Equal(Feedback.Format("lbl.PerSecond", NumExtensions.Symbolize(OwnPerSecond(mill, flourId, consumed: false), 2)), flour.countText.text);
        // The balance compares two rates, so changing the unit of the texts must leave the bar as
        // it was.
        AssertBar(wheat, FlowMath.Balance(made, used));
        ClickByPath(play, flows.selectScrollbar.gameObject);
        Assert.Equal(0, flows.selectScrollbar.value);
        Assert.False(flows.amplifybBox.isPitchOn);
        Assert.Equal(Feedback.Format("lbl.PerCycle", NumExtensions.Symbolize(now.consume[0].amount, 2)), wheat.countText.text);

        // the farm's dialog by the previous-plot button: no inputs, its wheat made against the mill's use
        ClickByPath(play, dialog.BeforeBuildBuildingButton!.gameObject);
        // The dialog stays open and changes its deed in place, so `flows` is still the grid on
        // show, now filled for the farm. Its first output row holds wheat where the mill had
        // flour.
        Assert.Same(farmPlot.deed, dialog.deed);
        Assert.False(flows.SrcBarObject.activeInHierarchy);
        var farmWheat = (ProductBar)flows.outputContainer[0]!;
        Assert.Equal(wheatId, farmWheat.productAmount!.productId);
        // The farm is the maker here and the mill was the user, yet the expected balance is the
        // same, because the row weighs the whole country's output against its use.
        AssertBar(farmWheat, FlowMath.Balance(made, used));
        Assert.Empty(play.Errors.Errors);
    }

    /// <summary>
    /// Three plays run one after another on the same folder: the first stops the farm, the second
    /// finds it stopped and resumes it, and the third finds it resumed. Each has to end before the
    /// next starts, hence the separate `using` blocks.
    /// </summary>
    [Fact]
    public void TheStopButton_Toggles_AndTheStateOutlivesARelaunch()
    {
        // The id is carried from play to play instead of the DeedButton, because each start has
        // its own map to look the plot up in.
        int plotId;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            DeedButton plot = Build(play);
            play.CloseAnnouncements();
            plotId = plot.deed!.sid;
            BuildingPanel dialog = OpenDialog(play, plot);
            Button stop = dialog.infoTab!.stopWorkingButton!;
            // The key names what a press would do, not the present state: a working farm offers to
            // stop and a stopped one to resume.
            Assert.Equal(BuildingInfoTab.StopKey, dialog.infoTab.StopButtonKey);
            ClickByPath(play, stop.gameObject);
            Assert.Equal(BuildingState.Stopped, plot.deed.building.state);
            Assert.Equal(BuildingInfoTab.ResumeKey, dialog.infoTab.StopButtonKey);
            Assert.Equal(Feedback.Text(BuildingInfoTab.ResumeKey), UiKit.ButtonLabel(stop)!.text);
            play.Quit();
        }

        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            play.Fast();
            // Time is played before the state is read, so a stop that was loaded properly but then
            // undone by the running production would be noticed as well.
            play.PlaySeconds(10);
            DeedButton plot = play.Map.GetDeedButton(plotId)!;
            Building b = plot.deed!.building;
            Assert.Equal(BuildingState.Stopped, b.state);
            BuildingPanel dialog = OpenDialog(play, plot);
            Assert.Equal(BuildingInfoTab.ResumeKey, dialog.infoTab!.StopButtonKey);

            // Read before the press, to serve as the lower bound for the start of the new cycle. A
            // lastTime left over from before the stop would fall below it.
            long now = Game.GetTimeMillis();
            ClickByPath(play, dialog.infoTab.stopWorkingButton!.gameObject);
            Assert.NotEqual(BuildingState.Stopped, b.state);
            Assert.Equal(BuildingInfoTab.StopKey, dialog.infoTab.StopButtonKey);
            // a fresh cycle from the press on: the time it stood still is not caught up
            Assert.InRange(b.lastTime, now, Game.GetTimeMillis());
            Product wheat = play.Country.Products[0];
            BigInteger stock = wheat.Count;
            // With automatic selling off the stock is not sold away, so a higher count after ten
            // seconds means that the farm has produced.
            wheat.AutomaticSelling = false;
            play.PlaySeconds(10);
            Assert.True(wheat.Count > stock, "the resumed farm did not produce");
            play.Quit();
        }

        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            Assert.NotEqual(BuildingState.Stopped, play.Map.GetDeedButton(plotId)!.deed!.building.state);
            Assert.Empty(play.Errors.Errors);
        }
    }

    /// <summary>
    /// Opens the recipe's information from the build dialog of an empty plot, so nothing has to be
    /// built for it.
    /// </summary>
    [Fact]
    public void TheRecipeInformation_ShowsOneStarSlotFewerThanTheStarCurvesPoints()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        ClickByPath(play, plot.button!.gameObject);
        FactoryBar row = BuildPanel.Instance!.GetFactoryBarByIndex(0)!;
        // Bars that are not active are passed over, since a press could not reach them.
        Veltaro.Countries.Components.RecipeBar recipe = row.GetComponentsInChildren<Veltaro.Countries.Components.RecipeBar>().First(r => r.isActiveAndEnabled);
        ClickByPath(play, recipe.gameObject);

        RecipeInfoPanel info = RecipeInfoPanel.Instance!;
        Assert.True(info.IsDisplaying);
        int points = row.factory!.StarCurve!.points.Length;
        // A curve of 6 points must give 5 slots. The count of active StarBar objects is checked as
        // well, because starCount alone would not reveal slots left over or missing on screen.
        Assert.Equal(points - 1, info.starGrid!.starCount);
        Assert.Equal(points - 1, info.starGrid.GetComponentsInChildren<StarBar>().Count(s => s.gameObject.activeSelf));
    }

    /// <summary>
    /// Two farms are built and one is raised to its maximum level, so the same open dialog can be
    /// moved between a plot that is ready for a star and one that is not.
    /// </summary>
    [Fact]
    public void TheDialogsStarBadge_FollowsTheShownPlot()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        KeepStock(play);
        Give(play, 100_000_000);
        DeedButton a = Build(play);
        play.CloseAnnouncements();
        DeedButton b = Build(play);
        play.CloseAnnouncements();
        Building ba = a.deed!.building;
        Assert.True(ba.UpToLevel(ba.MaxLevel).Done);
        Assert.True(ba.IsCanUpStar);
        play.Frames(2);
        GameObject badge = UpstarNoticeEffect.Instance!.notifyUI!;

        BuildingPanel dialog = OpenDialog(play, a);
        Assert.True(badge.activeInHierarchy, "the badge should be lit on a plot that can raise a star");
        // The dialog is not closed between the plots, so the badge has to follow a change of deed
        // and not merely an opening.
        ClickByPath(play, dialog.nextToBuildBuildingButton!.gameObject);
        Assert.Same(b.deed, dialog.deed);
        Assert.False(b.deed!.building.IsCanUpStar);
        // Reads activeSelf, so that the badge itself must be switched off; a hidden parent would
        // not be enough to pass.
        Assert.False(badge.activeSelf, "the badge stayed lit on a plot that cannot raise a star");

        // back on the first plot it lights again; once raised (from the dialog's own button) it goes out
        ClickByPath(play, dialog.BeforeBuildBuildingButton!.gameObject);
        Assert.Same(a.deed, dialog.deed);
        Assert.True(badge.activeSelf);
        // At the maximum level this button buys no further level but opens the star dialog.
        ClickByPath(play, dialog.uplevelButton!.gameObject);
        UpStarPanel stars = UpStarPanel.Instance!;
        Assert.True(stars.IsDisplaying);
        stars.OnClickUpStar();
        play.Frames(2);
        Assert.Equal(1, ba.star);
        // The raise puts the farm back to level 1 with one star, so it is no longer ready for
        // another and the badge has no reason to stay.
        Assert.False(badge.activeSelf, "the badge stayed lit after the star was raised");
    }

    /// <summary>
    /// The sounds are recorded around a single press, frames included, so a click played twice or a
    /// second sound from another handler would show up in the list.
    /// </summary>
    [Fact]
    public void AStepTab_ClicksOnce_AndEveryStepTabIsLabelledFromItsKey()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton plot = Build(play);
        play.CloseAnnouncements();
        BuildingPanel dialog = OpenDialog(play, plot);
        List<UpLevelTab> tabs = dialog.upLevelTabGroup!.tabs.OfType<UpLevelTab>().ToList();
        Assert.NotEmpty(tabs);
        foreach (UpLevelTab tab in tabs)
        {
            string expected = tab.isMax ? Feedback.Text("buildingui.UplevelMax") : Feedback.Format("buildingui.UplevelNumber", tab.level);
            Assert.Equal(expected, tab.gameObject.Find("Label")!.GetComponent<Text>()!.text);
        }

        var played = new List<string>();
        // A missing clip is recorded as "none" instead of being skipped, so that it still counts
        // as a sound and fails the comparison.
        void OnPlayed(AudioClip? clip) => played.Add(clip?.name ?? "none");
        Feedback.Played += OnPlayed;
        try
        {
            ClickByPath(play, tabs[1].gameObject);
        }
        finally
        {
            // The event is static and outlives the test, so the handler is taken off even if the
            // press throws; otherwise it would go on recording in later tests.
            Feedback.Played -= OnPlayed;
        }
        Assert.Same(tabs[1], dialog.GetPicthOnUpLevelTab());
        Assert.Equal(tabs[1].level, play.Country.selectUplevel);
        // Comparing the whole list checks the number of sounds and the clip at once.
        Assert.Equal([Game.audios!.ordinaryClip!.name], played);
    }

    [Fact]
    public void TheNewRecipeDialog_AnnouncesOnlyARecipeNewToTheCountry_AndWaitsForOpenDialogs()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        KeepStock(play);
        Give(play, 100_000_000);
        UnlockNewRecipePanel announcement = UnlockNewRecipePanel.Instance!;
        play.Fast();
        play.PlaySeconds(5);
        play.CloseAnnouncements(); // whatever the start-up announced

        // the first farm announces its recipe once it is new; the second farm does not
        Recipe wheat = play.Country.Factories[0].GetFirstRecipe()!;
        // Read before the farm is built, because the construction may lead to the announcement
        // that sets it. If start-up had already announced the recipe, the test expects no
        // announcement instead of one.
        bool known = wheat.isAnnounced;
        Build(play);
        play.PlaySeconds(5);
        Assert.Equal(!known, announcement.IsDisplaying);
        play.CloseAnnouncements();
        Build(play);
        play.PlaySeconds(5);
        Assert.False(announcement.IsDisplaying, "a second farm announced a recipe the country knows");

        // a new factory's recipe waits while a dialog is open, and shows once it is closed (real time, so the
        // dialog opens before the announcement is due)
        play.Fast(1);
        DeedButton mill = Build(play, 1);
        // Makes sure the recipe is still unannounced when the dialog opens; otherwise the silence
        // that follows would prove nothing about waiting.
        Assert.False(mill.deed!.building.factory!.GetFirstRecipe()!.isAnnounced);
        BuildingPanel dialog = OpenDialog(play, mill);
        play.PlaySeconds(5);
        Assert.False(announcement.IsDisplaying, "the announcement landed on top of an open dialog");
        // The recipe must be held in the queue exactly once: an empty queue would mean that the
        // announcement was dropped and not postponed.
        Assert.Equal([mill.deed.building.factory.GetFirstRecipe()!], announcement.Waiting);
        ClickByPath(play, dialog.closeButton!.gameObject);
        // it comes once the press on the cross has landed
        Assert.True(play.Host.StepUntil(() => announcement.IsDisplaying, 60), "the announcement did not show once the dialog closed");
        Assert.Equal(Feedback.Format("recipe.Unlock", mill.deed.building.factory.GetFirstRecipe()!.Name), announcement.infoImage!.text);
        ClickByPath(play, announcement.okButton!.gameObject);
        Assert.False(announcement.IsDisplaying);
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void TheUnlockPlotDialog_OfAPlotWithoutAnEffect_ClosesUpAroundThePrice()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        // The plot has to be locked inside an unlocked area for its press to lead to the unlock
        // dialog, and without an effect so that the dialog has that section to leave out.
        DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: false, HasEffect: false } && b.button != null
                                                          && b.area != null && b.area.IsUnlocked);
        if (!plot.isActiveAndEnabled)
        {
            play.Map.MoveToDeedButton(plot);
            play.Host.Step();
        }
        ClickByPath(play, plot.button!.gameObject);
        UnlockDeedPanel dialog = UnlockDeedPanel.Instance!;
        Assert.True(dialog.IsDisplaying);
        play.Frames(2);

        RectTransform card = dialog.panelRect!;
        RectTransform payment = (RectTransform)card.gameObject.Find("Body")!.Find("Payment")!.transform;
        var cardCorners = new Vector3[4];
        var payCorners = new Vector3[4];
        card.GetWorldCorners(cardCorners);
        payment.GetWorldCorners(payCorners);
        // Corners come in world units, so dividing by the card's scale gives the units of the
        // layout constants: a gap of 40 at scale 2 counts as 20.
        float scale = card.lossyScale.Y;
        // Corner 0 is at the bottom left and corner 1 at the top left, so this is the space under
        // the payment and the later difference is the space above it.
        float below = (payCorners[0].Y - cardCorners[0].Y) / scale;
        // The lower bound of 0 catches a payment that sticks out of the card, and the upper bound
        // catches empty space left beneath it; the extra 1 allows for rounding.
        Assert.InRange(below, 0, DialogShell.Padding + 1);
        float header = (cardCorners[1].Y - payCorners[1].Y) / scale;
        // The payment must start below the header and at most 60 units further down; a gap kept
        // for the absent effect would push it past that.
        Assert.InRange(header, UiKit.HeaderHeight, UiKit.HeaderHeight + 60);
    }

    [Fact]
    public void TheStarUpDialog_ShowsTheOutputACycleBeforeAndAfter_AndTheRaiseMakesItUpWithinAFewLevels()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        KeepStock(play);
        Give(play, 100_000_000);
        DeedButton plot = Build(play);
        play.CloseAnnouncements();
        Building b = plot.deed!.building;
        Assert.True(b.UpToLevel(b.MaxLevel).Done);
        play.Frames(2);
        // One moment serves all the calculations, so the outputs differ by star and level and not
        // by the time they were taken.
        long now = Game.GetTimeMillis();
        BigInteger Output(int star, int level) => b.CalculateRecipeInputOutput(now, b.recipeId, star, level).outputs.Aggregate(new BigInteger(), (s, a) => s + a.amount);
        // Both figures are taken before the raise. They compare no star at the maximum level with
        // one star at level 1, since raising a star sets the level back.
        BigInteger before = Output(0, b.MaxLevel), after = Output(1, 1);

        ClickByPath(play, plot.upLevelButton!.gameObject);
        UpStarPanel dialog = UpStarPanel.Instance!;
        Assert.True(dialog.IsDisplaying);
        // The container may hold rows for other states or rows not in use, so the active one for
        // raiseProduct is picked; Single fails if there are two.
        UpStarTipsBar row = dialog.tipsContainer!.GetComponentsInChildren<UpStarTipsBar>().Single(r => r.isActiveAndEnabled && r.state == UpStarState.raiseProduct);
        Assert.Equal(Feedback.Text("upStarui.Capacity"), row.nameText!.text);
        Assert.Equal(Feedback.Format("upStarui.CycleOutput", before.Symbolize(2), after.Symbolize(2)), row.stateNameText!.text);

        ClickByPath(play, dialog.unStarbutton!.gameObject);
        Assert.Equal((1, 1), (b.star, b.level));
        // Calculated again from the building's real star and level, which ties the promise in the
        // dialog to what the raise did.
        Assert.Equal(after, Output(b.star, b.level));
        // Level 4 is calculated and not bought, so the farm stays at level 1 and no money is
        // spent.
        Assert.True(Output(1, 4) >= before, "four levels after the raise the farm makes less than before it");
        Assert.Empty(play.Errors.Errors);
    }
}
