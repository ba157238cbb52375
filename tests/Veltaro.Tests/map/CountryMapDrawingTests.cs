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
        play.Frames(30);
        int everyCall = renderer.LastFrameDrawCalls;

        renderer.CachesLayers = true;
        play.Frames(1);
        // the picture of the still layers went into the image (its calls counted there) and the image was shown
        int inImage = renderer.LastTargetDrawCalls;
        Assert.True(inImage > 20, "the still layers drew " + inImage + " calls into their image");
        Assert.Equal(everyCall + 1, renderer.LastFrameDrawCalls);
        CachedLayer[] layers = play.Map.GetComponentsInChildren<CachedLayer>();
        Assert.Equal(["Ground", "Shore", "Fog", "Roads", "Scenery", "Clouds"], layers.Select(l => l.gameObject.name));
        CachedLayer image = layers[0];
        Assert.Equal(1, image.ImageDraws);

        SimpleMovement[] vehicles = play.Map.GetComponentsInChildren<SimpleMovement>(true);
        Assert.NotEmpty(vehicles);
        var before = vehicles.Select(v => v.transform.position).ToArray();
        play.Frames(120);
        // two seconds at rest: the traffic drove, the rings turned, and the still layers were never drawn again
        Assert.Contains(vehicles, v => v.transform.position != before[Array.IndexOf(vehicles, v)]);
        Assert.Equal((1, 120), (image.ImageDraws, image.FramesShownFromImage));
        // each frame made the image's one call in place of the still layers' calls (the frame after, drawn call by
        // call, shows what that frame would have cost: the map's notices come and go meanwhile)
        int fromImage = renderer.LastFrameDrawCalls;
        renderer.CachesLayers = false;
        play.Frames(1);
        Assert.Equal(renderer.LastFrameDrawCalls - inImage + 1, fromImage);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
