/*
 * Checks the balance and completeness of the shipped economy: factories, recipes, products, money,
 * curves, texts and icons. Most checks run once per country id and pick that country's samples by
 * their id block. Factories come back sorted by sid, and the supply and price tests take that
 * order as the order in which a player unlocks them. Value and ValueAddedPerMinute turn recipes
 * into money, so that costs can be held against earnings.
 */
namespace Veltaro.Tests.Model;

/// <summary>The economy the game ships, loaded through the real registry from the packed content, country by country.</summary>
public sealed class ShippedEconomyTests : IDisposable
{
    private const int FirstCountryId = 60002;
    private const int FirstMoneyId = 70002;

    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;

    public ShippedEconomyTests()
    {
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>Country 600NN keeps its economy in blocks of its own: money 700NN, factories 4NNxx, recipes 8NNxx.</summary>
    private static int Block(int countryId, int kind) => kind * 100 + countryId - 60000;

    private static int MoneyOf(int countryId) => 70000 + countryId - 60000;

    /// <summary>
    /// Integer division drops the last two digits of the sid: country 60002 gives block 402, which
    /// matches sids 40200 to 40299. The sort matters, since callers index the list as first, next
    /// and previous factory.
    /// </summary>
    private List<Factory> Factories(int countryId) =>
        _samples.GetListAll<Factory>().Where(f => f.sid / 100 == Block(countryId, 4)).OrderBy(f => f.sid).ToList();

    /// <summary>
    /// For country 60003 the block is 803, so sids 80300 to 80399 match.
    /// </summary>
    private List<Recipe> Recipes(int countryId) => _samples.GetListAll<Recipe>().Where(r => r.sid / 100 == Block(countryId, 8)).ToList();

    /// <summary>
    /// Sums amount times unit price, starting from zero, so a recipe without inputs is worth 0.
    /// Prices are added without conversion, which relies on the products sharing one currency.
    /// </summary>
    private static BigInteger Value(IEnumerable<ProductAmount> amounts) =>
        amounts.Aggregate(new BigInteger(), (sum, a) => sum + a.amount * a.Product!.price.value);

    // the first country has the long chains; the later ones are short and end sooner
    [Theory]
    [InlineData(60002, 6, 4)]
    [InlineData(60003, 3, 3)]
    [InlineData(60004, 3, 3)]
    public void TheContent_LoadsWithoutAnErrorOrAMergedRecipe(int countryId, int minProducts, int minFactories)
    {
        Assert.Null(_samples.LoadError);
        Assert.Empty(_scene.Log.Errors);
        // Merged recipes are reported as warnings, not errors, so the error check above would miss
        // them. Other warnings are let through.
        Assert.DoesNotContain(_scene.Log.Warnings, w => w.StartsWith("A recipe lists", StringComparison.Ordinal));
        // The lower bound comes from the test data, while the upper bound of 10 is the same for
        // each country.
        Assert.InRange(_samples.GetListAll<Product>().Count(p => p.fromCountryId == countryId), minProducts, 10);
        Assert.InRange(Factories(countryId).Count, minFactories, 6);
        Country country = _samples.Get<Country>(countryId)!;
        Assert.Equal(MoneyOf(countryId), country.MoneyId);
        // Compares element by element, so the country must list the same factories as its id
        // block, in rising sid order.
        Assert.Equal(Factories(countryId), country.Factories);
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void EveryFactory_ResolvesItsCurvesAndRecipes(int countryId)
    {
        int moneyId = MoneyOf(countryId);
        List<Factory> factories = Factories(countryId);
        Assert.NotEmpty(factories);
        Assert.All(factories, f =>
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
            // Unlocking and levelling must both be paid in the country's own currency.
            Assert.Equal(moneyId, f.unlockValue.moneyId);
            Assert.Equal(moneyId, f.levelUpCost.moneyId);
            Assert.NotNull(f.unlockValue.Money);
        });
        // every recipe of the country is run by exactly one factory
        Assert.NotEmpty(Recipes(countryId));
        // Any counts a factory once even if it lists the recipe at several levels; a recipe shared
        // by two factories, or used by none, fails.
        Assert.All(Recipes(countryId), r => Assert.Single(factories, f => f.levelRecipes.Any(l => l.recipeId == r.sid)));
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void TheCurves_Grow_AndTheirLookupsHoldAtTheEnds(int countryId)
    {
        // The country's first factory stands in for its curves here; the others are not examined.
        Factory f = Factories(countryId)[0];
        int n = f.MaxLevel;
        // Compares neighbouring level-up costs and stops at the last real one: with 10 levels, the
        // final pass holds 9 to 10 against 8 to 9. One pass more would compare the zero cost past
        // the top level and fail.
        for (int level = 1; level < n - 1; level++)
            Assert.True(f.GetLevelUpCost(0, level + 1, level + 2) >= f.GetLevelUpCost(0, level, level + 1), "cost at level " + level);
        Assert.True(f.GetLevelUpCost(0, n, n + 1).IsZero);
        // The same level-up must cost more at star 1 than at star 0.
        Assert.True(f.GetLevelUpCost(1, 1, 2) > f.GetLevelUpCost(0, 1, 2));
        for (int level = 1; level < n; level++)
            Assert.True(f.GetRecipeMultiplier(level + 1) >= f.GetRecipeMultiplier(level));
        // Past the top level the multiplier stays at its last value.
        Assert.Equal(f.GetRecipeMultiplier(n), f.GetRecipeMultiplier(n + 50));
        Assert.NotNull(f.GetStepMultiplier(1));
        Assert.True(f.StepCurve!.IsLastStep(n));
        // A star index beyond the end yields the very same entry as the last star.
        Assert.Same(f.GetStarMultiplier(f.StarsCount - 1), f.GetStarMultiplier(f.StarsCount + 3));
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void EveryRecipe_RunsForSeveralSeconds_OnTheCountrysProducts_AndAddsValue(int countryId)
    {
        Assert.All(Recipes(countryId), r =>
        {
            Assert.InRange(r.cycleSeconds, 3, 15);
            Assert.NotEmpty(r.Outputs);
            Assert.All(r.Inputs.Concat(r.Outputs), a =>
            {
                Assert.NotNull(a.Product);
                Assert.Equal(countryId, a.Product!.fromCountryId);
                Assert.True(a.amount > 0, r + " amount");
            });
            // Strictly greater, so a recipe that merely returns the value of its inputs fails too.
            Assert.True(Value(r.Outputs) > Value(r.Inputs), r + " sells for less than its inputs");
        });
    }

    [Fact]
    public void TheModuleRecipes_AreFirstRecipes_WithoutAdvert()
    {
        // Both ids lie in block 802, the first country's recipes.
        foreach (int id in new[] { 80201, 80202 })
        {
            Recipe r = _samples.Get<Recipe>(id)!;
            Assert.False(r.shouldShowAds);
            Assert.Contains(Factories(FirstCountryId), f => f.GetFirstRecipe() == r);
        }
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void EveryProduct_IsPricedInTheCountrysMoney_AndNamesTheFactoriesThatMakeIt(int countryId)
    {
        List<Product> products = _samples.GetListAll<Product>().Where(p => p.fromCountryId == countryId).ToList();
        Assert.NotEmpty(products);
        foreach (Product p in products)
        {
            Assert.Equal(MoneyOf(countryId), p.price.moneyId);
            Assert.True(p.price.value > 0, p + " price");
            // The makers are worked out from the recipes at each level, not just the first. They
            // come in sid order, and fromFactoryIds must match them in that order; a product that
            // no factory makes needs an empty list.
            int[] makers = Factories(countryId).Where(f => f.levelRecipes.Any(l => l.Recipe!.HasOutputProduct(p.sid))).Select(f => f.sid).ToArray();
            Assert.Equal(makers, p.fromFactoryIds);
        }
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void EveryInput_IsMadeByTheFactoryItselfOrOneUnlockedBefore(int countryId)
    {
        List<Factory> order = Factories(countryId);
        for (int i = 0; i < order.Count; i++)
        {
            foreach (FactoryLevelRecipe l in order[i].levelRecipes)
            {
                foreach (ProductAmount input in l.Recipe!.Inputs)
                {
                    // Take(i + 1) includes the factory itself, so an input made by another of its
                    // own recipes counts as supplied.
                    bool supplied = order.Take(i + 1).Any(f => f.levelRecipes.Any(x => x.Recipe!.HasOutputProduct(input.productId)));
                    Assert.True(supplied, order[i] + " needs " + input.productId + " before any factory makes it");
                }
            }
        }
        // The first factory has nothing before it to supply it, so its first recipe must run on no
        // inputs.
        Assert.Empty(order[0].GetFirstRecipe()!.Inputs);

        // at equal levels one supplier running its first recipe feeds one processor's first recipe
        foreach (Factory processor in order)
        {
            Recipe need = processor.GetFirstRecipe()!;
            foreach (ProductAmount input in need.Inputs)
            {
                // Stricter than the check above: the input must come from some factory's first
                // recipe, or First throws.
                Recipe supply = order.Select(f => f.GetFirstRecipe()!).First(r => r.HasOutputProduct(input.productId));
                BigInteger made = supply.Outputs.First(a => a.productId == input.productId).amount * need.cycleSeconds;
                // Compares the two rates by cross-multiplying, which avoids fractions. If 2 units
                // are needed per 6 seconds and a supplier makes 1 per 3 seconds, 2 × 3 = 6 against
                // 1 × 6 = 6 passes; needing 3 gives 9 and fails.
                Assert.True(input.amount * supply.cycleSeconds <= made, processor + " needs more " + input.productId + " than one supplier makes");
            }
        }
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void TheStartMoney_BuildsTheFirstFactory_AndEachNextFactoryIsWithinReach(int countryId)
    {
        List<Factory> order = Factories(countryId);
        Money money = _samples.Get<Money>(MoneyOf(countryId))!;
        Factory first = order[0];
        // The starting money must cover the unlock and the first level-up together, so a new
        // player is not stuck at level 1.
        Assert.True(money.defaultValue >= first.unlockValue.value + first.GetLevelUpCost(0, 1, 2));

        // the first level-up is paid by less than a minute of the first factory's plain sale at level 1
        Assert.True(first.GetLevelUpCost(0, 1, 2) <= ValueAddedPerMinute(first, 1));

        // each next factory costs more than the one before, and at most a quarter of an hour of what the factories
        // before it earn fully levelled (plain prices, no boosts)
        var earned = new BigInteger();
        for (int i = 1; i < order.Count; i++)
        {
            // Runs before the price check, so earned holds the income per minute of all factories
            // before this one. If two earlier factories earn 100 and 400 a minute, the third may
            // cost at most 500 × 15 = 7500.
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
        // A name is required, whereas an empty _info is allowed and filtered out of the keys
        // below.
        Assert.All(economy, s => Assert.NotEqual("", s._name));
        IEnumerable<string> keys = economy.SelectMany(s => new[] { s._name, s._info }).Where(k => k.Length > 0).Append("lbl.ProductFactories");
        foreach (string key in keys)
        {
            foreach (string language in GlobalLocalisation.SupportedLanguages)
                Assert.False(string.IsNullOrEmpty(GlobalLocalisation.GetText(key, language)), key + " in " + language);
        }
        // a product describes itself by the factories that make it, in the current language
        Product wheat = _samples.Get<Product>(30201)!;
        // Single also demands that exactly one factory makes this product.
        Factory farm = _samples.Get<Factory>(wheat.fromFactoryIds.Single())!;
        Assert.Equal(GlobalLocalisation.FormatText("lbl.ProductFactories", farm.Name), wheat.GetDescription());
        // Rules out a text that formats to nothing but the factory's name.
        Assert.NotEqual(farm.Name, wheat.GetDescription());
    }

    /// <summary>
    /// The cast to Sample on the first list gives the concatenation a common element type for the
    /// lists that follow.
    /// </summary>
    private IEnumerable<Sample> EconomySamples =>
        _samples.GetListAll<Product>().Cast<Sample>().Concat(_samples.GetListAll<Recipe>()).Concat(_samples.GetListAll<Factory>()).Concat(_samples.GetListAll<Money>());

    [Fact]
    public void EveryEconomySample_HasItsIcon()
    {
        Assert.All(EconomySamples, s => Assert.NotNull(s.GetIcon()));
        // every country's currency has its big icon for the money bar
        Assert.All(new[] { 60002, 60003, 60004 }, id => Assert.NotNull(_samples.Get<Money>(MoneyOf(id))?.GetIconBig()));
        Money money = _samples.Get<Money>(FirstMoneyId)!;
        Assert.NotNull(money.GetIconBig());
        // Asking twice must return the same object, not a newly created icon.
        Assert.Same(money.GetIcon(), money.GetIcon());
        Assert.Equal("Money/money_crownb", money.BigIconPath);
    }

    /// <summary>The first recipe's value added per minute at a level of star 0: (outputs − inputs) × io × 60 ÷ cycle.</summary>
    private static BigInteger ValueAddedPerMinute(Factory f, int level)
    {
        // Multiplies before dividing, so rounding happens once, at the end. With outputs 10,
        // inputs 4, io 3 and a cycle of 7 seconds, 6 × 3 × 60 / 7 gives 154; dividing 60 by 7
        // first would give 144.
        Recipe r = f.GetFirstRecipe()!;
        BigInteger io = f.GetRecipeMultiplier(level) * f.GetStarMultiplier(0)!.recipeIOMultiplier * f.GetStepMultiplier(level)!.recipeIOMultiplier;
        return (Value(r.Outputs) - Value(r.Inputs)) * io * 60 / r.cycleSeconds;
    }
}
