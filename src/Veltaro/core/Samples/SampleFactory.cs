using System.Text.Json;

namespace Veltaro;

/// <summary>
/// The registry of every configuration sample, loaded once per run from the sample documents and kept for the
/// whole run. Its registry file is a JSON object {"xmlSample": [asset ids]} naming the documents in load order;
/// a document whose asset name ends in ".xml" is a compressed-text container, any other is plain XML text.
/// </summary>
/// <remarks>
/// A document that cannot be read (a damaged container, malformed XML, a sample the reader refuses) stops the
/// load at that document: the documents after it are not read and no sample is set up. The reason, naming the
/// document, is logged and kept in <see cref="LoadError"/> so that start-up can show it instead of waiting. A
/// listed document that is not installed, an unreadable list and a sample whose set-up throws are reported there
/// too (the other documents and samples still load).
/// </remarks>
public sealed class SampleFactory : BaseAssetRegistry
{
    /// <summary>The property of the registry file that lists the document ids.</summary>
    public const string DocumentListProperty = "xmlSample";

    /// <summary>The sample documents, in load order (an empty entry is skipped). Emptied by the load.</summary>
    public TextAsset?[] xmlSample = [];

    /// <summary>Every loaded sample, in load order (document order, then element order).</summary>
    public readonly List<Sample> Items = new();

    private string[] _documentIds = [];

    /// <summary>Why the samples are not (all) loaded and set up, naming the document or sample; null when they are.</summary>
    public string? LoadError { get; private set; }

    /// <summary>The load ran to its end (check <see cref="LoadError"/> for whether it went well).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>
    /// Makes the registry known to the resource manager, every concrete sample class of the game creatable
    /// from sample XML by its full name, and the model's own field types readable from attribute text. Call once
    /// before the resource group is opened.
    /// </summary>
    public static void RegisterTypes()
    {
        BundledResourceManager.RegisterRegistryType<SampleFactory>();
        XmlHelper.RegisterSampleTypesFrom(typeof(Sample).Assembly, typeof(Sample));
        ModelFieldReaders.Register();
    }

    internal sealed class FileForm
    {
        public string?[]? xmlSample { get; set; }
    }

    /// <summary>Reads the list of documents; the samples themselves load in <see cref="InitAsync"/> or <see cref="InternalInitialize"/>.</summary>
    public override void Init()
    {
        string? text = ReadSourceText();
        if (text == null)
        {
            Fail("The sample document list of " + (Source?.Name ?? nameof(SampleFactory)) + " is missing");
            return;
        }
        string?[] ids;
        try
        {
            ids = JsonSerializer.Deserialize(text, ContentJsonContext.Default.SampleDocumentsFile)?.xmlSample ?? [];
        }
        catch (JsonException e)
        {
            Fail("The sample document list of " + (Source?.Name ?? nameof(SampleFactory)) + " is malformed: " + e.Message);
            return;
        }
        // a list that names no document would start an empty map with no money: damaged content
        string listName = Source?.Name ?? nameof(SampleFactory);
        if (ids.Length == 0)
        {
            Fail("The sample document list of " + listName + " is empty");
            return;
        }
        _documentIds = ids.Select(id => id ?? string.Empty).ToArray();
        xmlSample = _documentIds.Select(id =>
        {
            if (id.Length == 0)
                return null;
            TextAsset? asset = Manager?.LoadAssetByGuid<TextAsset>(id);
            // A listed document that is not installed leaves the game without part of its content: report it
            // like a damaged one rather than start without those samples.
            if (asset == null)
                Fail("The sample document " + id + " is missing");
            return asset;
        }).ToArray();
    }

    /// <summary>Takes documents given directly (tests and tools) instead of the registry file's list.</summary>
    public void SetDocuments(params TextAsset?[] documents)
    {
        xmlSample = documents;
        _documentIds = [];
    }

    // ---- loading ----

    /// <summary>Loads the documents one per frame, then runs every sample's load hook and one-time set-up.</summary>
    public IEnumerator InitAsync() => Load(stepped: true);

    /// <summary>The same load in one call; true when every document loaded and every sample was set up.</summary>
    public bool InternalInitialize()
    {
        IEnumerator routine = Load(stepped: false);
        while (routine.MoveNext())
        {
        }
        return LoadError == null;
    }

