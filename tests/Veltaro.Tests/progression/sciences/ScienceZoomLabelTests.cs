using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Sciences.Components;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression;

/// <summary>
/// The science dialog's zoom toggle in the shipped game, in each language, measured with the window's font: its
/// label ("Full size", "Volle Größe", "Taille réelle") keeps at least 16 px between its drawn text and each end of
/// the 170 px button, instead of filling the button from edge to edge.
/// </summary>
public sealed class ScienceZoomLabelTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-sciencezoom-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("French")]
    public void TheZoomLabel_LeavesAMarginAtBothEndsOfItsButton(string language)
    {
        using var play = new CountryPlay(_data);
        play.Host.Platform.Headless.Font = FontMetrics.OfSystemFont() ?? throw new InvalidOperationException("no TrueType font on the machine");
        play.Start();
        play.CloseAnnouncements();
        GlobalLocalisation.SetLanguage(language);
        Assert.Equal(language, GlobalLocalisation.Language);
        Player.SetModuleUnlocked(GameModule.Science);
        play.Frames(30);
        ModuleFlying.Instance?.Close();
        play.Frames(120);
        play.Host.ClickPath("HudCanvas/BottomBar/ScienceButton");
        play.Frames(30);
        Assert.True(SciencePanel.Instance!.IsDisplaying);

        Button zoom = SciencePanel.Instance.ScienceTree!.amplifyButton!;
        Text label = SciencePanel.Instance.ScienceTree.amplifyLabel!;
        Assert.Equal(GlobalLocalisation.GetText("scienceui.Full"), label.text);
        RectF button = RectTransformUtility.GetScreenBounds(zoom.Rect());
        RectF local = label.GetTextBounds();
        RectF drawn = RectTransformUtility.GetScreenBounds(label.Rect());
        // the drawn lines' left and right ends on screen (the label is not turned or scaled inside the button)
        float left = drawn.X + (local.X - label.Rect().rect.X), right = left + local.Width;

        Assert.True(left - button.X >= 16, $"\"{label.text}\" starts {left - button.X:0.#} px from the button's left end");
        Assert.True(button.XMax - right >= 16, $"\"{label.text}\" ends {button.XMax - right:0.#} px from the button's right end");
    }
}
