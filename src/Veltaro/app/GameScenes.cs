using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro;

/// <summary>The game's scenes, built by code: the one list of screens, with the templates registered beside them.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Loading = "_Loading";
    public const string Country = "Country";
    public const string World = "World";

    private static Veltaro.Notifications.SoonestPrize? SoonestTimedPrize()
    {
        FreePrizeNotification next = FreePrizeSchedule.GetCountryForSoonRewared();
        return next.country == null ? null : new Veltaro.Notifications.SoonestPrize(TimeSpan.FromSeconds(next.remaining), next.country.Name);
    }

    /// <summary>Registers every scene; <see cref="Start"/> then loads the first one.</summary>
    public static void Register()
    {
        GameLook.Install();
        Veltaro.Country.ManagerFactory ??= new GameCountryManagers();
        GameTemplates.Register();
        // rewards and props reach the flying layer, the science dialog and the tips
        RewardWiring.Install();
        Veltaro.Binding.MobileBinding.Install();
        // the reminder notices name the timed prize due soonest in any country
        Veltaro.Notifications.NotificationHooks.soonestPrize = SoonestTimedPrize;
        // the news panel announces the countries' news tasks
        Veltaro.News.NewsHooks.nonAwardedTasks = static c => TaskNews.Of(c);
        TaskHints.leftToNews = static _ => !Veltaro.News.NewsHooks.muted && Veltaro.News.NotificationPanel.Instance != null;
        // orders: the order picture of reward tips
        OrderWiring.Install();
        // the order panel opens while nothing is in progress once the orders' guide is done
        OrderHints.guideFinished = GuideNodeManager.GetGuideState;
        SceneManager.Register(Boot, BuildBoot);
        SceneManager.Register(Loading, BuildLoading);
        SceneManager.Register(Country, BuildCountry);
        RegisterWorld();
    }

    public static void Start()
    {
        Register();
        SceneManager.LoadScene(Boot);
    }

    private static void BuildBoot()
    {
        var manager = new GameObject("GameManager");
        // the task manager first: the game manager's set-up already saves the preferences in the background
        manager.AddComponent<MultiThreadManager>();
        manager.AddComponent<GameManager>();
        var root = new GameObject("BootScreen");
        LoadingView view = root.AddComponent<LoadingView>();
        BundledLoadingDelay delay = root.AddComponent<BundledLoadingDelay>();
        delay.slider = view;
        delay.loadingScene = Loading;
    }

    private static void BuildLoading()
    {
        var root = new GameObject("LoadingScreen");
        LoadingView view = root.AddComponent<LoadingView>();
        var scene = root.AddComponent<BundledLoadingScene>();
        scene.sliderProgress = view;
        scene.textMessage = view;
        scene.continueScene = Country;
    }

    private static void BuildCountry()
    {
        var game = new GameObject("Game");
        game.AddComponent<Game>();
        new GameObject("MainComponents").AddComponent<CreateMainComponents>();
        // the map's initializer builds the selected country's map and starts its production loop
        Veltaro.Countries.Components.CountryScene.BuildMapView();
        Canvas hud = Veltaro.Countries.Components.CountryScene.BuildHud();
        WireHud(hud.gameObject.GetComponent<CountryHud>()!);
        // order bubbles drift over the map, under the head-up layer
        OrderWiring.BuildBubbles();
    }

    /// <summary>
    /// The country screen's module buttons and what the module flight waits for: the head-up layer knows no
    /// feature's dialogs, so the features' buttons are added here.
    /// </summary>
    public static void WireHud(CountryHud hud)
    {
        if (hud.bottomBar != null)
        {
            Button warehouse = hud.bottomBar.AddModule(GameModule.Warehouse, ModuleArt.NameKey(GameModule.Warehouse), null);
            warehouse.gameObject.AddComponent<Veltaro.Warehouse.Components.WarehouseButton>();
            // new recipes burst onto the warehouse
            if (warehouse.gameObject.FindPath("Face/Icon") is { } icon)
                icon.AddComponent<FlyingLandingPoint>().type = FlyingTargetType.Recipe;
        }
        if (hud.bottomBar != null)
        {
            // the leaders' button opens the leader manager (hidden until the module opens)
            Veltaro.Leaders.Components.LeaderManagerButton? leaders = null;
            Button manager = hud.bottomBar.AddModule(GameModule.LeaderManagement, ModuleArt.NameKey(GameModule.LeaderManagement),
                () => leaders?.OnClick(), onLockedClick: () => leaders?.OnClick());
            leaders = manager.gameObject.AddComponent<Veltaro.Leaders.Components.LeaderManagerButton>();
        }
        if (hud.bottomBar != null)
        {
            // the science button says how many plots are missing while the module is locked, shows the dialog
            // once open, lights its badge while a study can start and counts down to the earliest study end
            Veltaro.Sciences.Components.ScienceButton? science = null;
            Button sciences = hud.bottomBar.AddModule(GameModule.Science, ModuleArt.NameKey(GameModule.Science),
                () => science?.OnClick(), onLockedClick: () => science?.OnClick());
            science = sciences.gameObject.AddComponent<Veltaro.Sciences.Components.ScienceButton>();
            science.tipsobObject = sciences.gameObject.FindPath("Face/Badge");
            science.studyTimetText = sciences.gameObject.Find("Caption")?.GetComponent<Text>();
        }
        if (hud.sideColumn != null)
        {
            // the production-line button: the plots still missing while locked, the dialog once open
            Veltaro.ProductLines.Components.ProductLineButton? lines = null;
            Button productLine = hud.sideColumn.AddModule(GameModule.ProductLine, ModuleArt.NameKey(GameModule.ProductLine),
                () => lines?.OnClick(), onLockedClick: () => lines?.OnClick());
            lines = productLine.gameObject.AddComponent<Veltaro.ProductLines.Components.ProductLineButton>();
        }
        WireWorldAndSettings(hud);
        WireOverviewAndReports(hud);
        // the boost widgets: the buff status bar, the boost button and the industry-chain offer
        Veltaro.Boosts.Components.BoostHud.Build(hud);
        // the rage offer above the module bar
        Veltaro.Rage.Components.RageHud.Build(hud);
        // the one-line next-step hint right above the module bar
        Veltaro.Hints.Components.HintBarHud.Build(hud);
        if (hud.bottomBar != null)
        {
            // the tasks' button opens and closes the task list; its badge shows while a task waits to be collected
            Veltaro.Tasks.Components.OnClickShowTaskPanel? tasks = null;
            Button taskButton = hud.bottomBar.AddModule(GameModule.Achievements, ModuleArt.NameKey(GameModule.Achievements),
                () => tasks?.OnClick(), Veltaro.Tasks.Components.OnClickShowTaskPanel.HasFinishedTasks);
            tasks = taskButton.gameObject.AddComponent<Veltaro.Tasks.Components.OnClickShowTaskPanel>();
        }
        if (hud.sideColumn != null)
        {
            // the bounty button shows the current bounty task, its badge while it can be collected and the hint strip
            Veltaro.Bounty.Components.BountyTaskButton? bounty = null;
            Button bountyButton = hud.sideColumn.AddModule(GameModule.BountyTask, ModuleArt.NameKey(GameModule.BountyTask),
                () => bounty?.OnClick(), () => bounty?.IsBadgeOn == true);
            bounty = Veltaro.Bounty.Components.BountyTaskButton.Attach(bountyButton);
        }
        if (hud.bottomBar != null)
        {
            // the order button opens the order panel (the module opens with the mill's flour recipe)
            OrderWiring.AddButton(hud.bottomBar);
        }
        if (hud.bottomBar != null)
        {
            // the props button: says so while locked, else opens or closes the props dialog; its badge counts held props
            Veltaro.PropsPanels.Components.OnClickShowPropsPanel? props = null;
            Button propsButton = hud.bottomBar.AddModule(GameModule.Props, ModuleArt.NameKey(GameModule.Props),
                () => props?.OnClick(), Veltaro.PropsPanels.Components.OnClickShowPropsPanel.BadgeOn, () => props?.OnClick());
            props = propsButton.gameObject.AddComponent<Veltaro.PropsPanels.Components.OnClickShowPropsPanel>();
        }
        // the timed prize in the side column, the daily coins and the leader and prop prizes at the left edge
        Veltaro.Prizes.Components.PrizeHud.Wire(hud);
        if (hud.moduleFlying != null)
            hud.moduleFlying.blockingDialog = static () => Veltaro.Countries.Components.UnlockNewRecipePanel.Instance;
        WireGuides();
    }

    /// <summary>
    /// The tutorial on the country screen: the first-run guide starts (or resumes at its restart point) and a paused
    /// one continues. (Each module button answers the guides itself, as "module_" + module name.)
    /// </summary>
    private static void WireGuides()
    {
        var guides = new GameObject("Guides");
        var first = guides.AddComponent<Veltaro.Guides.Components.StartGuide>();
        first.GuideType = 1;
        guides.AddComponent<Veltaro.Guides.Components.ContinueGuide>().guideType = 1;
    }

    // ---- the world screen and the settings ----

    /// <summary>The world scene, the scene names the world screen travels by, and the first-run language after the texts.</summary>
    private static void RegisterWorld()
    {
        Veltaro.Worlds.Components.WorldHooks.countryScene = Country;
        Veltaro.Worlds.Components.WorldHooks.worldScene = World;
        Veltaro.Worlds.Components.WorldHooks.showProductLine = static c => Veltaro.ProductLines.Components.ProductLinePanel.Instance?.Show(c);
        Veltaro.Worlds.Components.WorldHooks.continueGuide = static type =>
            new GameObject("ContinueGuide").AddComponent<Veltaro.Guides.Components.ContinueGuide>().guideType = type;
        SceneManager.Register(World, BuildWorld);
        Game.AddBootPart(45, "initlanguage", null, static () => Veltaro.Settings.Components.InitLanguage.Apply());
    }

    private static void BuildWorld()
    {
        // the game and its services outlive the country scene; a copy made here gives way to them
        new GameObject("Game").AddComponent<Game>();
        Canvas canvas = Veltaro.Worlds.Components.WorldScene.Build();
        Veltaro.Settings.Components.OnClickShowSystemSettings.Build(canvas.gameObject);
        // the unlock dialog's products button shows a country's chains here too
        Veltaro.ProductLines.Components.ProductLinePanel.Build();
    }

    /// <summary>The world button in the module bar's world slot and the settings button at the top right.</summary>
    private static void WireWorldAndSettings(CountryHud hud)
    {
        if (hud.bottomBar != null)
        {
            Veltaro.Worlds.Components.WorldButton? world = null;
            Button button = hud.bottomBar.AddModule(GameModule.World, ModuleArt.NameKey(GameModule.World), () => world?.OnClick(),
                onLockedClick: () => world?.OnClick());
            world = button.gameObject.AddComponent<Veltaro.Worlds.Components.WorldButton>();
            // while the world is locked its caption counts the plots toward it
            world.caption = button.gameObject.Find("Caption")?.GetComponent<Text>();
            world.tipsobObject = button.gameObject.FindPath("Face/Badge");
            if (button.gameObject.Find("Face") is { } face)
            {
                RectTransform glow = UiKit.Box(face, "GuideGlow", new Vector2(ModuleBar.ButtonSize + 16, ModuleBar.ButtonSize + 16));
                Image g = glow.gameObject.AddComponent<Image>();
                g.sprite = SpriteLibrary.Shared.Get("circle");
                g.color = Palette.Gold.WithAlpha(0.6f);
                g.raycastTarget = false;
                glow.SetAsFirstSibling();
                glow.gameObject.SetActive(false);
                world.animator = glow.gameObject;
            }
        }
        // the top bar's row of counters fills the width: the settings sit at the right just under it
        // beside the boost button, which holds the corner under the top bar
        Veltaro.Settings.Components.OnClickShowSystemSettings.Build(hud.gameObject, CountryHud.TopBarHeight + 10, Veltaro.Boosts.Components.BoostHud.ButtonWidth + 16);
    }

    /// <summary>
    /// The building overview's button at the end of the module bar, a tap report on every head-up button, and the
    /// panels during which no news pops up.
    /// </summary>
    private static void WireOverviewAndReports(CountryHud hud)
    {
        if (hud.bottomBar != null)
            Veltaro.BuildingManager.OverviewButton.AddTo(hud.bottomBar.gameObject);
        foreach (Button button in hud.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.gameObject.GetComponent<Veltaro.Analytics.OnClickReport>() == null)
                button.gameObject.AddComponent<Veltaro.Analytics.OnClickReport>().buttonName = button.gameObject.name.Replace("Button", string.Empty, StringComparison.Ordinal);
        }
        Veltaro.News.NewsHooks.busyPanels.Clear();
        Veltaro.News.NewsHooks.busyPanels.Add(static () => Veltaro.Buildings.Components.BuildingPanel.Instance is { IsDisplaying: true });
        Veltaro.News.NewsHooks.busyPanels.Add(static () => Veltaro.Countries.Components.BuildPanel.Instance is { IsDisplaying: true });
        Veltaro.News.NewsHooks.busyPanels.Add(static () => Veltaro.Orders.Components.OrderPanel.Instance is { IsDisplaying: true });
    }
}
