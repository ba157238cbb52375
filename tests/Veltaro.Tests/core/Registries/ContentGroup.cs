/*
 * Builds a throwaway content group on disk so that tests can load registries and assets through
 * the real BundledResourceManager. The adding methods write files at once, collect manifest
 * entries in two lists and return the group for chaining. Open then turns the lists into the
 * manifest, so it comes after them, and Dispose deletes the folder.
 */
using System.Text.Json;

namespace Veltaro.Tests.Registries;

/// <summary>A content group of its own in a temporary folder: manifest entries and their files.</summary>
internal sealed class ContentGroup : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "veltaro-group-" + Guid.NewGuid().ToString("N"));
    private readonly List<object> _registries = new();
    private readonly List<object> _assets = new();
    private readonly string _folder;

    public ContentGroup()
    {
        _folder = Path.Combine(_root, "BundledResources", "Client");
        Directory.CreateDirectory(_folder);
    }

    public ContentGroup Registry(string type, string path, string text)
    {
        // The guid is derived from the type, so two registries of one type in a group would share
        // it.
        _registries.Add(new { guid = "reg-" + type, name = type, kind = "registry", type, path });
        return File(path, text);
    }

    public ContentGroup Text(string guid, string name, string path, string text)
    {
        _assets.Add(new { guid, name, kind = "text", path });
        return File(path, text);
    }

    public ContentGroup Template(string guid, string name)
    {
        // A template is a manifest entry alone, with neither a path nor a file.
        _assets.Add(new { guid, name, kind = "template" });
        return this;
    }

    private ContentGroup File(string path, string text)
    {
        string full = Path.Combine(_folder, path);
        // Paths may have subfolders, such as texts/Texts.txt, and WriteAllText does not create
        // them.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Writes the manifest and opens the group.</summary>
    public BundledResourceManager Open()
    {
        string manifest = JsonSerializer.Serialize(new { group = Game.ResourceGroup, registries = _registries, assets = _assets });
        System.IO.File.WriteAllText(Path.Combine(_folder, "manifest.json"), manifest);
        return new BundledResourceManager(Game.ResourceGroup, new AssetGuidManager(_root));
    }

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, true);
    }
}
