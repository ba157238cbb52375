using System.Text;
using BenchmarkDotNet.Attributes;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;
using Veltaro.Worlds.Components;

namespace Veltaro.Bench;

/// <summary>
/// The world screen headless: a world of 3 or 30 countries (every third one unlocked) with its map of bars and the
/// money strip, one engine frame at a time; the bars redraw on messages only, so a steady frame should allocate
/// nothing of the world's own. And the traffic of a country map alone: the light and both vehicles for one frame.
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBench
{
    [Params(3, 30)]
    public int Countries;

    private TestHost _host = null!;
    private readonly List<SimpleMovement> _vehicles = new();
    private Crossroads _light = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameLook.Install();
        _host = new TestHost();
        Game.ResetStatics();
        PreferencesFactory.Unload();
        GlobalLocalisation.ResetState();
        SampleFactory.RegisterTypes();
        new GameObject("gm").AddComponent<GameManager>();

        LoadWorld(Countries);
        WorldMapInitializer.Ready = () => true;
        Canvas canvas;
        using (EngineCore.BeginBuild())
            canvas = WorldScene.Build();
        _host.Step(30);
        if (WorldMap.Instance is not { } map || map.counrtyBars.Count != Countries)
            throw new InvalidOperationException("the world map did not come up with " + Countries + " bars");
        SetupTraffic();
    }

    /// <summary>A world of <paramref name="countries"/> countries (every third one unlocked), 520 apart down the map.</summary>
    public static void LoadWorld(int countries)
    {
        var xml = new StringBuilder("<samples>\n");
        var ids = new StringBuilder();
        for (int i = 0; i < countries; i++)
        {
            int sid = 69001 + i;
            ids.Append(i == 0 ? "" : ",").Append(sid);
            xml.Append($"<sample class=\"Veltaro.Money\" sid=\"{79001 + i}\" defaultValue=\"{1000 * (i + 1)}\"/>\n");
            xml.Append($"<sample class=\"Veltaro.Country\" sid=\"{sid}\" moneyId=\"{79001 + i}\" position=\"0,{-160 - 520 * i}\"{(i % 3 == 0 ? " _startUnlocked=\"true\"" : "")}/>\n");
        }
        xml.Append($"<sample class=\"Veltaro.World\" sid=\"99001\" countryIds=\"{ids}\" unlockCoins=\"300,1500\"/>\n");
        xml.Append("</samples>\n");
        var samples = new SampleFactory();
        samples.SetDocuments(new TextAsset("world.txt", Encoding.UTF8.GetBytes(xml.ToString())));
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
    }

    private void SetupTraffic()
    {
        // the traffic of a map: a road from (-300, 0) to (300, 0) with its lane
        Canvas traffic = UiKit.Canvas("TrafficCanvas");
        RectTransform root = UiKit.Stretched(traffic.gameObject, "Map");
        GameObject layer = MapTrafficBench.Build(root.gameObject);
        _vehicles.AddRange(layer.GetComponentsInChildren<SimpleMovement>(true));
        _light = layer.GetComponentInChildren<Crossroads>(true)!;
        _host.Step(10);
        for (int i = 0; i < 3; i++)
            Traffic();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        PreferencesFactory.Unload();
        _host.Dispose();
    }

    /// <summary>One engine frame of the world screen (and the traffic scene beside it).</summary>
    [Benchmark]
    public void WorldFrame() => _host.Step();

    /// <summary>The traffic's own per-frame work: the light and the two vehicles.</summary>
    [Benchmark]
    public void Traffic()
    {
        _light.Advance(1f / 60);
        for (int i = 0; i < _vehicles.Count; i++)
            _vehicles[i].FrameUpdate(1f / 60);
    }
}

/// <summary>The world screen in a real window (run under Xvfb on a server): "--world-fps [frames] [countries]".</summary>
public static class WorldSceneWindow
{
    public static int Run(int frames, int countries)
    {
        var platform = new RaylibPlatform(new PlatformOptions { Title = "World screen", FramePacing = false });
        string data = Path.Combine(Path.GetTempPath(), "veltaro-bench-world-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(platform, data);
            new GameObject("gm").AddComponent<GameManager>();
            SampleFactory.RegisterTypes();
            WorldFrameBench.LoadWorld(countries);
            WorldMapInitializer.Ready = () => true;
            using (EngineCore.BeginBuild())
                WorldScene.Build();
            WindowFrames r = WindowFrames.Measure(frames);
            Console.WriteLine($"World screen with {WorldMap.Instance?.counrtyBars.Count ?? 0} country bars, {frames} frames: {r}");
            return 0;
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
}

/// <summary>The traffic of a map on a straight road, as <see cref="MapTraffic"/> lays it out.</summary>
internal static class MapTrafficBench
{
    public static GameObject Build(GameObject parent)
    {
        var samples = new List<System.Numerics.Vector2>();
        return MapTraffic.AddOnRoad(parent, new System.Numerics.Vector2(-300, 0), new System.Numerics.Vector2(300, 0), samples);
    }
}
