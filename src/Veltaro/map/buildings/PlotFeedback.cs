using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The plot buttons' and the level-up button's name for <see cref="Feedback"/>: every member forwards to it, so
/// what they say and play passes through the one observable place (<see cref="Said"/> and <see cref="Played"/>
/// are <see cref="Feedback.Said"/> and <see cref="Feedback.Played"/>).
/// </summary>
public static class PlotFeedback
{
    /// <summary>Raised with every floating text shown (<see cref="Feedback.Said"/>).</summary>
    public static event Action<string>? Said
    {
        add => Feedback.Said += value;
        remove => Feedback.Said -= value;
    }

    /// <summary>Raised with every sound asked for (<see cref="Feedback.Played"/>).</summary>
    public static event Action<AudioClip?>? Played
    {
        add => Feedback.Played += value;
        remove => Feedback.Played -= value;
    }

    public static void Say(string text) => Feedback.Say(text);

    public static void Sound(AudioClip? clip) => Feedback.Sound(clip);

    public static void Wrong() => Feedback.Wrong();

    public static void Ordinary() => Feedback.Ordinary();

    public static string Text(string key) => Feedback.Text(key);

    public static string Format(string key, params object?[] args) => Feedback.Format(key, args);
}
