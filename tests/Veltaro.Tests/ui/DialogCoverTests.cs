using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

/// <summary>An open dialog at rest hides what lies under its opaque card: in the window that is not drawn.</summary>
public sealed class DialogCoverTests
{
    private static bool Within(RectF a, RectF b) => a.X >= b.X && a.Y >= b.Y && a.XMax <= b.XMax && a.YMax <= b.YMax;

    [Theory]
    [InlineData(GameModule.Props, "HudCanvas/BottomBar/PropsButton", "PropsPanel")]
    [InlineData(GameModule.Science, "HudCanvas/BottomBar/ScienceButton", "SciencePanel")]
    public void Under_an_open_dialog_at_rest_only_its_card_is_drawn_inside_the_card_and_the_map_comes_back_when_it_closes(
        GameModule module, string button, string dialog)
    {
        using CountryPlay play = new CountryPlay().Start();
        HeadlessRenderer renderer = play.Host.Platform.Headless;
        renderer.CachesLayers = true;
        renderer.CopiesOpaqueParts = true;
        play.CloseAnnouncements();
        Player.SetModuleUnlocked(module);
        play.Host.Step(20);
        ModuleFlying.Instance?.Close();
        Assert.True(play.Host.StepUntil(() => ModuleFlying.Instance is not { isFlying: true }, 600));

        play.Host.ClickPath(button);
        play.Host.Step(60); // the entrance is over
        RectF inside = play.Host.Get(dialog + "/Canvas/Dimmer").GetComponent<CachedLayer>()!.OpaquePart;
        Assert.True(inside.Width > 0 && inside.Height > 0, "the dialog's card has no opaque part");
        // of every rectangle and picture on the screen, only the copy of the card's inside lies wholly within it:
        // the map's ground, plots and head-up buttons there are left out
        Assert.Equal([inside], renderer.LastFrameAreas.Where(a => Within(a, inside)));
        // round the card the map is still drawn: something reaches the band over the card
        var over = new RectF(0, 0, play.Host.Platform.ScreenWidth, inside.Y);
        Assert.Contains(renderer.LastFrameAreas, a => a.Overlaps(over));

        play.Host.ClickPath(dialog + "/Canvas/Panel/Header/CloseButton");
        play.Host.Step(60);
        // the map and its buttons where the card was are drawn again
        Assert.Contains(renderer.LastFrameAreas, a => Within(a, inside) && a != inside);
        Assert.Empty(play.Errors.Errors);
    }
}
