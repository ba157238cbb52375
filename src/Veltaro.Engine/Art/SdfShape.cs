using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// A 2-D shape given by its signed distance: negative inside, positive outside, in pixels of the image
/// it is painted on (origin top left, y down). Painting turns the distance into anti-aliased coverage,
/// so every shape gets smooth edges and free outlines (the same shape grown by the outline width).
/// </summary>
public abstract class SdfShape
{
    /// <summary>Signed distance from <paramref name="p"/> to the shape's edge.</summary>
    public abstract float Distance(Vector2 p);

    /// <summary>A box that holds every point with a negative distance (painting skips the rest).</summary>
    public abstract RectF Bounds { get; }

    /// <summary>
    /// True when, outside <see cref="Bounds"/>, the distance is never below the distance to that box (true for
    /// exact distances; cuts and intersections underestimate and say false). Unions use it to skip parts.
    /// </summary>
    internal virtual bool BoxBounded => false;

    /// <summary>0..1 clamp without the library's NaN and argument checks (inputs here are finite).</summary>
    internal static float Clamp01(float t) => t < 0 ? 0 : t > 1 ? 1 : t;

    /// <summary>Distance from a point to a box (0 inside it).</summary>
    internal static float BoxDistance(Vector2 p, in RectF b)
    {
        float dx = MathF.Max(MathF.Max(b.X - p.X, p.X - b.XMax), 0);
        float dy = MathF.Max(MathF.Max(b.Y - p.Y, p.Y - b.YMax), 0);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // ---- primitives ----

    public static SdfShape Circle(Vector2 center, float radius) => new CircleShape(center, radius);

    public static SdfShape Circle(float cx, float cy, float radius) => new CircleShape(new Vector2(cx, cy), radius);

    /// <summary>A rectangle with rounded corners (<paramref name="radius"/> 0 gives sharp corners).</summary>
    public static SdfShape RoundedRect(RectF rect, float radius) => new RoundedBoxShape(rect, radius);

    public static SdfShape RoundedRect(float x, float y, float width, float height, float radius) =>
        new RoundedBoxShape(new RectF(x, y, width, height), radius);

    /// <summary>A closed polygon (either winding); exact distance, sharp corners.</summary>
    public static SdfShape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A line from a to b with round ends, <paramref name="width"/> thick.</summary>
    public static SdfShape Segment(Vector2 a, Vector2 b, float width) => new StrokeShape([a, b], width / 2, closed: false);

    /// <summary>Connected lines through the points with round joins and ends.</summary>
    public static SdfShape Polyline(IReadOnlyList<Vector2> points, float width, bool closed = false) =>
        new StrokeShape(points.ToArray(), width / 2, closed);

    /// <summary>A band between two radii.</summary>
    public static SdfShape Ring(Vector2 center, float radius, float width) => new RingShape(center, radius, width / 2);

    /// <summary>A regular polygon with <paramref name="sides"/> corners on a circle; the first corner points up, turned by <paramref name="rotationDeg"/>.</summary>
    public static SdfShape RegularPolygon(Vector2 center, float radius, int sides, float rotationDeg = 0)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDeg - 90 + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return new PolygonShape(pts);
    }

    /// <summary>A star with <paramref name="points"/> tips; <paramref name="innerRatio"/> is the inner radius over the outer.</summary>
    public static SdfShape Star(Vector2 center, float radius, int points = 5, float innerRatio = 0.5f, float rotationDeg = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? radius : radius * innerRatio;
            float a = (rotationDeg - 90 + 180f * i / points) * MathF.PI / 180f;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return new PolygonShape(pts);
    }

    /// <summary>
    /// A drop: a round belly of <paramref name="radius"/> at <paramref name="bellyCenter"/> with a tip
    /// <paramref name="height"/> above the belly's centre.
    /// </summary>
    public static SdfShape Drop(Vector2 bellyCenter, float radius, float height)
    {
        height = MathF.Max(height, radius * 1.05f);
        Vector2 tip = bellyCenter - new Vector2(0, height);
        // The sides are tangent to the belly: the tangent points lie where the radius meets the tip line at a right angle.
        float sin = radius / height;
        float cos = MathF.Sqrt(1 - sin * sin);
        float along = radius * sin; // the tangent points sit this far above the centre
        float across = radius * cos;
        Vector2 left = bellyCenter + new Vector2(-across, -along);
        Vector2 right = bellyCenter + new Vector2(across, -along);
        return Union(new CircleShape(bellyCenter, radius), new PolygonShape([tip, right, bellyCenter, left]));
    }

