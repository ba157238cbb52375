using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Veltaro.Engine;
using Veltaro.Orders.Components;

namespace Veltaro.Bench;

/// <summary>
/// The order panel's frame on the shipped content, steady: the first country's twenty custom slots all hold an
/// order, ten of them in progress in the ten places, one selected with its wanted products listed. A frame lists
/// the orders, checks each for completion, and rewrites nothing that did not change.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10, launchCount: 1)]
public class OrderPanelBench
{
    private TestHost _host = null!;
    private OrderPanel _panel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        SampleFactory.RegisterTypes();
        string? root = AppContext.BaseDirectory;
        while (root != null && !Directory.Exists(Path.Combine(root, "BundledResources")))
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        var res = new BundledResourceManager(Game.ResourceGroup, root == null ? null : new AssetGuidManager(root));
        Game.res = res;
        SampleFactory samples = res.GetAssetRegistry<SampleFactory>() ?? throw new InvalidOperationException("no samples: " + res.LoadError);
        Sample.ItemManager = samples;
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        OrderData.UseDetached();
        OrderManager.Start(samples);
        Country country = samples.GetSelected<Country>() ?? throw new InvalidOperationException("no country");
        // half the goods of every order in stock: none completes while measured
        for (int i = 0; i < CustomOrderManager.MAX_COUNTRY_ORDER_COUNT; i++)
        {
            Product p = country.Products[i % country.Products.Count];
            var order = new CustomOrder { items = [new ProductAmount(p, new BigInteger(1000 + i)), new ProductAmount(country.Products[^1], new BigInteger(50))], quality = 1 + i % 4, enabled = true, createdAt = i };
            CustomOrderManager.Instance.Save(country.sid, order);
        }
        foreach (Product p in country.Products)
            p.Add(new BigInteger(10));
        _panel = OrderPanel.Build();
        _panel.Show();
        for (int k = 0; k < 5; k++)
            Frame();
        int places = _panel.orderGrid!.Bars.Count;
        if (places != Order.MaxProcessing || _panel.lastSelected == null)
            throw new InvalidOperationException(places + " orders placed, selection " + _panel.lastSelected);
        Console.WriteLine($"// {places} orders placed, {OrderManager.GetValidOrderCount(country.sid)} queued or running, {_panel.requirements!.gameItems.Count} wanted rows");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        _host.Dispose();
    }

    /// <summary>The shown panel's frame and its wanted rows' frame.</summary>
    [Benchmark]
    public int Frame()
    {
        _panel.Frame();
        foreach (OrderRequirementItem row in _panel.requirements!.gameItems)
            row.Refresh();
        return _panel.orderGrid!.Bars.Count;
    }
}
