using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.hud;

/// <summary>
/// The bottom bar of the shipped country screen with every module open: seven and more buttons of 96 px with
/// 14 px between them (110 px a button) do not fit the 672 px between the safe margins, so the row is drawn smaller
/// as a whole and the layout check, measured with the window's font, finds no caption cut at the screen's edge.
/// </summary>
public sealed class ModuleRowFitTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-modulerow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Fact]
    public void EveryModuleOpen_KeepsEveryBottomCaptionOnTheScreen_AtTheSmallestTextSizeOrMore()
    {
        using var play = new CountryPlay(_data);
        play.Host.Platform.Headless.Font = FontMetrics.OfSystemFont() ?? throw new InvalidOperationException("no TrueType font on the machine");
        play.Start();
        play.CloseAnnouncements();
        foreach (GameModule module in ModuleBar.BottomOrder)
        {
            Player.SetModuleUnlocked(module);
            play.Frames(30);
            ModuleFlying.Instance?.Close();
            play.Frames(120);
        }
        play.Frames(30);
        GameObject bar = GameObject.Find("HudCanvas/BottomBar")!;
        int shown = Enumerable.Range(0, bar.ChildCount).Count(i => bar.GetChild(i).activeSelf);
        Assert.True(shown * 110 + 10 > 672, $"only {shown} buttons are shown: they fit at full size");

        List<LayoutFinding> found = LayoutCheck.Run();

        Assert.DoesNotContain(found, f => f.Path.StartsWith("HudCanvas/BottomBar", StringComparison.Ordinal));
    }
}
