namespace Veltaro;

/// <summary>
/// The production-line diagrams of one country: its factory, product and link nodes (each list gathered once,
/// in sample order) and its chains, one per final factory node.
/// </summary>
public sealed class ProductLineManager : IProductLineManager
{
    public readonly int countryId;

    private List<FactoryNode>? _factoryNodes;
    private List<ProductNode>? _productNodes;
    private List<RecipeNode>? _recipeNodes;
    private List<FinalProduct>? _finalProducts;
    private List<FinalProduct>? _sorted;

    public ProductLineManager(int countryId)
    {
        this.countryId = countryId;
    }

    private List<T> Gather<T>() where T : ProductLine
    {
        var list = new List<T>();
        foreach (T node in Sample.ItemManager?.GetListAll<T>() ?? [])
        {
            if (node.fromCountry == countryId)
                list.Add(node);
        }
        return list;
    }

    public IReadOnlyList<FactoryNode> FactoryNodes => _factoryNodes ??= Gather<FactoryNode>();

    /// <summary>The product nodes (only they: not the factory or link nodes).</summary>
    public IReadOnlyList<ProductNode> ProductLines => _productNodes ??= Gather<ProductNode>();

    public IReadOnlyList<RecipeNode> RecipeNodes => _recipeNodes ??= Gather<RecipeNode>();

    /// <summary>The highest star grade among the factory nodes; 0 without any.</summary>
    public int MaxStar
    {
        get
        {
            int max = 0;
            foreach (FactoryNode n in FactoryNodes)
                max = Math.Max(max, n.fromStar);
            return max;
        }
    }

    private static List<T> OfChain<T>(IReadOnlyList<T> nodes, int star, int productId) where T : ProductLine
    {
        var list = new List<T>();
        foreach (T n in nodes)
        {
            if (n.fromStar == star && n.fromProduct == productId)
                list.Add(n);
        }
        return list;
    }

    public List<FactoryNode> GetFromProductFactoryNode(int star, int productId) => OfChain(FactoryNodes, star, productId);

    public List<ProductNode> GetFromProductProductNodes(int star, int productId) => OfChain(ProductLines, star, productId);

    public List<RecipeNode> GetFromProductRecipeNodes(int star, int productId) => OfChain(RecipeNodes, star, productId);

    /// <summary>The star grade of the first factory node of the product's chains; 0 when none.</summary>
    public int GetStarWithProduct(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        foreach (FactoryNode n in FactoryNodes)
        {
            if (n.fromProduct == product.sid)
                return n.fromStar;
        }
        return 0;
    }

    /// <summary>One entry per final factory node whose product exists, in node order.</summary>
    public IReadOnlyList<FinalProduct> FinalProducts
    {
        get
        {
            if (_finalProducts != null)
                return _finalProducts;
            var list = new List<FinalProduct>();
            foreach (FactoryNode n in FactoryNodes)
            {
                if (n.isFinal && n.FromProduct is { } product)
                    list.Add(new FinalProduct(product, n.fromStar));
            }
            return _finalProducts = list;
        }
    }

    /// <summary>The final products by star, then product sid, ascending: a sorted copy, made once (the node-order list stays as it is).</summary>
    public IReadOnlyList<FinalProduct> SortFinalProducts =>
        _sorted ??= FinalProducts.OrderBy(f => f.star).ThenBy(f => f.product.sid).ToList();
}
