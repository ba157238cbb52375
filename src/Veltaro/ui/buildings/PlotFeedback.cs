using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The floating texts and one-shot sounds of the plot buttons and the level-up button, in one place so that every
/// refusal looks and sounds the same. <see cref="Said"/> and <see cref="Played"/> let observers (the tutorial's
/// recorder, tests) follow what the player was told.
/// </summary>
public static class PlotFeedback
{
    /// <summary>Raised with every floating text shown.</summary>
    public static event Action<string>? Said;

    /// <summary>Raised with every sound asked for (also when no audio manager plays it).</summary>
    public static event Action<AudioClip?>? Played;

    /// <summary>Shows a floating text.</summary>
    public static void Say(string text)
    {
        Said?.Invoke(text);
        Tell.Instance?.Show(text);
    }

    /// <summary>Plays a one-shot effect sound.</summary>
    public static void Sound(AudioClip? clip)
    {
        Played?.Invoke(clip);
        if (clip != null)
            AudioManager.Instance?.PlayEffect(clip, 1, 1);
    }

    public static void Wrong() => Sound(Game.audios?.wrongClip);

    public static void Ordinary() => Sound(Game.audios?.ordinaryClip);

    /// <summary>The text of a key in the current language; the key itself when missing.</summary>
    public static string Text(string key) => GlobalLocalisation.GetText(key, null, missingReturnsKey: true) ?? key;

    /// <summary>The text of a key filled with <paramref name="args"/>; when the key is missing, the key and the arguments.</summary>
    public static string Format(string key, params object?[] args) =>
        GlobalLocalisation.FormatText(key, args)
        ?? key + " " + string.Join(" ", args.Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)));
}
