/*
 * Checks the first country's map against itself and against the factories that will stand on it.
 * Each test loads the shipped content anew, then reads areas sorted by sid and flattens their
 * plots into one list, whose order serves as the path the player buys along. Prices must rise
 * along that path and keep pace with factory prices, so moving a plot, an area or a factory price
 * can fail tests here. Effects, texts, positions and icons are checked on the same lists.
 */
namespace Veltaro.Tests.Model;

/// <summary>The first country's areas and plots as the game ships them, loaded with the shipped economy.</summary>
public sealed class ShippedMapTests : IDisposable
{
    private const int FirstMoneyId = 70002;

    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;

    public ShippedMapTests()
    {
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Keeps sids 10200 to 10299. The lowest sid comes first and must be the area that is open from
    /// the start.
    /// </summary>
    private List<Area> Areas => _samples.GetListAll<Area>().Where(a => a.sid / 100 == 102).OrderBy(a => a.sid).ToList();

    /// <summary>Every plot in map order: area by area, each area's plots in its order.</summary>
    private List<Deed> Plots => Areas.SelectMany(a => a.Deeds).ToList();

    private List<Factory> Factories => _samples.GetListAll<Factory>().Where(f => f.sid / 100 == 402).OrderBy(f => f.sid).ToList();

    [Fact]
    public void TheMap_LoadsClean_AndEveryPlotBelongsToExactlyOneArea()
    {
        Assert.Empty(_scene.Log.Errors);
        Assert.InRange(Areas.Count, 4, 8);
        List<Deed> all = _samples.GetListAll<Deed>().Where(d => d.sid / 100 == 202).ToList();
        // Comparing sorted sids catches both mistakes at once: a plot listed by two areas appears
        // twice on the right, and one listed by none is missing there.
        Assert.Equal(all.Select(d => d.sid).Order(), Plots.Select(d => d.sid).Order());
        // An id that is lost while the list is resolved shows up as a shorter Deeds.
        Assert.All(Areas, a => Assert.Equal(a.deedIds.Length, a.Deeds.Count));
        // enough plots for every module threshold, the world map's the highest
        Assert.True(Plots.Count >= new GameConfiguration().deedCountWorld);
        Assert.All(Plots, d => Assert.Equal(0, d.factoryId));
    }

    [Fact]
    public void OnlyTheFirstAreaAndItsFirstPlotAreOpen_AndPricesGrowAlongTheMap()
    {
        List<Area> areas = Areas;
        Assert.True(areas[0].IsUnlocked);
        Assert.True(areas[0].Deeds[0].IsUnlocked);
        Assert.All(areas.Skip(1), a => Assert.False(a.IsUnlocked));
        Assert.All(Plots.Skip(1), d => Assert.False(d.IsUnlocked));
        Assert.All(areas.Skip(1).Cast<SampleUnlockable>().Concat(Plots.Skip(1)), s =>
        {
            // The price is read from the concrete type. The first area and plot are left out
            // because they start open.
            MoneyValue price = s is Area a ? a.unlockValue : ((Deed)s).unlockValue;
            Assert.Equal(FirstMoneyId, price.moneyId);
            Assert.True(price.value > 0, s + " price");
        });

        List<Deed> plots = Plots;
        // The list is flat, so the rise must also hold from the last plot of one area to the first
        // of the next.
        for (int i = 1; i < plots.Count; i++)
            Assert.True(plots[i].unlockValue.value > plots[i - 1].unlockValue.value, plots[i] + " costs no more than " + plots[i - 1]);
        // An area must cost more than the last plot of the area before it. An area without plots
        // would throw here.
        for (int i = 1; i < areas.Count; i++)
            Assert.True(areas[i].unlockValue.value > areas[i - 1].Deeds[^1].unlockValue.value, areas[i] + " price");
    }

    [Fact]
    public void EveryFactory_HasAPlotPricedBelowIt_AndTheLastPlotsStayInTheLateGame()
    {
        // one building per factory: by the time a factory is affordable, there are plots for it and every one before it
        List<Factory> factories = Factories;
        List<Deed> plots = Plots;
        for (int i = 0; i < factories.Count; i++)
        {
            // For the third factory (i = 2) at least three plots must cost no more than it does.
            int cheaper = plots.Count(d => d.unlockValue.value <= factories[i].unlockValue.value);
            Assert.True(cheaper >= i + 1, factories[i] + " has no plot to stand on when it opens");
        }
        // If the last factory costs 1000, the last plot may cost up to 3000.
        Assert.True(plots[^1].unlockValue.value <= factories[^1].unlockValue.value * 3);
        // With level-ups from 1 to 5 costing 40 in total and a factory price of 100, the second
        // plot may cost up to 340.
        Assert.True(plots[1].unlockValue.value <= factories[0].GetLevelUpCost(0, 1, 5) + factories[0].unlockValue.value * 3);
    }

    [Fact]
    public void TheEffects_NameFactoriesOfTheCountry_AndHaveTextsInEveryLanguage()
    {
        List<Deed> withEffect = Plots.Where(d => d.HasEffect).ToList();
        Assert.Contains(withEffect, d => d.effectType == Deed.EffectType.ProductOutput);
        Assert.Contains(withEffect, d => d.effectType == Deed.EffectType.ProductCycle);
        HashSet<int> country = Factories.Select(f => f.sid).ToHashSet();
        Assert.All(withEffect, d =>
        {
            // The sign is free but the size is not: -5 and 50 pass, 0 and 51 fail.
            Assert.InRange(Math.Abs(d.effectValue), 5, 50);
            Assert.All(d.affectedFactoryIds, id => Assert.Contains(id, country));
        });
        IEnumerable<string> keys = withEffect.Select(d => d.EffectDescriptionKey).Concat(Areas.Select(a => a._name)).Distinct();
        foreach (string key in keys)
        {
            foreach (string language in GlobalLocalisation.SupportedLanguages)
                Assert.False(string.IsNullOrEmpty(GlobalLocalisation.GetText(key, language)), key + " in " + language);
        }
        // First throws unless the map has at least one cycle effect with a negative value.
        Deed cycle = withEffect.First(d => d.effectType == Deed.EffectType.ProductCycle && d.effectValue < 0);
        // Only the size is looked for: an effect of -10 must show "10" in its text.
        Assert.Contains(Math.Abs(cycle.effectValue).ToString(System.Globalization.CultureInfo.InvariantCulture), cycle.effectDescription);
    }

    [Fact]
    public void EachAreasPlots_LieAroundItsMarker_AndNoTwoPlotsShareAPlace()
    {
        Assert.All(Areas, a => Assert.All(a.Deeds, d => Assert.InRange(System.Numerics.Vector2.Distance(a.position, d.position), 0f, 450f)));
        // Distinct drops equal positions, so two plots on one spot make the count fall short.
        Assert.Equal(Plots.Count, Plots.Select(d => d.position).Distinct().Count());
        Assert.All(Areas.Cast<Sample>().Concat(Plots), s => Assert.NotNull(s.GetIcon()));
    }
}
