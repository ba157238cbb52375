/*
 * Registers one delegate for messages of type T and passes what arrives to RunMethod. The
 * constructor settles the mode, then the lifecycle methods subscribe and unsubscribe in the pair
 * that mode names. A subclass overriding one of them must call the base, or that step is lost.
 */
using System.Reflection;

namespace Veltaro;

/// <summary>A component that reacts to one message class through <see cref="RunMethod"/>.</summary>
public abstract class RunOnMessage<T> : Component where T : BaseMessage
{
    /// <summary>
    /// Read again at each lifecycle call, so changing it while subscribed can skip the matching
    /// removal.
    /// </summary>
    public RunOnMessageSubscribeType subscribeType = RunOnMessageSubscribeType.EnableDisable;

    /// <summary>The last subscription succeeded (a game manager existed).</summary>
    public bool isListenerAdded { get; private set; }

    private Messenger.MessageListenerDelegate _listener;

    protected RunOnMessage()
    {
        // GetType() is the concrete subclass, so its attribute, when present, replaces the field's
        // default.
        RunOnMessageAttribute? attr = GetType().GetCustomAttribute<RunOnMessageAttribute>();
        if (attr != null)
            subscribeType = attr.SubscribeType;
        _listener = Listener;
    }

    private bool Listener(BaseMessage message) => RunMethod((T)message);

    /// <summary>Handles one message; the result is the listener's "handled".</summary>
    public abstract bool RunMethod(T message);

    private void Subscribe() => isListenerAdded = GameManager.SafeAddListener<T>(_listener);

    private void Unsubscribe()
    {
        if (!isListenerAdded)
            return;
        GameManager.SafeRemoveListener<T>(_listener);
        isListenerAdded = false;
    }

    protected override void Awake()
    {
        if (subscribeType == RunOnMessageSubscribeType.AwakeDestroy)
            Subscribe();
    }

    protected override void Start()
    {
        if (subscribeType == RunOnMessageSubscribeType.StartDestroy)
            Subscribe();
    }

    protected override void OnEnable()
    {
        if (subscribeType == RunOnMessageSubscribeType.EnableDisable)
            Subscribe();
    }

    protected override void OnDisable()
    {
        if (subscribeType == RunOnMessageSubscribeType.EnableDisable)
            Unsubscribe();
    }

    protected override void OnDestroy()
    {
        // Covers both other modes; if Start never ran, isListenerAdded is still false and
        // Unsubscribe returns at once.
        if (subscribeType != RunOnMessageSubscribeType.EnableDisable)
            Unsubscribe();
    }
}
