namespace Veltaro;

/// <summary>The hint state the bar reads (a copy, so an evaluation can be given any state).</summary>
public readonly record struct HintFlags(bool isNewCountryUnlock, bool hasFinishedTasks, bool hasFinishedOrders)
{
    public static HintFlags Of(HintSystem? hints) =>
        hints == null ? default : new HintFlags(hints.isNewCountryUnlock, hints.hasFinishedTasks, hints.hasFinishedOrders);
}
