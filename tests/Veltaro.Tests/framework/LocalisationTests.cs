/*
 * Covers the text tables, the global text service and the labels that show its texts.
 * LocalisationData is tested alone; LocalisationScene adds a running game manager, clean
 * preferences and a chosen device culture, because GlobalLocalisation keeps static state and
 * announces a language change as a queued message. Tests with a scene load a table, and those
 * about changes then switch the language, call Step to have the message delivered and look at
 * Changes or at a label. Culture and stored language must be set before a table is loaded, since
 * loading picks the current language.
 */
using System.Globalization;
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

public class LocalisationDataTests
{
    private static LocalisationData Table(params (string Name, string Code)[] languages)
    {
        var t = new LocalisationData();
        foreach ((string name, string code) in languages)
            t.AddLanguage(name, code);
        return t;
    }

    [Fact]
    public void AddLanguage_of_a_known_name_returns_it_and_leaves_entries_alone()
    {
        LocalisationData t = Table(("English", "en"));
        t.SetText("hello", "English", "Hello");
        Language english = t.Languages[0];

        // A known name gives back the same object, and the code passed with it is ignored: it
        // stays en, not xx.
        Assert.Same(english, t.AddLanguage("English", "xx"));
        Assert.Equal("en", english.Code);
        Assert.Equal(["Hello"], t.GetEntry("hello")!.Languages);

        t.AddLanguage("French", "fr");
        Assert.Equal(["Hello", ""], t.GetEntry("hello")!.Languages);
        Assert.Equal(1, t.GetLanguageIndex("French"));
        Assert.Equal(-1, t.GetLanguageIndex("french"));
    }

    /// <summary>
    /// An entry needs a column to hold its text, so adding one to a table without languages brings
    /// in English first. A second call with the same key returns the same entry and adds none.
    /// </summary>
    [Fact]
    public void AddEntry_returns_the_existing_entry_and_gives_a_bare_table_English()
    {
        var t = new LocalisationData();
        LocalisationEntry e = t.AddEntry("k");

        Assert.Equal(("English", "en"), (t.Languages[0].Name, t.Languages[0].Code));
        Assert.Equal([""], e.Languages);
        Assert.Same(e, t.AddEntry("k"));
        Assert.Single(t.Entries);
        Assert.False(t.ContainsKey("K"));
    }

    [Fact]
    public void Merge_adds_languages_and_keys_by_name_and_the_other_tables_texts_win()
    {
        LocalisationData mine = Table(("English", "en"), ("German", "de"));
        mine.SetText("a", "English", "A");
        mine.SetText("a", "German", "A-de");
        mine.SetText("b", "German", "B-de");

        // The columns stand in another order than in mine: English is 1 here and 0 there. A merge
        // by index would put texts under the wrong language.
        LocalisationData other = Table(("French", "fr"), ("English", "en"));
        other.SetText("a", "English", "A2");
        other.SetText("b", "French", "B-fr");
        other.SetText("c", "French", "C-fr");

        mine.Merge(other);

        Assert.Equal(["English", "German", "French"], mine.Languages.Select(l => l.Name));
        Assert.Equal("fr", mine.Languages[2].Code);
        Assert.Equal(["A2", "A-de", ""], mine.GetEntry("a")!.Languages);
        // An empty text of the other table is "no text": German "B-de" stays.
        Assert.Equal(["", "B-de", "B-fr"], mine.GetEntry("b")!.Languages);
        Assert.Equal(["", "", "C-fr"], mine.GetEntry("c")!.Languages);
    }

    [Fact]
    public void Removing_a_language_drops_its_column_and_rebuild_repairs_loaded_entries()
    {
        LocalisationData t = Table(("English", "en"), ("German", "de"), ("French", "fr"));
        t.SetText("a", "German", "de");
        t.SetText("a", "French", "fr");
        Assert.True(t.RemoveLanguage("German"));
        Assert.False(t.RemoveLanguage("German"));
        Assert.Equal(["", "fr"], t.GetEntry("a")!.Languages);

        // Adding straight to Entries skips the table's own upkeep, and leaves one entry with a
        // text too few, a repeated key, and one with a text too many and a null inside.
        t.Entries.Add(new LocalisationEntry("short", ["x"]));
        t.Entries.Add(new LocalisationEntry("a", ["dup", "dup"]));
        t.Entries.Add(new LocalisationEntry("long", ["1", null!, "3"]));
        using var log = new LogCapture();
        t.RebuildDictionary();

        // With two languages left, short is padded to two texts and long is cut to two, its null
        // replaced. Of the two entries for a the first is kept, so three of four remain.
        Assert.Equal(["x", ""], t.GetEntry("short")!.Languages);
        Assert.Equal(["1", ""], t.GetEntry("long")!.Languages);
        Assert.Equal(["", "fr"], t.GetEntry("a")!.Languages);
        Assert.Equal(3, t.Entries.Count);
        Assert.Single(log.Warnings);
    }
}

