namespace Veltaro;

/// <summary>The kinds of science effect; which multiplier or duration each one feeds.</summary>
public enum ScienceType
{
    RaiseProduct = 0,
    RaisePrice = 1,
    ReduceCycleTime = 2,
    RaiseOnlineIncome = 3,
    RaiseNotlineIncome = 4,
    DelayAdBuffTime = 5,
    DelayRageTime = 6,
    DelayRageMultiplier = 7,
    ReduceCoolingTime = 8,
    ReduceStudyMultiplier = 9,
    ReducePlayAdStudyTime = 10,
    DelayDeliverTime = 11,
}
