/*
 * Works out sizes and positions of UI rectangles from what their components ask for. Groups and
 * fitters register with LayoutSystem when enabled; a run sorts them by depth and finishes the
 * horizontal axis before the vertical one, because a grid's row count can depend on its final
 * width. Per axis, groups first total their children's sizes from the deepest up, then fitters and
 * groups write results from the shallowest down. LayoutUtility links the levels by reading the
 * totals a group stored or the overrides of a LayoutElement. Setting an axis therefore needs that
 * axis's input calculated first.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Sizes a layout asks of an object: minimum, preferred and flexible (share of the surplus), per axis.</summary>
/// <remarks>A negative value means "no opinion"; among several elements on one object the highest priority with an opinion wins, ties take the largest.</remarks>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    /// <summary>
    /// LayoutSystem calls this on groups after widths are set, so a height may depend on the width.
    /// </summary>
    void CalculateLayoutInputVertical();
}

/// <summary>An element that can ask the layout of its parent to leave it alone.</summary>
public interface ILayoutIgnorer
{
    /// <summary>
    /// LayoutUtility.IsIgnored heeds this only while the component is enabled; disabling the
    /// component withdraws the request.
    /// </summary>
    bool ignoreLayout { get; }
}

/// <summary>Padding of a layout group, in UI units.</summary>
public struct RectOffset
{
    public int left, right, top, bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly int horizontal => left + right;

    public readonly int vertical => top + bottom;
}

/// <summary>Overrides the sizes a layout group sees for this object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;

    /// <summary>
    /// Starts at -1, so a new component overrides nothing. Zero, by contrast, is a real answer and
    /// beats the value of a group on the same object.
    /// </summary>
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    /// <summary>
    /// One above the 0 of LayoutGroup, so a size set here replaces the one the group on the same
    /// object calculated.
    /// </summary>
    public int layoutPriority { get; set; } = 1;

    /// <summary>When set the parent's layout group skips this object (it keeps its own placement).</summary>
    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set => _ignoreLayout = value;
    }

    /// <summary>
    /// Empty because these sizes are set from outside and nothing has to be measured.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}

/// <summary>Reads the combined layout sizes of an object's layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Selects the property that Get reads, so one loop holds the priority rule for six sizes.
    /// </summary>
    private enum Prop
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    public static float GetMinWidth(RectTransform rect) => Get(rect, Prop.MinWidth);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Prop.MinHeight);

    /// <summary>
    /// Taking the larger value keeps preferred from falling below minimum: a minimum of 120 with no
    /// preferred size gives 120. The layout code relies on this when it interpolates between the
    /// two.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, Prop.MinWidth), Get(rect, Prop.PreferredWidth));

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, Prop.MinHeight), Get(rect, Prop.PreferredHeight));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Prop.FlexibleWidth);

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Prop.FlexibleHeight);

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>
    /// Scans the object's components and returns the winning value, or 0 if none has an opinion.
    /// With a group (priority 0) preferring 200 and a LayoutElement (priority 1) preferring 50, the
    /// result is 50; if the LayoutElement holds -1, the result is 200.
    /// </summary>
    private static float Get(RectTransform rect, Prop prop)
    {
        float value = 0;
        int best = int.MinValue;
        IReadOnlyList<Component> comps = rect.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].enabled || comps[i]._destroyed)
                continue;
            int priority = e.layoutPriority;
            if (priority < best)
                continue;
            float v = prop switch
            {
                Prop.MinWidth => e.minWidth,
                Prop.PreferredWidth => e.preferredWidth,
                Prop.FlexibleWidth => e.flexibleWidth,
                Prop.MinHeight => e.minHeight,
                Prop.PreferredHeight => e.preferredHeight,
                _ => e.flexibleHeight,
            };
            // This test comes before best is raised, so a high-priority element without an opinion
            // does not hide a lower one that has a value.
            if (v < 0)
                continue;
            if (priority > best)
            {
                value = v;
                best = priority;
            }
            else if (v > value)
            {
                value = v;
            }
        }
        return value;
    }

    /// <summary>True when the object carries an enabled element that asks to be ignored by layouts.</summary>
    public static bool IsIgnored(GameObject go)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutIgnorer ig && comps[i].enabled && ig.ignoreLayout)
                return true;
        }
        return false;
    }
}

/// <summary>Base of the layout groups: arranges the active children of its object that do not ignore layout.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    public RectOffset padding;

    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>The children laid out in the current pass, in sibling order.</summary>
    protected readonly List<RectTransform> rectChildren = new();

    /// <summary>
    /// Totals of the last input pass, X for widths and Y for heights, padding included.
    /// SetLayoutInputForAxis fills one axis at a time, and the parent's group or a fitter on this
    /// object reads them through LayoutUtility.
    /// </summary>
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
    /// Overrides call this first, since their totals are computed from the list it fills.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>
    /// Ensure is used here because registering needs a layout system; OnDisable makes do with the
    /// current event system and does nothing if there is none.
    /// </summary>
    protected internal override void OnEnable() => EventSystem.Ensure().Layout.Register(this);

    protected internal override void OnDisable() => EventSystem.current?.Layout.Unregister(this);

    protected void CollectChildren()
    {
        rectChildren.Clear();
        IReadOnlyList<GameObject> children = gameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject c = children[i];
            // Tests activeSelf, not the state of the ancestors, so children are still collected
            // while a parent is inactive. Children without a RectTransform cannot be placed and
            // are left out.
            if (c._destroyed || !c.activeSelf || c.transform is not RectTransform rt || LayoutUtility.IsIgnored(c))
                continue;
            rectChildren.Add(rt);
        }
    }

    /// <summary>
    /// Writes one axis and leaves the other untouched, so the widths survive the vertical pass.
    /// </summary>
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
        // The rectangle's free space is shared out by alignment. With width 300, padding 10 on
        // both sides and content of 180, required is 200; centred content starts at 10 + 100 * 0.5
        // = 60. If the content is too large the difference is negative, and centred content sticks
        // out equally on both sides of the padded area.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        RectF r = rectTransform.rect;
        float available = axis == 0 ? r.Width : r.Height;
        return (axis == 0 ? padding.left : padding.top) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the left or top edge, with the given size (or its own when negative).</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size = -1)
    {
        // With both anchors in the parent's top-left corner, sizeDelta is the child's own size and
        // anchoredPosition is measured from that corner. This replaces the child's anchors on both
        // axes, whichever axis is being placed.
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
        // anchoredPosition locates the pivot, not the edge, and Y grows upwards. For pos 10, size
        // 40 and a pivot of 0.5, X becomes 10 + 20 = 30 and Y becomes -10 - 20 = -30.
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

/// <summary>Common code of the vertical and horizontal groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between two children.</summary>
    public float spacing;

    /// <summary>Give children their layout sizes (else each keeps its own size along that axis).</summary>
    public bool childControlWidth;

    public bool childControlHeight;

    /// <summary>Give every child a share of the surplus space (flexible size of at least 1).</summary>
    public bool childForceExpandWidth;

    public bool childForceExpandHeight;

    /// <summary>Lay the children out from last to first.</summary>
    public bool reverseArrangement;

    /// <summary>
    /// Both the totals and the placement take child sizes from here, which keeps them consistent
    /// with each other.
    /// </summary>
    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        // A child that is not controlled counts with its present size as minimum and preferred, so
        // it can neither shrink nor stretch.
        if (!control)
        {
            min = SizeOf(child, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Expansion applies to uncontrolled children too: their slot grows while they keep their
        // size inside it.
        if (expand)
            flexible = MathF.Max(flexible, 1);
    }

    /// <summary>
    /// Stores the group's own totals for one axis. Three children of 30 with spacing 5 and a
    /// combined padding of 10 total 10 + 3 * 35 - 5 = 110 along the stacking direction; across it
    /// the largest child counts, giving 40.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the stacking direction: axis 0 of a vertical group or
        // axis 1 of a horizontal one. There the children share the same space and do not add up.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            GetChildSizes(rectChildren[i], axis, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after each child, so the one after the last is taken off. An empty
        // group has no gap to remove and keeps just its padding.
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places the children along one axis. It reads the totals and the child list left by the input
    /// pass, so CalcAlongAxis must have run for the same axis first.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        RectF r = rectTransform.rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int n = rectChildren.Count;
        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < n; i++)
            {
                RectTransform child = rectChildren[i];
                GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner space, others stop at their preferred size, and
                // none goes below its minimum. With size 200, inner 180, min 20 and preferred 80,
                // the result is 80, or 180 if flexible. The inner Max keeps the upper bound from
                // dropping below min, for which Math.Clamp would throw.
                float required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0 ? size : preferred));
                float start = GetStartOffset(axis, required);
                // An uncontrolled child keeps its size, so it is moved within its slot by the
                // alignment: a child of 40 in a slot of 100, centred, shifts by 30.
                if (control)
                    SetChildAlongAxis(child, axis, start, required);
                else
                    SetChildAlongAxis(child, axis, start + (required - SizeOf(child, axis)) * alignment);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float totalPreferred = GetTotalPreferredSize(axis), totalFlexible = GetTotalFlexibleSize(axis), totalMin = GetTotalMinSize(axis);
        float surplus = size - totalPreferred;
        // Space beyond the preferred total goes to flexible children in proportion. If there are
        // none, the whole block is shifted by the alignment instead. With size 300, preferred 200
        // and flexible values 1 and 3, the multiplier is 25 and the children gain 25 and 75.
        if (surplus > 0)
        {
            if (totalFlexible == 0)
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0)
                flexMultiplier = surplus / totalFlexible;
        }
        // Says how far children may grow from minimum to preferred when space is short. Totals of
        // 100 and 200 in a size of 150 give 0.5, so a child with min 20 and preferred 60 gets 40.
        // Below the minimum total it stays 0 and the children overflow.
        float minMaxLerp = 0;
        // Equal totals would divide by zero. Leaving 0 is right then, because no child's preferred
        // size differs from its minimum.
        if (totalMin != totalPreferred)
            minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        for (int k = 0; k < n; k++)
        {
            // Reversal changes which child takes the next slot; the slots still run from the left
            // or top edge.
            RectTransform child = rectChildren[reverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexMultiplier;
            if (control)
                SetChildAlongAxis(child, axis, pos, childSize);
            else
                SetChildAlongAxis(child, axis, pos + (childSize - SizeOf(child, axis)) * alignment);
            // Advances by the slot, not by the child's own size, so an uncontrolled child does not
            // disturb its neighbours.
            pos += childSize + spacing;
        }
    }
}

/// <summary>Stacks the children from the top down.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base call collects the children and has to come before the totals.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical()
    {
        // The list is built afresh, so this pass does not rely on what the horizontal pass
        // collected.
        CollectChildren();
        CalcAlongAxis(1, true);
    }

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Lines the children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical()
    {
        CollectChildren();
        CalcAlongAxis(1, false);
    }

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places the children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum GridAxis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    public Vector2 cellSize = new(100, 100);

    public Vector2 spacing;

    /// <summary>
    /// Chooses the corner of the block where the first child goes. Where the block lies in the
    /// rectangle is up to childAlignment.
    /// </summary>
    public Corner startCorner = Corner.UpperLeft;

    /// <summary>Fill along rows (horizontal) or along columns (vertical).</summary>
    public GridAxis startAxis = GridAxis.Horizontal;

    public Constraint constraint = Constraint.Flexible;

    private int _constraintCount = 2;

    /// <summary>
    /// Kept at 1 or more because it is a divisor in the row and column counts.
    /// </summary>
    public int constraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        if (constraint == Constraint.FixedColumnCount)
        {
            minColumns = preferredColumns = _constraintCount;
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            // Rounds up to whole columns: 7 children in 3 rows need 3. The small subtraction stops
            // a rounding error from turning an exact quotient into one column more.
            minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        }
        else
        {
            // The minimum is a single column, and the preferred shape is about square: 10 children
            // prefer 4 columns, the square root rounded up.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // A column counts as cell plus gap, with one gap taken off: 3 columns of 100 with spacing
        // 10 need 320 plus padding. The -1 states no opinion on flexible size, so LayoutUtility
        // passes over it.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        CollectChildren();
        int n = rectChildren.Count;
        int minRows;
        if (constraint == Constraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            minRows = _constraintCount;
        }
        else
        {
            // This is the width set in the horizontal pass of the same run, which is why that axis
            // must be finished before rows can be counted.
            float width = rectTransform.rect.Width;
            // One gap is added to the width because the last column needs none after it: (320 +
            // 10) / 110 gives 3 columns. The 0.001 keeps an exact fit from losing a column to
            // rounding, and the Max leaves one column in a rectangle too narrow for a cell.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        // Minimum and preferred height are the same, since the number of rows is settled by now.
        float space = padding.vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        for (int i = 0; i < rectChildren.Count; i++)
        {
            RectTransform child = rectChildren[i];
            child.anchorMin = new Vector2(0, 1);
            child.anchorMax = new Vector2(0, 1);
            // Sets both dimensions at once; the cell size does not depend on the rectangle.
            child.sizeDelta = cellSize;
        }
    }

    /// <summary>Positions on both axes are set here, once the width and height are both known.</summary>
    public override void SetLayoutVertical()
    {
        int n = rectChildren.Count;
        // With no children the clamps below would get a maximum of 0 under a minimum of 1, and
        // Math.Clamp throws on that.
        if (n == 0)
            return;
        RectF r = rectTransform.rect;
        int cellCountX, cellCountY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Integer division rounded up: 8 children in 3 columns give (8 + 2) / 3 = 3 rows.
            cellCountY = n > cellCountX ? (n + cellCountX - 1) / cellCountX : 1;
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            cellCountX = n > cellCountY ? (n + cellCountY - 1) / cellCountY : 1;
        }
        else
        {
            // A cell step of zero or less cannot be divided by sensibly, so the count is treated
            // as unlimited. The clamps further down bring it back to a number the children can
            // fill.
            cellCountX = cellSize.X + spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.Width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellCountY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.Height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        // Relies on the order of the Corner members: the remainder is 1 for the right corners and
        // the quotient is 1 for the lower ones.
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        // perMainAxis is how many children go in before the next row or column starts. actualX and
        // actualY are the cells the block takes up, so 2 children in 5 possible columns are
        // aligned as a block 2 wide.
        int perMainAxis, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            perMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        float requiredX = actualX * cellSize.X + (actualX - 1) * spacing.X;
        float requiredY = actualY * cellSize.Y + (actualY - 1) * spacing.Y;
        float startX = GetStartOffset(0, requiredX), startY = GetStartOffset(1, requiredY);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (startAxis == GridAxis.Horizontal)
            {
                px = i % perMainAxis;
                py = i / perMainAxis;
            }
            else
            {
                px = i / perMainAxis;
                py = i % perMainAxis;
            }
            // Mirrors the index within the block. With 3 columns in use, the first child of a row
            // moves from column 0 to column 2.
            if (cornerX == 1)
                px = actualX - 1 - px;
            if (cornerY == 1)
                py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, startX + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}

/// <summary>Sizes its own rectangle to the preferred (or minimum) size of its content: a text, or a layout group on the same object.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public FitMode horizontalFit = FitMode.Unconstrained;

    public FitMode verticalFit = FitMode.Unconstrained;

    protected internal override void OnEnable() => EventSystem.Ensure().Layout.Register(this);

    protected internal override void OnDisable() => EventSystem.current?.Layout.Unregister(this);

    /// <summary>
    /// Takes the size from elements on the same object, so a group there must have stored its
    /// totals for this axis already; Execute does its input loop first for that.
    /// </summary>
    internal void SetLayout(int axis)
    {
        FitMode fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained || gameObject.transform is not RectTransform rt)
            return;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((Axis)axis, size);
    }
}

/// <summary>Runs layouts on demand; the event system also runs every enabled layout once per frame, after LateUpdate.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Lays out the layout groups and size fitters in the subtree of <paramref name="layoutRoot"/> (itself included)
    /// now, so that sizes and positions can be read at once. Works on objects that are not active yet.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        // Either instance gives the same result, since RunSubtree finds its controllers by walking
        // the tree and does not use the registered list.
        LayoutSystem system = EventSystem.current?.Layout ?? LayoutSystem.Scratch;
        system.RunSubtree(layoutRoot);
    }
}

/// <summary>The per-session list of enabled layout controllers and the pass that runs them.</summary>
internal sealed class LayoutSystem
{
    /// <summary>For rebuilds asked before any canvas created the session's event system.</summary>
    internal static readonly LayoutSystem Scratch = new();

    private readonly List<Component> _controllers = new();
    /// <summary>
    /// Work list of a run. It runs parallel to _depths, where entry i is the sort key of _work[i],
    /// so both must be inserted into and cleared together.
    /// </summary>
    private readonly List<Component> _work = new();
    private readonly List<int> _depths = new();

    internal void Register(Component c)
    {
        // Keeps a component from being listed twice, which would run its layout twice per pass.
        if (!_controllers.Contains(c))
            _controllers.Add(c);
    }

    internal void Unregister(Component c) => _controllers.Remove(c);

    /// <summary>Every enabled controller (or only those under <paramref name="root"/>), shallowest first.</summary>
    internal void Run(RectTransform? root)
    {
        _work.Clear();
        _depths.Clear();
        for (int i = 0; i < _controllers.Count; i++)
        {
            Component c = _controllers[i];
            if (!c._enabledHooked)
                continue;
            if (root != null && !IsUnder(c.gameObject, root.gameObject))
                continue;
            Add(c);
        }
        Execute();
    }

    /// <summary>The controllers found by walking the subtree (enabled components of active objects, hooked or not).</summary>
    internal void RunSubtree(RectTransform root)
    {
        _work.Clear();
        _depths.Clear();
        Collect(root.gameObject);
        Execute();
    }

    private void Collect(GameObject go)
    {
        // An inactive object drops out with its whole subtree. The ancestors of the root are not
        // checked, so a subtree can be laid out while its parent is inactive.
        if (go._destroyed || !go.activeSelf)
            return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup or ContentSizeFitter && comps[i].enabled && !comps[i]._destroyed)
                Add(comps[i]);
        }
        IReadOnlyList<GameObject> children = go.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i]);
    }

    private void Add(Component c)
    {
        // Counts the ancestors. Doubling the depth leaves two keys per level: at depth 2 a fitter
        // gets 4 and a group 5, both after the group at depth 1 with key 3. A fitter thus has the
        // last word on a size its parent's group has just set.
        int depth = 0;
        for (GameObject? g = c.gameObject.parent; g != null; g = g.parent)
            depth++;
        // Insertion by depth; on one object a size fitter runs before the group it sizes around.
        int key = depth * 2 + (c is ContentSizeFitter ? 0 : 1);
        // Searches from the end and stops at an equal key, so controllers with the same key stay
        // in the order they were added.
        int at = _work.Count;
        while (at > 0 && _depths[at - 1] > key)
            at--;
        _work.Insert(at, c);
        _depths.Insert(at, key);
    }

    private void Execute()
    {
        for (int axis = 0; axis < 2; axis++)
        {
            // Backwards means deepest first: a parent's totals are built from the totals its child
            // groups have just stored. Fitters have no input to calculate and are passed over.
            for (int i = _work.Count - 1; i >= 0; i--)
            {
                if (_work[i] is LayoutGroup g)
                    Safe(g, axis, input: true);
            }
            // Forwards means shallowest first, so a group has its final size from above before it
            // divides that size among its children.
            for (int i = 0; i < _work.Count; i++)
            {
                if (_work[i] is ContentSizeFitter f)
                    Safe(f, axis, input: false);
                else
                    Safe(_work[i], axis, input: false);
            }
        }
        _work.Clear();
        _depths.Clear();
    }

    /// <summary>
    /// Runs one step of one controller and logs an exception instead of passing it on, so a failing
    /// layout does not stop the others in the run.
    /// </summary>
    private static void Safe(Component c, int axis, bool input)
    {
        try
        {
            switch (c)
            {
                // The guarded case must stand before the plain LayoutGroup case, which would
                // otherwise match input steps as well.
                case LayoutGroup g when input:
                    if (axis == 0)
                        g.CalculateLayoutInputHorizontal();
                    else
                        g.CalculateLayoutInputVertical();
                    break;
                case LayoutGroup g:
                    if (axis == 0)
                        g.SetLayoutHorizontal();
                    else
                        g.SetLayoutVertical();
                    break;
                case ContentSizeFitter f:
                    f.SetLayout(axis);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Layout of {c}");
        }
    }

    private static bool IsUnder(GameObject go, GameObject root)
    {
        // Starts at the object itself, so the root counts as being under itself and its own
        // controllers are included.
        for (GameObject? g = go; g != null; g = g.parent)
        {
            if (g == root)
                return true;
        }
        return false;
    }
}
