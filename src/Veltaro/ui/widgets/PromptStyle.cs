namespace Veltaro;

/// <summary>The look of a queued tip; the names are also the styles the tip templates are registered under.</summary>
public enum PromptStyle
{
    Toast = 0,
    IconX = 1,
}
