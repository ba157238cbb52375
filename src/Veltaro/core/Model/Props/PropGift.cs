namespace Veltaro;

/// <summary>
/// What one use of a prop gives, as the props panel shows it: a run of <see cref="Seconds"/> (a timed boost), or the
/// country's money paid at once (<see cref="PaysMoney"/>, the amount when a country is known).
/// </summary>
public readonly record struct PropGift(int Seconds, bool PaysMoney, BigInteger? Money)
{
    /// <summary>A boost that runs for the seconds.</summary>
    public static PropGift Lasting(int seconds) => new(seconds, false, null);

    /// <summary>A payment of the country's money, the amount when known.</summary>
    public static PropGift Paying(BigInteger? money) => new(0, true, money);
}
