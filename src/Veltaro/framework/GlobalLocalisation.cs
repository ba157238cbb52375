namespace Veltaro;

/// <summary>
/// The text service: one merged text table, the languages the game offers and the current language (remembered
/// in the preference "Language"). Texts are looked up by key at display time; a language change is announced
/// with a <see cref="LocalisationChangedMessage"/>. Missing keys and languages give warnings and null texts,
/// never errors. Main thread only.
/// </summary>
public static partial class GlobalLocalisation
{
    /// <summary>Preference key of the chosen language name.</summary>
    public const string kPrefsLanguage = "Language";

    /// <summary>Language name (the platform's system-language names) to language code.</summary>
    public static readonly IReadOnlyDictionary<string, string> LanguageCodeDir = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Afrikaans"] = "af",
        ["Arabic"] = "ar",
        ["Basque"] = "eu",
        ["Belarusian"] = "be",
        ["Bulgarian"] = "bg",
        ["Catalan"] = "ca",
        ["Chinese"] = "zh",
        ["ChineseSimplified"] = "zh-CN",
        ["ChineseTraditional"] = "zh-TW",
        ["Czech"] = "cs",
        ["Danish"] = "da",
        ["Dutch"] = "nl",
        ["English"] = "en",
        ["Estonian"] = "et",
        ["Faroese"] = "fo",
        ["Finnish"] = "fi",
        ["French"] = "fr",
        ["German"] = "de",
        ["Greek"] = "el",
        ["Hebrew"] = "iw",
        ["Hungarian"] = "hu",
        ["Icelandic"] = "is",
        ["Indonesian"] = "id",
        ["Italian"] = "it",
        ["Japanese"] = "ja",
        ["Korean"] = "ko",
        ["Latvian"] = "lv",
        ["Lithuanian"] = "lt",
        ["Norwegian"] = "no",
        ["Polish"] = "pl",
        ["Portuguese"] = "pt",
        ["Romanian"] = "ro",
        ["Russian"] = "ru",
        ["Slovak"] = "sk",
        ["Slovenian"] = "sl",
        ["Spanish"] = "es",
        ["Swedish"] = "sv",
        ["Thai"] = "th",
        ["Turkish"] = "tr",
        ["Ukrainian"] = "uk",
        ["Vietnamese"] = "vi",
    };

    // one host's text table, offered languages and current language
    private sealed class State
    {
        public string[] SupportedLanguages = [];
        public string? Language;
        public LocalisationData? Table;
        public int IndexOfLanguage = -1;
        public int Version;
        public int NumberFormatVersion = -1;
        public NumberFormatInfo NumberFormat = NumberFormatInfo.InvariantInfo;
        public bool IsStandInTable;
        public Func<string, object?>? BuiltInResources;
    }

    private static State S => GameContext.Current.Part<State>();
    private static ref string[] _supportedLanguages => ref S.SupportedLanguages;

    /// <summary>The current language name, or null before one was chosen.</summary>
    public static string? Language { get => S.Language; private set => Changed(ref S.Language, value); }

    /// <summary>The table in use, or null before <see cref="Load"/> or <see cref="CustomLoad"/>.</summary>
    public static LocalisationData? LocalisationData { get => S.Table; private set => Changed(ref S.Table, value); }

    /// <summary>Position of <see cref="Language"/> in the table's languages; -1 when there is none.</summary>
    public static int indexOfLanguage { get => S.IndexOfLanguage; private set => Changed(ref S.IndexOfLanguage, value); }

    // a change of the language or the table moves the version the labels compare with
    private static void Changed<T>(ref T field, T value)
    {
        field = value;
        S.Version++;
    }

    /// <summary>
    /// Counts the changes of the language and of the table: a label that keeps its text until its value changes
    /// also redraws when this moved since it last wrote, so it follows a language change at once.
    /// </summary>
    public static int TextVersion => S.Version;

    /// <summary>
    /// How the current language writes numbers (its decimal separator: "7.5K" in English, "7,5K" in German and
    /// French); the invariant form for a language the platform does not know.
    /// </summary>
    public static NumberFormatInfo NumberFormat
    {
        get
        {
            State s = S;
            if (s.NumberFormatVersion != s.Version)
            {
                s.NumberFormatVersion = s.Version;
                s.NumberFormat = LanguageCultureOf(s.Language)?.NumberFormat ?? NumberFormatInfo.InvariantInfo;
            }
            return s.NumberFormat;
        }
    }

    /// <summary>The decimal separator of the current language (see <see cref="NumberFormat"/>).</summary>
    public static char DecimalSeparator
    {
        get
        {
            string sep = NumberFormat.NumberDecimalSeparator;
            return sep.Length == 1 ? sep[0] : '.';
        }
    }

    /// <summary>The culture of a language name of <see cref="LanguageCodeDir"/>, or null when the platform lacks it.</summary>
    public static CultureInfo? LanguageCultureOf(string? language)
    {
        string? code = GetLanguageCode(language);
        if (code == "iw")
            code = "he";
        if (string.IsNullOrEmpty(code))
            return null;
        try
        {
            return CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// True while the table is only the stand-in made when no built-in table exists (the game manager's set-up runs
    /// before the game's own table is read): its language is shown but never remembered, and the next real table
    /// chooses again, from the remembered language on.
    /// </summary>
    public static bool IsStandInTable { get => S.IsStandInTable; private set => S.IsStandInTable = value; }

    /// <summary>
    /// Finds built-in resources by name ("LocalisationConfiguration", "Default/Localisation", "Localisation"):
    /// a <see cref="LocalisationConfiguration"/> or a <see cref="LocalisationData"/>, or null when absent. The
    /// game ships no built-in tables (its language registry installs its own with <see cref="CustomLoad"/>), so
    /// this stays unset unless a build provides them.
    /// </summary>
    public static Func<string, object?>? BuiltInResources { get => S.BuiltInResources; set => S.BuiltInResources = value; }

    /// <summary>The offered language names; empty when none are set.</summary>
    public static string[] SupportedLanguages => (string[])_supportedLanguages.Clone();

    // ---- texts ----

    /// <summary>
    /// The text of the key in the named language, or in the current language when <paramref name="language"/> is
    /// null. A missing key logs a warning and gives null (the key itself with <paramref name="missingReturnsKey"/>);
    /// a language the table lacks logs a warning and gives null; an empty text is returned without a warning.
    /// </summary>
    public static string? GetText(string? key, string? language = null, bool missingReturnsKey = false)
    {
        State s = S;
        LocalisationData? table = s.Table;
        int index;
        string? languageName;
        if (language == null)
        {
            index = s.IndexOfLanguage;
            languageName = s.Language;
        }
        else
        {
            index = table?.GetLanguageIndex(language) ?? -1;
            languageName = language;
            if (index < 0)
            {
                GameDebug.LogWarningFormat("Localisation key {0} not found for language {1}.", key, language);
                return null;
            }
        }

        LocalisationEntry? entry = table?.GetEntry(key);
        if (entry == null || index < 0 || index >= entry.Languages.Length)
        {
            GameDebug.LogWarningFormat("Localisation key {0} not found for language {1} (index {2}).", key, languageName, index);
            return missingReturnsKey ? key : null;
        }
        return entry.Languages[index] ?? string.Empty;
    }

    /// <summary>
    /// The current-language text of the key used as a composite format (invariant culture) with the arguments;
    /// null when the key is missing. A text whose placeholders do not fit the arguments is logged and returned
    /// unformatted rather than failing the caller.
    /// </summary>
    public static string? FormatText(string? key, params object?[]? args)
    {
        string? text = GetText(key, null, false);
        if (text == null)
            return null;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args ?? []);
        }
        catch (FormatException)
        {
            GameDebug.LogWarningFormat("Localisation key {0}: text \"{1}\" does not fit its {2} argument(s).", key, text, args?.Length ?? 0);
            return text;
        }
    }

    /// <summary>The table has the key.</summary>
    public static bool Exists(string? key) => LocalisationData?.ContainsKey(key) ?? false;

    /// <summary>The code of a language name, or null for a name the game does not know.</summary>
    public static string? GetLanguageCode(string? name) =>
        name != null && LanguageCodeDir.TryGetValue(name, out string? code) ? code : null;

    // ---- languages ----

    /// <summary>A table is loaded, the name is not empty, the table has it and it is among the offered languages.</summary>
    public static bool IsSuportLanguage(string? language) =>
        LocalisationData != null && !string.IsNullOrEmpty(language) && LocalisationData.ContainsLanguage(language)
        && Array.IndexOf(_supportedLanguages, language) >= 0;

    /// <summary>
    /// Switches to an offered language: remembers it in the preferences, saves them and queues a
    /// <see cref="LocalisationChangedMessage"/>. False when it is already the current language or not offered.
    /// </summary>
    public static bool SetLanguage(string? newLanguage)
    {
        if (newLanguage == Language || !IsSuportLanguage(newLanguage))
            return false;
        string? oldLanguage = Language;
        Language = newLanguage;
        indexOfLanguage = LocalisationData!.GetLanguageIndex(newLanguage);
        if (!IsStandInTable)
            StoreLanguagePreference(newLanguage!);
        GameManager.SafeQueueMessage(new LocalisationChangedMessage(oldLanguage, newLanguage));
        return true;
    }

    /// <summary>Switches to the offered language at that position; false outside the list.</summary>
    public static bool SetLanguage(int index) =>
        index >= 0 && index < _supportedLanguages.Length && SetLanguage(_supportedLanguages[index]);

    // ---- loading ----

    /// <summary>Builds the table from the built-in resources when none is loaded yet (the game manager's set-up).</summary>
    public static void Load(LocalisationConfiguration? config = null)
    {
        if (LocalisationData == null)
            Reload(config);
    }

    /// <summary>
    /// Rebuilds the table from the built-in resources: the given configuration, else the built-in one; in Auto
    /// mode (or without a configuration) the tables "Default/Localisation" and "Localisation", in Specified mode the
    /// listed ones. Without any table an empty one with "English" is created. The current language stays when it
    /// is still offered; otherwise the default language is chosen.
    /// </summary>
    public static void Reload(LocalisationConfiguration? config = null)
    {
        LocalisationData = null;
        _supportedLanguages = [];
        indexOfLanguage = -1;
        IsStandInTable = false;

        config ??= BuiltIn("LocalisationConfiguration") as LocalisationConfiguration;
        var tables = new List<LocalisationData>();
        if (config == null || config._setupMode == LocalisationConfiguration.SetupModeType.Auto)
        {
            foreach (string name in (string[])["Default/Localisation", "Localisation"])
            {
                if (BuiltIn(name) is LocalisationData found)
                    tables.Add(found);
            }
        }
        else
        {
            tables.AddRange(config._specifiedLocalisationData.Where(t => t != null));
        }

        var table = new LocalisationData();
        if (tables.Count == 0)
        {
            GameDebug.LogWarning("GlobalLocalisation: No localisation data was found so creating an empty one. Please check that a localisation files exist at /Resources/Localisation or /Resources/Default/Localisation!");
            table.AddLanguage("English", "en");
            IsStandInTable = true;
        }
        foreach (LocalisationData t in tables)
            table.Merge(t);
        LocalisationData = table;

        string[]? wanted = config?._supportedLanguages;
        if (wanted != null && wanted.Length > 0)
        {
            var kept = new List<string>();
            foreach (string name in wanted)
            {
                if (table.ContainsLanguage(name))
                    kept.Add(name);
                else
                    GameDebug.LogWarning("GlobalLocalisation: Localisation files do not contain definitions for the specified supported language '" + name + "'");
            }
            _supportedLanguages = kept.ToArray();
        }
        else
        {
            _supportedLanguages = AllLanguageNames(table);
        }
        KeepOrChooseLanguage();
    }

    /// <summary>
    /// Installs the game's own table: languages the loaded table has and <paramref name="data"/> lacks are removed,
    /// then <paramref name="data"/> is merged in (its texts win). The offered languages become the given names, or
    /// every language of the table. The current language stays when still offered; otherwise the default is chosen,
    /// and after the stand-in table it is always chosen afresh (the remembered language first).
    /// </summary>
    public static void CustomLoad(LocalisationData data, string[]? supportedLanguages = null)
    {
        if (data == null)
        {
            GameDebug.LogError("GlobalLocalisation: CustomLoad without data; the loaded texts stay as they are.");
            return;
        }
        LocalisationData table = LocalisationData ?? new LocalisationData();
        foreach (Language language in table.Languages.ToArray())
        {
            if (!data.ContainsLanguage(language.Name))
            {
                GameDebug.Info("Remove language " + language.Name);
                table.RemoveLanguage(language.Name);
            }
        }
        table.Merge(data);
        LocalisationData = table;
        bool afterStandIn = IsStandInTable;
        IsStandInTable = false;
        if (afterStandIn)
        {
            // The language shown so far was the stand-in's, never the player's: choose again from the remembered one.
            Language = null;
            indexOfLanguage = -1;
        }
        _supportedLanguages = supportedLanguages != null && supportedLanguages.Length > 0
            ? supportedLanguages.Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal).ToArray()
            : AllLanguageNames(table);
        KeepOrChooseLanguage();
    }

    private static string[] AllLanguageNames(LocalisationData table) => table.Languages.Select(l => l.Name).ToArray();

    private static object? BuiltIn(string name)
    {
        Func<string, object?>? find = BuiltInResources;
        if (find == null)
            return null;
        try
        {
            return find(name);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "GlobalLocalisation: reading the built-in resource " + name + " failed");
            return null;
        }
    }

    private static void KeepOrChooseLanguage()
    {
        if (IsSuportLanguage(Language))
        {
            indexOfLanguage = LocalisationData!.GetLanguageIndex(Language);
            return;
        }
        ChooseDefaultLanguage();
    }

    /// <summary>
    /// The first that works of: the remembered language, the device's language, for a Chinese device the other
    /// Chinese variants, the first offered language, the first language of the table; failing all of these, the
    /// first offered language the table has, else the table's first language without remembering it.
    /// </summary>
    private static void ChooseDefaultLanguage()
    {
        if (SetLanguage(LoadLanguagePreference()))
            return;
        string? system = DeviceLanguage;
        if (SetLanguage(system))
            return;
        string[] variants = system switch
        {
            "ChineseTraditional" => ["Chinese", "ChineseSimplified"],
            "ChineseSimplified" => ["Chinese"],
            "Chinese" => ["ChineseSimplified", "ChineseTraditional"],
            _ => [],
        };
        foreach (string variant in variants)
        {
            if (SetLanguage(variant))
                return;
        }
        if (_supportedLanguages.Length > 0 && SetLanguage(_supportedLanguages[0]))
            return;
        LocalisationData table = LocalisationData!;
        if (table.Languages.Count > 0 && SetLanguage(table.Languages[0].Name))
            return;

        // The first offered language may be missing from the table while a later one is there.
        foreach (string offered in _supportedLanguages)
        {
            if (SetLanguage(offered))
                return;
        }

        // Nothing offered is in the table: show the table's first language rather than no text at all.
        if (table.Languages.Count > 0)
        {
            GameDebug.LogWarning("GlobalLocalisation: none of the offered languages is in the text table; showing " + table.Languages[0].Name + ".");
            Language = table.Languages[0].Name;
            indexOfLanguage = 0;
        }
        else
        {
            GameDebug.LogWarning("GlobalLocalisation: the text table has no language.");
            indexOfLanguage = -1;
        }
    }

    // ---- device language ----

    /// <summary>The device's language as a language name of <see cref="LanguageCodeDir"/>, or null.</summary>
    public static string? DeviceLanguage => SystemLanguageName(CultureInfo.CurrentUICulture);

    /// <summary>
    /// The language name of a culture: Chinese by script or region (Traditional for Hant, Taiwan, Hong Kong and
    /// Macao; Simplified for Hans, mainland China and Singapore), otherwise by its two-letter code. Null for the
    /// invariant culture and languages the game does not know.
    /// </summary>
    public static string? SystemLanguageName(CultureInfo? culture)
    {
        if (culture == null || string.IsNullOrEmpty(culture.Name))
            return null;
        string code = culture.TwoLetterISOLanguageName;
        if (code == "zh")
        {
            string name = culture.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
                return "ChineseTraditional";
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase))
                return "ChineseSimplified";
            return "Chinese";
        }
        code = code switch
        {
            "he" => "iw",
            "nb" or "nn" => "no",
            "in" => "id",
            _ => code,
        };
        foreach (KeyValuePair<string, string> pair in LanguageCodeDir)
        {
            if (pair.Value == code)
                return pair.Key;
        }
        return null;
    }

    /// <summary>Forgets the table, the offered languages and the current language (tests).</summary>
    internal static void ResetState()
    {
        LocalisationData = null;
        _supportedLanguages = [];
        Language = null;
        indexOfLanguage = -1;
        IsStandInTable = false;
        BuiltInResources = null;
    }
}
