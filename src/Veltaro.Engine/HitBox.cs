using System.Numerics;

namespace Veltaro.Engine;

/// <summary>An axis-aligned box in world space (y-up screen pixels); the default is empty.</summary>
internal struct HitBox
{
    private float _minX, _minY, _maxX, _maxY;
    private bool _any;

    /// <summary>Widens the box to hold the four corners of a local rectangle under a world matrix.</summary>
    public void Add(in Matrix3x2 world, float x, float y, float w, float h)
    {
        Add(Vector2.Transform(new Vector2(x, y), world));
        Add(Vector2.Transform(new Vector2(x + w, y), world));
        Add(Vector2.Transform(new Vector2(x, y + h), world));
        Add(Vector2.Transform(new Vector2(x + w, y + h), world));
    }

    public void Add(in HitBox other)
    {
        if (!other._any)
            return;
        Add(new Vector2(other._minX, other._minY));
        Add(new Vector2(other._maxX, other._maxY));
    }

    private void Add(Vector2 p)
    {
        if (!_any)
        {
            _minX = _maxX = p.X;
            _minY = _maxY = p.Y;
            _any = true;
            return;
        }
        _minX = MathF.Min(_minX, p.X);
        _minY = MathF.Min(_minY, p.Y);
        _maxX = MathF.Max(_maxX, p.X);
        _maxY = MathF.Max(_maxY, p.Y);
    }

    /// <summary>The point lies in the box widened by <paramref name="margin"/> (rounding between two ways of placing it).</summary>
    public readonly bool Contains(Vector2 p, float margin = 1f) =>
        _any && p.X >= _minX - margin && p.X <= _maxX + margin && p.Y >= _minY - margin && p.Y <= _maxY + margin;
}
