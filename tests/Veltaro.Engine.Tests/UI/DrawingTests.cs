/*
 * Checks what a canvas sends to a renderer, and how text and radial fills are measured. The
 * drawing tests build a canvas on the headless host, step one frame so that layout is done, then
 * draw by hand into a fresh RecordingRenderer and compare the recorded calls. Layout positions are
 * y-up while recorded rectangles are y-down pixels on a 720x1280 screen, so expected values are
 * converted by hand. The text tests read properties without drawing, and the radial test calls the
 * fan builder directly.
 */
using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

public sealed class DrawingTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tests give each image its own red value and later find its call by it. A radius above 0 is
    /// recorded as "round" instead of "rect".
    /// </summary>
    private static Image Paint(RectTransform rt, Color c, float radius = 0)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = c;
        img.cornerRadius = radius;
        return img;
    }

    /// <summary>
    /// One scene holds every case, each image tagged by its red value, so a call that is missing,
    /// doubled or unexpected can be traced to its object.
    /// </summary>
    [Fact]
    public void A_canvas_draws_its_tree_in_y_down_pixels_with_masks_as_clips_and_groups_as_alpha()
    {
        Canvas canvas = Canvas();
        GameObject root = canvas.gameObject;
        // Anchored at the lower left corner and 50 high, so its top is at screen y 1280 - 50 =
        // 1230.
        Paint(Rect(root, "Corner", Vector2.Zero, new Vector2(100, 50), anchor: Vector2.Zero, pivot: Vector2.Zero), new Color(1, 0, 0));
        Paint(Rect(root, "Card", Vector2.Zero, new Vector2(200, 100)), new Color(2, 0, 0), radius: 12);
        RectTransform faded = Rect(root, "Faded", Vector2.Zero, new Vector2(10, 10));
        // Half of the full alpha 255 is 127.5, which is expected to round up to 128 on the child's
        // colour.
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Paint(Rect(faded.gameObject, "Inner", Vector2.Zero, new Vector2(10, 10)), new Color(3, 0, 0));
        RectTransform hidden = Rect(root, "Hidden", Vector2.Zero, new Vector2(10, 10));
        Paint(hidden, new Color(4, 0, 0));
        hidden.gameObject.SetActive(false);
        // 300 below the middle puts the centre at screen (360, 940), so the clip is 310,890
        // 100x100.
        RectTransform clip = Rect(root, "Clip", new Vector2(0, -300), new Vector2(100, 100));
        clip.gameObject.AddComponent<RectMask2D>();
        Paint(Rect(clip.gameObject, "In", Vector2.Zero, new Vector2(50, 50)), new Color(5, 0, 0));
        // Centred at x 660 it spans 635..685, wholly outside the clip's 310..410, so no call at
        // all is expected for it.
        Paint(Rect(clip.gameObject, "Out", new Vector2(300, 0), new Vector2(50, 50)), new Color(6, 0, 0));
        RectTransform mask = Rect(root, "Mask", new Vector2(0, 300), new Vector2(100, 100));
        Paint(mask, new Color(7, 0, 0));
        // The mask still clips, but its own image (red 7) must not be drawn.
        mask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Image ring = Paint(Rect(root, "Ring", new Vector2(200, 0), new Vector2(80, 80)), new Color(8, 0, 0));
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0.5f;
        // Hung from the top left corner, the label covers screen x 10..210, y 10..50.
        RectTransform label = Rect(root, "Label", new Vector2(10, -10), new Vector2(200, 40), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var text = label.gameObject.AddComponent<Text>();
        text.text = "Hi";
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleCenter;
        RectTransform notes = Rect(root, "Notes", new Vector2(0, 200), new Vector2(40, 30));
        var lines = notes.gameObject.AddComponent<Text>();
        lines.text = "one two six";
        lines.fontSize = 20;
        _host.Step();

        var r = new RecordingRenderer();
        ((IDrawable)canvas).Draw(r);

        (string Kind, RectF Rect, Color Color) Find(byte red) => Assert.Single(r.Calls, c => c.Color.R == red && c.Color.G == 0);
        // Find fails unless exactly one call has that red with green 0, so each lookup also checks
        // that the shape was drawn once.
        Assert.Equal(("rect", new RectF(0, 1230, 100, 50)), (Find(1).Kind, Find(1).Rect));
        Assert.Equal(("round", new RectF(260, 590, 200, 100)), (Find(2).Kind, Find(2).Rect));
        Assert.Equal(128, Find(3).Color.A);
        Assert.DoesNotContain(r.Calls, c => c.Color.R is 4 or 6 or 7 && c.Color.G == 0);
        Assert.Equal(("rect", new RectF(335, 915, 50, 50)), (Find(5).Kind, Find(5).Rect));
        // The mask above the middle lies at y 290..390, so the filter on y keeps only the clip of
        // the lower rectangle.
        Assert.Equal(new RectF(310, 890, 100, 100), Assert.Single(r.Clips, c => c.Y > 800));
        Assert.Equal(0, r.OpenClips);
        Assert.Equal("triangles", Find(8).Kind);
        (string t, Vector2 pos, float size) = Assert.Single(r.Texts, x => x.Text == "Hi");
        // "Hi" is 20x20 at 10 px per character; centred in the label it starts at x 10 + (200 -
        // 20) / 2 = 100 and y 10 + (40 - 20) / 2 = 20.
        Assert.Equal((new Vector2(100, 20), 20f), (pos, size));
        Assert.Equal(new RectF(90, -30, 20, 20), text.GetTextBounds()); // local: the label's rectangle is x 0..200, y -40..0
        // 40 wide at 10 px per character: three lines, of which one fits the 30 high box.
        Assert.Equal(3, lines.lineCount);
        // The lines that do not fit are counted by lineCount but never reach the renderer.
        Assert.Equal(["one"], r.Texts.Where(x => x.Text != "Hi").Select(x => x.Text));
    }

    [Fact]
    public void A_scaled_canvas_draws_at_screen_size_and_a_rotated_image_goes_through_triangles()
    {
        // 1080x1920 is 1.5 times 720x1280, so the 100 wide box becomes 150 and starts at 540 - 75
        // = 465 and 960 - 75 = 885.
        _host.Platform.Resize(1080, 1920);
        Canvas canvas = Canvas();
        Paint(Rect(canvas.gameObject, "Box", Vector2.Zero, new Vector2(100, 100)), new Color(1, 0, 0));
        RectTransform turned = Rect(canvas.gameObject, "Turned", Vector2.Zero, new Vector2(100, 100));
        // A turned rectangle no longer lines up with the screen axes, so it cannot be sent as a
        // plain "rect".
        turned.localRotationZ = 45;
        Paint(turned, new Color(2, 0, 0));
        _host.Step();

        var r = new RecordingRenderer();
        ((IDrawable)canvas).Draw(r);
        Assert.Contains(("rect", new RectF(465, 885, 150, 150), new Color(1, 0, 0)), r.Calls);
        Assert.Contains(r.Calls, c => c.Kind == "triangles" && c.Color == new Color(2, 0, 0));
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_fills_take_the_matching_part_of_the_sprite()
    {
        Canvas canvas = Canvas();
        // Borders of 10 cut the 30x30 picture into a grid of nine 10x10 cells.
        var sprite = new Sprite("frame", SolidImage(30, 30, Color.White), new Vector4(10, 10, 10, 10));
        // 100 x 60 with its lower left corner at (0, 0): screen y runs 1220..1280.
        Image sliced = Paint(Rect(canvas.gameObject, "Sliced", Vector2.Zero, new Vector2(100, 60), anchor: Vector2.Zero, pivot: Vector2.Zero), Color.White);
        sliced.sprite = sprite;
        sliced.type = ImageType.Sliced;
        Image bar = Paint(Rect(canvas.gameObject, "Bar", new Vector2(200, 0), new Vector2(40, 80), anchor: Vector2.Zero, pivot: Vector2.Zero), Color.White);
        bar.sprite = sprite;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Vertical;
        bar.fillAmount = 0.5f;
        var raw = Rect(canvas.gameObject, "Raw", new Vector2(300, 0), new Vector2(50, 40), anchor: Vector2.Zero, pivot: Vector2.Zero).gameObject.AddComponent<RawImage>();
        raw.texture = new TextureHandle(7, 100, 80);
        // On the 100x80 texture this is x 50..100 and, with uv y pointing up, the rows 40..80
        // counted from the top.
        raw.uvRect = new RectF(0.5f, 0, 0.5f, 0.5f); // the lower right quarter (uv y-up)
        _host.Step();

        var r = new RecordingRenderer();
        ((IDrawable)canvas).Draw(r);
        // Nine pieces for the sliced image and one each for the bar and the raw image.
        Assert.Equal(11, r.Textures.Count);
        Assert.Contains((new RectF(50, 40, 50, 40), new RectF(300, 1240, 50, 40)), r.Textures);
        Assert.Contains((new RectF(0, 0, 10, 10), new RectF(0, 1220, 10, 10)), r.Textures); // top left corner
        Assert.Contains((new RectF(0, 20, 10, 10), new RectF(0, 1270, 10, 10)), r.Textures); // bottom left corner
        Assert.Contains((new RectF(10, 10, 10, 10), new RectF(10, 1230, 80, 40)), r.Textures); // stretched middle
        Assert.Contains((new RectF(20, 0, 10, 10), new RectF(90, 1220, 10, 10)), r.Textures); // top right corner
        // The lower half of the bar shows the lower half of the sprite.
        Assert.Contains((new RectF(0, 15, 30, 15), new RectF(200, 1240, 40, 40)), r.Textures);
    }

    /// <summary>
    /// A sliced picture whose stretched band comes out thinner than the sprite's draws a strip of that band as thick
    /// as it is drawn, never the whole band squeezed: squeezing reads a coarser level of the texture, which smears
    /// the outline into grey nubs at both ends of a wide button.
    /// </summary>
    [Theory]
    [InlineData(100f, 24f, 0f, 13f, 10f, 4f, 0f, 1266f, 10f, 4f)] // the middle row at the left end, 4 high
    [InlineData(100f, 24f, 10f, 13f, 10f, 4f, 10f, 1266f, 80f, 4f)] // the middle
    [InlineData(24f, 60f, 13f, 0f, 4f, 10f, 10f, 1220f, 4f, 10f)] // a narrow one: the middle column at the top, 4 wide
    [InlineData(100f, 60f, 0f, 10f, 10f, 10f, 0f, 1230f, 10f, 40f)] // a band drawn thicker than the sprite's stretches it
    public void A_sliced_band_drawn_thinner_than_the_sprites_takes_a_strip_of_it(float width, float height,
        float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh)
    {
        // The corners keep 10 px a side, so a height of 24 leaves a middle band of 4. Its strip
        // comes from the centre of the sprite's band, 10 + (10 - 4) / 2 = 13, and lands at 1280 -
        // 24 + 10 = 1266.
        Canvas canvas = Canvas();
        var sprite = new Sprite("frame", SolidImage(30, 30, Color.White), new Vector4(10, 10, 10, 10));
        Image sliced = Paint(Rect(canvas.gameObject, "Sliced", Vector2.Zero, new Vector2(width, height), anchor: Vector2.Zero, pivot: Vector2.Zero), Color.White);
        sliced.sprite = sprite;
        sliced.type = ImageType.Sliced;
        _host.Step();

        var r = new RecordingRenderer();
        ((IDrawable)canvas).Draw(r);
        Assert.Contains((new RectF(sx, sy, sw, sh), new RectF(dx, dy, dw, dh)), r.Textures);
        // Thin bands are still drawn, so the count stays at nine.
        Assert.Equal(9, r.Textures.Count);
    }

    /// <summary>
    /// The preferred width is that of the longest line before wrapping, while the preferred height
    /// follows the wrapped lines: "aaaa bbbb cccc" prefers 140 wide, yet breaks after "aaaa bbbb"
    /// (90) in a width of 100 and gives 2 x 20 = 40 high.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", 100f, HorizontalWrapMode.Wrap, 2, 140f, 40f)]
    [InlineData("aaaa bbbb cccc", 100f, HorizontalWrapMode.Overflow, 1, 140f, 20f)]
    [InlineData("abcdefghijkl", 50f, HorizontalWrapMode.Wrap, 3, 120f, 60f)] // a word longer than the line breaks inside
    [InlineData("one\ntwo three", 1000f, HorizontalWrapMode.Wrap, 2, 90f, 40f)]
    public void Text_wraps_and_measures(string s, float width, HorizontalWrapMode wrap, int lines, float prefWidth, float prefHeight)
    {
        Canvas canvas = Canvas();
        var text = Rect(canvas.gameObject, "T", Vector2.Zero, new Vector2(width, 500)).gameObject.AddComponent<Text>();
        text.text = s;
        text.fontSize = 20; // 10 px per character with the headless metrics
        text.horizontalOverflow = wrap;
        // No frame is stepped first: the text has to measure itself when these properties are
        // read.
        Assert.Equal(lines, text.lineCount);
        Assert.Equal(prefWidth, text.preferredWidth);
        Assert.Equal(prefHeight, text.preferredHeight);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        Canvas canvas = Canvas();
        var text = Rect(canvas.gameObject, "T", Vector2.Zero, new Vector2(100, 20)).gameObject.AddComponent<Text>();
        text.text = "aaaa bbbb cccc";
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = 40;
        // Size 15 would need 105 px in one line, or 30 px of height in two.
        Assert.Equal(14, text.usedFontSize); // 14 characters x 7 px in one line
        // Only the box changes, so a size kept from the read above would fail the next check.
        text.Rect().sizeDelta = new Vector2(100, 60);
        Assert.Equal(22, text.usedFontSize); // "aaaa bbbb" is 99 px at 22: two lines of 22 fit 60, three of 23 do not
    }

    /// <summary>
    /// Points are in a unit square with y up: the centre first, then the start on the origin's
    /// side, the corners passed and the end. A quarter clockwise from the bottom gives (0.5, 0),
    /// the corner (0, 0) and (0, 0.5). An eighth from the left ends exactly on a corner, which must
    /// not appear twice.
    /// </summary>
    [Theory]
    [InlineData(0.25f, Origin360.Bottom, true, new[] { 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0.5f })]
    [InlineData(0.5f, Origin360.Top, false, new[] { 0.5f, 0.5f, 0.5f, 1f, 0f, 1f, 0f, 0f, 0.5f, 0f })]
    [InlineData(1f, Origin360.Right, true, new[] { 0.5f, 0.5f, 1f, 0.5f, 1f, 0f, 0f, 0f, 0f, 1f, 1f, 1f, 1f, 0.5f })]
    [InlineData(0.125f, Origin360.Left, true, new[] { 0.5f, 0.5f, 0f, 0.5f, 0f, 1f })]
    public void Radial_fill_outlines_the_swept_part_of_the_rectangle(float amount, Origin360 origin, bool clockwise, float[] expected)
    {
        // A full turn needs the most points: centre, start, four corners and end make 7, which
        // fits in 8.
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = Image.RadialFan(amount, (int)origin, clockwise, fan);
        // The expected array holds x and y in turn, so it has two numbers for each point.
        Assert.Equal(expected.Length / 2, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[2 * i], fan[i].X, 4);
            Assert.Equal(expected[2 * i + 1], fan[i].Y, 4);
        }
    }
}
