namespace Veltaro;

/// <summary>
/// Opens one registry group, keeps one registry per type, and loads further assets by id on request.
/// Registry types are created from a fixed table of known types (never from a type name read from disk).
/// </summary>
public sealed class BundledResourceManager
{
    // one host's registry types, registered at start-up
    private sealed class State
    {
        public readonly Dictionary<string, Func<BaseAssetRegistry>> RegistryTypes = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, Func<BaseAssetRegistry>> RegistryTypes => GameContext.Current.Part<State>().RegistryTypes;

    private readonly object _cacheLock = new();
    private readonly Dictionary<string, object> m_SingleResourceBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, BaseAssetRegistry> m_AssetRegistryMap = new();
    private readonly AssetRegistryGroup? m_AssetRegistryGroup;
    private readonly Func<string, byte[], string?>? _bodyProblem;
    private readonly string m_AssetResourceFolder;

    /// <summary>Makes a registry type known to every manager under its type name.</summary>
    public static void RegisterRegistryType<T>() where T : BaseAssetRegistry, new() =>
        RegistryTypes[typeof(T).Name] = static () => new T();

    /// <summary>Registers a registry type under an explicit name.</summary>
    public static void RegisterRegistryType(string name, Func<BaseAssetRegistry> factory) => RegistryTypes[name] = factory;

    public static bool IsRegistryTypeKnown(string name) => RegistryTypes.ContainsKey(name);

    /// <summary>The bundle folder of packed content; the desktop build ships none, so the asset index serves.</summary>
    public static string BundleFolder => Path.Combine(Veltaro.Engine.Application.persistentDataPath, "bundles");

    /// <summary>Ending of the file beside a downloaded item that records its SHA-256 (hexadecimal text).</summary>
    public const string HashSuffix = ".sha256";

    /// <param name="registryGroupName">The registry group to open.</param>
    /// <param name="index">The asset index (default: the shipped content).</param>
    /// <param name="bodyProblem">
    /// Checks the body of a downloaded item whose hash matched: why it cannot be read (asset name, bytes), or null when
    /// it can. A download it refuses is kept aside like one that fails its hash, and the shipped file serves.
    /// </param>
    /// <param name="install">
    /// Whether each registry's changes outside itself (<see cref="BaseAssetRegistry.Install"/>) are made now, right
    /// after its set-up; when false, <see cref="Install"/> makes them later (a group opened ahead of the start-up).
    /// </param>
    public BundledResourceManager(string registryGroupName, AssetGuidManager? index = null, Func<string, byte[], string?>? bodyProblem = null, bool install = true)
    {
        _bodyProblem = bodyProblem;
        GroupName = registryGroupName;
        Index = index ?? new AssetGuidManager(AssetGuidManager.DefaultContentRoot);
        m_AssetResourceFolder = registryGroupName.ToLowerInvariant() + "_assets";

        string bundlePath = Path.Combine(BundleFolder, registryGroupName.ToLowerInvariant());
        GameDebug.Info("resource: loading bundle (" + bundlePath + ")");
        GameDebug.Info("resource: loading bundle (" + bundlePath + ") failed, try load from AssetManager...");

        GroupManifest? manifest = Index.LoadGroup(registryGroupName);
        if (manifest == null)
        {
            LoadError = "The content group \"" + registryGroupName + "\" is missing or unreadable";
            return;
        }
        var registries = new List<BaseAssetRegistry>();
        foreach (AssetEntry entry in manifest.Registries)
        {
            string typeName = entry.Type ?? entry.Name;
            if (!RegistryTypes.TryGetValue(typeName, out Func<BaseAssetRegistry>? make))
            {
                GameDebug.LogError("Unknown registry type " + typeName + " in " + registryGroupName);
                continue;
            }
            BaseAssetRegistry r = make();
            if (m_AssetRegistryMap.ContainsKey(r.GetType()))
            {
                GameDebug.LogError("Two registries of type " + typeName + " in " + registryGroupName);
                continue;
            }
            r.Source = entry;
            r.Manager = this;
            m_AssetRegistryMap[r.GetType()] = r;
            registries.Add(r);
        }
        m_AssetRegistryGroup = new AssetRegistryGroup(registryGroupName, registries.ToArray());
        foreach (BaseAssetRegistry r in registries)
        {
            try
            {
                r.Init();
                if (install)
                    r.Install();
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "Set-up of registry " + r.GetType().Name);
                continue;
            }
            if (!install)
                _toInstall.Add(r);
        }
    }

    // the registries set up whose changes outside themselves wait for Install
    private readonly List<BaseAssetRegistry> _toInstall = new();

