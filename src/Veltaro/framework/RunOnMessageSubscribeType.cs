using System.Reflection;

namespace Veltaro;

/// <summary>When a message-driven component subscribes and unsubscribes.</summary>
public enum RunOnMessageSubscribeType
{
    /// <summary>Subscribes when it wakes, unsubscribes when destroyed.</summary>
    AwakeDestroy = 0,

    /// <summary>Subscribes each time it is enabled, unsubscribes when disabled.</summary>
    EnableDisable = 1,

    /// <summary>Subscribes when it starts, unsubscribes when destroyed.</summary>
    StartDestroy = 2,
}
