/*
 * Tests how LanguageRegistry turns XML text tables into the game's localisation data. Most tests
 * go through Load, which feeds in-memory documents to a registry, and then read the result from
 * the static GlobalLocalisation and the captured log. The last test goes through a content group
 * on disk instead, where the registry file names its documents by guid. The localisation scene
 * sets up the static state first and is disposed last.
 */
using System.Text;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.Registries;

public sealed class LanguageRegistryTests : IDisposable
{
    private readonly LocalisationScene _scene;
    private readonly LogCapture _log;
    private readonly ContentGroup _group = new();

    public LanguageRegistryTests()
    {
        _scene = new LocalisationScene("en-US");
        // After the game manager's set-up, which makes the log level variable.
        _log = new LogCapture();
        // The manifest names a registry by its type, so the type must be known before a group is
        // opened.
        BundledResourceManager.RegisterRegistryType<LanguageRegistry>();
    }

    public void Dispose()
    {
        _group.Dispose();
        _log.Dispose();
        _scene.Dispose();
    }

    private static TextAsset Doc(string name, string xml) => new(name, Encoding.UTF8.GetBytes(xml));

    /// <summary>
    /// Documents have to be set before LoadLanguages, which reads them. The texts land in
    /// GlobalLocalisation; the returned registry serves only to check what was read.
    /// </summary>
    private static LanguageRegistry Load(string[] languages, params TextAsset[] documents)
    {
        var r = new LanguageRegistry { languages = languages };
        r.SetDocuments(documents);
        r.LoadLanguages();
        return r;
    }

    [Fact]
    public void AnEntryWithoutTheEnglishText_ShowsTheFirstLanguagesText_AndWarns()
    {
        // ChineseSimplified is listed first and so supplies the text where English is missing. The
        // order of the languages matters, not just which ones are present.
        Load(["ChineseSimplified", "English"], Doc("t.txt", """
            <root>
              <sample key="btn.ViewAds" zh-CN="看广告" />
              <sample key="btn.Ok" zh-CN="确定" en="OK" />
            </root>
            """));

        Assert.Equal("看广告", GlobalLocalisation.GetText("btn.ViewAds", "English"));
        Assert.Equal("OK", GlobalLocalisation.GetText("btn.Ok", "English"));
        Assert.Equal("确定", GlobalLocalisation.GetText("btn.Ok", "ChineseSimplified"));
        Assert.Equal(["Localise Key btn.ViewAds for English not exists."], _log.Warnings.Where(w => w.StartsWith("Localise Key", StringComparison.Ordinal)));
        Assert.Contains(">> Loading languages 2", _log.Infos);
        Assert.Contains(">> Languages keys +2", _log.Infos);
    }

