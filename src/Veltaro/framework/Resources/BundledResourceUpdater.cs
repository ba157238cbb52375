using Veltaro.Engine;

namespace Veltaro;

/// <summary>A progress bar the loading screens drive.</summary>
public interface IProgressDisplay
{
    /// <summary>0..1.</summary>
    float value { get; set; }

    bool visible { get; set; }
}

/// <summary>A status line the loading screens write to.</summary>
public interface IMessageDisplay
{
    string message { get; set; }

    /// <summary>A start-up failure the player must see; null when there is none.</summary>
    string? error { get; set; }
}

/// <summary>
/// The loading-screen component that gets the resources ready before the game starts. The desktop game
/// ships its content unpacked, so there is nothing to unpack; with no update address configured (the
/// default) it finishes right after its start, without any network request.
/// </summary>
public class BundledResourceUpdater : Component
{
    public string apiUrl = string.Empty;
    public int confirmSize = 512000;
    public IProgressDisplay? sliderProgress;
    public IMessageDisplay? textMessage;

    /// <summary>True once <see cref="OnFinished"/> was called.</summary>
    public bool IsFinished { get; private set; }

    protected override void Start()
    {
        InvokeMessage(Localised("lbl.Connecting"));
        InvokeProgress(0);
        StartCoroutine(CheckResources());
    }

    private System.Collections.IEnumerator CheckResources()
    {
        yield return null;
        if (!string.IsNullOrEmpty(apiUrl))
            GameDebug.LogWarning("Resource updates are not fetched by the desktop game; using the shipped content");
        IsFinished = true;
        OnFinished();
    }

    /// <summary>Called when a download of updated resources begins.</summary>
    protected virtual void OnStarUpdating() { }

    /// <summary>Called when the resources are ready.</summary>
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

/// <summary>Texts of the loading screens: the localisation table when it is loaded, else built-in English.</summary>
public static class LoadingTexts
{
    private static readonly Dictionary<string, string> Fallback = new(StringComparer.Ordinal)
    {
        ["lbl.Connecting"] = "Connecting...",
        ["res.Unpacking"] = "Unpacking...",
        ["res.LoadingConfig"] = "Loading the world...",
        ["res.Ready"] = "Ready",
    };

    /// <summary>The current language's text, or null when neither the table nor the fallback has the key.</summary>
    public static string? Get(string key) => Lookup?.Invoke(key) ?? (Fallback.TryGetValue(key, out string? t) ? t : null);

    /// <summary>The localisation lookup (null for a missing key), set once the text tables exist.</summary>
    public static Func<string, string?>? Lookup { get; set; }
}