    /// <summary>
    /// Makes the changes outside themselves of the registries a manager made with <c>install: false</c> set up, in
    /// group order, once (a manager that installed at once has none left to make).
    /// </summary>
    public void Install()
    {
        BaseAssetRegistry[] waiting = _toInstall.ToArray();
        _toInstall.Clear();
        foreach (BaseAssetRegistry r in waiting)
        {
            try
            {
                r.Install();
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "Set-up of registry " + r.GetType().Name);
            }
        }
    }

    /// <summary>
    /// True when a downloaded file matches the hash recorded when it was installed and its body can be read.
    /// Otherwise the file is kept aside (never read again) with a warning naming its real path, and the shipped file
    /// serves.
    /// </summary>
    private bool VerifiedDownload(string file, string assetName, byte[] bytes)
    {
        string recordFile = file + HashSuffix;
        string? recorded = File.Exists(recordFile) ? File.ReadAllText(recordFile).Trim() : null;
        string actual = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
        string? problem;
        if (recorded == null)
            problem = " has no recorded hash";
        else if (!string.Equals(recorded, actual, StringComparison.OrdinalIgnoreCase))
            problem = " does not match its recorded hash";
        else if (_bodyProblem?.Invoke(assetName, bytes) is { } unreadable)
            problem = " matches its recorded hash but cannot be read (" + unreadable + ")";
        else
            return true;
        string kept = Veltaro.Engine.AsideFiles.KeepAside(file);
        // the next update check asks for the content again
        Veltaro.Engine.EnginePrefs.DeleteKey(BundledResourceUpdater.ResourceVersionKey);
        GameDebug.LogWarning("The downloaded resource " + Path.GetFullPath(file) + problem
                             + "; the shipped file is used and the download is kept as " + Path.GetFullPath(kept));
        try
        {
            File.Delete(recordFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameDebug.LogWarning("Could not remove " + recordFile + ": " + e.Message);
        }
        return false;
    }

    public string GroupName { get; }

    public AssetGuidManager Index { get; }

    /// <summary>Why the group could not be opened, or null when it was.</summary>
    public string? LoadError { get; }

    public AssetRegistryGroup? Group => m_AssetRegistryGroup;

    public string AssetResourceFolder => m_AssetResourceFolder;

    /// <summary>The registry of exactly type T, or null when the group holds none.</summary>
    public T? GetAssetRegistry<T>() where T : BaseAssetRegistry =>
        m_AssetRegistryMap.TryGetValue(typeof(T), out BaseAssetRegistry? r) ? (T)r : null;

    /// <summary>The registry whose type has that name, or null when the group holds none.</summary>
    public BaseAssetRegistry? GetAssetRegistry(string typeName) =>
        m_AssetRegistryMap.Values.FirstOrDefault(r => r.GetType().Name == typeName);

    /// <summary>
    /// The asset with that id, loaded once and cached: a text asset for files, the template object for
    /// templates. Null, with the warning "Failed to load resource " + id, when unknown.
    /// </summary>
    public T? LoadAssetByGuid<T>(string guid) where T : class
    {
        lock (_cacheLock)
        {
            if (m_SingleResourceBundles.TryGetValue(guid, out object? cached))
                return cached as T;
            AssetEntry? entry = Index.Find(guid);
            object? asset = null;
            string bundled = Path.Combine(BundleFolder, guid);
            if (entry is { Kind: "text" } && IsSafeGuid(guid) && File.Exists(bundled))
            {
                // A verified item installed by the resource updater replaces the shipped file.
                GameDebug.Info("resource: loading bundled asset: " + m_AssetResourceFolder + "/" + guid);
                try
                {
                    byte[] bytes = File.ReadAllBytes(bundled);
                    if (VerifiedDownload(bundled, entry.Name, bytes))
                        asset = new TextAsset(entry.Name, bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    GameDebug.LogWarning("Failed to load resource " + guid + " from the bundle folder (" + Path.GetFullPath(bundled) + "): " + e.Message);
                }
            }
            if (asset == null && entry != null)
            {
                GameDebug.Info("resource: loading non-bundled asset (" + guid + ")");
                asset = entry.Kind switch
                {
                    "template" => Veltaro.Engine.Prefabs.Get(entry.Name),
                    "registry" => m_AssetRegistryMap.Values.FirstOrDefault(r => r.Source == entry),
                    _ => Index.ReadBytes(entry) is { } bytes ? new TextAsset(entry.Name, bytes) : null,
                };
            }
            if (asset == null)
            {
                GameDebug.LogWarning("Failed to load resource " + guid);
                return null;
            }
            m_SingleResourceBundles[guid] = asset;
            return asset as T;
        }
    }

    private static bool IsSafeGuid(string guid) =>
        guid.Length is > 0 and <= 128 && guid != "." && guid != ".." && guid.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    /// <summary>
    /// The template of that id taken for good (<see cref="Veltaro.Engine.Prefabs.Take"/>): made a live object at the
    /// root instead of copied, and no longer held here; null (and a warning) when the id names no template.
    /// </summary>
    public GameObject? TakeTemplate(string guid)
    {
        lock (_cacheLock)
        {
            m_SingleResourceBundles.Remove(guid);
            AssetEntry? entry = Index.Find(guid);
            if (entry == null)
            {
                GameDebug.LogWarning("Failed to load resource " + guid);
                return null;
            }
            if (entry.Kind != "template")
                return null;
            GameDebug.Info("resource: loading non-bundled asset (" + guid + ")");
            GameObject? taken = Veltaro.Engine.Prefabs.Take(entry.Name);
            if (taken == null)
                GameDebug.LogWarning("Failed to load resource " + guid);
            return taken;
        }
    }

    /// <summary>Forgets every cached asset (objects already handed out stay usable).</summary>
    public void UnloadAssetBundles()
    {
        lock (_cacheLock)
        {
            foreach (object a in m_SingleResourceBundles.Values)
                GameDebug.Info("Unload asset " + a);
            m_SingleResourceBundles.Clear();
        }
    }

    public void UnloadAsset(string guid)
    {
        lock (_cacheLock)
        {
            if (m_SingleResourceBundles.Remove(guid))
                GameDebug.Info("Unload asset " + guid);
        }
    }

    public int CachedAssetCount
    {
        get
        {
            lock (_cacheLock)
                return m_SingleResourceBundles.Count;
        }
    }
}
