using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Veltaro.Countries.Components;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// The country screen as the game builds it (generated map, markers, fog, money bar, compass) for a country of six
/// areas with five plots each, every plot unlocked and built (farms and mills at levels 1 to 10, a few at a star
/// raise, one in six stopped), so all 30 plot buttons are on the map with their production rings, and the country's
/// production loop runs.
/// </summary>
public static class CountrySceneBenchScene
{
    public const int CountryId = 60002;
    public const int Areas = 6;
    public const int PlotsPerArea = 5;

    /// <summary>Loads the 30-plot country, selects it and builds the scene; the map is built on the first frames.</summary>
    public static void Build()
    {
        // as the game's start-up scene: the production steps and the record writes run on the task manager's threads
        var manager = new GameObject("GameManager");
        manager.AddComponent<GameManager>();
        manager.AddComponent<MultiThreadManager>();
        SampleFactory.RegisterTypes();
        var xml = new StringBuilder("<samples>\n");
        xml.Append("<sample class=\"Veltaro.Money\" sid=\"70002\" _icon=\"money_crowns\" defaultValue=\"123456789\"/>\n");
        xml.Append(CultureInfo.InvariantCulture, $"<sample class=\"Veltaro.Product\" sid=\"30201\" price=\"70002,2\" fromCountryId=\"{CountryId}\"/>\n");
        xml.Append(CultureInfo.InvariantCulture, $"<sample class=\"Veltaro.Product\" sid=\"30202\" price=\"70002,9\" fromCountryId=\"{CountryId}\"/>\n");
        xml.Append("<sample class=\"Veltaro.Recipe\" sid=\"80201\" products=\"30201,4\" cycleSeconds=\"4\"/>\n");
        xml.Append("<sample class=\"Veltaro.Recipe\" sid=\"80202\" rawMaterials=\"30201,3\" products=\"30202,1\" cycleSeconds=\"6\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingCostCurve\" sid=\"50201\" points=\"0|1|2|3|4|5|6|7|8|9\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingRecipeCurve\" sid=\"50202\" points=\"1|2|3|4|5|6|7|8|9|10\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStarCurve\" sid=\"50203\" points=\"1,1,1|2,3,2|5,9,2\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStepCurve\" sid=\"50204\" points=\"1,1,1|5,2,1\"/>\n");
        foreach ((int sid, int recipe) in new[] { (FarmId, 80201), (MillId, 80202) })
            xml.Append(CultureInfo.InvariantCulture, $"<sample class=\"Veltaro.Factory\" sid=\"{sid}\" levelRecipes=\"{recipe},0\" unlockValue=\"70002,100\" levelUpCost=\"70002,10\" costCurveId=\"50201\" recipeCurveId=\"50202\" starCurveId=\"50203\" stepCurveId=\"50204\" _startUnlocked=\"true\"/>\n");
        var areaIds = new List<string>();
        for (int a = 0; a < Areas; a++)
        {
            int areaId = 10201 + a;
            areaIds.Add(areaId.ToString(CultureInfo.InvariantCulture));
            float ay = -1200 + a * 480;
            var deeds = new List<string>();
            for (int d = 0; d < PlotsPerArea; d++)
            {
                int deedId = 20201 + a * PlotsPerArea + d;
                deeds.Add(deedId.ToString(CultureInfo.InvariantCulture));
                float x = (d % 2 == 0 ? -1 : 1) * (80 + 70 * d) * (a % 2 == 0 ? 1 : -1);
                float y = ay - 120 + d * 60;
                xml.Append(CultureInfo.InvariantCulture, $"<sample class=\"Veltaro.Deed\" sid=\"{deedId}\" unlockValue=\"70002,{100 * (deedId - 20200)}\" position=\"{x},{y}\" _startUnlocked=\"true\"/>\n");
            }
            xml.Append(CultureInfo.InvariantCulture, $"<sample class=\"Veltaro.Area\" sid=\"{areaId}\" unlockValue=\"70002,0\" position=\"0,{ay}\" deedIds=\"{string.Join(",", deeds)}\"/>\n");
        }
        xml.Append(CultureInfo.InvariantCulture, $"<sample class=\"Veltaro.Country\" sid=\"{CountryId}\" moneyId=\"70002\" factoryIds=\"{FarmId},{MillId}\" _startUnlocked=\"true\" areaIds=\"{string.Join(",", areaIds)}\"/>\n");
        xml.Append("</samples>\n");
        SampleFactory samples = BenchScene.Load("bench-country.txt", xml.ToString());
        samples.SetGetSelectet<Country>(CountryId);
        BuildEveryPlot(samples);
        CountryMapInitializer.Ready = () => true;
        CountryScene.BuildMapView();
        CountryScene.BuildHud();
    }

