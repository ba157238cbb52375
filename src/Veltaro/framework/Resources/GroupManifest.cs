using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>The manifest of a registry group: its registries in order, then every other asset.</summary>
public sealed class GroupManifest
{
    [JsonPropertyName("group")] public string Group { get; set; } = string.Empty;
    [JsonPropertyName("registries")] public List<AssetEntry> Registries { get; set; } = new();
    [JsonPropertyName("assets")] public List<AssetEntry> Assets { get; set; } = new();
}
