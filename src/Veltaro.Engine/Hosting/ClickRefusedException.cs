namespace Veltaro.Engine;

/// <summary>
/// A test asked to click an object that a player could not click: it is missing, hidden, switched off, covered by
/// another object, or nothing at its centre takes the press. The message names the object and the reason.
/// </summary>
public sealed class ClickRefusedException : InvalidOperationException
{
    public ClickRefusedException(string path, string reason)
        : base($"Cannot click '{path}': {reason}")
    {
        Path = path;
        Reason = reason;
    }

    /// <summary>The path of the object the click was meant for.</summary>
    public string Path { get; }

    /// <summary>Why a player could not have clicked it.</summary>
    public string Reason { get; }
}
