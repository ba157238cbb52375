using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>
/// A registry of one kind of content (configuration, samples, images, templates, texts...). The
/// resource manager creates each registry of its group and calls <see cref="Init"/> once, in group order.
/// </summary>
public abstract class BaseAssetRegistry
{
    /// <summary>The registry's entry in the group manifest: its name and source file.</summary>
    public AssetEntry? Source { get; internal set; }

    /// <summary>The manager that opened this registry.</summary>
    public BundledResourceManager? Manager { get; internal set; }

    /// <summary>The registry's own set-up, run once when the group is opened.</summary>
    public abstract void Init();

    /// <summary>Authoring hook: the asset ids this registry refers to.</summary>
    public virtual void InternalGetAssetGUIDs(List<string> guids, string groupName) { }

    /// <summary>Authoring hook: whether every referenced asset exists.</summary>
    public virtual bool InternalVerifyAssets() => true;

    /// <summary>The text of this registry's source file, or null when it has none or it cannot be read.</summary>
    protected string? ReadSourceText() => Source == null || Manager == null ? null : Manager.Index.ReadText(Source);
}

/// <summary>The opened registry group: its registries in manifest order.</summary>
public sealed class AssetRegistryGroup
{
    public AssetRegistryGroup(string name, BaseAssetRegistry[] registries)
    {
        this.name = name;
        this.registries = registries;
    }

    public string name { get; }

    public BaseAssetRegistry[] registries { get; }
}

/// <summary>A reference to an asset by its stable id and name.</summary>
public class AssetWeakReference
{
    public string guid = string.Empty;
    public string name = string.Empty;
}

/// <summary>A typed asset reference.</summary>
public class AssetReference<T> : AssetWeakReference where T : class
{
    /// <summary>The referenced asset through the game's resource manager, or null.</summary>
    public T? Load(BundledResourceManager? manager) => manager?.LoadAssetByGuid<T>(guid);
}

/// <summary>A text or binary asset: a sample document, a text table, a guide file.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string name { get; } = name;

    public byte[] bytes { get; } = bytes;

    public string text => System.Text.Encoding.UTF8.GetString(bytes);

    public override string ToString() => $"TextAsset '{name}' ({bytes.Length} bytes)";
}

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

/// <summary>The manifest of a registry group: its registries in order, then every other asset.</summary>
public sealed class GroupManifest
{
    [JsonPropertyName("group")] public string Group { get; set; } = string.Empty;
    [JsonPropertyName("registries")] public List<AssetEntry> Registries { get; set; } = new();
    [JsonPropertyName("assets")] public List<AssetEntry> Assets { get; set; } = new();
}
