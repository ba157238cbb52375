namespace Veltaro;

/// <summary>One step of a tech-point ladder: the points it gives and the money it asks. Written "count,cost" (big-number forms).</summary>
public sealed class TechCostNode
{
    public int count;
    public BigInteger cost = new();

    /// <summary>Reads one step; text that does not hold two amounts is logged and gives an empty step (0 points, free).</summary>
    public static TechCostNode Parse(string? text)
    {
        string[] parts = (text ?? string.Empty).Split(',');
        if (parts.Length == 2
            && AmountText.TryRead(parts[0], out BigInteger count, out string? error)
            && AmountText.TryRead(parts[1], out BigInteger cost, out error))
        {
            // an E-form count past int saturates rather than wrapping
            return new TechCostNode { count = Saturate(count), cost = cost };
        }
        GameDebug.LogError("TechCostNode \"" + text + "\": expected two amounts (points, cost)");
        return new TechCostNode();
    }

    // the number's own conversion saturates at int.MaxValue; a negative count or cost reads as 0
    private static int Saturate(BigInteger v) => Math.Max(0, (int)v);

    public override string ToString() => count + "," + cost;
}
