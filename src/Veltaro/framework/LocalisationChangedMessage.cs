/*
 * Pairs the text language before a change with the one after it, both fixed at construction.
 */
namespace Veltaro;

/// <summary>The current text language changed.</summary>
public class LocalisationChangedMessage : BaseMessage
{
    public readonly string? oldLanguage;
    public readonly string? newLanguage;

    public LocalisationChangedMessage(string? oldLanguage, string? newLanguage)
    {
        this.oldLanguage = oldLanguage;
        this.newLanguage = newLanguage;
    }

    /// <summary>
    /// Only null becomes the placeholder; an empty name prints as nothing.
    /// </summary>
    public override string ToString() => $"Localisation changed from {oldLanguage ?? "<none>"} to {newLanguage ?? "<none>"}";
}
