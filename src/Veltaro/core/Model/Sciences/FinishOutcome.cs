namespace Veltaro;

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
