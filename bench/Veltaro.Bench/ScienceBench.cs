/*
 * Measures three costs on the shipped content: a production step, a study check with nothing due
 * and the line layout of a small tree. Setup loads the registry, unlocks and builds up the
 * selected country, raises the level of up to Studied sciences and only then creates the
 * production task and the study loop. Step and the study check share one simulated clock, which
 * Step alone advances.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Veltaro.Engine;
using Veltaro.Sciences.Components;

namespace Veltaro.Bench;

/// <summary>
/// The sciences' costs on the shipped content: the study loop's frame with nothing due (the world's tree and three
/// countries'), the lines of a 14-science tree, and a production step of the first country (every plot built)
/// with no science studied and with 30 studied.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10, launchCount: 1)]
public class ScienceBench
{
    private TestHost _host = null!;
    private ProductionTask _task = null!;
    /// <summary>
    /// Simulated clock, read by the production task through a closure, so a step sees the new value
    /// without the task being rebuilt.
    /// </summary>
    private long _time;
    private ScienceCompletion _loop = null!;
    private List<ScienceLayout.Node> _tree14 = null!;

    /// <summary>Sciences given a level before the steps are measured.</summary>
    [Params(0, 30)]
    public int Studied;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        new GameObject("Managers").AddComponent<MultiThreadManager>();
        Country.ManagerFactory = new GameCountryManagers();
        SampleFactory.RegisterTypes();
        // Climbs from the program's folder to the first parent holding BundledResources; root ends
        // up null when none does, and no asset manager is then passed on.
        string? root = AppContext.BaseDirectory;
        while (root != null && !Directory.Exists(Path.Combine(root, "BundledResources")))
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        var res = new BundledResourceManager(Game.ResourceGroup, root == null ? null : new AssetGuidManager(root));
        Game.res = res;
        SampleFactory samples = res.GetAssetRegistry<SampleFactory>() ?? throw new InvalidOperationException("no samples: " + res.LoadError);
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        Country country = samples.GetSelected<Country>() ?? throw new InvalidOperationException("no country");
        List<Product> products = samples.GetListAll<Product>();
        foreach (Product p in products)
        {
            if (p.fromCountryId == country.sid)
            {
                p.Add(new BigInteger(1_000_000_000));
                p.IsUnlocked = true;
            }
        }
        int i = 0;
        foreach (Area a in country.Areas)
        {
            a.IsUnlocked = true;
            foreach (Deed d in a.Deeds)
            {
                d.IsUnlocked = true;
                // Hands out factories in rotation across all areas, as i is not reset per area:
                // with 3 factories, deeds 0 to 3 get factories 0, 1, 2, 0.
                Factory f = country.Factories[i++ % country.Factories.Count];
                f.UnlockAndFirstRecipe();
                d.Construct(country, f, 1, pricePaid: true);
            }
        }
        int studied = 0;
        foreach (Science s in samples.GetListAll<Science>())
        {
            // With 0 nothing is raised; if the content has fewer sciences than asked, the count
            // printed at the end shows it.
            if (studied >= Studied)
                break;
            s.level = 1;
            studied++;
        }
        Science.BumpLevelVersion();
        _time = 1;
        _task = new ProductionTask(country, products, () => _time);
        // These 100 steps take the clock from 1 to 50001 before anything is measured.
        for (int k = 0; k < 100; k++)
            Step();
        _loop = ScienceCompletion.Build();
        // A first check at the time the benchmark will reuse, so its one-off work stays out of the
        // figures.
        _loop.Check(_time);
        var nodes = new List<ScienceLayout.Node>();
        for (int n = 0; n < 14; n++)
        {
            // Nodes 0 and 1 are roots; node 3 follows 2 and 1, node 4 follows only 2. Every prefix
            // is a lower index.
            int[] prefix = n < 2 ? [] : n % 3 == 0 ? [n - 1, n - 2] : [n - 2];
            nodes.Add(new ScienceLayout.Node(n, new Vector2(260 * (n / 3), -220 * (n % 3)), new Vector2(180, 176), new Vector2(140, 140), prefix));
        }
        _tree14 = nodes;
        Console.WriteLine($"// {studied} sciences studied; the world has {samples.GetSelected<World>()!.Countries.Count} countries");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        Country.ManagerFactory = null;
        _host.Dispose();
    }

    [Benchmark]
    public int Step()
    {
        // The clock must move before Run, which reads it.
        _time += 500;
        _task.Run();
        return _task.CompletedSteps;
    }

    /// <summary>The study loop's frame with no study due.</summary>
    [Benchmark]
    public int CompletionLoopNothingDue() => _loop.Check(_time);

    /// <summary>The connections of a 14-science tree, as a tab change lays them out.</summary>
    [Benchmark]
    public int LinesOf14() => ScienceLayout.Lines(_tree14, 6, 6).Count;
}
