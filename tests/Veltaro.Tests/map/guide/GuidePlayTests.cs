using System.Globalization;
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Guides.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.map.guide;

/// <summary>
/// The first-run guide on the shipped game, started through the real start-up from an empty data folder: a player
/// who presses only where the finger points (the catcher over the target, by its path, or the overlay) builds and
/// levels the farm, zooms out, opens plot 20202 and finishes the guide; a relaunch resumes at the restart point.
/// </summary>
public sealed class GuidePlayTests : IDisposable
{
    private const string CatcherPath = "GuidePanel/Canvas/Clicker";
    private const string BackgroundPath = "GuidePanel/Canvas/Background";

    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-guide-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>Runs until the overlay waits for a press on a step, and returns that step.</summary>
    internal static GuideNode WaitForStep(CountryPlay play)
    {
        Assert.True(play.Host.StepUntil(() => GuidePanel.Instance is { IsWaitingForPress: true }, 900),
            "no guide step came up; errors: " + string.Join("\n", play.Errors.Errors));
        return GuidePanel.Instance!.currentNode!;
    }

    /// <summary>Presses where the step asks: the catcher over its target, the wheel for the zoom step, else the overlay.</summary>
    internal static void Press(CountryPlay play, GuideNode step)
    {
        GuidePanel panel = GuidePanel.Instance!;
        if (step.target == "map_zoom")
        {
            ZoomableScrollRect view = play.Host.Get("MapCanvas/MapView").GetComponent<ZoomableScrollRect>()!;
            // a module's icon that came meanwhile (a recipe opened it) lands first, as the player watches it
            Assert.True(play.Host.StepUntil(() => ModuleFlying.Instance is not { isFlying: true }, 900));
            play.Host.MovePointer(new Vector2(Input.screenWidth / 2f, Input.screenHeight / 2f));
            for (int i = 0; i < 20 && view.content!.localScale.X > 0.8f + 1e-4f; i++)
                play.Host.Wheel(-0.5f);
            Assert.True(view.content!.localScale.X <= 0.8f + 1e-4f, "the wheel did not zoom the map out under the overlay: " + view.content.localScale.X);
            play.Host.Step(2);
            return;
        }
        // the hand touches what it points at
        if (step.finger != GuideFingerType.Hidden)
            Assert.Null(GuideHand.OffTarget(panel));
        if (step.clicker)
        {
            // the target itself is covered: only the catcher over it takes the press
            Transform target = panel.nodeTarget!;
            Assert.False(play.Host.CanClickPath(target.gameObject.Path, out _), "the overlay let a press through to " + target.gameObject.Path);
            GameObject catcher = play.Host.Get(CatcherPath);
            Assert.Equal(TestHost.Center(target.gameObject), TestHost.Center(catcher));
            play.Host.ClickPath(CatcherPath);
        }
        else
            play.Host.ClickPath(BackgroundPath);
        play.Host.Step(2);
    }

