using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.PropsPanels.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression.props;

/// <summary>An open dialog that stands still is shown from one image; what changes in it reaches the screen.</summary>
public sealed class PropsDialogDrawingTests
{
    [Fact]
    public void An_open_props_dialog_at_rest_is_shown_from_one_image_and_a_boost_used_in_it_is_drawn_into_it_anew()
    {
        using CountryPlay play = new CountryPlay().Start();
        HeadlessRenderer renderer = play.Host.Platform.Headless;
        renderer.CachesLayers = true;
        SellingPriceProp x2 = Sample.ItemManager!.GetListAll<SellingPriceProp>().First(p => p.multiplier == 2);
        x2.Add(1);
        Player.SetModuleUnlocked(GameModule.Props);
        play.Host.Step(20);
        ModuleFlying.Instance?.Close();
        Assert.True(play.Host.StepUntil(() => ModuleFlying.Instance is not { isFlying: true }, 600));

        play.Host.ClickPath("HudCanvas/BottomBar/PropsButton");
        play.Host.Step(60); // the entrance is over
        Assert.True(PropsPanel.Instance!.IsDisplaying);
        CachedLayer image = play.Host.Get("PropsPanel/Canvas/Dimmer").GetComponent<CachedLayer>()!;
        int draws = image.ImageDraws, shown = image.FramesShownFromImage;
        play.Host.Step(30);
        // half a second with nothing changing in the dialog: drawn into the image at most once, shown from it otherwise
        Assert.InRange(image.ImageDraws - draws, 0, 1);
        Assert.InRange(image.FramesShownFromImage - shown, 29, 30);
        // the card's face is opaque: the inside of it is copied over the map unblended, and only the dimmer round it
        // is blended; that inside lies within the card and covers at least half the screen
        RectF opaque = image.OpaquePart;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)play.Host.Get("PropsPanel/Canvas/Panel").transform).GetWorldCorners(corners);
        int screenW = play.Host.Platform.ScreenWidth, screenH = play.Host.Platform.ScreenHeight;
        // world corners are y-up, the image's pixels y-down
        var card = new RectF(corners[0].X, screenH - corners[2].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
        Assert.True(opaque.Width * opaque.Height * 2 >= screenW * screenH, $"opaque part {opaque} of a {screenW}x{screenH} screen");
        Assert.True(opaque.X >= card.X && opaque.Y >= card.Y && opaque.XMax <= card.XMax && opaque.YMax <= card.YMax, $"opaque part {opaque} outside the card {card}");

        // the use button still takes the press (the image changes nothing of what is hit), and the running boost's
        // timer is drawn into the image once the dialog stands still again
        play.Host.ClickPath("PropsPanel/Canvas/Panel/Body/View/List/SellingPrice/Items/prop_" + x2.sid + "/UseButton");
        Assert.Equal(0, x2.Count);
        Text timer = play.Host.Get("PropsPanel/Canvas/Panel/Body/View/List/CurrentEffects/Effects/Effect2x/Timer").GetComponent<Text>()!;
        draws = image.ImageDraws;
        Assert.True(play.Host.StepUntil(() => image.ImageDraws > draws, 30), "the dialog was not drawn into its image again");
        Assert.Contains(timer.text, renderer.LastFrameTexts);

        // the timer ticks while the rest stands still: the image is mended round the text, never drawn whole again
        play.Host.Step(120); // the used prop's glow is over
        (draws, string shownTime, int mends) = (image.ImageDraws, timer.text, image.ImageMends);
        Assert.True(play.Host.StepUntil(() => timer.text != shownTime, 600), "the boost's timer did not tick");
        // the frame that ticked drew the new time into the image, and the next one shows the image as it is
        Assert.True(image.ImageMends > mends, "the image was not mended for the tick");
        Assert.Contains(timer.text, renderer.LastFrameTexts);
        shown = image.FramesShownFromImage;
        play.Host.Step();
        Assert.Equal((draws, shown + 1), (image.ImageDraws, image.FramesShownFromImage));
        Assert.Empty(play.Errors.Errors);
    }
}
