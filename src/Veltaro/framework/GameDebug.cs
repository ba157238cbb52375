using System.Text;
using System.Text.RegularExpressions;

[assembly: Veltaro.DeclaresConfigVars(typeof(Veltaro.GameDebug))]

namespace Veltaro;

/// <summary>
/// The game's log: a level filter over the engine log ("debug.loglevel": information at 0, warnings at 1 or
/// below, errors at 2 or below; default 2) and a copy of every engine message in a log file.
/// </summary>
public static partial class GameDebug
{
    // one host's log file: it copies the host's engine log, so it lives with the engine's listeners and a new game in
    // the same host keeps writing to it until the game manager closes it
    private sealed class LogFile
    {
        public readonly object Gate = new();
        public StreamWriter? Writer;
        public string? Path;
    }

    // one game's level variable
    private sealed class State
    {
        public ConfigVar? LogLevel;
    }

    private static LogFile Sink => EngineContext.Current.Part<LogFile>();
    private static State S => GameContext.Current.Part<State>();

    [ConfigVar(Name = "debug.loglevel", DefaultValue = "2", Description = "0 logs everything, 1 warnings and errors, 2 errors only, 3 nothing")]
    public static ConfigVar? logLevel { get => S.LogLevel; set => S.LogLevel = value; }

    /// <summary>Full path of the open log file, or null.</summary>
    public static string? LogFilePath => Sink.Path;

    private static int Level => logLevel?.IntValue ?? int.MinValue;

    private static bool InfoOn => logLevel is not { } v || v.IntValue <= 0;

    private static bool WarningOn => logLevel is not { } v || v.IntValue <= 1;

    private static bool ErrorOn => logLevel is not { } v || v.IntValue <= 2;

    // ---- filtered writers ----

    public static void Info(object? message)
    {
        if (InfoOn)
            Veltaro.Engine.Log.Info(Strip(message));
    }

    public static void Log(object? message) => Info(message);

    public static void Warning(object? message)
    {
        if (WarningOn)
            Veltaro.Engine.Log.Warning(Strip(message));
    }

    public static void LogWarning(object? message) => Warning(message);

    public static void Error(object? message)
    {
        if (ErrorOn)
            Veltaro.Engine.Log.Error(Strip(message));
    }

    public static void LogError(object? message) => Error(message);

    public static void InfoFormat(string format, params object?[] args) => Info(Format(format, args));

    public static void LogFormat(string format, params object?[] args) => Info(Format(format, args));

    public static void WarningFormat(string format, params object?[] args) => Warning(Format(format, args));

    public static void LogWarningFormat(string format, params object?[] args) => Warning(Format(format, args));

    public static void ErrorFormat(string format, params object?[] args) => Error(Format(format, args));

    public static void LogErrorFormat(string format, params object?[] args) => Error(Format(format, args));

    public static void LogException(Exception exception, object? message = null)
    {
        if (ErrorOn)
            Veltaro.Engine.Log.Exception(exception, message == null ? null : Strip(message));
    }

    private static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " [" + string.Join(", ", args) + "]";
        }
    }

    [GeneratedRegex("</?(color|b|i|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTextTags();

    /// <summary>The message text without rich-text colour and style tags.</summary>
    public static string Strip(object? message)
    {
        string s = message?.ToString() ?? "Null";
        return s.IndexOf('<') < 0 ? s : RichTextTags().Replace(s, string.Empty);
    }

    // ---- log file ----

    /// <summary>
    /// Opens the log file in <paramref name="logfilePath"/>: base + ".log", else base + "_1.log" ... "_9.log",
    /// and copies every later engine message into it, one flushed line each.
    /// </summary>
    public static void Init(string logfilePath, string logBaseName)
    {
        Shutdown();
        LogFile file = Sink;
        Veltaro.Engine.Log.MessageLogged += OnMessage;
        string name = "<none>";
        for (int n = 0; n < 10; n++)
        {
            string candidate = n == 0 ? logBaseName + ".log" : logBaseName + "_" + n + ".log";
            try
            {
                Directory.CreateDirectory(logfilePath);
                var fs = new FileStream(Path.Combine(logfilePath, candidate), FileMode.Create, FileAccess.Write, FileShare.Read);
                lock (file.Gate)
                    file.Writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
                name = candidate;
                file.Path = Path.Combine(logfilePath, candidate);
                break;
            }
            catch (Exception)
            {
                // taken by another running copy, or not writable: try the next name
            }
        }
        Info("LogToDisk initialized. Logging to " + logfilePath + "/" + name);
        // the configuration's warnings came before the file opened: they go into it now, at every log level
        foreach (string warning in ConfigSources.TakeWarnings())
            OnMessage(LogKind.Warning, warning, null);
    }

    public static void Shutdown()
    {
        Veltaro.Engine.Log.MessageLogged -= OnMessage;
        LogFile file = Sink;
        lock (file.Gate)
        {
            file.Writer?.Dispose();
            file.Writer = null;
            file.Path = null;
        }
    }

    private static void OnMessage(LogKind kind, string message, string? stackTrace)
    {
        LogFile file = Sink;
        lock (file.Gate)
        {
            if (file.Writer == null)
                return;
            var sb = new StringBuilder();
            sb.Append(Time.frameCount.ToString(CultureInfo.InvariantCulture)).Append('\t')
              .Append('[').Append(kind.ToString()).Append("] ").Append(Strip(message));
            if ((kind is LogKind.Error or LogKind.Exception) && Level >= 1 && !string.IsNullOrEmpty(stackTrace))
                sb.Append('\n').Append(stackTrace.TrimEnd());
            try
            {
                file.Writer.WriteLine(sb.ToString());
            }
            catch (Exception)
            {
                // a full disk must not break the game; the console copy remains
            }
        }
    }
}
