namespace Veltaro.Engine;

/// <summary>
/// Everything one host holds: its scene graph, frame clock, input, scene list, templates and, as parts, the state
/// of every class above the engine (the game keeps its own context here as one part). The desktop program makes one
/// for the process; every test host makes its own, so hosts on different threads never see each other.
/// <para>
/// <see cref="Current"/> follows the flow of execution: a context entered on a thread is the one its tasks, timers
/// and threads started from there see. Where a flow has none, the process's context is used, and where the process
/// has none either (a test), the flow gets a fresh context of its own on first use.
/// </para>
/// </summary>
public sealed class EngineContext : ContextParts
{
    private static readonly AsyncLocal<EngineContext?> s_flow = new(static change => t_current = change.CurrentValue);
    [ThreadStatic] private static EngineContext? t_current;
    private static volatile EngineContext? s_process;

    /// <summary>The context of this flow of execution (see the class notes).</summary>
    public static EngineContext Current => t_current ?? s_process ?? Use(new EngineContext());

    /// <summary>Makes <paramref name="context"/> the current one for this flow and everything it starts.</summary>
    public static EngineContext Use(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        s_flow.Value = context;
        return context;
    }

    /// <summary>Makes <paramref name="context"/> the process's own: the one every flow without its own sees.</summary>
    public static EngineContext UseForProcess(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        s_process = context;
        return Use(context);
    }

    /// <summary>Runs under <paramref name="context"/> until the scope is disposed, then goes back to the one before.</summary>
    public static Scope Enter(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        EngineContext? before = s_flow.Value;
        s_flow.Value = context;
        return new Scope(before);
    }

    /// <summary>Ends an <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _before;

        internal Scope(EngineContext? before) => _before = before;

        public void Dispose() => s_flow.Value = _before;
    }
}
