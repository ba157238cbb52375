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

    public static void Write(LogKind kind, string message, string? stackTrace)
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