/// <summary>A headless engine with a game manager and a fresh text service.</summary>
internal sealed class LocalisationScene : IDisposable
{
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;
    private readonly GameManagerScene _scene;

    public readonly List<LocalisationChangedMessage> Changes = new();

    public LocalisationScene(string uiCulture = "en-US")
    {
        PreferencesFactory.Unload();
        GlobalLocalisation.ResetState();
        // Set before a table is loaded, because the device language helps to choose the default
        // one.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(uiCulture);
        // The game manager loads a default table when it sets up; each test starts from none instead.
        _scene = new GameManagerScene();
        GlobalLocalisation.ResetState();
        // A language remembered from an earlier load would win over the device language, so it is
        // removed.
        PreferencesFactory.DeleteKey("Language");
        GameManager.SafeAddListener<LocalisationChangedMessage>(m =>
        {
            Changes.Add((LocalisationChangedMessage)m);
            return true;
        });
    }

    public void Step(int frames = 1) => _scene.Host.Step(frames);

    /// <summary>
    /// Texts are matched to languages by position. A shorter array leaves the remaining languages
    /// without text; a longer one would run past the end of languages. A name without a known code
    /// gets a question mark as its code.
    /// </summary>
    public static LocalisationData Table(string[] languages, params (string Key, string[] Texts)[] entries)
    {
        var t = new LocalisationData();
        foreach (string name in languages)
            t.AddLanguage(name, GlobalLocalisation.GetLanguageCode(name) ?? "?");
        foreach ((string key, string[] texts) in entries)
        {
            for (int i = 0; i < texts.Length; i++)
                t.SetText(key, languages[i], texts[i]);
        }
        return t;
    }

    public void Dispose()
    {
        // Process-wide state has to go back, or the next test would start with this scene's
        // culture, table and preferences.
        CultureInfo.CurrentUICulture = _uiCulture;
        GlobalLocalisation.ResetState();
        _scene.Dispose();
        PreferencesFactory.Unload();
    }
}

