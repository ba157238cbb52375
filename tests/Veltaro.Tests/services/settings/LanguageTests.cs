/*
 * Checks how the game picks its language on the first run and how the language list and label
 * follow a change. Each test opens a LocalisationScene with a small three-language table, replaces
 * the device language where it matters and reads the result from GlobalLocalisation. The device
 * hook is static, so it is reset along with the scene after each test.
 */
using Veltaro.Engine;
using Veltaro.Settings.Components;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.ui.settings;

/// <summary>The first run's language and the language list.</summary>
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the first-run theory swaps in a scene of another culture; Dispose then
    /// releases the replacement.
    /// </summary>
    private LocalisationScene _scene;

    public LanguageTests() => _scene = Open("en-US");

    private static LocalisationScene Open(string culture)
    {
        var scene = new LocalisationScene(culture);
        Load();
        scene.Step();
        return scene;
    }

    private static void Load() =>
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English", "German", "French"],
            ("language.LocalisedName", ["English", "Deutsch", "Français"]),
            ("settings.Title", ["Settings", "Einstellungen", "Réglages"])), ["English", "German", "French"]);

    public void Dispose()
    {
        InitLanguage.ResetDevice();
        _scene.Dispose();
    }

    /// <summary>
    /// The culture must not decide: fr-FR with a Japanese desktop gives English, although French is
    /// on offer.
    /// </summary>
    [Theory]
    [InlineData("en-US", "German", "German")] // a desktop language the game offers
    [InlineData("fr-FR", "Japanese", "English")] // one it does not: the first offered language
    [InlineData("en-US", null, "English")] // none at all
    public void TheFirstRun_TakesTheDesktopLanguageWhenOffered_ElseTheFirstOffered(string culture, string? device, string expected)
    {
        _scene.Dispose();
        _scene = Open(culture);
        InitLanguage.DeviceLanguage = () => device;
        Assert.True(InitLanguage.Apply());
        Assert.Equal(expected, GlobalLocalisation.Language);
        Assert.True(PreferencesFactory.GetBool(InitLanguage.DefaultKey, false));
    }

    [Fact]
    public void ALaterRun_KeepsTheChoice_WhenTheDesktopLanguageChanged()
    {
        InitLanguage.DeviceLanguage = () => "German";
        Assert.True(InitLanguage.Apply());
        Assert.Equal("German", GlobalLocalisation.Language);

        // the next launch: the texts again, the desktop now in French
        GlobalLocalisation.ResetState();
        // The stored preferences survive ResetState, so Apply finds the first run already done and
        // leaves German in place.
        Load();
        InitLanguage.DeviceLanguage = () => "French";
        Assert.False(InitLanguage.Apply());
        Assert.Equal("German", GlobalLocalisation.Language);
    }

    [Fact]
    public void BeforeTheTexts_NothingIsRemembered()
    {
        GlobalLocalisation.ResetState();
        InitLanguage.DeviceLanguage = () => "German";
        // Remembering a choice here would make the next Apply, with texts loaded, skip the real
        // first run.
        Assert.False(InitLanguage.Apply());
        Assert.False(PreferencesFactory.GetBool(InitLanguage.DefaultKey, false));
    }

    [Fact]
    public void TheList_ChecksTheCurrentEntry_WhichDoesNothing_AnotherSwitchesAndCloses_AndTheRowsAreReused()
    {
        LanguagePanel panel;
        using (EngineCore.BeginBuild())
            panel = LanguagePanel.Build();
        _scene.Step();
        panel.Show();
        Assert.Equal(["English", "Deutsch", "Français"], panel.rows.Select(r => r.textLanguage!.text));
        Assert.Equal([true, false, false], panel.rows.Select(r => r.checkBox!.isPitchOn));
        // A copy, so the comparison after reopening is with the first rows and not of the panel's
        // list with itself.
        List<LanguageButton> rows = panel.rows.ToList();

        panel.rows[0].button!.onClick.Invoke();
        Assert.Equal("English", GlobalLocalisation.Language);
        Assert.True(panel.IsDisplaying);

        panel.rows[2].button!.onClick.Invoke();
        Assert.Equal("French", GlobalLocalisation.Language);
        Assert.False(panel.IsDisplaying);
        // a second press on the closed list's old entry is inert too
        panel.rows[2].button!.onClick.Invoke();
        _scene.Step();

        panel.Show();
        Assert.Equal([false, false, true], panel.rows.Select(r => r.checkBox!.isPitchOn));
        Assert.Equal(rows, panel.rows);
        // Leftover row objects would not appear in panel.rows, so the container's children are
        // counted too.
        Assert.Equal(3, panel.container!.gameObject.ChildCount);
    }

    [Fact]
    public void TheCurrentLanguageLabel_FollowsAChange()
    {
        GameObject go = Veltaro.Engine.UI.UiObject.Create("Label");
        var text = go.AddComponent<Veltaro.Engine.UI.Text>();
        go.AddComponent<ShowLanguage>();
        _scene.Step();
        Assert.Equal("English", text.text);
        GlobalLocalisation.SetLanguage("German");
        // Gives the label a frame to take up the new language, whose own name it shows: Deutsch,
        // not German.
        _scene.Step();
        Assert.Equal("Deutsch", text.text);
    }
}
