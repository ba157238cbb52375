using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>A text or binary asset: a sample document, a text table, a guide file.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string name { get; } = name;

    public byte[] bytes { get; } = bytes;

    public string text => System.Text.Encoding.UTF8.GetString(bytes);

    public override string ToString() => $"TextAsset '{name}' ({bytes.Length} bytes)";
}
