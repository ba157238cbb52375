namespace Veltaro.Engine;

/// <summary>
/// A state of an <see cref="Animator"/>: a length in seconds, an optional sampler called every frame with the
/// normalised time (0..1) that poses whatever the state animates, named events at points of its time, and
/// an optional follow-up state entered when it ends.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<(float Time, string Name)> Events = new();
    internal Action<float>? Sampler;
    internal Action? Entered;
    internal Action? Exited;

    internal AnimatorState(string name, float duration, bool loop)
    {
        this.name = name;
        this.duration = MathF.Max(0, duration);
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Seconds of one run; 0 ends at once.</summary>
    public float duration { get; }

    public bool loop { get; }

    /// <summary>The state entered when this one ends (not for looping states).</summary>
    public string? next { get; private set; }

    /// <summary>Poses the animated things for a normalised time; called on entry (with 0) and every frame.</summary>
    public AnimatorState OnSample(Action<float> sampler)
    {
        Sampler += sampler;
        return this;
    }

    /// <summary>Like <see cref="OnSample"/>, with the time eased first.</summary>
    public AnimatorState OnSample(Func<float, float> ease, Action<float> sampler)
    {
        ArgumentNullException.ThrowIfNull(ease);
        Sampler += t => sampler(ease(t));
        return this;
    }

    public AnimatorState OnEnter(Action action)
    {
        Entered += action;
        return this;
    }

    public AnimatorState OnExit(Action action)
    {
        Exited += action;
        return this;
    }

    /// <summary>Fires the named event when the state's normalised time passes <paramref name="normalizedTime"/> (0..1).</summary>
    public AnimatorState Event(float normalizedTime, string eventName)
    {
        Events.Add((Math.Clamp(normalizedTime, 0, 1), eventName));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Fires the named event when the state reaches its end.</summary>
    public AnimatorState EndEvent(string eventName) => Event(1, eventName);

    /// <summary>Enters <paramref name="stateName"/> when this state ends.</summary>
    public AnimatorState Then(string stateName)
    {
        next = stateName;
        return this;
    }
}
