/*
 * Checks how anchors, pivot, size, rotation and scale turn into world positions, and how the
 * canvas scales to the screen. The tests set the inputs on a RectTransform, step the host, and
 * compare corners, position or mapped points with values worked out by hand. World coordinates are
 * screen pixels with y up, while sizes and offsets under the canvas are in canvas units; the two
 * agree only while the scale factor is 1. The resize tests change the platform's screen size and
 * need a step afterwards for the canvas to follow.
 */
using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    // A 400x300 parent centred on the 720x1280 screen spans x 160..560 and y 490..790 (y up).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 310f, 615f, 410f, 665f)] // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 170f, 510f, 270f, 560f)] // bottom-left corner, inset
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 450f, 720f, 550f, 770f)] // top-right corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 170f, 510f, 550f, 770f)] // stretched with margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 60f, 160f, 725f, 560f, 785f)] // top strip
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 50f, 360f, 590f, 460f, 640f)] // pivot at its top left
    public void Anchors_and_pivot_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float px, float py, float x, float y, float w, float h,
        float x0, float y0, float x1, float y1)
    {
        Canvas canvas = Canvas();
        RectTransform parent = Rect(canvas.gameObject, "Parent", Vector2.Zero, new Vector2(400, 300));
        // Built without the Rect helper, which puts both anchors on one point; the stretched cases
        // need anchorMin and anchorMax to differ.
        RectTransform child = UiObject.Create("Child", parent.gameObject).Rect();
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.pivot = new Vector2(px, py);
        child.anchoredPosition = new Vector2(x, y);
        // The size is added to the span between the anchors. In the stretched case 400 - 20 gives
        // 380 wide (170..550) and 300 - 40 gives 260 high (510..770); with point anchors the span
        // is zero and this is the size itself.
        child.sizeDelta = new Vector2(w, h);
        _host.Step();

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(x0, corners[0].X, 3);
        Assert.Equal(y0, corners[0].Y, 3);
        Assert.Equal(x1, corners[2].X, 3);
        Assert.Equal(y1, corners[2].Y, 3);
        // The world position is the pivot's point.
        Assert.Equal(x0 + (x1 - x0) * px, child.position.X, 3);
        Assert.Equal(y0 + (y1 - y0) * py, child.position.Y, 3);
        // rect holds the resolved size, so the stretched case reads 380 here and not its sizeDelta
        // of -20.
        Assert.Equal(x1 - x0, child.rect.Width, 3);
    }

    [Fact]
    public void Anchored_child_follows_its_parent_edge_and_local_position_round_trips()
    {
        Canvas canvas = Canvas();
        RectTransform parent = Rect(canvas.gameObject, "Parent", Vector2.Zero, new Vector2(400, 300));
        RectTransform badge = Rect(parent.gameObject, "Badge", new Vector2(-10, -10), new Vector2(40, 40), anchor: Vector2.One, pivot: Vector2.One);
        _host.Step();
        // The parent's top-right corner is (560, 790), and the badge's pivot sits 10 in from it on
        // both axes.
        Assert.Equal(new Vector3(550, 780, 0), badge.position);

        // No step follows: the badge's position has to be right on the next read, straight after
        // the parent's size is written.
        parent.sizeDelta = new Vector2(600, 300); // grows to x 60..660
        Assert.Equal(650, badge.position.X, 3);

        // Writing the local position re-derives the anchored position against the current parent rectangle.
        badge.localPosition = new Vector3(0, 0, 2);
        // The local position counts from the parent's pivot, while the anchor lies at its
        // top-right corner, now (300, 150) from that pivot. Local zero is therefore (-300, -150)
        // from the anchor.
        Assert.Equal(new Vector2(-300, -150), badge.anchoredPosition);
        // The z of the local position carries through to the world position, though the anchored
        // position has only x and y.
        Assert.Equal(new Vector3(360, 640, 2), badge.position);
        badge.position = new Vector3(100, 600, 0);
        Assert.Equal(new Vector3(100, 600, 0), badge.position);
    }

    [Theory]
    [InlineData(0f, 1f, 400f, 640f, 40f, 0f)]
    [InlineData(90f, 1f, 360f, 680f, 40f, 0f)] // counter-clockwise: local +x points up
    [InlineData(0f, 2f, 400f, 640f, 20f, 0f)]
    [InlineData(180f, 0.5f, 340f, 640f, 40f, 0f)]
    [InlineData(30f, 1f, 360f, 640f, 0f, 0f)]
    public void Screen_points_map_into_rotated_and_scaled_rectangles(float rotation, float scale, float sx, float sy, float lx, float ly)
    {
        Canvas canvas = Canvas();
        RectTransform rt = Rect(canvas.gameObject, "Box", Vector2.Zero, new Vector2(100, 100));
        rt.localRotationZ = rotation;
        rt.localScale = new Vector3(scale, scale, 1);
        _host.Step();

        // Mapping undoes the rotation, then the scale. For 180 degrees at scale 0.5 the screen
        // point is (-20, 0) from the centre, which turns back to (20, 0) and divides to (40, 0).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(sx, sy), out Vector2 local));
        Assert.Equal(lx, local.X, 3);
        Assert.Equal(ly, local.Y, 3);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(sx, sy)));
        // The way back must give the same screen point; the tolerance absorbs rounding in the
        // rotation.
        Assert.Equal(new Vector3(sx, sy, 0), rt.LocalToWorld(new Vector3(lx, ly, 0)), new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_rectangle_scaled_to_nothing_contains_no_point()
    {
        Canvas canvas = Canvas();
        RectTransform rt = Rect(canvas.gameObject, "Box", Vector2.Zero, new Vector2(100, 100));
        // One axis at zero is enough: the mapping cannot be inverted, so both calls report false
        // even for the point at the rectangle's centre.
        rt.localScale = new Vector3(0, 1, 1);
        _host.Step();
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(360, 640), out _));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(360, 640)));
    }

    [Theory]
    [InlineData(720, 1280, 1f, 720f)]
    [InlineData(1080, 1920, 1.5f, 720f)]
    [InlineData(1280, 720, 0.5625f, 2275.5554f)]
    public void Canvas_scales_to_the_screen_height_and_tracks_resizes(int w, int h, float scale, float canvasWidth)
    {
        Canvas canvas = Canvas();
        RectTransform corner = Rect(canvas.gameObject, "Corner", new Vector2(-20, -20), new Vector2(100, 60), anchor: Vector2.One, pivot: Vector2.One);
        int clicks = 0;
        corner.gameObject.AddComponent<Image>();
        corner.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        _host.Step();

        // The resize comes after a frame at the first size, so the canvas has to follow a change
        // and not just start out right.
        _host.Platform.Resize(w, h);
        _host.Step();
        // The scale is the height over 1280: 1920 / 1280 = 1.5. The width in canvas units is then
        // whatever the screen gives, 1280 / 0.5625 = 2275.56 on the wide screen.
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.rectTransform.rect.Width, 2);
        Assert.Equal(Veltaro.Engine.UI.Canvas.DefaultReferenceHeight, canvas.rectTransform.rect.Height, 3);
        // The corner widget stays 20 reference units from the top-right corner, in screen pixels scaled.
        Assert.Equal(w - 20 * scale, corner.position.X, 2);
        Assert.Equal(h - 20 * scale, corner.position.Y, 2);

        // The widget covers 20 to 120 units from the right edge and 20 to 80 from the top, so the
        // point 50 and 40 in hits it at each scale.
        _host.Click(new Vector2(w - 50 * scale, h - 40 * scale));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(720, 1280, 1f, 720f, 1280f)]
    [InlineData(1080, 1920, 1.5f, 720f, 1280f)]
    [InlineData(1280, 720, 0.5625f, 2275.5554f, 1280f)]  // wider than the reference: by the height, as before
    [InlineData(540, 1280, 0.75f, 720f, 1706.6666f)]    // narrower: by the width, the canvas grows taller
    [InlineData(600, 600, 0.46875f, 1280f, 1280f)]
    public void A_fitting_canvas_keeps_the_whole_reference_rectangle_on_the_screen(int w, int h, float scale, float canvasWidth, float canvasHeight)
    {
        Canvas canvas = Canvas();
        canvas.scaleMode = CanvasScaleMode.FitScreen;
        // The card has the size of the reference rectangle, so its corners show whether all of
        // that rectangle is on the screen.
        RectTransform card = Rect(canvas.gameObject, "Card", Vector2.Zero, new Vector2(720, 1280));
        _host.Platform.Resize(w, h);
        _host.Step();
        // The scale is the smaller of w / 720 and h / 1280. For 540x1280 these are 0.75 and 1, so
        // 0.75 wins and the canvas becomes 1280 / 0.75 = 1706.67 high.
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.rectTransform.rect.Width, 2);
        Assert.Equal(canvasHeight, canvas.rectTransform.rect.Height, 2);
        var corners = new Vector3[4];
        card.GetWorldCorners(corners);
        // The hundredth of a pixel allows for rounding where the card touches the screen's edge
        // exactly.
        Assert.InRange(corners[0].X, -0.01f, w);
        Assert.InRange(corners[0].Y, -0.01f, h);
        Assert.InRange(corners[2].X, 0, w + 0.01f);
        Assert.InRange(corners[2].Y, 0, h + 0.01f);
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Compares the straight-line distance, so eps bounds the error of the three axes together.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

        /// <summary>
        /// Values within eps count as equal, and equal values must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
