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
