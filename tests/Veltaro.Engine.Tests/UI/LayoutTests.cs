/*
 * Checks layout groups, the content size fitter and the number of times a layout reads its
 * children. The tests build a small tree under a fresh canvas with the UiFixture helpers, let the
 * host run a frame so that layout happens, then compare world corners with sums worked out by
 * hand. The canvas maps 1:1 to a 720x1280 screen with y up, so a rectangle at zero offset is
 * centred on (360, 640). Where a test changes something after the first frame, it steps again or
 * forces a rebuild before it measures.
 */
using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so each
    /// case gets its own host and Dispose ends it.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the corners in the order bottom-left, top-left, top-right. As y points up, Top is the
    /// larger number: a 50 high child can have Top 820 and Bottom 770.
    /// </summary>
    private static (float Left, float Top, float Right, float Bottom) Edges(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (c[0].X, c[1].Y, c[2].X, c[0].Y);
    }

    [Fact]
    public void Vertical_group_stacks_active_children_from_the_top_and_a_fitter_sizes_it()
    {
        Canvas canvas = Canvas();
        RectTransform list = Rect(canvas.gameObject, "List", Vector2.Zero, new Vector2(300, 400)); // x 210..510, y 440..840
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 20);
        group.spacing = 5;
        // The padding leaves x 220..500, whose middle is 360, so the 100 wide A lands on 310..410
        // and the 80 wide B on 320..400.
        group.childAlignment = TextAnchor.UpperCenter;
        RectTransform a = Rect(list.gameObject, "A", Vector2.Zero, new Vector2(100, 50));
        RectTransform b = Rect(list.gameObject, "B", Vector2.Zero, new Vector2(80, 30));
        RectTransform hidden = Rect(list.gameObject, "Hidden", Vector2.Zero, new Vector2(80, 300));
        // An inactive child takes neither height nor spacing: E follows B directly, at 735 - 5 =
        // 730.
        hidden.gameObject.SetActive(false);
        RectTransform free = Rect(list.gameObject, "Free", new Vector2(7, 9), new Vector2(60, 60));
        // An ignored child stays active but keeps its own anchors and position, and adds nothing
        // to the preferred height.
        free.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        RectTransform e = Rect(list.gameObject, "E", Vector2.Zero, new Vector2(120, 40));
        _host.Step();

        Assert.Equal((310f, 820f, 410f, 770f), Edges(a));
        Assert.Equal((320f, 765f, 400f, 735f), Edges(b));
        Assert.Equal((300f, 730f, 420f, 690f), Edges(e));
        Assert.Equal(new Vector2(7, 9), free.anchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), free.anchorMin);
        Assert.Equal(170f, LayoutUtility.GetPreferredHeight(list)); // 20 + 50 + 5 + 30 + 5 + 40 + 20

        var fitter = list.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _host.Step();
        Assert.Equal(170f, list.rect.Height);
        // The list shrinks about its centred pivot, so its top moves from 840 to 640 + 85 = 725,
        // and A starts 20 below that.
        Assert.Equal(640f + 85f - 20f, Edges(a).Top);

        hidden.gameObject.SetActive(true);
        // Rebuilds at once, without a frame. The child now shown adds its own 300 and one more
        // spacing of 5.
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        Assert.Equal(170f + 305f, list.rect.Height);
    }

    [Fact]
    public void Horizontal_group_shares_surplus_by_flexible_size_and_aligns_across()
    {
        Canvas canvas = Canvas();
        RectTransform row = Rect(canvas.gameObject, "Row", Vector2.Zero, new Vector2(400, 100)); // x 160..560, y 590..690
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        group.childControlWidth = true;
        group.childControlHeight = true;
        // X sets no flexible width, so forced expansion counts it as 1 against Y's 2. X gets 100 +
        // 80 = 180 and Y gets 50 + 160 = 210.
        group.childForceExpandWidth = true;
        group.childAlignment = TextAnchor.MiddleLeft;
        RectTransform x = Rect(row.gameObject, "X", Vector2.Zero, new Vector2(10, 10));
        var xe = x.gameObject.AddComponent<LayoutElement>();
        xe.preferredWidth = 100;
        xe.preferredHeight = 30;
        RectTransform y = Rect(row.gameObject, "Y", Vector2.Zero, new Vector2(10, 10));
        var ye = y.gameObject.AddComponent<LayoutElement>();
        ye.preferredWidth = 50;
        ye.flexibleWidth = 2;
        ye.flexibleHeight = 1;
        _host.Step();

        // Preferred 100 + 10 + 50 leaves 240 over, shared 1 : 2.
        Assert.Equal((160f, 655f, 340f, 625f), Edges(x)); // 30 high, centred in the row
        // Y starts at 340 + 10 and, being flexible in height, fills the row's full 100 instead of
        // being centred like X.
        Assert.Equal((350f, 690f, 560f, 590f), Edges(y));
    }

    /// <summary>
    /// The last two numbers are the cell's left and top offsets. A flexible grid 330 wide fits
    /// three columns, (330 + 10) / 110 rounded down, so cell 4 is in the second column and row:
    /// 110, 60. With two columns the five cells make three rows, so cell 0 started from the lower
    /// left sits 2 * 60 = 120 down. In the centred case the block is 210x170, which adds (330 -
    /// 210) / 2 = 60 and (400 - 170) / 2 = 115.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.GridAxis.Horizontal, TextAnchor.UpperLeft, 4, 110f, 60f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.GridAxis.Horizontal, TextAnchor.UpperLeft, 4, 0f, 120f)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.GridAxis.Horizontal, TextAnchor.UpperLeft, 0, 220f, 0f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.GridAxis.Horizontal, TextAnchor.UpperLeft, 0, 0f, 120f)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.GridAxis.Vertical, TextAnchor.UpperLeft, 4, 220f, 0f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.GridAxis.Horizontal, TextAnchor.MiddleCenter, 4, 60f, 235f)]
    public void Grid_places_cells(GridLayoutGroup.Constraint constraint, GridLayoutGroup.Corner corner, GridLayoutGroup.GridAxis axis,
        TextAnchor alignment, int index, float left, float top)
    {
        Canvas canvas = Canvas();
        RectTransform grid = Rect(canvas.gameObject, "Grid", Vector2.Zero, new Vector2(330, 400));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 10);
        g.constraint = constraint;
        g.constraintCount = 2;
        g.startCorner = corner;
        g.startAxis = axis;
        g.childAlignment = alignment;
        var cells = new RectTransform[5];
        // The 7x7 start size differs from the cell size, so the size checks below pass only if the
        // grid has resized the cell.
        for (int i = 0; i < cells.Length; i++)
            cells[i] = Rect(grid.gameObject, "bar_" + i, Vector2.Zero, new Vector2(7, 7));
        _host.Step();

        RectTransform cell = cells[index];
        Assert.Equal(100f, cell.rect.Width);
        Assert.Equal(50f, cell.rect.Height);
        // Offsets from the grid's top-left corner (195, 840).
        (float l, float t, _, _) = Edges(cell);
        Assert.Equal(195f + left, l, 3);
        Assert.Equal(840f - top, t, 3);
    }

    /// <summary>A layout element that counts how often a layout asks it for its minimum width.</summary>
    private sealed class CountedElement : Component, ILayoutElement
    {
        /// <summary>
        /// Goes up on each read of minWidth alone; the other sizes are not counted.
        /// </summary>
        public int MinWidthReads;
        public float minWidth
        {
            get
            {
                MinWidthReads++;
                return 40;
            }
        }
        public float preferredWidth => 90;
        public float flexibleWidth => -1;
        public float minHeight => 20;
        public float preferredHeight => 30;
        public float flexibleHeight => -1;
        public int layoutPriority => 1;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
    }

    [Fact]
    public void A_row_sizing_its_children_asks_each_for_its_minimum_once_to_total_and_once_to_place_it()
    {
        Canvas canvas = Canvas();
        RectTransform row = Rect(canvas.gameObject, "Row", Vector2.Zero, new Vector2(400, 100));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = true;
        CountedElement a = Rect(row.gameObject, "A", Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<CountedElement>();
        CountedElement b = Rect(row.gameObject, "B", Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<CountedElement>();
        _host.Step();
        // The first frame has read the elements too, so its counts are taken off to leave just the
        // forced rebuild.
        int readsA = a.MinWidthReads, readsB = b.MinWidthReads;

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // one pass: the row's totals read each child's sizes once, and placing the child reads them once more
        Assert.Equal(2, a.MinWidthReads - readsA);
        Assert.Equal(2, b.MinWidthReads - readsB);
        // each child gets its preferred width, 90, the larger of its minimum and preferred
        Assert.Equal(new Vector2(90, 10), a.Rect().sizeDelta);
    }
}
