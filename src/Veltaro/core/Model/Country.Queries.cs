namespace Veltaro;

/// <summary>Questions about a country's plots, buildings and products (areas in order, plots in order).</summary>
public sealed partial class Country
{
    /// <summary>Every plot of the country: areas in order, plots in order.</summary>
    public IEnumerable<Deed> AllDeeds()
    {
        foreach (Area a in Areas)
        {
            foreach (Deed d in a.Deeds)
                yield return d;
        }
    }

    private IEnumerable<Deed> BuiltDeeds() => AllDeeds().Where(d => d.IsConstructed);

    /// <summary>Built plots running that factory.</summary>
    public int GetHoldToFactoryCount(int factoryId) => BuiltDeeds().Count(d => d.building.factoryId == factoryId);

    /// <summary>Built plots running that factory at that star.</summary>
    public int GetHoldToFactoryCount(int factoryId, int star) =>
        BuiltDeeds().Count(d => d.building is { } b && b.factoryId == factoryId && b.star == star);

    /// <summary>Built plots, not stopped, running that recipe.</summary>
    public int GetHoldToRecipeCount(int recipeId) =>
        BuiltDeeds().Count(d => d.building is { } b && b.state != BuildingState.Stopped && b.recipeId == recipeId);

    /// <summary>Built plots.</summary>
    public int GetFactoryCount() => BuiltDeeds().Count();

    /// <summary>The highest star among the built plots; 0 when none is built.</summary>
    public int GetBuildingMaxStar() => BuiltDeeds().Select(d => d.building.star).DefaultIfEmpty(0).Max();

    /// <summary>A new list of the built plots.</summary>
    public List<Deed> GetIsConstructedBuildings() => BuiltDeeds().ToList();

    /// <summary>The first built plot running that factory, or null.</summary>
    public Deed? GetHoldBuildingOfDeed(int factoryId) => BuiltDeeds().FirstOrDefault(d => d.building.factoryId == factoryId);

    /// <summary>The first built plot of the first factory of the list that has one, or null.</summary>
    public Deed? GetHoldBuildingOfDeed(int[] factoryIds)
    {
        foreach (int id in factoryIds ?? [])
        {
            if (GetHoldBuildingOfDeed(id) is { } d)
                return d;
        }
        return null;
    }

    /// <summary>Of the built plots running that factory, the one with the lowest star, then the lowest level (the first of equals).</summary>
    public Deed? GetMinStarBuildingOfDeed(int factoryId) =>
        Lowest(BuiltDeeds().Where(d => d.building.factoryId == factoryId));

    /// <summary>
    /// Of the built plots running that factory whose last computed cycle outputs the product, the one with the
    /// lowest star, then the lowest level (the first of equals).
    /// </summary>
    public Deed? GetIncludeOutputProductMinBuilding(int factoryId, int productId) =>
        Lowest(BuiltDeeds().Where(d => d.building is { } b && b.factoryId == factoryId
                                     && b.lastRecipe.outputs.Any(a => a.productId == productId)));

    private static Deed? Lowest(IEnumerable<Deed> deeds)
    {
        Deed? best = null;
        foreach (Deed d in deeds)
        {
            Building b = d.building;
            if (best == null || b.star < best.building.star || (b.star == best.building.star && b.level < best.building.level))
                best = d;
        }
        return best;
    }

    /// <summary>The first built plot without a leader that one of the country's free leaders can run; null without free leaders.</summary>
    public Deed? GetCanApplyLeaderBulidng()
    {
        ICountryLeaders? leaders = Leaders;
        if (leaders == null || !leaders.HasFreeLeaders(this))
            return null;
        return FirstBuiltWithoutLeader(leaders);
    }

    // index loops: the hint bar asks these every 0.1 s, so they allocate nothing
    private Deed? FirstBuiltWithoutLeader(ICountryLeaders? bindable)
    {
        IReadOnlyList<Area> areas = Areas;
        for (int i = 0; i < areas.Count; i++)
        {
            IReadOnlyList<Deed> deeds = areas[i].Deeds;
            for (int k = 0; k < deeds.Count; k++)
            {
                Deed d = deeds[k];
                if (d.IsConstructed && d.building.leaderId <= 0 && (bindable == null || bindable.IsBindLeaderToDeed(this, d)))
                    return d;
            }
        }
        return null;
    }

