using System.Diagnostics;

namespace Veltaro.Engine;

/// <summary>Kinds of engine log messages, in the order the log file names them.</summary>
public enum LogKind
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
