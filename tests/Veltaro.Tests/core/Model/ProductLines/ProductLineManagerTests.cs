/*
 * Checks how a country's chain nodes turn into final products, per-kind node lists and star
 * lookups. The constructor builds a world from Samples, and the tests read the resulting manager
 * through M. Sample order matters: the nodes are listed out of star and sid order, so a test can
 * tell node order from sorted order.
 */
namespace Veltaro.Tests.Model.ProductLines;

/// <summary>The chains of a country read from small diagrams.</summary>
public sealed class ProductLineManagerTests : IDisposable
{
    /// <summary>
    /// Builds one node whose country, star and product say which chain it belongs to; the text in
    /// more is appended as it stands and carries the fields of that kind of node.
    /// </summary>
    private static string Node(string kind, int sid, int country, int star, int product, string more = "") =>
        EconomyScene.S(kind, sid, $"fromCountry=\"{country}\" fromStar=\"{star}\" fromProduct=\"{product}\" {more}");

    /// <summary>
    /// Only the nodes marked isFinal yield final products: 7001, 7004 and 7006 give products 30, 12
    /// and 50. Node 7005 shares a chain with 7006 but adds no second entry.
    /// </summary>
    private static readonly string[] Samples =
    [
        EconomyScene.S("Product", 12, "price=\"70002,1\" fromCountryId=\"60002\""),
        EconomyScene.S("Product", 30, "price=\"70002,1\" fromCountryId=\"60002\""),
        EconomyScene.S("Product", 50, "price=\"70002,1\" fromCountryId=\"60002\""),
        // node order: star 1 product 30, star 1 product 12, star 0 product 50 (its final node last)
        Node("FactoryNode", 7001, 60002, 1, 30, "factoryId=\"40201\" isFinal=\"true\" position=\"100,-100\""),
        Node("ProductNode", 7002, 60002, 1, 30, "productId=\"30\""),
        Node("RecipeNode", 7003, 60002, 1, 30, "recipeIds=\"80201\" type=\"1\""),
        Node("FactoryNode", 7004, 60002, 1, 12, "factoryId=\"40202\" isFinal=\"true\""),
        Node("FactoryNode", 7005, 60002, 0, 50, "factoryId=\"40201\""),
        Node("FactoryNode", 7006, 60002, 0, 50, "factoryId=\"40203\" isFinal=\"true\""),
        Node("ProductNode", 7007, 60002, 0, 50, "productId=\"50\""),
        Node("RecipeNode", 7008, 60002, 0, 50, "recipeIds=\"80201,80202\""),
        // another country's chain
        Node("FactoryNode", 7101, 60009, 4, 50, "factoryId=\"40203\" isFinal=\"true\""),
    ];

    private readonly CountryWorld _w;

    public ProductLineManagerTests()
    {
        // The static factory is set before the world is built, because M casts the country's
        // manager to ProductLineManager.
        Country.ManagerFactory = new GameCountryManagers();
        _w = new CountryWorld(Samples);
    }

    public void Dispose() => _w.Dispose();

    private ProductLineManager M => (ProductLineManager)_w.Country.productLineManager!;

    [Fact]
    public void ACountryWithoutFactoryNodes_HasMaxStar0_AndNoFinalProducts()
    {
        var empty = new ProductLineManager(60077);
        Assert.Equal(0, empty.MaxStar);
        Assert.Empty(empty.FinalProducts);
        Assert.Empty(empty.SortFinalProducts);
    }

    [Fact]
    public void TheFinalProducts_SortByStarThenSid_AsACopy_LeavingTheNodeOrder()
    {
        Assert.Equal([(30, 1), (12, 1), (50, 0)], M.FinalProducts.Select(f => (f.product.sid, f.star)));
        Assert.Equal([(50, 0), (12, 1), (30, 1)], M.SortFinalProducts.Select(f => (f.product.sid, f.star)));
        // Reading the node order again after the sort catches a sort done in place; the next line
        // requires the sorted list to be built once and then reused.
        Assert.Equal([(30, 1), (12, 1), (50, 0)], M.FinalProducts.Select(f => (f.product.sid, f.star)));
        Assert.Same(M.SortFinalProducts, M.SortFinalProducts);
    }

    [Fact]
    public void EachListHoldsOnlyItsKindOfTheCountrysNodes_AndAChainOnlyItsOwn()
    {
        Assert.Equal([7001, 7004, 7005, 7006], M.FactoryNodes.Select(n => n.sid));
        Assert.Equal([7002, 7007], M.ProductLines.Select(n => n.sid));
        Assert.Equal([7003, 7008], M.RecipeNodes.Select(n => n.sid));
        // Node 7101 has star 4 but belongs to country 60009, so a missing country filter would
        // give 4 here.
        Assert.Equal(1, M.MaxStar);
        Assert.Equal([7005, 7006], M.GetFromProductFactoryNode(0, 50).Select(n => n.sid));
        Assert.Equal([7007], M.GetFromProductProductNodes(0, 50).Select(n => n.sid));
        Assert.Equal([7008], M.GetFromProductRecipeNodes(0, 50).Select(n => n.sid));
        // Product 50 has nodes at star 0 only, so a lookup must match the star as well as the
        // product.
        Assert.Empty(M.GetFromProductFactoryNode(1, 50));
        Assert.Equal(1, M.GetStarWithProduct(_w.Samples.Get<Product>(30)!));
        Assert.Equal(0, M.GetStarWithProduct(_w.Wheat));
    }

    [Fact]
    public void ANodesFieldsAndLookups_AreRead()
    {
        // The first factory node is 7001, whose factoryId 40201 must resolve to the very Farm
        // object of the world, not to an equal one.
        FactoryNode n = M.FactoryNodes[0];
        Assert.Equal((new System.Numerics.Vector2(100, -100), true), (n.position, n.isFinal));
        Assert.Same(_w.Farm, n.Factory);
        Assert.Same(_w.Country, n.Country);
        Assert.Equal(ProductLineType.Product, M.RecipeNodes[0].type);
        Assert.Equal([80201, 80202], M.RecipeNodes[1].recipeIds);
    }
}
