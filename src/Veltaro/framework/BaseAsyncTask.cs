using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// A short piece of work run once on a background thread by <see cref="MultiThreadManager.AddAsyncTask"/>.
/// An owner that runs the work repeatedly restarts the same task and tests <see cref="isRunning"/> first.
/// </summary>
public abstract class BaseAsyncTask : IThreadPoolWorkItem
{
    private int _running; // 0 idle, 1 claimed by a start until its run has ended

    /// <summary>True from the moment the task was started until its run has ended (atomic).</summary>
    public bool isRunning => Volatile.Read(ref _running) != 0;

    /// <summary>Called when the manager is torn down while the task is still listed; must not block.</summary>
    public abstract void Close();

    /// <summary>The work itself, on the task's own thread.</summary>
    public abstract void Run();

    // the host whose manager started the run
    private EngineContext? _host;

    /// <summary>Claims the task for one run of the calling host; false when it is already started or running.</summary>
    internal bool TryClaim()
    {
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0)
            return false;
        _host = EngineContext.Current;
        return true;
    }

    internal void ReleaseRun() => Volatile.Write(ref _running, 0);

    /// <summary>
    /// The thread body: runs the work, then in every case takes the task off the manager's list and clears
    /// <see cref="isRunning"/>. An error of the work is logged and ends this run only; the process goes on.
    /// </summary>
    public void Execute()
    {
        // the pool runs the task without the starter's flow: it works for the host that started it
        using EngineContext.BoundScope bound = EngineContext.Bind(_host ?? EngineContext.Current);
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
