namespace Veltaro.ProductLines.Components;

/// <summary>What a country already has, for colouring its diagrams: its built factories, running recipes and the products of its recipes.</summary>
public sealed class ProductLineStatus
{
    public readonly List<int> factoryIds = new();
    public readonly List<int> recipeIds = new();
    public readonly List<int> productIds = new();

    /// <summary>
    /// Gathers, over the unlocked built plots of the unlocked areas (read under the economy lock): each factory
    /// once; each recipe of a producing building once; the outputs of every recipe met, once each.
    /// </summary>
    public void Gather(Country country)
    {
        ArgumentNullException.ThrowIfNull(country);
        factoryIds.Clear();
        recipeIds.Clear();
        productIds.Clear();
        lock (country.EconomyLock)
        {
            foreach (Area area in country.Areas)
            {
                if (!area.IsUnlocked)
                    continue;
                foreach (Deed deed in area.Deeds)
                {
                    if (!deed.IsConstructed)
                        continue;
                    Building b = deed.building;
                    AddOnce(factoryIds, b.factoryId);
                    if (recipeIds.Contains(b.recipeId))
                        continue;
                    if (b.state == BuildingState.Producing)
                        recipeIds.Add(b.recipeId);
                    if (Sample.ItemManager?.Get<Recipe>(b.recipeId) is { } recipe)
                    {
                        foreach (ProductAmount output in recipe.Outputs)
                            AddOnce(productIds, output.productId);
                    }
                }
            }
        }
    }

    private static void AddOnce(List<int> list, int id)
    {
        if (!list.Contains(id))
            list.Add(id);
    }
}
