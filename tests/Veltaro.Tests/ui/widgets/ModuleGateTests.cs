/*
 * Checks which game modules open, what opens them, and which guides start as a result. Player does
 * the work through static calls, with its flags kept in EnginePrefs, so the constructor and
 * Dispose both reset GameContext. The tests give Player a plot count, a recipe or props, then
 * compare the flags with the unlock messages collected by a listener. Guide tests plug fakes into
 * GuideHooks: a guide requested while the panel is busy waits there until OnGuideFinished is
 * called with the panel free.
 */
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.Modules;

/// <summary>A guide panel that records the guides it was asked to show.</summary>
internal sealed class FakeGuidePanel : IGuidePanel
{
    /// <summary>
    /// Keeps every request in order with both flags, so tests can check repeats as well as the
    /// type.
    /// </summary>
    public readonly List<(int typeId, bool isOnlyOne, bool isTestCleanup)> Shown = new();

    /// <summary>
    /// Set by the tests alone. ShowGuide leaves it false, so several guides can be accepted one
    /// after another.
    /// </summary>
    public bool isShowing { get; set; }

    public void ShowGuide(int typeId, bool isOnlyOne, bool isTestCleanup) => Shown.Add((typeId, isOnlyOne, isTestCleanup));
}

/// <summary>
/// The defaults describe a player who can bind a mobile but has not done so, the state in which the
/// binding guide appears. Tests switch off one condition at a time.
/// </summary>
internal sealed class FakeMobileBinding : IMobileBinding
{
    public bool isBindingEnabled { get; set; } = true;
    public bool isMobileBound { get; set; }
    public bool hasInfoDialog { get; set; } = true;
}

/// <summary>The module flags, what opens them by plot count, recipe and props, the guides they start and the flavour switches.</summary>
public sealed class ModuleGateTests : IDisposable
{
    /// <summary>
    /// Enum.GetValues returns the modules sorted by value, so Open lists them in that order and not
    /// in the order they were unlocked.
    /// </summary>
    private static readonly GameModule[] AllModules = Enum.GetValues<GameModule>();

    private readonly TestHost _host = new();
    private readonly List<GameModule> _unlocked = new();
    private readonly FakeGuidePanel _guide = new();

    public ModuleGateTests()
    {
        GameContext.Reset();
        new GameObject("gm").AddComponent<GameManager>();
        // Keeps the modules in the order of their messages; Announced reads and empties this list.
        GameManager.SafeAddListener<ModuleUnlockedMessage>(m => { _unlocked.Add(((ModuleUnlockedMessage)m).module); return true; });
    }

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    private static GameModule[] Open() => AllModules.Where(Player.IsModuleUnlocked).ToArray();

    /// <summary>
    /// Steps the host first so that waiting unlock messages are delivered, then empties the list.
    /// Each call therefore returns what was announced since the previous one, and an empty result
    /// means nothing new opened.
    /// </summary>
    private List<GameModule> Announced()
    {
        _host.Step();
        var list = _unlocked.ToList();
        _unlocked.Clear();
        return list;
    }

