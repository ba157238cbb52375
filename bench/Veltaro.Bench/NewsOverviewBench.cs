using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Veltaro.Analytics;
using Veltaro.BuildingManager;
using Veltaro.Engine;
using Veltaro.News;

namespace Veltaro.Bench;

/// <summary>
/// The news check, the frame counter and the building overview on a country of 22 built plots (two areas of 11,
/// farms and mills in turn): a news pass with nothing to announce and a counter frame at a steady rate should allocate
/// nothing; the overview opened on the farms (11 entries and the products) should take well under 2 ms, and a
/// switch to the mills reuses its rows.
/// </summary>
[MemoryDiagnoser]
public class NewsOverviewBench
{
    public const int Plots = 22;

    private TestHost _host = null!;
    private NotificationPanel _news = null!;
    private BuildingManagerPanel _overview = null!;
    private GameStatistics _stats = null!;
    private long _ticks;
    private bool _onMills;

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

        var xml = new StringBuilder("<samples>\n");
        xml.Append("<sample class=\"Veltaro.Money\" sid=\"79801\" defaultValue=\"50\"/>\n");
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
        for (int a = 0; a < 2; a++)
        {
            var deedIds = new StringBuilder();
            for (int d = 0; d < Plots / 2; d++)
            {
                int sid = 29801 + a * 100 + d;
                deedIds.Append(d == 0 ? "" : ",").Append(sid);
                xml.Append($"<sample class=\"Veltaro.Deed\" sid=\"{sid}\" unlockValue=\"79801,0\"/>\n");
            }
            xml.Append($"<sample class=\"Veltaro.Area\" sid=\"{19801 + a}\" unlockValue=\"79801,0\" deedIds=\"{deedIds}\"/>\n");
        }
        // a third area to announce, out of reach of the money
        xml.Append("<sample class=\"Veltaro.Deed\" sid=\"29999\" unlockValue=\"79801,500\"/>\n");
        xml.Append("<sample class=\"Veltaro.Area\" sid=\"19803\" unlockValue=\"79801,100000\" deedIds=\"29999\"/>\n");
        xml.Append("<sample class=\"Veltaro.Country\" sid=\"69801\" moneyId=\"79801\" factoryIds=\"49801,49802\" areaIds=\"19801,19802,19803\" _startUnlocked=\"true\" firstFactoryId=\"49801\" notifyAreaIds=\"19803\"/>\n");
        xml.Append("</samples>\n");
        var samples = new SampleFactory();
        samples.SetDocuments(new TextAsset("news.txt", Encoding.UTF8.GetBytes(xml.ToString())));
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        samples.SetGetSelectet<Country>(69801);

        Country country = samples.Get<Country>(69801)!;
        Factory farm = samples.Get<Factory>(49801)!, mill = samples.Get<Factory>(49802)!;
        farm.IsUnlocked = mill.IsUnlocked = true;
        long now = Math.Max(1, Game.GetTimeMillis());
        int built = 0;
        foreach (Area area in country.Areas.Take(2))
        {
            foreach (Deed deed in area.Deeds)
            {
                if (!deed.Construct(country, built++ % 2 == 0 ? farm : mill, now, pricePaid: true))
                    throw new InvalidOperationException("plot " + deed.sid + " not built");
            }
        }

        _news = NotificationPanel.Build();
        _overview = BuildingManagerPanel.Build();
        _stats = GameStatistics.Build();
        _stats.ticks = () => _ticks;
        _host.Step(3);
        PreferencesFactory.SetBool(NotificationPanel.FirstBuildingPrefix + country.sid, true);
        _news.isBuildingFirst = true;
        for (int i = 0; i < 3; i++)
        {
            NewsCheck();
            FrameCounter();
            OpenOverview();
        }
        if (_news.IsDisplaying || _overview.buildingGrid!.Shown.Count() != Plots / 2)
            throw new InvalidOperationException("the set-up is not as the benchmark expects");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        PreferencesFactory.Unload();
        _host.Dispose();
    }

    /// <summary>A news pass with nothing to announce: the next area is out of reach, no task is news.</summary>
    [Benchmark]
    public void NewsCheck() => _news.Check();

    /// <summary>The frame counter's end of frame at a steady 60 frames a second.</summary>
    [Benchmark]
    public void FrameCounter()
    {
        _ticks += Stopwatch.Frequency / 60;
        _stats.Sample();
    }

    /// <summary>The overview opened on the farms (11 entries, their states and the products) and its first frame.</summary>
    [Benchmark]
    public void OpenOverview()
    {
        _overview.Close();
        _overview.Show();
        _host.Step();
    }

    /// <summary>The overview switched between the farms and the mills, reusing its entries and product rows.</summary>
    [Benchmark]
    public void SwitchFactory()
    {
        _onMills = !_onMills;
        _overview.Select(_onMills ? 49802 : 49801);
    }
}
