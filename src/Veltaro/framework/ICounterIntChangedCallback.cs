namespace Veltaro;

/// <summary>Told about every change of an <see cref="IntCounter"/>.</summary>
public interface ICounterIntChangedCallback
{
    void CounterIntChanged(IntCounter counter, int oldAmount);
}
