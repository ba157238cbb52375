namespace Veltaro.UI.Components;

/// <summary>A polygon hit area in the local space of its object's rectangle (pivot at the origin).</summary>
public class PolygonCollider2D : Component
{
    /// <summary>The corners in order, local units.</summary>
    public Vector2[] points = [];

    /// <summary>True when the world point lies inside the polygon (even-odd rule; the edge counts as inside on one side).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (points.Length < 3)
            return false;
        Matrix3x2 toLocal = transform is RectTransform rt ? rt.worldToLocalMatrix : Matrix3x2.Identity;
        return Contains(points, Vector2.Transform(worldPoint, toLocal));
    }

    public static bool Contains(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[i], b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
