using System.Globalization;
using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>
/// One product's entry while a country adds up its rates: consumption and production per minute, and per cycle
/// (rC, rP) of every running building together. All start at 0.
/// </summary>
/// <remarks>
/// The totals are added up in place; reading one gives back the object read last time while its value is the
/// same, so a map kept between steps costs no allocation when the rates do not change.
/// </remarks>
public sealed class SrcInputOutputs
{
    private Total _consume, _product, _rC, _rP;

    public BigInteger consume { get => _consume.Get(); set => _consume.Set(value); }
    public BigInteger product { get => _product.Get(); set => _product.Set(value); }
    public BigInteger rC { get => _rC.Get(); set => _rC.Set(value); }
    public BigInteger rP { get => _rP.Get(); set => _rP.Set(value); }

    internal void AddConsume(BigInteger perCycle, BigInteger perMinute)
    {
        _rC.Sum.Add(perCycle);
        _consume.Sum.Add(perMinute);
    }

    internal void AddProduct(BigInteger perCycle, BigInteger perMinute)
    {
        _rP.Sum.Add(perCycle);
        _product.Sum.Add(perMinute);
    }

    private struct Total
    {
        public BigIntegerSum Sum;
        public readonly BigInteger Get() => Sum.ToBigInteger();

        public void Set(BigInteger value) => Sum.Set(value);
    }
}
