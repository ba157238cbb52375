using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Base of the layout groups: arranges the active children of its object that do not ignore layout.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    [Authored]
    private RectOffset _padding;

    public RectOffset padding
    {
        get => _padding;
        set => LayoutChanges.Set(ref _padding, value, Owner);
    }

    [Authored]
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => LayoutChanges.Set(ref _childAlignment, value, Owner);
    }

    /// <summary>The children laid out in the current pass, in sibling order.</summary>
    protected readonly List<RectTransform> rectChildren = new();

    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    public RectTransform rectTransform => this.Rect();

    public float minWidth => _totalMin.X;
    public float preferredWidth => _totalPreferred.X;
    public float flexibleWidth => _totalFlexible.X;
    public float minHeight => _totalMin.Y;
    public float preferredHeight => _totalPreferred.Y;
    public float flexibleHeight => _totalFlexible.Y;
    public int layoutPriority => 0;

    /// <summary>
    /// Lists the children to lay out; a pass runs the horizontal input before the vertical one, and the list it makes
    /// serves both axes (nothing in a pass switches a child on or off, or changes whether layouts ignore it).
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected internal override void OnEnable() => EventSystem.Ensure().Layout.Register(this);

    protected internal override void OnDisable() => EventSystem.current?.Layout.Unregister(this);

    /// <summary>
    /// The children looked at to list the ones laid out, over this group's life: each of its children once a pass
    /// (the tests' checking pass left out).
    /// </summary>
    public long ChildrenLooked { get; private set; }

    protected void CollectChildren()
    {
        rectChildren.Clear();
        IReadOnlyList<GameObject> children = gameObject.Children;
        if (!LayoutChanges.S.Checking)
            ChildrenLooked += children.Count;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject c = children[i];
            if (c._destroyed || !c.activeSelf || c.transform is not RectTransform rt || LayoutUtility.IsIgnored(c))
                continue;
            rectChildren.Add(rt);
        }
    }

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    /// <summary>0 (left/top), 0.5 or 1 (right/bottom) along an axis, from <see cref="childAlignment"/>.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Distance from the left (axis 0) or top (axis 1) edge where content of the given size starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        RectF r = rectTransform.rect;
        float available = axis == 0 ? r.Width : r.Height;
        return (axis == 0 ? padding.left : padding.top) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the left or top edge, with the given size (or its own when negative).</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size = -1)
    {
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        Vector2 sd = child.sizeDelta;
        if (size < 0)
            size = axis == 0 ? sd.X : sd.Y;
        else if (axis == 0)
            sd.X = size;
        else
            sd.Y = size;
        child.sizeDelta = sd;
        Vector2 ap = child.anchoredPosition;
        if (axis == 0)
            ap.X = pos + size * child.pivot.X;
        else
            ap.Y = -pos - size * (1 - child.pivot.Y);
        child.anchoredPosition = ap;
    }

    protected static float SizeOf(RectTransform child, int axis)
    {
        RectF r = child.rect;
        return axis == 0 ? r.Width : r.Height;
    }
}
