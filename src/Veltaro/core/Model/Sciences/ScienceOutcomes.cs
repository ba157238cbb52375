namespace Veltaro;

/// <summary>Why a study cannot start, in the words the science panel uses.</summary>
public enum StudyBlock
{
    None = 0,

    /// <summary>The science is at its last level.</summary>
    MaxLevel = 1,

    /// <summary>Another study runs in the tree (one at a time per tree).</summary>
    OtherStudyRunning = 2,

    /// <summary>A prerequisite has no level yet.</summary>
    PrerequisitesMissing = 3,

    /// <summary>The factory, recipe or product of the scope is still locked.</summary>
    ScopeLocked = 4,

    /// <summary>The tech points do not cover the level's price.</summary>
    NotEnoughTechPoints = 5,
}

/// <summary>The answer of starting a study: the tech points paid (or asked), the science and the study's seconds.</summary>
public sealed class StudyOutcome : ActionOutcome
{
    public StudyOutcome(StudyBlock block, Science? science, int price, long studyMilliseconds)
        : base(ToRefusal(block), block is StudyBlock.None or StudyBlock.NotEnoughTechPoints ? new BigInteger(price) : null)
    {
        Block = block;
        Science = science;
        StudyMilliseconds = studyMilliseconds;
    }

    public StudyBlock Block { get; }

    public Science? Science { get; }

    /// <summary>The length of the study started (0 when refused, or for a level without study time).</summary>
    public long StudyMilliseconds { get; }

    private static ActionRefusal ToRefusal(StudyBlock block) => block switch
    {
        StudyBlock.None => ActionRefusal.None,
        StudyBlock.MaxLevel => ActionRefusal.MaxLevel,
        StudyBlock.NotEnoughTechPoints => ActionRefusal.NotEnoughMoney,
        _ => ActionRefusal.NotPossible,
    };
}

/// <summary>
/// The answer of finishing a study (with coins or because its time came): the coins paid, the science and its new
/// level. <see cref="Cleared"/> is a study that gave no level (its science is gone or already past it).
/// </summary>
public sealed class FinishOutcome : ActionOutcome
{
    public FinishOutcome(ActionRefusal refusal, int coins, Science? science, int newLevel, bool cleared)
        : base(refusal, refusal is ActionRefusal.None or ActionRefusal.NotEnoughMoney ? new BigInteger(coins) : null)
    {
        Science = science;
        NewLevel = newLevel;
        Cleared = cleared;
    }

    public Science? Science { get; }

    public int NewLevel { get; }

    public bool Cleared { get; }

    /// <summary>A level was gained.</summary>
    public bool LevelGained => Done && !Cleared && Science != null;
}

/// <summary>The answer of buying a tech-point step: the money paid (or asked), its currency and the points given.</summary>
public sealed class TechBuyOutcome : ActionOutcome
{
    public TechBuyOutcome(ActionRefusal refusal, BigInteger? cost, Money? money, int points)
        : base(refusal, cost)
    {
        Money = money;
        Points = points;
    }

    public Money? Money { get; }

    public int Points { get; }
}
