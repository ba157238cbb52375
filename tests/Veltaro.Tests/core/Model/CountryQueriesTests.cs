namespace Veltaro.Tests.Model;

/// <summary>The questions about a country's plots, factories and areas, on the small two-area country.</summary>
public sealed class CountryQueriesTests : IDisposable
{
    // with a second country that has no plots, factories or products, and two instant-money props
    private readonly CountryWorld _world = new(
        EconomyScene.S("Country", 60009),
        "<sample class=\"Veltaro.Tests.Model.TestInstantMoneyProp\" sid=\"95001\"/>",
        "<sample class=\"Veltaro.Tests.Model.TestInstantMoneyProp\" sid=\"95002\"/>");

    public void Dispose() => _world.Dispose();

    private Country C => _world.Country;

    private void Unlock(params int[] plots)
    {
        foreach (int n in plots)
            _world.Plot(n).IsUnlocked = true;
    }

    [Theory]
    [InlineData(new int[0], false, 1)]           // the free first plot only
    [InlineData(new[] { 3 }, false, 1)]          // plot 2 locked: the count stops before it
    [InlineData(new[] { 2, 3 }, false, 3)]
    [InlineData(new[] { 2, 3, 4 }, false, 3)]    // the second area is locked: its plot does not count
    [InlineData(new[] { 2, 3, 4 }, true, 4)]
    [InlineData(new[] { 4 }, true, 2)]           // area by area: 1 of the first, then 1 of the second
    public void TheUnlockedPlotCount_StopsAtTheFirstLockedPlotOfEachArea_AndAtTheFirstLockedArea(int[] plots, bool secondArea, int expected)
    {
        Unlock(plots);
        if (secondArea)
            _world.SecondArea.IsUnlocked = true;
        Assert.Equal(expected, C.deedUnlockedCount);
        Assert.Equal((1 + plots.Length) / 4f, C.DeedUnlockRatio);
    }

    [Fact]
    public void TheBuildingQueries_CountAndPickBuiltPlots()
    {
        Assert.Equal(0, C.GetFactoryCount());
        Assert.Equal(0, C.GetBuildingMaxStar());
        Assert.Null(C.GetHoldBuildingOfDeed(40201));
        _world.Place(1, _world.Farm, level: 5, star: 1);
        _world.Place(2, _world.Mill, level: 2);
        _world.Place(3, _world.Farm, level: 3, star: 1);
        _world.Place(4, _world.Farm, level: 9, star: 0);
        Assert.Equal(4, C.GetFactoryCount()); // built plots count whatever their area
        Assert.Equal(3, C.GetHoldToFactoryCount(40201));
        Assert.Equal(2, C.GetHoldToFactoryCount(40201, 1));
        Assert.Equal(1, C.GetBuildingMaxStar());
        Assert.Equal(20201, C.GetHoldBuildingOfDeed(40201)!.sid);
        Assert.Equal(20202, C.GetHoldBuildingOfDeed([40203, 40202, 40201])!.sid);
        Assert.Equal(20204, C.GetMinStarBuildingOfDeed(40201)!.sid);
        Assert.Equal([20201, 20202, 20203, 20204], C.GetIsConstructedBuildings().Select(d => d.sid));

        // of the farms whose last computation made wheat (plot 4's locked area is not computed), the lowest star, then level
        C.CalculateInputOutputPerMinute(2000, _world.Products);
        Assert.Equal(20203, C.GetIncludeOutputProductMinBuilding(40201, 30201)!.sid);
        Assert.Null(C.GetIncludeOutputProductMinBuilding(40201, 30202));

        _world.Plot(2).building.state = BuildingState.Stopped;
        Assert.Equal(0, C.GetHoldToRecipeCount(80202));
        Assert.Equal(3, C.GetHoldToRecipeCount(80201));
        // the mill (plot 2) takes wheat: the farms of the other plots and the mill are affected by plot 1's wheat
        Assert.Equal([20202, 20203, 20204], C.GetAffectProductBuilding(30201, 20201).Select(b => b.deedId));
        Assert.Equal([20202], C.GetAffectProductBuilding(30202, 20201).Select(b => b.deedId));
    }