    /// <summary>A cog: a disc with <paramref name="teeth"/> rounded teeth reaching out to <paramref name="outerRadius"/>.</summary>
    public static SdfShape Gear(Vector2 center, float outerRadius, int teeth = 8, float toothDepth = 0.24f, float rotationDeg = 0)
    {
        float body = outerRadius * (1 - toothDepth);
        var parts = new List<SdfShape> { new CircleShape(center, body) };
        float toothHalfWidth = MathF.PI * body / teeth * 0.48f;
        for (int i = 0; i < teeth; i++)
        {
            float angle = rotationDeg + 360f * i / teeth;
            var tooth = new RoundedBoxShape(
                new RectF(center.X - toothHalfWidth, center.Y - outerRadius, toothHalfWidth * 2, outerRadius - body + body * 0.3f),
                toothHalfWidth * 0.35f);
            parts.Add(tooth.Rotate(center, angle));
        }
        return new UnionShape(parts.ToArray());
    }

    /// <summary>A pointed oval (the lens of two overlapping circles), horizontal at angle 0, turned clockwise by <paramref name="rotationDeg"/>.</summary>
    public static SdfShape Leaf(Vector2 center, float length, float width, float rotationDeg)
    {
        // Two circles whose intersection is a lens length long and width wide.
        float h = length / 2, w = width / 2;
        float r = (h * h + w * w) / (2 * w);
        float off = r - w;
        SdfShape lens = new IntersectShape(new CircleShape(center + new Vector2(0, off), r), new CircleShape(center - new Vector2(0, off), r));
        return lens.Rotate(center, rotationDeg);
    }

    // ---- combinators ----

    public static SdfShape Union(params SdfShape[] shapes) => shapes.Length == 1 ? shapes[0] : new UnionShape(shapes);

    public static SdfShape Intersect(SdfShape a, SdfShape b) => new IntersectShape(a, b);

    /// <summary>This shape with <paramref name="cut"/> removed.</summary>
    public SdfShape Subtract(SdfShape cut) => new SubtractShape(this, cut);

    /// <summary>Grows the shape by <paramref name="amount"/> pixels on every side (negative shrinks); corners round off.</summary>
    public SdfShape Expand(float amount) => new ExpandShape(this, amount);

    public SdfShape Translate(Vector2 offset) => new TranslateShape(this, offset);

    /// <summary>Turns the shape clockwise (y down) by degrees about <paramref name="pivot"/>.</summary>
    public SdfShape Rotate(Vector2 pivot, float degrees) => degrees == 0 ? this : new RotateShape(this, pivot, degrees);

    /// <summary>Scales the shape uniformly about <paramref name="pivot"/>.</summary>
    public SdfShape Scale(Vector2 pivot, float factor) =>
        factor > 0 ? new ScaleShape(this, pivot, factor) : throw new ArgumentOutOfRangeException(nameof(factor), "A shape scales by a positive factor");

    /// <summary>A band <paramref name="width"/> thick centred on the shape's edge.</summary>
    public SdfShape Outline(float width) => new OnionShape(this, width / 2);

    internal static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    internal static RectF UnionRect(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.XMax, b.XMax), y1 = MathF.Max(a.YMax, b.YMax);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float len2 = Vector2.Dot(ba, ba);
        float h = len2 <= 1e-12f ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0, 1);
        return (pa - ba * h).Length();
    }
}

internal sealed class CircleShape(Vector2 center, float radius) : SdfShape
{
    public override float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;

    public override RectF Bounds => new(center.X - radius, center.Y - radius, 2 * radius, 2 * radius);

    internal override bool BoxBounded => true;
}

internal sealed class RoundedBoxShape : SdfShape
{
    private readonly Vector2 _center;
    private readonly Vector2 _half;
    private readonly float _radius;
    private readonly RectF _rect;

