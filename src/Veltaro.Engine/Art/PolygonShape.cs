/*
 * Gives the signed distance to a closed polygon. The constructor works out each edge's vector,
 * inverse squared length and the bounding box, so Distance needs no division per edge. Entry i of
 * each array belongs to the edge from corner i to the one before it, corner 0 joining the last.
 * The caller's array is kept, not copied, so moving a point later would leave these values stale.
 */
using System.Numerics;

namespace Veltaro.Engine;

internal sealed class PolygonShape : SdfShape
{
    private readonly Vector2[] _v;
    private readonly Vector2[] _edge;   // from each corner to the previous one
    private readonly float[] _invLen2;
    private readonly RectF _bounds;

    public PolygonShape(Vector2[] points)
    {
        if (points.Length < 3)
            throw new ArgumentException("A polygon needs at least three points", nameof(points));
        _v = points;
        _edge = new Vector2[points.Length];
        _invLen2 = new float[points.Length];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            Vector2 e = points[j] - points[i];
            _edge[i] = e;
            float len2 = Vector2.Dot(e, e);
            // A repeated corner makes a zero-length edge; 0 here pins t to 0, so the distance is
            // taken to the corner.
            _invLen2[i] = len2 <= 1e-12f ? 0 : 1 / len2;
            x0 = MathF.Min(x0, points[i].X);
            y0 = MathF.Min(y0, points[i].Y);
            x1 = MathF.Max(x1, points[i].X);
            y1 = MathF.Max(y1, points[i].Y);
        }
        _bounds = new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public override float Distance(Vector2 p)
    {
        // Nearest edge for the distance, crossing count for the sign.
        Vector2[] v = _v, edge = _edge;
        float[] inv = _invLen2;
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = edge[i];
            Vector2 w = p - v[i];
            // Edge (0,0) to (4,0) with p (6,3): 24/16 = 1.5 clamps to 1, leaving b = (2,3).
            float t = Clamp01(Vector2.Dot(w, e) * inv[i]);
            Vector2 b = w - e * t;
            float bb = Vector2.Dot(b, b);
            d = bb < d ? bb : d;
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips when the edge crosses p's horizontal line to its right; the half-open test
            // counts a shared corner once.
            inside ^= (c1 == c2) & (c2 == c3);
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    public override RectF Bounds => _bounds;

    internal override bool BoxBounded => true;
}
