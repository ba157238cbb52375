using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>The shipped country screen with the pointer left still: the hit test is kept, and follows what opens and closes under it.</summary>
public sealed class KeptHitTestPlayTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    private static GameObject? Over => EventSystem.current!.currentRaycast.gameObject;

    private static bool Under(GameObject? go, GameObject root)
    {
        for (GameObject? g = go; g != null; g = g.parent)
        {
            if (g == root)
                return true;
        }
        return false;
    }

    [Fact]
    public void A_still_pointer_keeps_its_hit_and_a_dialog_closing_under_it_gives_the_plot_back_the_next_frame()
    {
        DeedButton plot = _play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        _play.Tap(plot.GetComponentInChildren<Button>()!); // the pointer stays where the plot was pressed
        BuildPanel build = BuildPanel.Instance!;
        Assert.True(build.IsDisplaying, "the plot did not open the build dialog");
        _play.Host.StepSeconds(2.5f); // the entrance is over, and the head-up markers have had their first check
        Assert.True(Under(Over, build.gameObject), "the open dialog is not what the pointer is over: " + Over);

        // the map's traffic drives under the dialog and may pass under the pointer, which rightly asks for a hit test
        foreach (Veltaro.UI.Components.SimpleMovement vehicle in _play.Map.GetComponentsInChildren<Veltaro.UI.Components.SimpleMovement>(true))
            vehicle.enabled = false;
        _play.Host.Step();
        long before = EventSystem.current!.PointerHitTests;
        _play.Host.Step(60);
        Assert.Equal(before, EventSystem.current!.PointerHitTests);

        _play.Host.PressKey(Key.Escape); // closed without the pointer moving
        _play.Host.Step();
        Assert.False(build.IsDisplaying);
        Assert.True(Under(Over, plot.gameObject), "after the dialog closed the pointer is over " + Over + ", not the plot");
        Assert.Empty(_play.Errors.Errors);
    }
}
