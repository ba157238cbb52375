/*
 * Arranges children in equal cells whose column and row counts come from a fixed count or from how
 * many cells fit. One pass needs its calls in order: the horizontal input lists the children and
 * reports widths, SetLayoutHorizontal sizes the children, the vertical input derives rows from the
 * resulting width, and SetLayoutVertical computes every position. The methods share rectChildren
 * and the group's own rectangle, so a call made out of turn works from a stale list or width.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Places the children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numeric order matters: SetLayoutVertical reads value % 2 as the right side and value / 2
    /// as the lower side, so LowerLeft (2) gives 0 and 1.
    /// </summary>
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

    [Authored]
    private Vector2 _cellSize = new(100, 100);

    public Vector2 cellSize
    {
        get => _cellSize;
        set => LayoutChanges.Set(ref _cellSize, value, Owner);
    }

    [Authored]
    private Vector2 _spacing;

    /// <summary>
    /// Gap between neighbouring cells, X between columns and Y between rows; none is added outside
    /// the outermost cells.
    /// </summary>
    public Vector2 spacing
    {
        get => _spacing;
        set => LayoutChanges.Set(ref _spacing, value, Owner);
    }

    [Authored]
    private Corner _startCorner = Corner.UpperLeft;

    public Corner startCorner
    {
        get => _startCorner;
        set => LayoutChanges.Set(ref _startCorner, value, Owner);
    }

    [Authored]
    private GridAxis _startAxis = GridAxis.Horizontal;

    /// <summary>Fill along rows (horizontal) or along columns (vertical).</summary>
    public GridAxis startAxis
    {
        get => _startAxis;
        set => LayoutChanges.Set(ref _startAxis, value, Owner);
    }

    [Authored]
    private Constraint _constraint = Constraint.Flexible;

    /// <summary>
    /// Flexible ignores constraintCount; the fixed modes use it for one dimension and derive the
    /// other from the number of children.
    /// </summary>
    public Constraint constraint
    {
        get => _constraint;
        set => LayoutChanges.Set(ref _constraint, value, Owner);
    }

    [Authored]
    private int _constraintCount = 2;

    /// <summary>
    /// The setter raises anything below 1 to 1, because the count is used as a divisor.
    /// </summary>
    public int constraintCount
    {
        get => _constraintCount;
        set => LayoutChanges.Set(ref _constraintCount, Math.Max(1, value), Owner);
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
            // Rounds up to whole columns: 10 children in 3 rows need 4. The small subtraction
            // keeps a quotient a hair above a whole number from adding an empty column.
            minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        }
        else
        {
            minColumns = 1;
            // Prefers a roughly square grid: 10 children ask for 4 columns, while the minimum
            // stays at one.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // Each column brings one gap, so the surplus last one is taken off: 3 columns of 100 with
        // spacing 10 give 110 * 3 - 10 = 320 plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1, 0);
    }

    // the children were listed for the horizontal input of the same pass
    public override void CalculateLayoutInputVertical()
    {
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
            float width = rectTransform.rect.Width;
            // One spacing is added to the width because the last column needs no gap after it: 320
            // wide with cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The 0.001 stops
            // rounding error from losing a column that fits exactly.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float space = padding.vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        for (int i = 0; i < rectChildren.Count; i++)
        {
            RectTransform child = rectChildren[i];
            // With both anchors on the parent's top left corner, sizeDelta is the child's size
            // itself and does not stretch with the parent.
            child.anchorMin = new Vector2(0, 1);
            child.anchorMax = new Vector2(0, 1);
            child.sizeDelta = cellSize;
        }
    }

    /// <summary>Positions on both axes are set here, once the width and height are both known.</summary>
    public override void SetLayoutVertical()
    {
        int n = rectChildren.Count;
        if (n == 0)
            return;
        RectF r = rectTransform.rect;
        int cellCountX, cellCountY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
            cellCountY = n > cellCountX ? (n + cellCountX - 1) / cellCountX : 1;
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            cellCountX = n > cellCountY ? (n + cellCountY - 1) / cellCountY : 1;
        }
        else
        {
            // A cell plus spacing of zero or less cannot be divided by, so the count becomes
            // unlimited and is clamped to the children below.
            cellCountX = cellSize.X + spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.Width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellCountY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.Height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            // perMainAxis is where the fill wraps; actualX and actualY count the cells used to
            // size and align the block. The early return on zero children keeps the upper clamp
            // bounds at 1 or more, without which Math.Clamp would throw.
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
            // Mirrors the index when filling starts at the right or bottom: with 3 columns, column
            // 0 becomes 2.
            if (cornerX == 1)
                px = actualX - 1 - px;
            if (cornerY == 1)
                py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, startX + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
