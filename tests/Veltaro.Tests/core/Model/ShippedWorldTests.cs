/*
 * Checks the shipped content in two fixtures. The first loads it through EconomyScene.LoadShipped
 * in its constructor, then walks from the selected World to its countries, factories, recipes,
 * areas and plots, comparing ids, prices and texts. The second runs whole launches over a
 * temporary data folder, with a clock moved by hand and fake managers that record what they are
 * told. It stops the host, advances the clock and launches again to see how the closed time is
 * settled. GameContext and Country.ManagerFactory are static, so they are set before a launch.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.Model;

/// <summary>The world and the countries the game ships, loaded from the packed content as a first launch does.</summary>
public sealed class ShippedWorldTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the scene exists before
    /// LoadShipped reads the content.
    /// </summary>
    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;

    public ShippedWorldTests()
    {
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AFirstLaunch_SelectsTheWorldAndTheFirstCountry_WithTheFirstEconomy()
    {
        Assert.Null(_samples.LoadError);
        Assert.Empty(_scene.Log.Errors);
        World world = _samples.GetSelected<World>()!;
        Country first = _samples.GetSelected<Country>()!;
        Assert.Same(_samples.GetListAll<World>().Single(), world);
        Assert.Equal(new GameConfiguration().firstCountryId, first.sid);
        Assert.Same(first, world.Countries[0]);
        Assert.True(first.IsUnlocked);
        Assert.Equal(70002, first.MoneyId);
        Assert.Equal([40201, 40202, 40203, 40204, 40205, 40206], first.Factories.Select(f => f.sid));
        Assert.Equal(40201, first.firstFactoryId);
        // Integer division drops the last two digits, so 10201 / 100 = 102 picks the areas of this
        // country. The expected side is sorted, so first.Areas must come in ascending sid order
        // too.
        Assert.Equal(_samples.GetListAll<Area>().Where(a => a.sid / 100 == 102).Select(a => a.sid).Order(), first.Areas.Select(a => a.sid));
        Assert.Equal(first.Money!.defaultValue, first.Money.Value);
        Assert.Equal(1, first.deedUnlockedCount);
        Assert.True(world.isRage);
    }

    [Fact]
    public void EveryCountry_HasItsOwnSmallButWholeEconomy()
    {
        World world = _samples.GetSelected<World>()!;
        Assert.Equal(world.countryIds.Length, world.Countries.Count);
        Assert.True(world.Countries.Count >= 3);
        // Distinct counts equal to the total mean that no two countries share a currency or a map
        // position.
        Assert.Equal(world.Countries.Count, world.Countries.Select(c => c.MoneyId).Distinct().Count());
        Assert.Equal(world.Countries.Count, world.Countries.Select(c => c.position).Distinct().Count());
        foreach (Country c in world.Countries)
        {
            Assert.NotNull(c.Money);
            Assert.InRange(c.Products.Count, 3, 10);
            Assert.All(c.Products, p => Assert.Equal(c.MoneyId, p.price.moneyId));
            Assert.Equal(c.factoryIds.Length, c.Factories.Count);
            Assert.Equal(c.firstFactoryId, c.Factories[0].sid);
            // The starting recipe needs no inputs, so production can begin with nothing in stock.
            Assert.Empty(c.Factories[0].GetFirstRecipe()!.Inputs);
            Assert.All(c.Factories, f => Assert.Equal(c.MoneyId, f.unlockValue.moneyId));
            // every input is made by a factory opened before the one that needs it
            for (int i = 0; i < c.Factories.Count; i++)
            {
                foreach (ProductAmount input in c.Factories[i].levelRecipes.SelectMany(l => l.Recipe!.Inputs))
                {
                    // Take(i + 1) includes factory i itself, so an input may also come from
                    // another recipe of the same factory. For i = 0 that leaves the first factory
                    // as the sole source.
                    Assert.Contains(c.Factories.Take(i + 1), f => f.levelRecipes.Any(l => l.Recipe!.HasOutputProduct(input.productId)));
                    Assert.Equal(c.sid, input.Product!.fromCountryId);
                }
            }
            Assert.NotEmpty(c.Areas);
            Assert.True(c.Areas[0].IsUnlocked);
            Assert.True(c.Areas[0].Deeds[0].IsUnlocked);
            // Skip(1) leaves out the first plot of the first area, the one just found open; the
            // plots after it must be priced in the country's own currency.
            Assert.All(c.Areas.SelectMany(a => a.Deeds).Skip(1), d => Assert.Equal(c.MoneyId, d.unlockValue.moneyId));
            // The starting money has to cover the first factory, or a newly opened country could
            // not build anything.
            Assert.True(c.Money!.defaultValue >= c.Factories[0].unlockValue.value);
            foreach (string key in new[] { c._name, c._info, c.Money._name })
            {
                foreach (string language in GlobalLocalisation.SupportedLanguages)
                    Assert.False(string.IsNullOrEmpty(GlobalLocalisation.GetText(key, language)), key + " in " + language);
            }
            Assert.NotNull(c.GetIcon());
        }
        // only the first country is open, and only its currency holds money before any other is bought
        Assert.All(world.Countries.Skip(1), c =>
        {
            Assert.False(c.IsUnlocked);
            // The balance is zero although defaultValue is not the issue: starting money is not
            // held by a country that is still locked.
            Assert.True(c.Money!.Value.IsZero);
            Assert.Equal(Country.NotSorted, c.unlcokSort);
        });
    }

    [Fact]
    public void TheCoinLadder_Grows_AndCoversEveryCountryBought()
    {
        World world = _samples.GetSelected<World>()!;
        // The first country is open from the start, so n countries need n - 1 prices.
        Assert.Equal(world.Countries.Count - 1, world.unlockCoins.Length);
        // The first price lies above the starting coins, so a new player cannot buy a second
        // country at once.
        Assert.True(world.unlockCoins[0] > new GameConfiguration().defaultCoins);
        for (int i = 1; i < world.unlockCoins.Length; i++)
            Assert.True(world.unlockCoins[i] > world.unlockCoins[i - 1]);
        Assert.Equal(world.unlockCoins[0], world.UnlcokCountryCoins);
        foreach (string language in GlobalLocalisation.SupportedLanguages)
            Assert.False(string.IsNullOrEmpty(GlobalLocalisation.GetText(world._name, language)));
    }
}

/// <summary>What the start-up asks of the selected world.</summary>
public sealed class WorldStartupTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so one test's saves cannot be read by
    /// another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-world-" + Guid.NewGuid().ToString("N"));
    private readonly SimulatedLaunches _launches;
    private readonly ManualClock _wall = new();
    private readonly FakeManagers _managers = new();
    private TestHost? _host;

    public WorldStartupTests()
    {
        GameContext.Reset(new GameContext { Clock = _wall });
        _launches = new SimulatedLaunches(_data);
        Country.ManagerFactory = _managers;
    }

    public void Dispose()
    {
        // The host is stopped before its data folder is removed.
        Stop();
        GameContext.Reset();
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private void Launch() => _host = _launches.Launch();

    private void Stop()
    {
        _launches.Stop();
        _host = null;
    }

    [Fact]
    public void TheTimeClosed_MovesTheWorldTreesStudy_AndEveryCountryOfTheWorldIsSettledAgain()
    {
        Launch();
        Assert.Equal([0L], _managers.Trees[0].Fixes);
        foreach (int sid in new[] { 60002, 60003, 60004 })
            Assert.False(Game.GetSetCountryIsBoot(sid));
        Stop();
        _wall.UtcNow += TimeSpan.FromMinutes(10);
        Launch();
        // One entry is left, so the 0 recorded by the first launch is not in this list.
        Assert.Single(_managers.Trees[0].Fixes);
        // Ten minutes are 10 * 60 * 1000 = 600,000 ms; a second either way is allowed.
        Assert.InRange(_managers.Trees[0].Fixes[0], 600_000 - 1000, 600_000 + 1000);
        foreach (int sid in new[] { 60002, 60003, 60004 })
            Assert.False(Game.GetSetCountryIsBoot(sid));
    }
}