    public RoundedBoxShape(RectF rect, float radius)
    {
        _rect = rect;
        _center = rect.Center;
        _half = new Vector2(rect.Width / 2, rect.Height / 2);
        _radius = Math.Clamp(radius, 0, MathF.Min(_half.X, _half.Y));
    }

    public override float Distance(Vector2 p)
    {
        Vector2 q = Vector2.Abs(p - _center) - _half + new Vector2(_radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - _radius;
    }

    public override RectF Bounds => _rect;

    internal override bool BoxBounded => true;
}

internal sealed class RingShape(Vector2 center, float radius, float halfWidth) : SdfShape
{
    public override float Distance(Vector2 p) => MathF.Abs(Vector2.Distance(p, center) - radius) - halfWidth;

    public override RectF Bounds => Inflate(new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), halfWidth);

    internal override bool BoxBounded => true;
}

internal sealed class IntersectShape(SdfShape a, SdfShape b) : SdfShape
{
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));

    public override RectF Bounds => a.Bounds.Intersect(b.Bounds);
}

internal sealed class SubtractShape(SdfShape a, SdfShape cut) : SdfShape
{
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -cut.Distance(p));

    public override RectF Bounds => a.Bounds;
}

internal sealed class ExpandShape(SdfShape inner, float amount) : SdfShape
{
    public override float Distance(Vector2 p) => inner.Distance(p) - amount;

    public override RectF Bounds => Inflate(inner.Bounds, MathF.Max(amount, 0));

    // Shrinking keeps the inner box, which still bounds the smaller shape; growing inflates it alike.
    internal override bool BoxBounded => inner.BoxBounded;
}

internal sealed class OnionShape(SdfShape inner, float halfWidth) : SdfShape
{
    public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - halfWidth;

    public override RectF Bounds => Inflate(inner.Bounds, halfWidth);
}

internal sealed class TranslateShape(SdfShape inner, Vector2 offset) : SdfShape
{
    public override float Distance(Vector2 p) => inner.Distance(p - offset);

    public override RectF Bounds
    {
        get
        {
            RectF b = inner.Bounds;
            return new RectF(b.X + offset.X, b.Y + offset.Y, b.Width, b.Height);
        }
    }

    internal override bool BoxBounded => inner.BoxBounded;
}

internal sealed class RotateShape : SdfShape
{
    private readonly SdfShape _inner;
    private readonly Vector2 _pivot;
    private readonly float _cos, _sin;
    private readonly RectF _bounds;

    public RotateShape(SdfShape inner, Vector2 pivot, float degrees)
    {
        _inner = inner;
        _pivot = pivot;
        float r = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(r);
        _sin = MathF.Sin(r);
        // The turned corners of the inner box bound the turned shape.
        RectF b = inner.Bounds;
        Span<Vector2> corners = [new(b.X, b.Y), new(b.XMax, b.Y), new(b.X, b.YMax), new(b.XMax, b.YMax)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector2 c in corners)
        {
            Vector2 q = Turn(c - pivot, _cos, _sin) + pivot;
            x0 = MathF.Min(x0, q.X);
            y0 = MathF.Min(y0, q.Y);
            x1 = MathF.Max(x1, q.X);
            y1 = MathF.Max(y1, q.Y);
        }
        _bounds = new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static Vector2 Turn(Vector2 v, float c, float s) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);

    public override float Distance(Vector2 p) => _inner.Distance(Turn(p - _pivot, _cos, -_sin) + _pivot);

    public override RectF Bounds => _bounds;

    internal override bool BoxBounded => _inner.BoxBounded;
}

internal sealed class ScaleShape(SdfShape inner, Vector2 pivot, float factor) : SdfShape
{
    public override float Distance(Vector2 p) => inner.Distance((p - pivot) / factor + pivot) * factor;

    public override RectF Bounds
    {
        get
        {
            RectF b = inner.Bounds;
            return new RectF((b.X - pivot.X) * factor + pivot.X, (b.Y - pivot.Y) * factor + pivot.Y, b.Width * factor, b.Height * factor);
        }
    }

    internal override bool BoxBounded => inner.BoxBounded;
}
