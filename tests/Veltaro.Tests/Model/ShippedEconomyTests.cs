/*
 * Checks that the shipped economy content holds together as one chain a player can climb. xunit
 * builds a new instance of the class for each test, so each one loads the content afresh and no
 * state passes between them. The tests pick the first country's factories and recipes by sid range
 * and read the factories, sorted by sid, as their unlock order. Value turns product amounts into
 * money, and ValueAddedPerMinute builds on it to compare earnings with prices. Counts, curves,
 * recipes, supply, prices, texts and icons are each held to a rule, so a content change that
 * breaks one names the sample at fault.
 */
namespace Veltaro.Tests.Model;

/// <summary>The economy the game ships, loaded through the real registry from the packed content.</summary>
public sealed class ShippedEconomyTests : IDisposable
{
    private const int FirstCountryId = 60002;
    private const int FirstMoneyId = 70002;

    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;

    public ShippedEconomyTests()
    {
        // Field initialisers run before this body, so the scene and its log already exist when the
        // content loads.
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The integer division keeps sids 40200 to 40299. The sort matters: the supply and price tests
    /// take position in this list as unlock order, so a new factory with a lower sid shifts the
    /// ones after it.
    /// </summary>
    private List<Factory> Factories => _samples.GetListAll<Factory>().Where(f => f.sid / 100 == 402).OrderBy(f => f.sid).ToList();

    /// <summary>
    /// Left unsorted, because the tests that use it look at each recipe on its own.
    /// </summary>
    private List<Recipe> Recipes => _samples.GetListAll<Recipe>().Where(r => r.sid / 100 == 802).ToList();

    /// <summary>
    /// Sums amount times unit price: 3 units at 20 and 1 at 50 give 110. An empty list gives the
    /// starting zero, so a recipe without inputs counts as costing nothing. Each Product must be
    /// resolved.
    /// </summary>
    private static BigInteger Value(IEnumerable<ProductAmount> amounts) =>
        amounts.Aggregate(new BigInteger(), (sum, a) => sum + a.amount * a.Product!.price.value);

    [Fact]
    public void TheContent_LoadsWithoutAnErrorOrAMergedRecipe()
    {
        Assert.Null(_samples.LoadError);
        Assert.Empty(_scene.Log.Errors);
        // Only warnings that begin with this prefix fail the test; others pass.
        Assert.DoesNotContain(_scene.Log.Warnings, w => w.StartsWith("配方", StringComparison.Ordinal));
        // Both ends are allowed: 6 and 10 products pass, 5 and 11 fail, so content that grows past
        // the range needs this line changed too.
        Assert.InRange(_samples.GetListAll<Product>().Count(p => p.fromCountryId == FirstCountryId), 6, 10);
        Assert.InRange(Factories.Count, 4, 6);
    }

    [Fact]
    public void EveryFactory_ResolvesItsCurvesAndRecipes()
    {
        // Assert.All passes on an empty list, so the factory count checked in the load test keeps
        // this one from passing with nothing to look at.
        Assert.All(Factories, f =>
        {
            Assert.NotNull(f.CostCurve);
            Assert.NotNull(f.RecipeCurve);
            Assert.NotNull(f.StarCurve);
            Assert.NotNull(f.StepCurve);
            Assert.True(f.MaxLevel >= 10, f + " levels");
            Assert.NotNull(f.GetFirstRecipe());
            Assert.All(f.levelRecipes, r => Assert.NotNull(r.Recipe));
            // a recipe of a star the curve does not have would never open
            Assert.All(f.levelRecipes, r => Assert.InRange(r.star, 0, f.StarsCount - 1));
            // The price tests compare these values as bare numbers, which is only meaningful while
            // they are in the same money.
            Assert.Equal(FirstMoneyId, f.unlockValue.moneyId);
            Assert.Equal(FirstMoneyId, f.levelUpCost.moneyId);
            Assert.NotNull(f.unlockValue.Money);
        });
        // every recipe of the country is run by exactly one factory
        Assert.All(Recipes, r => Assert.Single(Factories, f => f.levelRecipes.Any(l => l.recipeId == r.sid)));
    }

    [Fact]
    public void TheCurves_Grow_AndTheirLookupsHoldAtTheEnds()
    {
        Factory f = Factories[0];
        int n = f.MaxLevel;
        // Stops two short of the top because it reads level + 2. With 10 levels the last pair
        // compares 9 to 10 against 8 to 9.
        for (int level = 1; level < n - 1; level++)
            Assert.True(f.GetLevelUpCost(0, level + 1, level + 2) >= f.GetLevelUpCost(0, level, level + 1), "cost at level " + level);
        // A step past the last level costs zero instead of throwing.
        Assert.True(f.GetLevelUpCost(0, n, n + 1).IsZero);
        Assert.True(f.GetLevelUpCost(1, 1, 2) > f.GetLevelUpCost(0, 1, 2));
        for (int level = 1; level < n; level++)
            Assert.True(f.GetRecipeMultiplier(level + 1) >= f.GetRecipeMultiplier(level));
        // Past the end the lookup stays on the last level: with 10 levels, asking for 60 gives
        // level 10's multiplier.
        Assert.Equal(f.GetRecipeMultiplier(n), f.GetRecipeMultiplier(n + 50));
        Assert.NotNull(f.GetStepMultiplier(1));
        Assert.True(f.StepCurve!.IsLastStep(n));
        // Star indexes run from 0 to StarsCount - 1, and a higher one gives the very same object
        // as the last. With 3 stars, indexes 2 and 6 match.
        Assert.Same(f.GetStarMultiplier(f.StarsCount - 1), f.GetStarMultiplier(f.StarsCount + 3));
    }

    [Fact]
    public void EveryRecipe_RunsForSeveralSeconds_OnTheCountrysProducts_AndAddsValue()
    {
        Assert.All(Recipes, r =>
        {
            Assert.InRange(r.cycleSeconds, 3, 15);
            Assert.NotEmpty(r.Outputs);
            Assert.All(r.Inputs.Concat(r.Outputs), a =>
            {
                Assert.NotNull(a.Product);
                Assert.Equal(FirstCountryId, a.Product!.fromCountryId);
                Assert.True(a.amount > 0, r + " amount");
            });
            // Strictly greater, so each cycle adds value and the earnings computed below stay
            // above zero.
            Assert.True(Value(r.Outputs) > Value(r.Inputs), r + " sells for less than its inputs");
        });
    }

    [Fact]
    public void TheModuleRecipes_AreFirstRecipes_WithoutAdvert()
    {
        foreach (int id in new[] { 80201, 80202 })
        {
            Recipe r = _samples.Get<Recipe>(id)!;
            Assert.False(r.shouldShowAds);
            Assert.Contains(Factories, f => f.GetFirstRecipe() == r);
        }
    }

    [Fact]
    public void EveryProduct_IsPricedInTheCountrysMoney_AndNamesTheFactoriesThatMakeIt()
    {
        foreach (Product p in _samples.GetListAll<Product>().Where(p => p.fromCountryId == FirstCountryId))
        {
            Assert.Equal(FirstMoneyId, p.price.moneyId);
            Assert.True(p.price.value > 0, p + " price");
            // The sids come out ascending because Factories is sorted, and the comparison is by
            // order as well as content, so fromFactoryIds must be ascending too. A product that no
            // factory makes needs an empty list.
            int[] makers = Factories.Where(f => f.levelRecipes.Any(l => l.Recipe!.HasOutputProduct(p.sid))).Select(f => f.sid).ToArray();
            Assert.Equal(makers, p.fromFactoryIds);
        }
    }

    [Fact]
    public void EveryInput_IsMadeByTheFactoryItselfOrOneUnlockedBefore()
    {
        List<Factory> order = Factories;
        for (int i = 0; i < order.Count; i++)
        {
            foreach (FactoryLevelRecipe l in order[i].levelRecipes)
            {
                foreach (ProductAmount input in l.Recipe!.Inputs)
                {
                    // Take(i + 1) includes the factory itself, and a recipe of any of its levels
                    // counts as a source.
                    bool supplied = order.Take(i + 1).Any(f => f.levelRecipes.Any(x => x.Recipe!.HasOutputProduct(input.productId)));
                    Assert.True(supplied, order[i] + " needs " + input.productId + " before any factory makes it");
                }
            }
        }
        // Nothing is made before the first factory runs, so its first recipe must need no inputs.
        Assert.Empty(order[0].GetFirstRecipe()!.Inputs);

        // at equal levels one supplier running its first recipe feeds one processor's first recipe
        foreach (Factory processor in order)
        {
            Recipe need = processor.GetFirstRecipe()!;
            foreach (ProductAmount input in need.Inputs)
            {
                // Stricter than the loop above: First throws when an input is made only by a
                // factory's later recipes.
                Recipe supply = order.Select(f => f.GetFirstRecipe()!).First(r => r.HasOutputProduct(input.productId));
                // Compares the two rates by cross-multiplying, which avoids a rounded division. A
                // need of 2 per 6 seconds against a supply of 1 per 3 seconds gives 2 × 3 = 6
                // against 1 × 6 = 6, which just passes.
                BigInteger made = supply.Outputs.First(a => a.productId == input.productId).amount * need.cycleSeconds;
                Assert.True(input.amount * supply.cycleSeconds <= made, processor + " needs more " + input.productId + " than one supplier makes");
            }
        }
    }

    [Fact]
    public void TheStartMoney_BuildsTheFirstFactory_AndEachNextFactoryIsWithinReach()
    {
        List<Factory> order = Factories;
        Money money = _samples.Get<Money>(FirstMoneyId)!;
        Factory first = order[0];
        Assert.True(money.defaultValue >= first.unlockValue.value + first.GetLevelUpCost(0, 1, 2));

        // the first level-up is paid by less than a minute of the first factory's plain sale at level 1
        Assert.True(first.GetLevelUpCost(0, 1, 2) <= ValueAddedPerMinute(first, 1));

        // each next factory costs more than the one before, and at most a quarter of an hour of what the factories
        // before it earn fully levelled (plain prices, no boosts)
        var earned = new BigInteger();
        // The earnings add up along the way: if the first two factories make 100 and 300 a minute,
        // the third may cost at most 400 × 15 = 6000.
        for (int i = 1; i < order.Count; i++)
        {
            earned += ValueAddedPerMinute(order[i - 1], order[i - 1].MaxLevel);
            Assert.True(order[i].unlockValue.value > order[i - 1].unlockValue.value, order[i] + " price");
            Assert.True(order[i].unlockValue.value <= earned * 15, order[i] + " is out of reach");
        }
    }

    [Fact]
    public void EveryNameAndDescription_HasTextInEveryLanguage()
    {
        Assert.NotNull(Game.res!.GetAssetRegistry<LanguageRegistry>());
        List<Sample> economy = EconomySamples.ToList();
        Assert.All(economy, s => Assert.NotEqual("", s._name));
        // Descriptions may be empty and are dropped here, while an empty name has already failed
        // above.
        IEnumerable<string> keys = economy.SelectMany(s => new[] { s._name, s._info }).Where(k => k.Length > 0).Append("lbl.ProductFactories");
        foreach (string key in keys)
        {
            foreach (string language in GlobalLocalisation.SupportedLanguages)
                Assert.False(string.IsNullOrEmpty(GlobalLocalisation.GetText(key, language)), key + " in " + language);
        }
        // a product describes itself by the factories that make it, in the current language
        Product wheat = _samples.Get<Product>(30201)!;
        // Single throws unless wheat has exactly one maker, so a second wheat factory would break
        // this check.
        Factory farm = _samples.Get<Factory>(wheat.fromFactoryIds.Single())!;
        Assert.Equal(GlobalLocalisation.FormatText("lbl.ProductFactories", farm.Name), wheat.GetDescription());
        Assert.NotEqual(farm.Name, wheat.GetDescription());
    }

    /// <summary>
    /// The cast to Sample lets the four kinds join in one sequence. Nothing is filtered by country
    /// here.
    /// </summary>
    private IEnumerable<Sample> EconomySamples =>
        _samples.GetListAll<Product>().Cast<Sample>().Concat(_samples.GetListAll<Recipe>()).Concat(_samples.GetListAll<Factory>()).Concat(_samples.GetListAll<Money>());

    [Fact]
    public void EveryEconomySample_HasItsIcon()
    {
        Assert.All(EconomySamples, s => Assert.NotNull(s.GetIcon()));
        Money money = _samples.Get<Money>(FirstMoneyId)!;
        Assert.NotNull(money.GetIconBig());
        // Asking twice must give the same icon object, not a second copy.
        Assert.Same(money.GetIcon(), money.GetIcon());
        Assert.Equal("Money/money_crownb", money.BigIconPath);
    }

    /// <summary>The first recipe's value added per minute at a level of star 0: (outputs − inputs) × io × 60 ÷ cycle.</summary>
    private static BigInteger ValueAddedPerMinute(Factory f, int level)
    {
        // With outputs worth 30, inputs worth 10, a multiplier of 2 and a cycle of 8 seconds this
        // gives 20 × 2 × 60 ÷ 8 = 300. The division comes last so that rounding can happen only
        // once.
        Recipe r = f.GetFirstRecipe()!;
        BigInteger io = f.GetRecipeMultiplier(level) * f.GetStarMultiplier(0)!.recipeIOMultiplier * f.GetStepMultiplier(level)!.recipeIOMultiplier;
        return (Value(r.Outputs) - Value(r.Inputs)) * io * 60 / r.cycleSeconds;
    }
}
