/*
 * Times one full opening of the production-line dialog, from Show to Close, on real content. Setup
 * finds the bundled resources, loads the samples, searches each country's final products for the
 * chain with the most nodes and keeps that pair in fields. It then builds the panel once, and Open
 * reuses it for each measurement. Static game state is set before loading and cleared again in
 * Cleanup.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Veltaro.Engine;
using Veltaro.ProductLines.Components;

namespace Veltaro.Bench;

/// <summary>
/// Opening the production-line dialog on the shipped content's largest chain (the most nodes): the country's
/// buildings read, the strip and the diagram filled and sized, then the frame that lays them out and draws.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 15, launchCount: 1)]
public class ProductLinePanelBench
{
    private TestHost _host = null!;
    private ProductLinePanel _panel = null!;
    private Country _country = null!;
    private FinalProduct _largest = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameLook.Install();
        _host = new TestHost();
        Game.ResetStatics();
        PreferencesFactory.Unload();
        SampleFactory.RegisterTypes();
        Country.ManagerFactory = new GameCountryManagers();
        new GameObject("gm").AddComponent<GameManager>();
        string? root = AppContext.BaseDirectory;
        // Climbs from the program's folder until a parent holds BundledResources. The trailing
        // separator is trimmed because GetDirectoryName would otherwise only strip it and stay in
        // the same folder. Past the top root becomes null, and the asset GUID manager is then left
        // out.
        while (root != null && !Directory.Exists(Path.Combine(root, "BundledResources")))
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        var res = new BundledResourceManager(Game.ResourceGroup, root == null ? null : new AssetGuidManager(root));
        Game.res = res;
        SampleFactory samples = res.GetAssetRegistry<SampleFactory>() ?? throw new InvalidOperationException("no samples: " + res.LoadError);
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        // Starting at -1 lets even a chain with no nodes be picked. The comparison below is
        // strict, so the first of several equally large chains wins.
        int most = -1;
        foreach (Country c in samples.GetListAll<Country>())
        {
            if (c.productLineManager is not ProductLineManager lines)
                continue;
            foreach (FinalProduct f in lines.SortFinalProducts)
            {
                int n = lines.GetFromProductFactoryNode(f.star, f.product.sid).Count + lines.GetFromProductProductNodes(f.star, f.product.sid).Count
                        + lines.GetFromProductRecipeNodes(f.star, f.product.sid).Count;
                if (n > most)
                    (most, _country, _largest) = (n, c, f);
            }
        }
        using (EngineCore.BeginBuild())
            _panel = ProductLinePanel.Build();
        _host.Step(2);
        Console.WriteLine($"// the largest chain: {_largest} of {_country}, {most} nodes");
        // These openings run the whole path before measuring starts, so one-time work of the first
        // opening stays out of the figures.
        for (int i = 0; i < 5; i++)
            Open();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        Country.ManagerFactory = null;
        PreferencesFactory.Unload();
        _host.Dispose();
    }

    /// <summary>The dialog opened on the largest chain and its first frame.</summary>
    [Benchmark]
    public void Open()
    {
        _panel.Show(_country);
        _panel.ShowFinalProductLine(_largest);
        _host.Step();
        // Closing is part of the measured time and lets the next call start from a closed dialog
        // again.
        _panel.Close();
    }
}
