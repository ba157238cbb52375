using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>A reference to an asset by its stable id and name.</summary>
public class AssetWeakReference
{
    public string guid = string.Empty;
    public string name = string.Empty;
}
