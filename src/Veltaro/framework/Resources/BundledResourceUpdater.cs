namespace Veltaro;

/// <summary>
/// The loading-screen component that gets the resources ready before the game starts. The desktop game ships
/// its content unpacked, so there is nothing to unpack. With no update address (the default) it finishes right
/// after its start, without any network request. With one, it asks the service over HTTPS, confirms large
/// updates with the player, fetches each item, checks its SHA-256 and installs it into the bundle folder.
/// Whatever fails (the network, the reply, an item, a Cancel), the game goes on with the content it has:
/// <see cref="OnFinished"/> runs exactly once.
/// </summary>
public class BundledResourceUpdater : Component
{
    /// <summary>Largest item and largest whole update accepted.</summary>
    public const long MaxItemBytes = 64L << 20;
    public const long MaxUpdateBytes = 256L << 20;

    public const string ResourceVersionKey = "res.version";
    public const string InstallIdKey = "install.id";

    public string apiUrl = string.Empty;
    public int confirmSize = 512000;
    public IProgressDisplay? sliderProgress;
    public IMessageDisplay? textMessage;

    /// <summary>The service client; a real HTTPS client unless a test gives another.</summary>
    public IResourceUpdateClient? client;

    /// <summary>Where fetched items are installed; the manager's bundle folder unless set.</summary>
    public string? bundleFolder;

    /// <summary>True once <see cref="OnFinished"/> was called.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Whether any request was sent (tests check that an empty address sends none).</summary>
    public bool RequestSent { get; private set; }

    /// <summary>The check for updated content waits on the service or on the player's answer.</summary>
    protected bool Waiting => RequestSent && !IsFinished;

    protected override void Start()
    {
        InvokeMessage(Localised("lbl.Connecting"));
        InvokeProgress(0);
        StartCoroutine(CheckResources());
    }

    private IEnumerator CheckResources()
    {
        yield return null;
        if (string.IsNullOrEmpty(apiUrl))
        {
            Finish();
            yield break;
        }
        if (!Uri.TryCreate(apiUrl, UriKind.Absolute, out Uri? address) || address.Scheme != Uri.UriSchemeHttps)
        {
            GameDebug.LogError("The resource update address must be an https address; using the shipped content");
            Finish();
            yield break;
        }
        InvokeMessage(Localised("lbl.Connecting"));
        IResourceUpdateClient http = client ??= new HttpResourceUpdateClient();
        RequestSent = true;
        Task<CheckResponse?> check = http.CheckAsync(address, CheckForm(), CancellationToken.None);
        yield return new WaitUntil(() => check.IsCompleted);
        CheckResponse? reply = check.IsCompletedSuccessfully ? check.Result : null;
        if (reply == null)
        {
            GameDebug.LogWarning("Resource check failed (" + (check.Exception?.GetBaseException().Message ?? "no reply") + "); using the shipped content");
            Finish();
            yield break;
        }
        string? problem = Validate(reply, out Uri? baseUri);
        if (problem != null)
        {
            GameDebug.LogError("Resource update refused: " + problem);
            Finish();
            yield break;
        }
        if (reply.items.Count == 0)
        {
            Finish();
            yield break;
        }
        if (reply.size >= confirmSize)
        {
            bool? answer = null;
            ProgressBarActive(false);
            InvokeMessage(string.Empty);
            string text = GlobalLocalisation.FormatText("res.ConfirmHasUpdate", FileSize(reply.size)) ?? "Download " + FileSize(reply.size) + "?";
            if (!ConfirmPrompt.Ask(text, ok => answer = ok))
                answer = false;
            yield return new WaitUntil(() => answer != null);
            ProgressBarActive(true);
            if (answer != true)
            {
                Finish();
                yield break;
            }
        }
        yield return Download(http, reply, baseUri!);
        Finish();
    }

    private IEnumerator Download(IResourceUpdateClient http, CheckResponse reply, Uri baseUri)
    {
        InvokeMessage(Localised("res.Downloading"));
        ProgressBarActive(true);
        OnStarUpdating();
        string folder = Path.GetFullPath(bundleFolder ?? BundledResourceManager.BundleFolder);
        Directory.CreateDirectory(folder);
        for (int i = 0; i < reply.items.Count; i++)
        {
            CheckItem item = reply.items[i];
            Task<byte[]> fetch = http.DownloadAsync(new Uri(baseUri, Uri.EscapeDataString(item.name)), Math.Min(item.size, MaxItemBytes), CancellationToken.None);
            yield return new WaitUntil(() => fetch.IsCompleted);
            if (!fetch.IsCompletedSuccessfully)
            {
                GameDebug.LogWarning("Resource item " + item.name + " could not be fetched (" + fetch.Exception?.GetBaseException().Message + "); using the shipped content");
                yield break;
            }
            if (!Install(folder, item, fetch.Result))
                yield break;
            InvokeProgress((i + 1) / (float)reply.items.Count);
        }
        EnginePrefs.SetInt(ResourceVersionKey, reply.version);
        EnginePrefs.Save();
        InvokeMessage(Localised("res.Updated"));
    }

