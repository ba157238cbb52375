using System.Text;
using BenchmarkDotNet.Attributes;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Leaders.Components;
using Veltaro.UI.Components;

namespace Veltaro.Bench;

/// <summary>
/// The leaders' dialogs over a country of 30 built plots with a leader on each and 1,000 free leaders: the
/// appointment choices for a plot (every free leader's effect, then the sort), the appointment dialog opened on it
/// (the choices and the rows in view bound), a steady frame with that dialog shown (nothing should be rebound or
/// allocated), a scroll by one row (only the rows in view rebound), and the leader manager's refresh of its 30 rows.
/// </summary>
[MemoryDiagnoser]
public class LeaderPanelBench
{
    public const int Plots = 30;
    public const int FreeLeaders = 1000;

    private TestHost _host = null!;
    private Country _country = null!;
    private Deed _plot = null!;
    private SelectLeaderPanel _select = null!;
    private LeaderManagerPanel _manager = null!;
    private bool _down;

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
        xml.Append("<sample class=\"Veltaro.Money\" sid=\"79701\" defaultValue=\"5000\"/>\n");
        xml.Append("<sample class=\"Veltaro.Product\" sid=\"39701\" price=\"79701,3\" fromCountryId=\"69701\"/>\n");
        xml.Append("<sample class=\"Veltaro.Product\" sid=\"39702\" price=\"79701,9\" fromCountryId=\"69701\"/>\n");
        xml.Append("<sample class=\"Veltaro.Recipe\" sid=\"89701\" products=\"39701,4\" cycleSeconds=\"4\"/>\n");
        xml.Append("<sample class=\"Veltaro.Recipe\" sid=\"89702\" rawMaterials=\"39701,3\" products=\"39702,1\" cycleSeconds=\"6\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingCostCurve\" sid=\"59701\" points=\"0|1|2|3|4|5|6|7|8|9\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingRecipeCurve\" sid=\"59702\" points=\"1|2|3|4|5|6|7|8|9|10\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStarCurve\" sid=\"59703\" points=\"1,1,1|2,3,2|5,9,2\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStepCurve\" sid=\"59704\" points=\"1,1,1|5,2,1\"/>\n");
        xml.Append("<sample class=\"Veltaro.Factory\" sid=\"49701\" typeId=\"1\" levelRecipes=\"89701,0\" unlockValue=\"79701,100\" levelUpCost=\"79701,10\" costCurveId=\"59701\" recipeCurveId=\"59702\" starCurveId=\"59703\" stepCurveId=\"59704\"/>\n");
        xml.Append("<sample class=\"Veltaro.Factory\" sid=\"49702\" typeId=\"2\" levelRecipes=\"89702,0\" unlockValue=\"79701,100\" levelUpCost=\"79701,10\" costCurveId=\"59701\" recipeCurveId=\"59702\" starCurveId=\"59703\" stepCurveId=\"59704\"/>\n");
        for (int g = 1; g <= 7; g++)
        {
            xml.Append($"<sample class=\"Veltaro.LeaderSkill\" sid=\"{99710 + g}\" value=\"{100 - 5 * g}\" quality=\"{g}\" typeId=\"1\" techValue=\"{g}\"/>\n");
            xml.Append($"<sample class=\"Veltaro.LeaderSkill\" sid=\"{99720 + g}\" value=\"{100 + 5 * g}\" quality=\"{g}\" typeId=\"4\" techValue=\"{g}\"/>\n");
            xml.Append($"<sample class=\"Veltaro.LeaderSkill\" sid=\"{99730 + g}\" value=\"{2 * g}\" quality=\"{g}\" typeId=\"5\" techValue=\"{g}\"/>\n");
        }
        var deedIds = new StringBuilder();
        for (int d = 0; d < Plots; d++)
        {
            int sid = 29701 + d;
            deedIds.Append(d == 0 ? "" : ",").Append(sid);
            xml.Append($"<sample class=\"Veltaro.Deed\" sid=\"{sid}\" unlockValue=\"79701,0\" position=\"{d % 10 * 240},{d / 10 * 330}\"/>\n");
        }
        xml.Append($"<sample class=\"Veltaro.Area\" sid=\"19701\" unlockValue=\"79701,0\" deedIds=\"{deedIds}\"/>\n");
        xml.Append("<sample class=\"Veltaro.Country\" sid=\"69701\" moneyId=\"79701\" factoryIds=\"49701,49702\" areaIds=\"19701\" _startUnlocked=\"true\"/>\n");
        xml.Append("</samples>\n");
        var samples = new SampleFactory();
        samples.SetDocuments(new TextAsset("leaders.txt", Encoding.UTF8.GetBytes(xml.ToString())));
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        samples.SetGetSelectet<Country>(69701);

