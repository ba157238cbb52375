using System.Globalization;
using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

/// <summary>What an opaque dialog card hides of the canvases under it is not drawn on a renderer that pays per pixel.</summary>
public sealed class CoveredDrawingTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly RecordingRenderer _renderer = new() { CachesLayers = true, CopiesOpaqueParts = true };

    public CoveredDrawingTests() => EngineCore.Init(new RecordingPlatform(new HeadlessPlatform(), renderer: _renderer));

    public void Dispose()
    {
        EngineCore.Reset();
        _host.Dispose();
    }

    private static Image Paint(RectTransform rt, byte red, byte alpha = 255)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(red, 0, 0, alpha);
        return img;
    }

    /// <summary>
    /// A map canvas (an opaque still ground over the whole 720 x 1280 screen with a road, a marker "5" across the
    /// card's left edge and a still marker "4" of one call in the middle) under a dialog canvas (a still dimmer "2" and a card "3" of 600 x 1000 with
    /// corners of radius 20, in the middle: on the screen at 60,140).
    /// </summary>
    private (Canvas Dialog, RectTransform Card, Image Face) Scene(byte cardAlpha)
    {
        Canvas map = Canvas("Map");
        RectTransform ground = Rect(map.gameObject, "Ground", Vector2.Zero, new Vector2(720, 1280));
        Paint(ground, 1);
        ground.gameObject.AddComponent<CachedLayer>();
        // a road at the top shares the ground's image (consecutive still siblings)
        RectTransform road = Rect(map.gameObject, "Road", new Vector2(0, 600), new Vector2(100, 20));
        Paint(road, 6);
        road.gameObject.AddComponent<CachedLayer>();
        // centred 280 left of the middle: x 80, the card's inside begins there
        Paint(Rect(map.gameObject, "Edge", new Vector2(-280, 0), new Vector2(40, 40)), 5);
        // a still layer of one call (a plot's pad) in the middle
        RectTransform under = Rect(map.gameObject, "Under", Vector2.Zero, new Vector2(40, 40));
        Paint(under, 4);
        under.gameObject.AddComponent<CachedLayer>();
        Canvas dialog = Canvas("Dialog", 10);
        RectTransform dim = Rect(dialog.gameObject, "Dimmer", Vector2.Zero, new Vector2(720, 1280));
        Paint(dim, 2, 128);
        dim.gameObject.AddComponent<CachedLayer>();
        RectTransform card = Rect(dialog.gameObject, "Card", Vector2.Zero, new Vector2(600, 1000));
        Image face = Paint(card, 3, cardAlpha);
        face.cornerRadius = 20;
        card.gameObject.AddComponent<CachedLayer>();
        return (dialog, card, face);
    }

    /// <summary>The last frame's calls on the screen (not into images): the shapes by their red, the images' parts by kind.</summary>
    private string Screen()
    {
        var names = new List<string>();
        bool inImage = false;
        foreach ((string kind, RectF r, Color color) in _renderer.Calls)
        {
            if (kind is "target" or "target-kept" or "end-target")
            {
                inImage = kind != "end-target";
                continue;
            }
            if (inImage)
                continue;
            string what = kind is "rect" or "round" ? color.R.ToString(CultureInfo.InvariantCulture) : kind;
            names.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {r.X},{r.Y} {r.Width}x{r.Height}"));
        }
        return string.Join(" | ", names);
    }

    // the card at 60,140 600x1000 less its corners (radius 20) is opaque inside 80,160 560x960: the ground's image is
    // shown only round that, in the bands over, under, left and right of it, each copied (the ground is opaque);
    // the marker across its edge is drawn, the one in the middle lies inside it and is left out; then the dialog's
    // image: its dimmer bands blended round the same inside, which is copied
    private const string CoveredFrame =
        "opaque 0,0 720x160 | opaque 0,1120 720x160 | opaque 0,160 80x960 | opaque 640,160 80x960 | 5 60,620 40x40 | "
        + "texture 0,0 720x160 | texture 0,1120 720x160 | texture 0,160 80x960 | texture 640,160 80x960 | opaque 80,160 560x960";

    [Theory]
    [InlineData(255, true, CoveredFrame)]
    // a see-through card hides nothing: the ground whole, both markers, the dialog's image blended whole
    [InlineData(200, true, "opaque 0,0 720x1280 | 5 60,620 40x40 | 4 340,620 40x40 | texture 0,0 720x1280")]
    // with the dialog closed the map is drawn whole
    [InlineData(255, false, "opaque 0,0 720x1280 | 5 60,620 40x40 | 4 340,620 40x40")]
    public void What_a_still_opaque_dialog_card_covers_of_the_map_under_it_is_not_drawn(byte cardAlpha, bool open, string expected)
    {
        (Canvas dialog, RectTransform _, Image _) = Scene(cardAlpha);
        dialog.gameObject.SetActive(open);
        // the first frame draws call by call, the second into the images, the third from them
        EngineCore.RunFrame();
        EngineCore.RunFrame();
        EngineCore.RunFrame();
        Assert.Equal(expected, Screen());
    }

    [Fact]
    public void A_card_that_moves_is_drawn_call_by_call_and_still_hides_what_its_inside_covers_where_it_now_is()
    {
        (Canvas _, RectTransform card, Image _) = Scene(255);
        for (int i = 1; i <= 3; i++)
        {
            card.anchoredPosition = new Vector2(10 * i, 0);
            EngineCore.RunFrame();
        }
        // moved 30 right: the card at 90,140, its inside at 110,160 560x960; the marker across x 80 now lies left of
        // it and is drawn whole, the dimmer and the card are drawn directly (they changed this frame)
        Assert.Equal(
            "opaque 0,0 720x160 | opaque 0,1120 720x160 | opaque 0,160 110x960 | opaque 670,160 50x960 | 5 60,620 40x40 | "
            + "2 0,0 720x1280 | 3 90,140 600x1000",
            Screen());
    }

    [Fact]
    public void A_renderer_that_does_not_pay_per_pixel_gets_every_call_under_the_card()
    {
        _renderer.CopiesOpaqueParts = false;
        Scene(255);
        EngineCore.RunFrame();
        EngineCore.RunFrame();
        EngineCore.RunFrame();
        Assert.Equal("texture 0,0 720x1280 | 5 60,620 40x40 | 4 340,620 40x40 | texture 0,0 720x1280", Screen());
    }
}
