using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>A reference to a sprite atlas asset: its id and name.</summary>
public sealed class SpriteAtlasReference : AssetWeakReference
{
    public bool IsEmpty => string.IsNullOrEmpty(guid);
}
