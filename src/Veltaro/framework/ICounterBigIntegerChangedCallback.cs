namespace Veltaro;

/// <summary>Told about every real change of a <see cref="BigIntegerCounter"/>.</summary>
public interface ICounterBigIntegerChangedCallback
{
    void CounterBigIntegerChanged(BigIntegerCounter counter, BigInteger oldAmount);
}
