/*
 * Lays children out in a line, with axis 0 for width and 1 for height, and isVertical telling
 * which of them the line follows. For each axis, CalcAlongAxis first totals the children's sizes
 * and stores them through SetLayoutInputForAxis; SetChildrenAlongAxis later reads those totals
 * back to divide the real size, so it must run second. Both take each child's figures from
 * GetChildSizes, which keeps measuring and placing in agreement. Along the line sizes add up;
 * across it the largest child decides.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Common code of the vertical and horizontal groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Authored]
    private float _spacing;

    /// <summary>Gap between two children.</summary>
    public float spacing
    {
        get => _spacing;
        set => LayoutChanges.Set(ref _spacing, value, Owner);
    }

    [Authored]
    private bool _childControlWidth;

    /// <summary>Give children their layout sizes (else each keeps its own size along that axis).</summary>
    public bool childControlWidth
    {
        get => _childControlWidth;
        set => LayoutChanges.Set(ref _childControlWidth, value, Owner);
    }

    [Authored]
    private bool _childControlHeight;

    /// <summary>
    /// Height counterpart of childControlWidth; when false, children keep their own heights and are
    /// only positioned.
    /// </summary>
    public bool childControlHeight
    {
        get => _childControlHeight;
        set => LayoutChanges.Set(ref _childControlHeight, value, Owner);
    }

    [Authored]
    private bool _childForceExpandWidth;

    /// <summary>Give every child a share of the surplus space (flexible size of at least 1).</summary>
    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => LayoutChanges.Set(ref _childForceExpandWidth, value, Owner);
    }

    [Authored]
    private bool _childForceExpandHeight;

    /// <summary>
    /// Height counterpart of childForceExpandWidth.
    /// </summary>
    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => LayoutChanges.Set(ref _childForceExpandHeight, value, Owner);
    }

    [Authored]
    private bool _reverseArrangement;

    /// <summary>Lay the children out from last to first.</summary>
    public bool reverseArrangement
    {
        get => _reverseArrangement;
        set => LayoutChanges.Set(ref _reverseArrangement, value, Owner);
    }

    /// <summary>
    /// A child whose size is not controlled reports its current size as both minimum and preferred,
    /// so it can be neither squeezed nor grown.
    /// </summary>
    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (!control)
        {
            min = SizeOf(child, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            // the preferred size is never below the minimum: the minimum is read once for both
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = MathF.Max(min, LayoutUtility.GetPreferredOnly(child, axis));
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot widens while they keep their size and
        // are aligned inside it.
        if (expand)
            flexible = MathF.Max(flexible, 1);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the measured axis crosses the line: height in a horizontal group, width in a
        // vertical one.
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
                // Children of 50 and 80 with spacing 10 and padding 20 total 160 along the line,
                // once the extra gap is removed below; across it they need only 100.
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Keeps preferred at or above minimum, which the interpolation in SetChildrenAlongAxis
        // relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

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
                // Fills the inner space only if the child is flexible, else stops at its preferred
                // size: with 100 inside, minimum 20 and preferred 60, it gets 60, or 100 when
                // flexible. The inner MathF.Max keeps the upper bound from falling below min,
                // where Math.Clamp would throw.
                float required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0 ? size : preferred));
                float start = GetStartOffset(axis, required);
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
        if (surplus > 0)
        {
            // With nothing flexible, the children are shifted as one block; padding is subtracted
            // because the totals include it. Otherwise the surplus is shared by weight: 300
            // available, 200 preferred and a total weight of 2 give 50 per unit.
            if (totalFlexible == 0)
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0)
                flexMultiplier = surplus / totalFlexible;
        }
        float minMaxLerp = 0;
        // 0 gives all children their minimum and 1 their preferred size: totals of 100 and 200 in
        // a space of 150 give 0.5. Equal totals are skipped to avoid dividing by zero, and 0 is
        // then right since the two sizes match.
        if (totalMin != totalPreferred)
            minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        for (int k = 0; k < n; k++)
        {
            RectTransform child = rectChildren[reverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
            // The flexible part is nonzero only when there is surplus, so a child grows beyond its
            // preferred size only after all have reached theirs.
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexMultiplier;
            if (control)
                SetChildAlongAxis(child, axis, pos, childSize);
            else
                SetChildAlongAxis(child, axis, pos + (childSize - SizeOf(child, axis)) * alignment);
            // Advances by the slot, not by the child's own size, so an uncontrolled child still
            // takes up its full share.
            pos += childSize + spacing;
        }
    }
}
