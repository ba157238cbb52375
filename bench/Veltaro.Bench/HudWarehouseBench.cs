/*
 * Measures the interface over a synthetic country generated as sample XML. Setup loads the
 * samples, constructs the plots, sets stock and rates, and only then builds the panels and the
 * flow grid that read them. The three benchmarks share that one scene: Frame steps it unchanged,
 * StockChange adds to one product and steps, and RecomputeFlows calls the grid directly without a
 * frame. StockChange leaves its additions in place, so the stock keeps growing over a run.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;
using Veltaro.Warehouse.Components;

namespace Veltaro.Bench;

/// <summary>
/// The head-up layer and the warehouse over a country of 30 products whose stock changes: a whole engine frame with
/// the top bar, the module bar and the warehouse shown (steady: it should allocate nothing), a stock change
/// delivered (only that product's row redraws), and the product flows of a mill recomputed over 200 built plots.
/// </summary>
[MemoryDiagnoser]
public class HudWarehouseBench
{
    public const int Products = 30;
    public const int Plots = 200;

    private TestHost _host = null!;
    private Product _wheat = null!;
    private ProductGrid _grid = null!;
    private Deed _mill = null!;
    private Country _country = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchScene.Start();

        var xml = new StringBuilder("<samples>\n");
        xml.Append("<sample class=\"Veltaro.Money\" sid=\"79801\" defaultValue=\"5000\"/>\n");
        // Ids run from 39801 to 39830 and prices from 2 to 31. The recipes below refer to the
        // first two of these ids, so Products must stay at 2 or more.
        for (int p = 0; p < Products; p++)
            xml.Append($"<sample class=\"Veltaro.Product\" sid=\"{39801 + p}\" price=\"79801,{2 + p}\" fromCountryId=\"69801\"/>\n");
        xml.Append("<sample class=\"Veltaro.Recipe\" sid=\"89801\" products=\"39801,4\" cycleSeconds=\"4\"/>\n");
        // The second recipe consumes what the first one produces, 3 of product 39801 for 1 of
        // 39802, so the two kinds of plot pull the same product's flow in opposite directions.
        xml.Append("<sample class=\"Veltaro.Recipe\" sid=\"89802\" rawMaterials=\"39801,3\" products=\"39802,1\" cycleSeconds=\"6\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingCostCurve\" sid=\"59801\" points=\"0|1|2|3|4|5|6|7|8|9\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingRecipeCurve\" sid=\"59802\" points=\"1|2|3|4|5|6|7|8|9|10\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStarCurve\" sid=\"59803\" points=\"1,1,1|2,3,2|5,9,2\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStepCurve\" sid=\"59804\" points=\"1,1,1|5,2,1\"/>\n");
        xml.Append("<sample class=\"Veltaro.Factory\" sid=\"49801\" levelRecipes=\"89801,0\" unlockValue=\"79801,100\" levelUpCost=\"79801,10\" costCurveId=\"59801\" recipeCurveId=\"59802\" starCurveId=\"59803\" stepCurveId=\"59804\"/>\n");
        xml.Append("<sample class=\"Veltaro.Factory\" sid=\"49802\" levelRecipes=\"89802,0\" unlockValue=\"79801,100\" levelUpCost=\"79801,10\" costCurveId=\"59801\" recipeCurveId=\"59802\" starCurveId=\"59803\" stepCurveId=\"59804\"/>\n");
        var deedIds = new StringBuilder();
        for (int d = 0; d < Plots; d++)
        {
            int sid = 29801 + d;
            deedIds.Append(d == 0 ? "" : ",").Append(sid);
            // Lays the plots out ten to a row, 240 apart across and 330 down: plot 37 lands at
            // 1680,990.
            xml.Append($"<sample class=\"Veltaro.Deed\" sid=\"{sid}\" unlockValue=\"79801,0\" position=\"{d % 10 * 240},{d / 10 * 330}\"/>\n");
        }
        // Written after the loop because the area needs the finished list of plot ids.
        xml.Append($"<sample class=\"Veltaro.Area\" sid=\"19801\" unlockValue=\"79801,0\" deedIds=\"{deedIds}\"/>\n");
        xml.Append("<sample class=\"Veltaro.Country\" sid=\"69801\" moneyId=\"79801\" factoryIds=\"49801,49802\" areaIds=\"19801\" _startUnlocked=\"true\"/>\n");
        xml.Append("</samples>\n");
        SampleFactory samples = BenchScene.Load("hud.txt", xml.ToString());
        samples.SetGetSelectet<Country>(69801);

        _country = samples.Get<Country>(69801)!;
        Factory farm = samples.Get<Factory>(49801)!, mill = samples.Get<Factory>(49802)!;
        farm.IsUnlocked = mill.IsUnlocked = true;
        long now = Math.Max(1, Game.GetTimeMillis());
        for (int i = 0; i < Plots; i++)
        {
            Deed deed = samples.Get<Deed>(29801 + i)!;
            deed.IsUnlocked = true;
            // Even plots get the farm and odd ones the mill, 100 of each. A refused plot stops the
            // setup, since the flows would otherwise be computed over fewer than 200.
            if (!deed.Construct(_country, i % 2 == 0 ? farm : mill, now, pricePaid: true))
                throw new InvalidOperationException("plot " + deed.sid + " not built");
            // Levels cycle from 1 to 9, and every seventh plot from plot 0 is stopped, 29 of the
            // 200, so the recompute meets mixed levels and states.
            deed.building.level = 1 + i % 9;
            deed.building.state = i % 7 == 0 ? BuildingState.Stopped : BuildingState.Producing;
        }
        // This id is plot 1, an odd one, and therefore a mill; changing the alternation above
        // would change which recipe the flow benchmark uses.
        _mill = samples.Get<Deed>(29802)!;
        foreach (Product p in _country.Products)
        {
            p.IsUnlocked = true;
            p.Add(new BigInteger(1000));
            // The id spreads the rates over products: 39801 gets 0 and 60, 39802 gets 60 and 120.
            p.SetRates(new BigInteger(p.sid % 3 * 60), new BigInteger(p.sid % 4 * 60), new BigInteger(), new BigInteger());
        }
        _wheat = _country.Products[0];

        Canvas hud = UiKit.Canvas("HudCanvas", null, 100);
        CountryHud frame = CountryHud.Build(hud.gameObject);
        frame.bottomBar!.AddModule(GameModule.Warehouse, ModuleArt.NameKey(GameModule.Warehouse), null).gameObject.AddComponent<WarehouseButton>();
        WarehousePanel warehouse = WarehousePanel.Build();
        SalePanel.Build();
        _grid = ProductGrid.BuildFlows(hud.gameObject, "Flows", 560);
        _host.Step(3);
        warehouse.Show();
        _host.Step(30);
        _grid.InitData(_mill, _mill.building.recipeId);
        // Fails early if the panel does not hold one row per product, so that a partly filled
        // warehouse is not measured.
        if (warehouse.productContainer!.Count != Products)
            throw new InvalidOperationException("the warehouse shows " + warehouse.productContainer.Count + " rows");
        // Runs the three benchmark bodies before measurement so that their first-call work falls
        // in the setup. It has to come last, as they use the grid, the mill and the wheat product.
        for (int i = 0; i < 3; i++)
        {
            Frame();
            StockChange();
            RecomputeFlows();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        PreferencesFactory.Unload();
        _host.Dispose();
    }

    /// <summary>One engine frame with the head-up layer and the warehouse shown, nothing changing.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>A stock change delivered: the message, the wheat row redrawn, the frame.</summary>
    [Benchmark]
    public void StockChange()
    {
        // The lock covers only the addition and is released before the frame that delivers the
        // change. Adding 1 makes the stock differ on each call, so there is a new amount to show.
        lock (_country.EconomyLock)
            _wheat.Add(new BigInteger(1));
        _host.Step();
    }

    /// <summary>The mill's flows recomputed over the country's 200 plots.</summary>
    [Benchmark]
    public void RecomputeFlows() => _grid.CalculateInputOutputValue(_mill.building.recipeId);
}
