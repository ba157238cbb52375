namespace Veltaro;

/// <summary>A link line of a chain, from a node's edge to the next node's edge, standing for the recipes that move the product.</summary>
public sealed class RecipeNode : ProductLine
{
    /// <summary>The recipes the link stands for; it is lit while any of them runs.</summary>
    public int[] recipeIds = [];

    public Vector2 startPosition;
    public Vector2 endPosition;

    public ProductLineType type;
}