    [Fact]
    public void ANewGamePlaysTheFirstGuideByItsTargets_AndFinishesIt()
    {
        using var play = new CountryPlay(_data, guides: true).Start();
        GuideNode first = WaitForStep(play);
        Assert.Equal((1, 1), (first.type, first.Id));
        Assert.True(GuidePanel.Instance!.dialog!.gameObject.activeSelf, "the welcome shows no message");

        var seen = new List<int>();
        for (int n = 0; n < 20 && !GuideNodeManager.GetGuideState(1); n++)
        {
            GuideNode step = WaitForStep(play);
            seen.Add(step.Id);
            Press(play, step);
            play.CloseAnnouncements();
        }

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9], seen);
        Assert.True(GuideNodeManager.IsMasterGuideFinished());
        Assert.False(GuidePanel.Instance!.IsDisplaying);
        Deed farm = play.Plots.Single(d => d.sid == 20201);
        Assert.True(farm.IsConstructed);
        Assert.True(farm.building.level >= 2, "the farm was not levelled: " + farm.building.level);
        Assert.True(play.Plots.Single(d => d.sid == 20202).IsUnlocked);
        Assert.True(play.Map.transform.localScale.X <= 0.8f + 1e-3f, "the zoom did not hold: " + play.Map.transform.localScale.X);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Fact]
    public void TheLevelUpStep_FramesTheButton_AndItsHandTouchesIt_BesideItsPriceAndTheHintBar()
    {
        using var play = new CountryPlay(_data, guides: true).Start();
        GuideNode step = WaitForStep(play);
        while (step.Id != 5)
        {
            Press(play, step);
            play.CloseAnnouncements();
            step = WaitForStep(play);
        }
        GuidePanel panel = GuidePanel.Instance!;
        Assert.Null(GuideHand.OffTarget(panel));
        Assert.True(panel.areabox!.gameObject.activeInHierarchy, "the level-up button is not framed");
        Assert.Same(panel.nodeTarget, panel.areabox.targetTransform);
        // over a whole bob of the hand, the glove stays off the price and off the hint bar's text
        GameObject price = panel.nodeTarget!.gameObject.Find("Faces")!.Find("UpLevel")!.Find("Cost")!;
        GameObject hint = play.Host.Get("HudCanvas/HintBar/Bar/Text");
        Assert.Equal("50", price.GetComponent<Text>()!.text);
        for (int i = 0; i < 70; i++)
        {
            play.Host.Step();
            (RectF fingerPart, RectF palm) = GuideHand.DrawnParts(panel.finger!);
            foreach (RectF part in new[] { fingerPart, palm })
            {
                Assert.False(part.Overlaps(TestHost.ScreenRect(price)), $"the glove {part} covers the price");
                if (hint.activeInHierarchy)
                    Assert.False(part.Overlaps(TestHost.ScreenRect(hint)), $"the glove {part} covers the hint bar's text");
            }
        }
        Press(play, step);
        Assert.Equal(2, play.Plots.Single(d => d.sid == 20201).building.level);
    }

    [Fact]
    public void TheOrdersGuide_FramesNoEmptyPlaceOfTheOrderGrid()
    {
        using var play = new CountryPlay(_data, guides: true);
        GuideNodeManager.SetFinished(1, true);
        play.Start();
        // the mill's recipe opens the orders and asks for their guide; no order has come yet
        Player.OnRecipeOpened(Sample.ItemManager!.Get<Recipe>(Player.OrderRecipeId));
        GuideNode button = WaitForStep(play);
        Assert.Equal((5, 1), (button.type, button.Id));
        Press(play, button);
        GuideNode grid = WaitForStep(play);
        Assert.Equal(2, grid.Id);
        GuidePanel panel = GuidePanel.Instance!;
        Assert.True(Veltaro.Orders.Components.OrderPanel.Instance is { IsDisplaying: true });
        if (panel.areabox!.gameObject.activeInHierarchy)
            Assert.NotNull(panel.areabox.targetTransform!.gameObject.GetComponent<Veltaro.Orders.Components.OrderBar>());
        else
            Assert.Null(panel.nodeTarget);
        Press(play, grid);
        Assert.True(GuideNodeManager.GetGuideState(5));
    }

    /// <summary>A press held for 0.3 s at a screen point, as a player's press in a window.</summary>
    private static void HeldPress(CountryPlay play, Vector2 at)
    {
        play.Host.PointerDown(at);
        play.Host.StepSeconds(0.3f);
        play.Host.PointerUp(at);
        play.Host.Step(2);
    }

    /// <summary>
    /// The first guide played through by held presses alone, once pressing only where the hand points (the middle of
    /// the screen for a step without a hand; the wheel for the zoom), once first pressing somewhere else at every step
    /// (a head-up button, a plot's button), then where the hand points when that press did not continue the step.
    /// Both end the guide with no dialog under a step but the one the step points into, and with nothing bought but
    /// what the guide buys: the farm, one level of it and plot 20202.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, new int[0])]
    [InlineData(true, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, new[] { 1, 4, 6, 9 })]
    public void TheFirstGuide_PlayedByHeldPresses_WhereTheHandPoints_OrElsewhereFirst_EndsBuyingOnlyWhatItTeaches(
        bool elsewhereFirst, int[] steps, int[] continuedByElsewhere)
    {
        using var play = new CountryPlay(_data, guides: true).Start();
        GuidePanel panel = GuidePanel.Instance!;
        Money money = play.Country.Money!;
        string[] elsewhere = ["HudCanvas/SettingsButton", "HudCanvas/BoostButton", "HudCanvas/PrizeColumn/DailyCoinsButton",
            "MapCanvas/MapView/Viewport/Country60002/Deeds/deed_20201/Factory/UpLevelButton", "HudCanvas/BottomBar/OverviewButton"];
        var seen = new List<int>();
        var continued = new List<int>();
        var spentAt = new List<int>();
        for (int n = 0; n < 20 && !GuideNodeManager.GetGuideState(1); n++)
        {
            GuideNode step = WaitForStep(play);
            seen.Add(step.Id);
            // no dialog is under the step but the one its target lies in
            foreach (IGameDialog d in DialogStack.Shown().Where(d => d is not GuidePanel && d.KeepsGuidesWaiting))
                Assert.True(panel.nodeTarget != null && panel.nodeTarget.gameObject.Root == d.gameObject.Root,
                    $"step {step.Id} is drawn over {d.gameObject.name}");
            BigInteger before = money.Value;
            if (elsewhereFirst)
            {
                // a different one at each step, shown and not the step's target
                GameObject other = Enumerable.Range(0, elsewhere.Length)
                    .Select(i => play.Host.Find(elsewhere[(seen.Count + i) % elsewhere.Length]))
                    .First(g => g is { activeInHierarchy: true } && (panel.nodeTarget == null || !ReferenceEquals(g, panel.nodeTarget.gameObject)))!;
                HeldPress(play, TestHost.Center(other));
                Assert.True(money.Value >= before, $"the press on {other.Path} at step {step.Id} spent money");
                bool moved = panel.currentNode?.Id != step.Id;
                if (moved)
                {
                    continued.Add(step.Id);
                    continue;
                }
            }
            if (step.target == "map_zoom")
                Press(play, step);
            else
                HeldPress(play, step.finger != GuideFingerType.Hidden ? GuideHand.Tip(panel.finger!) : new Vector2(Input.screenWidth / 2f, Input.screenHeight / 2f));
            if (money.Value < before)
                spentAt.Add(step.Id);
            play.CloseAnnouncements();
        }

        Assert.Equal(steps, seen);
        Assert.Equal(continuedByElsewhere, continued);
        Assert.True(GuideNodeManager.IsMasterGuideFinished());
        Assert.False(panel.IsDisplaying);
        // the money went on the farm, its level and the plot, and on nothing else
        Assert.Equal([3, 5, 8], spentAt);
        Deed farm = play.Plots.Single(d => d.sid == 20201);
        Assert.Equal(2, farm.building.level);
        Assert.True(play.Plots.Single(d => d.sid == 20202).IsUnlocked);
        Assert.Equal([20201], play.Plots.Where(d => d.IsConstructed).Select(d => d.sid));
        Assert.DoesNotContain(DialogStack.Shown(), d => d is not GuidePanel && d.KeepsGuidesWaiting && d is not UnlockNewRecipePanel);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    /// <summary>
    /// The lines a step logs as it waits and as it is done tell a player outside the window where to press: the hand's
    /// tip, in window pixels from the top left, is on the step's target, a held press there continues the step, and
    /// the lines name the dialog the step points into and the money before and after the press (the farm costs 100).
    /// </summary>
    [Fact]
    public void AStepsLoggedHandPoint_InWindowPixels_IsWhereAPressContinuesIt_AndItsLinesTellTheDialogsAndTheMoney()
    {
        using var play = new CountryPlay(_data, guides: true).Start();
        using var log = new Veltaro.Tests.framework.LogCapture();
        Assert.Equal(1, WaitForStep(play).Id);
        play.Host.ClickPath(BackgroundPath);
        var shown = new System.Text.RegularExpressions.Regex(
            @"^guide 1 node (\d+) (waits for a press|is done): target (\S+) at (-?\d+),(-?\d+) (\d+)x(\d+); hand at (-?\d+),(-?\d+); dialogs: ([^;]+); money (\d+)$");
        System.Text.RegularExpressions.Match Line(int id, string what) => log.Infos.Select(l => shown.Match(l))
            .Single(m => m.Success && m.Groups[1].Value == id.ToString(CultureInfo.InvariantCulture) && m.Groups[2].Value == what);

        // step, the root its target lies in, the dialogs before and after its press, the money after it (from 500)
        foreach ((int id, string root, string dialogsBefore, string dialogsAfter, int moneyAfter) in new[]
                 { (2, "MapCanvas", "none", "BuildPanel", 500), (3, "BuildPanel", "BuildPanel", "none", 400) })
        {
            Assert.Equal(id, WaitForStep(play).Id);
            System.Text.RegularExpressions.Match waits = Line(id, "waits for a press");
            Assert.Equal(GuidePanel.Instance!.nodeTarget!.gameObject.Path, waits.Groups[3].Value);
            Assert.StartsWith(root + "/", waits.Groups[3].Value, StringComparison.Ordinal);
            Assert.Equal(dialogsBefore, waits.Groups[10].Value);
            Assert.Equal(500, int.Parse(waits.Groups[11].Value, CultureInfo.InvariantCulture));
            int[] g = Enumerable.Range(4, 6).Select(i => int.Parse(waits.Groups[i].Value, CultureInfo.InvariantCulture)).ToArray();
            // the hand's tip lies in the target's rectangle, both from the window's top left
            Assert.InRange(g[4], g[0], g[0] + g[2]);
            Assert.InRange(g[5], g[1], g[1] + g[3]);
            HeldPress(play, new Vector2(g[4], Input.screenHeight - g[5]));
            System.Text.RegularExpressions.Match done = Line(id, "is done");
            Assert.Equal(dialogsAfter, done.Groups[10].Value);
            Assert.Equal(moneyAfter, int.Parse(done.Groups[11].Value, CultureInfo.InvariantCulture));
        }
        Assert.Equal(4, WaitForStep(play).Id);
    }

    [Fact]
    public void AQuitAfterTheBuildStep_ResumesAtItsRestartStep()
    {
        using (var play = new CountryPlay(_data, guides: true).Start())
        {
            for (int id = 1; id <= 3; id++)
            {
                GuideNode step = WaitForStep(play);
                Assert.Equal(id, step.Id);
                Press(play, step);
            }
            Assert.Equal(4, PreferencesFactory.GetInt(GuideNodeManager.NextKey(1)));
            play.Quit();
        }

        using var again = new CountryPlay(_data, guides: true).Start();
        GuideNode resumed = WaitForStep(again);
        Assert.Equal(4, resumed.Id);
        Assert.True(again.Plots.Single(d => d.sid == 20201).IsConstructed);
        Assert.True(again.Errors.Errors.Count == 0, string.Join("\n", again.Errors.Errors));
    }

    [Fact]
    public void TheWarehouseGuide_PressesTheModuleButton_AndFramesTheWarehousesFirstRow()
    {
        using var play = new CountryPlay(_data, guides: true);
        GuideNodeManager.SetFinished(1, true);
        play.Start();
        GameConfiguration cfg = Game.cfg!;
        Player.OnFirstCountryPlotCount(cfg.deedCountWarehouse, cfg);

        GuideNode button = WaitForStep(play);
        Assert.Equal((11, 1), (button.type, button.Id));
        Assert.Equal("WarehouseButton", GuidePanel.Instance!.nodeTarget!.gameObject.name);
        Press(play, button);
        GuideNode row = WaitForStep(play);
        Assert.Equal(2, row.Id);
        Assert.True(Veltaro.Warehouse.Components.WarehousePanel.Instance is { IsDisplaying: true }, "the module button's press did not open the warehouse");
        Assert.Equal("bar_0", GuidePanel.Instance.nodeTarget!.gameObject.name);
        Assert.True(GuidePanel.Instance.areabox!.gameObject.activeSelf);
        // the message names what the row shows (the stock and its growth), and no price the row does not show
        var bar = GuidePanel.Instance.nodeTarget.gameObject.GetComponent<Veltaro.Warehouse.Components.ProductBar>()!;
        Assert.True(bar.countText!.gameObject.activeInHierarchy && bar.timeOutText!.gameObject.activeInHierarchy);
        Assert.True(play.Host.StepUntil(() => GuidePanel.Instance.dialog!.textMsg!.text.Length > 0, 60));
        string message = GuidePanel.Instance.dialog!.textMsg!.text;
        Assert.Contains("stock", message, StringComparison.Ordinal);
        Assert.Contains("grows", message, StringComparison.Ordinal);
        Assert.DoesNotContain("sells for", message, StringComparison.Ordinal);
        Press(play, row);
        Assert.True(GuideNodeManager.GetGuideState(11));
        Assert.False(GuidePanel.Instance.IsDisplaying);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Theory]
    [InlineData("deed_20201_build")]
    [InlineData("deed_20201_plot")]
    [InlineData("deed_20202_unlock")]
    [InlineData("area_10202_unlock")]
    [InlineData("module_Warehouse")]
    [InlineData("module_LeaderManagement")]
    [InlineData("module_Science")]
    [InlineData("map_zoom")]
    [InlineData("unlockdeed_money")]
    [InlineData("unlockarea_money")]
    [InlineData("factory_bar_0_build")]
    public void TheCountryScreenAnswersTheGuidesKeys(string key)
    {
        using var play = new CountryPlay(_data).Start();
        // a dialog's buttons answer once it has been opened (as the guide's step before them opens it)
        if (key.StartsWith("factory_", StringComparison.Ordinal))
            play.Map.GetDeedButton(20201)!.OnClick();
        else if (key == "unlockdeed_money")
            play.Map.GetDeedButton(20202)!.OnClick();
        else if (key == "unlockarea_money")
        {
            // its money button shows once the money covers the area
            lock (play.Country.EconomyLock)
                play.Country.Money!.Add(new BigInteger(1_000_000));
            Veltaro.Countries.Components.UnlockAreaPanel.Instance!.Show(play.Country.Areas[1]);
        }
        play.Host.Step(2);
        var answered = new List<GuideNodeEvent>();
        CallBack<GuideNodeEvent> listen = answered.Add;
        EventCenter.AddListener(EventType.AddGuideNode, listen);
        EventCenter.Broadcast(EventType.FindGuideNode, key);
        EventCenter.RemoveListener(EventType.AddGuideNode, listen);
        GuideNodeEvent hook = Assert.Single(answered);
        Assert.Equal(key, hook.CuidKey);
    }

    [Fact]
    public void EscIsSwallowedWhileAGuideShows_AndEnterPressesTheBackground()
    {
        using var play = new CountryPlay(_data, guides: true).Start();
        Assert.Equal(1, WaitForStep(play).Id);
        play.Host.PressKey(Key.Escape);
        Assert.True(GuidePanel.Instance!.IsDisplaying);
        Assert.Equal(1, GuidePanel.Instance.currentNode!.Id);
        play.Host.PressKey(Key.Enter);
        Assert.Equal(2, WaitForStep(play).Id);
        // a step with a catcher ignores the keys and the background
        play.Host.PressKey(Key.Space);
        play.Host.Step(2);
        Assert.Equal(2, GuidePanel.Instance.currentNode!.Id);
    }
}