public class GlobalLocalisationTests
{
    /// <summary>
    /// German has texts in the table but isn't offered, which lets the tests tell a readable
    /// language from a selectable one. The culture en-US makes English the current language.
    /// </summary>
    private static LocalisationScene EnglishFrench()
    {
        var scene = new LocalisationScene();
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English", "French", "German"],
            ("hello", ["Hello", "Bonjour", "Hallo"]),
            ("empty", ["", "vide", ""]),
            ("ratio", ["{0}/{1}", "{0} sur {1}", ""]),
            ("amount", ["{0:N1}", "", ""])), ["English", "French"]);
        // A message queued by the load is delivered and dropped here, so that Changes holds only
        // what the test itself causes.
        scene.Step();
        scene.Changes.Clear();
        return scene;
    }

    /// <summary>
    /// A missing key gives null with a warning, whereas an entry without text gives no warning. The
    /// flag returns the key only where the language exists, so Spanish gives null even with it.
    /// German can be read by name although it isn't offered, and both keys and language names are
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("hello", null, false, "Hello", null)]
    [InlineData("hello", "French", false, "Bonjour", null)]
    [InlineData("hello", "German", false, "Hallo", null)]
    [InlineData("empty", null, false, "", null)]
    [InlineData("nope", null, false, null, "Localisation key nope not found for language English (index 0).")]
    [InlineData("nope", null, true, "nope", "Localisation key nope not found for language English (index 0).")]
    [InlineData("nope", "French", true, "nope", "Localisation key nope not found for language French (index 1).")]
    [InlineData("Hello", null, false, null, "Localisation key Hello not found for language English (index 0).")]
    [InlineData("hello", "Spanish", true, null, "Localisation key hello not found for language Spanish.")]
    [InlineData("hello", "french", false, null, "Localisation key hello not found for language french.")]
    [InlineData(null, null, true, null, "Localisation key  not found for language English (index 0).")]
    public void GetText(string? key, string? language, bool missingReturnsKey, string? expected, string? warning)
    {
        using LocalisationScene scene = EnglishFrench();
        using var log = new LogCapture();

        Assert.Equal(expected, GlobalLocalisation.GetText(key, language, missingReturnsKey));

        Assert.Equal(warning == null ? [] : [warning], log.Warnings);
    }

    [Fact]
    public void FormatText_fills_placeholders_and_never_throws()
    {
        using LocalisationScene scene = EnglishFrench();
        CultureInfo culture = CultureInfo.CurrentCulture;
        // German rules would write 1.234,5, so the expected 1,234.5 shows that numbers follow the
        // current language, English, and not the device.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        using var log = new LogCapture();
        try
        {
            Assert.Equal("3/5", GlobalLocalisation.FormatText("ratio", 3, 5));
            Assert.Equal("1,234.5", GlobalLocalisation.FormatText("amount", 1234.5));
            Assert.Null(GlobalLocalisation.FormatText("missing", 3, 5));
            Assert.DoesNotContain(log.Warnings, w => !w.Contains("missing"));

            // The text asks for two values and gets one, which makes string.Format throw; the raw
            // text comes back with a warning instead.
            Assert.Equal("{0}/{1}", GlobalLocalisation.FormatText("ratio", 3));
            Assert.Equal("{0}/{1}", GlobalLocalisation.FormatText("ratio", null));
            Assert.Contains(log.Warnings, w => w.StartsWith("Localisation key ratio: text"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void SetLanguage_switches_remembers_and_announces_once()
    {
        using LocalisationScene scene = EnglishFrench();

        // Refused because English is current already, German isn't offered and Spanish isn't in
        // the table; neither index 2 nor -1 stands for an offered language.
        Assert.False(GlobalLocalisation.SetLanguage("English"));
        Assert.False(GlobalLocalisation.SetLanguage("German"));
        Assert.False(GlobalLocalisation.SetLanguage("Spanish"));
        Assert.False(GlobalLocalisation.SetLanguage(""));
        Assert.False(GlobalLocalisation.SetLanguage(2));
        Assert.False(GlobalLocalisation.SetLanguage(-1));
        scene.Step();
        Assert.Empty(scene.Changes);

        Assert.True(GlobalLocalisation.SetLanguage(1));
        Assert.Equal(("French", 1), (GlobalLocalisation.Language, GlobalLocalisation.indexOfLanguage));
        Assert.Equal("Bonjour", GlobalLocalisation.GetText("hello"));
        Assert.Equal("French", PreferencesFactory.GetString(GlobalLocalisation.kPrefsLanguage));
        // The language has changed at once, but the message waits in the queue until the next
        // frame.
        Assert.Empty(scene.Changes);

        scene.Step();
        LocalisationChangedMessage change = Assert.Single(scene.Changes);
        Assert.Equal(("English", "French"), (change.oldLanguage, change.newLanguage));
        Assert.Contains("English", change.ToString());
        Assert.Contains("French", change.ToString());
    }

    [Fact]
    public void The_chosen_language_survives_a_restart()
    {
        using LocalisationScene scene = EnglishFrench();
        Assert.True(GlobalLocalisation.SetLanguage("French"));
        // Writes the choice out before the preferences are unloaded; the three calls after it then
        // play a restart that can know French only from storage.
        PrefsData.FlushAll();

        PreferencesFactory.Unload();
        GlobalLocalisation.ResetState();
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English", "French"], ("hello", ["Hello", "Bonjour"])));

        Assert.Equal("Bonjour", GlobalLocalisation.GetText("hello"));
    }

    [Fact]
    public void Offered_languages_and_codes()
    {
        using LocalisationScene scene = EnglishFrench();
        Assert.Equal(["English", "French"], GlobalLocalisation.SupportedLanguages);
        Assert.True(GlobalLocalisation.IsSuportLanguage("French"));
        Assert.False(GlobalLocalisation.IsSuportLanguage("German"));
        Assert.False(GlobalLocalisation.IsSuportLanguage(null));
        Assert.True(GlobalLocalisation.Exists("hello"));
        Assert.False(GlobalLocalisation.Exists("HELLO"));
        Assert.Equal("iw", GlobalLocalisation.GetLanguageCode("Hebrew"));
        Assert.Equal("zh-TW", GlobalLocalisation.GetLanguageCode("ChineseTraditional"));
        Assert.Null(GlobalLocalisation.GetLanguageCode("Klingon"));

        // The property hands out a copy, so a caller's write doesn't reach the service.
        GlobalLocalisation.SupportedLanguages[0] = "changed";
        Assert.Equal("English", GlobalLocalisation.SupportedLanguages[0]);
    }

    /// <summary>
    /// The order of choice is the stored language, the device's, the first offered one that the
    /// table has, and last the table's first. A stored language that is missing or not offered is
    /// skipped. For Chinese, zh-TW prefers plain Chinese to Simplified but accepts either, while
    /// zh-CN does not accept Traditional and falls to English; bare zh does accept it. With Spanish
    /// alone offered and absent from the table, English is left.
    /// </summary>
    [Theory]
    [InlineData("German", "fr-FR", new[] { "English", "French" }, null, "French")]
    [InlineData("German", "ja-JP", new[] { "English", "French" }, null, "English")]
    [InlineData("Spanish", "fr-FR", new[] { "English", "French", "Spanish" }, null, "Spanish")]
    [InlineData("Spanish", "fr-FR", new[] { "English", "French", "Spanish" }, new[] { "French", "English" }, "French")]
    [InlineData("", "ja-JP", new[] { "English", "French" }, new[] { "French", "English" }, "French")]
    [InlineData("", "zh-TW", new[] { "English", "Chinese", "ChineseSimplified" }, null, "Chinese")]
    [InlineData("", "zh-TW", new[] { "English", "ChineseSimplified" }, null, "ChineseSimplified")]
    [InlineData("", "zh-CN", new[] { "English", "Chinese" }, null, "Chinese")]
    [InlineData("", "zh-CN", new[] { "English", "ChineseTraditional" }, null, "English")]
    [InlineData("", "zh", new[] { "English", "ChineseTraditional" }, null, "ChineseTraditional")]
    [InlineData("", "ja-JP", new[] { "English", "French" }, new[] { "Spanish", "French" }, "French")]
    [InlineData("", "ja-JP", new[] { "English", "French" }, new[] { "Spanish" }, "English")]
    public void The_default_language_is_the_first_that_works(string stored, string uiCulture, string[] table, string[]? offered, string expected)
    {
        using var scene = new LocalisationScene(uiCulture);
        if (stored.Length > 0)
            PreferencesFactory.SetString(GlobalLocalisation.kPrefsLanguage, stored);
        using var log = new LogCapture();

        // Each language's text is its own name, so reading k shows whether the index points at the
        // column of the chosen language.
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(table, ("k", table)), offered);

        Assert.Equal(expected, GlobalLocalisation.Language);
        Assert.Equal(expected, GlobalLocalisation.GetText("k"));
    }

    [Fact]
    public void CustomLoad_drops_languages_the_game_lacks_and_keeps_a_still_offered_choice()
    {
        using var scene = new LocalisationScene("fr-FR");
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English", "French", "German"], ("old", ["o", "o", "o"])));
        Assert.Equal("French", GlobalLocalisation.Language);
        scene.Step();
        scene.Changes.Clear();

        using var log = new LogCapture();
        // English is missing from the new table and is dropped, which moves French from index 1 to
        // 0. The order of the remaining columns comes from the old table, not from the new one.
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["German", "French"], ("new", ["Neu", "Nouveau"])));

        Assert.Equal(["French", "German"], GlobalLocalisation.LocalisationData!.Languages.Select(l => l.Name));
        Assert.Contains("Remove language English", log.Infos);
        Assert.Equal(("French", 0), (GlobalLocalisation.Language, GlobalLocalisation.indexOfLanguage));
        Assert.Equal("Nouveau", GlobalLocalisation.GetText("new"));
        Assert.Equal("o", GlobalLocalisation.GetText("old"));
        scene.Step();
        // Only the index changed, not the language, so nothing is announced.
        Assert.Empty(scene.Changes);

        // The chosen language goes away: the default is chosen again and announced.
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["German"], ("new", ["Neu"])));
        Assert.Equal("German", GlobalLocalisation.Language);
        scene.Step();
        Assert.Equal(("French", "German"), (scene.Changes.Single().oldLanguage, scene.Changes.Single().newLanguage));
    }

    [Fact]
    public void Reload_without_built_in_tables_gives_an_empty_English_table()
    {
        using var scene = new LocalisationScene("de-DE");
        using var log = new LogCapture();

        GlobalLocalisation.Load();
        LocalisationData first = GlobalLocalisation.LocalisationData!;
        // Finds a table in place and leaves it alone, which is why one warning is expected for two
        // calls.
        GlobalLocalisation.Load();

        Assert.Same(first, GlobalLocalisation.LocalisationData);
        Assert.Equal(["English"], first.Languages.Select(l => l.Name));
        Assert.Equal("English", GlobalLocalisation.Language);
        Assert.Single(log.Warnings, w => w.StartsWith("GlobalLocalisation: No localisation data was found so creating an empty one."));
    }

    [Fact]
    public void Reload_merges_the_built_in_tables_and_keeps_only_offered_languages_they_have()
    {
        using var scene = new LocalisationScene("ja-JP");
        LocalisationData defaults = LocalisationScene.Table(["English", "German"], ("a", ["A", "A-de"]), ("b", ["B", "B-de"]));
        LocalisationData game = LocalisationScene.Table(["English"], ("b", ["B2"]));
        // Answers the service's lookup by resource name; null means that there is no such table.
        // The game's table is merged over the default one, so b becomes B2, while German remains
        // from the default.
        GlobalLocalisation.BuiltInResources = name => name switch
        {
            "Default/Localisation" => defaults,
            "Localisation" => game,
            _ => null,
        };

        GlobalLocalisation.Reload();
        Assert.Equal(["English", "German"], GlobalLocalisation.SupportedLanguages);
        Assert.Equal("B2", GlobalLocalisation.GetText("b"));

        using var log = new LogCapture();
        // Spanish is asked for but has no column, so it is skipped with a warning; English has a
        // column but isn't asked for, so the current language moves to German.
        GlobalLocalisation.Reload(new LocalisationConfiguration
        {
            _setupMode = LocalisationConfiguration.SetupModeType.Specified,
            _specifiedLocalisationData = [defaults],
            _supportedLanguages = ["German", "Spanish"],
        });

        Assert.Equal(["German"], GlobalLocalisation.SupportedLanguages);
        Assert.Equal(("German", "B-de"), (GlobalLocalisation.Language, GlobalLocalisation.GetText("b")));
        Assert.Contains("GlobalLocalisation: Localisation files do not contain definitions for the specified supported language 'Spanish'", log.Warnings);
    }

    /// <summary>
    /// Region and script decide between the Chinese variants: TW, HK and Hant give Traditional, CN
    /// and Hans give Simplified, and zh alone gives plain Chinese. A culture whose language has no
    /// match, such as sw-KE, gives null and leaves the choice to the later fallbacks.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("en", "English")]
    [InlineData("he-IL", "Hebrew")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh", "Chinese")]
    [InlineData("sw-KE", null)]
    [InlineData("", null)]
    public void Device_culture_maps_to_a_language_name(string culture, string? expected) =>
        Assert.Equal(expected, GlobalLocalisation.SystemLanguageName(CultureInfo.GetCultureInfo(culture)));
}

