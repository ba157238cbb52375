namespace Veltaro.Engine.UI;

/// <summary>
/// Says, where a layout is made, that this node and everything under it lie over another part of the screen on
/// purpose (a badge on its button, a label on its own picture), so <see cref="LayoutCheck"/> does not report it.
/// </summary>
public sealed class LayoutOverlap : Component
{
    /// <summary>What the node may lie over, with everything under it; null for the node's parent.</summary>
    public GameObject? over;

    /// <summary>The node moves across the whole screen (a drifting pickup) and passes over anything on its way.</summary>
    public bool overAnything;

    /// <summary>Marks <paramref name="node"/> as lying over <paramref name="target"/> (its parent when null) on purpose.</summary>
    public static LayoutOverlap Declare(GameObject node, GameObject? target = null)
    {
        LayoutOverlap mark = node.GetComponent<LayoutOverlap>() ?? node.AddComponent<LayoutOverlap>();
        mark.over = target;
        return mark;
    }

    /// <summary>Marks <paramref name="node"/> as moving across the screen over anything on its way, on purpose.</summary>
    public static LayoutOverlap DeclareDrifting(GameObject node)
    {
        LayoutOverlap mark = Declare(node);
        mark.overAnything = true;
        return mark;
    }

    /// <summary>Whether a mark on <paramref name="a"/> or above it, or on <paramref name="b"/> or above it, covers the other.</summary>
    public static bool Allows(GameObject a, GameObject b) => Covers(a, b) || Covers(b, a);

    private static bool Covers(GameObject node, GameObject other)
    {
        for (GameObject? g = node; g != null; g = g.parent)
        {
            if (g.GetComponent<LayoutOverlap>() is not { } mark || !mark.enabled)
                continue;
            GameObject? target = mark.over ?? g.parent;
            if (mark.overAnything || target == null || IsWithin(other, target))
                return true;
        }
        return false;
    }

    internal static bool IsWithin(GameObject node, GameObject root)
    {
        for (GameObject? g = node; g != null; g = g.parent)
        {
            if (g == root)
                return true;
        }
        return false;
    }
}
