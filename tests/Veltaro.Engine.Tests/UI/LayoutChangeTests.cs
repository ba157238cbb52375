/*
 * Checks that the layout pass leaves a settled row alone, lays it out within one frame after a
 * change, and reports a change it was not told about. Row builds a centred horizontal group of
 * three children and steps until it has settled. The tests then use the group's ChildrenLooked
 * counter to see whether it did any work, and the last child's position to see whether the result
 * is right. Width supplies a size that changes silently, which provokes the logged error.
 */
using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

/// <summary>The frame's layout pass runs where something changed and nowhere else.</summary>
public sealed class LayoutChangeTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Width : Component, ILayoutElement
    {
        // a size the layouts cannot hear change
        public float width;
        public float minWidth => 0;
        public float preferredWidth => width;
        public float flexibleWidth => -1;
        public float minHeight => 0;
        public float preferredHeight => 20;
        public float flexibleHeight => -1;
        public int layoutPriority => 2;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
    }

    // a row 400 wide giving its children their preferred widths (50, 60, 70) 10 apart, centred (200 wide: from 100)
    private (HorizontalLayoutGroup Row, RectTransform[] Children) Row(string name)
    {
        Canvas canvas = Canvas();
        RectTransform row = Rect(canvas.gameObject, name, Vector2.Zero, new Vector2(400, 100));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Lets the row set the widths from the preferred ones, in place of the 10 the children are
        // created with.
        group.childControlWidth = true;
        group.spacing = 10;
        group.childAlignment = TextAnchor.UpperCenter;
        var children = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            children[i] = Rect(row.gameObject, name + i, Vector2.Zero, new Vector2(10, 20));
            children[i].gameObject.AddComponent<LayoutElement>().preferredWidth = 50 + 10 * i;
        }
        // the first pass lays the row out, the second finds it settled
        _host.Step(2);
        return (group, children);
    }

    /// <summary>
    /// The widths are 50, 60 and 70 with gaps of 10, and a centred row starts at half the space
    /// left over. Destroying the middle child leaves 50 + 10 + 70 = 130, so the start is (400 -
    /// 130) / 2 = 135 and the last centre 135 + 50 + 10 + 35 = 230.
    /// </summary>
    [Theory]
    // the last child's centre from the row's left edge once the change is laid out
    [InlineData("a child's preferred width", 280f)] // 230 wide from 85: 85 + 80 + 10 + 60 + 10 + 35
    [InlineData("a child switched off", 230f)] // 130 wide from 135: 135 + 50 + 10 + 35
    [InlineData("a child added first", 280f)] // 230 wide from 85: 85 + 20 + 10 + 50 + 10 + 60 + 10 + 35
    [InlineData("the spacing", 275f)] // 220 wide from 90: 90 + 50 + 20 + 60 + 20 + 35
    [InlineData("the last child moved first", 135f)] // 100 + 35
    [InlineData("a child destroyed", 230f)]
    [InlineData("the row widened to 600", 365f)] // from 200: 200 + 130 + 35
    public void A_still_row_is_not_laid_out_and_a_change_is_laid_out_on_the_next_frame(string change, float lastCentre)
    {
        (HorizontalLayoutGroup row, RectTransform[] c) = Row("Row");
        Assert.Equal(265f, c[2].anchoredPosition.X); // 100 + 50 + 10 + 60 + 10 + 35
        // The counter standing still over three frames shows the row was skipped; a position alone
        // could not, since laying it out again gives the same 265.
        long looked = row.ChildrenLooked;
        _host.Step(3);
        Assert.Equal(looked, row.ChildrenLooked);

        switch (change)
        {
            case "a child's preferred width":
                c[0].gameObject.GetComponent<LayoutElement>()!.preferredWidth = 80;
                break;
            case "a child switched off":
                c[1].gameObject.SetActive(false);
                break;
            case "a child added first":
                RectTransform d = Rect(row.gameObject, "D", Vector2.Zero, new Vector2(10, 20));
                d.gameObject.AddComponent<LayoutElement>().preferredWidth = 20;
                d.SetSiblingIndex(0);
                break;
            case "the spacing":
                row.spacing = 20;
                break;
            case "the last child moved first":
                c[2].SetSiblingIndex(0);
                break;
            case "a child destroyed":
                // Removes the child at once. Destroy would wait for the end of the frame, and the
                // single step below would still lay out three children.
                EngineCore.DestroyImmediate(c[1].gameObject);
                break;
            case "the row widened to 600":
                row.Rect().sizeDelta = new Vector2(600, 100);
                break;
        }
        _host.Step();
        Assert.Equal(lastCentre, c[2].anchoredPosition.X);
        Assert.True(row.ChildrenLooked > looked, "the row was not laid out after " + change);
    }

    [Fact]
    public void A_change_the_frame_pass_misses_is_logged_as_an_error()
    {
        (HorizontalLayoutGroup row, RectTransform[] c) = Row("Unheard");
        Width w = c[0].gameObject.AddComponent<Width>();
        // Equal to the 50 the child already prefers, so adding the component leaves the row's
        // widths as they were, and the two steps settle it before errors are recorded.
        w.width = 50;
        _host.Step(2);
        var errors = new List<string>();
        void Record(LogKind kind, string message, string? stack)
        {
            // The event is static and can bring messages from elsewhere, so only errors naming
            // this row are kept; its children carry the name too, as "Unheard0" and so on.
            if (kind == LogKind.Error && message.Contains("Unheard", StringComparison.Ordinal))
            {
                // Guards the list in case messages are logged from more than one thread.
                lock (errors)
                    errors.Add(message);
            }
        }
        Log.MessageLogged += Record;
        try
        {
            // The only change is to the silent field, so the row gets no notice and the error has
            // to come from a check that compares sizes.
            w.width = 90;
            _host.Step();
        }
        finally
        {
            // The static event outlives the test, so the handler is removed even when the step
            // throws.
            Log.MessageLogged -= Record;
        }
        Assert.Contains(errors, e => e.Contains("missed a change", StringComparison.Ordinal));
    }
}
