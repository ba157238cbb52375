namespace Veltaro;

/// <summary>
/// The feature gates: which game modules are open (kept in the engine's store, once open always open),
/// what opens them, and the build-flavour switches.
/// </summary>
public sealed partial class Player
{
    /// <summary>The build-flavour code that turns the module gating and its related details on.</summary>
    public const string ModulesVersionCode = "frv6";

    public const string _moduleUnlockedKeyPrefix = "b.o.u.";

    public const int OrderRecipeId = 80202;

    /// <summary>The guide that introduces the orders when the mill's recipe opens them.</summary>
    public const int OrderGuideId = 5;
    public const int AchievementsRecipeId = 80201;
    public const int BindMobileGuideId = 19;

    private static GameConfiguration Cfg => Game.cfg ?? new GameConfiguration();

    // the keys are made once: the module buttons ask every frame
    private static readonly string?[] s_moduleKeys = new string?[64];

    private static string ModuleKey(GameModule module)
    {
        int i = (int)module;
        if ((uint)i >= (uint)s_moduleKeys.Length)
            return _moduleUnlockedKeyPrefix + i.ToString(CultureInfo.InvariantCulture);
        return s_moduleKeys[i] ??= _moduleUnlockedKeyPrefix + i.ToString(CultureInfo.InvariantCulture);
    }

    public static bool IsModuleUnlocked(GameModule module) => EnginePrefs.GetInt(ModuleKey(module), 0) == 1;

    /// <summary>Opens the module for good: stored and saved at once, then announced so that its button can fly in.</summary>
    public static void SetModuleUnlocked(GameModule module)
    {
        if (IsModuleUnlocked(module))
            return;
        EnginePrefs.SetInt(ModuleKey(module), 1);
        EnginePrefs.Save();
        GameManager.SafeQueueMessage(new ModuleUnlockedMessage(module));
    }

    /// <summary>The flavour code of this build matches.</summary>
    public static bool isModulesEnabled => string.Equals(Cfg.gameCustomVersion, ModulesVersionCode, StringComparison.Ordinal);

    /// <summary>The order panel hides its advert-delivery button.</summary>
    public static bool isOrderAdvertButtonDisabled => isModulesEnabled;

    /// <summary>The daily free coins ask for a mobile binding first.</summary>
    public static bool isMobileBindingEnabled => isModulesEnabled && GuideHooks.mobileBinding is { isBindingEnabled: true };

    /// <summary>The plot-count thresholds, in the order they are checked: the guide to start (0 for none) and the modules to open.</summary>
    internal static IReadOnlyList<(int threshold, int guide, GameModule[] modules)> DeedThresholds(GameConfiguration cfg) =>
    [
        (cfg.deedCountWarehouse, 11, [GameModule.Warehouse]),
        (cfg.deedCountTimedFreePrize, 0, [GameModule.TimedFreePrize]),
        (cfg.deedCountRageWorking, 0, [GameModule.RageWorking]),
        (cfg.deedCountLeaderManager, 12, [GameModule.LeaderManagement]),
        (cfg.deedCountIndustry, 13, [GameModule.ProductLine, GameModule.IndustryBuff, GameModule.BountyTask, GameModule.LeaderPrize, GameModule.PropsPrize]),
        (cfg.deedCountScience, 14, [GameModule.Science]),
        (cfg.deedCountWorld, 15, [GameModule.World]),
    ];

    /// <summary>After every plot or area unlock: plots of the first country open modules as their count grows.</summary>
    public static void OnDeedUnlocked(Country? country, Area? area, Deed? deed)
    {
        GameConfiguration cfg = Cfg;
        if (country == null || country.sid != cfg.firstCountryId)
            return;
        OnFirstCountryPlotCount(country.deedUnlockedCount, cfg);
    }

    /// <summary>Opens the modules for <paramref name="count"/> unlocked plots of the first country.</summary>
    internal static void OnFirstCountryPlotCount(int count, GameConfiguration cfg)
    {
        foreach ((int threshold, int guide, GameModule[] modules) in DeedThresholds(cfg))
        {
            if (count < threshold)
                continue;
            if (guide != 0)
                GuideStart(modules[0], guide, true);
            foreach (GameModule m in modules)
                SetModuleUnlocked(m);
        }

        // with binding switched off the guide has nothing to point at: it is neither shown nor marked done, and the
        // next plot opened once binding is on asks for it
        if (count >= cfg.deedCountBindMobile
            && isMobileBindingEnabled
            && GuideHooks.mobileBinding is { isMobileBound: false, hasInfoDialog: true }
            && GuideHooks.guidePanel != null)
            GuideHooks.Request(null, BindMobileGuideId, false); // waits while another guide or a dialog is up
    }

    /// <summary>
    /// Opens again every module the saved progress has earned: the first country's plot count and the recipes
    /// announced. Run at every start, before the screens are made: the unlocks are kept in the engine store, and a
    /// store that lost them (damage, a restored folder) must not shut modules the plots opened long ago. No guide and
    /// no flight: a module given back is as it was. Each one given back is logged.
    /// </summary>
    internal static void RestoreEarnedModules()
    {
        GameConfiguration cfg = Cfg;
        SampleFactory? samples = Sample.ItemManager;
        if (samples == null)
            return;
        var earned = new List<GameModule>();
        int plots = samples.Get<Country>(cfg.firstCountryId)?.deedUnlockedCount ?? 0;
        foreach ((int threshold, _, GameModule[] modules) in DeedThresholds(cfg))
        {
            if (plots >= threshold)
                earned.AddRange(modules);
        }
        if (samples.Get<Recipe>(OrderRecipeId) is { isAnnounced: true })
            earned.Add(GameModule.Order);
        if (samples.Get<Recipe>(AchievementsRecipeId) is { isAnnounced: true })
            earned.Add(GameModule.Achievements);
        bool restored = false;
        foreach (GameModule m in earned)
        {
            if (IsModuleUnlocked(m))
                continue;
            EnginePrefs.SetInt(ModuleKey(m), 1);
            restored = true;
            GameDebug.LogWarning("The module " + m + " was not marked open in the engine store; the saved progress opened it, so it is open again");
        }
        if (restored)
            EnginePrefs.Save();
    }

    /// <summary>A newly opened recipe may open the orders or the achievements.</summary>
    public static void OnRecipeOpened(Recipe? recipe)
    {
        switch (recipe?.sid)
        {
            case OrderRecipeId:
                GuideStart(GameModule.Order, OrderGuideId, true);
                SetModuleUnlocked(GameModule.Order);
                break;
            case AchievementsRecipeId:
                SetModuleUnlocked(GameModule.Achievements);
                break;
        }
    }

    /// <summary>The first props open the props module.</summary>
    public static void OnPropsAdded() => SetModuleUnlocked(GameModule.Props);

    /// <summary>
    /// Asks for the module's introduction guide while the module is still locked; it waits while another guide or a
    /// dialog is on screen and starts once the screen is free, never on top of them.
    /// </summary>
    public static void GuideStart(GameModule module, int typeId, bool isOnlyOne)
    {
        if (IsModuleUnlocked(module) || GuideHooks.guidePanel == null)
            return;
        GuideHooks.Request(module, typeId, isOnlyOne);
    }
}
