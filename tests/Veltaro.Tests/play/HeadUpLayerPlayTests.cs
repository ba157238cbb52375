using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>
/// The head-up layer on the real country screen: in a landscape window it keeps to the phone-wide column in the
/// middle instead of the screen's far corners, and under a dialog on a card only its top bar stays on show, the card
/// starting under that bar.
/// </summary>
public sealed class HeadUpLayerPlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-hud-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Veltaro.Tests.framework.TestFolders.Remove(_data);

    private static RectF Screen(GameObject go) => RectTransformUtility.GetScreenBounds(go.Rect());

    [Theory]
    // 1600x900 draws the 720x1280 layout at 900/1280: its column is 506 px wide in the middle (547 to 1053)
    [InlineData(1600, 900)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void InAnyWindow_TheBarsKeepToTheMiddleColumn(int width, int height)
    {
        using CountryPlay play = new CountryPlay(_data, width, height).Start();
        play.Frames(10);
        float scale = MathF.Min(height / 1280f, width / 720f);
        float left = width / 2f - 360 * scale, right = width / 2f + 360 * scale;
        foreach (string part in new[] { "TopBar", "BottomBar", "SideColumn", "HintBar" })
        {
            RectF box = Screen(play.Host.Get("HudCanvas/" + part));
            Assert.True(box.X >= left - 1 && box.XMax <= right + 1, $"{part} spans {box.X:0}..{box.XMax:0}, out of the column {left:0}..{right:0}");
        }
    }

    [Fact]
    public void UnderTheBuildDialog_OnlyTheTopBarShows_AndAllComesBackWhenItCloses()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.Frames(10);
        play.Tap(play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false }).button!);
        play.Frames(5);
        Assert.True(BuildPanel.Instance is { IsDisplaying: true }, "the build dialog did not open");

        Assert.Equal(1f, Look("TopBar"));
        Assert.Equal(0f, Look("BottomBar"));
        Assert.Equal(0f, Look("SideColumn"));

        play.Host.ClickPath(BuildPanel.Instance.closeButton!.gameObject.Path);
        play.Frames(5);
        Assert.False(BuildPanel.Instance.IsDisplaying);
        Assert.Equal(1f, Look("BottomBar"));
        Assert.Equal(1f, Look("SideColumn"));
    }

    [Fact]
    public void TheBuildingDialog_StartsUnderTheTopBar()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        DeedButton plot = play.BuildFirstFreePlot(0);
        play.Tap(plot.button!);
        play.Frames(30);
        Assert.True(Veltaro.Buildings.Components.BuildingPanel.Instance is { IsDisplaying: true }, "the building dialog did not open");

        RectF bar = Screen(play.Host.Get("HudCanvas/TopBar"));
        RectF face = Screen(play.Host.Get("BuildingPanel/Canvas/Panel/Background"));
        // y grows upwards: the card's face ends under the bar's lower edge, and above the screen's bottom
        Assert.True(face.YMax <= bar.Y, $"the card's face reaches {face.YMax:0}, over the top bar from {bar.Y:0}");
        Assert.True(face.Y >= 0, $"the card's face starts at {face.Y:0}, under the screen's bottom");
    }

    /// <summary>How a part of the head-up layer is drawn: its group's alpha (1 without one).</summary>
    private static float Look(string part) => GameObject.Find("HudCanvas/" + part)!.GetComponent<CanvasGroup>()?.alpha ?? 1f;
}
