/*
 * Gives the signed distance from a point to a thick polyline with round ends and joins. The
 * constructor turns the points into segment starts, vectors and inverse squared lengths, and
 * Distance scans these for the nearest segment. Nothing changes after construction, so the bounds
 * stay valid.
 */
using System.Numerics;

namespace Veltaro.Engine;

internal sealed class StrokeShape : SdfShape
{
    private readonly Vector2[] _a;      // segment starts
    private readonly Vector2[] _ab;     // segment vectors
    private readonly float[] _invLen2;
    private readonly float _halfWidth;
    private readonly RectF _bounds;

    public StrokeShape(Vector2[] points, float halfWidth, bool closed)
    {
        if (points.Length == 0)
            throw new ArgumentException("A stroke needs at least one point", nameof(points));
        _halfWidth = halfWidth;
        // Three points give 2 segments when open and 3 when closed. A single point gives one
        // zero-length segment, a dot, and closing two points adds nothing.
        int segments = points.Length == 1 ? 1 : points.Length - 1 + (closed && points.Length > 2 ? 1 : 0);
        _a = new Vector2[segments];
        _ab = new Vector2[segments];
        _invLen2 = new float[segments];
        for (int i = 0; i < segments; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points.Length == 1 ? a : points[(i + 1) % points.Length];
            _a[i] = a;
            _ab[i] = b - a;
            float len2 = Vector2.Dot(b - a, b - a);
            // Zero here keeps h at 0 in Distance, so a degenerate segment acts as its start point
            // and nothing divides by zero.
            _invLen2[i] = len2 <= 1e-12f ? 0 : 1 / len2;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector2 p in points)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        _bounds = Inflate(new RectF(x0, y0, x1 - x0, y1 - y0), halfWidth);
    }

    public override float Distance(Vector2 p)
    {
        Vector2[] a = _a, ab = _ab;
        float[] inv = _invLen2;
        float d = float.MaxValue;
        for (int i = 0; i < a.Length; i++)
        {
            Vector2 pa = p - a[i];
            float h = Clamp01(Vector2.Dot(pa, ab[i]) * inv[i]);
            Vector2 q = pa - ab[i] * h;
            float qq = Vector2.Dot(q, q);
            d = qq < d ? qq : d;
        }
        // Negative inside the stroke: 1 from the centre line with a half-width of 3 gives -2.
        return MathF.Sqrt(d) - _halfWidth;
    }

    public override RectF Bounds => _bounds;

    internal override bool BoxBounded => true;
}