    // the documents read ahead of the load, each with the lines its reading logged and why it could not be read
    private readonly Dictionary<TextAsset, (Veltaro.Engine.Log.HeldLines Lines, bool Read, string? Problem)> _readAhead = new();

    /// <summary>
    /// Reads the documents into the samples now, ahead of the load (a content group opened ahead of the start-up):
    /// the load then takes each document as it comes to it, and writes the lines its reading logged then. Reading
    /// stops at the first document that cannot be read, as the load does; the load's hooks and set-up wait for it.
    /// </summary>
    public void ReadAhead()
    {
        foreach (TextAsset? document in xmlSample)
        {
            if (document == null || _readAhead.ContainsKey(document))
                continue;
            Veltaro.Engine.Log.HeldLines lines = Veltaro.Engine.Log.Hold();
            string? before = LoadError;
            bool read;
            try
            {
                read = LoadDocument(document);
            }
            finally
            {
                lines.Stop();
            }
            // the reason, like the lines, is the load's to give when it comes to the document
            string? problem = LoadError == before ? null : LoadError;
            LoadError = before;
            _readAhead[document] = (lines, read, problem);
            if (!read)
                return;
        }
    }

    /// <summary>A document read ahead, its lines written now; or one read now.</summary>
    private bool TakeOrLoadDocument(TextAsset document)
    {
        if (!_readAhead.Remove(document, out (Veltaro.Engine.Log.HeldLines Lines, bool Read, string? Problem) ahead))
            return LoadDocument(document);
        ahead.Lines.Write();
        LoadError ??= ahead.Problem;
        return ahead.Read;
    }

    private IEnumerator Load(bool stepped)
    {
        foreach (TextAsset? document in xmlSample)
        {
            if (document == null)
                continue;
            if (!TakeOrLoadDocument(document))
            {
                ReleaseDocuments();
                IsLoaded = true;
                yield break;
            }
            if (stepped)
                yield return null;
        }
        ReleaseDocuments();

        foreach (Sample s in Items)
            Guard(s, "load", s.OnLoad);
        foreach (Sample s in Items)
            Guard(s, "set-up", s.SetUp);
        IsLoaded = true;
    }

