/*
 * Exercises plots and areas against a small test world: buying them, the factors a plot gives its
 * factories, building, removing and announcing recipes. Most tests set the money, call one action
 * and then compare its outcome, the money left and the stored preferences. Messages are queued, so
 * Scene.Step has to run before the collected ones are counted. Where persistence matters, the
 * world is restarted and reloaded and its plots are fetched again. Prices and ids come from the
 * world's samples, and a few tests build a world of their own with an extra sample.
 */
using Veltaro.Tests.framework;

namespace Veltaro.Tests.Model;

/// <summary>Areas and plots: unlocking, effects, construction, the preset factory and the building record.</summary>
public sealed class DeedTests : IDisposable
{
    private readonly BuildingWorld _w = new();
    private readonly List<BaseMessage> _messages = new();

    public DeedTests()
    {
        // Both kinds of message go into one list, in order of arrival; the tests pick theirs out
        // by type.
        GameManager.SafeAddListener<DeedUnlockMessage>(m => { _messages.Add(m); return true; });
        GameManager.SafeAddListener<AreaUnlockMessage>(m => { _messages.Add(m); return true; });
    }

    public void Dispose()
    {
        _w.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// Shortens the amounts to long so that they compare with plain numbers; the values used here
    /// are small enough.
    /// </summary>
    private static long N(BigInteger v) => v.LongValue();

    // ---- unlocking ----

    [Fact]
    public void APriceOfZero_UnlocksFromTheStart_AMissingPriceDoesNot()
    {
        // The extra plot 20209 is given an id and no price, which must not be taken for a price of
        // zero.
        using var w = new BuildingWorld(EconomyScene.S("Deed", 20209));
        Assert.True(w.Plot(1).IsUnlocked);
        Assert.True(w.FirstArea.IsUnlocked);
        Assert.False(w.Plot(2).IsUnlocked);
        Assert.False(w.SecondArea.IsUnlocked);
        Deed unpriced = w.Samples.Get<Deed>(20209)!;
        Assert.False(unpriced.IsUnlocked);
        // A plot without a price is refused like one that is too dear, and the reason goes to the
        // log; no exception reaches the caller.
        Assert.Equal(ActionRefusal.NotEnoughMoney, unpriced.UnlockWithMoney(w.Country, null).Refusal);
        Assert.Contains(w.Scene.Log.Errors, e => e.Contains("names no currency", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(500, ActionRefusal.None, 0)]
    [InlineData(499, ActionRefusal.NotEnoughMoney, 499)]
    public void APlot_IsUnlockedWithItsPrice_OrNothingIsPaid(long money, ActionRefusal result, long moneyAfter)
    {
        Deed d = _w.Plot(2);
        _w.SetMoney(money);
        // Holding exactly the price is enough: 500 passes, 499 does not.
        Assert.Equal(money >= 500, d.IsCanUnlock);

        UnlockOutcome outcome = d.UnlockWithMoney(_w.Country, _w.FirstArea);
        Assert.Equal(result, outcome.Refusal);
        Assert.Equal(500, N(outcome.Cost)); // paid, or asked when short
        _w.Scene.Step();

        Assert.Equal(moneyAfter, N(_w.Money.Value));
        Assert.Equal(result == ActionRefusal.None, d.IsUnlocked);
        // The stored flag must agree with the one in memory, otherwise a refused purchase would be
        // open after the next launch.
        Assert.Equal(result == ActionRefusal.None, PreferencesFactory.GetBool("DD20202.IsU"));
        Assert.Equal(result == ActionRefusal.None ? 1 : 0, _messages.OfType<DeedUnlockMessage>().Count(m => m.deedId == 20202 && m.areaId == 10201));
        // Plot 1 has been open since the start, so buying it again has its own refusal, separate
        // from the lack of money.
        Assert.Equal(ActionRefusal.AlreadyDone, _w.Plot(1).UnlockWithMoney(_w.Country, _w.FirstArea).Refusal);
    }

    [Fact]
    public void AnArea_IsUnlockedWithItsPrice_AndAnnouncesIt()
    {
        _w.SetMoney(4999);
        Assert.Equal(ActionRefusal.NotEnoughMoney, _w.SecondArea.UnlockWithMoney(_w.Country).Refusal);
        _w.SetMoney(5000);
        Assert.True(_w.SecondArea.IsCanUnlock);
        Assert.True(_w.SecondArea.UnlockWithMoney(_w.Country).Done);
        _w.Scene.Step();
        Assert.Equal(0, N(_w.Money.Value));
        Assert.Single(_messages.OfType<AreaUnlockMessage>(), m => m.areaId == 10202);
        // A second unlock reports false, which lets a caller tell a real change from a repeated
        // call.
        Assert.False(_w.SecondArea.Unlock());
        Assert.False(_w.SecondArea.IsCanUnlock);
    }

    [Fact]
    public void TheArea_KnowsItsPlotsInOrder_AndScoresTheBuiltOnesUpToTheFirstLockedPlot()
    {
        Area a = _w.FirstArea;
        Assert.Equal([20201, 20202, 20203], a.Deeds.Select(d => d.sid));
        Assert.Equal(20202, a.GetNextDeed(20201)!.sid);
        Assert.Null(a.GetNextDeed(20203));
        Assert.Equal(20202, a.GetPrevDeed(20203)!.sid);
        Assert.Null(a.GetPrevDeed(20201));
        // A plot the area does not list gives null, just as the end of the row does.
        Assert.Null(a.GetNextDeed(20204));

        // A star counts 100,000 and a level 1, so this plot scores 100,003 and the farm below 7.
        _w.Place(1, _w.Mill, level: 3, star: 1);
        _w.Place(3, _w.Farm, level: 7);
        _w.Plot(2).IsUnlocked = false;
        Assert.Equal(100003, a.GetScore());     // plot 3 lies after the locked plot 2
        // Plot 2 is now open but empty: it adds nothing and no longer ends the count, so 100,003 +
        // 7 = 100,010.
        _w.Plot(2).IsUnlocked = true;
        Assert.Equal(100010, a.GetScore());
        Assert.Equal(0, _w.SecondArea.GetScore());
    }

    // ---- effects ----

    [Theory]
    [InlineData(Deed.EffectType.Normal, 0, "", 40201, 1f, 1f, false, "")]
    [InlineData(Deed.EffectType.ProductOutput, 20, "40202", 40202, 1.2f, 1f, true, "deed.increase.ProductOutput")]
    [InlineData(Deed.EffectType.ProductOutput, 20, "40202", 40201, 1f, 1f, false, "deed.increase.ProductOutput")]
    [InlineData(Deed.EffectType.ProductOutput, -10, "", 40203, 0.9f, 1f, true, "deed.decrease.ProductOutput")]
    [InlineData(Deed.EffectType.ProductCycle, -25, "", 40203, 1f, 0.75f, true, "deed.decrease.ProductCycle")]
    [InlineData(Deed.EffectType.ProductCycle, 30, "40201,40203", 40203, 1f, 1.3f, true, "deed.increase.ProductCycle")]
    [InlineData(Deed.EffectType.ProductCycle, 30, "40201,40203", 40202, 1f, 1f, false, "deed.increase.ProductCycle")]
    public void APlotEffect_GivesItsFactorToTheFactoriesItNames(Deed.EffectType type, int value, string factories, int factoryId,
        float produce, float cycle, bool affects, string key)
    {
        // The factor is 1 + value / 100, so 20 gives 1.2 and -25 gives 0.75. It goes only to the
        // multiplier that the type names, and only to listed factories; an empty list takes in
        // every factory. Otherwise the factor stays 1.
        var d = new Deed
        {
            effectType = type,
            effectValue = value,
            affectedFactoryIds = StringHelper.ParseIntArray(factories),
        };
        // Compared to five decimal places, because the factors are floats and 1.2 has no exact
        // form.
        Assert.Equal(produce, d.GetProduceMultiplyer(factoryId), 5);
        Assert.Equal(cycle, d.GetCycleMultiplyer(factoryId), 5);
        Assert.Equal(affects, d.HasFactoryEffect(factoryId));
        // HasEffect speaks of the plot alone and stays true for a factory that is not on its list,
        // where HasFactoryEffect is false.
        Assert.Equal(type != Deed.EffectType.Normal, d.HasEffect);
        // The sign of the value picks increase or decrease and the type supplies the ending; a
        // Normal plot has an empty key.
        Assert.Equal(key, d.EffectDescriptionKey);
    }

    [Fact]
    public void TheEffectText_CarriesTheSizeOfTheEffect_AndAnEmptyListMeansEveryFactory()
    {
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English"], ("deed.decrease.ProductCycle", ["Cycle time -{0}%"])));
        Deed d = _w.Plot(3);
        // The effect is -25, but the minus sign comes from the wording, so the number is put in
        // without its own; otherwise the text would read --25%.
        Assert.Equal("Cycle time -25%", d.effectDescription);

        Assert.Equal([40201, 40202, 40203], d.GetAffectedFactories(_w.Country).Select(f => f.sid));
        string names = d.GetFactoriesDescription(_w.Country, ", ");
        Assert.Equal(string.Join(", ", _w.Country.Factories.Select(f => f.Name)), names);
        // The text is kept from the first call, so a different separator passed later has no
        // effect.
        Assert.Same(names, d.GetFactoriesDescription(_w.Country, " / ")); // made once
        Assert.Equal([40202], _w.Plot(2).GetAffectedFactories(_w.Country).Select(f => f.sid));
        // A plot without an effect names no factory, although an empty list on a plot with an
        // effect means all of them.
        Assert.Empty(_w.Plot(1).GetAffectedFactories(_w.Country));
        Assert.Equal(string.Empty, _w.Plot(1).effectDescription);
    }

    // ---- construction ----

    public enum Refusal
    {
        LockedPlot,
        NoFactory,
        NoFirstRecipe,
        FactoryNotOpen,
        MoneyShort,
    }

    [Theory]
    [InlineData(Refusal.LockedPlot)]
    [InlineData(Refusal.NoFactory)]
    [InlineData(Refusal.NoFirstRecipe)]
    [InlineData(Refusal.FactoryNotOpen)]
    [InlineData(Refusal.MoneyShort)]
    public void ARefusedConstruction_LeavesNoRecordAndPaysNothing(Refusal why)
    {
        // Each case breaks one condition and meets the others, so a refusal can be traced to its
        // cause. The added factory 40209 serves the case without a first recipe.
        using var w = new BuildingWorld(BuildingWorld.Factory(40209, "80203,1", 100, 10));
        Deed d = why == Refusal.LockedPlot ? w.Plot(2) : w.Plot(1);
        Factory? f = why switch
        {
            Refusal.NoFactory => null,
            Refusal.NoFirstRecipe => w.Samples.Get<Factory>(40209),
            _ => w.Mill,
        };
        // The mill stays closed only in the case that tests a closed factory; the null check
        // covers the case without any.
        if (why != Refusal.FactoryNotOpen)
            f?.UnlockAndFirstRecipe();
        // The mill costs 1000, so 999 is one coin short.
        w.SetMoney(why == Refusal.MoneyShort ? 999 : 100000);
        long money = N(w.Money.Value);

        // the free construction (preset factory, advert) does not ask whether the factory is open yet
        if (why is not (Refusal.MoneyShort or Refusal.FactoryNotOpen))
            Assert.False(d.Construct(w.Country, f));
        // Build needs a factory to price, so the null case is tried through Construct alone.
        if (f != null)
            Assert.False(d.Build(w.Country, f, advertBuild: false).Done);

        Assert.False(d.IsConstructed);
        // No stored record may remain, or a refused building would appear at the next load.
        Assert.False(PreferencesFactory.HasKey(d.PrefsKey("Info")));
        Assert.Equal(money, N(w.Money.Value));
        // A refused build must not open the next factory either.
        Assert.Empty(w.Country.UnlockedAfter);
    }

    [Fact]
    public void ConstructingOnABuiltPlot_ChangesNothing()
    {
        Building first = _w.Place(1, _w.Farm, level: 4);
        // Kept as text so that any change to the stored building shows, not just a change of its
        // level.
        string record = PreferencesFactory.GetString("DD20201.Info");
        _w.Mill.UnlockAndFirstRecipe();
        _w.SetMoney(100000);

        Assert.False(_w.Plot(1).Construct(_w.Country, _w.Mill));
        Assert.Equal(ActionRefusal.NotPossible, _w.Plot(1).Build(_w.Country, _w.Mill, advertBuild: false).Refusal);

        // The same object must still stand there; an equal replacement would strand the references
        // others hold to the building.
        Assert.Same(first, _w.Plot(1).building);
        Assert.Equal(record, PreferencesFactory.GetString("DD20201.Info"));
        Assert.Equal(100000, N(_w.Money.Value));
    }

    [Theory]
    // advert, the share of the price 1000 an advert covers, money held, money after, refund
    [InlineData(false, 1f, 1000, 0, 800)]
    [InlineData(true, 1f, 1000, 1000, 0)]     // an advert paid: the refund leaves the price out
    [InlineData(true, 0.25f, 800, 50, 600)]   // the advert covers a quarter: 750 paid, 8/10 of it refunded
    [InlineData(false, 0.25f, 1000, 0, 800)]  // the share does not touch a paid build
    public void Building_PaysThePrice_OpensTheNextFactory_AndTheRefundFollowsWhatWasPaid(bool advert, float share, long money, long moneyAfter, long refund)
    {
        Game.cfg = new GameConfiguration { advertCoverShare = share };
        _w.Mill.UnlockAndFirstRecipe();
        _w.SetMoney(money);

        BuildOutcome built = _w.Plot(1).Build(_w.Country, _w.Mill, advert, now: 1000);
        Assert.True(built.Done);
        // Cost reports what was really taken, so for an advert build it is the player's part and
        // not the full price.
        Assert.Equal(money - moneyAfter, N(built.Cost));

        Building b = _w.Plot(1).building;
        Assert.Equal((40202, 80202, 1, 0, BuildingState.Waiting), (b.factoryId, b.recipeId, b.level, b.star, b.state));
        Assert.Equal(moneyAfter, N(_w.Money.Value));
        Assert.Equal([40202], _w.Country.UnlockedAfter);
        Assert.True(_w.Bakery.IsUnlocked);
        // The flag is set only when some money was taken; a build covered in full by the advert
        // leaves it false.
        Assert.Equal(money > moneyAfter, PreferencesFactory.GetBool("DD20201.BuildPaid"));
        // The refund is 8/10 of what was paid: 1000 gives 800, 750 gives 600, and nothing paid
        // gives nothing back.
        Assert.Equal(refund, N(b.CountRemovePrice()));
        // what was paid is kept with the plot
        _w.Scene.Restart();
        _w.Reload();
        Assert.Equal(refund, N(_w.Plot(1).building.CountRemovePrice()));
    }

    [Theory]
    // the share an advert covers, money held: short of the player's part, the advert build is refused and costs nothing
    [InlineData(0.25f, 749)]
    [InlineData(0f, 999)]
    public void AnAdvertBuild_ShortOfThePlayersPart_IsRefused(float share, long money)
    {
        Game.cfg = new GameConfiguration { advertCoverShare = share };
        _w.Mill.UnlockAndFirstRecipe();
        _w.SetMoney(money);

        // At a share of 0.25 the player owes 750 and holds 749; at 0 he owes the full 1000 and
        // holds 999.
        BuildOutcome built = _w.Plot(1).Build(_w.Country, _w.Mill, advertBuild: true, now: 1000);

        Assert.Equal(ActionRefusal.NotEnoughMoney, built.Refusal);
        Assert.False(_w.Plot(1).IsConstructed);
        Assert.Equal(money, N(_w.Money.Value));
    }

    [Theory]
    // price, share, the player's part
    [InlineData(1000, 0.25f, 750)]
    [InlineData(1000, 1f, 0)]
    [InlineData(1000, 0f, 1000)]
    [InlineData(1000, 7f, 0)]       // held at the whole price
    [InlineData(1000, -1f, 1000)]   // and at nothing
    [InlineData(3, 0.25f, 3)]       // a quarter of 3 is under a coin: the advert covers nothing
    [InlineData(0, 0.25f, 0)]
    public void ThePlayersPart_IsThePriceLessTheAdvertsShare(long price, float share, long part)
    {
        // The share is held between 0 and 1 and the advert's part is cut to whole coins, so
        // rounding falls to the player: a quarter of 3 is 0.75, the advert covers 0 and 3 remain.
        Assert.Equal(part, N(AdvertCover.PlayerPart(new BigInteger(price), share)));
    }

    [Fact]
    public void ThePresetFactory_IsBuiltOncePerPlot_SoRemovingItNeverMintsMoney()
    {
        Deed d = _w.Plot(3);
        // Exactly the price of plot 3, so the money stands at 0 and later gains are easy to see.
        _w.SetMoney(800);
        Assert.True(d.UnlockWithMoney(_w.Country, _w.FirstArea).Done);
        Assert.True(d.BuildPresetFactory(_w.Country, 1000));
        // The preset factory is opened although the player never paid for it.
        Assert.True(_w.Farm.IsUnlocked);
        Assert.True(_w.Mill.IsUnlocked);       // the next factory opens
        Assert.Equal(0, N(_w.Money.Value));

        d.building.level = 3;                  // levels were paid: 10 × (1 + 2)
        Assert.Equal(24, N(d.building.Remove(2000).Cost)); // 30 × 8 / 10; the build price was never paid
        // The plot is empty again, yet every further try is refused. Otherwise building, levelling
        // and removing could be repeated.
        for (int i = 0; i < 3; i++)
            Assert.False(d.BuildPresetFactory(_w.Country, 3000));
        Assert.False(d.IsConstructed);
        Assert.Equal(24, N(_w.Money.Value));

        _w.Scene.Restart();
        _w.Reload();
        // The refusal holds after a reload, so the mark that the preset was used is stored and
        // outlives the building.
        Assert.False(_w.Plot(3).BuildPresetFactory(_w.Country, 4000));
        Assert.False(_w.Plot(3).IsConstructed);
    }

    [Fact]
    public void Deconstructing_RunsALastStep_ThenDropsThePendingCycle()
    {
        Deed d = _w.Plot(1);
        Assert.True(d.Construct(_w.Country, _w.Farm, 1000, paid: _w.Farm.unlockValue.value));   // 4 wheat / 4 s, running to 5000
        // 5000 is the very moment the cycle ends, and a cycle that ends now counts as finished.
        Assert.True(d.Deconstruct(5000));
        Assert.Equal(4, N(_w.Wheat.Count));    // the ended cycle was delivered; the one it started is dropped
        Assert.False(d.IsConstructed);
        Assert.False(d.Deconstruct(6000));
        // Saving an empty plot must not bring the deleted record back.
        d.UpdatePlayerPrefs();
        Assert.False(PreferencesFactory.HasKey("DD20201.Info"));
    }

    /// <summary>
    /// Notes the calls in order and keeps the callback instead of running it, so the test decides
    /// when the advert counts as shown.
    /// </summary>
    private sealed class Notifications : IDeedNotifications
    {
        public readonly List<string> Calls = new();
        public Action? Shown;

        public void ShowRecipeInterstitial(Recipe recipe, Action shown)
        {
            Calls.Add("advert " + recipe.sid);
            Shown = shown;
        }

        public void ShowNewRecipe(Deed deed, Recipe recipe) => Calls.Add("panel " + deed.sid + " " + recipe.sid);
    }

    [Fact]
    public void TheFirstRecipe_IsAnnounced_AfterItsAdvertWhenItAsksForOne()
    {
        var n = new Notifications();
        Deed.Notifications = n;
        Recipe flour = _w.Samples.Get<Recipe>(80202)!;
        flour.shouldShowAds = true;
        _w.Place(1, _w.Mill);

        _w.Plot(1).CheckNotification();
        _w.Plot(1).CheckNotification();        // not shown yet: asked again
        // Only this callback marks the advert as shown; asking for it was not enough, as the
        // second check above repeats the request.
        n.Shown!();
        _w.Plot(1).CheckNotification();

        // The panel comes once, after the advert, and names the plot and its recipe.
        Assert.Equal(["advert 80202", "advert 80202", "panel 20201 80202"], n.Calls);
        // The mark is stored under the recipe's id, not the plot's.
        Assert.True(PreferencesFactory.GetBool("R80202.IS_AdvertShown"));
    }
}
