using System.Diagnostics;

namespace Veltaro.Engine;

/// <summary>
/// The engine's log. Every message goes to the console (unless muted) and to the
/// <see cref="MessageLogged"/> listeners, which the game uses for its log file.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    // each host listens to its own log: a test reads only what its own game wrote
    private sealed class State
    {
        public Action<LogKind, string, string?>? MessageLogged;
        public bool ConsoleEnabled = true;
    }

    private static State S => EngineContext.Current.Part<State>();

    /// <summary>Raised for every message: kind, text and (for errors and exceptions) a stack trace.</summary>
    public static event Action<LogKind, string, string?>? MessageLogged
    {
        add { lock (Gate) S.MessageLogged += value; }
        remove { lock (Gate) S.MessageLogged -= value; }
    }

    /// <summary>When false the console copy is skipped (tests keep the console quiet).</summary>
    public static bool ConsoleEnabled { get => S.ConsoleEnabled; set => S.ConsoleEnabled = value; }

    public static void Info(string message) => Write(LogKind.Log, message, null);

    public static void Warning(string message) => Write(LogKind.Warning, message, null);

    public static void Error(string message) => Write(LogKind.Error, message, new StackTrace(1, false).ToString());

    public static void Exception(Exception exception, string? context = null)
    {
        string text = context == null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogKind.Exception, text, exception.StackTrace ?? string.Empty);
    }

    // the lines of work done ahead of their time on this flow, written when the work is taken (see Hold)
    private static readonly AsyncLocal<HeldLines?> s_held = new();

    /// <summary>
    /// Holds every message of this flow (this thread and the tasks it starts) from now until <see cref="HeldLines.Write"/>:
    /// for work done ahead of the moment it belongs to, whose lines are written when that moment comes, as if the
    /// work had been done then. <see cref="HeldLines.Stop"/> ends the hold on this flow.
    /// </summary>
    public static HeldLines Hold()
    {
        var held = new HeldLines(s_held.Value);
        s_held.Value = held;
        return held;
    }

    /// <summary>Messages held by <see cref="Hold"/>, in the order they were logged.</summary>
    public sealed class HeldLines
    {
        private readonly List<(LogKind Kind, string Message, string? StackTrace)> _lines = new();
        // the hold this one was started inside, which holds the flow's lines again once this one stops
        private readonly HeldLines? _outer;
        private bool _written;

        internal HeldLines(HeldLines? outer) => _outer = outer;

        /// <summary>Ends the hold on the calling flow (a hold it was started inside holds again); the lines held so far stay held.</summary>
        public void Stop()
        {
            if (ReferenceEquals(s_held.Value, this))
                s_held.Value = _outer;
        }

        /// <summary>Writes the held lines now (and any a task of the held work logs later, at once).</summary>
        public void Write()
        {
            (LogKind, string, string?)[] lines;
            lock (_lines)
            {
                _written = true;
                lines = _lines.ToArray();
                _lines.Clear();
            }
            foreach ((LogKind kind, string message, string? stackTrace) in lines)
                WriteNow(kind, message, stackTrace);
        }

        internal bool TryAdd(LogKind kind, string message, string? stackTrace)
        {
            lock (_lines)
            {
                if (_written)
                    return false;
                _lines.Add((kind, message, stackTrace));
                return true;
            }
        }
    }

    public static void Write(LogKind kind, string message, string? stackTrace)
    {
        if (s_held.Value is { } held && held.TryAdd(kind, message, stackTrace))
            return;
        WriteNow(kind, message, stackTrace);
    }

    private static void WriteNow(LogKind kind, string message, string? stackTrace)
    {
        State s = S;
        if (s.ConsoleEnabled)
        {
            lock (Gate)
            {
                TextWriter w = kind is LogKind.Log ? Console.Out : Console.Error;
                w.WriteLine(kind == LogKind.Log ? message : $"[{kind}] {message}");
            }
        }

        Action<LogKind, string, string?>? handlers = s.MessageLogged;
        if (handlers == null)
            return;
        foreach (Action<LogKind, string, string?> h in handlers.GetInvocationList().Cast<Action<LogKind, string, string?>>())
        {
            try
            {
                h(kind, message, stackTrace);
            }
            catch (Exception e)
            {
                // A broken listener must not take the log down with it.
                if (s.ConsoleEnabled)
                    Console.Error.WriteLine($"[Log] listener failed: {e.Message}");
            }
        }
    }
}
