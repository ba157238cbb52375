/*
 * Checks which hint `ProductStatusRules.Evaluate` picks when several could apply, and what the
 * result points at. A test sets the money, plots and buildings of a small country, then calls
 * `Eval`, which fills in defaults for whatever the test leaves out, and reads the case, text keys
 * and targets of the hint. The cases win in the order new country, plot or area, hiring, finished
 * task, finished order, country away longest. Dispose clears the static `Game.cfg` along with the
 * world, so nothing carries over to the next test.
 */
using Veltaro.Tests.Model.Tasks;

namespace Veltaro.Tests.hints;

/// <summary>The hint bar's priority over the small country: area 1 with plots 20201..20203, area 2 (5000) with 20204..20206.</summary>
public sealed class ProductStatusRulesTests : IDisposable
{
    private readonly TaskWorld _w = new();
    private readonly GameConfiguration _cfg = new() { defaultContractCount = 2 };

    public void Dispose()
    {
        _w.Dispose();
        Game.cfg = null;
    }

    private Country C => _w.Country;

    /// <summary>
    /// Adds the difference to the present value, so the country ends with exactly this amount
    /// whatever it held before.
    /// </summary>
    private void Money(long amount) => C.Money!.Add(new BigInteger(amount) - C.Money.Value);

    /// <summary>
    /// The defaults describe a quiet country: no flags, zero contracts and no country away, so a
    /// plain call gives None unless the money reaches a plot or an area.
    /// </summary>
    private ProductHint Eval(HintFlags flags = default, bool worldOpen = true, int contracts = 0, Country? away = null) =>
        ProductStatusRules.Evaluate(C, flags, worldOpen, contracts, _cfg, away);

    [Fact]
    public void ANewCountry_ComesBeforeThePlot_AndItsPressFlashesTheWorldButtonOnly()
    {
        Money(600);
        ProductHint h = Eval(new HintFlags(true, true, true));
        Assert.Equal(ProductHintCase.NewCountry, h.Case);
        Assert.Equal(("tips.NewPlanetCanUnlock", "guider.NewPlanetCanUnlock", false), (h.Key, h.GuiderKey, h.Emoji));
        Assert.True(h.FlashesWorld);
        Assert.Null(h.TargetArea);
        Assert.Null(h.TargetDeed);
        // The new country flag is still set, but with the world closed it is passed over and 600
        // reaches plot 20202.
        ProductHint closed = Eval(new HintFlags(true, false, false), worldOpen: false);
        Assert.Equal(ProductHintCase.NewDeed, closed.Case);
        Assert.Equal(20202, closed.TargetDeed!.sid);
        Assert.True(closed.Emoji && closed.OpensGuider);
    }

    [Fact]
    public void AnAffordableArea_PointsAtItsMarker()
    {
        // With both remaining plots of area 1 open, no plot hint can win over the area, and 6000
        // covers its price of 5000.
        _w.Plot(20202).IsUnlocked = true;
        _w.Plot(20203).IsUnlocked = true;
        Money(6000);
        ProductHint h = Eval();
        Assert.Equal(ProductHintCase.NewArea, h.Case);
        Assert.Equal(10202, h.TargetArea!.sid);
        Assert.Null(h.TargetDeed);
    }

    [Fact]
    public void OnlyTheFirstLockedPlotOfAnOpenArea_IsSuggested_SoTheHintAlwaysHasAButton()
    {
        Money(200);
        // the locked area's plot is affordable, but it has no button while its area is locked
        Assert.Equal(20204, C.GetCanUnlockDeed()?.sid);
        Assert.Null(ProductStatusRules.GetCanUnlockDeed(C));
        Assert.Equal(ProductHintCase.None, Eval().Case);
    }

    /// <summary>
    /// The contract count is compared with the configured 2: at 2 the hiring hint beats the
    /// finished task and order flags, at 1 it is skipped and the task flag wins.
    /// </summary>
    [Theory]
    [InlineData(2, ProductHintCase.HireLeader, "tips.MayHireLeader")]
    [InlineData(1, ProductHintCase.FinishedTask, "tips.FinishedTask")]
    public void TooFewContracts_SkipHiring(int contracts, ProductHintCase expected, string key)
    {
        _w.Place(20201, 40201);
        Money(0);
        ProductHint h = Eval(new HintFlags(false, true, true), contracts: contracts);
        Assert.Equal((expected, key), (h.Case, h.Key));
        if (expected == ProductHintCase.HireLeader)
        {
            Assert.Equal(20201, h.TargetDeed!.sid);
            Assert.Equal(_w.Factory(40201).Name, h.Arg0);
        }
        else
            Assert.Null(h.TargetDeed);
    }

    [Fact]
    public void TheLastCases_TasksThenOrdersThenTheCountryAwayLongest_AndNothingHidesTheBar()
    {
        Money(0);
        // A finished order is tested together with a country away, so the result shows that the
        // order goes first.
        Assert.Equal(ProductHintCase.FinishedOrder, Eval(new HintFlags(false, false, true), away: C).Case);
        ProductHint away = Eval(away: C);
        Assert.Equal((ProductHintCase.LongestOfflineCountry, "tips.LongestOfflineCountry", C.Name), (away.Case, away.Key, away.Arg0));
        Assert.Null(away.TargetDeed);
        ProductHint none = Eval();
        Assert.Equal(ProductHintCase.None, none.Case);
        Assert.False(none.HasText);
    }

    [Fact]
    public void EachEvaluation_HasItsOwnTarget_NothingOfAnEarlierOneSurvives()
    {
        // The first call leaves plot 20202 as target; with the money gone, the second must return
        // both targets as null.
        Money(600);
        Assert.Equal(20202, Eval().TargetDeed!.sid);
        Money(0);
        ProductHint later = Eval(new HintFlags(false, true, false));
        Assert.Equal(ProductHintCase.FinishedTask, later.Case);
        Assert.Null(later.TargetDeed);
        Assert.Null(later.TargetArea);
    }
}
