namespace Veltaro.Engine;

/// <summary>Is shown each drawable the draw pass draws, in the order the pass finds them.</summary>
internal interface IDrawnVisitor
{
    void Visit(IDrawable drawable);
}

/// <summary>
/// What the draw pass draws below an object: the enabled drawables of live, active, non-template objects in
/// hierarchy order, not descending below a drawable that draws its own subtree. The draw pass and the event
/// system's canvas list both walk it here, so what takes presses is what is seen.
/// </summary>
internal static class DrawnTree
{
    /// <summary>Shows <paramref name="visitor"/> every drawable drawn under <paramref name="go"/> (a struct visitor: no allocation per frame).</summary>
    public static void Walk<T>(GameObject go, ref T visitor) where T : struct, IDrawnVisitor
    {
        if (go._destroyed || !go.activeSelf || go._isTemplate)
            return;
        bool descend = true;
        // Index loops: a foreach over the read-only list views would box an enumerator per object every frame.
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is IDrawable d && c._enabledHooked)
            {
                visitor.Visit(d);
                if (d.DrawsChildren)
                    descend = false;
            }
        }
        if (!descend)
            return;
        IReadOnlyList<GameObject> children = go.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], ref visitor);
    }
}
