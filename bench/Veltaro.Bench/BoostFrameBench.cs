using System.Text;
using BenchmarkDotNet.Attributes;
using Veltaro.Boosts.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Status.Components;
using Veltaro.UI.Components;

namespace Veltaro.Bench;

/// <summary>
/// The country screen's head-up layer with the boost widgets (buff status bar, boost button, props factor label,
/// industry-chain offer) and the selling-price status dialog open with 10 prop rows and the advert row counting
/// down, the chain buff running. <see cref="Frame"/> is a frame within one second of play (no text changes: it
/// should allocate nothing); <see cref="SecondOfPlay"/> is 60 frames over which every countdown moves once.
/// </summary>
[MemoryDiagnoser]
public class BoostFrameBench
{
    public const int Props = 10;

    private TestHost _host = null!;
    private long _clock = 1_000_000;

    [GlobalSetup]
    public void Setup()
    {
        GameLook.Install();
        _host = new TestHost();
        Game.ResetStatics();
        PreferencesFactory.Unload();
        GlobalLocalisation.ResetState();
        SampleFactory.RegisterTypes();
        Game.cfg = new GameConfiguration();
        Game.ElapsedOverride = () => _clock;
        new GameObject("gm").AddComponent<GameManager>();

        var xml = new StringBuilder("<samples>\n");
        xml.Append("<sample class=\"Veltaro.Money\" sid=\"79801\" defaultValue=\"5000\"/>\n");
        for (int p = 0; p < 5; p++)
            xml.Append($"<sample class=\"Veltaro.Product\" sid=\"{39801 + p}\" price=\"79801,{2 + p}\" fromCountryId=\"69801\"/>\n");
        xml.Append("<sample class=\"Veltaro.Country\" sid=\"69801\" moneyId=\"79801\" _startUnlocked=\"true\"/>\n");
        xml.Append("</samples>\n");
        var samples = new SampleFactory();
        samples.SetDocuments(new TextAsset("boosts.txt", Encoding.UTF8.GetBytes(xml.ToString())));
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        samples.SetGetSelectet<Country>(69801);
        Country country = samples.Get<Country>(69801)!;
        foreach (Product p in country.Products)
            p.SetRates(new BigInteger(60), new BigInteger(120), new BigInteger(), new BigInteger());
        long now = Game.GetTimeMillis();
        lock (country.EconomyLock)
        {
            for (int m = 0; m < Props; m++)
                country.AddPropsEffect(0, 2 + m, 3600 + 60 * m, now);
            country.AddAdvertEffect(now);
            country.AddIndustryChainBuffTime(3600, now);
        }

        Canvas hud = UiKit.Canvas("HudCanvas", null, 100);
        CountryHud frame = CountryHud.Build(hud.gameObject);
        BoostHud.Build(frame);
        BoostPanel.Build();
        StatusPanel status = StatusPanel.Build();
        IndustryBuffPanel.Build();
        _host.Step(5);
        status.Show(StatusPanelType.BuffEffect);
        _host.Step(30);
        if (status.propsItems.Count != Props || status.advertItem == null)
            throw new InvalidOperationException("the status dialog shows " + status.propsItems.Count + " prop rows");
        // a few seconds of play, so every text and list has its steady size
        for (int i = 0; i < 4; i++)
            SecondOfPlay();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        Game.ElapsedOverride = null;
        Game.cfg = null;
        PreferencesFactory.Unload();
        _host.Dispose();
    }

    /// <summary>One frame with the game clock standing: every whole second shown stays the same.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>A second of play in 60 frames: the countdowns move on once.</summary>
    [Benchmark]
    public void SecondOfPlay()
    {
        for (int i = 0; i < 60; i++)
        {
            _clock += 1000 / 60 + (i % 3 == 0 ? 1 : 0);
            _host.Step();
        }
    }
}
