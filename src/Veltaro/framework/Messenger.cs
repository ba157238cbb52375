namespace Veltaro;

/// <summary>
/// The message bus: listeners per exact message class and a first-in first-out queue that the game manager
/// empties once per frame on the main thread. Messages may be queued from any thread; the listener map and
/// the queue share one lock, and listeners are called outside it, so a listener may queue further messages
/// or add and remove listeners.
/// </summary>
public sealed class Messenger
{
    /// <summary>A listener; returns true when it handled the message.</summary>
    public delegate bool MessageListenerDelegate(BaseMessage message);

    /// <summary>Default bound on the messages one delivery pass hands out.</summary>
    public const int DefaultMaxDeliveriesPerPass = 100_000;

    private readonly object _gate = new();

    // Each class maps to an immutable array of its listeners in registration order; adding or removing
    // replaces the array, so a delivery walks the listeners registered when it began without copying them.
    // A class has an entry only while it has at least one listener.
    private readonly Dictionary<Type, MessageListenerDelegate[]> m_Listeners = new();
    private readonly Queue<BaseMessage> m_MessageQueue = new();

    // delivered messages the bus lent out, per exact class, for the next sender to fill again (under the lock)
    private readonly Dictionary<Type, Stack<BaseMessage>> m_Spare = new();

    /// <summary>Delivered messages kept per class for senders to fill again; a burst beyond it becomes garbage.</summary>
    public const int MaxSparePerClass = 64;

    /// <summary>
    /// Records listener changes and sends with <see cref="GameDebug.Info"/> (a development aid; off by default).
    /// Messages with <see cref="BaseMessage.DontShowInEditorLog"/> are never recorded.
    /// </summary>
    public bool DevelopmentLog { get; set; }

    /// <summary>
    /// Bound on the messages one call of <see cref="ProcessMessageQueue"/> delivers. Listeners that keep queueing
    /// messages for each other would otherwise hold the frame forever; past the bound the rest waits for the next
    /// frame and an error is logged.
    /// </summary>
    public int MaxDeliveriesPerPass { get; set; } = DefaultMaxDeliveriesPerPass;

    /// <summary>Messages waiting for delivery.</summary>
    public int QueuedCount
    {
        get
        {
            lock (_gate)
                return m_MessageQueue.Count;
        }
    }

    /// <summary>Number of registrations for the exact class.</summary>
    public int ListenerCount(Type messageType)
    {
        lock (_gate)
            return m_Listeners.TryGetValue(messageType, out MessageListenerDelegate[]? list) ? list.Length : 0;
    }

    public bool HasListeners(Type messageType) => ListenerCount(messageType) > 0;

    public bool AddListener<T>(MessageListenerDelegate handler) where T : BaseMessage => AddListener(typeof(T), handler);

    /// <summary>
    /// Appends the handler to the listeners of the exact class, without a duplicate check (a handler added twice
    /// runs twice). False, with an error logged, for a null handler or a class that is not a message.
    /// </summary>
    public bool AddListener(Type messageType, MessageListenerDelegate handler)
    {
        if (!IsMessageType(messageType, "add a listener"))
            return false;
        if (handler == null)
        {
            GameDebug.LogError("Messenger: cannot add a null listener for " + messageType.Name + ".");
            return false;
        }
        lock (_gate)
        {
            if (m_Listeners.TryGetValue(messageType, out MessageListenerDelegate[]? list))
            {
                var grown = new MessageListenerDelegate[list.Length + 1];
                Array.Copy(list, grown, list.Length);
                grown[^1] = handler;
                m_Listeners[messageType] = grown;
            }
            else
            {
                m_Listeners[messageType] = [handler];
            }
        }
        if (DevelopmentLog)
            GameDebug.Info("Messenger: added listener " + Describe(handler) + " for " + messageType.Name + ".");
        return true;
    }

    public bool RemoveListener<T>(MessageListenerDelegate handler) where T : BaseMessage => RemoveListener(typeof(T), handler);

    /// <summary>
    /// Removes the first registration equal to the handler (same target and method); the class entry goes when
    /// its last listener does. A class without listeners, or without this handler, logs a warning. True when a
    /// registration was removed.
    /// </summary>
    public bool RemoveListener(Type messageType, MessageListenerDelegate handler)
    {
        if (!IsMessageType(messageType, "remove a listener"))
            return false;
        bool hadList;
        bool removed = false;
        lock (_gate)
        {
            hadList = m_Listeners.TryGetValue(messageType, out MessageListenerDelegate[]? list);
            if (hadList)
            {
                int at = handler == null ? -1 : Array.FindIndex(list!, h => h.Equals(handler));
                if (at >= 0)
                {
                    removed = true;
                    if (list!.Length == 1)
                    {
                        m_Listeners.Remove(messageType);
                    }
                    else
                    {
                        var shrunk = new MessageListenerDelegate[list.Length - 1];
                        Array.Copy(list, 0, shrunk, 0, at);
                        Array.Copy(list, at + 1, shrunk, at, list.Length - at - 1);
                        m_Listeners[messageType] = shrunk;
                    }
                }
            }
        }
        if (!hadList)
            GameDebug.LogWarningFormat("You are trying to remove a handler that a message type that isn't registered for {0}.", messageType.Name);
        else if (!removed)
            GameDebug.LogWarningFormat("You are trying to remove a handler that isn't registered for {0}.", messageType.Name);
        else if (DevelopmentLog)
            GameDebug.Info("Messenger: removed listener " + Describe(handler!) + " for " + messageType.Name + ".");
        return removed;
    }

