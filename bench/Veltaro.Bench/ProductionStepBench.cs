using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>A country for the benchmark: fixed factors, no rage, no leaders.</summary>
internal sealed class BenchEconomy(SampleFactory samples, int moneyId, int[] factoryIds) : ICountryEconomy
{
    private readonly List<Factory> _factories = samples.GetList<Factory>(factoryIds);

    public int CountryId => 69901;
    public object EconomyLock { get; } = new();
    public Money? Money { get; } = samples.Get<Money>(moneyId);
    public IReadOnlyList<Factory> Factories => _factories;
    public Product? GetProduct(int productId) => samples.Get(productId) as Product;
    public float GetProduceMultiplier(long time, int factoryId, int recipeId, int productId) => productId == 0 ? 1.1f : 1.05f;
    public float GetCycleMultiplier(int factoryId, int recipeId) => 0.9f;
    public bool IsInRage(long time) => false;
    public float RageMultiplyer => 5f;
    /// <summary>The leaders of the led variant; null runs every building without one.</summary>
    public LeaderManager? Leaders { get; set; }
    public IBuildingLeader? GetLeader(int leaderId) => Leaders?.GetLeaderById(leaderId);
    public void ReleaseLeader(Deed deed) => deed.building.leaderId = 0;
    public void UnlockNextToFactroy(int factoryId) { }
}

/// <summary>
/// A country of 30 products in 15 two-step chains (a grower: 3 units / 4 s; a processor: 2 of its chain's and 1
/// of the next chain's raw good -> 1 unit / 6 s) and 200 built plots at levels 1 to 20, every input stocked.
/// </summary>
internal sealed class BenchCountry : IDisposable
{
    public const int Plots = 200;
    private const int Chains = 15;

    public readonly TestHost Host;
    public readonly SampleFactory Samples;
    public readonly BenchEconomy Economy;
    public readonly List<Deed> Deeds = new();
    public readonly List<Product> Products = new();

    public BenchCountry()
    {
        Host = new TestHost();
        SampleFactory.RegisterTypes();
        var xml = new StringBuilder("<samples>\n");
        int[] factoryIds = AppendChains(xml, Chains, startUnlocked: false);
        for (int d = 0; d < Plots; d++)
            xml.Append($"<sample class=\"Veltaro.Deed\" sid=\"{29901 + d}\" unlockValue=\"79901,0\" effectType=\"{d % 3}\" effectValue=\"10\"/>\n");
        // skills for the led variants: cycles x0.9, outputs x1.1, and a neutral one (x1)
        xml.Append("<sample class=\"Veltaro.LeaderSkill\" sid=\"99901\" value=\"90\" quality=\"2\" typeId=\"1\"/>\n");
        xml.Append("<sample class=\"Veltaro.LeaderSkill\" sid=\"99902\" value=\"110\" quality=\"3\" typeId=\"4\"/>\n");
        xml.Append("<sample class=\"Veltaro.LeaderSkill\" sid=\"99903\" value=\"100\" quality=\"1\" typeId=\"1\"/>\n");
        xml.Append("</samples>\n");

        Samples = new SampleFactory();
        Samples.SetDocuments(new TextAsset("bench.txt", Encoding.UTF8.GetBytes(xml.ToString())));
        Sample.ItemManager = Samples;
        if (!Samples.InternalInitialize())
            throw new InvalidOperationException(Samples.LoadError);
        Economy = new BenchEconomy(Samples, 79901, factoryIds);
        for (int p = 0; p < 2 * Chains; p++)
        {
            Product product = Samples.Get<Product>(39901 + p)!;
            product.Add(new BigInteger(1_000_000_000_000_000));
            Products.Add(product);
        }
        for (int d = 0; d < Plots; d++)
        {
            Deed deed = Samples.Get<Deed>(29901 + d)!;
            Factory factory = Samples.Get<Factory>(factoryIds[d % factoryIds.Length])!;
            if (!deed.Construct(Economy, factory))
                throw new InvalidOperationException("plot " + deed.sid + " not built");
            deed.building.level = 1 + d % 20;
            Deeds.Add(deed);
        }
    }

    public void Dispose()
    {
        Sample.ItemManager = null;
        Host.Dispose();
    }

    /// <summary>
    /// Writes the bench's products, curves, recipes and factories: <paramref name="chains"/> two-step chains (a raw
    /// good made from nothing, then a good made of it and the next chain's raw good), two factories each. Returns the
    /// factories' sids in order.
    /// </summary>
    internal static int[] AppendChains(StringBuilder xml, int chains, bool startUnlocked)
    {
        xml.Append("<sample class=\"Veltaro.Money\" sid=\"79901\"/>\n");
        for (int p = 0; p < 2 * chains; p++)
            xml.Append($"<sample class=\"Veltaro.Product\" sid=\"{39901 + p}\" price=\"79901,{5 + p}\" fromCountryId=\"69901\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingCostCurve\" sid=\"59901\" points=\"")
            .AppendJoin('|', Enumerable.Range(0, 25)).Append("\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingRecipeCurve\" sid=\"59902\" points=\"")
            .AppendJoin('|', Enumerable.Range(1, 25)).Append("\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStarCurve\" sid=\"59903\" points=\"1,1,1|3,3,1|9,9,1\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStepCurve\" sid=\"59904\" points=\"1,1,1|10,2,1|20,3,1\"/>\n");
        string unlocked = startUnlocked ? " _startUnlocked=\"true\"" : "";
        var factoryIds = new int[2 * chains];
        for (int c = 0; c < chains; c++)
        {
            int raw = 39901 + c, next = 39901 + (c + 1) % chains, made = 39901 + chains + c;
            xml.Append($"<sample class=\"Veltaro.Recipe\" sid=\"{89901 + 2 * c}\" products=\"{raw},3\" cycleSeconds=\"4\"/>\n");
            xml.Append($"<sample class=\"Veltaro.Recipe\" sid=\"{89902 + 2 * c}\" rawMaterials=\"{raw},2|{next},1\" products=\"{made},1\" cycleSeconds=\"6\"/>\n");
            for (int k = 0; k < 2; k++)
            {
                int f = 49901 + 2 * c + k;
                factoryIds[2 * c + k] = f;
                xml.Append($"<sample class=\"Veltaro.Factory\" sid=\"{f}\" levelRecipes=\"{89901 + 2 * c + k},0\" unlockValue=\"79901,100\" levelUpCost=\"79901,10\" costCurveId=\"59901\" recipeCurveId=\"59902\" starCurveId=\"59903\" stepCurveId=\"59904\"{unlocked}/>\n");
            }
        }
        return factoryIds;
    }
}

