using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Bounty.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

/// <summary>
/// The layout check on the shipped country screen, measured with the window's font: a fault planted on the real
/// screen (a caption moved onto a bottom-bar button, under its picture, next to another text or over another text, a
/// label shrunk, a text given more than its box or its button holds, a character the font has no glyph for, a button
/// moved under another, a caption half under an open dialog, a tab moved out of its window, a map button covered
/// where the view cannot move it) is reported with its path, and an overlap declared where it is made is not.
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

    /// <summary>Opens the build dialog through the first free plot's button, as the player does.</summary>
    private static void OpenBuildDialog(CountryPlay play)
    {
        play.Tap(play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false }).button!);
        play.Frames(30);
        Assert.True(Veltaro.Countries.Components.BuildPanel.Instance is { IsDisplaying: true }, "the build dialog did not open");
    }

    /// <summary>Where a text's drawn lines lie on the screen.</summary>
    private static RectF Lines(Text text)
    {
        RectF box = Screen(text.gameObject), local = text.rectTransform.rect, lines = text.GetTextBounds();
        float kx = box.Width / local.Width, ky = box.Height / local.Height;
        return new RectF(box.X + (lines.X - local.X) * kx, box.Y + (lines.Y - local.Y) * ky, lines.Width * kx, lines.Height * ky);
    }

    /// <summary>The first text of the top bar after the money caption, in the order the check walks (and draws) them.</summary>
    private static Text NextTopText(Text caption) =>
        GameObject.Find("HudCanvas/TopBar")!.GetComponentsInChildren<Text>().SkipWhile(t => t != caption).Skip(1)
            .First(t => t.text.Trim().Length > 0 && t.enabled && t.gameObject.activeInHierarchy);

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

        Assert.Equal(small, LayoutCheck.Run().Any(f => f.Fault == LayoutFault.Small && f.Path == caption.gameObject.Path && f.Detail.Contains(" is drawn at ")));
    }

    [Theory]
    // the window's font draws capitals at 0.63 of the size: 10.1 px at 16, 10.7 at 17, 11.3 at 18, where 11 is the least
    [InlineData(16, true)]
    [InlineData(17, true)]
    [InlineData(18, false)]
    public void ACaptionWhoseCapitalsAreUnderElevenPixels_IsSmall_ThoughItsSizePasses(int size, bool small)
    {
        using CountryPlay play = Start();
        Text caption = TopCaption();
        caption.resizeTextForBestFit = false;
        caption.fontSize = size;
        play.Frames(2);

        List<LayoutFinding> found = LayoutCheck.Run();
        Assert.DoesNotContain(found, f => f.Path == caption.gameObject.Path && f.Detail.Contains(" is drawn at "));
        Assert.Equal(small, found.Any(f => f.Fault == LayoutFault.Small && f.Path == caption.gameObject.Path && f.Detail.Contains("capitals")));
    }

    [Theory]
    // many more words than the one-line box of the caption holds: the lines below the first are dropped
    [InlineData(40, false)]
    // two lines in a box of one: exactly one line is lost
    [InlineData(0, true)]
    public void ATextLongerThanItsBox_IsCut(int words, bool oneLineLost)
    {
        using CountryPlay play = Start();
        Text caption = TopCaption();
        caption.resizeTextForBestFit = false;
        caption.horizontalOverflow = HorizontalWrapMode.Wrap;
        caption.verticalOverflow = VerticalWrapMode.Truncate;
        caption.text = words > 0 ? string.Join(" ", Enumerable.Repeat("Money", words)) : "Money\nMoney";
        play.Frames(2);

        Assert.Equal(oneLineLost, caption.shownLineCount == caption.lineCount - 1);
        Assert.True(caption.shownLineCount < caption.lineCount, "the planted text fits its box");
        Assert.Contains(LayoutCheck.Run(), f => f.Fault == LayoutFault.Cut && f.Path == caption.gameObject.Path);
    }

    [Fact]
    public void TwoTextsNextToEachOtherInDrawOrder_MovedOverEachOther_AreAnOverlap()
    {
        using CountryPlay play = Start();
        Text caption = TopCaption();
        Text next = NextTopText(caption);
        MoveBy(next.gameObject, Centre(Lines(caption)) - Centre(Lines(next)));
        play.Frames(2);

        Assert.Contains(LayoutCheck.Run(), f => f.Fault == LayoutFault.Overlap && f.Path == caption.gameObject.Path && f.Other == next.gameObject.Path);
    }

    [Theory]
    // the gap's least is a fifth of the size: a pixel or two reads as one phrase, a word's width as two texts
    [InlineData(1f, true)]
    [InlineData(3f, true)]
    [InlineData(24f, false)]
    public void ATextMovedRightAfterAnotherOnItsLine_Touches(float gap, bool touches)
    {
        using CountryPlay play = Start();
        Text caption = TopCaption();
        Text next = NextTopText(caption);
        RectF a = Lines(caption), b = Lines(next);
        MoveBy(next.gameObject, new Vector2(a.XMax + gap - b.X, Centre(a).Y - Centre(b).Y));
        play.Frames(2);

        List<LayoutFinding> found = LayoutCheck.Run();
        Assert.DoesNotContain(found, f => f.Fault == LayoutFault.Overlap && f.Path == caption.gameObject.Path && f.Other == next.gameObject.Path);
        Assert.Equal(touches, found.Any(f => f.Fault == LayoutFault.Touch && f.Path == caption.gameObject.Path && f.Other == next.gameObject.Path));
    }

    [Fact]
    public void ACaptionMovedUnderAPictureDrawnAfterIt_IsAnOverlap_UnlessTheLayoutDeclaresIt()
    {
        using CountryPlay play = Start();
        Text caption = TopCaption();
        // the bottom bar is drawn after the top bar: its first button's picture covers the caption moved onto it
        Image picture = BottomButtons()[0].GetComponentsInChildren<Image>().First(i => i.enabled && i.activeSprite != null && i.color.A > 200);
        MoveBy(caption.gameObject, Centre(Screen(picture.gameObject)) - Centre(Lines(caption)));
        play.Frames(2);

        Assert.Contains(LayoutCheck.Run(), f => f.Fault == LayoutFault.Overlap && f.Path == caption.gameObject.Path && f.Other == picture.gameObject.Path
                                                && f.Detail.Contains("picture drawn over it"));

        LayoutOverlap.Declare(caption.gameObject, picture.gameObject);
        Assert.DoesNotContain(LayoutCheck.Run(), f => f.Path == caption.gameObject.Path && f.Other == picture.gameObject.Path);
    }

    [Theory]
    // the dialogs' close cross given a label that wraps to three lines in its round button
    [InlineData("Close this window", true)]
    [InlineData("X", false)]
    public void AButtonLabelWrappingPastItsButton_IsCut(string label, bool cut)
    {
        using CountryPlay play = Start();
        OpenBuildDialog(play);
        Button close = GameObject.Find("BuildPanel")!.GetComponentsInChildren<Button>().First(b => b.gameObject.name == DialogShell.CloseButtonName);
        Text text = close.GetComponentInChildren<Text>()!;
        text.resizeTextForBestFit = false;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.text = label;
        play.Frames(2);

        Assert.Equal(cut, LayoutCheck.Run().Any(f => f.Fault == LayoutFault.Cut && f.Path == text.gameObject.Path && f.Other == close.gameObject.Path));
    }

    [Theory]
    // the money caption moved down onto the open dialog's top edge: half of it shows through the shade, or none
    [InlineData(0.5f, true)]
    [InlineData(-1.5f, false)]
    public void ACaptionHalfHiddenByAnOpenDialog_ShowsThroughTheShade(float under, bool behind)
    {
        using CountryPlay play = Start();
        OpenBuildDialog(play);
        Text caption = TopCaption();
        RectF panel = Screen(GameObject.Find("BuildPanel/Canvas/Panel")!);
        RectF lines = Lines(caption);
        // y grows upwards: the caption's lower edge goes below the panel's top by a share of its height
        MoveBy(caption.gameObject, new Vector2(Centre(panel).X - Centre(lines).X, panel.YMax - lines.YMax + lines.Height * (1 - under)));
        play.Frames(2);

        List<LayoutFinding> found = LayoutCheck.Run();
        Assert.True(behind == found.Any(f => f.Fault == LayoutFault.Behind && f.Path == caption.gameObject.Path), $"{panel} {lines} {Lines(caption)} " + string.Join("\n", found));
    }

    [Fact]
    public void ATabMovedOutOfTheBountyWindow_HasItsPictureCutByTheMask()
    {
        using CountryPlay play = Start();
        BountyTaskPanel panel = BountyTaskPanel.Instance!;
        panel.Show(new BountyTaskManager(play.Country));
        play.Frames(30); // the card has spun in
        Assert.DoesNotContain(LayoutCheck.Run(), f => f.Path.StartsWith(panel.gameObject.Path + "/", StringComparison.Ordinal));
        GameObject window = panel.BountyTaskTabGroup!.gameObject.parent!;
        string first = panel.BountyTaskTabGroup[0]!.gameObject.Path + "/";
        Assert.DoesNotContain(LayoutCheck.Run(), f => f.Fault == LayoutFault.Cut && f.Path.StartsWith(first, StringComparison.Ordinal));
        // the row of tabs slid by half a tab: the first tab's pictures stand half outside the clipped window
        RectTransform row = panel.BountyTaskTabGroup.Rect();
        row.anchoredPosition -= new Vector2(BountyTaskTab.Size.X / 2, 0);
        play.Frames(2);

        Assert.Contains(LayoutCheck.Run(), f => f.Fault == LayoutFault.Cut && f.Path.StartsWith(first, StringComparison.Ordinal)
                                                && f.Other == window.Path && f.Detail.Contains("picture"));
    }

    [Theory]
    // zoomed in, the map can move a plot out from under the money caption; with the map held still it cannot
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void APlotButtonUnderTheHeadUpLayer_IsReported_WhereTheMapCannotMoveItClear(bool moves, bool reported)
    {
        using CountryPlay play = Start();
        var map = (ZoomableScrollRect)play.Map.map!;
        map.SetZoom(map.scaleMax);
        map.normalizedPosition = new Vector2(0.5f, 0.5f);
        map.horizontal = map.vertical = moves;
        play.Frames(3);
        RectF view = Screen(map.gameObject);
        Button plot = play.Map.GetComponentsInChildren<Button>().Where(b => b.gameObject.activeInHierarchy && b.IsInteractable())
            .OrderBy(b => Vector2.Distance(Centre(Screen(b.gameObject)), Centre(view))).First();
        Text caption = TopCaption();
        MoveBy(caption.gameObject, Centre(Screen(plot.gameObject)) - Centre(Lines(caption)));
        play.Frames(2);

        Assert.Equal(reported, LayoutCheck.RunScrolled(map, "here").Any(f => f.Path == plot.gameObject.Path && f.Other == caption.gameObject.Path));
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
