namespace Veltaro;

/// <summary>One text key with one text per language of its table, in the table's language order.</summary>
public sealed class LocalisationEntry
{
    public LocalisationEntry(string key, string[] languages)
    {
        Key = key;
        Languages = languages;
    }

    public string Key { get; set; }

    /// <summary>The texts, one per language of the table; a missing text is empty.</summary>
    public string[] Languages { get; set; }

    public override string ToString() => Key;
}