    public const int FarmId = 40201;
    public const int MillId = 40202;

    /// <summary>Puts a farm or a mill on every plot, at levels 1 to 10; a few wait for a star raise, one in six is stopped.</summary>
    private static void BuildEveryPlot(SampleFactory samples)
    {
        Country country = samples.Get<Country>(CountryId)!;
        Factory farm = samples.Get<Factory>(FarmId)!, mill = samples.Get<Factory>(MillId)!;
        farm.IsUnlocked = mill.IsUnlocked = true;
        long now = Math.Max(1, Game.GetTimeMillis());
        int i = 0;
        foreach (Deed deed in country.Areas.SelectMany(a => a.Deeds))
        {
            if (!deed.Construct(country, i % 2 == 0 ? farm : mill, now, pricePaid: true))
                throw new InvalidOperationException("plot " + deed.sid + " not built");
            Building b = deed.building;
            b.level = i % 3 == 0 ? 10 : 1 + i % 9;
            b.star = i % 5 == 0 ? 1 : 0;
            if (i % 6 == 5)
                b.state = BuildingState.Stopped;
            b.CalculateRecipeInputOutput(now);
            b.Publish();
            i++;
        }
    }

    /// <summary>Plot buttons on the map once it is built.</summary>
    public static int PlotButtons => CountryMap.Instance?.deedButtons.Count ?? 0;

    /// <summary>Plot buttons showing a building, and those of them not culled (on screen or near it).</summary>
    public static (int Built, int Active) BuiltButtons()
    {
        List<DeedButton> buttons = CountryMap.Instance?.deedButtons ?? [];
        return (buttons.Count(b => b.CurrentView == DeedButton.View.Built), buttons.Count(b => b.CurrentView == DeedButton.View.Built && b.gameObject.activeInHierarchy));
    }

    /// <summary>
    /// Opens a window (no frame pacing), runs the country screen for <paramref name="frames"/> frames and prints the
    /// rate and the managed bytes allocated per steady-state frame. Run under Xvfb on a server.
    /// </summary>
    public static int RunWindow(int frames)
    {
        var platform = new RaylibPlatform(new PlatformOptions { Title = "Country screen", FramePacing = false });
        // a fresh data folder: a saved country from an earlier run would already have its plots built
        string data = Path.Combine(Path.GetTempPath(), "veltaro-bench-country-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunWindow(platform, data, frames);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int RunWindow(IPlatform platform, string data, int frames)
    {
        using var host = new GameHost(platform, data);
        Build();
        WindowFrames r = WindowFrames.Measure(frames);
        (int built, int active) = BuiltButtons();
        Console.WriteLine($"Country screen with {PlotButtons} plot buttons ({built} built, {active} not culled), {frames} frames: {r}");
        return 0;
    }
}

/// <summary>One whole headless frame (update and draw) of the country screen with 30 plot buttons.</summary>
[MemoryDiagnoser]
public class CountrySceneBench
{
    private TestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameLook.Install();
        _host = new TestHost();
        CountrySceneBenchScene.Build();
        _host.Step(10);
        int plots = CountrySceneBenchScene.Areas * CountrySceneBenchScene.PlotsPerArea;
        if (CountrySceneBenchScene.PlotButtons != plots || CountrySceneBenchScene.BuiltButtons().Built != plots)
            throw new InvalidOperationException("the map has " + CountrySceneBenchScene.PlotButtons + " plot buttons, " + CountrySceneBenchScene.BuiltButtons().Built + " of them built");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => EngineCore.RunFrame();
}
