namespace Veltaro.ProductLines.Components;

/// <summary>The production-line diagram's geometry, apart from the scene: link lines, the map's size, the strip's step and the opening view.</summary>
public static class ProductLineLayout
{
    /// <summary>Extra height under the diagram, so the lowest nodes clear the view's edge.</summary>
    public const float BottomMargin = 150;

    /// <summary>
    /// A link line from <paramref name="start"/> to <paramref name="end"/>: its length, and its turn about the view
    /// axis in degrees (counter-clockwise), minus the signed angle from start − end to the left direction.
    /// </summary>
    public static (float Length, float Rotation) Link(Vector2 start, Vector2 end)
    {
        Vector2 d = start - end;
        float length = d.Length();
        if (length < 1e-4f)
            return (0, 0);
        // the signed angle from d to (-1, 0), counter-clockwise positive: atan2(cross, dot)
        float angle = MathF.Atan2(d.Y, -d.X) * 180f / MathF.PI;
        return (length, -angle);
    }

    /// <summary>
    /// The diagram's size from its factory nodes: width = max(0, largest x) + half a factory bar + half a product
    /// bar, height = max(0, −smallest y) + half of each bar's height, at least <paramref name="minHeight"/>. The
    /// map gets <see cref="BottomMargin"/> more height than its node layers.
    /// </summary>
    public static (Vector2 Map, Vector2 Layers) MapSize(IEnumerable<Vector2> factoryPositions, Vector2 factoryBar, Vector2 productBar, float minHeight)
    {
        float x = 0, y = 0;
        foreach (Vector2 p in factoryPositions)
        {
            x = MathF.Max(x, p.X);
            y = MathF.Max(y, -p.Y);
        }
        float width = x + factoryBar.X / 2 + productBar.X / 2;
        float height = MathF.Max(y + factoryBar.Y / 2 + productBar.Y / 2, minHeight);
        return (new Vector2(width, height + BottomMargin), new Vector2(width, height));
    }

    /// <summary>
    /// How far one arrow press moves the strip's normalised position (one bar): 1 ÷ (count − viewport ÷ bar width);
    /// null when the bars fit the viewport, so the strip cannot move and both arrows stay grey.
    /// </summary>
    public static float? StripStep(int count, float viewportWidth, float barWidth)
    {
        if (count <= 0 || barWidth <= 0 || viewportWidth >= barWidth * count)
            return null;
        float hidden = count - viewportWidth / barWidth;
        return hidden > 1e-4f ? 1f / hidden : null;
    }

    /// <summary>The strip can move back (its position above 0.01) or on (below 0.99), when it can move at all.</summary>
    public static (bool Before, bool Next) StripArrows(float? step, float position) =>
        step == null ? (false, false) : (position > 0.01f, position < 0.99f);

    /// <summary>
    /// The map's position (its centre against the view's) that brings a bar at <paramref name="bar"/> (in the
    /// map's own frame, about its centre) of size <paramref name="barSize"/> into view at scale
    /// <paramref name="scale"/>: −(bar + (−width, 1.5 × height)) × scale, per axis, kept so the view never shows
    /// past the map's edges (a map smaller than the view stays centred).
    /// </summary>
    public static Vector2 Focus(Vector2 bar, Vector2 barSize, float scale, Vector2 view, Vector2 map)
    {
        Vector2 at = -(bar + new Vector2(-barSize.X, 1.5f * barSize.Y)) * scale;
        Vector2 over = map * scale - view;
        return new Vector2(Within(at.X, over.X), Within(at.Y, over.Y));
    }

    private static float Within(float v, float over) => over <= 0 ? 0 : Math.Clamp(v, -over / 2, over / 2);
}