    /// <summary>
    /// Plot count and the modules open at it under the default configuration. Each row is a fresh
    /// game that jumps straight to its count, so it lists everything reached so far: 6 opens the
    /// same as 5, while 13 adds five modules at once. The order within a row is the order of the
    /// messages.
    /// </summary>
    public static TheoryData<int, GameModule[]> Thresholds => new()
    {
        { 3, [] },
        { 4, [GameModule.Warehouse] },
        { 5, [GameModule.Warehouse, GameModule.TimedFreePrize] },
        { 6, [GameModule.Warehouse, GameModule.TimedFreePrize] },
        { 7, [GameModule.Warehouse, GameModule.TimedFreePrize, GameModule.RageWorking] },
        { 12, [GameModule.Warehouse, GameModule.TimedFreePrize, GameModule.RageWorking, GameModule.LeaderManagement] },
        { 13, [GameModule.Warehouse, GameModule.TimedFreePrize, GameModule.RageWorking, GameModule.LeaderManagement,
               GameModule.ProductLine, GameModule.IndustryBuff, GameModule.BountyTask, GameModule.LeaderPrize, GameModule.PropsPrize] },
        { 17, [GameModule.Warehouse, GameModule.TimedFreePrize, GameModule.RageWorking, GameModule.LeaderManagement,
               GameModule.ProductLine, GameModule.IndustryBuff, GameModule.BountyTask, GameModule.LeaderPrize, GameModule.PropsPrize,
               GameModule.Science] },
        { 40, [GameModule.Warehouse, GameModule.TimedFreePrize, GameModule.RageWorking, GameModule.LeaderManagement,
               GameModule.ProductLine, GameModule.IndustryBuff, GameModule.BountyTask, GameModule.LeaderPrize, GameModule.PropsPrize,
               GameModule.Science, GameModule.World] },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void ThePlotCount_OpensTheModulesOfEveryReachedThreshold_InTableOrder(int plots, GameModule[] expected)
    {
        Player.OnFirstCountryPlotCount(plots, new GameConfiguration());
        Assert.Equal(expected, Announced());
        // The announcements follow the threshold table but Open follows the enum values, so the
        // expected list is sorted before this comparison.
        Assert.Equal(expected.Order(), Open());

        // a second unlock at the same count opens nothing new and announces nothing
        Player.OnFirstCountryPlotCount(plots, new GameConfiguration());
        Assert.Empty(Announced());
    }

    [Fact]
    public void TheThresholds_ComeFromTheConfiguration()
    {
        // Two plots reach the changed limits of 1 and 2 but not 99. The other modules keep their
        // default limits, which are all above 3 plots, so they stay closed.
        var cfg = new GameConfiguration { deedCountWarehouse = 1, deedCountWorld = 2, deedCountTimedFreePrize = 99 };
        Player.OnFirstCountryPlotCount(2, cfg);
        Assert.Equal([GameModule.Warehouse, GameModule.World], Announced());
    }

    [Fact]
    public void AModule_IsUnlockedOnce_WithOneMessage_AndTheEngineStoreSavedAtOnce()
    {
        Assert.False(Player.IsModuleUnlocked(GameModule.Science));
        Player.SetModuleUnlocked(GameModule.Science);
        // The repeated call must change nothing; a second message would show up in Announced
        // below.
        Player.SetModuleUnlocked(GameModule.Science);
        Assert.True(Player.IsModuleUnlocked(GameModule.Science));
        Assert.Equal([GameModule.Science], Announced());

        EnginePrefs.Flush();
        // A separate store reads the file again, so this proves that the flag reached the disk and
        // not just memory. Science is kept under b.o.u.11.
        var onDisk = new KeyValueStore(Path.Combine(_host.DataFolder, EnginePrefs.FileName));
        Assert.Equal(1, onDisk.GetInt("b.o.u.11", 0));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]   // only the value 1 opens a module
    [InlineData(1, true)]
    public void TheStoredFlag_MustBeExactlyOne(int stored, bool unlocked)
    {
        // Writes the stored flag directly and bypasses SetModuleUnlocked, which lets the test use
        // a value other than 1.
        EnginePrefs.SetInt("b.o.u.13", stored);
        Assert.Equal(unlocked, Player.IsModuleUnlocked(GameModule.World));
    }

    [Theory]
    [InlineData(80202, GameModule.Order)]
    [InlineData(80201, GameModule.Achievements)]
    [InlineData(80203, null)]
    public void OpeningARecipe_MayOpenOrdersOrAchievements(int recipeId, GameModule? expected)
    {
        Player.OnRecipeOpened(new Recipe { sid = recipeId });
        // A null recipe is accepted and opens nothing, so the result depends on the first call
        // alone.
        Player.OnRecipeOpened(null);
        // A null expectation becomes an empty list: recipe 80203 must not announce anything.
        Assert.Equal(expected is { } m ? [m] : [], Announced());
    }

    [Fact]
    public void AddingProps_OpensTheProps()
    {
        Player.OnPropsAdded();
        // Props are added again and again during a game, but the module is announced the first
        // time only.
        Player.OnPropsAdded();
        Assert.Equal([GameModule.Props], Announced());
    }

    [Theory]
    [InlineData("frv6", true, true)]
    [InlineData("frv6", false, false)]   // the account service does not offer binding
    [InlineData("FRV6", true, false)]    // the code is case-sensitive
    [InlineData("frv7", true, false)]
    [InlineData("", true, false)]
    public void TheFlavourSwitches_FollowTheBuildCode(string code, bool bindingOffered, bool expected)
    {
        Game.cfg = new GameConfiguration { gameCustomVersion = code };
        GuideHooks.mobileBinding = new FakeMobileBinding { isBindingEnabled = bindingOffered };
        // Two switches look at the build code alone. Mobile binding needs both the exact code and
        // a service that offers it, which is why the second row expects true here and false below.
        Assert.Equal(code == "frv6", Player.isModulesEnabled);
        Assert.Equal(code == "frv6", Player.isOrderAdvertButtonDisabled);
        Assert.Equal(expected, Player.isMobileBindingEnabled);
        // Without a binding service the switch is off, even for the matching code.
        GuideHooks.mobileBinding = null;
        Assert.False(Player.isMobileBindingEnabled);
    }

    [Fact]
    public void GuideStart_WithoutAGuidePanel_DoesNothing_ButTheModulesStillOpen()
    {
        using var log = new LogCapture();
        Player.GuideStart(GameModule.Warehouse, 11, true);
        // Thirteen plots open modules that have guides. With no panel to show them, the unlocking
        // must still go through and log no error.
        Player.OnFirstCountryPlotCount(13, new GameConfiguration());
        Assert.Empty(log.Errors);
        Assert.Contains(GameModule.ProductLine, Open());
    }

    [Fact]
    public void GuideStart_ShowsTheGuide_OnlyWhileTheModuleIsLocked_AndNotOverAnotherGuide()
    {
        GuideHooks.guidePanel = _guide;
        // The third argument arrives at the panel as isOnlyOne. Starting a guide does not unlock
        // its module, so the same guide can be requested again below.
        Player.GuideStart(GameModule.Warehouse, 11, false);
        Assert.Equal([(11, false, false)], _guide.Shown);

        using (var log = new LogCapture())
        {
            // over another guide it waits, and that is no error: every line of it is plain English
            _guide.isShowing = true;
            Player.GuideStart(GameModule.Warehouse, 11, true);
            Assert.Empty(log.Errors);
            Assert.Contains("Guide 11 waits until the screen is free (another guide or a dialog is on it)", log.Infos);
            Assert.All(log.Lines, l => Assert.True(l.Text.All(char.IsAscii), l.Text));
            Assert.Single(_guide.Shown);
            Assert.Equal(1, GuideHooks.PendingCount);
        }

        _guide.isShowing = false;
        // The waiting request is shown now with its own flag, true, and not with that of the
        // earlier one.
        GuideHooks.OnGuideFinished();
        Assert.Equal([(11, false, false), (11, true, false)], _guide.Shown);
        Player.SetModuleUnlocked(GameModule.Warehouse);
        // The module is open now, so the request is dropped even though the panel is free, and the
        // count stays at 2.
        Player.GuideStart(GameModule.Warehouse, 11, true);
        Assert.Equal(2, _guide.Shown.Count);
    }

    [Fact]
    public void ReachingThePlotThresholds_StartsEachModuleGuideOnce()
    {
        GuideHooks.guidePanel = _guide;
        Player.SetModuleUnlocked(GameModule.LeaderManagement); // opened before: its guide is not started again
        // Thirteen plots start guides 11 and 13. The step to 18 adds 14 and 15 and does not repeat
        // the first two, because their modules are open by then.
        Player.OnFirstCountryPlotCount(13, new GameConfiguration());
        Assert.Equal([(11, true, false), (13, true, false)], _guide.Shown);
        Player.OnFirstCountryPlotCount(18, new GameConfiguration());
        Assert.Equal([11, 13, 14, 15], _guide.Shown.Select(g => g.typeId));
    }

    [Fact]
    public void TheMobileBindingGuide_RepeatsWhileUnbound_AndWaitsForAFreeGuidePanel()
    {
        var binding = new FakeMobileBinding();
        GuideHooks.mobileBinding = binding;
        var cfg = new GameConfiguration();
        // This call also opens the modules due by 8 plots while no guide can be shown. Their
        // guides are therefore not started by the later calls, and guide 19 is the one left to
        // observe. The missed request is not kept: nothing appears once the panel is set.
        Player.OnFirstCountryPlotCount(8, cfg); // no guide panel yet
        GuideHooks.guidePanel = _guide;
        Player.OnFirstCountryPlotCount(7, cfg); // below the threshold
        Assert.Empty(_guide.Shown);

        // The guide belongs to no module that would lock it out after the first time, so 8 and 9
        // plots each start it again while the mobile is unbound.
        Player.OnFirstCountryPlotCount(8, cfg);
        Player.OnFirstCountryPlotCount(9, cfg);
        Assert.Equal([(19, false, false), (19, false, false)], _guide.Shown);

        using (var log = new LogCapture())
        {
            // another guide on screen: it waits, and that is no error
            _guide.isShowing = true;
            Player.OnFirstCountryPlotCount(9, cfg);
            Assert.Empty(log.Errors);
            Assert.Equal(["Guide 19 waits until the screen is free (another guide or a dialog is on it)"], log.Infos.Where(l => l.StartsWith("Guide 19", StringComparison.Ordinal)));
            Assert.Equal(1, GuideHooks.PendingCount);
        }

        _guide.isShowing = false;
        // The waiting guide is shown as the third. The two calls after it add none: first because
        // the mobile is bound, then because there is no info dialog to show.
        GuideHooks.OnGuideFinished();
        Assert.Equal(3, _guide.Shown.Count);
        binding.isMobileBound = true;
        Player.OnFirstCountryPlotCount(10, cfg);
        binding.isMobileBound = false;
        binding.hasInfoDialog = false;
        Player.OnFirstCountryPlotCount(10, cfg);
        Assert.Equal(3, _guide.Shown.Count);
    }

    [Fact]
    public void AGuideBlockedByAnotherOne_StartsWhenThePanelIsFree()
    {
        GuideHooks.guidePanel = _guide;
        _guide.isShowing = true;
        Player.GuideStart(GameModule.Warehouse, 11, true);
        Assert.Empty(_guide.Shown);
        Assert.Equal(1, GuideHooks.PendingCount);
        // Finishing one guide does not empty the queue by itself; the panel is asked again and the
        // request stays until it is free.
        GuideHooks.OnGuideFinished(); // still showing: keeps waiting
        Assert.Empty(_guide.Shown);
        _guide.isShowing = false;
        GuideHooks.OnGuideFinished();
        Assert.Equal([(11, true, false)], _guide.Shown);
        // The request leaves the queue when it is shown, so a later OnGuideFinished has nothing
        // left to repeat.
        Assert.Equal(0, GuideHooks.PendingCount);
    }
}
