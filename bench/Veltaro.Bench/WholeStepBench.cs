using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// The bench country of <see cref="BenchCountry"/> (200 built plots at levels 1 to 20 over 30 products in 15
/// two-step chains, every input stocked) as a country of the game: ten areas of twenty plots, its products sold
/// automatically, so a step is the whole one the production loop runs (<see cref="ProductionTask.Run"/>: the rates,
/// the automatic sale, the production and the saves, under the country's lock).
/// </summary>
internal sealed class WholeStepCountry : IDisposable
{
    public const int Plots = 200;
    private const int Chains = 15, Areas = 10;

    public readonly TestHost Host;
    public readonly Country Country;
    public readonly List<Product> Products;
    public readonly ProductionTask Task;
    public long Time = 1;

    public WholeStepCountry()
    {
        Host = new TestHost();
        // as in the game: saves are handed to background writers (without a task manager they would write at once)
        new GameObject("Managers").AddComponent<MultiThreadManager>();
        SampleFactory.RegisterTypes();
        var xml = new StringBuilder("<samples>\n");
        int[] factoryIds = BenchCountry.AppendChains(xml, Chains, startUnlocked: true);
        var areaIds = new List<int>();
        for (int a = 0; a < Areas; a++)
        {
            var deeds = new List<int>();
            for (int d = 0; d < Plots / Areas; d++)
            {
                int sid = 29901 + a * (Plots / Areas) + d;
                deeds.Add(sid);
                xml.Append($"<sample class=\"Veltaro.Deed\" sid=\"{sid}\" unlockValue=\"79901,0\" effectType=\"{sid % 3}\" effectValue=\"10\" _startUnlocked=\"true\"/>\n");
            }
            areaIds.Add(19901 + a);
            xml.Append($"<sample class=\"Veltaro.Area\" sid=\"{19901 + a}\" unlockValue=\"79901,0\" deedIds=\"{string.Join(",", deeds)}\" _startUnlocked=\"true\"/>\n");
        }
        xml.Append($"<sample class=\"Veltaro.Country\" sid=\"69901\" moneyId=\"79901\" factoryIds=\"{string.Join(",", factoryIds)}\" areaIds=\"{string.Join(",", areaIds)}\" _startUnlocked=\"true\"/>\n");
        xml.Append("</samples>\n");
        var samples = new SampleFactory();
        samples.SetDocuments(new TextAsset("bench-whole-step.txt", Encoding.UTF8.GetBytes(xml.ToString())));
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        samples.SetGetSelectet<Country>(69901);
        Country = samples.Get<Country>(69901)!;
        Products = samples.GetListAll<Product>();
        foreach (Product p in Products)
        {
            p.Add(new BigInteger(1_000_000_000_000_000));
            p.AutomaticSelling = true;
        }
        int i = 0;
        foreach (Area area in Country.Areas)
        {
            foreach (Deed deed in area.Deeds)
            {
                Factory factory = samples.Get<Factory>(factoryIds[i % factoryIds.Length])!;
                if (!deed.Construct(Country, factory, 1, pricePaid: true))
                    throw new InvalidOperationException("plot " + deed.sid + " not built");
                deed.building.level = 1 + i % 20;
                i++;
            }
        }
        Task = new ProductionTask(Country, Products, () => Time);
        // a few simulated minutes, so every building is in its steady rhythm
        for (int k = 0; k < 600; k++)
            Step();
        Console.WriteLine($"// {i} plots built in {Country.Areas.Count} areas, {Country.AllDeeds().Count(d => d.building.state == BuildingState.Producing)} producing, {Products.Count} products sold automatically");
    }

    public int Step()
    {
        Time += 500;
        Task.Run();
        return Task.CompletedSteps;
    }

    public void Dispose()
    {
        Sample.ItemManager = null;
        Host.Dispose();
    }
}

/// <summary>The whole production step of the 200-plot country (<see cref="WholeStepCountry"/>).</summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 15, launchCount: 1)]
public class WholeStepBench
{
    private WholeStepCountry _country = null!;

    [GlobalSetup]
    public void Setup() => _country = new WholeStepCountry();

    [GlobalCleanup]
    public void Cleanup() => _country.Dispose();

    [Benchmark]
    public int Step() => _country.Step();
}
