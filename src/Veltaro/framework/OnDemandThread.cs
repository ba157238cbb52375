namespace Veltaro;

/// <summary>
/// A long-lived background thread of the game, started by the first request and ending after a while with nothing
/// to do, so a request makes no thread, task or timer while work keeps coming. Its state is guarded by
/// <see cref="Gate"/>; the loop in <see cref="Run"/> waits on it, and ends by calling <see cref="Ended"/> under it.
/// The thread carries the flow of the game that started it, so until it ends it keeps that whole game alive (in
/// tests, a finished test's): <see cref="End"/> lets it go at once when the game quits.
/// </summary>
internal abstract class OnDemandThread
{
    private readonly string _name;
    private Thread? _thread;

    protected OnDemandThread(string name) => _name = name;

    protected object Gate { get; } = new();

    /// <summary>The game has quit: the thread takes what is queued at once and ends when it has run out.</summary>
    protected bool EndWhenIdle { get; private set; }

    /// <summary>Under <see cref="Gate"/>: work was queued; starts the thread if none runs, else wakes it.</summary>
    protected void StartOrWake()
    {
        EndWhenIdle = false;
        if (_thread == null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = _name };
            _thread.Start();
        }
        Monitor.Pulse(Gate);
    }

    /// <summary>Under <see cref="Gate"/>: the loop returns now; the next request starts a new thread.</summary>
    protected void Ended() => _thread = null;

    /// <summary>
    /// The game has quit: the thread ends once what is queued is done, instead of waiting its idle while, and this
    /// waits for that (at most <paramref name="wait"/>). A later request starts it again.
    /// </summary>
    public void End(TimeSpan wait)
    {
        Thread? thread;
        lock (Gate)
        {
            EndWhenIdle = true;
            Monitor.Pulse(Gate);
            thread = _thread;
        }
        if (thread != null && thread != Thread.CurrentThread)
            thread.Join(wait);
    }

    /// <summary>The thread's loop: runs what is queued, and returns (after <see cref="Ended"/>) when it is done.</summary>
    protected abstract void Run();
}
