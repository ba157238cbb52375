/*
 * Checks the button on the building panel that shows a plot's special effect: when it appears,
 * when it is grayed for the factory on the plot, and how its pop-up opens and closes. Every test
 * case gets its own BuildingPanelScene, since xUnit creates the class anew for each case and calls
 * Dispose after it.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.buildings;

public sealed class DeedEffectButtonTests : IDisposable
{
    private readonly BuildingPanelScene _s = new();

    public void Dispose() => _s.Dispose();

    private DeedEffectButton Button => _s.Panel.infoTab!.effectButton!;

    [Theory]
    [InlineData(1, false, false)] // a plain plot: no button
    [InlineData(2, true, true)]   // +20 % output on mills only: grayed on a farm
    [InlineData(3, true, false)]  // -25 % cycle on every factory
    public void The_button_shows_a_plots_effect_grayed_when_it_misses_the_factory(int plot, bool shown, bool gray)
    {
        _s.ShowPlot(plot, _s.World.Farm, 3);
        Assert.Equal(shown, Button.gameObject.activeSelf);
        if (!shown)
            return;
        Image img = Button.GetComponent<Image>()!;
        // Gray is judged by reference, so the button must carry the very material that
        // GetGrayMaterial hands out, not an equal one.
        Assert.Equal(gray, ReferenceEquals(img.material, ResManager.GetGrayMaterial()));
        Assert.Equal(_s.World.Plot(plot).effectDescription, Button.textEffect!.text);
        Assert.False(Button.infoPanel!.activeSelf);
    }

    [Fact]
    public void The_pop_up_ignores_the_tap_that_opened_it_and_closes_on_the_next()
    {
        _s.ShowPlot(2, _s.World.Farm, 3);
        _s.Host.Step();
        _s.Press(Button.button);
        Assert.True(Button.infoPanel!.activeSelf);

        _s.Host.PointerDown(new System.Numerics.Vector2(10, 10)); // within 0.1 s of the opening
        _s.Host.PointerUp(new System.Numerics.Vector2(10, 10));
        Assert.True(Button.infoPanel.activeSelf);

        // Waiting 0.2 s outlasts the 0.1 s guard, so the same point that was ignored before now
        // closes the pop-up.
        _s.Host.StepSeconds(0.2f);
        _s.Host.Click(new System.Numerics.Vector2(10, 10));
        Assert.False(Button.infoPanel.activeSelf);
    }
}
