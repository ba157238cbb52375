using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.play;

namespace Veltaro.Tests.ui;

/// <summary>
/// The layout check on the shipped country screen, measured with the window's font: a fault planted on the real
/// screen (a caption moved onto a bottom-bar button, a label shrunk, a text given more than its box holds, a
/// character the font has no glyph for, a button moved under another) is reported with its path, and an overlap
/// declared where it is made is not.
/// </summary>
public sealed class LayoutCheckTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-layoutcheck-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private CountryPlay Start()
    {
        var play = new CountryPlay(_data);
        FontMetrics? font = FontMetrics.OfSystemFont();
        Assert.True(font != null, "the machine has no TrueType font to measure the texts with");
        play.Host.Platform.Headless.Font = font;
        play.Start();
        play.CloseAnnouncements();
        play.Frames(10);
        return play;
    }

    /// <summary>The bottom bar's buttons on show, in their order along the bar.</summary>
    private static List<Button> BottomButtons() =>
        GameObject.Find("HudCanvas/BottomBar")!.GetComponentsInChildren<Button>().Where(b => b.gameObject.activeInHierarchy && b.IsInteractable()).ToList();

    /// <summary>A text of the top bar: the country's money caption.</summary>
    private static Text TopCaption() =>
        GameObject.Find("HudCanvas/TopBar")!.GetComponentsInChildren<Text>().First(t => t.text.Length > 0 && t.enabled);

    private static RectF Screen(GameObject go) => RectTransformUtility.GetScreenBounds(go.Rect());

    /// <summary>Moves a node by a screen offset (the HUD is drawn at scale 1 on the 720x1280 test screen), out of its row's layout.</summary>
    private static void MoveBy(GameObject go, Vector2 by)
    {
        (go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>()).ignoreLayout = true;
        go.Rect().anchoredPosition += by;
    }

    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void TheCleanScreen_HasNoFindingOnTheElementsTheOtherTestsPlantFaultsOn()
    {
        using CountryPlay play = Start();
        Text caption = TopCaption();
        List<LayoutFinding> found = LayoutCheck.Run();
        Assert.DoesNotContain(found, f => f.Path == caption.gameObject.Path || f.Path.StartsWith("HudCanvas/BottomBar", StringComparison.Ordinal));
    }

    [Fact]
    public void ACaptionMovedOntoABottomButton_IsAnOverlap_UnlessTheLayoutDeclaresIt()
    {
        using CountryPlay play = Start();
        Text caption = TopCaption();
        Button warehouse = BottomButtons()[0];
        MoveBy(caption.gameObject, Centre(Screen(warehouse.gameObject)) - Centre(Screen(caption.gameObject)));
        play.Frames(2);

        Assert.Contains(LayoutCheck.Run(), f => f.Fault == LayoutFault.Overlap && f.Path == caption.gameObject.Path && f.Other == warehouse.gameObject.Path);

        LayoutOverlap.Declare(caption.gameObject, warehouse.gameObject);
        Assert.DoesNotContain(LayoutCheck.Run(), f => f.Path == caption.gameObject.Path && f.Other == warehouse.gameObject.Path);
    }

    [Fact]
    public void AButtonMovedUnderItsNeighbour_IsCovered_ByTheNeighbourThatTakesThePress()
    {
        using CountryPlay play = Start();
        List<Button> bar = BottomButtons();
        Button warehouse = bar[0], science = bar[1];
        // the second button is drawn after the first: the first, out of the bar's layout, slides under it
        MoveBy(warehouse.gameObject, Vector2.Zero);
        play.Frames(2);
        MoveBy(warehouse.gameObject, Centre(Screen(science.gameObject)) - Centre(Screen(warehouse.gameObject)) + new Vector2(10, 0));
        play.Frames(2);

        Assert.Contains(LayoutCheck.Run(), f => f.Fault == LayoutFault.Covered && f.Path == warehouse.gameObject.Path
                                                && f.Other != null && f.Other.StartsWith(science.gameObject.Path, StringComparison.Ordinal));
    }

    [Fact]
    public void APlotsCycleTip_RisingOverAButtonOfAnotherPlot_IsNoFinding()
    {
        using CountryPlay play = Start();
        Veltaro.Countries.Components.DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        play.Tap(plot.button!);
        play.Tap(Veltaro.Countries.Components.BuildPanel.Instance!.GetFactoryBarByIndex(0)!.moneyBuildButton!.transform);
        Assert.True(play.Host.StepUntil(() => plot.CurrentView == Veltaro.Countries.Components.DeedButton.View.Built, 600), "the farm was not built");
        play.CloseAnnouncements();
        Veltaro.Countries.Components.ConsumeTips tip = plot.consumeTips!;
        Button other = GameObject.Find("MapCanvas")!.GetComponentsInChildren<Button>()
            .First(b => b.gameObject.activeInHierarchy && !b.gameObject.Path.StartsWith(plot.gameObject.Path + "/", StringComparison.Ordinal));
        // a finished cycle shows its tip for a moment, rising from above the plot over whatever lies there
        tip.gameObject.SetActive(true);
        tip.tips!.text = "+28";
        MoveBy(tip.gameObject, Centre(Screen(other.gameObject)) - Centre(Screen(tip.tips.gameObject)));
        play.Frames(2);

        Assert.True(tip.tips.gameObject.activeInHierarchy, "the built plot's tip is not on show");
        Assert.DoesNotContain(LayoutCheck.Run(), f => f.Path.StartsWith(tip.gameObject.Path, StringComparison.Ordinal));
    }

    [Theory]
    // the smallest size allowed is 16 px at the 720x1280 screen the test draws on
    [InlineData(15, true)]
    [InlineData(12, true)]
    [InlineData(16, false)]
    public void ACaptionDrawnBelowSixteenPixels_IsSmall(int size, bool small)
    {
        using CountryPlay play = Start();
        Text caption = TopCaption();
        caption.resizeTextForBestFit = false;
        caption.fontSize = size;
        play.Frames(2);

        Assert.Equal(small, LayoutCheck.Run().Any(f => f.Fault == LayoutFault.Small && f.Path == caption.gameObject.Path));
    }

    [Fact]
    public void ATextLongerThanItsBox_IsCut()
    {
        using CountryPlay play = Start();
        Text caption = TopCaption();
        caption.resizeTextForBestFit = false;
        caption.horizontalOverflow = HorizontalWrapMode.Wrap;
        caption.verticalOverflow = VerticalWrapMode.Truncate;
        // many more words than the one-line box of the caption holds: the lines below the first are dropped
        caption.text = string.Join(" ", Enumerable.Repeat("Money", 40));
        play.Frames(2);

        Assert.Contains(LayoutCheck.Run(), f => f.Fault == LayoutFault.Cut && f.Path == caption.gameObject.Path);
    }

    [Fact]
    public void ACharacterTheFontLacks_IsAMissingGlyph_WithItsCodePoint()
    {
        using CountryPlay play = Start();
        FontMetrics font = play.Host.Platform.Headless.Font!;
        // a character of a script the shipped languages never use, and that the font lacks
        int lacking = Enumerable.Range(0x4E00, 0x100).First(c => !font.Has(c));
        Text caption = TopCaption();
        caption.text = "Money " + char.ConvertFromUtf32(lacking);
        play.Frames(2);

        Assert.Contains(LayoutCheck.Run(), f => f.Fault == LayoutFault.Glyph && f.Path == caption.gameObject.Path && f.Detail.Contains($"U+{lacking:X4}"));
    }
}
