using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>
/// One product's entry while a country adds up its rates: consumption and production per minute, and per cycle
/// (rC, rP) of every running building together. All start at 0.
/// </summary>
/// <remarks>The totals are added up in place, so a map kept between steps costs no allocation.</remarks>
public sealed class SrcInputOutputs
{
    private BigIntegerSum _consume, _product, _rC, _rP;

    public BigInteger consume { get => _consume.ToBigInteger(); set => _consume.Set(value); }
    public BigInteger product { get => _product.ToBigInteger(); set => _product.Set(value); }
    public BigInteger rC { get => _rC.ToBigInteger(); set => _rC.Set(value); }
    public BigInteger rP { get => _rP.ToBigInteger(); set => _rP.Set(value); }

    internal void AddConsume(BigInteger perCycle, BigInteger perMinute)
    {
        _rC.Add(perCycle);
        _consume.Add(perMinute);
    }

    internal void AddProduct(BigInteger perCycle, BigInteger perMinute)
    {
        _rP.Add(perCycle);
        _product.Add(perMinute);
    }
}