    /// <summary>
    /// A message of class <typeparamref name="T"/> for the caller to fill and queue: one the bus delivered earlier and
    /// took back, else a new one. The bus takes it back once it is delivered (or dropped unqueued), so a sender of
    /// many changes (the production step's stocks and money) makes no garbage; this relies on the rule that a
    /// listener never keeps a message after it returns. Safe from any thread.
    /// </summary>
    public T Lend<T>() where T : BaseMessage, new()
    {
        lock (_gate)
        {
            if (m_Spare.TryGetValue(typeof(T), out Stack<BaseMessage>? spare) && spare.TryPop(out BaseMessage? kept))
                return (T)kept;
        }
        return new T { Lent = true };
    }

    private void TakeBack(BaseMessage message)
    {
        if (!message.Lent)
            return;
        lock (_gate)
        {
            Type type = message.GetType();
            if (!m_Spare.TryGetValue(type, out Stack<BaseMessage>? spare))
                m_Spare[type] = spare = new Stack<BaseMessage>();
            if (spare.Count < MaxSparePerClass)
                spare.Push(message);
        }
    }

    /// <summary>
    /// Appends the message to the queue when its exact class has a listener at this moment (true); otherwise the
    /// message is dropped (false). Safe from any thread.
    /// </summary>
    public bool QueueMessage(BaseMessage message)
    {
        if (message == null)
        {
            GameDebug.LogError("Messenger: cannot queue a null message.");
            return false;
        }
        lock (_gate)
        {
            if (m_Listeners.ContainsKey(message.GetType()))
            {
                m_MessageQueue.Enqueue(message);
                return true;
            }
        }
        LogDropped(message);
        TakeBack(message);
        return false;
    }

    /// <summary>
    /// Delivers the message at once to the listeners of its exact class, in registration order (those registered
    /// when the delivery began). A <see cref="BaseMessage.SendModeType.SendToFirst"/> message stops at the first
    /// listener that returns true. False when the class has no listener. A listener's exception propagates.
    /// </summary>
    public bool TriggerMessage(BaseMessage message)
    {
        if (message == null)
        {
            GameDebug.LogError("Messenger: cannot deliver a null message.");
            return false;
        }
        MessageListenerDelegate[]? listeners;
        lock (_gate)
            m_Listeners.TryGetValue(message.GetType(), out listeners);
        if (listeners == null)
        {
            LogDropped(message);
            return false;
        }

        bool toFirst = message.SendMode() == BaseMessage.SendModeType.SendToFirst;
        for (int i = 0; i < listeners.Length; i++)
        {
            if (listeners[i](message) && toFirst)
            {
                if (DevelopmentLog && !message.DontShowInEditorLog)
                    GameDebug.Info("Sent to first listener.");
                return true;
            }
        }
        if (DevelopmentLog && !message.DontShowInEditorLog)
            GameDebug.Info("Sent to " + listeners.Length + " listeners.");
        return true;
    }

    /// <summary>
    /// Delivers queued messages one at a time in queue order until the queue is empty, including messages that
    /// listeners queue meanwhile (they come after those already waiting). A listener's exception ends the pass
    /// and propagates; the messages still queued wait for the next pass. Main thread only.
    /// </summary>
    public void ProcessMessageQueue()
    {
        int delivered = 0;
        while (true)
        {
            BaseMessage? message;
            lock (_gate)
            {
                if (!m_MessageQueue.TryDequeue(out message))
                    return;
            }
            TriggerMessage(message);
            TakeBack(message);
            if (++delivered >= MaxDeliveriesPerPass)
            {
                int left = QueuedCount;
                if (left > 0)
                    GameDebug.LogError("Messenger: delivered " + delivered + " messages in one frame; " + left + " wait for the next frame (do listeners queue messages for each other?).");
                return;
            }
        }
    }

    /// <summary>Drops every queued message and listener.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            m_MessageQueue.Clear();
            m_Listeners.Clear();
        }
    }

    private void LogDropped(BaseMessage message)
    {
        if (DevelopmentLog && !message.DontShowInEditorLog)
            GameDebug.Info("No listeners are setup. Discarding message!");
    }

    private static bool IsMessageType(Type messageType, string action)
    {
        if (messageType != null && typeof(BaseMessage).IsAssignableFrom(messageType))
            return true;
        GameDebug.LogError("Messenger: cannot " + action + " for " + (messageType?.FullName ?? "null") + ": not a message class.");
        return false;
    }

    private static string Describe(MessageListenerDelegate handler) =>
        (handler.Target?.GetType().Name ?? handler.Method.DeclaringType?.Name ?? "?") + "." + handler.Method.Name;
}
