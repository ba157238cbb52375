namespace Veltaro;

/// <summary>
/// A text table: languages in order and entries with one text per language. Keys and language names are
/// compared exactly (case-sensitive).
/// </summary>
public sealed class LocalisationData
{
    public List<Language> Languages { get; } = new();

    public List<LocalisationEntry> Entries { get; } = new();

    private readonly Dictionary<string, LocalisationEntry> _entriesDictionary = new(StringComparer.Ordinal);

    /// <summary>Key to entry; kept current by the operations below, rebuilt by <see cref="RebuildDictionary"/>.</summary>
    public IReadOnlyDictionary<string, LocalisationEntry> EntriesDictionary => _entriesDictionary;

    /// <summary>
    /// Rebuilds the key map from <see cref="Entries"/> after they were filled directly (e.g. by a loader), and pads
    /// or cuts every entry's texts to one per language. A repeated key keeps its first entry; the others are
    /// logged and dropped.
    /// </summary>
    public void RebuildDictionary()
    {
        _entriesDictionary.Clear();
        for (int i = 0; i < Entries.Count; i++)
        {
            LocalisationEntry entry = Entries[i];
            if (entry?.Key == null || !_entriesDictionary.TryAdd(entry.Key, entry))
            {
                GameDebug.LogWarning("Localisation: dropped a " + (entry?.Key == null ? "keyless entry" : "repeated key " + entry.Key) + ".");
                Entries.RemoveAt(i--);
                continue;
            }
            FitTexts(entry);
        }
    }

    /// <summary>Position of the language name, or -1.</summary>
    public int GetLanguageIndex(string? name)
    {
        if (name == null)
            return -1;
        for (int i = 0; i < Languages.Count; i++)
        {
            if (string.Equals(Languages[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public bool ContainsLanguage(string? name) => GetLanguageIndex(name) >= 0;

    /// <summary>The existing language of that name, or a new one appended with an empty text in every entry.</summary>
    public Language AddLanguage(string name, string code)
    {
        ArgumentNullException.ThrowIfNull(name);
        int at = GetLanguageIndex(name);
        if (at >= 0)
            return Languages[at];
        var language = new Language(name, code ?? string.Empty);
        Languages.Add(language);
        foreach (LocalisationEntry entry in Entries)
            FitTexts(entry);
        return language;
    }

    /// <summary>Removes a language and its column of texts; false when the table does not have it.</summary>
    public bool RemoveLanguage(string name)
    {
        int at = GetLanguageIndex(name);
        if (at < 0)
            return false;
        Languages.RemoveAt(at);
        foreach (LocalisationEntry entry in Entries)
        {
            string[] old = entry.Languages;
            if (at >= old.Length)
            {
                FitTexts(entry);
                continue;
            }
            var texts = new string[old.Length - 1];
            Array.Copy(old, 0, texts, 0, at);
            Array.Copy(old, at + 1, texts, at, old.Length - at - 1);
            entry.Languages = texts;
            FitTexts(entry);
        }
        return true;
    }

    public bool ContainsKey(string? key) => key != null && _entriesDictionary.ContainsKey(key);

    public LocalisationEntry? GetEntry(string? key) =>
        key != null && _entriesDictionary.TryGetValue(key, out LocalisationEntry? e) ? e : null;

    /// <summary>
    /// The entry of the key, or a new one with an empty text per language. A table without any language first
    /// gets "English" / "en".
    /// </summary>
    public LocalisationEntry AddEntry(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entriesDictionary.TryGetValue(key, out LocalisationEntry? existing))
            return existing;
        if (Languages.Count == 0)
            AddLanguage("English", "en");
        var entry = new LocalisationEntry(key, NewTexts(Languages.Count));
        Entries.Add(entry);
        _entriesDictionary.Add(key, entry);
        return entry;
    }

    /// <summary>Sets the text of a key in a language, adding the entry when needed; false when the table lacks the language.</summary>
    public bool SetText(string key, string language, string text)
    {
        int at = GetLanguageIndex(language);
        if (at < 0)
            return false;
        AddEntry(key).Languages[at] = text ?? string.Empty;
        return true;
    }

    /// <summary>
    /// Adds the other table's missing languages (with their codes) and keys, then copies its texts into this
    /// table language by language; its texts win. An empty text of the other table means "no text" and leaves
    /// this table's text as it is.
    /// </summary>
    public void Merge(LocalisationData? other)
    {
        if (other == null || ReferenceEquals(other, this))
            return;
        foreach (Language language in other.Languages)
            AddLanguage(language.Name, language.Code);
        var targets = new int[other.Languages.Count];
        for (int i = 0; i < targets.Length; i++)
            targets[i] = GetLanguageIndex(other.Languages[i].Name);

        foreach (LocalisationEntry source in other.Entries)
        {
            if (source?.Key == null)
                continue;
            LocalisationEntry target = AddEntry(source.Key);
            int n = Math.Min(targets.Length, source.Languages?.Length ?? 0);
            for (int i = 0; i < n; i++)
            {
                string text = source.Languages![i];
                if (!string.IsNullOrEmpty(text))
                    target.Languages[targets[i]] = text;
            }
        }
    }

    private void FitTexts(LocalisationEntry entry)
    {
        string[]? texts = entry.Languages;
        int count = Languages.Count;
        if (texts != null && texts.Length == count && Array.IndexOf(texts, null) < 0)
            return;
        var fitted = NewTexts(count);
        if (texts != null)
        {
            for (int i = 0; i < Math.Min(count, texts.Length); i++)
                fitted[i] = texts[i] ?? string.Empty;
        }
        entry.Languages = fitted;
    }

    private static string[] NewTexts(int count)
    {
        var texts = new string[count];
        Array.Fill(texts, string.Empty);
        return texts;
    }
}
