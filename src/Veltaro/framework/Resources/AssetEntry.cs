using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>One asset of the group manifest.</summary>
public sealed class AssetEntry
{
    [JsonPropertyName("guid")] public string Guid { get; set; } = string.Empty;
    [JsonPropertyName("name")] public string Name { get; set; } = string.Empty;

    /// <summary>"registry", "text" or "template".</summary>
    [JsonPropertyName("kind")] public string Kind { get; set; } = "text";

    /// <summary>Registry type name, for registries.</summary>
    [JsonPropertyName("type")] public string? Type { get; set; }

    /// <summary>Path of the file relative to the group folder (none for templates and code-only registries).</summary>
    [JsonPropertyName("path")] public string? Path { get; set; }
}
