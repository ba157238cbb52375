/*
 * Joins shapes into one whose distance is the smallest among its parts, using their boxes to avoid
 * needless measuring. The bounds are computed once and the array is kept, so its contents must not
 * change afterwards.
 */
using System.Numerics;

namespace Veltaro.Engine;

internal sealed class UnionShape : SdfShape
{
    private readonly SdfShape[] _parts;
    private readonly RectF _bounds;

    public UnionShape(SdfShape[] parts)
    {
        if (parts.Length == 0)
            throw new ArgumentException("A union needs at least one shape", nameof(parts));
        _parts = parts;
        _bounds = parts[0].Bounds;
        for (int i = 1; i < parts.Length; i++)
            _bounds = UnionRect(_bounds, parts[i].Bounds);
    }

    public override float Distance(Vector2 p)
    {
        float d = float.MaxValue;
        SdfShape[] parts = _parts;
        for (int i = 0; i < parts.Length; i++)
        {
            SdfShape s = parts[i];
            // A part whose box is farther than the best so far cannot be nearer itself.
            if (s.BoxBounded)
            {
                float bd = BoxDistance(p, s.Bounds);
                // Once d is negative, a bd of 0 would pass the second test although that part may
                // lie deeper, hence bd > 0.
                if (bd > 0 && bd >= d)
                    continue;
            }
            d = MathF.Min(d, s.Distance(p));
        }
        return d;
    }

    public override RectF Bounds => _bounds;

    internal override bool BoxBounded
    {
        // One part without the flag clears it for the union, so an enclosing union measures it
        // every time.
        get
        {
            foreach (SdfShape s in _parts)
            {
                if (!s.BoxBounded)
                    return false;
            }
            return true;
        }
    }
}
