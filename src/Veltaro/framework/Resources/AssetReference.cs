using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>A typed asset reference.</summary>
public class AssetReference<T> : AssetWeakReference where T : class
{
    /// <summary>The referenced asset through the game's resource manager, or null.</summary>
    public T? Load(BundledResourceManager? manager) => manager?.LoadAssetByGuid<T>(guid);
}
