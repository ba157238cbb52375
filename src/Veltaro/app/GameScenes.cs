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

    /// <summary>Registers every scene; <see cref="Start"/> then loads the first one.</summary>
    public static void Register()
    {
        GameLook.Install();
        Veltaro.Country.ManagerFactory ??= new GameCountryManagers();
        GameTemplates.Register();
        // rewards and props reach the flying layer, the science dialog and the tips
        RewardWiring.Install();
        SceneManager.Register(Boot, BuildBoot);
        SceneManager.Register(Loading, BuildLoading);
        SceneManager.Register(Country, BuildCountry);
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
}
