namespace Veltaro.Engine;

/// <summary>A condition-guarded move from one state (or any state) to another.</summary>
public sealed class AnimatorTransition
{
    internal readonly List<(string Name, bool Value)> Bools = new();
    internal string? Trigger;
    internal bool AtEnd;

    internal AnimatorTransition(string? from, string to)
    {
        this.from = from;
        this.to = to;
    }

    /// <summary>The source state; null for any state.</summary>
    public string? from { get; }

    public string to { get; }

    /// <summary>Taken when the trigger is set; taking it consumes the trigger.</summary>
    public AnimatorTransition WhenTrigger(string trigger)
    {
        Trigger = trigger;
        return this;
    }

    /// <summary>Taken only while the bool parameter has that value (several conditions must all hold).</summary>
    public AnimatorTransition WhenBool(string parameter, bool value = true)
    {
        Bools.Add((parameter, value));
        return this;
    }

    /// <summary>Taken only once the source state has reached its end.</summary>
    public AnimatorTransition AfterEnd()
    {
        AtEnd = true;
        return this;
    }
}
