/*
 * Subscribes to the engine's log event on construction and stores what arrives under a lock, so a
 * test can read or clear the lines until Dispose unsubscribes and puts the earlier log level back.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

/// <summary>Collects engine log lines while alive, with the game's log level opened to everything.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogKind Kind, string Text)> _lines = new();
    private readonly string? _oldLevel;

    public LogCapture()
    {
        _oldLevel = GameDebug.logLevel?.Value;
        if (GameDebug.logLevel != null)
            GameDebug.logLevel.Value = "0";
        Log.MessageLogged += OnMessage;
    }

    public IReadOnlyList<(LogKind Kind, string Text)> Lines
    {
        get
        {
            // Hands out a copy, so a caller can go through it while another thread is still adding
            // lines.
            lock (_gate)
                return _lines.ToArray();
        }
    }

    public IEnumerable<string> Warnings => Lines.Where(l => l.Kind == LogKind.Warning).Select(l => l.Text);

    public IEnumerable<string> Errors => Lines.Where(l => l.Kind is LogKind.Error or LogKind.Exception).Select(l => l.Text);

    public IEnumerable<string> Infos => Lines.Where(l => l.Kind == LogKind.Log).Select(l => l.Text);

    public void Clear()
    {
        lock (_gate)
            _lines.Clear();
    }

    private void OnMessage(LogKind kind, string text, string? stack)
    {
        lock (_gate)
            _lines.Add((kind, text));
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        // Writes nothing back when there was no level to remember at construction, since _oldLevel
        // is then null.
        if (GameDebug.logLevel != null && _oldLevel != null)
            GameDebug.logLevel.Value = _oldLevel;
    }
}
