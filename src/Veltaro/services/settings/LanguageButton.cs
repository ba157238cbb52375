namespace Veltaro.Settings.Components;

/// <summary>
/// One entry of the language list: the language in its own name and a check mark on the current one. The current
/// entry does nothing when pressed; another switches the language and runs the selection callback.
/// </summary>
public sealed class LanguageButton : Component
{
    public const string NameKey = "language.LocalisedName";

    public Text? textLanguage;
    public Image? image;
    public CheckBox? checkBox;
    public string language = string.Empty;
    public Button? button;

    private Action? _onSelect;
    private bool _active;
    private bool _bound;

    public void Init(string lang, Action? onSelect)
    {
        language = lang ?? string.Empty;
        _onSelect = onSelect;
        if (textLanguage != null)
            textLanguage.text = GlobalLocalisation.GetText(NameKey, language, true) ?? NameKey;
        if (button == null)
            return;
        if (!_bound)
        {
            _bound = true;
            button.onClick.AddListener(OnPressed);
        }
        checkBox?.GameSetup();
        bool current = language == GlobalLocalisation.Language;
        checkBox?.SetPitchOn(current);
        _active = !current;
    }

    private void OnPressed()
    {
        if (!_active)
            return;
        _active = false;
        Feedback.Ordinary();
        GlobalLocalisation.SetLanguage(language);
        _onSelect?.Invoke();
    }
}