        _country = samples.Get<Country>(69701)!;
        Factory farm = samples.Get<Factory>(49701)!, mill = samples.Get<Factory>(49702)!;
        farm.IsUnlocked = mill.IsUnlocked = true;
        long now = Math.Max(1, Game.GetTimeMillis());
        LeaderManager leaders = LeaderManager.Inst;
        Country.Leaders = leaders;
        for (int i = 0; i < Plots; i++)
        {
            Deed deed = samples.Get<Deed>(29701 + i)!;
            deed.IsUnlocked = true;
            if (!deed.Construct(_country, i % 2 == 0 ? farm : mill, now, pricePaid: true))
                throw new InvalidOperationException("plot " + deed.sid + " not built");
            deed.building.level = 1 + i % 9;
            var seated = new Leader { name = "leader.name_1", skillIds = [99711 + i % 7, 99721 + i % 5], countryId = 69701, deletable = true };
            leaders.AddMade(seated, samples);
            if (!leaders.Appoint(seated, _country, deed).Done)
                throw new InvalidOperationException("no leader on plot " + deed.sid);
        }
        for (int i = 0; i < FreeLeaders; i++)
        {
            int[] limit = i % 4 == 3 ? [49702] : [];
            leaders.AddMade(new Leader { name = "leader.name_" + i % 30, skillIds = [99711 + i % 7, 99721 + i % 7 / 2, 99731 + i % 3], countryId = 69701, factoryIds = limit, deletable = true }, samples);
        }
        _plot = samples.Get<Deed>(29701)!;

        _manager = LeaderManagerPanel.Build();
        _select = SelectLeaderPanel.Build();
        ShowBulidingsPanel.Build();
        DismissesLaederPanel.Build();
        _host.Step(3);
        _manager.Show();
        _select.Show(_plot);
        _host.Step(10);
        if (_select.Choices.Count != FreeLeaders || _manager.Rows.Count != Plots)
            throw new InvalidOperationException("the dialogs list " + _select.Choices.Count + " leaders and " + _manager.Rows.Count + " plots");
        Console.WriteLine($"// rows made for {FreeLeaders} leaders: {_select.leadersContainer!.Size}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        PreferencesFactory.Unload();
        _host.Dispose();
    }

    /// <summary>Every free leader's effect on the plot, then the sort (fitting first, best effect first).</summary>
    [Benchmark]
    public int AppointChoices() => LeaderManager.Inst.GetAppointChoices(_country, _plot).Count;

    /// <summary>The appointment dialog opened on the plot: the choices and the rows in view bound.</summary>
    [Benchmark]
    public int OpenAppointmentDialog()
    {
        _select.Show(_plot);
        return _select.List.RowCount;
    }

    /// <summary>One engine frame with the appointment dialog shown over the manager, nothing changing.</summary>
    [Benchmark]
    public void SteadyFrame() => _host.Step();

    /// <summary>The list moved by one row and back on alternate calls: the rows in view rebound.</summary>
    [Benchmark]
    public int ScrollOneRow()
    {
        RectTransform content = _select.scrollRect!.content!;
        _down = !_down;
        content.anchoredPosition = new System.Numerics.Vector2(0, _down ? SelectLeaderPanel.RowHeight + SelectLeaderPanel.RowSpacing + SelectLeaderPanel.RowPadding : 0);
        _select.List.Update();
        return _select.List.FirstIndex;
    }

    /// <summary>The leader manager's rows for the 30 plots, each with its leader's effect.</summary>
    [Benchmark]
    public int ManagerRefresh()
    {
        _manager.Refresh();
        return _manager.Rows.Count;
    }
}
