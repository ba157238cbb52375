using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Veltaro.Countries.Components;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// The country screen as the game builds it (generated map, markers, fog, money bar, compass) for a country of six
/// areas with five plots each, every plot unlocked, so all 30 plot buttons are on the map.
/// </summary>
public static class CountrySceneBenchScene
{
    public const int CountryId = 60002;
    public const int Areas = 6;
    public const int PlotsPerArea = 5;

    /// <summary>Loads the 30-plot country, selects it and builds the scene; the map is built on the first frames.</summary>
    public static void Build()
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        SampleFactory.RegisterTypes();
        var xml = new StringBuilder("<samples>\n");
        xml.Append("<sample class=\"Veltaro.Money\" sid=\"70002\" _icon=\"money_crowns\" defaultValue=\"123456789\"/>\n");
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
        xml.Append(CultureInfo.InvariantCulture, $"<sample class=\"Veltaro.Country\" sid=\"{CountryId}\" moneyId=\"70002\" _startUnlocked=\"true\" areaIds=\"{string.Join(",", areaIds)}\"/>\n");
        xml.Append("</samples>\n");
        var samples = new SampleFactory();
        samples.SetDocuments(new TextAsset("bench-country.txt", Encoding.UTF8.GetBytes(xml.ToString())));
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        samples.SetGetSelectet<Country>(CountryId);
        CountryMapInitializer.Ready = () => true;
        CountryScene.BuildMapView();
        CountryScene.BuildHud();
    }

    /// <summary>Plot buttons on the map once it is built.</summary>
    public static int PlotButtons => CountryMap.Instance?.deedButtons.Count ?? 0;

    /// <summary>
    /// Opens a window (no frame pacing), runs the country screen for <paramref name="frames"/> frames and prints the
    /// rate and the managed bytes allocated per steady-state frame. Run under Xvfb on a server.
    /// </summary>
    public static int RunWindow(int frames)
    {
        var platform = new RaylibPlatform(new PlatformOptions { Title = "Country screen", FramePacing = false });
        using var host = new GameHost(platform, Path.Combine(Path.GetTempPath(), "veltaro-bench-country"));
        Build();
        for (int i = 0; i < 60; i++)
            EngineCore.RunFrame(); // warm-up: the map, textures, glyphs, layout
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            EngineCore.RunFrame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"Country screen with {PlotButtons} plot buttons, {frames} frames: {frames / sw.Elapsed.TotalSeconds:F1} fps, " +
                          $"{sw.Elapsed.TotalMilliseconds / frames:F2} ms per frame, {bytes / (double)frames:F1} managed bytes per frame");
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
        _host = new TestHost();
        CountrySceneBenchScene.Build();
        _host.Step(10);
        if (CountrySceneBenchScene.PlotButtons != CountrySceneBenchScene.Areas * CountrySceneBenchScene.PlotsPerArea)
            throw new InvalidOperationException("the map has " + CountrySceneBenchScene.PlotButtons + " plot buttons");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => EngineCore.RunFrame();
}
