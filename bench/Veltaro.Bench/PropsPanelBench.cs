/*
 * Times whole engine frames in two scenes that share one setup. PropsPanelBench builds a country
 * with running boosts, opens the props dialog over the prize buttons, and compares a frame with a
 * held clock to one with a moving clock. PrizeButtonsBench runs that same Setup, removes the
 * dialog, and compares frames with the prize object switched off and on. The clock is switched
 * through a delegate that reads the fields of the PropsPanelBench instance, so each benchmark sets
 * its condition just before it runs the frame.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Prizes.Components;
using Veltaro.PropsPanels.Components;
using Veltaro.UI.Components;

namespace Veltaro.Bench;

/// <summary>
/// One headless frame with the props dialog open on a country running ten prop boosts (2x to 11x) and the advert
/// boost, every prop listed: with the game clock held (a steady frame between two second ticks) and with it running
/// (each boost's text changes once a second). And a frame of the prize buttons alone (timed prize, leader and prop
/// prizes, daily coins with marker and countdown) beside an empty frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 15, launchCount: 1)]
public class PropsPanelBench
{
    public const int CountryId = 69801;

    private TestHost _host = null!;
    /// <summary>
    /// The value the clock delegate returns while _running is false. It is 0 during Setup and takes
    /// the game's time in milliseconds as the last step there.
    /// </summary>
    private long _clock;

    /// <summary>
    /// Lets PrizeButtonsBench take over the host after calling Setup on an instance of this class.
    /// </summary>
    internal TestHost Host => _host;
    private bool _running;
    private GameObject _prizes = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameLook.Install();
        _host = new TestHost();
        Game.cfg = new GameConfiguration();
        // The delegate reads both fields at each call, so flipping _running changes the clock
        // without installing a new delegate.
        Game.ElapsedOverride = () => _running ? (long)(Time.time * 1000) : _clock;
        var manager = new GameObject("GameManager");
        manager.AddComponent<GameManager>();
        SampleFactory.RegisterTypes();
        var xml = new StringBuilder("<samples>\n");
        xml.Append("<sample class=\"Veltaro.Money\" sid=\"79801\" defaultValue=\"1000\"/>\n");
        xml.Append($"<sample class=\"Veltaro.Country\" sid=\"{CountryId}\" moneyId=\"79801\" _startUnlocked=\"true\"/>\n");
        // Ten props with sids 93802 to 93811. Integer division sets the quality: m = 2 gives 1, m
        // = 3 gives 2 and m = 11 gives 4.
        for (int m = 2; m <= 11; m++)
            xml.Append($"<sample class=\"Veltaro.SellingPriceProp\" sid=\"{93800 + m}\" multiplier=\"{m}\" duration=\"36000\" price=\"{10 * m}\" sale=\"true\" quality=\"{1 + m / 3}\"/>\n");
        xml.Append("<sample class=\"Veltaro.InstantMoneyProp\" sid=\"93851\" seconds=\"3600\" defaultValue=\"500\" price=\"30\" sale=\"true\"/>\n");
        xml.Append("<sample class=\"Veltaro.InstantMoneyProp\" sid=\"93852\" seconds=\"14400\" defaultValue=\"2000\" price=\"90\" sale=\"true\"/>\n");
        xml.Append("<sample class=\"Veltaro.Reward\" sid=\"94801\" coinsValue=\"10\"/>\n");
        xml.Append($"<sample class=\"Veltaro.FreePrize\" sid=\"94802\" countryId=\"{CountryId}\" typeId=\"0\" rewardId=\"94801\" seconds=\"3600\"/>\n");
        xml.Append($"<sample class=\"Veltaro.LeaderFreePrize\" sid=\"94803\" countryId=\"{CountryId}\" rewardId=\"94801\"/>\n");
        xml.Append($"<sample class=\"Veltaro.PropFreePrize\" sid=\"94804\" countryId=\"{CountryId}\" rewardId=\"94801\"/>\n");
        xml.Append("</samples>\n");
        var samples = new SampleFactory();
        samples.SetDocuments(new TextAsset("bench-props.txt", Encoding.UTF8.GetBytes(xml.ToString())));
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        samples.SetGetSelectet<Country>(CountryId);
        Country country = samples.Get<Country>(CountryId)!;
        foreach (Props p in samples.GetListAll<Props>())
            p.Add(1);
        foreach (SellingPriceProp p in samples.GetListAll<SellingPriceProp>())
            p.Apply(country, 0, false);
        country.AddAdvertEffect();
        foreach (GameModule m in new[] { GameModule.Props, GameModule.TimedFreePrize, GameModule.LeaderPrize, GameModule.PropsPrize })
            Player.SetModuleUnlocked(m);

        PropsPanel panel;
        using (EngineCore.BeginBuild())
        {
            panel = PropsPanel.Build();
            // The canvas with the prize HUD hangs under this object, so switching it off takes
            // them out of the frame together. PrizeButtonsBench looks it up by this name, so the
            // two strings must match.
            _prizes = new GameObject("Prizes");
            Canvas canvas = UiKit.Canvas("Canvas", _prizes, 10);
            var hud = canvas.gameObject.AddComponent<CountryHud>();
            hud.sideColumn = ModuleBar.Build(canvas.gameObject, "SideColumn", false, ModuleBar.SideOrder);
            PrizeHud.Wire(hud);
            DailyFreeCoins.Build();
        }
        _host.Step(5);
        panel.Show(false);
        _host.Step(180);
        // Exactly ten items are expected, one for each multiplier from 2 to 11; the advert effect
        // added above is not among them.
        if (panel.currentEffectsTab!.effectItems.Count != 10 || !panel.IsDisplaying)
            throw new InvalidOperationException("the props dialog did not come up with its ten boosts");
        _clock = Game.GetTimeMillis();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PanelFrame_ClockHeld()
    {
        _running = false;
        EngineCore.RunFrame();
    }

    [Benchmark]
    public void PanelFrame_ClockRunning()
    {
        _running = true;
        EngineCore.RunFrame();
    }
}

/// <summary>The prize buttons' frame: the scene with only them beside the same scene with them switched off.</summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 15, launchCount: 1)]
public class PrizeButtonsBench
{
    private TestHost _host = null!;
    private GameObject _prizes = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Only Setup is called on this instance, so its _running stays false and the game clock is
        // held in both benchmarks below.
        var props = new PropsPanelBench();
        props.Setup();
        _host = props.Host;
        _prizes = GameObject.Find("Prizes")!;
        // The dialog is closed and destroyed, and a few frames run afterwards, so that its cost is
        // in neither of the compared frames.
        PropsPanel.Instance!.Close();
        EngineCore.Destroy(PropsPanel.Instance.gameObject);
        _host.Step(5);
    }

    /// <summary>
    /// The host was created by the PropsPanelBench instance, whose own Cleanup is not called, so it
    /// is disposed here.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithoutPrizeButtons()
    {
        // The check makes the switch happen on the first call only; later calls time a steady
        // frame. Either benchmark can run first, because each one sets the state it needs.
        if (_prizes.activeSelf)
            _prizes.SetActive(false);
        EngineCore.RunFrame();
    }

    [Benchmark]
    public void FrameWithPrizeButtons()
    {
        if (!_prizes.activeSelf)
            _prizes.SetActive(true);
        EngineCore.RunFrame();
    }
}