    [Fact]
    public void TheLeaderQueries_NeedTheLeaderList()
    {
        _world.Place(1, _world.Farm);
        _world.Place(2, _world.Mill);
        Assert.Null(C.GetCanApplyLeaderBulidng());
        Assert.Equal(20201, C.GetNoApplyLeaderBulidng()!.sid);
        var leaders = new FakeLeaders { Free = true };
        Country.Leaders = leaders;
        Assert.Equal(20202, C.GetCanApplyLeaderBulidng()!.sid); // plot 1 takes none of the free leaders

        // a recall goes through the leader list; without one the building just forgets its leader
        _world.Plot(2).building.leaderId = 5;
        C.ReleaseLeader(_world.Plot(2));
        Assert.Equal([20202], leaders.Recalled);
        Country.Leaders = null;
        _world.Plot(1).building.leaderId = 6;
        C.ReleaseLeader(_world.Plot(1));
        Assert.Equal(0, _world.Plot(1).building.leaderId);
    }

    [Fact]
    public void TheUnlockQueries_FollowTheMapOrderAndTheMoney()
    {
        Assert.Null(C.GetCanUnlockDeed());
        Assert.Null(C.GetCanUnlockArea());
        _world.SetMoney(600);
        Assert.Equal(20202, C.GetCanUnlockDeed()!.sid);
        _world.SetMoney(6000);
        Assert.Null(C.GetCanUnlockArea()); // the first area's last plot is still locked
        Unlock(3);
        Assert.Equal(10202, C.GetCanUnlockArea()!.sid);
        Assert.False(C.IsPrevAreaDeedsUnlockedCompleted(10202)); // plot 2 of the first area is locked
        Unlock(2);
        Assert.True(C.IsPrevAreaDeedsUnlockedCompleted(10202));
        Assert.True(C.IsPrevAreaDeedsUnlockedCompleted(10201));
        Assert.Equal(20204, C.GetCanUnlockDeed()!.sid); // a plot of the locked area counts too
    }

    [Fact]
    public void TheNeighbours_OfFactoriesAndAreas_AndOpeningTheNextFactory()
    {
        Assert.Equal(40201, C.GetInFrontFactory(40202)!.sid);
        Assert.Null(C.GetInFrontFactory(40201));
        Assert.Null(C.GetInFrontFactory(99));
        Assert.Equal(10202, C.GetNextArea(10201)!.sid);
        Assert.Null(C.GetNextArea(10202));
        Assert.Equal(10201, C.GetPrevArea(10202)!.sid);
        Assert.Null(C.GetPrevArea(10201));
        Assert.Null(C.GetPrevArea(99));

        C.UnlockNextToFactroy(40201);
        Assert.True(_world.Mill.IsUnlocked);
        Assert.True(_world.Samples.Get<Recipe>(80202)!.IsUnlocked);
        C.UnlockNextToFactroy(40203); // the last: nothing after it
        C.UnlockNextToFactroy(99);
        Assert.False(_world.Bakery.IsUnlocked);
        Assert.Equal(1 / 3f, C.FactoryUnlockRatio);
    }

    [Fact]
    public void TheShares_OfACountryWithoutPlotsFactoriesOrProducts_AreZero_AndSaySo()
    {
        Country empty = _world.Samples.Get<Country>(60009)!;
        Assert.Equal(0f, empty.DeedUnlockRatio);
        Assert.Equal(0f, empty.FactoryUnlockRatio);
        Assert.Equal(0f, empty.ProductUnlockRatio);
        Assert.Equal(["The country has no plots: 60009", "The country has no factories: 60009", "The country has no products: 60009"],
            _world.Scene.Log.Errors.Where(e => e.EndsWith("60009", StringComparison.Ordinal)));
        Assert.Equal(0, empty.deedUnlockedCount);
        Assert.Null(empty.GetMinProductScale());
    }

    [Fact]
    public void TheShortestProduct_IsTheOneWithTheLowestShareOfItsConsumption()
    {
        _world.Wheat.SetRates(new BigInteger(30), new BigInteger(10), new BigInteger(), new BigInteger());
        _world.Flour.SetRates(new BigInteger(30), new BigInteger(20), new BigInteger(), new BigInteger());
        _world.Bread.SetRates(new BigInteger(30), new BigInteger(), new BigInteger(), new BigInteger());
        Assert.Equal(30203, C.GetMinProductScale()!.sid);
        Assert.Equal(30203, C.GetCapacityMinProductId());
        _world.Bread.SetRates(new BigInteger(), new BigInteger(), new BigInteger(), new BigInteger());
        Assert.Equal(30201, C.GetMinProductScale()!.sid);
        Assert.Equal(0, C.GetCapacityMinProductId());
    }

    [Fact]
    public void AnInstantMoneyProp_IsHeldWhenAnyOfThemHasACount()
    {
        Assert.False(C.IsHoldInstantMoneyProp());
        _world.Samples.Get<TestInstantMoneyProp>(95002)!.count = 1;
        Assert.True(C.IsHoldInstantMoneyProp());
    }
}
