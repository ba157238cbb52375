/*
 * Turns the program's arguments into an immutable record that Main and Play then act on. Parse
 * walks the arguments once and swaps its record for a changed copy at each flag, while the small
 * Parse helpers check a value before it is stored. A bad argument ends the walk with an
 * ArgumentException, which Main prints with the usage text before it exits with 64. Combinations
 * of flags are not checked here: their precedence lies in the order in which Main and Play test
 * the properties.
 */
using System.Globalization;

namespace Veltaro.Desktop;

/// <summary>The executable's flags.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Null without --data: Main then picks the default folder, or for a showcase or the effects
    /// sample a temporary one that it deletes afterwards.
    /// </summary>
    public string? DataFolder { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// 0 means the flag was absent, since ParseFrames refuses 0 as a value.
    /// </summary>
    public int Frames { get; init; }
    /// <summary>
    /// For the icons showcase this is the sheet's output file; a layout check of a single showcase
    /// clears it.
    /// </summary>
    public string? Screenshot { get; init; }
    public bool Fast { get; init; }
    public bool Help { get; init; }
    /// <summary>
    /// Nullable because 0 is a real level. GameWiring.Configure applies it after the settings, so
    /// it wins over a --set of the same variable.
    /// </summary>
    public int? LogLevel { get; init; }
    /// <summary>
    /// Play tests this first, then EffectsSample, then Showcase, and starts only the first one
    /// given.
    /// </summary>
    public bool UiSample { get; init; }
    public bool EffectsSample { get; init; }
    public string? Showcase { get; init; }
    public bool ListShowcases { get; init; }
    public bool Fps { get; init; }

    /// <summary>A file the record writer notes each save in (the kill soak measures with it).</summary>
    public string? SaveTrace { get; init; }
    /// <summary>
    /// The raw NAME=VALUE texts in command-line order; their form is not checked here.
    /// </summary>
    public IReadOnlyList<string> Settings { get; init; } = [];

    /// <summary>Check the layout of a showcase's screen (<see cref="LayoutCheckShowcase"/>, every showcase when null).</summary>
    public bool LayoutCheck { get; init; }

    /// <summary>
    /// Also null when the flag is absent, so test LayoutCheck first.
    /// </summary>
    public string? LayoutCheckShowcase { get; init; }

    /// <summary>The language code the texts are shown in when none was chosen in the settings.</summary>
    public string? Language { get; init; }

    /// <summary>
    /// Kept by hand beside the switch in Parse: a new flag needs an entry in both.
    /// </summary>
    public const string Usage =
        "Usage: Veltaro [--data DIR] [--headless] [--frames N] [--screenshot FILE] [--fast] [--ui-sample] [--effects-sample] [--fps]\n" +
        "               [--showcase NAME] [--list-showcases] [--set NAME=VALUE]... [--layout-check [NAME]] [--lang CODE]\n" +
        "               [--save-trace FILE]\n" +
        "  --data DIR         keep saves, settings and the log in DIR (default: $XDG_DATA_HOME/veltaro)\n" +
        "  --headless         run without a window\n" +
        "  --frames N         run N frames, then quit cleanly\n" +
        "  --screenshot FILE  write the last frame as a PNG (window only)\n" +
        "  --fast             headless: run frames without waiting for the 60 fps clock\n" +
        "  --log-level N      0 logs everything, 1 warnings and errors, 2 errors only (the default)\n" +
        "  --ui-sample        show the widget sample instead of the game\n" +
        "  --effects-sample   start the game, play a toast, a floating text and flying coins, then quit\n" +
        "  --showcase NAME    start the game, play a short session on the country screen, then quit showing\n" +
        "                     the map with built plots (map), a building's dialog (building), the build dialog\n" +
        "                     (build) or the unlock dialog of the next plot (unlock); icons writes the labelled\n" +
        "                     contact sheet of every shipped picture to the --screenshot file (docs/icons.png)\n" +
        "  --fps              show the frame rate and the smoothed frame time at the top left\n" +
        "  --set NAME=VALUE   set a configuration variable (again for each); it wins over the user's file\n" +
        "                     $XDG_CONFIG_HOME/veltaro/config.json (else ~/.config/veltaro/config.json), which the\n" +
        "                     game alone reads (not the samples and showcases); the README lists the variables\n" +
        "  --list-showcases   print the showcase names, one a line (\"NAME sheet\" for a picture written without\n" +
        "                     the game), and exit\n" +
        "  --layout-check [NAME]  play the showcase headless and check its last frame's layout: texts over texts,\n" +
        "                     buttons or pictures, touching texts, covered buttons, cut or too small texts, cut pictures,\n" +
        "                     characters the font lacks, what a dialog hides in part; then the map at its zoom's ends\n" +
        "                     and pan limits, and all again at 1600x900; prints each finding and exits with 1 when there\n" +
        "                     is one (every showcase, side by side, without NAME)\n" +
        "  --lang CODE        show the texts in this language (en, de, fr) unless one was chosen in the settings\n" +
        "  --save-trace FILE  note in FILE when each change to a record file asked to be saved and when it landed";

    /// <summary>Parses the flags; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        // The index is shared with the switch below, which moves it past any value it takes. With
        // "--frames 5 --fast", Value returns "5" and leaves i at 1, so the next round reads
        // "--fast".
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument whatever it looks like: "--data --headless" makes
            // "--headless" the folder. Call it once per value, as each call moves the index.
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            // A repeated flag overwrites its earlier value, except --set, which appends. The value
            // of --layout-check is optional, so a following argument counts as its name only if it
            // does not start with "--"; "--layout-check --fast" checks every showcase.
            result = a switch
            {
                "--data" => result with { DataFolder = Value() },
                "--headless" => result with { Headless = true },
                "--fast" => result with { Fast = true },
                "--frames" => result with { Frames = ParseFrames(Value()) },
                "--screenshot" => result with { Screenshot = Value() },
                "--log-level" => result with { LogLevel = ParseLevel(Value()) },
                "--ui-sample" => result with { UiSample = true },
                "--effects-sample" => result with { EffectsSample = true },
                "--showcase" => result with { Showcase = ParseShowcase(Value()) },
                "--list-showcases" => result with { ListShowcases = true },
                "--fps" => result with { Fps = true },
                "--save-trace" => result with { SaveTrace = Value() },
                "--set" => result with { Settings = [.. result.Settings, Value()] },
                "--layout-check" => result with
                {
                    LayoutCheck = true,
                    LayoutCheckShowcase = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? ParseShowcase(args[++i]) : null,
                },
                "--lang" => result with { Language = ParseLanguage(Value()) },
                "-h" or "--help" => result with { Help = true },
                _ => throw new ArgumentException($"Unknown option '{a}'"),
            };
        }
        return result;
    }

    /// <summary>
    /// Case-sensitive match. The type's name is written in full because plain Showcase here means
    /// the string property.
    /// </summary>
    private static string ParseShowcase(string s) =>
        Array.IndexOf(Veltaro.Desktop.Showcase.Names, s) >= 0
            ? s
            : throw new ArgumentException($"--showcase needs {string.Join(" or ", Veltaro.Desktop.Showcase.Names)}, not '{s}'");

    /// <summary>
    /// Ordinal comparison against the game's own language table, so "EN" is refused where "en"
    /// passes. Main hands the accepted code to CultureInfo.
    /// </summary>
    private static string ParseLanguage(string s) =>
        GlobalLocalisation.LanguageCodeDir.Values.Contains(s, StringComparer.Ordinal)
            ? s
            : throw new ArgumentException($"--lang needs a language code such as en, de or fr, not '{s}'");

    private static int ParseLevel(string s)
    {
        // Integer style lets a sign through, so "-1" parses and is then refused by the range test.
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0 || n > 3)
            throw new ArgumentException($"--log-level needs 0, 1, 2 or 3, not '{s}'");
        return n;
    }

    private static int ParseFrames(string s)
    {
        // With no styles allowed only digits parse: "+5", " 5" and "1,000" fail, as does a number
        // too large for an int.
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            throw new ArgumentException($"--frames needs a positive whole number, not '{s}'");
        return n;
    }
}
