using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>A consumption and a production amount, both 0 when created.</summary>
public sealed class InputOutputs
{
    public BigInteger consume = new();
    public BigInteger product = new();
}
