namespace Veltaro.Engine;

/// <summary>
/// Whether the game's saves reach the disk: every file written in the background tells here whether its last write
/// failed (a read-only folder, a full disk) or went through. Written from the writer threads, read by the game once a
/// frame to tell the player when progress stops being saved and when it is saved again.
/// </summary>
public sealed class SaveHealth
{
    private readonly object _gate = new();
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private string? _reason;
    private volatile bool _isFailing;

    /// <summary>The host's one.</summary>
    public static SaveHealth Current => EngineContext.Current.Part<SaveHealth>();

    /// <summary>The last write of at least one file failed.</summary>
    public bool IsFailing => _isFailing;

    /// <summary>Why the first failing file failed (for the log), or null.</summary>
    public string? Reason
    {
        get
        {
            lock (_gate)
                return _reason;
        }
    }

    /// <summary>The write of <paramref name="file"/> failed.</summary>
    public void Failed(string file, string reason)
    {
        lock (_gate)
        {
            if (_failing.Add(file) && _failing.Count == 1)
                _reason = file + ": " + reason;
            _isFailing = true;
        }
    }

    /// <summary>A write of <paramref name="file"/> reached the disk.</summary>
    public void Succeeded(string file)
    {
        if (!_isFailing)
            return;
        lock (_gate)
        {
            if (_failing.Remove(file) && _failing.Count == 0)
            {
                _reason = null;
                _isFailing = false;
            }
        }
    }
}
