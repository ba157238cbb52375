/*
 * Keeps one combined delegate per event code in a table that belongs to the current GameContext.
 * The typed AddListener and RemoveListener overloads funnel into Add and Remove, which hold each
 * code to a single delegate type. Broadcast overloads fetch that delegate through Target and
 * invoke it on the caller's stack, so an exception from a listener skips the listeners after it
 * and reaches the broadcaster. A code without listeners broadcasts silently, while a mismatched
 * argument list throws.
 */
namespace Veltaro;

/// <summary>
/// A synchronous hub: listeners keyed by an event code, called at once, in order of addition, by a
/// broadcast. All listeners of one code share one callback type. Main thread only.
/// </summary>
public static class EventCenter
{
    // one host's listeners by event code
    private sealed class Listeners
    {
        /// <summary>
        /// Add stores a non-null combination and Remove deletes an emptied entry, so a code present
        /// here has at least one listener.
        /// </summary>
        public readonly Dictionary<EventType, Delegate?> Table = new();
    }

    /// <summary>
    /// Resolved on each access, so adding, removing and broadcasting must run under the same
    /// GameContext to see the same listeners.
    /// </summary>
    private static Dictionary<EventType, Delegate?> Table => GameContext.Current.Part<Listeners>().Table;

    public static void AddListener(EventType code, CallBack callback) => Add(code, callback);
    public static void AddListener<T>(EventType code, CallBack<T> callback) => Add(code, callback);
    public static void AddListener<T, X>(EventType code, CallBack<T, X> callback) => Add(code, callback);
    public static void AddListener<T, X, Y>(EventType code, CallBack<T, X, Y> callback) => Add(code, callback);
    public static void AddListener<T, X, Y, Z>(EventType code, CallBack<T, X, Y, Z> callback) => Add(code, callback);
    public static void AddListener<T, X, Y, Z, W>(EventType code, CallBack<T, X, Y, Z, W> callback) => Add(code, callback);

    public static void RemoveListener(EventType code, CallBack callback) => Remove(code, callback);
    public static void RemoveListener<T>(EventType code, CallBack<T> callback) => Remove(code, callback);
    public static void RemoveListener<T, X>(EventType code, CallBack<T, X> callback) => Remove(code, callback);
    public static void RemoveListener<T, X, Y>(EventType code, CallBack<T, X, Y> callback) => Remove(code, callback);
    public static void RemoveListener<T, X, Y, Z>(EventType code, CallBack<T, X, Y, Z> callback) => Remove(code, callback);
    public static void RemoveListener<T, X, Y, Z, W>(EventType code, CallBack<T, X, Y, Z, W> callback) => Remove(code, callback);

    // Delegates are immutable: a broadcast invokes the value it read, so listeners added or removed
    // during it take effect from the next broadcast.
    public static void Broadcast(EventType code)
    {
        if (Target<CallBack>(code, out CallBack? cb))
            cb?.Invoke();
    }

    public static void Broadcast<T>(EventType code, T arg)
    {
        // The type arguments must match the listener's exactly: Broadcast(code, 5) infers int and
        // looks for CallBack<int>, so a code holding a CallBack<long> throws although int converts
        // to long.
        if (Target<CallBack<T>>(code, out CallBack<T>? cb))
            cb?.Invoke(arg);
    }

    public static void Broadcast<T, X>(EventType code, T arg1, X arg2)
    {
        if (Target<CallBack<T, X>>(code, out CallBack<T, X>? cb))
            cb?.Invoke(arg1, arg2);
    }

    public static void Broadcast<T, X, Y>(EventType code, T arg1, X arg2, Y arg3)
    {
        if (Target<CallBack<T, X, Y>>(code, out CallBack<T, X, Y>? cb))
            cb?.Invoke(arg1, arg2, arg3);
    }

    public static void Broadcast<T, X, Y, Z>(EventType code, T arg1, X arg2, Y arg3, Z arg4)
    {
        if (Target<CallBack<T, X, Y, Z>>(code, out CallBack<T, X, Y, Z>? cb))
            cb?.Invoke(arg1, arg2, arg3, arg4);
    }

    public static void Broadcast<T, X, Y, Z, W>(EventType code, T arg1, X arg2, Y arg3, Z arg4, W arg5)
    {
        if (Target<CallBack<T, X, Y, Z, W>>(code, out CallBack<T, X, Y, Z, W>? cb))
            cb?.Invoke(arg1, arg2, arg3, arg4, arg5);
    }

    /// <summary>Whether any listener is registered for the code.</summary>
    public static bool HasListeners(EventType code) => Table.TryGetValue(code, out Delegate? d) && d != null;

    /// <summary>Forgets every listener (tests).</summary>
    public static void Clear() => Table.Clear();

    private static void Add(EventType code, Delegate callback)
    {
        // Delegate.Combine accepts null and would return the held delegate unchanged, so a null
        // callback is refused before it can pass unnoticed.
        ArgumentNullException.ThrowIfNull(callback);
        Dictionary<EventType, Delegate?> table = Table;
        table.TryGetValue(code, out Delegate? held);
        // The first listener fixes the type for its code until the last one is removed. Checking
        // before combining lets the error name the event and both types.
        if (held != null && held.GetType() != callback.GetType())
            throw new EventCenterException(string.Format(
                "Listener of another type added to event {0}: it holds a {1}, the one added is a {2}", code, TypeName(held), TypeName(callback)));
        // Combining appends without looking for duplicates: a callback added twice runs twice per
        // broadcast and needs two removals.
        table[code] = Delegate.Combine(held, callback);
    }

    private static void Remove(EventType code, Delegate callback)
    {
        Dictionary<EventType, Delegate?> table = Table;
        if (!table.TryGetValue(code, out Delegate? held))
            throw new EventCenterException(string.Format("Listener not removed: no event {0}", code));
        if (held == null)
            throw new EventCenterException(string.Format("Listener not removed: event {0} has no listener", code));
        if (held.GetType() != callback.GetType())
            throw new EventCenterException(string.Format(
                "Listener not removed from event {0}: it holds a {1}, the one removed is a {2}", code, TypeName(held), TypeName(callback)));
        // Takes off the last entry with the same target and method, so a fresh delegate over the
        // same instance method matches. When nothing matches, the held delegate comes back
        // unchanged and no error is raised.
        Delegate? left = Delegate.Remove(held, callback);
        // Null means the last listener went. Dropping the entry frees the code for another
        // callback type and makes a further removal throw.
        if (left == null)
            table.Remove(code);
        else
            table[code] = left;
    }

    /// <summary>
    /// Returns false for a code without an entry, true with the delegate when its type is exactly
    /// the broadcast's, and throws otherwise, so a wrong argument list is not mistaken for having
    /// no listeners.
    /// </summary>
    private static bool Target<TCb>(EventType code, out TCb? cb) where TCb : Delegate
    {
        cb = null;
        if (!Table.TryGetValue(code, out Delegate? held))
            return false;
        if (held is TCb typed)
        {
            cb = typed;
            return true;
        }
        throw new EventCenterException(string.Format("Event {0} not broadcast: its listener is of another type", code));
    }

    private static string TypeName(Delegate d)
    {
        Type t = d.GetType();
        // A generic type's Name ends in a backtick and its arity, so that tail is cut and the
        // arguments are listed instead: CallBack`2 over int and string becomes CallBack<Int32,
        // String>.
        return t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(", ", t.GetGenericArguments().Select(a => a.Name))}>" : t.Name;
    }
}