    [Fact]
    public void Keys_AreCutToTheirMarkedPart_ARepeatedKeyOverwrites_AndAMissingFirstLanguageIsEmpty()
    {
        // The four samples leave two entries. The first is cut to lbl.A and then replaced as a
        // whole by the second, so its German text is lost and German falls back to the English "A
        // again". The fallback works one way only: lbl.B lacks the first language and gives an
        // empty string there, not its German text.
        Load(["English", "German"], Doc("t.txt", """
            <root>
              <sample key="note #!lbl.A!# for the translators" en="A" de="A-de" />
              <sample key="lbl.A" en="A again" />
              <sample key="lbl.B" de="B-de" />
              <sample en="no key" />
            </root>
            """));

        Assert.Equal("A again", GlobalLocalisation.GetText("lbl.A", "English"));
        Assert.Equal("A again", GlobalLocalisation.GetText("lbl.A", "German"));
        Assert.Equal("", GlobalLocalisation.GetText("lbl.B", "English"));
        Assert.Equal("B-de", GlobalLocalisation.GetText("lbl.B", "German"));
        Assert.Equal(2, GlobalLocalisation.LocalisationData!.Entries.Count);
        Assert.Contains(_log.Warnings, w => w.Contains("without a key", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without marks the whole text is the key; without the closing mark the key runs to the end;
    /// with nothing between the marks it is empty.
    /// </summary>
    [Theory]
    [InlineData("lbl.Plain", "lbl.Plain")]
    [InlineData("x#!lbl.K!#y", "lbl.K")]
    [InlineData("#!lbl.K", "lbl.K")]
    [InlineData("#!!#", "")]
    public void KeyOf(string raw, string key) => Assert.Equal(key, LanguageRegistry.KeyOf(raw));

    [Fact]
    public void AnInvalidLanguage_IsLoggedAndSkipped_AndNotOffered()
    {
        // The unknown name and the repeated one are both dropped, and the order of the rest is
        // kept.
        Load(["Klingon", "English", "English", "German"], Doc("t.txt", """<root><sample key="k" en="E" de="D" /></root>"""));

        Assert.Contains("Invalid language Klingon", _log.Errors);
        Assert.Equal(["English", "German"], GlobalLocalisation.LocalisationData!.Languages.Select(l => l.Name));
        Assert.Equal(["English", "German"], GlobalLocalisation.SupportedLanguages);
        Assert.Equal("English", GlobalLocalisation.Language);
    }

    /// <summary>
    /// The empty string splits into no languages at all. In the last case "english" is refused as
    /// well, because names must match in case.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Klingon")]
    [InlineData("Klingon,english")]
    public void WithoutAnyValidLanguage_NothingIsLoaded(string names)
    {
        string[] languages = names.Split(',', StringSplitOptions.RemoveEmptyEntries);
        LanguageRegistry r = Load(languages, Doc("t.txt", """<root><sample key="k" en="E" /></root>"""));

        Assert.Contains("Empty languages sets.", _log.Errors);
        Assert.Null(GlobalLocalisation.LocalisationData);
        // With no language to fill, the documents are not read either.
        Assert.Equal(0, r.EntriesRead);
    }

    [Fact]
    public void ABrokenDocument_IsReported_AndTheNextOneStillLoads()
    {
        // The root element is never closed, so parsing fails after the sample was seen. Key "a"
        // must still be absent: a broken document contributes nothing.
        Load(["English"],
            Doc("broken.txt", "<root><sample key='a' en='A'>"),
            Doc("good.txt", """<root><sample key="b" en="B" /></root>"""));

        Assert.Contains(_log.Errors, e => e.StartsWith("broken.txt ", StringComparison.Ordinal));
        Assert.Equal("B", GlobalLocalisation.GetText("b"));
        Assert.False(GlobalLocalisation.Exists("a"));
    }

    [Fact]
    public void AConfiguration_TakesTheTextsFromTheBuiltInTablesInstead()
    {
        var builtIn = LocalisationScene.Table(["English"], ("k", ["built in"]));
        GlobalLocalisation.BuiltInResources = name => name == "Localisation" ? builtIn : null;
        // Both sources define "k" with different texts, so the value found shows which one was
        // used. Once a configuration is set, the XML document is ignored.
        var r = new LanguageRegistry { localisationConfig = new LocalisationConfiguration(), languages = ["English"] };
        r.SetDocuments(Doc("t.txt", """<root><sample key="k" en="from xml" /></root>"""));
        r.LoadLanguages();

        Assert.Contains(">> Languages from configs", _log.Infos);
        Assert.Equal("built in", GlobalLocalisation.GetText("k"));
    }

    [Fact]
    public void TheRegistryFile_NamesTheDocuments_WhichAreReleasedOnceRead()
    {
        // Of the listed guids only t1 has an asset. The unknown "gone" is logged as an error and
        // does not stop t1 from loading.
        BundledResourceManager res = _group
            .Registry("LanguageRegistry", "languages.json", """{ "languages": ["English", "French"], "xmlLanguages": ["t1", "", "gone"] }""")
            .Text("t1", "Texts.txt", "texts/Texts.txt", """<root><sample key="k" en="Hello" fr="Bonjour" /></root>""")
            .Open();
        LanguageRegistry r = res.GetAssetRegistry<LanguageRegistry>()!;

        Assert.Equal("Bonjour", GlobalLocalisation.GetText("k", "French"));
        // The guid list is emptied and no asset stays cached, yet the texts remain available,
        // because by then they live in GlobalLocalisation.
        Assert.Empty(r.xmlLanguages);
        Assert.Equal(0, res.CachedAssetCount);
        Assert.Contains("The text table gone is missing", _log.Errors);
    }
}
