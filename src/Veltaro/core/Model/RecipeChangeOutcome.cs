namespace Veltaro;

/// <summary>The answer of switching a building's recipe: the recipe it runs now (free; nothing is paid).</summary>
public sealed class RecipeChangeOutcome : ActionOutcome
{
    public RecipeChangeOutcome(ActionRefusal refusal, Recipe? recipe)
        : base(refusal, null)
    {
        Recipe = recipe;
    }

    /// <summary>The recipe asked for.</summary>
    public Recipe? Recipe { get; }
}
