/*
 * Checks the shipped diagrams as data: which chains each country has, and whether each chain's
 * drawing holds together. The constructor loads the shipped samples, and Lines fetches a country's
 * manager from them. One test compares the sorted list of chains with a fixed text, the other
 * walks each chain's factories, products and links and measures the link ends against the node
 * positions.
 */
using System.Numerics;

namespace Veltaro.Tests.Model.ProductLines;

/// <summary>The shipped diagrams: a chain for every final product of every country at every star that makes it, drawn from the raw goods.</summary>
public sealed class ShippedProductLineTests : IDisposable
{
    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;

    public ShippedProductLineTests()
    {
        // Set before the load, since Lines casts each country's manager to ProductLineManager.
        Country.ManagerFactory = new GameCountryManagers();
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    private ProductLineManager Lines(int country) => (ProductLineManager)_samples.Get<Country>(country)!.productLineManager!;

    /// <summary>
    /// Each expected entry is product sid, colon, star; entries rise by star and then by sid, so
    /// 30205:0 precedes 30204:1.
    /// </summary>
    [Theory]
    [InlineData(60002, "30205:0,30204:1,30205:1,30206:1,30209:1,30204:2,30205:2,30206:2,30209:2")]
    [InlineData(60003, "30304:0,30304:1,30304:2")]
    [InlineData(60004, "30404:0,30404:1,30404:2")]
    public void EveryCountry_HasItsChains_SortedByStar(int country, string expected)
    {
        Assert.Empty(_scene.Log.Errors);
        Assert.Equal(expected, string.Join(",", Lines(country).SortFinalProducts.Select(f => f.product.sid + ":" + f.star)));
        Assert.Equal(2, Lines(country).MaxStar);
    }

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void EveryChain_HasOneFinalFactoryMakingItsProduct_AndLinksFromEdgeToEdgeRunningRight(int country)
    {
        ProductLineManager m = Lines(country);
        foreach (FinalProduct f in m.SortFinalProducts)
        {
            List<FactoryNode> factories = m.GetFromProductFactoryNode(f.star, f.product.sid);
            FactoryNode final = Assert.Single(factories, n => n.isFinal);
            // A level without a recipe gives null, which the comparison with true counts as no
            // match instead of throwing.
            Assert.Contains(final.Factory!.levelRecipes, r => r.Recipe?.Outputs.Any(o => o.productId == f.product.sid) == true);
            List<ProductNode> products = m.GetFromProductProductNodes(f.star, f.product.sid);
            Assert.Contains(products, p => p.productId == f.product.sid);
            // Each centre is paired with the distance at which a link must touch it: 92 for a
            // factory, 58 for a product.
            var centres = factories.Select(n => (n.position, 92f)).Concat(products.Select(n => (n.position, 58f))).ToList();
            Assert.All(centres, c => Assert.True(c.position.X > 0 && c.position.Y < 0));
            foreach (RecipeNode link in m.GetFromProductRecipeNodes(f.star, f.product.sid))
            {
                Assert.True(link.endPosition.X > link.startPosition.X, link + " runs right");
                // A link end must lie on the edge of some node in its own chain, within 1.5 units:
                // 93 from a factory's centre passes, 94 does not.
                Assert.Contains(centres, c => MathF.Abs(Vector2.Distance(c.position, link.startPosition) - c.Item2) < 1.5f);
                Assert.Contains(centres, c => MathF.Abs(Vector2.Distance(c.position, link.endPosition) - c.Item2) < 1.5f);
                Assert.All(link.recipeIds, id => Assert.NotNull(_samples.Get<Recipe>(id)));
            }
        }
    }
}
