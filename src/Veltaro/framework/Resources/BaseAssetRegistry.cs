using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>
/// A registry of one kind of content (configuration, samples, images, templates, texts...). The
/// resource manager creates each registry of its group and calls <see cref="Init"/> once, in group order, and
/// <see cref="Install"/> once the group is taken (at once, unless it was opened ahead of the start-up).
/// </summary>
public abstract class BaseAssetRegistry
{
    /// <summary>The registry's entry in the group manifest: its name and source file.</summary>
    public AssetEntry? Source { get; internal set; }

    /// <summary>The manager that opened this registry.</summary>
    public BundledResourceManager? Manager { get; internal set; }

    /// <summary>The registry's own set-up, run once when the group is opened.</summary>
    public abstract void Init();

    /// <summary>
    /// What the registry changes outside itself (the texts the game shows, say), run once after <see cref="Init"/>:
    /// at once when the group is opened, or when the start-up takes a group opened ahead of it.
    /// </summary>
    public virtual void Install() { }

    /// <summary>Authoring hook: the asset ids this registry refers to.</summary>
    public virtual void InternalGetAssetGUIDs(List<string> guids, string groupName) { }

    /// <summary>Authoring hook: whether every referenced asset exists.</summary>
    public virtual bool InternalVerifyAssets() => true;

    /// <summary>The text of this registry's source file, or null when it has none or it cannot be read.</summary>
    protected string? ReadSourceText() => Source == null || Manager == null ? null : Manager.Index.ReadText(Source);
}
