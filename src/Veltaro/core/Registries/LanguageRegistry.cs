namespace Veltaro;

/// <summary>
/// Turns the game's localisation XML into the text table of <see cref="GlobalLocalisation"/> when the content
/// group opens (the table is put in place when the group is taken). Its file is a JSON object {"languages": [language names], "xmlLanguages": [asset ids]}. Each XML
/// document holds one "sample" element per text key: the attribute "key" and one attribute per language, named
/// by the language's code ("en", "de", "fr"...). Problems are logged and never stop the start-up.
/// </summary>
public sealed class LanguageRegistry : BaseAssetRegistry
{
    /// <summary>When set, the texts come from the built-in tables this configuration names instead.</summary>
    public LocalisationConfiguration? localisationConfig;

    /// <summary>The offered language names in order, e.g. "English", "German"; the first is the fallback text.</summary>
    public string[] languages = [];

    /// <summary>The XML documents; emptied once they are read.</summary>
    public TextAsset?[] xmlLanguages = [];

    private string[] _xmlIds = [];

    /// <summary>Entries read by the last load (a repeated key counts each time).</summary>
    public int EntriesRead { get; private set; }

    internal sealed class FileForm
    {
        public string?[]? languages { get; set; }
        public string?[]? xmlLanguages { get; set; }
    }

    public override void Init()
    {
        FileForm? f = RegistryFiles.Read<FileForm>(this, ReadSourceText());
        if (f != null)
        {
            languages = (f.languages ?? []).Select(n => n ?? string.Empty).ToArray();
            _xmlIds = (f.xmlLanguages ?? []).Select(id => id ?? string.Empty).ToArray();
            xmlLanguages = _xmlIds.Select(id =>
            {
                if (id.Length == 0)
                    return null;
                TextAsset? asset = Manager?.LoadAssetByGuid<TextAsset>(id);
                if (asset == null)
                    GameDebug.LogError("The text table " + id + " is missing");
                return asset;
            }).ToArray();
        }
        _install = BuildLanguages();
    }

    // what puts the table built by the set-up in place (run by Install)
    private Action? _install;

    /// <summary>Puts the text table the set-up built in place of the game's texts.</summary>
    public override void Install()
    {
        Action? install = _install;
        _install = null;
        install?.Invoke();
    }

    /// <summary>Takes documents given directly (tests and tools) instead of the file's list.</summary>
    public void SetDocuments(params TextAsset?[] documents)
    {
        xmlLanguages = documents;
        _xmlIds = [];
    }

    /// <summary>Builds the text table from <see cref="languages"/> and <see cref="xmlLanguages"/> and installs it.</summary>
    public void LoadLanguages() => BuildLanguages()?.Invoke();

    /// <summary>
    /// Builds the text table from <see cref="languages"/> and <see cref="xmlLanguages"/>; gives what installs it, or
    /// null when there is none to install.
    /// </summary>
    private Action? BuildLanguages()
    {
        EntriesRead = 0;
        if (localisationConfig is { } config)
        {
            GameDebug.Info(">> Languages from configs");
            return () => GlobalLocalisation.Reload(config);
        }

        var table = new LocalisationData();
        foreach (string name in languages ?? [])
        {
            string? code = GlobalLocalisation.GetLanguageCode(name);
            if (code == null)
            {
                GameDebug.LogError("Invalid language " + name);
                continue;
            }
            if (!table.ContainsLanguage(name))
                table.AddLanguage(name, code);
        }
        GameDebug.Info(">> Loading languages " + table.Languages.Count);
        if (table.Languages.Count == 0)
        {
            GameDebug.LogError("Empty languages sets.");
            return null;
        }

        foreach (TextAsset? document in xmlLanguages ?? [])
        {
            if (document != null)
                Read(document, table);
        }

        GameDebug.Info(">> Languages keys +" + EntriesRead);
        foreach (string id in _xmlIds)
        {
            if (id.Length > 0)
                Manager?.UnloadAsset(id);
        }
        xmlLanguages = [];
        _xmlIds = [];
        // Only the languages the table has are offered: a misspelt name must not show up as a choice.
        string[] offered = table.Languages.Select(l => l.Name).ToArray();
        return () => GlobalLocalisation.CustomLoad(table, offered);
    }

    private void Read(TextAsset document, LocalisationData table)
    {
        if (!XmlHelper.TryParseXmlSamples(document.name, document.text, out List<OrderedDictionary<string, string>>? entries))
            return;
        foreach (OrderedDictionary<string, string> attributes in entries)
        {
            if (!attributes.TryGetValue("key", out string? raw) || string.IsNullOrEmpty(KeyOf(raw)))
            {
                GameDebug.LogWarning(document.name + ": a text entry without a key is skipped");
                continue;
            }
            string key = KeyOf(raw);
            LocalisationEntry entry = table.AddEntry(key);
            for (int i = 0; i < table.Languages.Count; i++)
            {
                Language language = table.Languages[i];
                if (attributes.TryGetValue(language.Code, out string? text))
                {
                    entry.Languages[i] = text;
                    continue;
                }
                GameDebug.LogWarning("Localise Key <color=blue>" + key + "</color> for " + language.Name + " not exists.");
                entry.Languages[i] = i == 0 ? string.Empty : entry.Languages[0];
            }
            EntriesRead++;
        }
    }

    /// <summary>The text key of an entry's "key" attribute: the part between "#!" and "!#" when it has "#!".</summary>
    public static string KeyOf(string raw)
    {
        int open = raw.IndexOf("#!", StringComparison.Ordinal);
        if (open < 0)
            return raw;
        int start = open + 2;
        int close = raw.IndexOf("!#", start, StringComparison.Ordinal);
        return close < 0 ? raw[start..] : raw[start..close];
    }
}
