namespace Veltaro;

/// <summary>
/// Base of every message on the bus. A message reaches the listeners of its exact run-time class only;
/// listeners must not keep it after they return.
/// </summary>
public class BaseMessage
{
    public enum SendModeType
    {
        /// <summary>Every listener of the class is called.</summary>
        SendToAll = 0,

        /// <summary>Delivery stops at the first listener that reports the message handled.</summary>
        SendToFirst = 1,
    }

    /// <summary>Keeps the message out of the development message log (set for the per-frame message).</summary>
    public bool DontShowInEditorLog;

    /// <summary>The bus lent the message out (<see cref="Messenger.Lend{T}"/>) and takes it back once it is delivered.</summary>
    internal bool Lent;

    /// <summary>How a delivery walks the listeners; every message class of the game keeps the default.</summary>
    public virtual SendModeType SendMode() => SendModeType.SendToAll;

    public override string ToString() => GetType().Name;
}
