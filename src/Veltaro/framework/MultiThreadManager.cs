[assembly: Veltaro.DeclaresConfigVars(typeof(Veltaro.MultiThreadManager))]

namespace Veltaro;

/// <summary>
/// Runs background tasks (on the thread pool, or those that run often on its own thread), keeps the list of running
/// tasks, and hands actions queued by other threads to the main thread once per frame. A persistent scene singleton; without an
/// instance no background work is started and queued main-thread actions are dropped.
/// </summary>
public class MultiThreadManager : Singleton<MultiThreadManager>
{
    // one host's running tasks, the actions queued for its main thread and its verbosity variable
    private sealed class State
    {
        public readonly object TasksGate = new();
        public readonly object ActionsGate = new();
        public readonly List<BaseAsyncTask> TaskList = new();
        public readonly List<Action?> Actions = new();
        public readonly List<Action?> RunningActions = new();
        public readonly OftenThread Often = new();
        public ConfigVar? Verbose;
    }

    /// <summary>
    /// The game's own thread for the tasks that run often (the production step, twice a second): it waits between
    /// them and makes no garbage, where the pool makes a new thread now and then (about a kilobyte) as its idle ones
    /// time out. Its tasks run one after another in the order they were started; it ends after
    /// <see cref="IdleMs"/> with nothing to run, and the next task starts it again.
    /// </summary>
    private sealed class OftenThread() : OnDemandThread("frequent tasks")
    {
        private const int IdleMs = 10_000;

        private readonly Queue<BaseAsyncTask> _queue = new();

        public void Start(BaseAsyncTask task)
        {
            lock (Gate)
            {
                _queue.Enqueue(task);
                StartOrWake();
            }
        }

        protected override void Run()
        {
            while (true)
            {
                BaseAsyncTask task;
                lock (Gate)
                {
                    while (_queue.Count == 0)
                    {
                        if (EndWhenIdle || (!Monitor.Wait(Gate, IdleMs) && _queue.Count == 0))
                        {
                            Ended();
                            return;
                        }
                    }
                    task = _queue.Dequeue();
                }
                task.Execute(); // logs a failing run and always ends it
            }
        }
    }

    private static State S => GameContext.Current.Part<State>();

    [ConfigVar(Name = "multithread.verbose", DefaultValue = "0", Description = "1 logs the start and end of every background task")]
    public static ConfigVar? verbose { get => S.Verbose; set => S.Verbose = value; }

    private static bool Verbose => (verbose?.IntValue ?? 0) >= 1;

    /// <summary>Number of started tasks that have not finished.</summary>
    public static int TaskCount
    {
        get
        {
            State s = S;
            lock (s.TasksGate)
                return s.TaskList.Count;
        }
    }

    /// <summary>A copy of the list of started tasks that have not finished.</summary>
    public static BaseAsyncTask[] Tasks
    {
        get
        {
            State s = S;
            lock (s.TasksGate)
                return s.TaskList.ToArray();
        }
    }

    /// <summary>
    /// Starts the task on a background thread of the pool and returns at once. Nothing happens (false) when no
    /// manager exists or the task is already started and has not finished: one task never runs twice at once.
    /// The task runs in the flow of the caller, so it works on the caller's game.
    /// </summary>
    public static bool AddAsyncTask(BaseAsyncTask runnable)
    {
        ArgumentNullException.ThrowIfNull(runnable);
        if (!IsActive)
            return false;
        if (!runnable.TryClaim())
        {
            if (Verbose)
                GameDebug.Info("AddTask: " + runnable + " is already running");
            return false;
        }
        if (Verbose)
            GameDebug.Info("AddTask:" + runnable);
        State s = S;
        lock (s.TasksGate)
            s.TaskList.Add(runnable);
        try
        {
            runnable.CaptureFlow();
            if (runnable.RunsOften)
                s.Often.Start(runnable);
            else
                ThreadPool.UnsafeQueueUserWorkItem(runnable, preferLocal: false);
        }
        catch (Exception e)
        {
            lock (s.TasksGate)
                s.TaskList.Remove(runnable);
            runnable.ReleaseRun();
            GameDebug.LogException(e, "Could not start background task " + runnable);
            return false;
        }
        return true;
    }

    /// <summary>Takes a finished task off the list (any thread).</summary>
    public static void FinishTask(BaseAsyncTask runnable)
    {
        State s = S;
        int left;
        lock (s.TasksGate)
        {
            s.TaskList.Remove(runnable);
            left = s.TaskList.Count;
        }
        if (Verbose && IsActive)
            GameDebug.Info("RemoveTask:" + runnable + "," + left);
    }

    /// <summary>Queues an action for the main thread's next frame (any thread); false and dropped without a manager.</summary>
    public static bool RunOnMainThread(Action? action)
    {
        if (!IsActive)
            return false;
        State s = S;
        lock (s.ActionsGate)
            s.Actions.Add(action);
        return true;
    }

    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
        PrefsData.RegisterShutdownFlush();
    }

    /// <summary>
    /// Runs the actions queued before this frame, each once, in queue order. An action queued while the
    /// batch runs waits for the next frame; an action that fails is logged and the rest still run.
    /// </summary>
    protected override void Update()
    {
        State s = S;
        List<Action?> runningActions = s.RunningActions;
        lock (s.ActionsGate)
        {
            runningActions.Clear();
            runningActions.AddRange(s.Actions);
            s.Actions.Clear();
        }
        foreach (Action? action in runningActions)
        {
            if (action == null)
                continue;
            try
            {
                action();
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "Main-thread action failed");
            }
        }
        runningActions.Clear();
    }

    /// <summary>Closes every task still running (without waiting for them) and drops queued actions.</summary>
    protected override void GameDestroy()
    {
        State s = S;
        lock (s.TasksGate)
        {
            foreach (BaseAsyncTask task in s.TaskList)
            {
                try
                {
                    task.Close();
                }
                catch (Exception e)
                {
                    GameDebug.LogException(e, "Closing background task " + task);
                }
            }
        }
        lock (s.ActionsGate)
            s.Actions.Clear();
        s.Often.End(TimeSpan.FromSeconds(5));
        base.GameDestroy();
    }
}
