using System.Text.Json.Serialization;

namespace Veltaro;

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
