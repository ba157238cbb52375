using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// The transform of user-interface objects: a rectangle placed by anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), an anchored position and a size delta. The space is y-up with
/// the origin at the bottom left; world space is screen pixels (y-up), set by the root canvas.
/// </summary>
/// <remarks>
/// The anchored position is the stored value; <see cref="localPosition"/> is derived from it and the parent's
/// rectangle, so a child anchored to an edge follows that edge when the parent is resized.
/// </remarks>
public sealed class RectTransform : Transform
{
    [Authored]
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Authored]
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Authored]
    private Vector2 _pivot = new(0.5f, 0.5f);
    [Authored]
    private Vector2 _anchoredPosition;
    [Authored]
    private Vector2 _sizeDelta = new(100, 100);
    [Authored]
    private float _z;

    /// <summary>Extra scale about the rectangle's centre applied when drawing only (press feedback); not part of hit tests.</summary>
    internal float _drawScale = 1f;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle is positioned, rotated and scaled about, as a fraction of its size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set
        {
            Placement before = Now;
            _anchoredPosition = new Vector2(value.X, value.Y);
            _z = value.Z;
            NoteIfMoved(before);
        }
    }

    /// <summary>Size beyond the distance between the anchors (equals the size when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Placement before = Now;
            Vector2 offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            NoteIfMoved(before);
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Placement before = Now;
            Vector2 offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            NoteIfMoved(before);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            Vector2 r = AnchorReference();
            return new Vector3(r.X + _anchoredPosition.X, r.Y + _anchoredPosition.Y, _z);
        }
        set
        {
            Placement before = Now;
            Vector2 r = AnchorReference();
            _anchoredPosition = new Vector2(value.X - r.X, value.Y - r.Y);
            _z = value.Z;
            NoteIfMoved(before);
        }
    }

    protected internal override Transform? spaceParent => _screenRoot ? null : parent;

    /// <summary>The rectangle in its own local space: (-pivot x size, size).</summary>
    public RectF rect
    {
        get
        {
            Vector2 size = SizeFor(ParentSize());
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int a = (int)axis;
        Vector2 parentSize = ParentSize();
        Vector2 sd = _sizeDelta;
        if (a == 0)
            sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        Set(ref _sizeDelta, sd);
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> inside it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Placement before = Now;
        bool vertical = edge is Edge.Top or Edge.Bottom;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        if (vertical)
        {
            _anchorMin.Y = _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        else
        {
            _anchorMin.X = _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        NoteIfMoved(before);
    }

    /// <summary>Anchors stretched over the whole parent with no offsets.</summary>
    public void Stretch()
    {
        Placement before = Now;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        NoteIfMoved(before);
    }

    // ---- change notes: what the hit test depends on (SceneChanges) ----

    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, float Z);

    private Placement Now => new(_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta, _z);

    private void NoteIfMoved(in Placement before)
    {
        if (before != Now)
        {
            SceneChanges.Moved(this);
            LayoutChanges.Note(Owner);
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        SceneChanges.Moved(this);
        LayoutChanges.Note(Owner);
    }

    /// <summary>Set by a root canvas: the rectangle lives in screen space whatever its parent.</summary>
    internal bool _screenRoot
    {
        get => _isScreenRoot;
        set
        {
            if (_isScreenRoot == value)
                return;
            _isScreenRoot = value;
            SceneChanges.Note();
            LayoutChanges.Note(Owner);
        }
    }

    private bool _isScreenRoot;

    /// <summary>Corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed", nameof(corners));
        RectF r = rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    public void GetLocalCorners(Vector3[] corners) => GetLocalCorners(corners.AsSpan());

    /// <summary>Corners in world (y-up screen) space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        Matrix3x2 m = localToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = Vector2.Transform(new Vector2(corners[i].X, corners[i].Y), m);
            corners[i] = new Vector3(p, corners[i].Z);
        }
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Local (y-up) to world (y-up screen pixels) as an affine matrix.</summary>
    public Matrix3x2 localToWorldMatrix => UiMath.WorldMatrix(this);

    public Matrix3x2 worldToLocalMatrix => Matrix3x2.Invert(localToWorldMatrix, out Matrix3x2 inv) ? inv : default;

    /// <summary>The nearest canvas up the hierarchy (this object's own included), or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    // ---- the placement maths, shared with the draw and hit-test walks ----

    /// <summary>Size of the parent rectangle; zero when the parent is not a rect transform or this is a root canvas.</summary>
    internal Vector2 ParentSize()
    {
        if (spaceParent is RectTransform p)
        {
            RectF r = p.rect;
            return new Vector2(r.Width, r.Height);
        }
        return Vector2.Zero;
    }

    internal Vector2 SizeFor(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 AnchorReference()
    {
        if (spaceParent is RectTransform p)
        {
            RectF pr = p.rect;
            return AnchorReference(new Vector2(pr.Width, pr.Height), p._pivot);
        }
        return Vector2.Zero;
    }

    /// <summary>The point in the parent's space the anchored position is measured from.</summary>
    internal Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        Vector2 t = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return -parentPivot * parentSize + parentSize * t;
    }

    /// <summary>
    /// Local-to-parent matrix for a parent rectangle of the given size and pivot, and this rectangle's size.
    /// With <paramref name="withDrawScale"/> the press scale about the centre is included (drawing only).
    /// </summary>
    internal Matrix3x2 LocalMatrix(Vector2 parentSize, Vector2 parentPivot, bool withDrawScale, out Vector2 size)
    {
        size = SizeFor(parentSize);
        Vector2 pos = AnchorReference(parentSize, parentPivot) + _anchoredPosition;
        Matrix3x2 m = UiMath.Trs(pos, localRotationZ, new Vector2(localScale.X, localScale.Y));
        if (withDrawScale && _drawScale != 1f)
        {
            Vector2 c = new((0.5f - _pivot.X) * size.X, (0.5f - _pivot.Y) * size.Y);
            m = Matrix3x2.CreateScale(_drawScale, c) * m;
        }
        return m;
    }
}
