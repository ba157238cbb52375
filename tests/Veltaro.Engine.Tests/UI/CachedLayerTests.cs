using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

/// <summary>A still part of a canvas shown from one image of the screen, and drawn call by call while it changes.</summary>
public sealed class CachedLayerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Image Paint(RectTransform rt, byte red)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(red, 0, 0);
        return img;
    }

    /// <summary>A ground and a road, both marked still, and a car over them that is not.</summary>
    private (Canvas Canvas, Image Ground, CachedLayer Layer, RectTransform Car) Scene()
    {
        Canvas canvas = Canvas();
        GameObject root = canvas.gameObject;
        RectTransform ground = Rect(root, "Ground", Vector2.Zero, new Vector2(400, 400));
        Image g = Paint(ground, 1);
        CachedLayer layer = ground.gameObject.AddComponent<CachedLayer>();
        RectTransform road = Rect(root, "Road", new Vector2(0, 100), new Vector2(100, 20));
        Paint(road, 2);
        road.gameObject.AddComponent<CachedLayer>();
        RectTransform car = Rect(root, "Car", Vector2.Zero, new Vector2(10, 10));
        Paint(car, 3);
        _host.Step();
        return (canvas, g, layer, car);
    }

    /// <summary>Draws the canvas once and names its calls: "1", "2", "3" for the rectangles by their red, and the image's steps.</summary>
    private static string Frame(Canvas canvas, RecordingRenderer r)
    {
        r.Calls.Clear();
        ((IDrawable)canvas).Draw(r);
        return string.Join(" ", r.Calls.Select(c => c.Kind switch
        {
            "rect" => c.Color.R.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "texture" => c.Rect == new RectF(0, 0, 720, 1280) ? "image" : "texture",
            _ => c.Kind,
        }));
    }

    [Fact]
    public void A_still_layer_is_drawn_into_its_image_once_then_shown_from_it_and_a_change_is_drawn_directly_until_it_stands_still()
    {
        (Canvas canvas, Image ground, CachedLayer layer, RectTransform car) = Scene();
        var r = new RecordingRenderer { CachesLayers = true };

        // the host's first frame had nothing to compare with and drew the calls; this one asks for the same picture,
        // which goes into the image (ground and road together: they are consecutive marked siblings), and the image
        // is shown in their place; from then on the image alone
        Assert.Equal("target 1 2 end-target image 3", Frame(canvas, r));
        Assert.Equal("image 3", Frame(canvas, r));

        // the car is no part of the layer: it moves and the image stays
        car.anchoredPosition = new Vector2(50, 0);
        Assert.Equal("image 3", Frame(canvas, r));

        // a change in the layer is drawn directly, then the picture goes into the image again once it stands still
        ground.color = new Color(9, 0, 0);
        Assert.Equal("9 2 3", Frame(canvas, r));
        Assert.Equal("target 9 2 end-target image 3", Frame(canvas, r));
        Assert.Equal("image 3", Frame(canvas, r));
        Assert.Equal((2, 3), (layer.ImageDraws, layer.FramesShownFromImage));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_renderer_that_reads_every_call_gets_every_call_of_every_frame_and_a_moved_layer_is_drawn_where_it_now_is(bool moveGround)
    {
        (Canvas canvas, Image ground, CachedLayer _, RectTransform _) = Scene();
        var r = new RecordingRenderer();
        for (int i = 0; i < 3; i++)
            Assert.Equal("1 2 3", Frame(canvas, r));

        var caching = new RecordingRenderer { CachesLayers = true };
        Frame(canvas, caching);
        Frame(canvas, caching);
        if (moveGround)
            ground.rectTransform.anchoredPosition = new Vector2(30, 0);
        else
            ground.rectTransform.anchoredPosition = Vector2.Zero; // the same place: nothing changes
        Frame(canvas, caching);
        // the ground is 400 wide, centred on the 720 wide screen: x 160, moved 30 to the right: x 190
        RectF drawn = caching.Calls.Where(c => c.Kind == "rect" && c.Color.R == 1).Select(c => c.Rect).DefaultIfEmpty().Single();
        Assert.Equal(moveGround ? new RectF(190, 440, 400, 400) : default, drawn);
    }

    private static string Area(RectF r) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{r.X},{r.Y} {r.Width}x{r.Height}");

    /// <summary>Draws the canvas once and names its calls: rectangles by their red, the page's steps with their areas.</summary>
    private static string Paged(Canvas canvas, RecordingRenderer r)
    {
        r.Calls.Clear();
        ((IDrawable)canvas).Draw(r);
        return string.Join(" ", r.Calls.Select(c => c.Kind switch
        {
            "rect" => c.Color.R.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "straight-target" or "straight" => c.Kind + " " + Area(c.Rect),
            _ => c.Kind,
        }));
    }

    [Theory]
    // a 100 x 20 bar 100 above the centre of the 720 x 1280 screen lies at 310,530: its place is that and one pixel round
    [InlineData(0, 100, 100, 20, 0, "309,529 102x22")]
    // a 200 x 50 bar centred 360 left of the middle lies at -100,615 to 100,665: its place keeps to the screen
    [InlineData(-360, 0, 200, 50, 0, "0,614 101x52")]
    // a 100 x 100 square at the middle turned by 45 degrees reaches 50 * sqrt 2 = 70.7 round 360,640:
    // 289.3..430.7 and 569.3..710.7, rounded out to 289..431 and 569..711, and one pixel round it
    [InlineData(0, 0, 100, 100, 45, "288,568 144x144")]
    public void A_still_picture_of_one_call_is_kept_at_its_own_place_in_a_page_and_shown_from_there_as_the_call_blends(
        float x, float y, float width, float height, float turn, string place)
    {
        Canvas canvas = Canvas();
        RectTransform bar = Rect(canvas.gameObject, "Bar", new Vector2(x, y), new Vector2(width, height));
        bar.localRotationZ = turn;
        Image face = Paint(bar, 1);
        CachedLayer layer = bar.gameObject.AddComponent<CachedLayer>();
        _host.Step();
        var r = new RecordingRenderer { CachesLayers = true, KeepsCallsStraight = true };
        // the one call goes into the page over its place only, then the place is blended back; from then on the copy alone
        string drawn = turn == 0 ? "1" : "triangles";
        Assert.Equal($"straight-target {place} {drawn} end-target straight {place}", Paged(canvas, r));
        Assert.Equal($"straight {place}", Paged(canvas, r));
        Assert.Equal((1, 1), (layer.ImageDraws, layer.FramesShownFromImage));
        Assert.Equal(place, Area(layer.PagedArea));

        // a change is drawn directly and lets the place go; standing still again it is kept anew
        face.color = new Color(9, 0, 0);
        Assert.Equal(turn == 0 ? "9" : "triangles", Paged(canvas, r));
        Assert.Equal(default, layer.PagedArea);
        Assert.StartsWith("straight-target " + place, Paged(canvas, r), StringComparison.Ordinal);
        // a renderer that does not keep calls straight gets the one call: an image of the whole screen would cost more
        var plain = new RecordingRenderer { CachesLayers = true };
        Assert.Equal(turn == 0 ? "9" : "triangles", Paged(canvas, plain));
        Assert.Equal(turn == 0 ? "9" : "triangles", Paged(canvas, plain));
    }

    [Fact]
    public void Still_pictures_that_overlap_take_pages_of_their_own_those_apart_share_one_and_one_with_no_room_is_drawn_directly()
    {
        // a plot: its pad, the ring's track over it and the plot image over both (each starting an image of its own),
        // then a fourth picture over the three and, far from them all, a second pad
        Canvas canvas = Canvas();
        CachedLayer Picture(string name, Vector2 at, float size, byte red)
        {
            RectTransform rt = Rect(canvas.gameObject, name, at, new Vector2(size, size));
            Paint(rt, red);
            CachedLayer l = rt.gameObject.AddComponent<CachedLayer>();
            l.startsImage = true;
            return l;
        }
        CachedLayer pad = Picture("Pad", Vector2.Zero, 180, 1), track = Picture("Track", Vector2.Zero, 168, 2);
        CachedLayer icon = Picture("Icon", Vector2.Zero, 128, 3), badge = Picture("Badge", Vector2.Zero, 40, 4);
        CachedLayer far = Picture("FarPad", new Vector2(0, 400), 180, 5);
        _host.Step();
        var r = new RecordingRenderer { CachesLayers = true, KeepsCallsStraight = true };
        string first = Paged(canvas, r);
        // the pad at 270,550 180x180 (one pixel round: 269,549 182x182), the track at 276,556 168x168, the icon at
        // 296,576 128x128, the badge at 340,620 40x40: they overlap, so the first three take the three pages there
        // are and the badge finds no room and is drawn as it is; the far pad at 270,150 shares the pad's page
        Assert.Equal("straight-target 269,549 182x182 1 end-target straight 269,549 182x182"
            + " straight-target 275,555 170x170 2 end-target straight 275,555 170x170"
            + " straight-target 295,575 130x130 3 end-target straight 295,575 130x130"
            + " 4"
            + " straight-target 269,149 182x182 5 end-target straight 269,149 182x182", first);
        Assert.Equal(LayerPages.MostPages, LayerPages.Current.Count);
        Assert.Equal(default, badge.PagedArea);
        Assert.Equal((1, 1, 1, 1), (pad.ImageDraws, track.ImageDraws, icon.ImageDraws, far.ImageDraws));

        // the badge switched off, the rest are shown from their pages
        badge.gameObject.SetActive(false);
        Assert.Equal("straight 269,549 182x182 straight 275,555 170x170 straight 295,575 130x130 straight 269,149 182x182", Paged(canvas, r));
    }

    [Theory]
    // a card covering most of the 720 x 1280 screen: its inside (less the rounded corners) is copied unblended,
    // the four bands round it are blended (the card sits at 60,140 600x1000; radius 20: inside 80,160 560x960)
    [InlineData(600, 1000, 20, 255, "target 1 2 end-target band 0,0 720x160 band 0,1120 720x160 band 0,160 80x960 band 640,160 80x960 opaque 80,160 560x960")]
    // a square card: opaque inside 190,510 340x260 ... less than half the screen, so the image is blended whole
    [InlineData(360, 280, 10, 255, "target 1 2 end-target image")]
    // a see-through card covers nothing whole: blended whole
    [InlineData(600, 1000, 20, 200, "target 1 2 end-target image")]
    public void A_still_dialog_copies_the_inside_of_its_opaque_card_and_blends_only_the_dimmer_round_it(
        float width, float height, float radius, byte cardAlpha, string expected)
    {
        Canvas canvas = Canvas();
        RectTransform dim = Rect(canvas.gameObject, "Dimmer", Vector2.Zero, new Vector2(720, 1280));
        var dimmer = dim.gameObject.AddComponent<Image>();
        dimmer.color = new Color(1, 0, 0, 128);
        dim.gameObject.AddComponent<CachedLayer>();
        RectTransform face = Rect(canvas.gameObject, "Card", Vector2.Zero, new Vector2(width, height));
        var card = face.gameObject.AddComponent<Image>();
        card.color = new Color(2, 0, 0, cardAlpha);
        card.cornerRadius = radius;
        face.gameObject.AddComponent<CachedLayer>();
        _host.Step();
        var r = new RecordingRenderer { CachesLayers = true, CopiesOpaqueParts = true };
        string Named(RecordingRenderer rec) => string.Join(" ", rec.Calls.Select(c => c.Kind switch
        {
            "rect" or "round" => c.Color.R.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "texture" when c.Rect == new RectF(0, 0, 720, 1280) => "image",
            "texture" => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"band {c.Rect.X},{c.Rect.Y} {c.Rect.Width}x{c.Rect.Height}"),
            "opaque" => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"opaque {c.Rect.X},{c.Rect.Y} {c.Rect.Width}x{c.Rect.Height}"),
            _ => c.Kind,
        }));
        r.Calls.Clear();
        ((IDrawable)canvas).Draw(r);
        Assert.Equal(expected, Named(r));
        // the next frame shows the image again the same way, without drawing into it
        r.Calls.Clear();
        ((IDrawable)canvas).Draw(r);
        Assert.Equal(expected.Replace("target 1 2 end-target ", string.Empty, StringComparison.Ordinal), Named(r));
        // a renderer that blends as cheaply as it copies is shown the image whole, in one call
        var plain = new RecordingRenderer { CachesLayers = true };
        ((IDrawable)canvas).Draw(plain);
        Assert.Equal("target 1 2 end-target image", Named(plain));
    }

    [Theory]
    // a light inside the card's opaque part (the card at 60,140 600x1000, radius 20: inside 80,160 560x960; the
    // light at 350,630 20x20): the image is drawn into again only there, two pixels round it, and shown
    [InlineData(0f, false, "target-kept 2 7 end-target image", "348,628 24x24")]
    // the same light as a radial fill (triangles) from a quarter to three quarters: the same, the triangles of
    // both fills lie within the light
    [InlineData(0f, true, "target-kept 2 triangles end-target image", "348,628 24x24")]
    // a light across the inside's left edge (at 70,630 20x20): the card is drawn call by call, as any change
    [InlineData(-290f, false, "2 7", "")]
    public void A_light_that_changes_on_a_still_card_mends_the_image_only_round_it_when_it_lies_inside_the_opaque_face(
        float x, bool radial, string expected, string clip)
    {
        Canvas canvas = Canvas();
        RectTransform face = Rect(canvas.gameObject, "Card", Vector2.Zero, new Vector2(600, 1000));
        Image card = Paint(face, 2);
        card.cornerRadius = 20;
        face.gameObject.AddComponent<CachedLayer>();
        Image light = Paint(Rect(face.gameObject, "Light", new Vector2(x, 0), new Vector2(20, 20)), radial ? (byte)7 : (byte)6);
        if (radial)
        {
            light.type = ImageType.Filled;
            light.fillMethod = FillMethod.Radial360;
            light.fillAmount = 0.25f;
        }
        CachedLayer layer = face.GetComponent<CachedLayer>()!;
        _host.Step();
        var r = new RecordingRenderer { CachesLayers = true };
        string Named() => string.Join(" ", r.Calls.Select(c => c.Kind switch
        {
            "round" or "rect" => c.Color.R.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "texture" => c.Rect == new RectF(0, 0, 720, 1280) ? "image" : "texture",
            _ => c.Kind,
        }));
        Frame(canvas, r);
        Assert.Equal("image", Frame(canvas, r));
        (int draws, int shown) = (layer.ImageDraws, layer.FramesShownFromImage);
        r.Clips.Clear();
        if (radial)
            light.fillAmount = 0.75f;
        else
            light.color = new Color(7, 0, 0);
        r.Calls.Clear();
        ((IDrawable)canvas).Draw(r);
        Assert.Equal(expected, Named());
        Assert.Equal(clip, string.Join(" ", r.Clips.Select(c => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{c.X},{c.Y} {c.Width}x{c.Height}"))));
        // mended, the image holds the new picture and the next frame shows it as it is; drawn directly, the picture
        // goes into the image whole the next frame
        bool mended = expected.StartsWith("target-kept", StringComparison.Ordinal);
        r.Calls.Clear();
        ((IDrawable)canvas).Draw(r);
        Assert.Equal(mended ? "image" : "target 2 7 end-target image", Named());
        Assert.Equal((mended ? draws : draws + 1, mended ? shown + 1 : shown), (layer.ImageDraws, layer.FramesShownFromImage));
    }

    [Fact]
    public void Noting_comparing_and_showing_a_layer_allocates_nothing_once_it_has_run()
    {
        (Canvas canvas, Image ground, CachedLayer layer, RectTransform _) = Scene();
        var r = new HeadlessRenderer { CachesLayers = true };
        void Draw(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // every fourth frame the ground changes colour: drawn directly, then into the image, then from it
                if (i % 4 == 0)
                    ground.color = new Color((byte)(i % 8 == 0 ? 1 : 9), 0, 0);
                r.BeginDraw(Color.Black);
                ((IDrawable)canvas).Draw(r);
                r.EndDraw();
            }
        }
        Draw(8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Draw(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(layer.ImageDraws >= 25 && layer.FramesShownFromImage >= 50, $"{layer.ImageDraws} images, {layer.FramesShownFromImage} frames from one");
    }
}
