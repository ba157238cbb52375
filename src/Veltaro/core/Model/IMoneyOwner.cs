namespace Veltaro;

/// <summary>
/// What a currency needs to know of the samples that use it (countries): which currency they pay in and whether
/// they are open from the first start. A currency used by a start-unlocked owner starts with its default amount.
/// </summary>
public interface IMoneyOwner
{
    /// <summary>The sid of the <see cref="Money"/> the owner pays in.</summary>
    int MoneyId { get; }

    /// <summary>The owner is unlocked from the first start.</summary>
    bool StartUnlocked { get; }
}
