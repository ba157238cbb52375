using System.Text;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// What the screen benchmarks set up alike: a fresh headless host with the game's look (statics, preferences and
/// texts reset, the game manager made), the small farm-and-mill economy most of them build their country from, and
/// loading a sample document.
/// </summary>
internal static class BenchScene
{
    /// <summary>A fresh headless host; <paramref name="beforeManager"/> runs just before the game manager is made.</summary>
    public static TestHost Start(Action? beforeManager = null)
    {
        GameLook.Install();
        var host = new TestHost();
        Game.ResetStatics();
        PreferencesFactory.Unload();
        GlobalLocalisation.ResetState();
        SampleFactory.RegisterTypes();
        beforeManager?.Invoke();
        new GameObject("gm").AddComponent<GameManager>();
        return host;
    }

    /// <summary>
    /// Appends the currency 79801 (starting at <paramref name="startMoney"/>), wheat-like 39801 and flour-like 39802 of
    /// country 69801, their recipes, the four building curves and the farm 49801 and the mill 49802.
    /// </summary>
    public static StringBuilder FarmAndMill(StringBuilder xml, long startMoney)
    {
        xml.Append($"<sample class=\"Veltaro.Money\" sid=\"79801\" defaultValue=\"{startMoney}\"/>\n");
        xml.Append("<sample class=\"Veltaro.Product\" sid=\"39801\" price=\"79801,2\" fromCountryId=\"69801\"/>\n");
        xml.Append("<sample class=\"Veltaro.Product\" sid=\"39802\" price=\"79801,9\" fromCountryId=\"69801\"/>\n");
        xml.Append("<sample class=\"Veltaro.Recipe\" sid=\"89801\" products=\"39801,4\" cycleSeconds=\"4\"/>\n");
        xml.Append("<sample class=\"Veltaro.Recipe\" sid=\"89802\" rawMaterials=\"39801,3\" products=\"39802,1\" cycleSeconds=\"6\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingCostCurve\" sid=\"59801\" points=\"0|1|2|3|4|5|6|7|8|9\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingRecipeCurve\" sid=\"59802\" points=\"1|2|3|4|5|6|7|8|9|10\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStarCurve\" sid=\"59803\" points=\"1,1,1|2,3,2|5,9,2\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStepCurve\" sid=\"59804\" points=\"1,1,1|5,2,1\"/>\n");
        xml.Append("<sample class=\"Veltaro.Factory\" sid=\"49801\" levelRecipes=\"89801,0\" unlockValue=\"79801,100\" levelUpCost=\"79801,10\" costCurveId=\"59801\" recipeCurveId=\"59802\" starCurveId=\"59803\" stepCurveId=\"59804\"/>\n");
        xml.Append("<sample class=\"Veltaro.Factory\" sid=\"49802\" levelRecipes=\"89802,0\" unlockValue=\"79801,100\" levelUpCost=\"79801,10\" costCurveId=\"59801\" recipeCurveId=\"59802\" starCurveId=\"59803\" stepCurveId=\"59804\"/>\n");
        return xml;
    }

    /// <summary>Loads one sample document as the game's registry; throws with the reason when it does not load.</summary>
    public static SampleFactory Load(string name, string xml)
    {
        var samples = new SampleFactory();
        samples.SetDocuments(new TextAsset(name, Encoding.UTF8.GetBytes(xml)));
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        return samples;
    }
    /// <summary>
    /// The shipped game, started with <c>GameScenes.Start</c>, run until the country map is up and takes input; false
    /// (the boot error written out) when it did not load.
    /// </summary>
    public static bool RunToCountryMap()
    {
        for (int i = 0; i < 3000 && !(Game.isLoaded && SceneManager.ActiveSceneName == GameScenes.Country && GameObject.Find("LoadingScreen") == null); i++)
            EngineCore.RunFrame();
        if (!Game.isLoaded)
            Console.Error.WriteLine("the game did not load: " + Game.BootError);
        return Game.isLoaded;
    }

    /// <summary>
    /// Opens the props and sciences modules and runs frames until their announcements are over: an icon still
    /// waiting in the middle of the screen is tapped away, as a player would, and the module button then has more
    /// than its one real second to grow in. Counted in frames alone, a quick machine measured the icon's wait and the
    /// button's growth as if they were the map at rest.
    /// </summary>
    public static void OpenPanelModules()
    {
        Player.SetModuleUnlocked(GameModule.Props);
        Player.SetModuleUnlocked(GameModule.Science);
        for (int i = 0; i < 600; i++)
            EngineCore.RunFrame();
        for (int i = 0; i < 6000 && Veltaro.UI.Components.ModuleFlying.Instance is { isFlying: true } flying; i++)
        {
            if (flying.isWaiting)
                flying.Close();
            EngineCore.RunFrame();
        }
        double start = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - start < 1.5)
            EngineCore.RunFrame();
    }
}
