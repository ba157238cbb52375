using System.Globalization;
using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>
/// One product's entry while a country adds up its rates: consumption and production per minute, and per cycle
/// (rC, rP) of every running building together. All start at 0.
/// </summary>
public sealed class SrcInputOutputs
{
    public BigInteger consume = new();
    public BigInteger product = new();
    public BigInteger rC = new();
    public BigInteger rP = new();
}
