/*
 * Times the per-frame update of a map's plot buttons by calling it directly, with no engine frame
 * around it. Setup writes the samples as XML, loads them, constructs a building on each plot,
 * forces it into a fixed level, star and state, and gives it a DeedButton copied from one
 * template. The buttons and their level-up buttons go into two lists, which Frame walks by index.
 * Setup has to finish first: it also warms the measured calls and throws when the scene does not
 * show the expected mix.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Bench;

/// <summary>
/// One frame of the country map's plot buttons: 30 built plots (levels 1 to 10, a few at a star raise, some
/// stopped, some waiting for inputs, some producing) with their level-up buttons, as the map shows them while the
/// building dialog singleton exists. At steady state the frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PlotButtonFrameBench
{
    public const int Plots = 30;

    private TestHost _host = null!;
    /// <summary>
    /// Setup adds to both lists together, so index i means the same plot in each; Frame counts on
    /// this when it uses one bound for both.
    /// </summary>
    private readonly List<DeedButton> _buttons = new();
    private readonly List<UpLevelButton> _levelButtons = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchScene.Start();

        var xml = new StringBuilder("<samples>\n");
        BenchScene.FarmAndMill(xml, 5000);
        var deedIds = new StringBuilder();
        // Sids run from 29801 to 29830 in a grid of six columns and five rows, so d = 7 lands at
        // 240,330. The same sids are joined with commas for the area's deedIds.
        for (int d = 0; d < Plots; d++)
        {
            int sid = 29801 + d;
            deedIds.Append(d == 0 ? "" : ",").Append(sid);
            xml.Append($"<sample class=\"Veltaro.Deed\" sid=\"{sid}\" unlockValue=\"79801,0\" position=\"{d % 6 * 240},{d / 6 * 330}\"/>\n");
        }
        xml.Append($"<sample class=\"Veltaro.Area\" sid=\"19801\" unlockValue=\"79801,0\" deedIds=\"{deedIds}\"/>\n");
        xml.Append("<sample class=\"Veltaro.Country\" sid=\"69801\" moneyId=\"79801\" factoryIds=\"49801,49802\" areaIds=\"19801\" _startUnlocked=\"true\"/>\n");
        xml.Append("</samples>\n");
        SampleFactory samples = BenchScene.Load("plots.txt", xml.ToString());

        Country country = samples.Get<Country>(69801)!;
        Area area = samples.Get<Area>(19801)!;
        Factory farm = samples.Get<Factory>(49801)!, mill = samples.Get<Factory>(49802)!;
        farm.IsUnlocked = mill.IsUnlocked = true;

        Canvas canvas = UiObject.Create<Canvas>("Canvas");
        UiObject.Create("CountryMap", canvas.gameObject).AddComponent<CountryMap>();
        RectTransform zoomedOut = UiObject.Create("ZoomedOut", canvas.gameObject).Rect();
        zoomedOut.localScale = new System.Numerics.Vector3(0.7f, 0.7f, 1);
        BuildingPanel.Build();
        UplevelTipsManager.Build(canvas.gameObject);
        UpstarNoticeEffect.Build(canvas.gameObject);
        DeedButton template = DeedButton.Build();
        // The template stays switched off and only its copies are switched on, so it adds no extra
        // button to the scene.
        template.gameObject.SetActive(false);
        long now = Math.Max(1, Game.GetTimeMillis());
        for (int i = 0; i < Plots; i++)
        {
            Deed deed = samples.Get<Deed>(29801 + i)!;
            deed.IsUnlocked = true;
            if (!deed.Construct(country, i % 2 == 0 ? farm : mill, now, pricePaid: true))
                throw new InvalidOperationException("plot " + deed.sid + " not built");
            Building b = deed.building;
            // Multiples of 3 get level 10 and the rest 1 + i % 9, so i = 4 gives 5. Multiples of 5
            // get a star, which puts level 10 and a star together on plots 0 and 15.
            b.level = i % 3 == 0 ? 10 : 1 + i % 9;
            b.star = i % 5 == 0 ? 1 : 0;
            b.CalculateRecipeInputOutput(now);
            // This gives eight stopped, eight waiting and fourteen producing plots; of the
            // producing ones, 3, 6, 15, 18 and 27 are Unsaturated.
            switch (i % 4)
            {
                case 0:
                    b.state = BuildingState.Stopped;
                    break;
                case 1:
                    b.state = BuildingState.Waiting;
                    b.produceState = ProduceState.Waiting;
                    break;
                default:
                    b.state = BuildingState.Producing;
                    b.produceState = i % 3 == 0 ? ProduceState.Unsaturated : ProduceState.Saturation;
                    b.nextTime = now + 1_000_000;
                    b.lastCycle = 2_000_000;
                    break;
            }
            b.Publish();
            DeedButton button = EngineCore.Instantiate(template, canvas.gameObject);
            button.gameObject.SetActive(true);
            if (i % 2 == 1)
                button.zoomRect = zoomedOut; // half of them drawn compact
            button.Init(country, area, deed);
            _buttons.Add(button);
            _levelButtons.Add(button.upLevelButton!);
        }
        _host.Step(10);
        // warm every path once more outside the engine's frame
        for (int i = 0; i < 3; i++)
            Frame();
        int built = _buttons.Count(b => b.CurrentView == DeedButton.View.Built);
        int faced = _levelButtons.Count(b => b.CurrentFace != UpLevelButton.Face.None);
        int compact = _buttons.Count(b => b.IsCompact);
        // A wrong mix stops the run here, before a partly built scene can be timed. The compact
        // count must be 15 because only odd plots got the zoomRect scaled to 0.7.
        if (built != Plots || faced != Plots || compact != Plots / 2)
            throw new InvalidOperationException($"bench scene not as meant: {built} built, {faced} faced, {compact} compact");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        PreferencesFactory.Unload();
        _host.Dispose();
    }

    /// <summary>The per-frame work of every plot button and its level-up button.</summary>
    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].FrameUpdate();
            _levelButtons[i].FrameUpdate();
        }
    }
}
