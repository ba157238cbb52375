/*
 * Opens the content group that ships with the game and checks its registries, its languages and
 * the texts the code asks for. Each test first creates a LocalisationScene for a device culture
 * and only then calls OpenShipped, because opening the group fills the static GlobalLocalisation
 * that the assertions read. The scene is disposed at the end of the test.
 */
using System.Globalization;
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.Registries;

/// <summary>The registries of the shipped content group.</summary>
public sealed class ShippedContentTests
{
    private static BundledResourceManager OpenShipped()
    {
        Game.RegisterContentTypes();
        return new BundledResourceManager(Game.ResourceGroup, new AssetGuidManager(AppContext.BaseDirectory));
    }

    /// <summary>
    /// The culture's language part decides: fr-CA gives French although the region is not France,
    /// and en-GB gives English. Japanese is not among the three supported languages, so ja-JP falls
    /// back to English and its "Ready".
    /// </summary>
    [Theory]
    [InlineData("en-US", "English", "Ready")]
    [InlineData("en-GB", "English", "Ready")]
    [InlineData("de-DE", "German", "Bereit")]
    [InlineData("fr-CA", "French", "Prêt")]
    [InlineData("ja-JP", "English", "Ready")]
    public void TheShippedGroup_OpensWithoutAnError_InTheDevicesLanguage(string uiCulture, string language, string ready)
    {
        using var scene = new LocalisationScene(uiCulture);
        using var log = new LogCapture();
        BundledResourceManager res = OpenShipped();

        Assert.Null(res.LoadError);
        Assert.Empty(log.Errors);
        Assert.DoesNotContain(log.Warnings, w => w.StartsWith("Localise Key", StringComparison.Ordinal));
        Assert.NotNull(res.GetAssetRegistry<LanguageRegistry>());
        Assert.NotNull(res.GetAssetRegistry<SpritesRegistry>());
        Assert.NotNull(res.GetAssetRegistry<ImageRegistry>());
        Assert.NotNull(res.GetAssetRegistry<PrefabRegistry>());
        Assert.Equal(["English", "German", "French"], GlobalLocalisation.SupportedLanguages);
        Assert.Equal(language, GlobalLocalisation.Language);
        Assert.Equal(ready, GlobalLocalisation.GetText("res.Ready"));
    }

    [Fact]
    public void TheKeysTheCodeUses_HaveTextInEveryLanguage()
    {
        using var scene = new LocalisationScene("en-US");
        // The manager itself is not needed here; the call is made for its effect on
        // GlobalLocalisation, and without it the loop would have no shipped languages to go
        // through.
        OpenShipped();
        foreach (string key in (string[])["lbl.Connecting", "res.Unpacking", "res.LoadingConfig", "res.Ready", "lbl.OK", "lbl.Cancel", "lbl.GeneralDialog", "lbl.ConfirmDialog", "btn.Ok", "btn.Cancel", "btn.Close"])
        {
            foreach (string language in GlobalLocalisation.SupportedLanguages)
                Assert.False(string.IsNullOrEmpty(GlobalLocalisation.GetText(key, language)), key + " in " + language);
        }
        // Every language names itself for the language picker.
        Assert.Equal(["English", "Deutsch", "Français"], GlobalLocalisation.SupportedLanguages.Select(l => GlobalLocalisation.GetText("language.LocalisedName", l)));
        Assert.Equal("2 h 5 min", GlobalLocalisation.FormatText("lbl.HourMinutes", 2, 5));
    }

    [Fact]
    public void TheShippedTexts_AreNotAContainer()
    {
        // The ".xml" ending marks compressed sample containers; the texts are plain.
        using var scene = new LocalisationScene("en-US");
        BundledResourceManager res = OpenShipped();
        // Single also fails when the id is missing or listed twice, so the two checks below
        // concern exactly one entry.
        AssetEntry texts = res.Index.Entries.Single(e => e.Guid == "text-localisation");
        Assert.False(texts.Name.EndsWith(".xml", StringComparison.OrdinalIgnoreCase));
        Assert.False(texts.Path!.EndsWith(".xml", StringComparison.OrdinalIgnoreCase));
    }
}
