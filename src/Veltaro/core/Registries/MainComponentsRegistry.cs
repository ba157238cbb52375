using System.Text.Json;

namespace Veltaro;

/// <summary>
/// The templates created when the game starts: <see cref="permanents"/> once per launch by the game,
/// <see cref="prefabs"/> by each main scene. Its file is a JSON object {"permanents": [ids], "prefabs": [ids]}.
/// </summary>
public sealed class MainComponentsRegistry : BaseAssetRegistry
{
    public AssetWeakReference[] permanents = [];
    public AssetWeakReference[] prefabs = [];

    // whether one host's main-scene templates are all made
    private sealed class Progress
    {
        public bool IsFinished;
    }

    public static bool IsFinished { get => GameContext.Current.Part<Progress>().IsFinished; internal set => GameContext.Current.Part<Progress>().IsFinished = value; }

    /// <summary>Why the file cannot serve (missing, malformed, or without one of its two lists), or null.</summary>
    public string? LoadError { get; private set; }

    internal sealed class FileForm
    {
        public string[]? permanents { get; set; }
        public string[]? prefabs { get; set; }
    }

    public override void Init()
    {
        string? text = ReadSourceText();
        if (text == null)
        {
            Fail("The main-components list " + (Source?.Path ?? nameof(MainComponentsRegistry)) + " is missing");
            return;
        }
        try
        {
            FileForm? f = JsonSerializer.Deserialize(text, ContentJsonContext.Default.MainComponentsFile);
            permanents = Refs(f?.permanents);
            prefabs = Refs(f?.prefabs);
            // a list left out would start a game without its shared services or without its dialogs
            if (f?.permanents == null)
                Fail("The main-components list has no \"permanents\" list");
            else if (f.prefabs == null)
                Fail("The main-components list has no \"prefabs\" list");
        }
        catch (JsonException e)
        {
            Fail("MainComponentsRegistry is malformed: " + e.Message);
        }
    }

    private void Fail(string reason)
    {
        GameDebug.LogError(reason);
        LoadError ??= reason;
    }

    private static AssetWeakReference[] Refs(string[]? ids) =>
        (ids ?? []).Select(id => new AssetWeakReference { guid = id ?? string.Empty }).ToArray();

    /// <summary>The non-empty ids of the permanents, then of the prefabs.</summary>
    public List<string> prefabGuids => permanents.Concat(prefabs).Select(r => r.guid).Where(g => !string.IsNullOrEmpty(g)).ToList();

    public override void InternalGetAssetGUIDs(List<string> guids, string groupName) => guids.AddRange(prefabGuids);

    /// <summary>
    /// Creates one instance of each permanent template, one per frame: each template is taken as the instance
    /// (built, not copied) and not kept. They are made once per launch, so each is kept across scene loads.
    /// </summary>
    public IEnumerator InstantiatePermanentsAsync() => InstantiateAll(permanents, permanent: true);

    /// <summary>
    /// Creates one instance of each main-scene template, one per frame: each template is taken as the instance, so
    /// the next main scene builds its own afresh.
    /// </summary>
    public IEnumerator InstantiatePefabsAsync()
    {
        yield return InstantiateAll(prefabs, permanent: false);
        IsFinished = true;
    }

    private IEnumerator InstantiateAll(AssetWeakReference[] list, bool permanent)
    {
        foreach (AssetWeakReference r in list)
        {
            if (string.IsNullOrEmpty(r.guid))
                continue;
            GameObject? instance = Manager?.TakeTemplate(r.guid);
            if (instance == null)
            {
                GameDebug.Info("Template " + r.guid + " could not be loaded");
                continue;
            }
            if (permanent && instance.IsAlive)
                EngineCore.DontDestroyOnLoad(instance);
            yield return null;
        }
    }
}