    /// <summary>The first built plot without a leader.</summary>
    public Deed? GetNoApplyLeaderBulidng() => FirstBuiltWithoutLeader(null);

    /// <summary>The buildings of the other built plots whose recipe takes or makes the product.</summary>
    public List<Building> GetAffectProductBuilding(int productId, int deedId) =>
        BuiltDeeds().Where(d => d.sid != deedId)
            .Select(d => d.building)
            .Where(b => b.recipe is { } r && (r.HasInputProduct(productId) || r.HasOutputProduct(productId)))
            .ToList();

    /// <summary>Per-second rate of a per-cycle amount: amount × 1000 / cycle milliseconds (remainder dropped); 0 for a cycle of no time.</summary>
    public static BigInteger PerSecond(BigInteger perCycle, long cycleMillis) =>
        cycleMillis <= 0 ? new BigInteger() : perCycle * 1000 / cycleMillis;

    /// <summary>
    /// What the country's other running buildings use and make of one product per second, each at its current recipe
    /// at <paramref name="time"/>: the buildings of <see cref="GetAffectProductBuilding"/> except the stopped ones (a
    /// stopped building takes no part in the country's rates either). Takes the economy lock.
    /// </summary>
    public (BigInteger Consume, BigInteger Produce) GetProductFlowsPerSecond(int productId, int exceptDeedId, long time)
    {
        var consume = new BigInteger();
        var produce = new BigInteger();
        lock (EconomyLock)
        {
            foreach (Building b in GetAffectProductBuilding(productId, exceptDeedId))
            {
                if (b.state == BuildingState.Stopped)
                    continue;
                RecipeData rd = b.CalculateRecipeInputOutput(time);
                foreach (ProductAmount a in rd.consume)
                {
                    if (a.productId == productId)
                        consume += PerSecond(a.amount, rd.cycleTime);
                }
                foreach (ProductAmount a in rd.outputs)
                {
                    if (a.productId == productId)
                        produce += PerSecond(a.amount, rd.cycleTime);
                }
            }
        }
        return (consume, produce);
    }

    /// <summary>
    /// The first locked area, in order, whose price its currency covers and whose previous area and that area's
    /// last plot are unlocked (the first area needs no predecessor).
    /// </summary>
    public Area? GetCanUnlockArea()
    {
        IReadOnlyList<Area> list = Areas;
        for (int i = 0; i < list.Count; i++)
        {
            Area a = list[i];
            if (!a.IsCanUnlock)
                continue;
            if (i == 0)
                return a;
            Area prev = list[i - 1];
            IReadOnlyList<Deed> deeds = prev.Deeds;
            if (prev.IsUnlocked && (deeds.Count == 0 || deeds[^1].IsUnlocked))
                return a;
        }
        return null;
    }

    /// <summary>The first locked plot over all areas whose price its currency covers (the area's own lock does not matter).</summary>
    public Deed? GetCanUnlockDeed() => AllDeeds().FirstOrDefault(d => d.IsCanUnlock);

    /// <summary>The lowest sid among the products consumed but not produced; 0 when there is none.</summary>
    public int GetCapacityMinProductId()
    {
        int best = 0;
        IReadOnlyList<Product> products = Products;
        for (int i = 0; i < products.Count; i++)
        {
            Product p = products[i];
            ProductRates r = p.Rates;
            if (r.ConsumePerMinute.Sign > 0 && r.ProducePerMinute.IsZero && (best == 0 || p.sid < best))
                best = p.sid;
        }
        return best;
    }

