using System.Net.Http.Json;
using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>One packed item to fetch: its file name, its size and the SHA-256 of its bytes (hex).</summary>
public sealed class CheckItem
{
    [JsonPropertyName("name")] public string name { get; set; } = string.Empty;
    [JsonPropertyName("size")] public long size { get; set; }
    [JsonPropertyName("sha256")] public string sha256 { get; set; } = string.Empty;
}