    /// <summary>Reads one document into <see cref="Items"/>; false (with <see cref="LoadError"/>) when it cannot be read.</summary>
    private bool LoadDocument(TextAsset document)
    {
        string text;
        try
        {
            text = CompressedText.IsContainerName(document.name)
                ? CompressedText.Decode(document.bytes)
                : CompressedText.DecodeText(document.bytes);
        }
        catch (InvalidDataException e)
        {
            Fail("The sample document " + document.name + " is damaged: " + e.Message);
            return false;
        }

        var seen = new HashSet<int>();
        int count = 0;
        try
        {
            XmlHelper.InjectLoadXml(text, (sid, item) =>
            {
                if (item == null)
                    return;
                if (item is not Sample sample)
                {
                    GameDebug.LogError("Sample " + sid + " of " + document.name + " is a " + item.GetType().FullName + ", not a sample; dropped");
                    return;
                }
                if (!seen.Add(sid))
                {
                    GameDebug.LogError("Duplicate sample sid=" + sid);
                    return;
                }
                if (Index.ContainsKey(sid))
                    GameDebug.LogWarning("Sample sid=" + sid + " of " + document.name + " repeats an id loaded from an earlier document; lookups find the first");
                AddItem(sample);
                count++;
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail("The sample document " + document.name + " cannot be read: " + e.Message);
            return false;
        }
        GameDebug.Info(document.name + " > " + count);
        return true;
    }

    private void Guard(Sample sample, string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string reason = "The " + step + " of sample " + sample + " failed: " + e.Message;
            GameDebug.LogException(e, reason);
            LoadError ??= reason;
        }
    }

    /// <summary>Releases the document assets (they are not needed once parsed) and empties the list.</summary>
    private void ReleaseDocuments()
    {
        foreach (string id in _documentIds)
        {
            if (id.Length > 0)
                Manager?.UnloadAsset(id);
        }
        _documentIds = [];
        xmlSample = [];
    }

    private void Fail(string reason)
    {
        GameDebug.LogError(reason);
        LoadError ??= reason;
    }

    // ---- lookups ----

    /// <summary>The first sample with that id, of any type, or null.</summary>
    public Sample? Get(int sid) => Index.TryGetValue(sid, out Sample? s) ? s : null;

    private void AddItem(Sample sample)
    {
        Dictionary<int, Sample> index = Index;
        Items.Add(sample);
        index.TryAdd(sample.sid, sample);
        _indexedCount = Items.Count;
    }

    private Dictionary<int, Sample>? _index;
    private int _indexedCount;

    /// <summary>Id to the first sample of that id, kept in step with <see cref="Items"/> (rebuilt when it changed size).</summary>
    private Dictionary<int, Sample> Index
    {
        get
        {
            if (_index == null || _indexedCount != Items.Count)
            {
                var index = new Dictionary<int, Sample>(Items.Count);
                foreach (Sample item in Items)
                    index.TryAdd(item.sid, item);
                _index = index;
                _indexedCount = Items.Count;
            }
            return _index;
        }
    }

    /// <summary>The first sample with that id as a T; null when absent, or (logged) when it is of another type.</summary>
    public T? Get<T>(int sid) where T : class
    {
        Sample? found = Get(sid);
        if (found == null)
            return null;
        if (found is T typed)
            return typed;
        string failure = "Unable to cast object of type '" + found.GetType().FullName + "' to type '" + typeof(T).FullName + "'.";
        GameDebug.LogError(failure + " " + sid + " " + typeof(T).FullName);
        return null;
    }

    /// <summary>The first sample of type T (or a subclass) in load order, or null.</summary>
    public T? GetFirst<T>() where T : class
    {
        foreach (Sample s in Items)
        {
            if (s is T typed)
                return typed;
        }
        return null;
    }

    /// <summary>The samples of the ids, in the given order; an id that finds no T is skipped and logged.</summary>
    public List<T> GetList<T>(int[]? ids) where T : class
    {
        var list = new List<T>(ids?.Length ?? 0);
        foreach (int id in ids ?? [])
        {
            T? item = Get<T>(id);
            if (item == null)
                GameDebug.LogError("No sample with sid=" + id);
            else
                list.Add(item);
        }
        return list;
    }

    /// <summary>Every sample of type T or a subclass, in load order, in a new list.</summary>
    public List<T> GetListAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (Sample s in Items)
        {
            if (s is T typed)
                list.Add(typed);
        }
        return list;
    }

    /// <summary>
    /// The player's selected sample of type T (the world, the country): the id saved under "Sel" + the type's
    /// name, or the first sample of T when none is saved or it no longer exists. A choice that differs from the stored
    /// one is stored and a save requested; null (nothing stored) when there is no sample of T at all.
    /// </summary>
    public T? GetSelected<T>() where T : Sample
    {
        int id = PreferencesFactory.GetInt(SelectionKey<T>.Text, -1);
        T? selected = id > 0 ? Get<T>(id) : null;
        selected ??= GetFirst<T>();
        if (selected == null)
            return null;
        // the choice is stored when it was missing or stale; asked again (every second by the hints), nothing changes
        if (selected.sid != id)
        {
            SetGetSelectet<T>(selected.sid);
            PreferencesFactory.Save();
        }
        return selected;
    }

    /// <summary>Stores the selected sample of type T (memory only; the caller saves).</summary>
    public void SetGetSelectet<T>(int sid) where T : Sample => PreferencesFactory.SetInt(SelectionKey<T>.Text, sid);

    /// <summary>The preference key of the selected sample of a type, made once per type.</summary>
    private static class SelectionKey<T>
    {
        public static readonly string Text = "Sel" + typeof(T).Name;
    }

    /// <summary>Writes every sample's state to the preferences (memory only).</summary>
    public void UpdatePlayerPrefs()
    {
        foreach (Sample s in Items)
            s.UpdatePlayerPrefs();
    }

    /// <summary>
    /// The localisation key in a configured text: the part between the first "#!" and the first "!#" after it.
    /// Empty when the text is empty, has no "#!", or has no "!#" after it.
    /// </summary>
    public static string ParseLocalisableText(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains("#!", StringComparison.Ordinal))
            return string.Empty;
        return text.AfterFirst("#!").BeforeFirst("!#");
    }
}