public class LocaliseTextTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it. The label starts with placeholder,
    /// so a test can see whether LocaliseText wrote to it.
    /// </summary>
    private static (LocalisationScene Scene, Veltaro.Engine.UI.Text Label, LocaliseText Localise) Label(string key, LocaliseText.ModifierType modifier = LocaliseText.ModifierType.None)
    {
        var scene = new LocalisationScene();
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English", "French"],
            ("hello", ["hello wORLD", "bonjour"]),
            ("blank", ["", "vide"])));
        Veltaro.Engine.UI.Text label;
        LocaliseText localise;
        // Key and modifier are set inside the build scope, after AddComponent. The label shows the
        // right text without a step, so it must first read them when the scope ends.
        using (EngineCore.BeginBuild())
        {
            GameObject go = GameObject.Create<Veltaro.Engine.UI.RectTransform>("label");
            label = go.AddComponent<Veltaro.Engine.UI.Text>();
            label.text = "placeholder";
            localise = go.AddComponent<LocaliseText>();
            localise._key = key;
            localise._modifier = modifier;
        }
        return (scene, label, localise);
    }

    /// <summary>
    /// The mixed case of hello wORLD lets Title and FirstCapital show that the other letters are
    /// lowered. Where the key is missing or has no text, the label keeps what it had.
    /// </summary>
    [Theory]
    [InlineData("hello", LocaliseText.ModifierType.None, "hello wORLD")]
    [InlineData("hello", LocaliseText.ModifierType.UpperCase, "HELLO WORLD")]
    [InlineData("hello", LocaliseText.ModifierType.Title, "Hello World")]
    [InlineData("hello", LocaliseText.ModifierType.FirstCapital, "Hello world")]
    [InlineData("blank", LocaliseText.ModifierType.UpperCase, "placeholder")]
    [InlineData("missing", LocaliseText.ModifierType.None, "placeholder")]
    [InlineData("", LocaliseText.ModifierType.None, "placeholder")]
    public void An_enabled_label_shows_its_key(string key, LocaliseText.ModifierType modifier, string expected)
    {
        (LocalisationScene scene, Veltaro.Engine.UI.Text label, _) = Label(key, modifier);
        using (scene)
            Assert.Equal(expected, label.text);
    }

    [Fact]
    public void Labels_follow_language_changes_and_catch_up_when_enabled_again()
    {
        (LocalisationScene scene, Veltaro.Engine.UI.Text label, LocaliseText localise) = Label("blank");
        using (scene)
        {
            Assert.Equal("placeholder", label.text);
            // The label was left alone because blank has no English text; French has one, and the
            // message delivered by the next step brings it in.
            GlobalLocalisation.SetLanguage("French");
            scene.Step();
            Assert.Equal("vide", label.text);

            // While inactive, the label takes up neither the language message nor the new key, and
            // keeps vide.
            localise.gameObject.SetActive(false);
            GlobalLocalisation.SetLanguage("English");
            localise.Key = "hello";
            scene.Step();
            Assert.Equal("vide", label.text);

            // Enabling refreshes at once, without a step, so whatever was missed is caught up
            // here.
            localise.gameObject.SetActive(true);
            Assert.Equal("hello wORLD", label.text);
            Assert.Equal("hello wORLD", localise.PreLocaliseValue);
        }
    }

    [Fact]
    public void Casing_follows_the_language_shown_not_the_device()
    {
        (LocalisationScene scene, Veltaro.Engine.UI.Text label, LocaliseText localise) = Label("city", LocaliseText.ModifierType.UpperCase);
        using (scene)
        {
            GlobalLocalisation.CustomLoad(LocalisationScene.Table(["Turkish", "English"], ("city", ["istanbul", "istanbul"])));
            CultureInfo culture = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            try
            {
                // With the device on en-US, device rules would give ISTANBUL. The dotted capital
                // shows that the rules come from Turkish, the language on screen.
                GlobalLocalisation.SetLanguage("Turkish");
                scene.Step();
                Assert.Equal("İSTANBUL", label.text);
                GlobalLocalisation.SetLanguage("English");
                scene.Step();
                Assert.Equal("ISTANBUL", label.text);
            }
            finally
            {
                CultureInfo.CurrentCulture = culture;
            }
        }
    }

    /// <summary>
    /// Turkish pairs i with İ and ı with I, so the same word gives different capitals in tr and en.
    /// FirstCapital also lowers the rest: iSTANBUL becomes İstanbul.
    /// </summary>
    [Theory]
    [InlineData(LocaliseText.ModifierType.LowerCase, "HeLLo I", "en-US", "hello i")]
    [InlineData(LocaliseText.ModifierType.LowerCase, "IRMAK", "tr", "ırmak")]
    [InlineData(LocaliseText.ModifierType.UpperCase, "istanbul", "tr", "İSTANBUL")]
    [InlineData(LocaliseText.ModifierType.UpperCase, "istanbul", "en", "ISTANBUL")]
    [InlineData(LocaliseText.ModifierType.FirstCapital, "", "en", "")]
    [InlineData(LocaliseText.ModifierType.FirstCapital, "iSTANBUL", "tr", "İstanbul")]
    public void Modifiers_follow_the_rules_of_the_language(LocaliseText.ModifierType modifier, string text, string culture, string expected) =>
        Assert.Equal(expected, LocaliseText.Apply(modifier, text, CultureInfo.GetCultureInfo(culture)));
}
