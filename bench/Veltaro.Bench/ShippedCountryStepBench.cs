using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// One production step of the shipped first country as the production loop runs it (rates, automatic sale,
/// production, saves, all under the country's lock), with every plot of its areas built and stocked.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10, launchCount: 1)]
public class ShippedCountryStepBench
{
    private TestHost _host = null!;
    private ProductionTask _task = null!;
    private long _time;
    private Country _country = null!;
    private List<Product> _products = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        // As in the game: saves are handed to background writers (without a task manager they would write at once).
        new GameObject("Managers").AddComponent<MultiThreadManager>();
        SampleFactory.RegisterTypes();
        // the benchmark runs from a generated folder below the program's own, which holds the content
        string? root = AppContext.BaseDirectory;
        while (root != null && !Directory.Exists(Path.Combine(root, "BundledResources")))
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        var res = new BundledResourceManager(Game.ResourceGroup, root == null ? null : new AssetGuidManager(root));
        Game.res = res;
        SampleFactory samples = res.GetAssetRegistry<SampleFactory>() ?? throw new InvalidOperationException("no samples: " + res.LoadError + " in " + root);
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        Country country = samples.GetSelected<Country>() ?? throw new InvalidOperationException("no country");
        List<Product> products = samples.GetListAll<Product>();
        foreach (Product p in products)
        {
            if (p.fromCountryId == country.sid)
                p.Add(new BigInteger(1_000_000_000));
        }
        int built = 0, i = 0;
        foreach (Area a in country.Areas)
        {
            a.IsUnlocked = true;
            foreach (Deed d in a.Deeds)
            {
                d.IsUnlocked = true;
                Factory f = country.Factories[i++ % country.Factories.Count];
                f.UnlockAndFirstRecipe();
                if (d.Construct(country, f, 1, pricePaid: true))
                    built++;
            }
        }
        _time = 1;
        _task = new ProductionTask(country, products, () => _time);
        _country = country;
        _products = products;
        for (int k = 0; k < 100; k++)
            Step();
        Console.WriteLine($"// {built} plots built in {country.Areas.Count} areas, {products.Count(p => p.fromCountryId == country.sid)} products");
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
        _time += 500;
        _task.Run();
        return _task.CompletedSteps;
    }

    /// <summary>The offline income of a 30-day absence, paid in pieces of at most an hour.</summary>
    [Benchmark]
    public BigInteger OfflineThirtyDays() =>
        CountryProduction.ComputeOffline(_country, _products, _time, 30L * 24 * 3600 * 1000).Rewards;
}
