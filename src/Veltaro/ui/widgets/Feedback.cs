namespace Veltaro.UI.Components;

/// <summary>
/// What the player is told and hears, in one place: floating texts, refusals, confirmations and one-shot sounds,
/// and the texts they are made of. Every refusal and confirmation of every panel passes through here, so
/// <see cref="Said"/> and <see cref="Played"/> show an observer (the tutorial's recorder, tests) all of them.
/// A text key the table lacks shows as the key itself (a format as the key followed by its arguments, so no value
/// is lost) and is logged once per key and table, not at every redraw.
/// </summary>
public static class Feedback
{
    // one host's observers and the missing keys it has logged
    private sealed class State
    {
        public Action<string>? Said;
        public Action<AudioClip?>? Played;
        public readonly HashSet<string> LoggedMissing = new(StringComparer.Ordinal);
        public LocalisationData? LoggedFor;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Raised with every floating text shown.</summary>
    public static event Action<string>? Said { add => S.Said += value; remove => S.Said -= value; }

    /// <summary>Raised with every sound asked for (also when no audio manager plays it).</summary>
    public static event Action<AudioClip?>? Played { add => S.Played += value; remove => S.Played -= value; }

    // ---- telling ----

    /// <summary>Shows a floating text (nothing is shown, but <see cref="Said"/> is raised, without the floating-text layer).</summary>
    public static void Say(string text)
    {
        S.Said?.Invoke(text);
        Tell.Instance?.Show(text);
    }

    /// <summary>
    /// A refusal that tells what is needed (a locked module's press): the floating text stands at the top long
    /// enough to be read (<see cref="ReadingSeconds"/>), with the wrong-action sound.
    /// </summary>
    public static void Explain(string text)
    {
        S.Said?.Invoke(text);
        Tell.Instance?.Show(text, ReadingSeconds(text));
        Wrong();
    }

    /// <summary>How long a text stays to be read: a second and a half, and a twentieth of a second a letter.</summary>
    public static float ReadingSeconds(string text) => 1.5f + 0.05f * text.Length;

    /// <summary>A refusal: the floating text, when there is one, and the wrong-action sound.</summary>
    public static void Refuse(string? text = null)
    {
        if (!string.IsNullOrEmpty(text))
            Say(text);
        Wrong();
    }

    /// <summary>A confirmation: the floating text, when there is one, and the given sound.</summary>
    public static void Confirm(string? text, Func<AudioRegistry, AudioClip?> sound)
    {
        if (!string.IsNullOrEmpty(text))
            Say(text);
        Sound(sound);
    }

    /// <summary>A confirmation with a sound of its own (a country's build sound).</summary>
    public static void Confirm(string? text, AudioClip? sound)
    {
        if (!string.IsNullOrEmpty(text))
            Say(text);
        Sound(sound);
    }

    // ---- sounds ----

    /// <summary>Plays a one-shot effect sound.</summary>
    public static void Sound(AudioClip? clip)
    {
        S.Played?.Invoke(clip);
        if (clip != null)
            AudioManager.Instance?.PlayEffect(clip, 1, 1);
    }

    /// <summary>Plays one of the game's sound set (none before the set is loaded; <see cref="Played"/> then hears null).</summary>
    public static void Sound(Func<AudioRegistry, AudioClip?> pick)
    {
        AudioRegistry? set = Game.audios;
        Sound(set != null ? pick(set) : null);
    }

    public static void Wrong() => Sound(Game.audios?.wrongClip);

    public static void Ordinary() => Sound(Game.audios?.ordinaryClip);

    public static void CloseSound() => Sound(Game.audios?.closeClip);

    // ---- texts ----

    /// <summary>The key's text in the current language; the key itself when the table lacks it.</summary>
    public static string Text(string key) => Lookup(key) ?? key;

    /// <summary>A coin price as its short text, marked as short of coins ("lbl.goldCoins") when the player lacks them.</summary>
    public static string CoinPrice(long price)
    {
        string shown = price.Symbolize(2);
        return Player.CreateSingleton().Coins >= price ? shown : Format("lbl.goldCoins", shown);
    }

    /// <summary>
    /// The key's text filled with the arguments, numbers written as the current language writes them (its decimal
    /// separator); the key and the arguments when the table lacks it.
    /// </summary>
    public static string Format(string key, params object?[] args)
    {
        string? text = Lookup(key);
        if (text == null)
            return args.Length == 0 ? key : key + " " + string.Join(" ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)));
        try
        {
            return string.Format(GlobalLocalisation.NumberFormat, EndsOnce(text, args), args);
        }
        catch (FormatException)
        {
            GameDebug.LogWarningFormat("Localisation key {0}: text \"{1}\" does not fit its {2} argument(s).", key, text, args.Length);
            return text;
        }
    }

    /// <summary>
    /// The text without the full stop after a value that already ends with one: a sentence that ends with an
    /// abbreviation ("30 Min.") takes no second dot.
    /// </summary>
    private static string EndsOnce(string text, object?[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is string s && s.EndsWith('.'))
            {
                string mark = "{" + i.ToString(CultureInfo.InvariantCulture) + "}.";
                int at = text.IndexOf(mark, StringComparison.Ordinal);
                // an ellipsis after the value stays as it is
                if (at >= 0 && !text.AsSpan(at + mark.Length).StartsWith("."))
                    text = text.Remove(at + mark.Length - 1, 1);
            }
        }
        return text;
    }

    /// <summary>The name of a currency as the player reads it; empty for none.</summary>
    public static string MoneyName(Money? money) => money?.Name ?? string.Empty;

    /// <summary>The table has a text for the key in the current language.</summary>
    public static bool Has(string key) => Lookup(key, log: false) != null;

    private static string? Lookup(string key, bool log = true)
    {
        LocalisationData? table = GlobalLocalisation.LocalisationData;
        int index = GlobalLocalisation.indexOfLanguage;
        LocalisationEntry? entry = table?.GetEntry(key);
        if (entry != null && index >= 0 && index < entry.Languages.Length)
            return entry.Languages[index] ?? string.Empty;
        if (log)
            LogMissing(table, key);
        return null;
    }

    private static void LogMissing(LocalisationData? table, string key)
    {
        State s = S;
        if (!ReferenceEquals(table, s.LoggedFor))
        {
            // a new table (a new language set, a new test game) may lack other keys: start counting again
            s.LoggedMissing.Clear();
            s.LoggedFor = table;
        }
        if (s.LoggedMissing.Add(key))
            GameDebug.LogWarningFormat("Localisation key {0} not found for language {1}; showing the key.", key, GlobalLocalisation.Language);
    }
}
