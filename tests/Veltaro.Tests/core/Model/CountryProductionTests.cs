using Veltaro.Engine;

namespace Veltaro.Tests.Model;

/// <summary>The production loop's economy rules on the small country, called directly: no processor, no frames.</summary>
public sealed class CountryProductionTests : IDisposable
{
    private readonly CountryWorld _world;
    private readonly GameConfiguration _cfg = new();

    public CountryProductionTests()
    {
        Country.ManagerFactory = new FakeManagers();
        _world = new CountryWorld();
        Game.cfg = _cfg;
    }

    public void Dispose() => _world.Dispose();

    private Country C => _world.Country;

    private static BigInteger Pending(Building b, int productId) =>
        (b.nextMaterials ?? []).Where(a => a.productId == productId).Aggregate(new BigInteger(), (s, a) => s + a.Value);

    [Fact]
    public void AStep_TakesTheRatesFirst_SoTheSaleKeepsTheReserve_ThenTheBuildingsTakeTheirInputs()
    {
        _world.Place(1, _world.Farm, now: 1000);
        Building mill = _world.Place(2, _world.Mill, now: 1000);
        Product wheat = _world.Wheat;
        wheat.keepMinutes = 5;
        wheat.AutomaticSelling = true;
        wheat.Add(new BigInteger(10_000));
        _world.SetMoney(0);
        var production = new CountryProduction(C, _world.Products);

        BigInteger earned = production.Step(2000);

        // nothing consumed wheat before the step: only the rates it computed keep a reserve
        BigInteger reserve = CountryProduction.Reserve(wheat);
        Assert.True(reserve.Sign > 0);
        Assert.True(Pending(mill, wheat.sid).Sign > 0);             // the mill started a cycle after the sale
        Assert.Equal(reserve, wheat.Count + Pending(mill, wheat.sid));
        Assert.Equal((new BigInteger(10_000) - reserve) * 4, earned); // price 2 × the online boost 2
        Assert.Equal(earned, _world.Money.Value);
        Assert.Null(CountryProcesser.Instance);
        Assert.Empty(EngineCore.FindAll<CountryProcesser>(true));
    }

    [Fact]
    public void WhatAStepProduces_IsSoldByTheNextStep()
    {
        _world.Place(1, _world.Farm, now: 1000);
        _world.Wheat.AutomaticSelling = true;
        _world.SetMoney(0);
        var production = new CountryProduction(C, _world.Products);

        Assert.True(production.Step(1000).IsZero);
        Assert.True(production.Step(100_000).IsZero);          // the farm's cycles ended: stock, not yet money
        BigInteger made = _world.Wheat.Count;
        Assert.True(made.Sign > 0);

        BigInteger earned = production.Step(100_001);
        Assert.Equal(made * 4, earned);
        Assert.Equal(earned, _world.Money.Value);
        Assert.True(_world.Wheat.Count.IsZero);
    }

    [Fact]
    public void TheTimeAway_IsPaidInPiecesOfAtMostAnHour_AtTheRatesOfTheCountry()
    {
        _world.Place(1, _world.Farm, now: 1000);
        var production = new CountryProduction(C, _world.Products);
        const long now = 20_000_000; // the whole window after the clock's zero
        BigInteger perMinute;
        lock (C.EconomyLock)
        {
            C.CalculateInputOutputPerMinute(now, _world.Products);
            perMinute = CountryProduction.CalculateMontyPerMinute(C, _world.Products, now - 1, SellingPriceType.OfflineReward);
        }
        // 4 wheat every 4 s, 60 a minute at 2 each, × 4 for the permanent boosts (selling price 2 + offline
        // rewards 2), a tenth of it paid for the time away
        Assert.Equal(new BigInteger(48), perMinute);

        var pieces = new OfflinePieces(C, _world.Products, now, 5 * 3_600_000L);
        int n = 0;
        while (pieces.Next())
            n++;
        OfflineOffer offer = production.ComputeOffline(now, 5 * 3_600_000L);

        Assert.Equal(1, n);
        Assert.Equal(CountryProduction.MaxOfflinePiece, offer.CountedMilliseconds);
        Assert.Equal(new BigInteger(48 * 60), offer.Rewards); // an hour of it
        Assert.Equal(pieces.Result.Rewards, offer.Rewards);
        Assert.True(production.ComputeOffline(now, 0).Rewards.IsZero);
    }
}
