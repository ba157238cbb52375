namespace Veltaro;

/// <summary>What an appointment or a recall answered: done or refused, the leader now on the plot and the one it replaced.</summary>
public sealed class LeaderOutcome : ActionOutcome
{
    public LeaderOutcome(ActionRefusal refusal, LeaderChange change, Leader? leader, Leader? previous)
        : base(refusal, null)
    {
        Change = change;
        Leader = leader;
        Previous = previous;
    }

    /// <summary>What happened to the plot.</summary>
    public LeaderChange Change { get; }

    /// <summary>The leader the action was about (appointed or recalled).</summary>
    public Leader? Leader { get; }

    /// <summary>The leader that was replaced (a replacement only).</summary>
    public Leader? Previous { get; }

    public static LeaderOutcome Refused(Leader? leader) => new(ActionRefusal.NotPossible, LeaderChange.None, leader, null);
}