    /// <summary>Of the products in serious shortage, the one with the lowest production share (the first of equals).</summary>
    public Product? GetMinProductScale()
    {
        Product? best = null;
        float bestScale = 0;
        IReadOnlyList<Product> products = Products;
        for (int i = 0; i < products.Count; i++)
        {
            Product p = products[i];
            ProductRates r = p.Rates;
            if (r.Status != ProductStatus.SeriousShortage)
                continue;
            float s = r.ProducePerScale;
            if (best == null || s < bestScale)
            {
                best = p;
                bestScale = s;
            }
        }
        return best;
    }

    /// <summary>The products being produced now.</summary>
    public List<Product> GetProducingProduct() => Products.Where(p => p.ProducePerMinute.Sign > 0).ToList();

    /// <summary>
    /// Plots counted area by area up to the first locked plot of each area, stopping at the first locked area:
    /// the plot count that opens the game's modules.
    /// </summary>
    public int deedUnlockedCount
    {
        get
        {
            // by index: read every frame by the module buttons, and a loop over the list views boxes an enumerator
            int n = 0;
            IReadOnlyList<Area> areas = Areas;
            for (int i = 0; i < areas.Count; i++)
            {
                Area a = areas[i];
                if (!a.IsUnlocked)
                    break;
                IReadOnlyList<Deed> deeds = a.Deeds;
                for (int k = 0; k < deeds.Count && deeds[k].IsUnlocked; k++)
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// What the country's money buys of its plots now: the locked plots of its open areas priced in its own
    /// currency, bought cheapest first one after another, and the cheapest one's price (null when none is left).
    /// The balance is read under the economy lock.
    /// </summary>
    public PlotsToBuy GetPlotsToBuy()
    {
        var prices = new List<BigInteger>();
        foreach (Area a in Areas)
        {
            if (!a.IsUnlocked)
                continue;
            foreach (Deed d in a.Deeds)
            {
                if (!d.IsUnlocked && d.unlockValue.moneyId == moneyId)
                    prices.Add(d.unlockValue.value);
            }
        }
        BigInteger held = new();
        if (Money is { } money)
        {
            lock (EconomyLock)
                held = money.Value;
        }
        prices.Sort();
        int count = 0;
        BigInteger left = held;
        foreach (BigInteger p in prices)
        {
            if (p > left)
                break;
            left -= p;
            count++;
        }
        return new PlotsToBuy(count, prices.Count > 0 ? prices[0] : null, held);
    }

    /// <summary>Unlocked plots ÷ all plots of the areas; 0 (logged) when the country has none.</summary>
    public float DeedUnlockRatio
    {
        get
        {
            int all = 0, unlocked = 0;
            foreach (Deed d in AllDeeds())
            {
                all++;
                if (d.IsUnlocked)
                    unlocked++;
            }
            return Ratio(unlocked, all, "The country has no plots: ");
        }
    }

    /// <summary>Unlocked factories ÷ factories; 0 (logged) when the country has none.</summary>
    public float FactoryUnlockRatio => Ratio(Factories.Count(f => f.IsUnlocked), Factories.Count, "The country has no factories: ");

    /// <summary>Unlocked products ÷ products; 0 (logged) when the country has none.</summary>
    public float ProductUnlockRatio => Ratio(Products.Count(p => p.IsUnlocked), Products.Count, "The country has no products: ");

    private float Ratio(int part, int all, string emptyLog)
    {
        if (all > 0)
            return (float)part / all;
        GameDebug.LogError(emptyLog + sid);
        return 0f;
    }

    /// <summary>The country's part of the player's export: areas before the first locked one and their score; 0 and 0 while locked.</summary>
    public Player.CountryData GetExportData()
    {
        var data = new Player.CountryData { countryId = sid };
        if (!IsUnlocked)
            return data;
        long score = 0;
        foreach (Area a in Areas)
        {
            if (!a.IsUnlocked)
                break;
            data.areas++;
            score += a.GetScore();
        }
        data.score = (int)Math.Clamp(score, int.MinValue, int.MaxValue);
        return data;
    }
}

/// <summary>How many plots the money buys now, the cheapest plot's price (null: every plot is bought) and the money held.</summary>
public readonly record struct PlotsToBuy(int Affordable, BigInteger? NextPrice, BigInteger Held);
