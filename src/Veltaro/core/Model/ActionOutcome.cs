namespace Veltaro;

/// <summary>
/// What an action of the model answered: done or refused and why, and the price. The panels present it; they never
/// work the price out themselves. A quote (what the action would do now) has the same shape and changes nothing.
/// </summary>
public abstract class ActionOutcome
{
    protected ActionOutcome(ActionRefusal refusal, BigInteger? cost)
    {
        Refusal = refusal;
        Cost = cost ?? new BigInteger();
    }

    /// <summary>Why it did not happen; <see cref="ActionRefusal.None"/> when it did.</summary>
    public ActionRefusal Refusal { get; }

    /// <summary>
    /// The price: what was paid when done, what was asked when refused for money (and what a quote asks); 0 when
    /// refused for any other reason or free.
    /// </summary>
    public BigInteger Cost { get; }

    /// <summary>It happened (for a quote: it would happen now).</summary>
    public bool Done => Refusal == ActionRefusal.None;

    public override string ToString() => GetType().Name + "(" + (Done ? "done" : Refusal.ToString()) + ", cost " + Cost + ")";
}
