/*
 * Holds the deserialised check reply: an empty item list ends the update, and size only decides
 * the player prompt, since limits use item sizes.
 */
using System.Net.Http.Json;
using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>The update service's reply to a resource check.</summary>
public sealed class CheckResponse
{
    [JsonPropertyName("version")] public int version { get; set; }
    [JsonPropertyName("items")] public List<CheckItem> items { get; set; } = new();
    [JsonPropertyName("baseUrl")] public string baseUrl { get; set; } = string.Empty;
    [JsonPropertyName("size")] public long size { get; set; }
}
