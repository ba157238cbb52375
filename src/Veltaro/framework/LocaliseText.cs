namespace Veltaro;

/// <summary>
/// Shows the current-language text of a key on its label: when enabled and after every language change. An empty
/// key, or a key without text, leaves the label as it is.
/// </summary>
public sealed class LocaliseText : RunOnMessage<LocalisationChangedMessage>
{
    public enum ModifierType
    {
        None = 0,
        LowerCase = 1,
        UpperCase = 2,
        Title = 3,
        FirstCapital = 4,
    }

    public string _key = string.Empty;

    public ModifierType _modifier = ModifierType.None;

    /// <summary>The label; the text widget on the same object when not set.</summary>
    public Text? textComponent;

    /// <summary>The text last looked up for the key, before the modifier.</summary>
    public string? PreLocaliseValue { get; private set; }

    /// <summary>The text key; setting it on a live label refreshes the label.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? string.Empty;
            if (isActiveAndEnabled)
                Localise();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Localise();
    }

    public override bool RunMethod(LocalisationChangedMessage message)
    {
        Localise();
        return true;
    }

    /// <summary>Sets the label from the key in the current language.</summary>
    public void Localise()
    {
        textComponent ??= GetComponent<Text>();
        if (textComponent == null || string.IsNullOrEmpty(_key))
            return;
        string? value = GlobalLocalisation.GetText(_key);
        PreLocaliseValue = value;
        if (string.IsNullOrEmpty(value))
            return;
        textComponent.text = Apply(_modifier, value, LanguageCulture());
    }

    /// <summary>The text with the letter-case modifier applied by the rules of <paramref name="culture"/>.</summary>
    public static string Apply(ModifierType modifier, string value, CultureInfo culture)
    {
        switch (modifier)
        {
            case ModifierType.LowerCase:
                return value.ToLower(culture);
            case ModifierType.UpperCase:
                return value.ToUpper(culture);
            case ModifierType.Title:
                return culture.TextInfo.ToTitleCase(value);
            case ModifierType.FirstCapital:
                string lower = value.ToLower(culture);
                return lower.Length == 0 ? lower : char.ToUpper(lower[0], culture) + lower[1..];
            default:
                return value;
        }
    }

    /// <summary>
    /// Casing follows the language being shown (Turkish dotted i, for one), not the device's settings; the
    /// device's culture serves for languages the platform does not know.
    /// </summary>
    private static CultureInfo LanguageCulture() =>
        GlobalLocalisation.LanguageCultureOf(GlobalLocalisation.Language) ?? CultureInfo.CurrentCulture;
}
