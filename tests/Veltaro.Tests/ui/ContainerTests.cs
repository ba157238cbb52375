/*
 * Checks the row containers, the table layout, the element helpers and the vertical stack against
 * small object trees built in code. Container<T> makes a container with named children but leaves
 * GameSetup to the test, since rows are only gathered there. Tests then change the number of rows
 * and compare Size (rows that exist), Count (rows in use) and the string from Shown (which rows
 * are active). Stack builds a box for the vertical layout, which does its work when the host is
 * stepped.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

/// <summary>A row that remembers its set-ups and carries a value that copies take over.</summary>
public sealed class TestRow : DisplayObject
{
    /// <summary>
    /// Counts GameSetup calls. Cloning copies public fields, so a clone starts from row 0's count
    /// and not from zero.
    /// </summary>
    public int setups;
    public string label = "";

    public override void GameSetup()
    {
        base.GameSetup();
        setups++;
    }
}

public sealed class ContainerTests : IDisposable
{
    /// <summary>
    /// Made before each test and disposed after it. Only the vertical stack tests step it; the
    /// others call the containers directly.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A container object with a child per name (each with a row component unless its name ends with '!').</summary>
    private static T Container<T>(params string[] childNames) where T : BaseContainer, new()
    {
        // The scope closes on return, after every child has its size and label, so the caller gets
        // a finished tree.
        using (EngineCore.BeginBuild())
        {
            T c = UiObject.Create<T>("List");
            foreach (string n in childNames)
            {
                // "bar_0!" becomes an object named "bar_0" without a TestRow, while "bar_0" gets
                // one whose label is its own name.
                bool bare = n.EndsWith('!');
                GameObject row = UiObject.Create(bare ? n[..^1] : n, c.gameObject);
                // A known starting size, so a layout test can tell a row that was sized from one
                // that was left alone.
                row.Rect().sizeDelta = new Vector2(100, 40);
                if (!bare)
                    row.AddComponent<TestRow>().label = n;
            }
            return c;
        }
    }

    /// <summary>
    /// One digit per row, so the length is Size: five rows with two shown give "11000". Rows are
    /// looked up by name, so a gap in the numbering fails here too.
    /// </summary>
    private static string Shown(BaseContainer c) =>
        string.Concat(Enumerable.Range(0, c.Size).Select(i => c.gameObject.Find(BaseContainer.NAME + i)!.activeSelf ? '1' : '0'));

    /// <summary>
    /// Rows are found by name, so two children sharing one would make a lookup return the wrong
    /// row.
    /// </summary>
    private static void AssertNamesUnique(BaseContainer c)
    {
        string[] names = c.gameObject.Children.Select(g => g.name).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    /// <summary>
    /// A step reads "rows asked for:expected Shown". With bar_0, bar_1 and bar_3, set-up gathers
    /// two rows. Asking for 3 clones bar_2, and the placed bar_3 then joins as a hidden fourth row,
    /// hence "3:1110". With bar_4 placed as well, both join and the result is "11100".
    /// </summary>
    [Theory]
    [InlineData("bar_0 bar_1 bar_2", "5:11111 2:11000 4:11110 4:11110 0:00000 5:11111 6:111111")]
    [InlineData("bar_0", "0:0 1:1 3:111 1:100 2:110")]
    [InlineData("bar_0 bar_1 bar_3", "5:11111")] // the hand-placed bar_3 fills its slot once bar_2 exists
    [InlineData("bar_0 bar_1 bar_3", "3:1110 5:11111 1:10000")]
    [InlineData("bar_0 bar_1 bar_3 bar_4", "3:11100")]
    public void Resizing_shows_exactly_the_rows_asked_for_and_keeps_the_rest_hidden(string children, string steps)
    {
        TestRow c0 = null!;
        BaseContainer c = Container<BaseContainer>(children.Split(' '));
        c.GameSetup();
        // Read after GameSetup, because Prefab throws while no rows are set.
        c0 = (TestRow)c.Prefab;
        var everRows = new HashSet<GameObject>();

        foreach (string step in steps.Split(' '))
        {
            string[] p = step.Split(':');
            int num = int.Parse(p[0]);
            c.ReSize(num);
            Assert.Equal(num, c.Count);
            Assert.Equal(p[1], Shown(c));
            AssertNamesUnique(c);
            for (int i = 0; i < c.Size; i++)
            {
                GameObject row = c.gameObject.Find(BaseContainer.NAME + i)!;
                Assert.True(row.IsAlive);
                everRows.Add(row);
            }
            // The indexer accepts only indexes below Count, so this loop stops at num while the
            // one above covers hidden rows as well.
            for (int i = 0; i < num; i++)
                Assert.Equal(BaseContainer.NAME + i, c[i]!.name);
        }
        Assert.Equal(c.Size, everRows.Count); // a row, once made, stays the same object: shrinking never destroys
        // Resizing must not set up row 0 again, however many clones are made from it.
        Assert.Equal(1, c0.setups);
    }

    [Fact]
    public void Set_up_collects_rows_up_to_the_first_gap_and_hides_them()
    {
        // Gathering counts up from bar_0 and stops at the first missing number. Without bar_2 the
        // result is two rows, and bar_3 stays an ordinary child.
        BaseContainer c = Container<BaseContainer>("bar_0", "bar_1", "bar_3", "other");
        c.GameSetup();
        Assert.Equal((2, 0), (c.Size, c.Count));
        Assert.Equal("00", Shown(c));
        Assert.True(c.gameObject.Find("bar_3")!.activeSelf); // not a row: left as placed
        Assert.All(c.GetAllBars(), r => Assert.Equal(1, ((TestRow)r!).setups));

        // Asking for zero rows hides them but keeps both, unlike Empty, which destroys all but row
        // 0.
        c.ReSize(0);
        Assert.Equal((2, 0), (c.Size, c.Count));
    }

    [Fact]
    public void New_rows_are_copies_of_row_0_as_it_is_now_numbered_on_from_the_last()
    {
        // Row 0's label is changed after set-up, so the clones can only read "filled" if they are
        // copied at the time of ReSize.
        BaseContainer c = Container<BaseContainer>("bar_0", "bar_1", "bar_2");
        c.GameSetup();
        ((TestRow)c.Prefab).label = "filled";
        c.ReSize(5);

        var row3 = (TestRow)c[3]!;
        var row4 = (TestRow)c[4]!;
        Assert.Equal(("bar_3", "bar_4"), (row3.name, row4.name));
        Assert.Equal(("filled", "filled"), (row3.label, row4.label));
        Assert.Equal((2, 2), (row3.setups, row4.setups)); // the count copied from row 0, plus its own set-up
        Assert.Same(c.gameObject, row3.gameObject.parent);
        Assert.Equal("bar_1", ((TestRow)c[1]!).label); // the old rows are untouched
    }

    [Fact]
    public void Empty_keeps_row_0_and_numbers_new_rows_after_it()
    {
        BaseContainer c = Container<BaseContainer>("bar_0", "bar_1", "bar_2");
        c.GameSetup();
        c.ReSize(4);
        // Kept in a variable because c[1] is out of range once Empty has set Count to 0.
        GameObject old1 = c[1]!.gameObject;
        c.Empty();
        Assert.Equal((1, 0), (c.Size, c.Count));
        Assert.False(old1.IsAlive);
        Assert.Single(c.gameObject.Children);

        c.ReSize(3);
        // Numbering starts again at bar_1 after Empty, with no trace of the destroyed rows among
        // the children.
        Assert.Equal(["bar_0", "bar_1", "bar_2"], c.gameObject.Children.Select(g => g.name));
        Assert.Equal("111", Shown(c));
    }

    [Fact]
    public void The_next_row_is_the_first_hidden_one_then_a_new_clone()
    {
        BaseContainer c = Container<BaseContainer>("bar_0", "bar_1");
        c.GameSetup();
        // Each call shows the first hidden row and raises Count. The third finds none left, so it
        // clones bar_2 and Size grows from 2 to 3.
        Assert.Equal("bar_0", c.GetNextBar()!.name);
        Assert.Equal("bar_1", c.GetNextBar()!.name);
        DisplayObject third = c.GetNextBar()!;
        Assert.Equal("bar_2", third.name);
        Assert.Equal((3, 3), (c.Size, c.Count));
        Assert.Same(third, c[2]);
        Assert.Equal("111", Shown(c));

        // Loose clones that never became rows do not open a gap in the numbers.
        c.Augments(2);
        // Augments makes clones without registering them as rows, so Size stays at 3. The next row
        // must still land at index 3 under a name of its own.
        Assert.Equal(3, c.Size);
        DisplayObject fourth = c.GetNextBar()!;
        Assert.Same(fourth, c[3]);
        Assert.Equal(4, c.Count);
        // Only the first four digits are compared, because this test does not fix how many hidden
        // rows may follow.
        Assert.Equal("1111", Shown(c)[..4]);
        AssertNamesUnique(c);
    }

    [Fact]
    public void Counts_indexes_and_single_switches_stay_inside_the_rows()
    {
        BaseContainer c = Container<BaseContainer>("bar_0", "bar_1", "bar_2", "bar_3", "bar_4");
        c.GameSetup();
        // A value outside 0 to Size is ignored, not clamped: 7 and -1 both leave Count at 0 with
        // five rows, while 5 is accepted.
        c.Count = 7;
        Assert.Equal(0, c.Count);
        c.Count = -1;
        Assert.Equal(0, c.Count);
        c.Count = 5;
        Assert.Equal(5, c.Count);
        c.SetActiveAll(false);

        c.SetBarActive(1, false); // nothing is shown: nothing to hide
        c.SetBarActive(5, true);  // past the rows
        Assert.Equal((0, "00000"), (c.Count, Shown(c)));
        // ActiveBars shows all the rows asked for or none: 6 with five hidden rows changes
        // nothing.
        c.ActiveBars(6);          // not that many hidden rows
        Assert.Equal(0, c.Count);
        c.ActiveBars(2);
        // Hiding starts from the last shown row: 2 shown less 1 leaves "10000".
        c.DecreaseActives(1);
        Assert.Equal((1, "10000"), (c.Count, Shown(c)));

        // Count is 1 here, so c[1] throws although five rows exist. The limit is the rows in use,
        // not Size.
        IndexOutOfRangeException e = Assert.Throws<IndexOutOfRangeException>(() => c[1]);
        Assert.Equal("The row index is out of range", e.Message);
        Assert.Throws<IndexOutOfRangeException>(() => c[-1]);
        c.SetActiveAll(true);
        Assert.Equal((5, "11111"), (c.Count, Shown(c)));
    }

    [Fact]
    public void A_container_without_set_up_or_without_row_0_cannot_clone()
    {
        // GameSetup is left out on purpose: the object has a bar_0 child, but no rows have been
        // gathered from it.
        BaseContainer fresh = Container<BaseContainer>("bar_0");
        NullReferenceException e = Assert.Throws<NullReferenceException>(() => fresh.Prefab);
        Assert.Equal("The container has no rows set", e.Message);
        Assert.Throws<NullReferenceException>(() => fresh.ReSize(2));

        // Gathering starts at bar_0, so a lone bar_1 gives no rows and nothing to clone.
        BaseContainer noRow0 = Container<BaseContainer>("bar_1");
        noRow0.GameSetup();
        e = Assert.Throws<NullReferenceException>(() => noRow0.ReSize(2));
        Assert.Equal("The container has no template row", e.Message);
        // The failed ReSize must leave no half-made row behind.
        Assert.Single(noRow0.gameObject.Children);

        BaseContainer bareRow0 = Container<BaseContainer>("bar_0!");
        bareRow0.GameSetup();
        Assert.Equal(1, bareRow0.Size); // a row without a component is still a row
        Assert.Null(bareRow0.GetAllBars()[0]);
        // Cloning needs the component on row 0, not just its object, so a bare row 0 gives the
        // same message as a missing one.
        Assert.Equal("The container has no template row", Assert.Throws<NullReferenceException>(() => bareRow0.Augment()).Message);
        // One row already exists, so this only shows it and needs no template.
        bareRow0.ReSize(1);
        Assert.Equal("1", Shown(bareRow0));
    }

    [Fact]
    public void A_pool_reuses_given_back_rows_before_making_new_ones()
    {
        HashContainer pool = Container<HashContainer>("bar_0");
        pool.GameSetup();
        // The first call takes the placed bar_0, the second finds nothing hidden and clones bar_1.
        DisplayObject a = pool.GetNextBar()!, b = pool.GetNextBar()!;
        Assert.Equal(("bar_0", "bar_1"), (a.name, b.name));
        Assert.Equal(2, pool.Count);

        pool.Revert("bar_0");
        // A name the pool does not know is ignored without an exception.
        pool.Revert("nothing");
        Assert.False(a.gameObject.activeSelf);
        Assert.Equal(2, pool.Count); // giving back does not count
        // GetNotActiveBar only finds the hidden row; GetNextBar finds the same one and also shows
        // it. With nothing hidden, the first returns null instead of making a row.
        Assert.Same(a, pool.GetNotActiveBar());
        Assert.Same(a, pool.GetNextBar());
        Assert.True(a.gameObject.activeSelf);
        Assert.Null(pool.GetNotActiveBar());

        DisplayObject c = pool.GetNextBar()!;
        Assert.Equal("bar_2", c.name);
        Assert.Equal([a, b, c], pool.lists);
        Assert.Equal(3, pool.Size);

        // Through the pool's own type the indexer gives null and ReSize does nothing. Which
        // version runs depends on the type of the reference, so the same index through
        // BaseContainer returns the row.
        Assert.Null(pool[0]);
        pool.ReSize(1);
        Assert.Equal((3, 3), (pool.Size, pool.Count));
        BaseContainer asBase = pool;
        Assert.Same(a, asBase[0]); // the base operations still work through a base reference
    }

    [Fact]
    public void A_table_layout_places_the_shown_rows_for_their_number()
    {
        // The table has one entry per number of shown rows: the first for one row, the second for
        // two. Positions are in units of childSize, so (-0.5, 0) with 80 by 60 becomes (-40, 0)
        // and (0.5, 1) becomes (40, 60).
        DIYLayoutGroup g = Container<DIYLayoutGroup>("bar_0", "bar_1", "bar_2");
        g.childSize = new Vector2(80, 60);
        g.layouts =
        [
            new DIYLayoutGroup.LayoutNode { layouts = [new Vector2(0, 0)] },
            new DIYLayoutGroup.LayoutNode { layouts = [new Vector2(-0.5f, 0), new Vector2(0.5f, 1)] },
        ];
        g.GameSetup();
        g.Layout(); // no rows shown: nothing to do

        g.ReSize(2);
        g.Layout();
        Assert.Equal(new Vector2(-40, 0), g[0]!.localPosition);
        Assert.Equal(new Vector2(40, 60), g[1]!.localPosition);
        Assert.Equal(new Vector2(80, 60), g[1]!.sizeDelta);

        using var log = new LogCapture();
        g.ReSize(3);
        // Three rows have no table entry. Layout must then warn and leave position and size as
        // they were, not reuse the entry for two.
        Vector2 before = g[2]!.localPosition;
        g.Layout(); // no entry for three rows
        Assert.Equal(before, g[2]!.localPosition);
        Assert.Equal(new Vector2(100, 40), g[2]!.sizeDelta);
        Assert.Contains(log.Warnings, w => w.Contains("no positions for 3 rows"));
    }

    [Fact]
    public void Element_helpers_read_and_write_the_rect()
    {
        TestRow row = UiObject.Create<TestRow>("Row");
        row.GameSetup();
        row.sizeDelta = new Vector2(120, 30);
        Assert.Equal((120f, 30f), (row.width, row.hight));
        // The helper takes two numbers and the z scale stays 1.
        row.localScale = new Vector2(2, 3);
        Assert.Equal(new Vector3(2, 3, 1), row.transform.localScale);
        // The pivot is moved to the middle as well, so the given position is that of the element's
        // centre.
        row.SetCenterPosition(new Vector2(15, -5));
        Assert.Equal(new Vector2(0.5f, 0.5f), row.rect!.pivot);
        Assert.Equal(new Vector2(15, -5), row.localPosition);
        row.SetActive(false);
        Assert.False(row.gameObject.activeSelf);
    }

    // ---- vertical stacking ----

    private CustomVerticalLayout Stack(float top, float bottom, float spacing, params (float Height, bool Active, bool Ignored)[] children)
    {
        using (EngineCore.BeginBuild())
        {
            GameObject box = UiObject.Create("Box");
            // A height of 999 matches no expected result, so a test passes only if the layout
            // really sets it. The width of 300 must survive.
            box.Rect().sizeDelta = new Vector2(300, 999);
            for (int i = 0; i < children.Length; i++)
            {
                GameObject child = UiObject.Create("c" + i, box);
                child.Rect().sizeDelta = new Vector2(200, children[i].Height);
                // An odd starting position that shows whether the layout moved the child.
                child.Rect().anchoredPosition = new Vector2(33, 44);
                child.SetActive(children[i].Active);
                if (children[i].Ignored)
                    child.AddComponent<LayoutElement>().ignoreLayout = true;
            }
            // Added last, when the children already exist with their sizes, active states and
            // ignore flags.
            CustomVerticalLayout layout = box.AddComponent<CustomVerticalLayout>();
            layout.paddingTop = top;
            layout.paddingBottom = bottom;
            layout.spacing = spacing;
            return layout;
        }
    }

    [Fact]
    public void The_vertical_stack_places_shown_children_from_the_top_and_fits_the_height()
    {
        // Only c0 and c3 take part: c1 is inactive and c2 is ignored. Neither adds height or
        // spacing.
        CustomVerticalLayout layout = Stack(10, 6, 4, (50, true, false), (70, false, false), (20, true, true), (30, true, false));
        _host.Step();

        RectTransform c0 = layout.gameObject.Find("c0")!.Rect(), c3 = layout.gameObject.Find("c3")!.Rect();
        Assert.Equal(new Vector2(0, -10), c0.anchoredPosition);
        Assert.Equal(new Vector2(0, -64), c3.anchoredPosition); // 10 + 50 + 4
        Assert.Equal(new Vector2(0.5f, 1), c3.anchorMin);
        Assert.Equal(new Vector2(0.5f, 1), c3.anchorMax);
        Assert.Equal(new Vector2(0.5f, 1), c3.pivot);
        Assert.Equal(new Vector2(200, 30), c3.sizeDelta);
        Assert.Equal(new Vector2(33, 44), layout.gameObject.Find("c2")!.Rect().anchoredPosition); // ignored: left alone
        Assert.Equal(new Vector2(300, 10 + 50 + 4 + 30 + 6), layout.rectTransform!.sizeDelta);

        // Showing a child is enough: the next step stacks again without a call to the layout, and
        // the height grows from 100 to 174 (70 for c1 plus one more gap of 4).
        layout.gameObject.Find("c1")!.SetActive(true);
        _host.Step();
        Assert.Equal(10 + 50 + 4 + 70 + 4 + 30 + 6, layout.rectTransform.sizeDelta.Y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(8f)]
    [InlineData(-8f)]
    public void An_empty_vertical_stack_is_ten_high_whatever_the_spacing(float spacing)
    {
        // The only child is hidden, so there is no gap to count. Spacing of 8 or -8 must not be
        // added to or taken from the fixed height.
        CustomVerticalLayout layout = Stack(0, 0, spacing, (40, false, false));
        _host.Step();
        Assert.Equal(new Vector2(300, CustomVerticalLayout.EmptyHeight), layout.rectTransform!.sizeDelta);
    }
}
