namespace Veltaro.Leaders.Components;

/// <summary>
/// The texts of leader skills. A skill's description is a format whose {0} is the selected country's currency
/// name ("Pays 5 {0} per unit made"). A description that does not fit (a brace out of place, a number past {0})
/// shows as it is written and is logged once, so a typo in a text never breaks a dialog.
/// </summary>
public static class SkillText
{
    // one host's texts that were logged as not fitting
    private sealed class State
    {
        public readonly HashSet<string> Logged = new(StringComparer.Ordinal);
    }

    private static HashSet<string> Logged => GameContext.Current.Part<State>().Logged;

    /// <summary><paramref name="format"/> filled with the arguments (invariant culture), or the format itself when it does not fit them.</summary>
    public static string Format(string? format, params object?[] args)
    {
        if (string.IsNullOrEmpty(format))
            return string.Empty;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            bool first;
            HashSet<string> logged = Logged;
            lock (logged)
                first = logged.Add(format);
            if (first)
                GameDebug.LogWarning("Skill text \"" + format + "\" does not fit its " + args.Length + " argument(s); shown as written");
            return format;
        }
    }

    /// <summary>The selected country's currency name (empty without a country).</summary>
    public static string CurrencyName() => Sample.ItemManager?.GetSelected<Country>()?.Money?.Name ?? string.Empty;

    /// <summary>The skill's description with the currency name (its name when it has no description).</summary>
    public static string Describe(LeaderSkill skill, string currencyName)
    {
        ArgumentNullException.ThrowIfNull(skill);
        string text = skill.Description;
        return Format(text.Length > 0 ? text : skill.Name, currencyName);
    }

    /// <summary>The grade's letters ("d" .. "sss") of a quality 1..7; outside it the nearest grade.</summary>
    public static string Grade(int quality) => Leader.GradeNames[Math.Clamp(quality, 1, Leader.GradeNames.Length) - 1];
}
