namespace Veltaro;

/// <summary>
/// A short piece of work run once on a background thread by <see cref="MultiThreadManager.AddAsyncTask"/>.
/// An owner that runs the work repeatedly restarts the same task and tests <see cref="isRunning"/> first.
/// </summary>
public abstract class BaseAsyncTask : IThreadPoolWorkItem
{
    private int _running; // 0 idle, 1 claimed by a start until its run has ended

    // the flow that started the run: the pool does not carry it, and the work belongs to that flow's game
    private ExecutionContext? _flow;

    private static readonly ContextCallback RunInFlow = static task => ((BaseAsyncTask)task!).RunAndFinish();

    /// <summary>True from the moment the task was started until its run has ended (atomic).</summary>
    public bool isRunning => Volatile.Read(ref _running) != 0;

    /// <summary>Called when the manager is torn down while the task is still listed; must not block.</summary>
    public abstract void Close();

    /// <summary>The work itself, on the task's own thread.</summary>
    public abstract void Run();

    /// <summary>
    /// True for a task started again and again for as long as the game runs (the production step): it runs on the
    /// task manager's own thread, one after another with the other such tasks, instead of on the thread pool.
    /// </summary>
    protected internal virtual bool RunsOften => false;

    /// <summary>Claims the task for one run; false when it is already started or running.</summary>
    internal bool TryClaim() => Interlocked.CompareExchange(ref _running, 1, 0) == 0;

    internal void ReleaseRun() => Volatile.Write(ref _running, 0);

    /// <summary>Takes the starting flow along to the run (the manager, just before it queues the task).</summary>
    internal void CaptureFlow() => _flow = ExecutionContext.Capture();

    /// <summary>
    /// The thread body: runs the work in the flow that started it, then in every case takes the task off the
    /// manager's list and clears <see cref="isRunning"/>. An error of the work is logged and ends this run only; the
    /// process goes on.
    /// </summary>
    public void Execute()
    {
        ExecutionContext? flow = _flow;
        _flow = null;
        if (flow == null)
            RunAndFinish();
        else
            ExecutionContext.Run(flow, RunInFlow, this);
    }

    private void RunAndFinish()
    {
        Volatile.Write(ref _running, 1);
        try
        {
            Run();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Background task " + this + " failed");
        }
        finally
        {
            MultiThreadManager.FinishTask(this);
            ReleaseRun();
        }
    }

    void IThreadPoolWorkItem.Execute() => Execute();

    public override string ToString() => GetType().Name;
}