    /// <summary>
    /// Writes a verified item into the bundle folder (temp file, then rename) with its SHA-256 beside it
    /// (<see cref="BundledResourceManager.HashSuffix"/>), which every load checks; false when it is refused.
    /// </summary>
    internal static bool Install(string folder, CheckItem item, byte[] bytes)
    {
        string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
        if (!string.Equals(hash, item.sha256, StringComparison.OrdinalIgnoreCase))
        {
            GameDebug.LogError("Resource item " + item.name + " does not match its checksum; not installed");
            return false;
        }
        string target = Path.GetFullPath(Path.Combine(folder, item.name));
        if (!target.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            GameDebug.LogError("Resource item " + item.name + " would leave the bundle folder; not installed");
            return false;
        }
        try
        {
            string recorded = target + BundledResourceManager.HashSuffix;
            File.WriteAllBytes(target + ".tmp", bytes);
            File.WriteAllText(recorded + ".tmp", hash);
            // a kill between the two renames leaves a file that fails its check and is not used
            File.Move(target + ".tmp", target, overwrite: true);
            File.Move(recorded + ".tmp", recorded, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameDebug.LogError("Resource item " + item.name + " could not be installed: " + e.Message);
            return false;
        }
    }

    private static readonly System.Text.RegularExpressions.Regex ItemName = new("^[A-Za-z0-9._-]{1,128}$");

    /// <summary>Why a reply cannot be used, or null.</summary>
    internal static string? Validate(CheckResponse reply, out Uri? baseUri)
    {
        baseUri = null;
        if (reply.items.Count == 0)
            return null;
        if (!Uri.TryCreate(reply.baseUrl.EndsWith('/') ? reply.baseUrl : reply.baseUrl + "/", UriKind.Absolute, out baseUri) || baseUri.Scheme != Uri.UriSchemeHttps)
            return "the item address is not an https address";
        long total = 0;
        foreach (CheckItem item in reply.items)
        {
            if (!ItemName.IsMatch(item.name) || item.name is "." or "..")
                return "the item name \"" + item.name + "\" is not allowed";
            if (item.size <= 0 || item.size > MaxItemBytes)
                return "the item " + item.name + " has an unacceptable size";
            if (item.sha256.Length != 64)
                return "the item " + item.name + " has no SHA-256 checksum";
            total += item.size;
        }
        return total > MaxUpdateBytes ? "the update is too large" : null;
    }

    /// <summary>The check's form: platform, resource and application versions, a random install id, the project.</summary>
    private static Dictionary<string, string> CheckForm() => new()
    {
        ["platformId"] = "100",
        ["resVersion"] = EnginePrefs.GetInt(ResourceVersionKey, 0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["appVersion"] = typeof(BundledResourceUpdater).Assembly.GetName().Version?.ToString() ?? "0",
        ["deviceId"] = InstallId(),
        ["projectId"] = "veltaro",
    };

    /// <summary>A random id made once per installation; no hardware identifier is ever sent.</summary>
    internal static string InstallId()
    {
        string id = EnginePrefs.GetString(InstallIdKey, string.Empty);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            EnginePrefs.SetString(InstallIdKey, id);
            EnginePrefs.Save();
        }
        return id;
    }

    private static string FileSize(long bytes) =>
        (bytes / 1048576.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " MB";

    private void Finish()
    {
        if (IsFinished)
            return;
        IsFinished = true;
        OnFinished();
    }

    /// <summary>Called when a download of updated resources begins.</summary>
    protected virtual void OnStarUpdating() { }

    /// <summary>Called once, when the resources are ready.</summary>
    protected virtual void OnFinished() { }

    public void InvokeMessage(string? message)
    {
        if (textMessage != null)
            textMessage.message = message ?? string.Empty;
    }

    /// <summary>Sets the progress bar; -1 first shows the unpacking text.</summary>
    public void InvokeProgress(float progress)
    {
        if (progress < 0)
        {
            InvokeMessage(Localised("res.Unpacking"));
            progress = 0;
        }
        if (sliderProgress != null)
            sliderProgress.value = progress;
    }

    public void ProgressBarActive(bool active)
    {
        if (sliderProgress != null)
            sliderProgress.visible = active;
    }

    /// <summary>The text of a key in the current language, or null when it has none.</summary>
    protected static string? Localised(string key) => LoadingTexts.Get(key);
}
