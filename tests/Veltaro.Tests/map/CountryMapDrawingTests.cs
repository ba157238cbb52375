using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.map;

/// <summary>How the shipped country map is drawn at rest: its still layers from one image, what moves over it.</summary>
public sealed class CountryMapDrawingTests
{
    [Fact]
    public void At_rest_the_ground_roads_and_scenery_are_shown_from_one_image_while_the_traffic_drives_over_it()
    {
        using CountryPlay play = new CountryPlay().Start();
        HeadlessRenderer renderer = play.Host.Platform.Headless;
        DeedButton built = play.BuildFirstFreePlot(0);
        // the factory's picture fades in once built and the press's tint fades back (some four seconds in all), and the
        // new recipe's announcement is closed; then the plot stands still but for its ring
        Assert.True(play.Host.StepUntil(() => !built.isPlayBuildAmin, 600), "the factory's picture did not fade in");
        play.Frames(240);
        play.CloseAnnouncements();
        play.Frames(60);
        int everyCall = renderer.LastFrameDrawCalls;

        // as the window does: still layers from images, a still picture of one call kept in a page
        renderer.CachesLayers = true;
        renderer.KeepsCallsStraight = true;
        play.Frames(1);
        CachedLayer[] layers = play.Map.GetComponentsInChildren<CachedLayer>();
        CachedLayer[] mapLayers = layers.Where(l => l.GetComponentInParent<DeedButton>() == null).ToArray();
        Assert.Equal(["Ground", "Shore", "Fog", "Roads", "Scenery", "Clouds"], mapLayers.Select(l => l.gameObject.name));
        CachedLayer image = mapLayers[0];
        Assert.Equal(1, image.ImageDraws);
        // the plot pictures drawn this frame: those switched on whose rectangle lies on the 720 x 1280 screen
        CachedLayer[] pictures = layers.Except(mapLayers).Where(l => l.gameObject.activeInHierarchy && OnScreen(l)).ToArray();
        // among them the built plot's pad, the ring's track and its picture
        Assert.Equal(["Pad", "RingTrack", "Plot"], built.GetComponentsInChildren<CachedLayer>().Intersect(pictures).Select(l => l.gameObject.name));
        // the picture of the still layers went into the image (its calls counted there), then each plot picture's one
        // call into its page; the image was shown, and each picture from its page
        IReadOnlyList<int> intoTargets = renderer.LastFrameTargetCalls;
        int inImage = intoTargets[0];
        Assert.True(inImage > 20, "the still layers drew " + inImage + " calls into their image");
        Assert.Equal([inImage, .. Enumerable.Repeat(1, pictures.Length)], intoTargets);
        Assert.Equal(everyCall + 1 + pictures.Length, renderer.LastFrameDrawCalls);

        SimpleMovement[] vehicles = play.Map.GetComponentsInChildren<SimpleMovement>(true);
        Assert.NotEmpty(vehicles);
        var before = vehicles.Select(v => v.transform.position).ToArray();
        float ringBefore = built.effectsIcon!.fillAmount;
        play.Frames(120);
        // two seconds at rest: the traffic drove, the built plot's ring turned, and the still layers and the plot
        // pictures were never drawn again
        Assert.Contains(vehicles, v => v.transform.position != before[Array.IndexOf(vehicles, v)]);
        Assert.NotEqual(ringBefore, built.effectsIcon.fillAmount);
        Assert.Equal((1, 120), (image.ImageDraws, image.FramesShownFromImage));
        Assert.All(pictures, p => Assert.Equal((p.gameObject.name, 1, 120), (p.gameObject.name, p.ImageDraws, p.FramesShownFromImage)));
        // each frame made the image's one call in place of the still layers' calls, and a plot picture's one copy
        // in place of its one call (the frame after, drawn call by call, shows what that frame would have cost: the
        // map's notices come and go meanwhile)
        int fromImage = renderer.LastFrameDrawCalls;
        renderer.CachesLayers = false;
        play.Frames(1);
        Assert.Equal(renderer.LastFrameDrawCalls - inImage + 1, fromImage);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Fact]
    public void Every_plot_keeps_its_pad_the_ring_s_track_and_its_picture_still_each_on_its_own_while_the_ring_is_drawn_every_frame()
    {
        using CountryPlay play = new CountryPlay().Start();
        play.Frames(5);
        DeedButton[] plots = play.Map.GetComponentsInChildren<DeedButton>(true).Where(d => d.deed != null).ToArray();
        Assert.NotEmpty(plots);
        foreach (DeedButton d in plots)
        {
            CachedLayer[] still = d.GetComponentsInChildren<CachedLayer>(true);
            Assert.Equal(["Pad", "RingTrack", "Plot"], still.Select(l => l.gameObject.name));
            // the track lies over the pad and the picture over the ring: neither joins the image of what is under it
            Assert.All(still, l => Assert.True(l.startsImage, l.gameObject.name));
            Assert.Null(d.effectsIcon!.GetComponent<CachedLayer>());
        }
    }

    /// <summary>Whether a part's rectangle (world corners, y up) overlaps the 720 x 1280 screen.</summary>
    private static bool OnScreen(Component part)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)part.transform).GetWorldCorners(c);
        float x0 = Math.Min(c[0].X, c[2].X), x1 = Math.Max(c[0].X, c[2].X), y0 = Math.Min(c[0].Y, c[2].Y), y1 = Math.Max(c[0].Y, c[2].Y);
        return x1 > 0 && x0 < 720 && y1 > 0 && y0 < 1280;
    }
}
