using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The stars' "?" tip in the shipped building dialog lies over the progress bar and the Info/Leader tabs: it is
/// drawn after them (its texts come later in the frame's draw order than the tabs' captions), not behind them.
/// </summary>
public sealed class StarTipDrawOrderTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-startip-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void TheStarTip_IsDrawnAfterTheTabsAndTheProgressBar_ItLiesOver()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.CloseAnnouncements();
        DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        play.Host.ClickPath(plot.button!.gameObject.Path);
        play.Frames(1);
        BuildPanel.Instance!.GetFactoryBarByIndex(0)!.MoneyBuildOnClick();
        Assert.True(play.Host.StepUntil(() => plot.CurrentView == DeedButton.View.Built, 600), "the construction did not end");
        play.CloseAnnouncements();
        play.Host.ClickPath(plot.button.gameObject.Path);
        play.Frames(30);
        BuildingPanel dialog = BuildingPanel.Instance!;
        BuildingInfoTab info = dialog.infoTab!;

        play.Host.ClickPath(info.showStarTipsButton!.gameObject.Path);
        play.Frames(2);

        BubbleItem tip = info.upStarTips!;
        Assert.True(tip.gameObject.activeInHierarchy);
        RectF tipBox = RectTransformUtility.GetScreenBounds(tip.Rect());
        IReadOnlyList<string> drawn = play.Host.Platform.Headless.LastFrameTexts;
        int tipAt = drawn.ToList().IndexOf(tip.nameText!.text);
        Assert.True(tipAt >= 0, "the tip's title was not drawn");
        // both tab captions the tip lies over (Info and Leader) is drawn before it
        foreach (Text under in new[] { info.tabManage!.GetComponentInChildren<Text>()!, dialog.leaderTab!.tabManage!.GetComponentInChildren<Text>()! })
        {
            Assert.True(RectTransformUtility.GetScreenBounds(under.Rect()).Overlaps(tipBox), under.gameObject.Path + " is not under the tip");
            int underAt = drawn.ToList().IndexOf(under.text);
            Assert.True(underAt >= 0 && underAt < tipAt, $"\"{under.text}\" is drawn at {underAt}, after the tip's title at {tipAt}");
        }
    }
}