/// <summary>
/// One production step of a country with 200 running buildings and 30 products, as the country runs it: the
/// per-minute rates of every building into a kept map (zeroed, not rebuilt), the products' rates replaced, then
/// every building's step with the plot saved when it changed. Divide the mean by 200 for the time per building.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 15, launchCount: 1)]
public class ProductionStepBench
{
    private BenchCountry _country = null!;
    private readonly Dictionary<int, SrcInputOutputs> _rates = new();
    private static readonly BigInteger Zero = new();
    private long _time;

    [GlobalSetup]
    public void Setup()
    {
        _country = new BenchCountry();
        _time = 1;
        // run the country in for a few simulated minutes so every building is in its steady rhythm
        for (int i = 0; i < 600; i++)
            Step();
        int producing = _country.Deeds.Count(d => d.building.state == BuildingState.Producing);
        Console.WriteLine($"// {_country.Deeds.Count} buildings, {producing} producing, {_rates.Count} products with rates");
    }

    [GlobalCleanup]
    public void Cleanup() => _country.Dispose();

    [Benchmark(Baseline = true)]
    public int Step()
    {
        _time += 500;
        lock (_country.Economy.EconomyLock)
        {
            Rates();
            return Produce();
        }
    }

    /// <summary>The rates part of the step alone.</summary>
    [Benchmark]
    public int RatesOnly()
    {
        lock (_country.Economy.EconomyLock)
        {
            Rates();
            return _rates.Count;
        }
    }

    /// <summary>The production part of the step alone (the clock moves on as in the whole step).</summary>
    [Benchmark]
    public int ProduceOnly()
    {
        _time += 500;
        lock (_country.Economy.EconomyLock)
            return Produce();
    }

    private void Rates()
    {
        foreach (SrcInputOutputs e in _rates.Values)
        {
            e.consume = Zero;
            e.product = Zero;
            e.rC = Zero;
            e.rP = Zero;
        }
        List<Deed> deeds = _country.Deeds;
        // as the country does: the game clock read once for all its buildings, and the map kept (zeroed, never
        // emptied), so the buildings keep the entries they add into
        long now = Game.GetTimeMillis();
        for (int i = 0; i < deeds.Count; i++)
            deeds[i].building.CalculateInputOutputPerMinute(_time, _rates, now, keptMap: true);
        foreach (Product p in _country.Products)
        {
            if (_rates.TryGetValue(p.sid, out SrcInputOutputs? e))
                p.SetRates(e.consume, e.product, e.rC, e.rP);
        }
    }

    private int Produce()
    {
        List<Deed> deeds = _country.Deeds;
        int saved = 0;
        for (int i = 0; i < deeds.Count; i++)
        {
            if (deeds[i].building.TryProduce(_time))
            {
                deeds[i].UpdatePlayerPrefs();
                saved++;
            }
        }
        return saved;
    }
}

/// <summary>
/// Catching up one building (the processor at level 10, a 5.4 s cycle) after its cycle ended 1 minute or 30 days
/// ago: the game's step, against producing the missed cycles one by one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 15, launchCount: 1)]
public class CatchUpBench
{
    private BenchCountry _country = null!;
    private Building _building = null!;
    private Product _input = null!;
    private static readonly BigInteger Stock = new(1_000_000_000_000_000);

    [Params(60_000L, 30L * 24 * 3600 * 1000)]
    public long Elapsed;

    [GlobalSetup]
    public void Setup()
    {
        _country = new BenchCountry();
        _building = _country.Deeds[1].building;
        _building.level = 10;
        _input = _country.Products[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _country.Dispose();

    private void Rewind()
    {
        _building.state = BuildingState.Producing;
        _building.lastTime = 1;
        _building.nextTime = 1000;
        _building.nextProducts = [new BigProductAmount(_country.Products[15].sid, 1)];
        _building.nextMaterials = null;
        _input.Remove(_input.Count);
        _input.Add(Stock);
    }

    [Benchmark(Baseline = true)]
    public bool TryProduce()
    {
        Rewind();
        return _building.TryProduce(1000 + Elapsed);
    }

    /// <summary>The obvious alternative: every missed cycle checked and produced on its own.</summary>
    [Benchmark]
    public long CycleByCycle()
    {
        Rewind();
        RecipeData rd = _building.CalculateRecipeInputOutput(1000 + Elapsed);
        long cycles = 0;
        for (long t = 1000 + rd.cycleTime; t <= 1000 + Elapsed; t += rd.cycleTime)
        {
            bool fed = true;
            foreach (ProductAmount a in rd.consume)
                fed &= a.Product!.Count >= a.amount;
            if (!fed)
                break;
            foreach (ProductAmount a in rd.consume)
                a.Product!.Remove(a.amount);
            foreach (ProductAmount a in rd.outputs)
                a.Product!.Add(a.amount);
            cycles++;
        }
        return cycles;
    }
}
