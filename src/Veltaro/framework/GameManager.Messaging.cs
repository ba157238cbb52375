namespace Veltaro;

/// <summary>The game manager's message bus and its static entry points.</summary>
public partial class GameManager
{
    private readonly Messenger m_Messenger = new();

    /// <summary>The bus of the live game manager, or null when there is none.</summary>
    public static Messenger? Messenger => IsActive ? Instance!.m_Messenger : null;

    /// <summary>
    /// Queues the message for delivery next frame when a game manager exists and the message's exact class has a
    /// listener now; otherwise the message is dropped and false returned. Safe from any thread.
    /// </summary>
    public static bool SafeQueueMessage(BaseMessage msg)
    {
        Messenger? bus = Messenger;
        if (bus == null)
            return false;
        return bus.QueueMessage(msg);
    }

    /// <summary>Delivers the message at once instead of queueing it; false without a game manager or listener.</summary>
    public static bool SafeTriggerMessage(BaseMessage msg)
    {
        Messenger? bus = Messenger;
        return bus != null && bus.TriggerMessage(msg);
    }

    /// <summary>Adds a listener for messages of exactly class T; false, and nothing done, without a game manager.</summary>
    public static bool SafeAddListener<T>(Messenger.MessageListenerDelegate handler) where T : BaseMessage =>
        SafeAddListener(typeof(T), handler);

    public static bool SafeAddListener(Type type, Messenger.MessageListenerDelegate handler)
    {
        Messenger? bus = Messenger;
        return bus != null && bus.AddListener(type, handler);
    }

    /// <summary>
    /// Removes one registration of the handler for class T (a warning is logged when there is none). True whenever
    /// a game manager exists.
    /// </summary>
    public static bool SafeRemoveListener<T>(Messenger.MessageListenerDelegate handler) where T : BaseMessage =>
        SafeRemoveListener(typeof(T), handler);

    public static bool SafeRemoveListener(Type type, Messenger.MessageListenerDelegate handler)
    {
        Messenger? bus = Messenger;
        if (bus == null)
            return false;
        bus.RemoveListener(type, handler);
        return true;
    }

    partial void DeliverFrameMessages()
    {
        // a message with no listener is dropped unseen (it is kept out of the log): only a listened-for one is made
        if (m_Messenger.HasListeners(typeof(UpdateMessage)))
            m_Messenger.QueueMessage(new UpdateMessage { DontShowInEditorLog = true });
        try
        {
            m_Messenger.ProcessMessageQueue();
        }
        catch (Exception e)
        {
            // A failing listener ends this frame's delivery; what is still queued goes out next frame.
            GameDebug.LogException(e, "Message delivery stopped");
        }
    }
}
