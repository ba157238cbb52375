using System.Text.Json;

namespace Veltaro;

/// <summary>
/// The asset index shipped with the game: for each registry group a folder under "BundledResources"
/// with a "manifest.json" that lists its registries and its assets by stable id.
/// </summary>
public sealed class AssetGuidManager
{
    public const string ManifestName = "manifest.json";

    private readonly Dictionary<string, (string Folder, AssetEntry Entry)> _byGuid = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Folder, GroupManifest Manifest)> _groups = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The folder that holds the "BundledResources" tree (the application folder by default).</summary>
    public AssetGuidManager(string contentRoot) => ContentRoot = contentRoot;

    public string ContentRoot { get; }

    /// <summary>The application's own content folder.</summary>
    public static string DefaultContentRoot => AppContext.BaseDirectory;

    /// <summary>Reads a group's manifest; null (with the reason logged) when it is missing or unreadable.</summary>
    public GroupManifest? LoadGroup(string groupName)
    {
        if (_groups.TryGetValue(groupName, out var known))
            return known.Manifest;
        string folder = Path.Combine(ContentRoot, groupName.Replace('/', Path.DirectorySeparatorChar));
        string path = Path.Combine(folder, ManifestName);
        if (!File.Exists(path))
        {
            GameDebug.LogError("Failed to load resource " + groupName + " (no " + path + ")");
            return null;
        }
        GroupManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(File.ReadAllText(path), ContentJsonContext.Default.GroupManifest);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            GameDebug.LogError("Failed to load resource " + groupName + ": " + e.Message);
            return null;
        }
        if (manifest == null)
        {
            GameDebug.LogError("Failed to load resource " + groupName + ": empty manifest");
            return null;
        }
        _groups[groupName] = (folder, manifest);
        foreach (AssetEntry e in manifest.Registries.Concat(manifest.Assets))
        {
            if (string.IsNullOrEmpty(e.Guid))
                continue;
            if (!_byGuid.TryAdd(e.Guid, (folder, e)))
                GameDebug.LogWarning(path + ": the asset id " + e.Guid + " is given twice; the later entry (" + e.Name + ") is ignored, the first ("
                                     + _byGuid[e.Guid].Entry.Name + ") serves");
        }
        return manifest;
    }

    public AssetEntry? Find(string guid) => _byGuid.TryGetValue(guid, out var hit) ? hit.Entry : null;

    /// <summary>Every asset of the loaded groups.</summary>
    public IEnumerable<AssetEntry> Entries => _byGuid.Values.Select(v => v.Entry);

    /// <summary>The bytes of an entry's file; null when it has none or it cannot be read (logged).</summary>
    public byte[]? ReadBytes(AssetEntry entry)
    {
        if (string.IsNullOrEmpty(entry.Path))
            return null;
        string? folder = FolderOf(entry);
        if (folder == null)
            return null;
        string full = Path.GetFullPath(Path.Combine(folder, entry.Path));
        // Manifest paths stay inside their group folder.
        if (!full.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            GameDebug.LogError("Asset path leaves its group folder: " + entry.Path);
            return null;
        }
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameDebug.LogWarning("Failed to load resource " + entry.Name + ": " + e.Message);
            return null;
        }
    }

    public string? ReadText(AssetEntry entry)
    {
        byte[]? b = ReadBytes(entry);
        return b == null ? null : System.Text.Encoding.UTF8.GetString(b);
    }

    private string? FolderOf(AssetEntry entry)
    {
        if (!string.IsNullOrEmpty(entry.Guid) && _byGuid.TryGetValue(entry.Guid, out var hit))
            return hit.Folder;
        foreach (var g in _groups.Values)
        {
            if (g.Manifest.Registries.Contains(entry) || g.Manifest.Assets.Contains(entry))
                return g.Folder;
        }
        return null;
    }
}
