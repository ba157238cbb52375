namespace Veltaro;

/// <summary>
/// One skill a leader can carry: a percentage for the multiplier types (80 is ×0.8, 150 is ×1.5) or an amount of
/// country money for the reward types, a grade (1 to 7, "d" to "sss") and the tech points a dismissal pays back.
/// </summary>
public sealed class LeaderSkill : Sample
{
    public BigInteger value = new();

    /// <summary>Grade 1..7.</summary>
    public int quality = 1;

    /// <summary>The <see cref="LeaderSkillType"/> number.</summary>
    public int typeId;

    /// <summary>Tech points paid back when a leader with this skill is dismissed.</summary>
    public int techValue;

    private Veltaro.Engine.Sprite? _iconSprite;

    public override string IdentifierBasePrefs => "LS";

    /// <summary>The skill's type (<see cref="LeaderSkillType.UNKNOWN"/> for a number outside the list).</summary>
    public LeaderSkillType SkillType =>
        typeId is >= (int)LeaderSkillType.CycleTime and <= (int)LeaderSkillType.CycleReward ? (LeaderSkillType)typeId : LeaderSkillType.UNKNOWN;

    public override void OnLoad()
    {
        base.OnLoad();
        if (SkillType == LeaderSkillType.UNKNOWN)
            GameDebug.LogError(this + ": unknown skill type " + typeId + "; the skill has no effect");
        if (quality is < 1 or > 7)
            GameDebug.LogWarning(this + ": grade " + quality + " outside 1..7");
    }

    public override Veltaro.Engine.Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);
}
