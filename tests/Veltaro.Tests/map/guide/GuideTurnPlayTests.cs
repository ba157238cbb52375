using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Guides.Components;
using Veltaro.Prizes.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.map.guide;

/// <summary>
/// How the guides take turns with the player on the shipped game, started through the real start-up: a guide asked
/// for while a dialog is open waits for the player to close it, the steps of a running guide let no press through
/// to the game while they wait, and a guide whose goal is already met is skipped.
/// </summary>
public sealed class GuideTurnPlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-guideturn-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private static GuideNode WaitForStep(CountryPlay play, int frames = 900)
    {
        Assert.True(play.Host.StepUntil(() => GuidePanel.Instance is { IsWaitingForPress: true }, frames),
            "no guide step came up; errors: " + string.Join("\n", play.Errors.Errors));
        return GuidePanel.Instance!.currentNode!;
    }

    /// <summary>Builds the farm on the free plot through its buttons and waits for the construction to end.</summary>
    private static DeedButton BuildFarm(CountryPlay play)
    {
        DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        play.Tap(plot.button!);
        play.Tap(BuildPanel.Instance!.GetFactoryBarByIndex(0)!.moneyBuildButton!.transform);
        Assert.True(play.Host.StepUntil(() => plot.CurrentView == DeedButton.View.Built, 600), "the construction did not end");
        play.CloseAnnouncements();
        return plot;
    }

    /// <summary>
    /// Frames the start-up's permanent components (the guide overlay among them) come late in the rows that play a
    /// machine too busy to make them in the first frames: the scene's own components (the news, the recipe
    /// announcement) are then all made, and run, before the overlay.
    /// </summary>
    private const int BusyStartFrames = 60;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AModuleGuideAskedForOverABuildingDialog_WaitsUntilThePlayerClosesIt_ThenItsHandTouchesItsButton(bool busyStart)
    {
        using var play = new CountryPlay(_data, guides: true);
        GuideNodeManager.SetFinished(1, true);
        Game.PermanentsLateFrames = busyStart ? BusyStartFrames : 0;
        play.Start();
        DeedButton farm = BuildFarm(play);
        play.Tap(farm.button!);
        BuildingPanel dialog = BuildingPanel.Instance!;
        Assert.True(dialog.IsDisplaying, "the building dialog did not open");

        // the plot count that opens the warehouse is reached while the dialog is open
        GameConfiguration cfg = Game.cfg!;
        Player.OnFirstCountryPlotCount(cfg.deedCountWarehouse, cfg);
        play.Host.StepSeconds(12);
        Assert.False(GuidePanel.Instance!.IsDisplaying, "the guide started over the open dialog");
        Assert.Equal(1, GuideHooks.PendingCount);
        Assert.True(dialog.IsDisplaying);

        // the dialog's cross still works, and once it is closed the guide takes its turn
        play.Host.ClickPath("BuildingPanel/Canvas/Panel/Header/" + DialogShell.CloseButtonName);
        Assert.False(dialog.IsDisplaying);
        GuideNode step = WaitForStep(play);
        Assert.Equal((11, 1), (step.type, step.Id));
        Assert.Equal("WarehouseButton", GuidePanel.Instance.nodeTarget!.gameObject.name);
        Assert.Null(GuideHand.OffTarget(GuidePanel.Instance));

        // the whole of the button takes the press: every point of it lies under the catcher
        GameObject catcher = play.Host.Get("GuidePanel/Canvas/Clicker");
        RectF button = TestHost.ScreenRect(GuidePanel.Instance.nodeTarget.gameObject);
        var hits = new List<RaycastResult>();
        for (float fy = 0.05f; fy < 1; fy += 0.225f)
        {
            for (float fx = 0.05f; fx < 1; fx += 0.225f)
            {
                var at = new System.Numerics.Vector2(button.X + button.Width * fx, button.Y + button.Height * fy);
                hits.Clear();
                EventSystem.current!.RaycastAll(at, hits);
                GameObject? top = hits.FirstOrDefault(h => h.graphic is not { passThrough: true }).gameObject;
                Assert.True(top == catcher, $"a press at {at} of the button lands on {top?.Path ?? "nothing"}");
            }
        }
        play.Host.Click(button.Center);
        Assert.Equal(2, WaitForStep(play).Id);
        Assert.True(Veltaro.Warehouse.Components.WarehousePanel.Instance is { IsDisplaying: true });
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Fact]
    public void TheProductLinesGuide_WaitsForEveryModuleIconToLand_ThenShowsItsStep_WithNothingPressedForThePlayer()
    {
        using var play = new CountryPlay(_data, guides: true);
        foreach (int done in new[] { 1, 11, 12 })
            GuideNodeManager.SetFinished(done, true);
        play.Start();
        GameConfiguration cfg = Game.cfg!;
        // the plot count that opens the product lines opens every module up to it at once: their icons fly in turn
        Player.OnFirstCountryPlotCount(cfg.deedCountIndustry, cfg);
        Assert.True(play.Host.StepUntil(() => ModuleFlying.Instance is { isFlying: true }, 60), "no module icon flew");
        Assert.True(play.Host.StepUntil(() => GuidePanel.Instance is { IsWaitingForPress: true }, 9000), "the guide's step never showed");
        Assert.False(ModuleFlying.Instance!.isFlying, "the step showed while an icon was still flying");
        Assert.Equal((13, 1), (GuidePanel.Instance!.currentNode!.type, GuidePanel.Instance.currentNode.Id));
        Assert.False(Veltaro.ProductLines.Components.ProductLinePanel.Instance is { IsDisplaying: true }, "the product lines opened without a press");
        Assert.Null(GuideHand.OffTarget(GuidePanel.Instance));
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    /// <summary>The dialogs on screen that the player opens and closes (the guide's overlay and the map's layers aside).</summary>
    private static List<string> OpenDialogs() =>
        DialogStack.Shown().Where(d => d is not GuidePanel && d.KeepsGuidesWaiting).Select(d => d.gameObject.name).ToList();

    [Theory]
    [InlineData("HudCanvas/SettingsButton")]
    [InlineData("HudCanvas/BottomBar/OverviewButton")]
    [InlineData("MapCanvas/MapView/Viewport/Country60002/Deeds/deed_20201/Factory/UpLevelButton")]
    public void OnTheZoomStep_ADragMovesTheMap_AndAPressOnAButtonUnderTheOverlayOnlyContinuesTheStep(string button)
    {
        using var play = new CountryPlay(_data, guides: true).Start();
        GuideNode step = WaitForStep(play);
        while (step.target != "map_zoom")
        {
            GuidePlayTests.Press(play, step);
            play.CloseAnnouncements();
            step = WaitForStep(play);
        }
        Assert.Equal(6, step.Id);
        Deed farm = play.Plots.Single(d => d.sid == 20201);
        int level = farm.building.level;
        BigInteger money = play.Country.Money!.Value;

        // a drag moves the map under the overlay and does not continue the step
        RectTransform content = play.Host.Get("MapCanvas/MapView").GetComponent<ZoomableScrollRect>()!.content!;
        System.Numerics.Vector3 before = content.localPosition;
        var middle = new System.Numerics.Vector2(Input.screenWidth / 2f, Input.screenHeight / 2f);
        play.Host.Drag(middle, middle + new System.Numerics.Vector2(0, -120));
        play.Host.Step(2);
        Assert.NotEqual(before, content.localPosition);
        Assert.Equal(6, GuidePanel.Instance!.currentNode!.Id);

        // a press held on the button: the step shows until the press lands, and the press goes to the overlay alone
        GameObject target = play.Host.Get(button);
        Assert.True(target.activeInHierarchy);
        System.Numerics.Vector2 at = TestHost.Center(target);
        play.Host.PointerDown(at);
        play.Host.StepSeconds(0.3f);
        Assert.Equal(6, GuidePanel.Instance.currentNode!.Id);
        play.Host.PointerUp(at);
        play.Host.Step(2);
        Assert.Empty(OpenDialogs());
        Assert.Equal(level, farm.building.level);
        Assert.True(play.Country.Money!.Value >= money, "money was spent: " + money + " -> " + play.Country.Money.Value);

        // the press continued the step: the next one points at its plot, with no dialog under it
        GuideNode next = WaitForStep(play);
        Assert.Equal(7, next.Id);
        Assert.Null(GuideHand.OffTarget(GuidePanel.Instance));
        Assert.Empty(OpenDialogs());
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Fact]
    public void ADialogTheGuideDidNotOpen_HoldsItsNextStepBack_AndTakesPresses_UntilThePlayerClosesIt()
    {
        using var play = new CountryPlay(_data, guides: true).Start();
        Assert.Equal(1, WaitForStep(play).Id);
        play.Host.ClickPath("GuidePanel/Canvas/Background");
        // a dialog comes up by itself before the next step shows
        Veltaro.Settings.Components.SystemSettings.Instance!.Show();
        play.Host.StepSeconds(3);
        GuidePanel panel = GuidePanel.Instance!;
        Assert.False(panel.IsWaitingForPress, "the next step was drawn over a dialog it did not open");
        Assert.False(panel.finger!.gameObject.activeInHierarchy);
        play.Host.ClickPath("SystemSettings/Canvas/Panel/Header/" + DialogShell.CloseButtonName);
        Assert.Empty(OpenDialogs());
        Assert.Equal(2, WaitForStep(play).Id);
        Assert.Null(GuideHand.OffTarget(panel));
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Fact]
    public void WhileTheFirstGuideWaitsForItsNextStep_APressOnTheFarmReachesNothing()
    {
        using var play = new CountryPlay(_data, guides: true).Start();
        // the welcome, the build button, the farm's row
        for (int id = 1; id <= 3; id++)
        {
            GuideNode s = WaitForStep(play);
            Assert.Equal(id, s.Id);
            play.Host.ClickPath(s.clicker ? "GuidePanel/Canvas/Clicker" : "GuidePanel/Canvas/Background");
            play.CloseAnnouncements();
        }
        Deed farm = play.Plots.Single(d => d.sid == 20201);
        Assert.True(play.Host.StepUntil(() => farm.IsConstructed, 600));
        DeedButton plot = play.Map.GetDeedButton(farm.sid)!;
        Assert.True(play.Host.StepUntil(() => plot.upLevelButton is { } b && b.gameObject.activeInHierarchy, 600), "the farm shows no level-up button");
        int level = farm.building.level;

        // the next step waits (its delay, the map moving onto the farm): the farm's buttons are out of reach
        GuidePanel panel = GuidePanel.Instance!;
        Assert.True(panel.IsDisplaying && !panel.IsWaitingForPress, "the guide does not wait between its steps");
        Assert.False(play.Host.CanClickPath(plot.upLevelButton!.gameObject.Path, out _), "the level-up button takes a press between two steps");
        var at = TestHost.Center(plot.upLevelButton.gameObject);
        play.Host.Click(at);
        play.Host.Step(2);
        Assert.Equal(level, farm.building.level);
        Assert.False(BuildingPanel.Instance!.IsDisplaying);
        Assert.Equal(4, WaitForStep(play).Id);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    /// <summary>A game whose first guide and module guides are behind the player, started with binding on or off.</summary>
    private CountryPlay StartForTheBindingGuide(bool bindingOn)
    {
        var play = new CountryPlay(_data, guides: true);
        // the first guide and the module guides that the same plot count would start are behind the player
        GuideNodeManager.SetFinished(1, true);
        foreach ((int _, int guide, GameModule[] _) in Player.DeedThresholds(new GameConfiguration()))
        {
            if (guide != 0)
                GuideNodeManager.SetFinished(guide, true);
        }
        play.Start();
        if (bindingOn)
            SwitchBindingOn();
        return play;
    }

    /// <summary>An account service address is configured (the shipped game has none): binding is on.</summary>
    private static void SwitchBindingOn()
    {
        Veltaro.Binding.AccountServiceClient.serviceUrl!.Value = "https://127.0.0.1:9/";
        Assert.True(Player.isMobileBindingEnabled, "binding did not switch on");
    }

    private static bool BindingGuideShows => GuidePanel.Instance!.IsDisplaying && GuidePanel.Instance.guideManager?.GuideType == Player.BindMobileGuideId;

    [Fact]
    public void TheBindingGuide_WhileBindingIsOff_NeitherShowsNorIsMarkedDone_AndShowsOnceItIsOn()
    {
        using CountryPlay play = StartForTheBindingGuide(bindingOn: false);
        GameConfiguration cfg = Game.cfg!;
        Assert.False(Player.isMobileBindingEnabled, "the shipped game has binding on");
        Assert.True(DailyFreeCoins.Instance!.IsPrizeAvailable);

        Player.OnFirstCountryPlotCount(cfg.deedCountBindMobile, cfg);
        bool shown = false;
        for (int i = 0; i < 900; i++)
        {
            play.Host.Step();
            shown |= BindingGuideShows;
        }
        Assert.False(shown, "the binding guide showed while binding is off");
        Assert.False(GuideNodeManager.GetGuideState(Player.BindMobileGuideId), "the binding guide was marked done while binding is off");

        // the next plot opened once binding is on brings the guide (after the icons of the opened modules)
        SwitchBindingOn();
        Player.OnFirstCountryPlotCount(cfg.deedCountBindMobile + 1, cfg);
        Assert.True(play.Host.StepUntil(() => BindingGuideShows && GuidePanel.Instance!.IsWaitingForPress, 9000), "the binding guide did not show once binding is on");
        Assert.False(Veltaro.Binding.BindMobileInfoDialog.Instance is { IsDisplaying: true }, "the binding dialog opened before its step was pressed");
        Assert.Equal("dailycoins_button", GuidePanel.Instance!.currentNode!.target);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Fact]
    public void TheBindingGuide_WhenTodaysDailyCoinsAreClaimed_IsSkippedAndMarkedFinished()
    {
        using CountryPlay play = StartForTheBindingGuide(bindingOn: true);
        GameConfiguration cfg = Game.cfg!;
        Assert.True(DailyFreeCoins.Instance!.State.TryClaim(Player.CreateSingleton()), "today's coins could not be claimed");
        Assert.False(DailyFreeCoins.Instance.IsPrizeAvailable);
        Assert.True(GuideHooks.mobileBinding is { isMobileBound: false, hasInfoDialog: true }, "the shipped game offers no binding");

        Player.OnFirstCountryPlotCount(cfg.deedCountBindMobile, cfg);
        bool shown = false;
        for (int i = 0; i < 900; i++)
        {
            play.Host.Step();
            shown |= BindingGuideShows;
        }
        Assert.False(shown, "the daily-coins guide showed although today's coins are claimed");
        Assert.True(GuideNodeManager.GetGuideState(Player.BindMobileGuideId), "the skipped guide is not marked finished");
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterTheFirstGuideBuiltTheFarm_TheNewsNeverAsksToBuildIt(bool busyStart)
    {
        using var play = new CountryPlay(_data, guides: true);
        Veltaro.News.NewsHooks.muted = false;
        Game.PermanentsLateFrames = busyStart ? BusyStartFrames : 0;
        play.Start();
        var kinds = new List<Veltaro.News.NotificationPanel.NewsKind>();
        for (int n = 0; n < 20 && !GuideNodeManager.IsMasterGuideFinished(); n++)
        {
            GuidePlayTests.Press(play, GuidePlayTests.WaitForStep(play));
            play.CloseAnnouncements();
        }
        Assert.True(GuideNodeManager.IsMasterGuideFinished());
        Assert.True(play.Plots.Single(d => d.sid == 20201).IsConstructed);
        Veltaro.News.NotificationPanel news = Veltaro.News.NotificationPanel.Instance!;
        for (int i = 0; i < 240; i++)
        {
            play.Host.Step();
            if (news.IsDisplaying)
            {
                kinds.Add(news.shownKind);
                news.Close();
            }
        }
        Assert.DoesNotContain(Veltaro.News.NotificationPanel.NewsKind.FirstBuilding, kinds);
        Assert.True(PreferencesFactory.GetBool(Veltaro.News.NotificationPanel.FirstBuildingPrefix + play.Country.sid), "the first-building news is still due");
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Fact]
    public void UnderAGuideStep_TheBoostCountdownKeepsRealTime()
    {
        using var play = new CountryPlay(_data, guides: true).Start();
        Assert.Equal(1, WaitForStep(play).Id);
        Veltaro.Boosts.Components.BoostButton boost = play.Host.Get("HudCanvas/BoostButton").GetComponent<Veltaro.Boosts.Components.BoostButton>()!;
        Veltaro.Boosts.Components.BoostActions.AddAdvertBoost(play.Country, Game.GetTimeMillis());
        play.Host.StepSeconds(1.5f);
        string first = boost.textLabel!.text;
        // the boost runs for its 30 minutes: the label counts them down, a second at a time
        Assert.StartsWith("00:29:5", first);
        play.Host.StepSeconds(3);
        Assert.True(GuidePanel.Instance!.IsDisplaying);
        Assert.NotEqual(first, boost.textLabel.text);
        Assert.StartsWith("00:29:5", boost.textLabel.text);
    }

    [Fact]
    public void TheFarmsNewRecipe_IsAnnouncedOnlyOnceTheFirstGuideHasEnded()
    {
        using var play = new CountryPlay(_data, guides: true).Start();
        UnlockNewRecipePanel announcement = UnlockNewRecipePanel.Instance!;
        bool overTheGuide = false;
        for (int n = 0; n < 20 && !GuideNodeManager.IsMasterGuideFinished(); n++)
        {
            GuideNode step = GuidePlayTests.WaitForStep(play);
            overTheGuide |= announcement.IsDisplaying && GuidePanel.Instance!.IsDisplaying;
            GuidePlayTests.Press(play, step);
            overTheGuide |= announcement.IsDisplaying && GuidePanel.Instance!.IsDisplaying;
        }
        Assert.False(overTheGuide, "the new recipe was announced in the middle of the guide");
        Assert.True(play.Host.StepUntil(() => announcement.IsDisplaying, 120), "the farm's recipe was never announced");
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
