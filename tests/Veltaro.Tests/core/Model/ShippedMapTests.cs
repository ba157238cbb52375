/*
 * Checks the shipped map of each country: which areas and plots exist, what they cost, what
 * effects they carry and where they lie. Areas and factories are picked by id block and sorted by
 * sid, and Plots flattens the areas into one list that runs along the map. The price tests depend
 * on that order, because they compare neighbours and treat the first entry as the one open at the
 * start. Factory prices from the same load serve as the yardstick for plot prices.
 */
namespace Veltaro.Tests.Model;

/// <summary>Every country's areas and plots as the game ships them, loaded with the shipped economy.</summary>
public sealed class ShippedMapTests : IDisposable
{
    private const int FirstCountryId = 60002;

    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;

    public ShippedMapTests()
    {
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>Country 600NN keeps its map in blocks of its own: areas 1NNxx, plots 2NNxx, priced in money 700NN.</summary>
    private static int Block(int countryId, int kind) => kind * 100 + countryId - 60000;

    /// <summary>
    /// For country 60002 the block is 102, so sids 10200 to 10299 match. Sorting by sid puts the
    /// starting area first, which the tests that index areas[0] need.
    /// </summary>
    private List<Area> Areas(int countryId) =>
        _samples.GetListAll<Area>().Where(a => a.sid / 100 == Block(countryId, 1)).OrderBy(a => a.sid).ToList();

    /// <summary>Every plot in map order: area by area, each area's plots in its order.</summary>
    private List<Deed> Plots(int countryId) => Areas(countryId).SelectMany(a => a.Deeds).ToList();

    /// <summary>
    /// Sid order is taken as the order in which factories open, cheapest first.
    /// </summary>
    private List<Factory> Factories(int countryId) =>
        _samples.GetListAll<Factory>().Where(f => f.sid / 100 == Block(countryId, 4)).OrderBy(f => f.sid).ToList();

    // the first country's map is the long one; the later countries have a short map of two areas
    [Theory]
    [InlineData(60002, 4)]
    [InlineData(60003, 2)]
    [InlineData(60004, 2)]
    public void TheMap_LoadsClean_AndEveryPlotBelongsToExactlyOneArea(int countryId, int minAreas)
    {
        Assert.Empty(_scene.Log.Errors);
        List<Area> areas = Areas(countryId);
        Assert.InRange(areas.Count, minAreas, 8);
        Assert.Equal(areas, _samples.Get<Country>(countryId)!.Areas);
        List<Deed> all = _samples.GetListAll<Deed>().Where(d => d.sid / 100 == Block(countryId, 2)).ToList();
        // One side is found by id block, the other through the areas. A plot in no area is missing
        // from the second list and a plot in two areas appears twice, so both cases fail.
        Assert.Equal(all.Select(d => d.sid).Order(), Plots(countryId).Select(d => d.sid).Order());
        // A deed id that resolves to no plot would leave Deeds shorter than deedIds.
        Assert.All(areas, a => Assert.Equal(a.deedIds.Length, a.Deeds.Count));
        // No plot may ship with a factory already assigned.
        Assert.All(Plots(countryId), d => Assert.Equal(0, d.factoryId));
    }

    [Fact]
    public void TheFirstCountry_HasAPlotForEveryModuleThreshold()
    {
        // the modules open by the first country's plot count, the world map's threshold the highest
        Assert.True(Plots(FirstCountryId).Count >= new GameConfiguration().deedCountWorld);
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void OnlyTheFirstAreaAndItsFirstPlotAreOpen_AndPricesGrowAlongTheMap(int countryId)
    {
        int moneyId = 70000 + countryId - 60000;
        List<Area> areas = Areas(countryId);
        Assert.True(areas[0].IsUnlocked);
        Assert.True(areas[0].Deeds[0].IsUnlocked);
        Assert.All(areas.Skip(1), a => Assert.False(a.IsUnlocked));
        // Skips one plot of the whole map, not one per area, so the first plots of later areas
        // must be locked as well.
        Assert.All(Plots(countryId).Skip(1), d => Assert.False(d.IsUnlocked));
        Assert.All(areas.Skip(1).Cast<SampleUnlockable>().Concat(Plots(countryId).Skip(1)), s =>
        {
            // The mixed list is typed as SampleUnlockable, so the price is read through the
            // concrete type.
            MoneyValue price = s is Area a ? a.unlockValue : ((Deed)s).unlockValue;
            Assert.Equal(moneyId, price.moneyId);
            Assert.True(price.value > 0, s + " price");
        });

        List<Deed> plots = Plots(countryId);
        // The list runs across area borders, so the first plot of an area must also cost more than
        // the last plot of the area before.
        for (int i = 1; i < plots.Count; i++)
            Assert.True(plots[i].unlockValue.value > plots[i - 1].unlockValue.value, plots[i] + " costs no more than " + plots[i - 1]);
        // An area must cost more than the last, and so dearest, plot of the area before it.
        for (int i = 1; i < areas.Count; i++)
            Assert.True(areas[i].unlockValue.value > areas[i - 1].Deeds[^1].unlockValue.value, areas[i] + " price");
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void EveryFactory_HasAPlotPricedBelowIt_AndTheLastPlotsStayInTheLateGame(int countryId)
    {
        // one building per factory: by the time a factory is affordable, there are plots for it and every one before it
        List<Factory> factories = Factories(countryId);
        List<Deed> plots = Plots(countryId);
        Assert.NotEmpty(factories);
        for (int i = 0; i < factories.Count; i++)
        {
            // Counts plots priced at or below the factory. The third factory, at index 2, needs at
            // least 3 of them, one for itself and one for each of the two before it.
            int cheaper = plots.Count(d => d.unlockValue.value <= factories[i].unlockValue.value);
            Assert.True(cheaper >= i + 1, factories[i] + " has no plot to stand on when it opens");
        }
        Assert.True(plots[^1].unlockValue.value <= factories[^1].unlockValue.value * 3);
        // Caps the second plot by early income. If levels 1 to 5 of the first factory cost 200 and
        // its unlock costs 100, the plot may cost at most 200 + 3 × 100 = 500.
        Assert.True(plots[1].unlockValue.value <= factories[0].GetLevelUpCost(0, 1, 5) + factories[0].unlockValue.value * 3);
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void TheEffects_NameFactoriesOfTheCountry_AndHaveTextsInEveryLanguage(int countryId)
    {
        List<Deed> withEffect = Plots(countryId).Where(d => d.HasEffect).ToList();
        Assert.Contains(withEffect, d => d.effectType == Deed.EffectType.ProductOutput);
        HashSet<int> country = Factories(countryId).Select(f => f.sid).ToHashSet();
        Assert.All(withEffect, d =>
        {
            // The sign is free, since an effect may lower a value; its size must lie between 5 and
            // 50, both included.
            Assert.InRange(Math.Abs(d.effectValue), 5, 50);
            // An empty list passes, so a plot may carry an effect without naming a factory.
            Assert.All(d.affectedFactoryIds, id => Assert.Contains(id, country));
        });
        IEnumerable<string> keys = withEffect.Select(d => d.EffectDescriptionKey).Concat(Areas(countryId).Select(a => a._name)).Distinct();
        foreach (string key in keys)
        {
            foreach (string language in GlobalLocalisation.SupportedLanguages)
                Assert.False(string.IsNullOrEmpty(GlobalLocalisation.GetText(key, language)), key + " in " + language);
        }
    }

    [Fact]
    public void TheFirstCountry_HasAShorterCyclePlot_ThatStatesItsAmount()
    {
        List<Deed> withEffect = Plots(FirstCountryId).Where(d => d.HasEffect).ToList();
        Assert.Contains(withEffect, d => d.effectType == Deed.EffectType.ProductCycle);
        // A negative value on a cycle effect means a shorter cycle. First throws if the country
        // has none, so the search is itself a check.
        Deed cycle = withEffect.First(d => d.effectType == Deed.EffectType.ProductCycle && d.effectValue < 0);
        // The text must show the amount without its sign: an effect of -10 has to contain "10".
        Assert.Contains(Math.Abs(cycle.effectValue).ToString(System.Globalization.CultureInfo.InvariantCulture), cycle.effectDescription);
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void EachAreasPlots_LieAroundItsMarker_AndNoTwoPlotsShareAPlace(int countryId)
    {
        List<Area> areas = Areas(countryId);
        List<Deed> plots = Plots(countryId);
        // Straight-line distance from the area's marker, at most 450 units in any direction.
        Assert.All(areas, a => Assert.All(a.Deeds, d => Assert.InRange(System.Numerics.Vector2.Distance(a.position, d.position), 0f, 450f)));
        // Positions are compared over the whole country, so plots of different areas may not
        // coincide either.
        Assert.Equal(plots.Count, plots.Select(d => d.position).Distinct().Count());
        Assert.All(areas.Cast<Sample>().Concat(plots), s => Assert.NotNull(s.GetIcon()));
    }
}
