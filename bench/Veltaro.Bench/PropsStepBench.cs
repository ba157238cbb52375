/*
 * Times one production step of a country, with and without prop effects running. Setup writes
 * chains of products, recipes and factories as XML, loads them, stocks the products, builds the
 * plots and adds RunningProps effects. It then hands the country to a ProductionTask whose clock
 * is the _time field. Step moves that field on and runs the task, so time passes only when Step is
 * called.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// The production step of a country of 30 products in 15 two-step chains with 60 built plots, as the production
/// loop runs it (rates, automatic sale of every product at its selling-price multiplier, production, saves), with
/// no prop effect and with five running at once (multipliers 2 to 6): the five are summed for each product sold.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 15, launchCount: 1)]
public class PropsStepBench
{
    public const int Chains = 15;
    public const int Plots = 60;

    /// <summary>Prop effects running during the step.</summary>
    [Params(0, 5)]
    public int RunningProps;

    private TestHost _host = null!;
    private ProductionTask _task = null!;
    private long _time;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        new GameObject("Managers").AddComponent<MultiThreadManager>();
        SampleFactory.RegisterTypes();
        var xml = new StringBuilder("<samples>\n");
        xml.Append("<sample class=\"Veltaro.Money\" sid=\"79701\"/>\n");
        for (int p = 0; p < 2 * Chains; p++)
            xml.Append($"<sample class=\"Veltaro.Product\" sid=\"{39701 + p}\" price=\"79701,{5 + p}\" fromCountryId=\"69701\"/>\n");
        // Range takes a start and a count, so this curve holds 0 to 24 and the next one 1 to 25.
        // Both have 25 points, more than the highest plot level of 20.
        xml.Append("<sample class=\"Veltaro.BuildingCostCurve\" sid=\"59701\" points=\"").AppendJoin('|', Enumerable.Range(0, 25)).Append("\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingRecipeCurve\" sid=\"59702\" points=\"").AppendJoin('|', Enumerable.Range(1, 25)).Append("\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStarCurve\" sid=\"59703\" points=\"1,1,1|3,3,1|9,9,1\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStepCurve\" sid=\"59704\" points=\"1,1,1|10,2,1|20,3,1\"/>\n");
        var factoryIds = new int[2 * Chains];
        for (int c = 0; c < Chains; c++)
        {
            // The modulo closes the ring of chains. For c = 0 the goods are raw 39701, next 39702
            // and made 39716; for c = 14 next wraps round to 39701 and made is 39730.
            int raw = 39701 + c, next = 39701 + (c + 1) % Chains, made = 39701 + Chains + c;
            xml.Append($"<sample class=\"Veltaro.Recipe\" sid=\"{89701 + 2 * c}\" products=\"{raw},3\" cycleSeconds=\"4\"/>\n");
            xml.Append($"<sample class=\"Veltaro.Recipe\" sid=\"{89702 + 2 * c}\" rawMaterials=\"{raw},2|{next},1\" products=\"{made},1\" cycleSeconds=\"6\"/>\n");
            for (int k = 0; k < 2; k++)
            {
                // With k = 0 the factory gets the chain's raw recipe and with k = 1 the processing
                // one, since the recipe sid uses the same offset. For c = 14 and k = 1 this is
                // factory 49730 with recipe 89730.
                int f = 49701 + 2 * c + k;
                factoryIds[2 * c + k] = f;
                xml.Append($"<sample class=\"Veltaro.Factory\" sid=\"{f}\" levelRecipes=\"{89701 + 2 * c + k},0\" unlockValue=\"79701,100\" levelUpCost=\"79701,10\" costCurveId=\"59701\" recipeCurveId=\"59702\" starCurveId=\"59703\" stepCurveId=\"59704\"/>\n");
            }
        }
        var deedIds = new StringBuilder();
        for (int d = 0; d < Plots; d++)
        {
            deedIds.Append(d == 0 ? "" : ",").Append(29701 + d);
            xml.Append($"<sample class=\"Veltaro.Deed\" sid=\"{29701 + d}\" unlockValue=\"79701,0\"/>\n");
        }
        xml.Append($"<sample class=\"Veltaro.Area\" sid=\"19701\" unlockValue=\"79701,0\" deedIds=\"{deedIds}\"/>\n");
        xml.Append($"<sample class=\"Veltaro.Country\" sid=\"69701\" moneyId=\"79701\" factoryIds=\"{string.Join(',', factoryIds)}\" areaIds=\"19701\" _startUnlocked=\"true\"/>\n");
        xml.Append("</samples>\n");
        SampleFactory samples = BenchScene.Load("props-bench.txt", xml.ToString());
        Country country = samples.Get<Country>(69701)!;
        List<Product> products = samples.GetListAll<Product>();
        // A large starting stock keeps the processors supplied, so the steps measure production
        // and not plots waiting for inputs.
        foreach (Product p in products)
            p.Add(new BigInteger(1_000_000_000_000));
        long now = 1;
        for (int d = 0; d < Plots; d++)
        {
            Deed deed = samples.Get<Deed>(29701 + d)!;
            deed.IsUnlocked = true;
            // Sixty plots over thirty factories give each factory two plots, d and d + 30. Their
            // levels differ by ten: plot 0 has level 1 and plot 30 has level 11.
            Factory f = samples.Get<Factory>(factoryIds[d % factoryIds.Length])!;
            f.IsUnlocked = true;
            if (!deed.Construct(country, f, now, pricePaid: true))
                throw new InvalidOperationException("plot " + deed.sid + " not built");
            deed.building.level = 1 + d % 20;
        }
        // With five effects the sids run from 93001 to 93005 and the multipliers add up to 20. The
        // last argument is 100 days in seconds; with RunningProps at 0 the loop adds nothing.
        for (int k = 0; k < RunningProps; k++)
            country.AddPropsEffect(93001 + k, 2 + k, 100 * 24 * 3600);
        _time = 1;
        // The task gets a delegate and not a number, so it sees each new value that Step writes to
        // _time.
        _task = new ProductionTask(country, products, () => _time);
        // A hundred steps of 500 ms cover 50 simulated seconds, several times the longest recipe
        // cycle of 6 seconds, so plots are in mid-production when measuring starts.
        for (int i = 0; i < 100; i++)
            Step();
        Console.WriteLine($"// {Plots} plots, {products.Count} products, {country.propsEffects.Count} prop effects running");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        _host.Dispose();
    }

    [Benchmark]
    public int Step()
    {
        // The clock has to move before Run, or the task would see the same time as in the step
        // before.
        _time += 500;
        _task.Run();
        return _task.CompletedSteps;
    }
}
