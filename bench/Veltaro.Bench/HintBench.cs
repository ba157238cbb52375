/*
 * Times two pieces of the hint logic against one prepared country. Setup loads the game's samples
 * through the static resource and sample managers, then unlocks, stocks and builds the selected
 * country. Evaluate runs the rules once on that state, while HintPass drives the hint system's
 * coroutine to its end without running engine frames.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// The hint bar's evaluation (run every 0.1 s) and one hint pass (six checks, one a frame) on the shipped first
/// country with every plot of its areas built and stocked.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10, launchCount: 1)]
public class HintBench
{
    private TestHost _host = null!;
    private Country _country = null!;
    private World? _world;
    private HintSystem _hints = null!;
    private readonly GameConfiguration _cfg = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        SampleFactory.RegisterTypes();
        string? root = AppContext.BaseDirectory;
        // Climbs from the program's folder until a parent holds BundledResources. Trimming the
        // trailing separator makes the first step go up a level instead of only dropping the
        // slash. Past the root the result is null, and the resource manager then gets no GUID
        // manager.
        while (root != null && !Directory.Exists(Path.Combine(root, "BundledResources")))
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        var res = new BundledResourceManager(Game.ResourceGroup, root == null ? null : new AssetGuidManager(root));
        Game.res = res;
        SampleFactory samples = res.GetAssetRegistry<SampleFactory>() ?? throw new InvalidOperationException("no samples: " + res.LoadError);
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        Country country = samples.GetSelected<Country>() ?? throw new InvalidOperationException("no country");
        foreach (Product p in samples.GetListAll<Product>())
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
                // The counter runs on across areas, so factories are dealt in rotation: with three
                // of them, plots 0 to 3 get factories 0, 1, 2 and 0.
                Factory f = country.Factories[i++ % country.Factories.Count];
                f.UnlockAndFirstRecipe();
                if (d.Construct(country, f, 1, pricePaid: true))
                    built++;
            }
        }
        _country = country;
        _world = samples.GetSelected<World>();
        _hints = new HintSystem();
        Console.WriteLine($"// {built} plots built; first hint {Evaluate().Case}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        _host.Dispose();
    }

    [Benchmark]
    public ProductHint Evaluate() => ProductStatusRules.Evaluate(_country, new HintFlags(false, false, false), true, 0, _cfg, null);

    [Benchmark]
    public int HintPass()
    {
        // A fresh enumerator per call makes a full pass; its yielded values are ignored, so no
        // wait is honoured.
        IEnumerator pass = _hints.UpdateAsync(_country);
        while (pass.MoveNext())
        {
        }
        return _hints.Refreshes;
    }
}
