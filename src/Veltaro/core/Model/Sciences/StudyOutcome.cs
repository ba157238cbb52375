namespace Veltaro;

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
