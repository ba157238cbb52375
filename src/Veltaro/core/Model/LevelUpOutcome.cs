namespace Veltaro;

/// <summary>The answer of a building's level-up: the levels before and after, the price and the milestone crossed.</summary>
public sealed class LevelUpOutcome : ActionOutcome
{
    public LevelUpOutcome(ActionRefusal refusal, int fromLevel, int toLevel, BigInteger? cost, BuildingStep? milestone)
        : base(refusal, cost)
    {
        FromLevel = fromLevel;
        ToLevel = toLevel;
        Milestone = milestone;
    }

    /// <summary>The level before.</summary>
    public int FromLevel { get; }

    /// <summary>The level after (the target for a quote; the level before when refused).</summary>
    public int ToLevel { get; }

    /// <summary>The highest level milestone passed on the way (above the level before, at or below the level after), or null.</summary>
    public BuildingStep? Milestone { get; }

    /// <summary>A milestone was crossed.</summary>
    public bool CrossedMilestone => Milestone != null;

    public override string ToString() =>
        base.ToString() + " " + FromLevel + " -> " + ToLevel + (Milestone != null ? ", milestone " + Milestone.level : string.Empty);
}
