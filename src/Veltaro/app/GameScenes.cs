namespace Veltaro;

/// <summary>
/// The game's scenes, built by code: the one list of screens. Each feature (<see cref="IGameFeature"/>, found by
/// <see cref="GameFeatures"/>) brings its templates, hooks, head-up pieces and world-screen pieces itself.
/// </summary>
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
        GameSceneNames scenes = GameFeatures.Scenes;
        foreach (IGameFeature feature in GameFeatures.All())
            feature.Install(scenes);
        SceneManager.Register(Boot, BuildBoot);
        SceneManager.Register(Loading, BuildLoading);
        SceneManager.Register(Country, BuildCountry);
        SceneManager.Register(World, BuildWorld);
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
    /// The country screen's feature pieces: the head-up layer knows no feature's dialogs, so each feature adds its
    /// module buttons, widgets and what the module flight waits for, in the features' order.
    /// </summary>
    public static void WireHud(CountryHud hud)
    {
        foreach (IGameFeature feature in GameFeatures.All())
            feature.WireHud(hud);
    }

    private static void BuildWorld()
    {
        // the game and its services outlive the country scene; a copy made here gives way to them
        new GameObject("Game").AddComponent<Game>();
        Canvas canvas = Veltaro.Worlds.Components.WorldScene.Build();
        foreach (IGameFeature feature in GameFeatures.All())
            feature.WireWorld(canvas);
    }
}
