using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// Position, scale and rotation (about z, in degrees) of an object relative to its parent.
/// Every object has one; UI objects carry the rect variant.
/// </summary>
public class Transform : Component
{
    [Authored]
    private Vector3 _localPosition;

    /// <summary>Position relative to the parent. Rect transforms derive it from their anchors.</summary>
    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
                return;
            _localPosition = value;
            SceneChanges.Moved(this);
        }
    }

    [Authored]
    private Vector3 _localScale = Vector3.One;

    // for the event system (SceneChanges): the round this was last listed as moved in, and the world bounds of this
    // subtree where the pointer's last hit test reached it (with that test's number). Bookkeeping, not the object's
    // state.
    [Bookkeeping]
    internal long _movedRound;

    [Bookkeeping]
    internal HitBox _hitBounds;

    [Bookkeeping]
    internal long _hitStamp;
    [Authored]
    private float _localRotationZ;

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
                return;
            _localScale = value;
            SceneChanges.Moved(this);
        }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise (y-up space).</summary>
    public float localRotationZ
    {
        get => _localRotationZ;
        set
        {
            if (_localRotationZ == value)
                return;
            _localRotationZ = value;
            SceneChanges.Moved(this);
        }
    }

    public Transform? parent => gameObject.parent?.transform;

    public int childCount => gameObject.ChildCount;

    public Transform GetChild(int index) => gameObject.GetChild(index).transform;

    /// <summary>
    /// The transform whose space the local position is measured in: the parent, except for objects that
    /// live in screen space whatever their parent (a root canvas).
    /// </summary>
    protected internal virtual Transform? spaceParent => parent;

    /// <summary>Maps a point of this transform's local space into world space.</summary>
    public virtual Vector3 LocalToWorld(Vector3 local)
    {
        Vector3 p = Apply(local);
        return spaceParent?.LocalToWorld(p) ?? p;
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public virtual Vector3 WorldToLocal(Vector3 world)
    {
        Vector3 p = spaceParent?.WorldToLocal(world) ?? world;
        return Unapply(p);
    }

    /// <summary>World position of this transform's origin.</summary>
    public Vector3 position
    {
        get => spaceParent?.LocalToWorld(localPosition) ?? localPosition;
        set => localPosition = spaceParent?.WorldToLocal(value) ?? value;
    }

    public Vector3 lossyScale
    {
        get
        {
            Vector3 s = localScale;
            Transform? p = spaceParent;
            while (p != null)
            {
                s *= p.localScale;
                p = p.spaceParent;
            }
            return s;
        }
    }

    /// <summary>Local point to parent space: scale, rotate, translate.</summary>
    protected Vector3 Apply(Vector3 v)
    {
        v *= localScale;
        if (localRotationZ != 0)
        {
            float r = localRotationZ * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            v = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        }
        return v + localPosition;
    }

    /// <summary>Parent-space point to local space: the inverse of <see cref="Apply"/>.</summary>
    protected Vector3 Unapply(Vector3 v)
    {
        v -= localPosition;
        if (localRotationZ != 0)
        {
            float r = -localRotationZ * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            v = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        }
        return new Vector3(
            localScale.X == 0 ? 0 : v.X / localScale.X,
            localScale.Y == 0 ? 0 : v.Y / localScale.Y,
            localScale.Z == 0 ? 0 : v.Z / localScale.Z);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        Vector3 world = position;
        gameObject.SetParent(newParent?.gameObject);
        if (worldPositionStays)
            position = world;
    }

    public int GetSiblingIndex() => gameObject.SiblingIndex;

    public void SetSiblingIndex(int index) => gameObject.SiblingIndex = index;

    public void SetAsLastSibling() => gameObject.SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => gameObject.SiblingIndex = 0;

    public Transform? Find(string path) => gameObject.FindPath(path)?.transform;
}
