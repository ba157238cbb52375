namespace Veltaro;

/// <summary>The amounts of one cycle as a building computes them: inputs, outputs and the cycle length in ms.</summary>
public sealed class RecipeData
{
    public List<ProductAmount> consume = new();
    public List<ProductAmount> outputs = new();
    public long cycleTime;

    /// <summary>A cycle that produces something.</summary>
    public bool IsValid => outputs.Count > 0;

    /// <summary>Takes the other's lists' contents and cycle length.</summary>
    public void CopyFrom(RecipeData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
            return;
        consume.Clear();
        consume.AddRange(other.consume);
        outputs.Clear();
        outputs.AddRange(other.outputs);
        cycleTime = other.cycleTime;
    }
}
