/*
 * Fills a text at start and again on each LocalisationChangedMessage, both through SetupDisplay,
 * which falls back to the key when no text is found.
 */
namespace Veltaro.Settings.Components;

/// <summary>Shows the current language's own name ("language.LocalisedName") and follows every change of language.</summary>
public sealed class ShowLanguage : RunOnMessage<LocalisationChangedMessage>
{
    public Text? textComponent;

    protected override void Start()
    {
        base.Start();
        // A text assigned beforehand, as the settings dialog does, takes precedence.
        textComponent ??= GetComponent<Text>();
        SetupDisplay();
    }

    public void SetupDisplay()
    {
        if (textComponent != null)
            textComponent.text = GlobalLocalisation.GetText(LanguageButton.NameKey, null, true) ?? LanguageButton.NameKey;
    }

    public override bool RunMethod(LocalisationChangedMessage message)
    {
        SetupDisplay();
        return false;
    }
}
